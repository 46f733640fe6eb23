using Vantrel.Engine.Platform;
using Vantrel.Game.Race;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Serialization;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// A machine too slow for the frame rate: the demo driver's lap timed with frames of 1/60 s, 0.1 s and 0.5 s. The
/// clock shows the time the car drove, not the time the machine took.
/// </summary>
public class SlowFrameLapTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(10)]
    [InlineData(2)]
    public void The_same_lap_on_long_frames_takes_the_same_lap_time(int framesPerSecond)
    {
        var smooth = Lap("Netherlands_GP", 1f / 60f);
        var slow = Lap("Netherlands_GP", 1f / framesPerSecond);
        output.WriteLine($"1/60 s frames: {smooth.Lap:F3} s ({smooth.Driven:F3} s driven); 1/{framesPerSecond} s frames: {slow.Lap:F3} s ({slow.Driven:F3} s driven)");

        // The clock counts whole frames from the one in which the car crossed the line; physics drove the same
        // time, give or take the step still in the accumulator.
        Assert.InRange(slow.Lap - slow.Driven, -0.021f, 0.021f);
        Assert.InRange(smooth.Lap - smooth.Driven, -0.021f, 0.021f);

        // The driver steers once a frame, so longer frames drive a slightly different line, never a longer clock.
        Assert.InRange(slow.Lap, smooth.Lap * 0.985f, smooth.Lap * 1.015f);
    }

    /// <summary>The lap time and the physics time between the frame of the start and the frame of the finish.</summary>
    private static (float Lap, float Driven) Lap(string track, float frameTime)
    {
        using var game = new GameTestHost(options: new Game_Options { Autopilot = true });
        game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Track_Scene_Builder.Register_All(game.Engine);
        game.Host.FrameTime = frameTime;
        Direct_Start.Prepare(game.Engine.Preferences, track, 2, car: 4);
        game.Engine.Scenes.LoadImmediately(track);
        var car = game.Engine.ActiveScene.Find("Car_1")!;
        var race = car.GetComponent<Player>()!;
        var clock = game.Engine.Clock;

        int limit = (int)(6 * 60 / frameTime);
        Assert.True(game.Host.RunUntil(() => race.start, limit), "the race never started");
        long started = clock.PhysicsStepCount;
        Assert.True(game.Host.RunUntil(() => race.finished, limit), $"stuck at gate {race.Current_Sektor} of {race.Sektor_Count}");
        Assert.Equal(0, car.GetComponent<Car_Put_Back>()!.Resets);
        return (race.Lap_Time_Count, (clock.PhysicsStepCount - started) * clock.FixedDeltaTime);
    }
}
