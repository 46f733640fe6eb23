using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>
/// Static shapes enter the broad phase only near a moving body or along a ray. What is far from every body must
/// still be there the moment a ray or a body comes to it, and must leave again once the body has gone.
/// </summary>
public sealed class StaticShapeGridTests
{
    private const float Half = 100f;

    [Theory]
    [InlineData(0.3f, 0.7f)]   // under the body
    [InlineData(90f, -85f)]    // far from it, in cells that were never in the broad phase
    [InlineData(-99.5f, 99.5f)] // at the ground's corner
    public void A_ray_anywhere_meets_the_ground_of_a_cell_never_put_in(float x, float z)
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, Build);
        host.RunFrame();
        var world = PhysicsWorld.Of(scene);

        Assert.True(world.RaycastStatic(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, out var hit, out _));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(50f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_put_down_far_away_lands_on_the_ground_there_and_the_cells_it_left_come_out()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, Build);
        var world = PhysicsWorld.Of(scene);
        var box = scene.Find("Box")!.GetComponent<RigidBody>()!;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        int near_start = world.StaticShapes.ShapesInTree;
        Assert.InRange(near_start, 1, world.StaticShapes.StreamedShapeCount / 10);

        box.Position = new Vector3(80f, 0.6f, 80f);
        box.Velocity = new Vector3(0f, -5f, 0f);
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
        }

        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.InRange(world.StaticShapes.ShapesInTree, 1, world.StaticShapes.StreamedShapeCount / 10);
        Assert.True(world.RaycastStatic(new Vector3(0.3f, 5f, 0.7f), -Vector3.UnitY, 10f, out _), "the start's ground came back for a ray");
    }

    [Fact]
    public void A_fast_body_sliding_across_many_cells_never_sinks_through()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, Build);
        var box = scene.Find("Box")!.GetComponent<RigidBody>()!;
        box.Position = new Vector3(-90f, 0.5f, -90f);
        box.Velocity = new Vector3(60f, 0f, 60f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrame();
            lowest = MathF.Min(lowest, box.Position.Y);
        }

        Assert.True(lowest > 0.4f, $"the box sank to {lowest:F2} m");
        Assert.True(box.Position.X > -80f, "the box never slid");
    }

    // A world hands its colliders' shapes to a pool thread that files them into cells while the scene is still being
    // made; the first ray waits for it. Whatever it files, and the shapes too wide for any cell that go into the tree
    // for good, must answer as the same shapes filed by that first ray itself.
    [Fact]
    public void Shapes_filed_on_a_pool_thread_answer_rays_as_shapes_filed_by_the_first_ray()
    {
        using var behind = new PhysicsWorld();
        using var at_first_ray = new PhysicsWorld();
        foreach (var batch in Ground_And_Wide_Slabs())
        {
            behind.AddStaticShapes([.. TriangleShape.CreateAllShapes(batch)], PhysicsSurface.Tarmac);
            foreach (var shape in TriangleShape.CreateAllShapes(batch))
            {
                at_first_ray.StaticShapes.Add(shape);
            }
        }

        for (float x = -Half - 10f; x <= Half + 10f; x += 7.3f)
        {
            for (float z = -Half - 10f; z <= Half + 10f; z += 6.1f)
            {
                var origin = new Vector3(x, 30f, z);
                var direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
                bool expected = at_first_ray.RaycastStatic(origin, direction, 80f, out var want);
                Assert.Equal(expected, behind.RaycastStatic(origin, direction, 80f, out var got));
                Assert.Equal((want.Point, want.Normal, want.Distance), (got.Point, got.Normal, got.Distance));
            }
        }

        Assert.Equal(at_first_ray.StaticShapes.StreamedShapeCount, behind.StaticShapes.StreamedShapeCount);
        Assert.Equal(at_first_ray.StaticShapes.ShapesInTree, behind.StaticShapes.ShapesInTree);
        Assert.True(behind.StaticShapes.ShapesInTree >= 2, "the slabs too wide for any cell stay in the tree");
    }

    /// <summary>The ground below in batches of different sizes, and two slabs 5 km wide, higher up, among them.</summary>
    private static IEnumerable<TriangleMesh> Ground_And_Wide_Slabs()
    {
        for (float x = -Half; x < Half; x += 4f)
        {
            var vertices = new List<JVector>();
            var indices = new List<uint>();
            for (float z = -Half; z < Half; z += 4f)
            {
                uint at = (uint)vertices.Count;
                vertices.AddRange([new(x, 0f, z), new(x, 0f, z + 4f), new(x + 4f, 0f, z + 4f), new(x + 4f, 0f, z)]);
                indices.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
            }

            yield return new TriangleMesh(vertices.ToArray().AsSpan(), indices.ToArray().AsSpan(), true);
            if (x is -Half or 0f)
            {
                float y = x == 0f ? 12f : 9f;
                yield return new TriangleMesh(
                    new JVector[] { new(-2500f, y, -2500f), new(-2500f, y, 2500f), new(2500f, y, 2500f) }.AsSpan(), new uint[] { 0, 1, 2 }.AsSpan(), true);
            }
        }
    }

    /// <summary>A 200 m square of 4 m ground quads (5,000 triangles) and a 1 m box resting at the centre.</summary>
    private static void Build(Scene s)
    {
        var ground = new MeshBuilder();
        for (float x = -Half; x < Half; x += 4f)
        {
            for (float z = -Half; z < Half; z += 4f)
            {
                ground.AddQuad(new Vector3(x, 0f, z), new Vector3(x, 0f, z + 4f), new Vector3(x + 4f, 0f, z + 4f), new Vector3(x + 4f, 0f, z));
            }
        }

        s.CreateObject("Ground").AddComponent(new MeshCollider { Mesh = ground.Build() });
        var box = s.CreateObject("Box");
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent(new RigidBody { Mass = 100f, NeverSleep = true, Friction = 0f });
        box.AddComponent(new BoxCollider { Size = Vector3.One });
    }
}
