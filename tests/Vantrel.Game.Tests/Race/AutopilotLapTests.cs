/*
 * Runs whole laps through the real game loop and checks what a finish leaves behind. Run_Lap
 * prepares the preferences, loads the track scene and steps frames until the Player reports the
 * finish. The tests then compare that Player with the preferences, the files in the data
 * directory, the leaderboard and the FTP server's folder. Services and track scenes are registered
 * on the host before the first lap, and one host serves a whole test, so records and ghosts carry
 * over from lap to lap.
 */
using Vantrel.Engine.Platform;
using Vantrel.Game.Content;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Race;
using Vantrel.Game.Records;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Serialization;
using Vantrel.Services.Social;
using Vantrel.TestSupport.Ftp;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Race;

/// <summary>The demo driver races every track in every class headless, on the real track scenes.</summary>
public class AutopilotLapTests(ITestOutputHelper output)
{
    public static TheoryData<string> Tracks() => [.. Track_Library.Track_Names];

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_class_finishes_without_a_reset_and_stores_its_records(string track)
    {
        using var game = new GameTestHost(options: new Game_Options { Autopilot = true });
        using var social = Signed_In(game);
        using var server = new LoopbackFtpServer();
        using var ftp = Online_Services.Ftp(game, server);
        Track_Scene_Builder.Register_All(game.Engine);
        var data = Track_Library.Load(track);
        // All three classes share one host and data directory. New_Record still holds in each pass
        // because the round record's key includes the class.
        for (int speed_class = 0; speed_class < 3; speed_class++)
        {
            var race = Run_Lap(game, track, speed_class);
            output.WriteLine($"{track} {speed_class}: {race.Lap_Time_Count:F3} s, {race.Medal}");

            Assert.True(race.New_Record);
            // One split fewer than gates: the first gate opens and closes the lap, and its closing
            // time is the lap time, not a split.
            Assert.Equal(data.Gates.Length - 1, race.Sektor_Time.zeiten_list.Count);
            Assert.Equal(race.Lap_Time_Count, game.Engine.Preferences.GetFloat(Pref_Keys.Round_Record(track, speed_class)));
            Assert.Equal(data.Gates.Length - 1, Zwischenzeiten.Load(game.DataDirectory).zeiten_list.Count);
            Assert.True(File.Exists(race.Personal_Best_File), "the personal-best ghost was written");
            Assert.NotEqual("Gold", race.Medal); // the demo driver never earns gold
            if (speed_class == 2)
            {
                Assert.Contains(race.Medal, new[] { "Silber", "Bronze" });
            }

            // The scores arrive through a callback, so the frame below has to run before the list
            // is read.
            IReadOnlyList<ScoreEntry>? scores = null;
            social.LoadScores(Leaderboard_Ids.Of(track, speed_class), s => scores = s);
            game.Host.RunFrame();
            Assert.Equal(Finish_Rules.Leaderboard_Milliseconds(race.Lap_Time_Count), Assert.Single(scores!).Value);
        }

        // The 150cc run is fast enough to share: it went up under the player's name.
        Assert.True(ftp.WaitForTransfers(TimeSpan.FromSeconds(20)));
        // The folder is track, then class, so "2" looks at the uploads of the last pass only.
        var uploaded = Directory.GetFiles(Path.Combine(server.Root, track, "2"));
        Assert.Contains(uploaded, f => Path.GetFileName(f).StartsWith(track + "_Kim_", StringComparison.Ordinal));

        var medals = Track_Stats.Load(game.DataDirectory)!;
        // One finish per class adds up to three, whichever medals they earned.
        Assert.Equal(3, medals.Gold_Count + medals.Silber_Count + medals.Bronze_Count + medals.Normal_Count);
        Assert.Empty(game.Host.MemoryLog!.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Registers the serializer itself because it does not go through Signed_In. The second lap has
    /// to run on the same host, or there would be no stored best to race.
    /// </summary>
    [Fact]
    public void A_second_run_races_the_personal_best_and_the_ghost_car_moves()
    {
        using var game = new GameTestHost(options: new Game_Options { Autopilot = true });
        game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Track_Scene_Builder.Register_All(game.Engine);
        var first = Run_Lap(game, "Finnland_GP", 2);
        Assert.True(first.New_Record);

        var second = Run_Lap(game, "Finnland_GP", 2);
        // Fetched after the second lap, because loading the track again makes a new scene with its
        // own watch.
        var watch = game.Engine.ActiveScene.FindComponent<Race_Watch>()!;
        Assert.Equal("Personal Best", watch.Ghost_Name);
        Assert.True(watch.Ghost_Samples > 1000);
        Assert.True(watch.Ghost_Travelled > 1000f, $"the ghost car travelled {watch.Ghost_Travelled} m");
        // The ghost's time is the one to beat, and the same driver on the same line lands within a blink of it.
        Assert.Equal(first.Lap_Time_Count, second.Current_Best_Time);
        // The window reaches to both sides, so the second lap may miss the record; that is why
        // New_Record is not asserted for it.
        Assert.InRange(second.Lap_Time_Count, first.Lap_Time_Count - 0.2f, first.Lap_Time_Count + 0.2f);
    }

    /// <summary>Starts the track as the command line does and runs until the finish (at most six simulated minutes).</summary>
    private static Player Run_Lap(GameTestHost game, string track, int speed_class)
    {
        Direct_Start.Prepare(game.Engine.Preferences, track, speed_class, car: 4);
        game.Engine.Scenes.LoadImmediately(track);
        var car = game.Engine.ActiveScene.Find("Car_1")!;
        var race = car.GetComponent<Player>()!;
        // 21600 frames, which is six minutes at 60 frames a second. The limit turns a stuck car
        // into a failure that names its gate instead of an endless run.
        bool finished = game.Host.RunUntil(() => race.finished, maxFrames: 60 * 60 * 6);
        Assert.True(finished, $"{track} {speed_class}: stuck at gate {race.Current_Sektor} of {race.Sektor_Count}, car at {car.Transform.Position}");
        // A car that was put back could still finish, so the finish alone would not show it.
        Assert.Equal(0, car.GetComponent<Car_Put_Back>()!.Resets);
        game.Host.RunFrames(3); // the score's completion
        return race;
    }

    private static LocalSocialService Signed_In(GameTestHost game)
    {
        game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        var social = Online_Services.Social(game);
        return social;
    }
}
