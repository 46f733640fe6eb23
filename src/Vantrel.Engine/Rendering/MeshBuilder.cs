using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes in code. Every triangle (a, b, c) is emitted so that Cross(b - a, c - a) points out of the
/// surface. Shapes can be added several times with offsets and rotations and come out as one mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    /// <summary>Applied to every vertex added from now on (placing parts of a model).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertex colour of what is added from now on.</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => _vertices.Count;

    public Mesh Build(string name = "mesh") =>
        new([.. _vertices], [.. _normals], [.. _uvs], [.. _indices], [.. _colors]) { Name = name };

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(Vector3.Transform(position, Placement));
        var n = Vector3.TransformNormal(normal, Placement);
        _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(VertexColor);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad through four corners in order around it; its face points along Cross(p1 - p0, p2 - p0).</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uvScale = default)
    {
        var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (uvScale == default)
        {
            uvScale = Vector2.One;
        }

        int i0 = AddVertex(p0, normal, new Vector2(0f, 0f) * uvScale);
        int i1 = AddVertex(p1, normal, new Vector2(1f, 0f) * uvScale);
        int i2 = AddVertex(p2, normal, new Vector2(1f, 1f) * uvScale);
        int i3 = AddVertex(p3, normal, new Vector2(0f, 1f) * uvScale);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), new Vector2(size.X, size.Z));   // top
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), new Vector2(size.X, size.Z)); // bottom
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), new Vector2(size.X, size.Y));    // front (+Z)
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), new Vector2(size.X, size.Y)); // back
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), new Vector2(size.Z, size.Y));    // right (+X)
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), new Vector2(size.Z, size.Y)); // left
        return this;
    }

    /// <summary>A cylinder standing on the Y axis from <paramref name="baseCenter"/>, with caps.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int sides = 12) =>
        Frustum(baseCenter, radius, radius, height, sides);

    /// <summary>A cone standing on the Y axis from <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides = 10) =>
        Frustum(baseCenter, radius, 0f, height, sides);

    /// <summary>A cut cone standing on the Y axis, with caps where the radius is not 0.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides = 12)
    {
        sides = Math.Max(3, sides);
        float slope = (bottomRadius - topRadius) / Math.Max(height, 1e-4f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0f, slope, 0f));
            var n1 = Vector3.Normalize(d1 + new Vector3(0f, slope, 0f));
            var b0 = baseCenter + (d0 * bottomRadius);
            var b1 = baseCenter + (d1 * bottomRadius);
            var t0 = baseCenter + new Vector3(0f, height, 0f) + (d0 * topRadius);
            var t1 = baseCenter + new Vector3(0f, height, 0f) + (d1 * topRadius);
            float u0 = (float)i / sides;
            float u1 = (float)(i + 1) / sides;
            int ib0 = AddVertex(b0, n0, new Vector2(u0, 0f));
            int ib1 = AddVertex(b1, n1, new Vector2(u1, 0f));
            int it0 = AddVertex(t0, n0, new Vector2(u0, 1f));
            int it1 = AddVertex(t1, n1, new Vector2(u1, 1f));
            if (topRadius > 0f)
            {
                AddTriangle(ib0, it1, it0);
            }

            AddTriangle(ib0, ib1, it1);
        }

        if (topRadius > 0f)
        {
            Disc(baseCenter + new Vector3(0f, height, 0f), topRadius, sides, up: true);
        }

        if (bottomRadius > 0f)
        {
            Disc(baseCenter, bottomRadius, sides, up: false);
        }

        return this;
    }

    /// <summary>A flat disc in the XZ plane facing up or down.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, int sides = 12, bool up = true)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        int first = _vertices.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            AddVertex(center + (d * radius), normal, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }

        for (int i = 0; i < sides; i++)
        {
            int a = first + i;
            int b = first + ((i + 1) % sides);
            if (up)
            {
                AddTriangle(c, a, b);
            }
            else
            {
                AddTriangle(c, b, a);
            }
        }

        return this;
    }

    /// <summary>A low-poly sphere (latitude-longitude).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings = 6, int segments = 10)
    {
        int first = _vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + (n * radius), n, new Vector2((float)s / segments, (float)r / rings));
            }
        }

        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + (r * stride) + s;
                int b = a + 1;
                int c = a + stride;
                int d = c + 1;
                AddTriangle(a, d, b);
                AddTriangle(a, c, d);
            }
        }

        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing up, tiled by <paramref name="uvTile"/> metres per texture repeat.</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ, float uvTile = 1f)
    {
        var hx = sizeX * 0.5f;
        var hz = sizeZ * 0.5f;
        AddQuad(center + new Vector3(-hx, 0f, -hz), center + new Vector3(-hx, 0f, hz), center + new Vector3(hx, 0f, hz), center + new Vector3(hx, 0f, -hz),
            new Vector2(sizeX / uvTile, sizeZ / uvTile));
        return this;
    }

    /// <summary>
    /// A ribbon along a path (a road, a kerb, a skid mark): at each point it spans from <paramref name="left"/> to
    /// <paramref name="right"/> metres across (negative is left of the direction of travel), lifted by
    /// <paramref name="lift"/>. Texture u runs across, v along the path in metres / <paramref name="uvTile"/>.
    /// </summary>
    public MeshBuilder Strip(IReadOnlyList<Vector3> path, float left, float right, bool closed, float lift = 0f, float uvTile = 1f)
    {
        if (path.Count < 2)
        {
            return this;
        }

        int count = closed ? path.Count + 1 : path.Count;
        int first = _vertices.Count;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = path[i % path.Count];
            if (i > 0)
            {
                along += Vector3.Distance(path[(i - 1) % path.Count], p);
            }

            var side = SideAt(path, i % path.Count, closed);
            var up = Vector3.UnitY;
            AddVertex(p + (side * left) + (up * lift), up, new Vector2(0f, along / uvTile));
            AddVertex(p + (side * right) + (up * lift), up, new Vector2(1f, along / uvTile));
        }

        for (int i = 0; i < count - 1; i++)
        {
            int l0 = first + (i * 2);
            int r0 = l0 + 1;
            int l1 = l0 + 2;
            int r1 = l0 + 3;
            AddTriangle(l0, l1, r1);
            AddTriangle(l0, r1, r0);
        }

        return this;
    }

    /// <summary>
    /// A closed 2D profile (x across, y up, clockwise seen looking along the path) swept along a path: barriers,
    /// kerbs with height, walls.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector3> path, IReadOnlyList<Vector2> profile, bool closed, float uvTile = 1f)
    {
        if (path.Count < 2 || profile.Count < 2)
        {
            return this;
        }

        int rings = closed ? path.Count + 1 : path.Count;
        float along = 0f;
        var previous = Vector3.Zero;
        var ringStarts = new int[rings];
        for (int i = 0; i < rings; i++)
        {
            var p = path[i % path.Count];
            if (i > 0)
            {
                along += Vector3.Distance(previous, p);
            }

            previous = p;
            var side = SideAt(path, i % path.Count, closed);
            ringStarts[i] = _vertices.Count;
            for (int k = 0; k < profile.Count; k++)
            {
                var a = profile[k];
                var b = profile[(k + 1) % profile.Count];
                var edge = b - a;
                var normal2 = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var normal = (side * normal2.X) + (Vector3.UnitY * normal2.Y);
                AddVertex(p + (side * a.X) + (Vector3.UnitY * a.Y), normal, new Vector2(k / (float)profile.Count, along / uvTile));
                AddVertex(p + (side * b.X) + (Vector3.UnitY * b.Y), normal, new Vector2((k + 1) / (float)profile.Count, along / uvTile));
            }
        }

        for (int i = 0; i < rings - 1; i++)
        {
            for (int k = 0; k < profile.Count; k++)
            {
                int a0 = ringStarts[i] + (k * 2);
                int b0 = a0 + 1;
                int a1 = ringStarts[i + 1] + (k * 2);
                int b1 = a1 + 1;
                AddTriangle(a0, a1, b1);
                AddTriangle(a0, b1, b0);
            }
        }

        return this;
    }

    /// <summary>The horizontal unit vector pointing right of the direction of travel at a path point.</summary>
    public static Vector3 SideAt(IReadOnlyList<Vector3> path, int i, bool closed)
    {
        int n = path.Count;
        var prev = closed ? path[(i - 1 + n) % n] : path[Math.Max(0, i - 1)];
        var next = closed ? path[(i + 1) % n] : path[Math.Min(n - 1, i + 1)];
        var dir = next - prev;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f)
        {
            return Vector3.UnitX;
        }

        dir = Vector3.Normalize(dir);
        // Right of forward with +Y up in the engine's axes (+Z forward gives +X right).
        return new Vector3(dir.Z, 0f, -dir.X);
    }
}
