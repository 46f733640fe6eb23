/*
 * Drives the car with the physics running and checks the outcome against ranges rather than exact
 * values, so that small tuning changes pass and a changed character does not. Each test builds its
 * own Test_Drive, sets the input once per phase and steps frames until a time, a place or a speed
 * is reached. Measured figures also go to the test output, which helps when a range has to be
 * moved.
 */
using System.Numerics;
using Vantrel.Game.Scenes;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Vehicle;

/// <summary>The car driven on the test ground: top speeds, a wall at top speed, full lock at speed, braking.</summary>
public sealed class DrivingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 110f, 135f)]
    [InlineData(1, 130f, 152f)]
    [InlineData(2, 150f, 180f)]
    public void Top_speed_on_the_straight_by_speed_class(int speedClass, float low, float high)
    {
        using var drive = new Test_Drive(speedClass);
        float top = drive.TopSpeed();
        output.WriteLine($"class {speedClass}: top speed {top:F1} km/h after {drive.SimulatedSeconds:F1} s");
        Assert.InRange(top, low, high);
        // Driving straight means straight: no drift off the line.
        Assert.True(MathF.Abs(drive.CarObject.Transform.Position.X) < 0.5f);
    }

    [Fact]
    public void A_wall_hit_at_top_speed_stops_the_car_in_front_of_it_and_the_car_settles_on_its_wheels()
    {
        using var drive = new Test_Drive(2);
        drive.Drive(1f);
        float impactSpeed = 0f;
        float furthest = 0f;
        // Runs until 6 m before the wall, for at most 3600 frames. The nose is then 3.9 m away,
        // and at 170 km/h the car covers about 0.8 m per frame, so impactSpeed is still the speed
        // before contact.
        for (int frame = 0; frame < 60 * 60 && drive.CarObject.Transform.Position.Z < Test_Ground.Wall_Z - 6f; frame++)
        {
            drive.Frames(1);
            impactSpeed = drive.Speed;
        }

        Assert.True(impactSpeed > 155f, $"reached the wall at only {impactSpeed} km/h");
        // The furthest point over the next 2 s is kept, not the final one: a car that went into
        // the wall and was pushed back out would otherwise pass.
        for (int frame = 0; frame < 120; frame++)
        {
            drive.Frames(1);
            furthest = MathF.Max(furthest, drive.CarObject.Transform.Position.Z);
        }

        // The body box reaches 2.1 m ahead of the car's origin: it never gets past the wall's face.
        Assert.True(furthest + 2.1f < Test_Ground.Wall_Z + 0.5f, $"car reached z = {furthest}");
        // Releasing the throttle brakes the car, so four seconds are enough for it to come to
        // rest.
        drive.Drive(0f);
        drive.Seconds(4f);
        var position = drive.CarObject.Transform.Position;
        Assert.True(drive.Speed < 3f, $"still at {drive.Speed} km/h");
        Assert.InRange(position.Y, -0.2f, 0.3f);
        Assert.All(drive.Car.axleInfos, a => Assert.True(a.leftWheel.IsGrounded && a.rightWheel.IsGrounded));
        output.WriteLine($"hit the wall at {impactSpeed:F1} km/h, stopped at z = {position.Z:F2}");
    }

    [Fact]
    public void Full_lock_at_top_speed_turns_the_car_without_spinning_it()
    {
        using var drive = new Test_Drive(2);
        drive.TopSpeed();
        float startYaw = drive.CarObject.Transform.EulerAngles.Y;
        float worstSlip = 0f;
        drive.Drive(1f, 1f);
        for (int i = 0; i < 180; i++)
        {
            drive.Frames(1);
            // The worst frame counts, as a short spin could be over by the end of the turn.
            worstSlip = MathF.Max(worstSlip, SideSlip(drive));
        }

        float turned = drive.CarObject.Transform.EulerAngles.Y - startYaw;
        output.WriteLine($"full lock from top speed: turned {turned:F0} degrees in 3 s, worst side slip {worstSlip:F1} degrees, now {drive.Speed:F0} km/h");
        Assert.True(worstSlip < 20f);
        Assert.InRange(turned, 45f, 200f);

        // And back the other way at once.
        drive.Drive(1f, -1f);
        drive.Seconds(2f);
        Assert.True(SideSlip(drive) < 20f);
    }

    [Fact]
    public void Reverse_drives_backwards_at_half_torque()
    {
        using var drive = new Test_Drive(2);
        drive.Drive(-1f);
        drive.Seconds(3f);
        var velocity = drive.Body.Velocity;
        // The speed along the heading is in metres per second, so the car must be going backwards
        // at more than 18 km/h.
        Assert.True(Vector3.Dot(velocity, drive.Heading) < -5f, $"velocity {velocity}");
        Assert.True(drive.CarObject.Transform.Position.Z < -5f);
    }

    [Fact]
    public void Acceleration_and_braking_figures()
    {
        using var drive = new Test_Drive(2);
        drive.Drive(1f);
        float start = drive.SimulatedSeconds;
        // The result of the wait is asserted, so a car that is too slow fails here and does not
        // yield a false time.
        Assert.True(drive.Until(() => drive.Speed >= 100f, 20f));
        float zeroToHundred = drive.SimulatedSeconds - start;

        var from = drive.CarObject.Transform.Position;
        drive.Drive(0f, 0f, brake: true);
        Assert.True(drive.Until(() => drive.Speed < 0.5f, 20f));
        float brakingDistance = Vector3.Distance(from, drive.CarObject.Transform.Position);
        output.WriteLine($"0-100 km/h: {zeroToHundred:F2} s; 100-0 km/h: {brakingDistance:F1} m");
        Assert.InRange(zeroToHundred, 3f, 8f);
        // From 100 km/h (27.8 m/s) these distances mean an average deceleration between about 15.4
        // and 7.7 m/s².
        Assert.InRange(brakingDistance, 25f, 50f);
        Assert.True(MathF.Abs(drive.CarObject.Transform.Position.X) < 0.5f);
    }

    /// <summary>
    /// Gives the angle in degrees between travel and heading, both flattened so that bumps do not
    /// count. With a velocity of (1, 0, 10) and a heading along Z it is about 5.7 degrees. The
    /// result has no sign, so it does not tell left from right.
    /// </summary>
    private static float SideSlip(Test_Drive drive)
    {
        var v = drive.Body.Velocity with { Y = 0f };
        // Below 3 m/s the direction of travel means little, and a zero vector would normalize to
        // NaN.
        if (v.Length() < 3f)
        {
            return 0f;
        }

        var f = drive.Heading with { Y = 0f };
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f)), -1f, 1f)) * 180f / MathF.PI;
    }
}
