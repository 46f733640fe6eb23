/*
 * Checks the wheel suspension, drive, brakes and steering on the shared four-wheeled cart. Each
 * test loads a scene, runs frames to let the cart settle or move, and compares the result with
 * values worked out from mass, spring rate and torque. Wheel inputs are set between frames and
 * take effect in the frames that follow. GetWorldPose gives the wheel's centre and rotation, while
 * the wheel's own Transform stays at the mount.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class WheelColliderTests
{
    [Fact]
    public void A_cart_settles_on_its_springs_at_the_sag_its_weight_gives()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            PhysicsScenes.Ground(s);
            // The cart starts 0.2 m up, so it has to drop and come to rest by itself.
            PhysicsScenes.Cart(s, new Vector3(0f, 0.2f, 0f));
        });
        host.RunFrames(300);
        var cart = scene.Find("Cart")!;
        var wheels = PhysicsScenes.Wheels(cart);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // A quarter of the weight is 2452.5 N, which squeezes a 25000 N/m spring by about 0.098 m.
        float expectedCompression = PhysicsScenes.Mass * 9.81f / 4f / PhysicsScenes.Spring;
        foreach (var w in wheels)
        {
            w.GetWorldPose(out var centre, out _);
            // Wheel centre sits one radius above the ground; the suspension is squeezed by the weight.
            Assert.Equal(w.Radius, centre.Y, 0.02f);
            // The distance from the mount down to the wheel centre is the current spring length:
            // full travel less the compression.
            float length = w.Transform.Position.Y - centre.Y;
            Assert.Equal(w.SuspensionDistance - expectedCompression, length, 0.02f);
            Assert.Equal(PhysicsScenes.Mass * 9.81f / 4f, w.Load, 30f);
        }

        Assert.True(cart.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Motor_torque_drives_the_cart_forward_and_spins_the_wheels_forward()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            PhysicsScenes.Ground(s);
            PhysicsScenes.Cart(s, Vector3.Zero);
        });
        // Lets the cart settle first, so that the wheels have their load, and with it their grip,
        // when the torque comes.
        host.RunFrames(60);
        var cart = scene.Find("Cart")!;
        var wheels = PhysicsScenes.Wheels(cart);
        foreach (var w in wheels)
        {
            w.MotorTorque = 400f;
        }

        host.RunFrames(120);
        var body = cart.GetComponent<RigidBody>()!;
        // 1,600 N/0.35 m over 2 s on 1,000 kg: about 9 m/s when the grip holds.
        Assert.InRange(body.Velocity.Z, 7.5f, 9.5f);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f);
        // Rpm * 2π / 60 * radius is the speed of the rim in m/s. Keeping it between 95% and 110%
        // of the cart's speed shows that the wheels roll with little slip and in the right
        // direction.
        Assert.All(wheels, w => Assert.InRange(w.Rpm * MathF.Tau / 60f * w.Radius, body.Velocity.Z * 0.95f, body.Velocity.Z * 1.1f));

        foreach (var w in wheels)
        {
            // The torque set earlier stays on until it is cleared, and would work against the
            // brakes.
            w.MotorTorque = 0f;
            w.BrakeTorque = 1500f;
        }

        host.RunFrames(180);
        Assert.True(body.Velocity.Length() < 0.2f, $"still moving at {body.Velocity.Length()} m/s");
    }

    [Fact]
    public void Steered_front_wheels_turn_the_cart_right_and_the_pose_shows_steer_and_spin()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            PhysicsScenes.Ground(s);
            PhysicsScenes.Cart(s, Vector3.Zero);
        });
        var cart = scene.Find("Cart")!;
        var wheels = PhysicsScenes.Wheels(cart);
        host.RunFrames(30);
        foreach (var w in wheels)
        {
            w.MotorTorque = 300f;
        }

        host.RunFrames(120);
        // Wheels 0 and 1 are the front pair, by the order in which the cart creates them.
        wheels[0].SteerAngle = 20f;
        wheels[1].SteerAngle = 20f;
        host.RunFrames(60);
        float yaw = cart.Transform.EulerAngles.Y;
        // Angles read back in 0 to 360, so a left turn of 30 degrees would show as 330 and fail
        // the upper bound.
        Assert.InRange(yaw, 5f, 120f);
        Assert.True(cart.Transform.Position.X > 0.2f);

        wheels[0].GetWorldPose(out _, out var rotation);
        // Takes out the cart's own rotation, leaving the steer and spin of the wheel.
        var local = Quaternion.Inverse(cart.Transform.Rotation) * rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, local);
        var axle = Vector3.Transform(Vector3.UnitX, local);
        // Steered by 20 degrees about up; the spin turns about the axle, which stays flat.
        Assert.Equal(20f, MathF.Atan2(axle.Z, axle.X) * -180f / MathF.PI, 0.5f);
        Assert.Equal(0f, axle.Y, 3);
        Assert.NotEqual(0f, wheels[0].SpinAngle);
        _ = forward;
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_travel()
    {
        using var host = new HeadlessHost();
        // No ground is built, so nothing can press on the wheels.
        var scene = PhysicsScenes.Load(host, s => PhysicsScenes.Cart(s, new Vector3(0f, 50f, 0f)));
        host.RunFrames(2);
        var wheel = PhysicsScenes.Wheels(scene.Find("Cart")!)[0];
        Assert.False(wheel.IsGrounded);
        wheel.GetWorldPose(out var centre, out _);
        Assert.Equal(wheel.SuspensionDistance, wheel.Transform.Position.Y - centre.Y, 3);
        _ = EulerAngles.Normalize(0f);
    }
}
