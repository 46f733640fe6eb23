using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// An engine mesh uploaded once into GPU buffers, mirrored into OpenGL space with its triangles reversed. raylib
/// indexes with 16 bits, so a big mesh (a whole road) becomes several chunks. A mesh with many triangles spread wide
/// (the ground round a track) is cut into square pieces across its X and Z, each with its own bounds, so that a view
/// that sees a corner of it draws only the pieces there: software rendering shades every vertex it is given and sets
/// up every triangle, even those outside the picture.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>
    /// Keeps the highest local index at 64999, within the 65535 a ushort can hold.
    /// </summary>
    private const int MaxChunkVertices = 65000;

    /// <summary>Meshes with fewer triangles stay whole: a piece costs a draw call of its own.</summary>
    private const int PieceTriangles = 2048;

    /// <summary>The side of a piece in the mesh's units; a race view at 1280x720 spans about 130 by 120 m.</summary>
    private const float PieceSize = 200f;

    private const int MaxPiecesAcross = 16;

    private GpuMesh(RlMesh[] chunks, Piece[] pieces, int version, bool opaqueColors)
    {
        Chunks = chunks;
        Pieces = pieces;
        Version = version;
        OpaqueColors = opaqueColors;
    }

    public RlMesh[] Chunks { get; }

    /// <summary>The chunks in pieces with their bounds in the mesh's space; a mesh left whole is one piece.</summary>
    public Piece[] Pieces { get; }

    /// <summary>Whether every vertex colour has full alpha (true without vertex colours).</summary>
    public bool OpaqueColors { get; }

    public int Version { get; }

    public static GpuMesh Upload(Rendering.Mesh mesh)
    {
        var chunks = new List<RlMesh>();
        var pieces = new List<Piece>();
        var remap = new Dictionary<int, int>();
        var chunkIndices = new List<int>();
        var chunkVertices = new List<int>();
        foreach (var triangles in Split(mesh))
        {
            int first = chunks.Count;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (int t in triangles)
            {
                if (chunkVertices.Count + 3 > MaxChunkVertices)
                {
                    chunks.Add(Build(mesh, chunkVertices, chunkIndices));
                    remap.Clear();
                    chunkIndices.Clear();
                    chunkVertices.Clear();
                }

                // Reversed winding: OpenGL's counter-clockwise front faces after the Z mirror.
                AddCorner(mesh.Indices[t], remap, chunkVertices, chunkIndices);
                AddCorner(mesh.Indices[t + 2], remap, chunkVertices, chunkIndices);
                AddCorner(mesh.Indices[t + 1], remap, chunkVertices, chunkIndices);
                for (int k = 0; k < 3; k++)
                {
                    var p = mesh.Vertices[mesh.Indices[t + k]];
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }

            if (chunkIndices.Count > 0)
            {
                chunks.Add(Build(mesh, chunkVertices, chunkIndices));
                remap.Clear();
                chunkIndices.Clear();
                chunkVertices.Clear();
            }

            if (chunks.Count > first)
            {
                pieces.Add(new Piece(first, chunks.Count - first, (min + max) * 0.5f, (max - min).Length() * 0.5f, min, max));
            }
        }

        bool opaque = mesh.Colors is not { } colors || Array.TrueForAll(colors, static c => Colors.ToRaylib(c).A == 255);
        return new GpuMesh([.. chunks], [.. pieces], mesh.Version, opaque);
    }

    /// <summary>
    /// The first indices of the mesh's triangles, in pieces: by the square their centre lies in, and those wider than
    /// a square (a skirt out to the horizon) in a piece of their own, left out of the squares' grid. One piece for a
    /// small or narrow mesh.
    /// </summary>
    internal static List<List<int>> Split(Rendering.Mesh mesh)
    {
        var indices = mesh.Indices;
        var vertices = mesh.Vertices;
        var wide = new List<int>();
        var narrow = new List<int>(indices.Length / 3);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var (lo, hi) = Extent(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]);
            if (hi.X - lo.X > PieceSize || hi.Y - lo.Y > PieceSize)
            {
                wide.Add(t);
                continue;
            }

            narrow.Add(t);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        var size = max - min;
        int across = narrow.Count == 0 ? 1 : Math.Clamp((int)MathF.Ceiling(size.X / PieceSize), 1, MaxPiecesAcross);
        int along = narrow.Count == 0 ? 1 : Math.Clamp((int)MathF.Ceiling(size.Y / PieceSize), 1, MaxPiecesAcross);
        if (indices.Length / 3 < PieceTriangles || across * along < 4)
        {
            var whole = new List<int>(indices.Length / 3);
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                whole.Add(t);
            }

            return [whole];
        }

        float cellX = size.X / across;
        float cellZ = size.Y / along;
        var pieces = new List<int>[across * along];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = [];
        }

        foreach (int t in narrow)
        {
            var centre = (vertices[indices[t]] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3f;
            int x = Math.Clamp((int)((centre.X - min.X) / cellX), 0, across - 1);
            int z = Math.Clamp((int)((centre.Z - min.Y) / cellZ), 0, along - 1);
            pieces[(z * across) + x].Add(t);
        }

        var split = pieces.Where(static p => p.Count > 0).ToList();
        if (wide.Count > 0)
        {
            split.Add(wide);
        }

        return split;
    }

    /// <summary>The triangle's extent across X and Z.</summary>
    private static (Vector2 Lo, Vector2 Hi) Extent(Vector3 a, Vector3 b, Vector3 c)
    {
        var lo = Vector3.Min(a, Vector3.Min(b, c));
        var hi = Vector3.Max(a, Vector3.Max(b, c));
        return (new Vector2(lo.X, lo.Z), new Vector2(hi.X, hi.Z));
    }

    public void Dispose()
    {
        foreach (var chunk in Chunks)
        {
            UnloadMesh(chunk);
        }
    }

    /// <summary>
    /// Gives each source vertex one local number per chunk. Triangles (0,1,2) and (0,2,3) arrive as
    /// 0,2,1 and 0,3,2 and become 0,1,2 and 0,3,1: six indices over four vertices.
    /// </summary>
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
        // The spans below view the memory allocated above, so allocation comes first and the
        // upload only after they are filled.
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
            // White is neutral when the shader multiplies by the vertex colour.
            colors[i] = source.Colors is { } c ? Colors.ToRaylib(c[v]) : Raylib_cs.Color.White;
        }

        for (int i = 0; i < chunkIndices.Count; i++)
        {
            idx[i] = (ushort)chunkIndices[i];
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Chunks <see cref="First"/> to First + <see cref="Count"/> - 1, inside a sphere and, tighter, a box
    /// (<see cref="Min"/> to <see cref="Max"/>) in the mesh's space.
    /// </summary>
    public readonly record struct Piece(int First, int Count, Vector3 Center, float Radius, Vector3 Min, Vector3 Max);
}
