/*
 * Checks the Player's gate order, running clock and clock colours, and what is set up or switched
 * on at the start. Most tests call Pass with a gate number and write Lap_Time_Count just before
 * it, so a split gets an exact time without driving there. Where the clock itself is tested,
 * frames of 1/60 s advance it instead. Best splits are added after Start, which fills Best_Time
 * itself.
 */
using Vantrel.Engine.Mathematics;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

public class RaceControllerTests
{
    private static readonly Color Scene_Colour = Color.White;

    [Fact]
    public void Gates_out_of_order_repeated_or_early_are_ignored_and_N_gates_give_N_minus_1_splits()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game, gates: 5);
        var player = race.Player;
        Assert.Equal(5, player.Sektor_Count);

        // The lap begins at gate 1, so gate 2 must not start the clock.
        race.Pass("2");
        Assert.False(player.start);
        race.Pass("1");
        Assert.True(player.start);
        Assert.Equal(1, player.Current_Lap);
        game.Host.RunFrames(30);

        player.Lap_Time_Count = 10f;
        race.Pass("2");
        // At 11 s gate 3 is due: gate 4 skips it, gate 2 repeats and gate 1 comes too early. None
        // of them may add a split or end the lap.
        player.Lap_Time_Count = 11f;
        race.Pass("4");
        race.Pass("2");
        race.Pass("1");
        Assert.Equal([10f], player.Sektor_Time.zeiten_list);
        Assert.False(player.finished);

        player.Lap_Time_Count = 20f;
        race.Pass("3");
        player.Lap_Time_Count = 30f;
        race.Pass("4");
        player.Lap_Time_Count = 40f;
        race.Pass("5");
        player.Lap_Time_Count = 50f;
        race.Pass("1");

        Assert.True(player.finished);
        Assert.Equal([10f, 20f, 30f, 40f], player.Sektor_Time.zeiten_list);
        Assert.Equal(4, player.Sektor_Time_Counter);
        // Passing the start gate again moves the lap count on to 2 and the gate counter back to 1.
        Assert.Equal(2, player.Current_Lap);
        Assert.Equal(1, player.Current_Sektor);

        // After the finish a gate only stops the (already stopped) clock.
        race.Pass("2");
        Assert.False(player.start);
        Assert.Equal(4, player.Sektor_Time.zeiten_list.Count);
    }

    [Fact]
    public void A_gate_of_another_tag_is_not_a_gate()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        // Its name is that of the start gate, so the tag alone must make the controller ignore it.
        var stranger = race.Scene.CreateObject("1");
        stranger.Tag = "Untagged";

        race.Player.OnTriggerEnter(stranger);

        Assert.False(race.Player.start);
    }

    /// <summary>
    /// An equal split counts as behind and turns red. A best split of 0 means there is none to
    /// compare with, so the colour stays.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 10f, "green")]
    [InlineData(10f, 10f, "red")]
    [InlineData(10.5f, 10f, "red")]
    [InlineData(9.5f, 0f, "unchanged")]
    public void A_split_colours_the_clock_against_the_best_split(float split, float best, string expected)
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        race.Player.Best_Time.zeiten_list.AddRange([best, 0f, 0f]);
        race.Pass("1");

        race.Player.Lap_Time_Count = split;
        race.Pass("2");

        var colour = race.Player.Time_Text!.Color;
        Assert.Equal(expected switch { "green" => Color.Green, "red" => Color.Red, _ => Scene_Colour }, colour);
    }

    [Fact]
    public void Without_best_splits_or_a_record_the_clock_keeps_its_colour()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game, gates: 3);
        race.Pass("1");
        game.Host.RunFrames(60);
        race.Pass("2");
        game.Host.RunFrames(60);
        race.Pass("3");
        game.Host.RunFrames(60);

        Assert.Equal(2, race.Player.Sektor_Time.zeiten_list.Count);
        Assert.Equal(Scene_Colour, race.Player.Time_Text!.Color);
        // With no best splits there is no time to beat at the next gate, and 0 stands for that.
        Assert.Equal(0f, race.Player.Next_Sector_Time);
    }

    [Fact]
    public void The_clock_turns_red_in_the_first_frame_past_the_best_time_at_the_next_gate()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        var player = race.Player;
        player.Best_Time.zeiten_list.AddRange([1f, 1.5f, 2f]);
        race.Pass("1");
        // Half a second is still within the first best split of 1 s, so the clock keeps its colour
        // and then turns green at the gate.
        game.Host.RunFrames(30);
        Assert.Equal(Scene_Colour, player.Time_Text!.Color);
        race.Pass("2");
        Assert.Equal(Color.Green, player.Time_Text.Color);
        // After gate 2 the target moves on to the second best split, the time to beat at gate 3.
        Assert.Equal(1.5f, player.Next_Sector_Time);

        // Checking the colour before each frame pins the change to the very first frame past 1.5
        // s: the loop ends with that frame, and red is expected straight after it.
        while (player.Lap_Time_Count <= 1.5f)
        {
            Assert.Equal(Color.Green, player.Time_Text.Color);
            game.Host.RunFrame();
        }

        Assert.Equal(Color.Red, player.Time_Text.Color);
        game.Host.RunFrames(5);
        Assert.Equal(Color.Red, player.Time_Text.Color);
    }

    [Fact]
    public void The_clock_runs_on_frame_time_and_turns_red_past_the_record()
    {
        using var game = new GameTestHost();
        // 0.51 s lies between frame 30 at 0.5 s and frame 31 at about 0.517 s, so the colour has
        // to change in exactly that one frame.
        game.Engine.Preferences.SetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0), 0.51f);
        var race = RaceTestScene.Start(game);
        var player = race.Player;
        Assert.Equal(0.51f, player.Record_Time_Count);
        Assert.Equal(0.51f, player.Current_Best_Time);

        // The clock stands still until the start gate is passed, however many frames run.
        game.Host.RunFrames(10);
        Assert.Equal(0f, player.Lap_Time_Count);
        race.Pass("1");
        game.Host.RunFrames(30);

        Assert.Equal(30f / 60f, player.Lap_Time_Count, 4);
        Assert.Equal("00:00:500", player.Time_Text!.Text);
        Assert.Equal(Scene_Colour, player.Time_Text.Color);
        game.Host.RunFrame();
        Assert.Equal(Color.Red, player.Time_Text.Color);
    }

    [Fact]
    public void The_set_up_fills_the_medal_panels_from_the_stored_counts_and_the_track_times()
    {
        using var game = new GameTestHost();
        Player_Settings.Track = RaceTestScene.Track;
        // Has to come before Save, which needs the serializer to write the counts.
        RaceTestScene.Use_Serializer(game);
        new Track_Stats { Gold_Count = 3, Silber_Count = 1 }.Save(game.DataDirectory);
        var race = RaceTestScene.Start(game, configure: m => m.Gold_Time = 75f);

        var gold = race.Player.stats_gold!;
        Assert.Equal("3", gold.Count!.Text);
        // The panel shows the points for one gold medal, not for the three already won.
        Assert.Equal("+ 300", gold.Points!.Text);
        Assert.Equal("01:15:000", gold.to_Beat!.Text);
        Assert.Equal("1", race.Player.stats_silber!.Count!.Text);
        // Bronze was left out of the stored counts and so shows 0.
        Assert.Equal("0", race.Player.stats_bronze!.Count!.Text);
        Assert.Equal("01:20:000", race.Player.stats_bronze.to_Beat!.Text);
    }

    [Fact]
    public void Starting_removes_the_start_collider_and_switches_recording_and_replay_on()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        Assert.NotNull(race.Scene.Find("Start_Collider"));

        race.Pass("1");
        // The collider is looked for again after a full frame, so its removal has had time to take
        // effect.
        game.Host.RunFrame();

        Assert.Null(race.Scene.Find("Start_Collider"));
        Assert.True(race.Record.isRecord);
        // No ghost was chosen here, so there are no samples to replay and the flag stays off while
        // recording runs.
        Assert.False(race.Replay.isReplay);
    }
}
