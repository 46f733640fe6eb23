using System.Numerics;
using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// A car lost to the race (under the world, out of it, or on its roof) is put back at the last gate by the same
/// put-back as the player's key, counted and logged with the reason, and the demo driver drives on from there.
/// </summary>
public sealed class CarSafetyNetTests
{
    public static TheoryData<string, string, float> Losses() => new()
    {
        { "Netherlands_GP", "below the world", 0.1f },
        { "Egypt_GP", "outside the world", 0.1f },
        { "Finnland_GP", "on its roof", 3.5f },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_car_is_put_back_at_the_last_gate_and_the_reason_is_logged(string track, string reason, float seconds)
    {
        using var drive = new Track_Drive(track);
        drive.Autopilot.Enabled = true;
        Assert.True(drive.Until(() => drive.Race.Current_Sektor == 2, 60f), "the demo driver never reached gate 2");
        drive.Autopilot.Enabled = false;
        drive.Controls(0f);
        drive.Seconds(1f);
        Assert.Equal(0, drive.Put_Back.Resets);

        Lose(drive, reason);
        drive.Seconds(seconds);
        drive.Car.Enabled = true;

        Assert.Equal(1, drive.Put_Back.Resets);
        Assert.True(drive.Game.Host.MemoryLog!.Contains("car put back at gate 2: " + reason), "no log line says why");
        var gate = drive.Geometry.PointAt(Track_Library.Load(track).Gates[1] * drive.Geometry.Length);
        Assert.True(Vector3.Distance(drive.Body.Position, gate) < 5f, $"put back at {drive.Body.Position}, gate 2 is at {gate}");
        Assert.InRange(drive.Height_Above_Ground()!.Value, -0.5f, 3f);

        drive.Autopilot.Enabled = true;
        Assert.True(drive.Until(() => drive.Race.Current_Sektor == 3, 40f), "the demo driver did not drive on to gate 3");
        Assert.Equal(1, drive.Put_Back.Resets);
    }

    [Fact]
    public void A_car_that_lies_on_its_roof_for_less_than_three_seconds_is_left_alone()
    {
        using var drive = new Track_Drive("Austria_GP");
        drive.Seconds(1f);
        Lose(drive, "on its roof");
        drive.Seconds(2.5f);
        Assert.Equal(0, drive.Put_Back.Resets);

        // Righted (as a second roll would) before the three seconds are up: the count starts again.
        drive.Car.Enabled = true;
        drive.Seconds(0.1f);
        drive.Seconds(1f);
        Lose(drive, "on its roof");
        drive.Seconds(2.5f);
        Assert.Equal(0, drive.Put_Back.Resets);
    }

    private static void Lose(Track_Drive drive, string how)
    {
        var position = drive.Body.Position;
        switch (how)
        {
            case "below the world":
                drive.Body.Position = position with { Y = drive.Bounds.Min.Y - 5f };
                break;
            case "outside the world":
                drive.Body.Position = position with { X = drive.Bounds.Max.X + 20f };
                break;
            default:
                // The car holds itself upright while it is driven; with that hold off it stays where it lands.
                drive.Car.Enabled = false;
                var (sample, _) = drive.Place(position);
                drive.Set_Down(sample, 0f, 0f, 0f);
                drive.Body.Rotation = Quaternion.CreateFromAxisAngle(drive.Geometry.Forward[sample], MathF.PI) * drive.Body.Rotation;
                drive.Body.Position += Vector3.UnitY * 1.5f;
                break;
        }
    }
}
