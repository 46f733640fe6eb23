using Vantrel.Engine.Physics;
using Vantrel.Game.Content;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// The physics puts a track's static shapes into its broad phase only where the car or a ray can reach them. These
/// drives run twice on the real track, once streamed and once with every shape in for good, and must agree to the
/// bit at every frame: the car's pose, its speed and what each wheel stands on. A cell missing where the car or a
/// wheel reached would show as a different contact, and from there a different drive.
/// </summary>
public sealed class StreamedStaticShapesTests
{
    public static TheoryData<string, string> Drives()
    {
        var data = new TheoryData<string, string>();
        foreach (var track in Track_Library.Track_Names)
        {
            data.Add(track, "demo driver");
        }

        // A person's drives, each on two tracks of different shape.
        foreach (var track in new[] { "Austria_GP", "Egypt_GP" })
        {
            data.Add(track, "off road at speed");
            data.Add(track, "barrier at top speed");
            data.Add(track, "reversing");
            data.Add(track, "full lock");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_drive_is_the_same_with_every_static_shape_in_the_broad_phase(string track, string drive)
    {
        var reference = Trace(track, drive, streamed: false);
        var streamed = Trace(track, drive, streamed: true);
        Assert.True(reference.Count > 300, $"the drive was only {reference.Count} frames long");
        for (int i = 0; i < reference.Count; i++)
        {
            Assert.True(reference[i] == streamed[i], $"frame {i}: {streamed[i]} against {reference[i]} with every shape in");
        }
    }

    private static List<string> Trace(string track, string kind, bool streamed)
    {
        using var drive = new Track_Drive(track);
        drive.Physics.StreamStaticShapes = streamed;
        var wheels = new List<WheelCollider>();
        drive.CarObject.GetComponentsInChildren(wheels);
        var trace = new List<string>();

        void Frame_And_Record(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                drive.Seconds(1f / 60f);
                var line = $"{drive.Body.Position} {drive.Body.Rotation} {drive.Body.Velocity}";
                foreach (var wheel in wheels)
                {
                    line += $" {wheel.IsGrounded}:{wheel.Surface.Name}:{wheel.ContactPoint}";
                }

                trace.Add(line);
            }
        }

        switch (kind)
        {
            case "demo driver":
                drive.Autopilot.Enabled = true;
                Frame_And_Record(60 * 30);
                break;
            case "off road at speed":
                drive.Autopilot.Enabled = true;
                Frame_And_Record(60 * 12);
                drive.Autopilot.Enabled = false;
                drive.Controls(1f, 0.8f);
                Frame_And_Record(60);
                drive.Controls(1f);
                Frame_And_Record(60 * 5);
                break;
            case "barrier at top speed":
                drive.Controls(1f);
                Frame_And_Record(60 * 3);
                drive.Set_Down(drive.Straightest_Sample_Before_Gate_2(), 0f, 60f, 170f);
                Frame_And_Record(60 * 5);
                break;
            case "reversing":
                drive.Controls(-1f, 0.25f);
                Frame_And_Record(60 * 10);
                break;
            case "full lock":
                drive.Controls(1f, -1f);
                Frame_And_Record(60 * 20);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        return trace;
    }
}
