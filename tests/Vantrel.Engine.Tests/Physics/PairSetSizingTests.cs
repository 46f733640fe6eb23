using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>
/// The broad-phase pair set is started small through Jitter2's internals. These tests fail when a Jitter2 upgrade
/// renames what that relies on, or stops the set from growing back when a scene holds many pairs.
/// </summary>
public sealed class PairSetSizingTests
{
    [Fact]
    public void A_new_world_scans_a_small_pair_set()
    {
        using var world = new PhysicsWorld();
        Assert.Equal((PairSetSizing.InitialSlots, 0), world.Tree.HashSetInfo);
    }

    [Fact]
    public void A_slab_over_thousands_of_triangles_grows_the_set_and_still_rests_on_the_ground()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            // A 1 m grid of ground quads under a 30 m slab: its bounds overlap far more triangles than the small set
            // has room for.
            var grid = new MeshBuilder();
            for (int x = -20; x < 20; x++)
            {
                for (int z = -20; z < 20; z++)
                {
                    grid.AddQuad(new Vector3(x, 0f, z), new Vector3(x, 0f, z + 1), new Vector3(x + 1, 0f, z + 1), new Vector3(x + 1, 0f, z));
                }
            }

            s.CreateObject("Ground").AddComponent(new MeshCollider { Mesh = grid.Build() });
            var slab = s.CreateObject("Slab");
            slab.Transform.Position = new Vector3(0f, 1f, 0f);
            slab.AddComponent(new RigidBody { Mass = 500f, NeverSleep = true });
            slab.AddComponent(new BoxCollider { Size = new Vector3(30f, 0.5f, 30f) });
        });
        var world = PhysicsWorld.Of(scene);
        int largest = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            host.RunFrame();
            largest = Math.Max(largest, world.Tree.HashSetInfo.TotalSize);
        }

        Assert.True(largest > PairSetSizing.InitialSlots, $"the pair set never grew (largest {largest})");
        Assert.InRange(scene.Find("Slab")!.Transform.Position.Y, 0.2f, 0.3f);
    }
}
