using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// Triangles built in code. Front faces wind clockwise seen from outside, as the engine's left-handed axes
/// (+X right, +Y up, +Z forward) have it. The drawing layer uploads a mesh once and keeps its handle in
/// <see cref="RendererHandle"/>; bump <see cref="Version"/> after changing the arrays so it uploads again.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
        {
            throw new ArgumentException("Every vertex needs one normal, one texture coordinate and (if any) one colour.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.");
        }

        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; set; } = "mesh";

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[]? Colors { get; }

    public int[] Indices { get; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public int Version { get; set; }

    /// <summary>The drawing layer's upload of this mesh; nothing else touches it.</summary>
    public object? RendererHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}
