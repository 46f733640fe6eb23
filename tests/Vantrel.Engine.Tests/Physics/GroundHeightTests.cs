using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class GroundHeightTests
{
    /// <summary>
    /// Flat ground at y = 0 (400 m square), a 2 m static block at x = 20, and a moving box held 5 m up at x = -20:
    /// every point is asked about from its own x, z.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 3f, 1.5f)] // resting clearance
    [InlineData(0f, -0.3f, 3f, -0.3f)] // sunk into the ground: the ray from above still meets it
    [InlineData(20f, 3f, 0f, 1f)] // a static block is ground too
    [InlineData(20f, 1f, 0f, -1f)] // inside the block
    [InlineData(-20f, 1f, 0f, 1f)] // the body above is not the ground
    [InlineData(300f, 1f, 0f, null)] // beyond the edge of the world
    [InlineData(0f, -60f, 3f, null)] // fallen further than the probe reaches back
    public void Height_is_measured_to_the_first_static_surface_below_the_probe(float x, float y, float z, float? expected)
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            PhysicsScenes.Ground(s);
            var block = s.CreateObject("Block");
            block.Transform.Position = new Vector3(20f, 1f, 0f);
            block.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f) });
            var floating = s.CreateObject("Floating");
            floating.Transform.Position = new Vector3(-20f, 5f, 0f);
            floating.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            floating.AddComponent(new BoxCollider { Size = new Vector3(4f, 1f, 4f) });
        });
        host.RunFrames(2);

        float? height = GroundHeight.Above(PhysicsWorld.Of(scene), new Vector3(x, y, z));

        if (expected is null)
        {
            Assert.Null(height);
        }
        else
        {
            Assert.NotNull(height);
            Assert.Equal(expected.Value, height.Value, 3);
        }
    }
}
