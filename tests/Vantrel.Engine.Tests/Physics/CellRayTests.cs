using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>
/// A wheel's ray is answered from the static shapes' cells, without the broad-phase tree. It must give what the tree
/// gives with every static shape in, to the bit, and leave to the tree what only the tree's order decides: two
/// shapes met at the same distance, or another moving body under the wheel.
/// </summary>
public sealed class CellRayTests
{
    private const float Length = 5f;
    private const float FromInside = 1e-3f;

    public static TheoryData<float, float, float> Rays() => new()
    {
        { 1.3f, 0.7f, 1f },      // inside a triangle of the bumpy ground
        { -13.7f, 9.1f, 1f },    // far from the box, in cells never in the broad phase
        { 8.6f, 8.6f, 0.2f },    // on the barrier block's top
        { 9.5f, 8.2f, -1f },     // starting inside the block: passed over for the ground below
        { -20.5f, 3f, 1f },      // beyond the ground's edge: the wide plane below, kept in the tree for good
        { 4000f, 3f, 1f },       // beyond everything: nothing
        { 3.3f, -6.1f, 0.3f },   // a short way above the ground
        { 3.3f, -6.1f, 0.05f },  // under the ground's triangles there (they cut below the bumps): the plane
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_from_the_cells_is_the_trees_ray_with_every_static_shape_in(float x, float z, float above)
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, Build);
        host.RunFrame();
        var world = PhysicsWorld.Of(scene);
        var own = scene.Find("Box")!.GetComponent<RigidBody>()!.Body!;
        var origin = new JVector(x, Height(x, z) + above, z);
        if (x > 8f && x < 10f && z > 8f && z < 10f)
        {
            origin.Y = above + 1.5f;
        }

        var direction = new JVector(0.01f, -1f, 0.02f);
        var grid = world.StaticShapes;
        var answer = grid.CastRay(origin, direction, Length, FromInside, out var shape, out var normal, out float lambda);
        Assert.NotEqual(StaticShapeGrid.CellRay.Undecided, answer);
        int loaded = grid.ShapesInTree;

        world.StreamStaticShapes = false;
        bool hit = world.Tree.RayCast(origin, direction, Length, p => p is not Jitter2.Collision.Shapes.RigidBodyShape s || s.RigidBody != own,
            r => r.Lambda > FromInside, out var proxy, out var treeNormal, out float treeLambda);
        Assert.Equal(hit, answer == StaticShapeGrid.CellRay.Hit);
        if (hit)
        {
            Assert.Same(proxy, shape);
            Assert.Equal(BitConverter.SingleToInt32Bits(treeLambda), BitConverter.SingleToInt32Bits(lambda));
            Assert.Equal(Bits(treeNormal), Bits(normal));
        }

        Assert.True(loaded < grid.StreamedShapeCount / 4, "the ray put its cells into the tree");
    }

    [Fact]
    public void Rays_stepping_along_with_one_neighbourhood_see_what_rays_from_the_cells_see_also_after_new_shapes()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, Build);
        host.RunFrame();
        var world = PhysicsWorld.Of(scene);
        var grid = world.StaticShapes;
        var around = new RayNeighbourhood();
        var direction = new JVector(0.01f, -1f, 0.02f);

        void Walk()
        {
            for (float x = -15f; x < 15f; x += 0.37f)
            {
                var origin = new JVector(x, 1.2f, (x * 0.6f) + 1f);
                var alone = grid.CastRay(origin, direction, Length, FromInside, out var shape, out var normal, out float lambda);
                var kept = grid.CastRay(origin, direction, Length, FromInside, around, out var keptShape, out var keptNormal, out float keptLambda);
                Assert.Equal(alone, kept);
                Assert.Same(shape, keptShape);
                Assert.Equal(BitConverter.SingleToInt32Bits(lambda), BitConverter.SingleToInt32Bits(keptLambda));
                Assert.Equal(Bits(normal), Bits(keptNormal));
            }
        }

        Walk();

        // A ramp put down across the walk, under a ray whose neighbourhood was gathered before it.
        var onRamp = new JVector(0.2f, 1.2f, 1.12f);
        grid.CastRay(onRamp, direction, Length, FromInside, around, out var groundShape, out _, out _);
        var ramp = new MeshBuilder();
        ramp.AddQuad(new Vector3(-3f, 0.6f, -6f), new Vector3(-3f, 0.9f, 8f), new Vector3(3f, 0.9f, 8f), new Vector3(3f, 0.6f, -6f));
        scene.CreateObject("Ramp").AddComponent(new MeshCollider { Mesh = ramp.Build() });
        Assert.Equal(StaticShapeGrid.CellRay.Hit, grid.CastRay(onRamp, direction, Length, FromInside, around, out var rampShape, out _, out _));
        Assert.NotSame(groundShape, rampShape);
        Assert.Equal(StaticShapeGrid.CellRay.Hit, grid.CastRay(onRamp, direction, Length, FromInside, out var cellShape, out _, out _));
        Assert.Same(cellShape, rampShape);
        Walk();
    }

    [Fact]
    public void A_ray_meeting_two_shapes_at_the_same_distance_is_left_to_the_tree()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            Flat(s);
            // A road quad lying exactly on the ground: the tree takes whichever of the two it reaches first.
            var road = new MeshBuilder();
            road.AddQuad(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), new Vector3(4f, 0f, 0f));
            s.CreateObject("Road").AddComponent(new MeshCollider { Mesh = road.Build() });
        });
        host.RunFrame();
        var world = PhysicsWorld.Of(scene);
        var origin = new JVector(1.3f, 1f, 2.7f);
        var down = new JVector(0f, -1f, 0f);

        Assert.Equal(StaticShapeGrid.CellRay.Undecided, world.StaticShapes.CastRay(origin, down, Length, FromInside, out _, out _, out _));
        var own = scene.Find("Box")!.GetComponent<RigidBody>()!.Body!;
        Assert.True(world.CastWheelRay(origin, down, Length, own, _ => true, FromInside, r => r.Lambda > FromInside, out _, out _, out float lambda));
        Assert.Equal(1f, lambda);
        Assert.Equal(StaticShapeGrid.CellRay.Hit, world.StaticShapes.CastRay(new JVector(5.3f, 1f, 2.7f), down, Length, FromInside, out _, out _, out _));
    }

    [Fact]
    public void A_wheel_over_another_moving_body_meets_that_body()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            Flat(s);
            var other = s.CreateObject("Other");
            other.Transform.Position = new Vector3(10.3f, 0.5f, 10.3f);
            other.AddComponent(new RigidBody { Mass = 50f, NeverSleep = true });
            other.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        host.RunFrame();
        var world = PhysicsWorld.Of(scene);
        var own = scene.Find("Box")!.GetComponent<RigidBody>()!.Body!;
        var other = scene.Find("Other")!.GetComponent<RigidBody>()!.Body!;
        DynamicTree.RayCastFilterPre notOwn = p => p is not Jitter2.Collision.Shapes.RigidBodyShape s || s.RigidBody != own;

        Assert.True(world.CastWheelRay(new JVector(10.3f, 1.5f, 10.3f), new JVector(0f, -1f, 0f), Length, own, notOwn, FromInside, r => r.Lambda > FromInside, out var proxy, out _, out _));
        Assert.Same(other, (proxy as Jitter2.Collision.Shapes.RigidBodyShape)?.RigidBody);
    }

    private static float Height(float x, float z) => 0.4f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.45f);

    /// <summary>A 40 m square of bumpy ground in 2 m quads over a 6 km plane, a barrier block and a box at the centre.</summary>
    private static void Build(Scene s)
    {
        var ground = new MeshBuilder();
        for (float x = -20f; x < 20f; x += 2f)
        {
            for (float z = -20f; z < 20f; z += 2f)
            {
                ground.AddQuad(P(x, z), P(x, z + 2f), P(x + 2f, z + 2f), P(x + 2f, z));
            }
        }

        s.CreateObject("Ground").AddComponent(new MeshCollider { Mesh = ground.Build() });
        s.CreateObject("Plane").AddComponent(new MeshCollider { Mesh = new MeshBuilder().Plane(new Vector3(0f, -3f, 0f), 6000f, 6000f).Build() });
        var block = s.CreateObject("Block");
        block.Transform.Position = new Vector3(9f, 0.5f, 9f);
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        block.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 2f) });
        Box(s);

        static Vector3 P(float x, float z) => new(x, Height(x, z), z);
    }

    private static void Flat(Scene s)
    {
        var ground = new MeshBuilder();
        for (float x = -20f; x < 20f; x += 4f)
        {
            for (float z = -20f; z < 20f; z += 4f)
            {
                ground.AddQuad(new Vector3(x, 0f, z), new Vector3(x, 0f, z + 4f), new Vector3(x + 4f, 0f, z + 4f), new Vector3(x + 4f, 0f, z));
            }
        }

        s.CreateObject("Ground").AddComponent(new MeshCollider { Mesh = ground.Build() });
        Box(s);
    }

    private static void Box(Scene s)
    {
        var box = s.CreateObject("Box");
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        box.AddComponent(new RigidBody { Mass = 100f, NeverSleep = true });
        box.AddComponent(new BoxCollider { Size = Vector3.One });
    }

    private static (int, int, int) Bits(JVector v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
