/*
 * Checks the winding of the meshes that MeshBuilder makes, since the order of a triangle's corners
 * decides which side is its front. Both tests walk the index list three at a time and take the
 * cross product of two edges as the face normal. For closed shapes it must point away from the
 * centre, for a strip it must point up.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name selects a case in the switch below; a new shape needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "cylinder", "cone", "sphere", "extrusion"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outwards(string shape)
    {
        var builder = new MeshBuilder();
        var center = new Vector3(1f, 2f, 3f);
        switch (shape)
        {
            case "box": builder.Box(center, new Vector3(2f, 1f, 3f)); break;
            // The builder takes the middle of the base, so a height of 2 needs a start 1 below the
            // centre. The cone works the same way.
            case "cylinder": builder.Cylinder(center - new Vector3(0f, 1f, 0f), 1f, 2f); break;
            case "cone": builder.Cone(center - new Vector3(0f, 1f, 0f), 1f, 2f); break;
            case "sphere": builder.Sphere(center, 1.5f); break;
            case "extrusion":
                // A square barrier profile swept along a straight line through the centre.
                var path = new[] { center - new Vector3(0f, 0.5f, 5f), center - new Vector3(0f, 0.5f, -5f) };
                // The profile runs from 0 to 1 in height and the path lies 0.5 below the centre,
                // so the centre ends up in the middle of the solid.
                builder.Extrude(path, [new(-0.5f, 0f), new(-0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f)], closed: false);
                break;
        }

        var mesh = builder.Build();
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (v[mesh.Indices[t]], v[mesh.Indices[t + 1]], v[mesh.Indices[t + 2]]);
            var normal = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable normal, and its dot product would be
            // close to zero whatever its winding.
            if (normal.LengthSquared() < 1e-10f)
            {
                continue; // a pole's sliver
            }

            // From the centre to the middle of the triangle. This works as the outward direction
            // because the shapes are convex and contain the centre.
            var outward = ((a + b + c) / 3f) - center;
            if (shape == "extrusion")
            {
                outward.Z = 0f; // away from the path's axis
            }
            Assert.True(Vector3.Dot(normal, outward) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_strip_faces_up_and_spans_left_to_right_of_the_path()
    {
        var path = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f) };
        var mesh = new MeshBuilder().Strip(path, -6f, 6f, closed: false).Build();
        // The path runs along +Z, so left is -X and right is +X: the offsets -6 and 6 become the
        // bounds.
        Assert.Equal(-6f, mesh.BoundsMin.X, 1e-4f);
        Assert.Equal(6f, mesh.BoundsMax.X, 1e-4f);
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var normal = Vector3.Cross(v[mesh.Indices[t + 1]] - v[mesh.Indices[t]], v[mesh.Indices[t + 2]] - v[mesh.Indices[t]]);
            Assert.True(normal.Y > 0f);
        }
    }
}
