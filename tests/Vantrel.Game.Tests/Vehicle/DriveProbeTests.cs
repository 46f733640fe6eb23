/*
 * Measures the car and writes the figures to the test output, as a help when tuning it. Nothing is
 * asserted, so these tests fail only on an exception; the limits are checked in DrivingTests.
 * Probe goes through the speed classes on the straight, and ProbeBrakeAndTurn brakes from 100 km/h
 * and then logs a turn at full lock.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Vehicle;

public sealed class DriveProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Probe(int cls)
    {
        using var drive = new Test_Drive(cls);
        drive.Drive(0f);
        drive.Seconds(1f);
        output.WriteLine($"rest y {drive.CarObject.Transform.Position.Y} speed {drive.Speed}");
        drive.Drive(1f);
        float t0 = drive.SimulatedSeconds;
        // The wait ends after 30 s even if the speed was not reached, so a printed time of about
        // 30 s means the car never got to 100.
        drive.Until(() => drive.Speed >= 100f, 30f);
        output.WriteLine($"0-100 {drive.SimulatedSeconds - t0:F2}s");
        float top = drive.TopSpeed(50f);
        output.WriteLine($"top {top:F1} at z {drive.CarObject.Transform.Position.Z:F0} t {drive.SimulatedSeconds:F1}");
    }

    [Fact]
    public void ProbeBrakeAndTurn()
    {
        using var drive = new Test_Drive(2);
        drive.Drive(1f);
        drive.Until(() => drive.Speed >= 100f, 30f);
        var p0 = drive.CarObject.Transform.Position;
        drive.Drive(0f, 0f, true);
        drive.Until(() => drive.Speed < 0.5f, 20f);
        output.WriteLine($"brake from 100: {Vector3.Distance(p0, drive.CarObject.Transform.Position):F1} m");
        drive.Drive(1f);
        drive.Until(() => drive.Speed >= 120f, 30f);
        drive.Drive(1f, 1f);
        // Twelve samples, a quarter of a second apart, follow the turn for 3 s.
        for (int i = 0; i < 12; i++)
        {
            drive.Seconds(0.25f);
            var v = drive.Body.Velocity;
            var f = drive.Heading;
            // Slip is the angle between the direction of travel and the heading; rounding can push
            // the dot product past 1, where Acos returns NaN, hence the clamp.
            float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), f), -1f, 1f)) * 180f / MathF.PI;
            output.WriteLine($"t {i * 0.25f:F2} speed {drive.Speed:F1} yaw {drive.CarObject.Transform.EulerAngles.Y:F1} slip {slip:F1} yawrate {drive.Body.AngularVelocity.Y:F2}");
        }
    }
}
