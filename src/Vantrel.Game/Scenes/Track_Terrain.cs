using System.Numerics;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Race;

namespace Vantrel.Game.Scenes;

/// <summary>
/// The ground round a track: just under the road beside it, easing out to the country's level far away, so that
/// climbs sit on embankments and nothing floats. Scenery stands on <see cref="HeightAt"/>.
/// </summary>
internal sealed class Track_Terrain
{
    private const float Cell = 25f;
    private const float Margin = 320f;
    private const float Skirt = 4000f;
    private const float Ease = 160f;

    /// <summary>How far under the lowest ground a car has fallen through the world.</summary>
    private const float Fall_Depth = 10f;

    /// <summary>How high over the highest road a car has flown out of the world.</summary>
    private const float Flight_Height = 150f;
    private readonly Track_Geometry _g;
    private readonly float _base;
    private readonly float _near;

    public Track_Terrain(Track_Geometry g)
    {
        _g = g;
        _base = g.Points.Min(p => p.Y) - 1f;
        _near = Track_Layout.Barrier_Outer(g.HalfWidth * 2f) + 3f;
    }

    /// <summary>The ground's grid (the skirt round it does not count) from under its lowest point to high over the road.</summary>
    public Track_Bounds Bounds => new(
        new Vector3(_g.Points.Min(p => p.X) - Margin, _base - Fall_Depth, _g.Points.Min(p => p.Z) - Margin),
        new Vector3(_g.Points.Max(p => p.X) + Margin, _g.Points.Max(p => p.Y) + Flight_Height, _g.Points.Max(p => p.Z) + Margin));

    public float HeightAt(Vector3 position)
    {
        int i = _g.Nearest(position);
        var p = _g.Points[i];
        float d = new Vector2(p.X - position.X, p.Z - position.Z).Length();
        // 0 up to _near, 1 from _near + 160 on. The next line smooths both ends of the slope: 0.25
        // becomes about 0.16, while 0.5 stays 0.5.
        float t = Math.Clamp((d - _near) / Ease, 0f, 1f);
        t = t * t * (3f - (2f * t));
        return float.Lerp(p.Y - 0.45f, _base, t);
    }

    public Mesh BuildMesh()
    {
        float minX = _g.Points.Min(p => p.X) - Margin;
        float maxX = _g.Points.Max(p => p.X) + Margin;
        float minZ = _g.Points.Min(p => p.Z) - Margin;
        float maxZ = _g.Points.Max(p => p.Z) + Margin;
        // Rounding up lets the grid run past maxX by less than a cell, so no gap opens before the
        // skirt: a width of 1010 gives 41 cells, or 1025 metres.
        int nx = (int)MathF.Ceiling((maxX - minX) / Cell);
        int nz = (int)MathF.Ceiling((maxZ - minZ) / Cell);
        var heights = new float[nx + 1, nz + 1];
        for (int x = 0; x <= nx; x++)
        {
            for (int z = 0; z <= nz; z++)
            {
                heights[x, z] = HeightAt(new Vector3(minX + (x * Cell), 0f, minZ + (z * Cell)));
            }
        }

        var b = new MeshBuilder();
        var index = new int[nx + 1, nz + 1];
        for (int x = 0; x <= nx; x++)
        {
            for (int z = 0; z <= nz; z++)
            {
                // Height change between the neighbours on both sides, two cells apart, hence 2 *
                // Cell in the normal. This is why all heights are filled in first. Border indices
                // are clamped to stay inside the array.
                float hx = heights[Math.Min(nx, x + 1), z] - heights[Math.Max(0, x - 1), z];
                float hz = heights[x, Math.Min(nz, z + 1)] - heights[x, Math.Max(0, z - 1)];
                var normal = Vector3.Normalize(new Vector3(-hx, 2f * Cell, -hz));
                var p = new Vector3(minX + (x * Cell), heights[x, z], minZ + (z * Cell));
                index[x, z] = b.AddVertex(p, normal, new Vector2(p.X, p.Z));
            }
        }

        for (int x = 0; x < nx; x++)
        {
            for (int z = 0; z < nz; z++)
            {
                b.AddTriangle(index[x, z], index[x, z + 1], index[x + 1, z + 1]);
                b.AddTriangle(index[x, z], index[x + 1, z + 1], index[x + 1, z]);
            }
        }

        // A flat skirt out to the horizon round the grid, at the country's level.
        float y = _base;
        // This strip and the next take the corners; the last two fill only minX to maxX, so the
        // strips don't overlap.
        Skirt_Quad(b, new Vector3(minX - Skirt, y, minZ - Skirt), new Vector3(minX - Skirt, y, maxZ + Skirt), new Vector3(minX, y, maxZ + Skirt), new Vector3(minX, y, minZ - Skirt));
        Skirt_Quad(b, new Vector3(maxX, y, minZ - Skirt), new Vector3(maxX, y, maxZ + Skirt), new Vector3(maxX + Skirt, y, maxZ + Skirt), new Vector3(maxX + Skirt, y, minZ - Skirt));
        Skirt_Quad(b, new Vector3(minX, y, minZ - Skirt), new Vector3(minX, y, minZ), new Vector3(maxX, y, minZ), new Vector3(maxX, y, minZ - Skirt));
        Skirt_Quad(b, new Vector3(minX, y, maxZ), new Vector3(minX, y, maxZ + Skirt), new Vector3(maxX, y, maxZ + Skirt), new Vector3(maxX, y, maxZ));
        var mesh = b.Build("Ground");
        return mesh;
    }

    private static void Skirt_Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        b.VertexColor = Color.White;
        int a = b.AddVertex(p0, Vector3.UnitY, new Vector2(p0.X, p0.Z));
        int c = b.AddVertex(p1, Vector3.UnitY, new Vector2(p1.X, p1.Z));
        int d = b.AddVertex(p2, Vector3.UnitY, new Vector2(p2.X, p2.Z));
        int e = b.AddVertex(p3, Vector3.UnitY, new Vector2(p3.X, p3.Z));
        b.AddTriangle(a, c, d);
        b.AddTriangle(a, d, e);
    }
}
