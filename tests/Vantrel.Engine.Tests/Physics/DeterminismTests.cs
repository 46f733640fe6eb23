/*
 * Drives the same cart into a wall twice, each time in a fresh host, and compares the position
 * after every frame. A difference in any frame fails the test, so state leaking between worlds or
 * an unstable order of work would show up.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void The_same_drive_with_a_wall_hit_replays_bit_for_bit_in_a_new_world()
    {
        var first = Drive();
        var second = Drive();
        // The lists are compared element by element with exact float equality; a tolerance would
        // hide drift.
        Assert.Equal(first, second);
        // The drive really hit the wall: it was stopped short of passing through.
        Assert.InRange(first[^1].Z, 10f, 38f);
    }

    private static List<Vector3> Drive()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            PhysicsScenes.Ground(s);
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1.5f, 40f);
            wall.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(30f, 3f, 1f) });
            PhysicsScenes.Cart(s, Vector3.Zero);
        });
        var cart = scene.Find("Cart")!;
        var wheels = PhysicsScenes.Wheels(cart);
        var trace = new List<Vector3>();
        for (int frame = 0; frame < 400; frame++)
        {
            foreach (var w in wheels)
            {
                // Input depends on the frame number alone, which keeps both runs identical: torque
                // from frame 31, steering in frames 101 to 129.
                w.MotorTorque = frame > 30 ? 600f : 0f;
                w.SteerAngle = frame is > 100 and < 130 ? 8f : 0f;
            }

            host.RunFrame();
            trace.Add(cart.Transform.Position);
        }

        return trace;
    }
}
