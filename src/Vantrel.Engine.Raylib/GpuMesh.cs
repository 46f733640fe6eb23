using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// An engine mesh uploaded once into GPU buffers, mirrored into OpenGL space with its triangles reversed. raylib
/// indexes with 16 bits, so a big mesh (a whole road) becomes several chunks.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int MaxChunkVertices = 65000;

    private GpuMesh(RlMesh[] chunks, int version, bool opaqueColors)
    {
        Chunks = chunks;
        Version = version;
        OpaqueColors = opaqueColors;
    }

    public RlMesh[] Chunks { get; }

    /// <summary>Whether every vertex colour has full alpha (true without vertex colours).</summary>
    public bool OpaqueColors { get; }

    public int Version { get; }

    public static GpuMesh Upload(Rendering.Mesh mesh)
    {
        var chunks = new List<RlMesh>();
        var indices = mesh.Indices;
        var remap = new Dictionary<int, int>();
        var chunkIndices = new List<int>();
        var chunkVertices = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (chunkVertices.Count + 3 > MaxChunkVertices)
            {
                chunks.Add(Build(mesh, chunkVertices, chunkIndices));
                remap.Clear();
                chunkIndices.Clear();
                chunkVertices.Clear();
            }

            // Reversed winding: OpenGL's counter-clockwise front faces after the Z mirror.
            AddCorner(indices[t], remap, chunkVertices, chunkIndices);
            AddCorner(indices[t + 2], remap, chunkVertices, chunkIndices);
            AddCorner(indices[t + 1], remap, chunkVertices, chunkIndices);
        }

        if (chunkIndices.Count > 0)
        {
            chunks.Add(Build(mesh, chunkVertices, chunkIndices));
        }

        bool opaque = mesh.Colors is not { } colors || Array.TrueForAll(colors, static c => Colors.ToRaylib(c).A == 255);
        return new GpuMesh([.. chunks], mesh.Version, opaque);
    }

    public void Dispose()
    {
        foreach (var chunk in Chunks)
        {
            UnloadMesh(chunk);
        }
    }

    private static void AddCorner(int index, Dictionary<int, int> remap, List<int> vertices, List<int> chunkIndices)
    {
        if (!remap.TryGetValue(index, out int local))
        {
            local = vertices.Count;
            remap[index] = local;
            vertices.Add(index);
        }

        chunkIndices.Add(local);
    }

    private static RlMesh Build(Rendering.Mesh source, List<int> vertices, List<int> chunkIndices)
    {
        var mesh = new RlMesh(vertices.Count, chunkIndices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < vertices.Count; i++)
        {
            int v = vertices[i];
            positions[i] = GlSpace.ToGl(source.Vertices[v]);
            normals[i] = GlSpace.ToGl(source.Normals[v]);
            uvs[i] = source.Uvs[v];
            colors[i] = source.Colors is { } c ? Colors.ToRaylib(c[v]) : Raylib_cs.Color.White;
        }

        for (int i = 0; i < chunkIndices.Count; i++)
        {
            idx[i] = (ushort)chunkIndices[i];
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }
}
