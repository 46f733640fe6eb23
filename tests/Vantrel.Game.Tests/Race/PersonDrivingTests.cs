using System.Numerics;
using Vantrel.Game.Content;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// The real car on every real track, driven the way people drive when they are new to it or in a hurry: off the
/// road, into the barriers, backwards, the wrong way round, on full lock. However a drive goes, the car ends on the
/// ground inside the world, and the demo driver takes it on from there to the next gate without a put-back.
/// </summary>
public sealed class PersonDrivingTests(ITestOutputHelper output)
{
    /// <summary>A person's way to drive off the road: speed to reach, then a steer held for a while.</summary>
    public static TheoryData<string, float, float, float> Off_Road_Drives()
    {
        var data = new TheoryData<string, float, float, float>();
        foreach (var track in Track_Library.Track_Names)
        {
            data.Add(track, 50f, 0.3f, 4f);    // drifting wide at town speed
            data.Add(track, 100f, -0.6f, 1.5f); // a sharp twitch left
            data.Add(track, 120f, 1f, 0.8f);    // full lock at speed
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Off_Road_Drives))]
    public void Off_the_road_at_an_angle_and_a_speed(string track, float kmh, float steer, float steerSeconds)
    {
        using var drive = new Track_Drive(track);
        // The demo driver brings the car up to speed along the road; the person takes over from there.
        drive.Autopilot.Enabled = true;
        Assert.True(drive.Until(() => drive.Kmh >= kmh, 60f), $"never reached {kmh} km/h");
        drive.Autopilot.Enabled = false;
        drive.Controls(1f, steer);
        drive.Seconds(steerSeconds);
        drive.Controls(1f);
        drive.Seconds(4f);

        Assert.True(drive.Went_Off_Road, "the drive never left the tarmac");
        Ends_On_The_Ground_And_Drives_On(drive);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Along_the_verge_the_car_is_slower_than_on_the_road_and_drives_back_on(string track)
    {
        using var drive = new Track_Drive(track);
        drive.Controls(1f);
        Assert.True(drive.Until(() => drive.Race.start, 10f), "never crossed the start line");
        int sample = drive.Straightest_Sample_Before_Gate_2();
        float road = Speed_After_Four_Seconds(drive, sample, across: 0f);
        Assert.False(drive.Went_Off_Road);
        float verge = Speed_After_Four_Seconds(drive, sample, across: drive.Geometry.HalfWidth + 1.5f);
        output.WriteLine($"{track}: {road:F0} km/h on the road, {verge:F0} km/h on the verge after 4 s");
        Assert.True(drive.Went_Off_Road, "the verge drove like tarmac");
        Assert.True(verge < road * 0.95f, $"the verge cost no speed: {verge:F0} against {road:F0} km/h");
        Assert.True(verge > 30f, $"the verge held the car at {verge:F0} km/h");

        // Back onto the road with a touch of steer, as a person would.
        drive.Controls(1f, -0.3f);
        drive.Seconds(1f);
        drive.Controls(0f);
        drive.Seconds(1f);
        Ends_On_The_Ground_And_Drives_On(drive);
    }

    public static TheoryData<string, float> Barrier_Hits()
    {
        var data = new TheoryData<string, float>();
        foreach (var track in Track_Library.Track_Names)
        {
            foreach (float angle in new[] { 30f, -60f, 90f })
            {
                data.Add(track, angle);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Barrier_Hits))]
    public void Into_a_barrier_at_top_speed(string track, float angle)
    {
        const float top_kmh = 170f;
        using var drive = new Track_Drive(track);
        drive.Controls(1f);
        Assert.True(drive.Until(() => drive.Race.start, 10f), "never crossed the start line");
        int sample = drive.Straightest_Sample_Before_Gate_2();
        drive.Set_Down(sample, 0f, angle, top_kmh);
        var wall_along = drive.Geometry.Forward[sample];
        drive.Until(() => drive.Deepest_Into_Barrier > -0.3f, 3f);
        drive.Seconds(1f);

        float along = MathF.Abs(Vector3.Dot(drive.Body.Velocity, wall_along)) * 3.6f;
        output.WriteLine($"{track} {angle} degrees: {drive.Kmh:F0} km/h a second after the hit ({along:F0} along the wall), deepest {drive.Deepest_Into_Barrier:F2} m past the face");
        Assert.True(drive.Deepest_Into_Barrier < 0.2f, $"the body reached {drive.Deepest_Into_Barrier:F2} m into the wall");
        Assert.True(drive.Kmh < top_kmh * 0.8f, $"the hit cost no speed: {drive.Kmh:F0} km/h");
        if (MathF.Abs(angle) <= 30f)
        {
            Assert.True(along > 40f, $"the car stuck to the wall instead of sliding along it: {along:F0} km/h");
        }
        else if (MathF.Abs(angle) >= 90f)
        {
            Assert.True(drive.Kmh < 40f, $"head-on, the car went on at {drive.Kmh:F0} km/h");
        }

        drive.Controls(0f);
        drive.Seconds(2f);
        Ends_On_The_Ground_And_Drives_On(drive);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Reversing_from_the_grid_with_a_little_steer(string track)
    {
        using var drive = new Track_Drive(track);
        drive.Controls(-1f, 0.25f);
        drive.Seconds(10f);
        drive.Controls(0f);
        drive.Seconds(1f);
        Ends_On_The_Ground_And_Drives_On(drive);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Turning_round_after_gate_2_and_driving_back_through_it(string track)
    {
        using var drive = new Track_Drive(track);
        drive.Autopilot.Enabled = true;
        Assert.True(drive.Until(() => drive.Race.Current_Sektor == 2, 60f), "the demo driver never reached gate 2");
        drive.Autopilot.Enabled = false;
        drive.Seconds(0.5f);
        drive.Controls(0f, 0f, brake: true);
        drive.Until(() => drive.Kmh < 30f, 10f);
        Assert.True(Turn_Round(drive), "never turned round");
        int gate_2 = drive.Geometry.IndexAt(Track_Library.Load(track).Gates[1]);
        drive.Controls(1f);
        Assert.True(drive.Until(() => Samples_Past(drive, gate_2) < -15, 20f), "never drove back through gate 2");
        drive.Controls(0f);
        drive.Seconds(1f);
        Assert.Equal(2, drive.Race.Current_Sektor);
        Ends_On_The_Ground_And_Drives_On(drive);
    }

    public static TheoryData<string, float> Full_Lock_Drives()
    {
        var data = new TheoryData<string, float>();
        foreach (var track in Track_Library.Track_Names)
        {
            data.Add(track, track.Length % 2 == 0 ? 1f : -1f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Full_Lock_Drives))]
    public void Full_lock_and_full_throttle_for_half_a_minute(string track, float steer)
    {
        using var drive = new Track_Drive(track);
        drive.Controls(1f, steer);
        drive.Seconds(30f);
        drive.Controls(0f);
        drive.Seconds(1f);
        Ends_On_The_Ground_And_Drives_On(drive);
    }

    public static TheoryData<string> Tracks() => [.. Track_Library.Track_Names];

    /// <summary>Sets the car down standing <paramref name="across"/> metres right of the centre line and holds full throttle for 4 s.</summary>
    private static float Speed_After_Four_Seconds(Track_Drive drive, int sample, float across)
    {
        drive.Set_Down(sample, across, 0f, 0f);
        drive.Controls(1f);
        drive.Seconds(4f);
        return drive.Kmh;
    }

    /// <summary>
    /// Turns the car to face back down the road as a person does on a road narrower than the car's circle: full lock
    /// forward until the wall stops it, then back with the other lock, until it faces the other way.
    /// </summary>
    private static bool Turn_Round(Track_Drive drive)
    {
        bool Facing_Back() => Vector3.Dot(drive.CarObject.Transform.Forward, drive.Road_Forward) < -0.8f;
        for (int shunt = 0; shunt < 6; shunt++)
        {
            drive.Controls(0.5f, 1f);
            if (drive.Until(Facing_Back, 4f))
            {
                return true;
            }

            drive.Controls(-0.8f, -1f);
            if (drive.Until(Facing_Back, 2.5f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Signed number of samples the car is past <paramref name="sample"/> in the lap's direction.</summary>
    private static int Samples_Past(Track_Drive drive, int sample)
    {
        int n = drive.Geometry.Count;
        int d = drive.Place(drive.Body.Position).Sample - sample;
        return ((d % n) + n + (n / 2)) % n - (n / 2);
    }

    private void Ends_On_The_Ground_And_Drives_On(Track_Drive drive)
    {
        var position = drive.Body.Position;
        float? height = drive.Height_Above_Ground();
        output.WriteLine($"ended at {position} ({drive.Place(position).Across:F1} m across), {height:F2} m above the ground, gate {drive.Race.Current_Sektor}");
        Assert.NotNull(height);
        Assert.InRange(height!.Value, -0.5f, 3f);
        Assert.False(drive.Bounds.Below(position) || drive.Bounds.Outside(position), $"left the world at {position}");
        Assert.Equal(0, drive.Put_Back.Resets);

        int gate = drive.Race.Current_Sektor;
        int lap = drive.Race.Current_Lap;
        drive.Autopilot.Enabled = true;
        bool onwards = drive.Until(() => drive.Race.Current_Sektor != gate || drive.Race.Current_Lap != lap || drive.Race.finished, 30f);
        Assert.True(onwards, $"the demo driver did not reach the gate after {gate} in 30 s; the car is at {drive.Body.Position}, {drive.Kmh:F0} km/h");
        Assert.Equal(0, drive.Put_Back.Resets);
    }
}
