/*
 * Drives a four-part chain of surface, wheel, torque and resulting speed with a cart on one flat
 * plane. Each run builds its own headless host, lets the cart settle for 60 frames, then sets the
 * same motor torque on all wheels and steps on. Results are read as the cart's forward velocity or
 * as the speed of the wheel's rim.
 */
using System.Numerics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Physics;

public sealed class PhysicsSurfaceTests
{
    private static readonly PhysicsSurface Sand = new("Sand", 0.6f, 0.14f);
    private static readonly PhysicsSurface Ice = new("Ice", 0.05f, 0f);

    [Fact]
    public void A_slow_surface_grips_less_and_rolls_harder_yet_the_cart_drives_off_it_from_rest()
    {
        var (onTarmac, _) = Drive(PhysicsSurface.Tarmac, torque: 400f, seconds: 2f);
        var (onSand, wheels) = Drive(Sand, torque: 400f, seconds: 2f);

        Assert.All(wheels, w => Assert.Equal(Sand, w.Surface));
        // Equal torque and time on both surfaces leave the surface as the only difference; sand
        // must cost over a tenth of the speed.
        Assert.True(onSand < onTarmac * 0.9f, $"sand {onSand:F2} m/s, tarmac {onTarmac:F2} m/s");

        // Rolling resistance never holds a standing cart: a little torque still moves it.
        var (gentle, _) = Drive(Sand, torque: 60f, seconds: 2f);
        Assert.True(gentle > 0.3f, $"a light throttle left the cart at {gentle:F2} m/s");
    }

    [Fact]
    public void A_wheel_that_cannot_hold_the_motor_winds_up_no_further_than_its_limit_and_reverses_at_once()
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            Ground(s, Ice);
            PhysicsScenes.Cart(s, Vector3.Zero);
        });
        host.RunFrames(60);
        var wheels = PhysicsScenes.Wheels(scene.Find("Cart")!);
        Set_Torque(wheels, 2000f);
        host.RunFrames(300);
        // The lower bound shows the wheels really spun up to the limit, the upper one that they
        // stopped there.
        Assert.All(wheels, w => Assert.InRange(Surface_Speed(w), w.MaxSpinSpeed * 0.9f, w.MaxSpinSpeed + 0.01f));

        Set_Torque(wheels, -2000f);
        // Only 30 frames are given to pass from near the limit through zero, so slowly unwinding
        // spin fails here.
        host.RunFrames(30);
        Assert.All(wheels, w => Assert.True(Surface_Speed(w) < 0f, $"still spinning forwards at {Surface_Speed(w):F1} m/s"));
    }

    private static (float Speed, List<WheelCollider> Wheels) Drive(PhysicsSurface surface, float torque, float seconds)
    {
        using var host = new HeadlessHost();
        var scene = PhysicsScenes.Load(host, s =>
        {
            Ground(s, surface);
            PhysicsScenes.Cart(s, Vector3.Zero);
        });
        // Settling comes before the torque, so the drop onto the wheels is not part of the
        // measured run.
        host.RunFrames(60);
        var cart = scene.Find("Cart")!;
        var wheels = PhysicsScenes.Wheels(cart);
        Set_Torque(wheels, torque);
        // Seconds become frames at 60 a second, so 2 s is 120 frames.
        host.RunFrames((int)(seconds * 60f));
        return (cart.GetComponent<RigidBody>()!.Velocity.Z, wheels);
    }

    private static void Ground(Vantrel.Engine.Core.Scene scene, PhysicsSurface surface)
    {
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new MeshCollider { Mesh = new MeshBuilder().Plane(Vector3.Zero, 400f, 400f).Build(), Surface = surface });
    }

    private static void Set_Torque(List<WheelCollider> wheels, float torque)
    {
        foreach (var w in wheels)
        {
            w.MotorTorque = torque;
        }
    }

    /// <summary>
    /// Turns a minute become radians a second, then metres a second at the rim: 60 rpm on a 0.3 m
    /// radius gives about 1.88. The sign follows the direction of spin.
    /// </summary>
    private static float Surface_Speed(WheelCollider wheel) => wheel.Rpm * MathF.Tau / 60f * wheel.Radius;
}
