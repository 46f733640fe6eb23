using System.Numerics;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Rendering;

public class GpuMeshSplitTests
{
    /// <summary>A flat grid of <paramref name="cells"/> by <paramref name="cells"/> squares of <paramref name="size"/> m, two triangles each, optionally with one skirt quad far wider than the grid.</summary>
    private static Mesh Grid(int cells, float size, bool skirt)
    {
        var b = new MeshBuilder();
        for (int x = 0; x <= cells; x++)
        {
            for (int z = 0; z <= cells; z++)
            {
                b.AddVertex(new Vector3(x * size, 0f, z * size), Vector3.UnitY, Vector2.Zero);
            }
        }

        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                int i = (x * (cells + 1)) + z;
                b.AddTriangle(i, i + 1, i + cells + 2);
                b.AddTriangle(i, i + cells + 2, i + cells + 1);
            }
        }

        if (skirt)
        {
            float far = cells * size * 4f;
            b.AddQuad(new Vector3(-far, 0f, -far), new Vector3(-far, 0f, far), new Vector3(0f, 0f, far), new Vector3(0f, 0f, -far));
        }

        return b.Build("grid");
    }

    [Theory]
    [InlineData(10, 25f, false, 1)] // 200 triangles: whole
    [InlineData(40, 5f, false, 1)] // 3,200 triangles over 200 m: one piece's width, whole
    [InlineData(60, 25f, false, 64)] // 7,200 triangles over 1.5 km: 8 by 8 pieces
    [InlineData(60, 25f, true, 65)] // and the wide skirt in a piece of its own
    public void Every_triangle_lands_in_exactly_one_piece(int cells, float size, bool skirt, int pieces)
    {
        var mesh = Grid(cells, size, skirt);
        var split = GpuMesh.Split(mesh);

        Assert.Equal(pieces, split.Count);
        var all = split.SelectMany(p => p).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, mesh.TriangleCount).Select(t => t * 3), all);
    }

    [Fact]
    public void A_piece_of_a_wide_grid_spans_about_its_square()
    {
        var mesh = Grid(60, 25f, skirt: true);
        var split = GpuMesh.Split(mesh);
        Assert.Equal([mesh.TriangleCount * 3 - 6, mesh.TriangleCount * 3 - 3], split[^1]);

        // The grid's squares are laid over the grid alone, not over the skirt that reaches far beyond it.
        foreach (var piece in split.SkipLast(1))
        {
            var xs = piece.SelectMany(t => Enumerable.Range(t, 3)).Select(i => mesh.Vertices[mesh.Indices[i]].X).ToArray();
            // 1500 m in 8 squares of 187.5 m, and a triangle reaches at most one cell past its square.
            Assert.InRange(xs.Max() - xs.Min(), 0f, 187.5f + 25f);
        }
    }
}
