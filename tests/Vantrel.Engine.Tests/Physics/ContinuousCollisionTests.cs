using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class ContinuousCollisionTests
{
    /// <summary>
    /// A 1 m box at 120 m/s moves 2.4 m a step toward a 0.3 m wall: only swept collision stops it. The switch is
    /// flipped on a body that already lives, as a game does when a wall comes near.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Swept_collision_switched_on_a_live_body_keeps_a_fast_box_out_of_a_thin_wall(bool swept, bool passes)
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 30f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20f, 20f, 0.3f) });
            var box = s.CreateObject("Box");
            box.AddComponent(new RigidBody { Mass = 100f, UseGravity = false, NeverSleep = true });
            box.AddComponent(new BoxCollider { Size = Vector3.One });
        });
        var body = scene.Find("Box")!.GetComponent<RigidBody>()!;
        host.RunFrames(2);
        body.ContinuousCollision = swept;
        body.Velocity = new Vector3(0f, 0f, 120f);
        host.RunFrames(60);

        Assert.Equal(passes, body.Position.Z > 30f);
    }
}
