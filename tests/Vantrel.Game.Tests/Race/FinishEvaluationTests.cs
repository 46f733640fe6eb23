/*
 * Checks what the end of a lap does to medals, points, records, ghost files, uploads, leaderboards
 * and the finish display. A test seeds the preferences and the static Player_Settings first,
 * because RaceTestScene.Start reads the record and the chosen ghost from them. Drive_Lap then
 * takes the car through the gates with given times, or Pass does it gate by gate. The results are
 * read from the Player, the scene's widgets, the preferences and the files under the host's data
 * directory.
 */
using Vantrel.Engine.Audio;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Race;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Social;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// Drive_Lap takes the finish time first and the three splits after it: 95, 10, 20, 30 leaves a
/// record of 95 and stored splits of 10, 20 and 30.
/// </summary>
public class FinishEvaluationTests
{
    /// <summary>
    /// Ghosts lie in a folder per track and class. A test that races another class must pass its
    /// mode, or it looks in folder 0.
    /// </summary>
    private static string Ghost_Directory(GameTestHost game, int mode = 0) => Path.Combine(game.DataDirectory, RaceTestScene.Track, mode.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Matches the player between underscores in the file name only, as in
    /// Netherlands_GP_Alex_70_0_ghost.zt, so a folder of that name does not count. A missing folder
    /// gives an empty array, which lets a test assert that nothing was saved.
    /// </summary>
    private static string[] Ghost_Files(GameTestHost game, string player, int mode = 0)
    {
        var dir = Ghost_Directory(game, mode);
        return Directory.Exists(dir) ? [.. Directory.GetFiles(dir).Where(f => Path.GetFileName(f).Contains("_" + player + "_", StringComparison.Ordinal))] : [];
    }

    /// <summary>
    /// For use after a finish. Finish_Text_Colour_Of_Template reads the time text before it.
    /// </summary>
    private static TextWidget Finish_Text(RaceTestScene race, string tag) => race.Scene.FindWithTag(tag)!.GetComponent<TextWidget>()!;

    /// <summary>
    /// Single throws unless exactly one child is active, so this also checks that the other medals
    /// are hidden.
    /// </summary>
    private static string Shown_Medal(RaceTestScene race) => race.Scene.Find("Erfolge")!.Children.Single(c => c.ActiveSelf).Name;

    /// <summary>
    /// The limits are exclusive: 59.99 is gold but 60 is already silver, 70 is bronze and 80 is
    /// normal. The pairs on either side of 60 and 70 would catch a comparison that lets the limit
    /// itself through.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "Gold", 300)]
    [InlineData(60f, "Silber", 200)]
    [InlineData(69.99f, "Silber", 200)]
    [InlineData(70f, "Bronze", 100)]
    [InlineData(80f, "Normal", 10)]
    [InlineData(95f, "Normal", 10)]
    public void The_medal_follows_the_strict_thresholds_with_its_points_count_cheer_and_confetti(float t, string medal, int points)
    {
        using var game = new GameTestHost();
        // Starts above zero to show that the points are added to the old total: gold leads to
        // 1300, not 300.
        game.Engine.Preferences.SetInt(Pref_Keys.Player_Points, 1000);
        var race = RaceTestScene.Start(game);

        race.Drive_Lap(t, 10f, 20f, 30f);

        Assert.True(race.Player.finished);
        Assert.Equal(medal, race.Player.Medal);
        Assert.Equal(medal, Shown_Medal(race));
        Assert.Equal(1000 + points, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
        Assert.Equal("+ " + points, race.Player.Player_Points_Script!.Player_New_Points_Text!.Text);
        Assert.Equal(1, race.Scene.FindWithTag("UI_Jubel")!.GetComponent<AudioSource>()!.PlayCount);
        // The cheer plays for any of these medals, the confetti not for Normal.
        Assert.Equal(medal == "Normal" ? 0 : 1, race.Scene.FindWithTag("UI_Konfetti")!.GetComponent<ParticleSystem>()!.PlayCount);

        var stored = Track_Stats.Load(game.DataDirectory)!;
        // Compares all four counters at once, so a finish that also raised a second one would
        // fail.
        Assert.Equal(
            (medal == "Gold" ? 1 : 0, medal == "Silber" ? 1 : 0, medal == "Bronze" ? 1 : 0, medal == "Normal" ? 1 : 0),
            (stored.Gold_Count, stored.Silber_Count, stored.Bronze_Count, stored.Normal_Count));
    }

    [Fact]
    public void The_finish_hides_the_race_display_shows_the_time_and_stops_the_replay()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        // Puts the replay in mid-run by hand, with two samples in each of its three lists, so that
        // there is something for the finish to stop and clear.
        race.Replay.isReplay = true;
        race.Replay.timeStamp.AddRange([0.02f, 0.04f]);
        race.Replay.position.AddRange([default, default]);
        race.Replay.rotation.AddRange([default, default]);

        race.Drive_Lap(65.046f, 10f, 20f, 30f);

        Assert.False(race.Player.Anzeige_UI!.SceneObject.ActiveSelf);
        // 65.046 s reads as 1 minute, 5 seconds and 46 milliseconds.
        Assert.Equal("01:05:046", Finish_Text(race, "UI_Time_Text_Finish").Text);
        Assert.False(race.Replay.isReplay);
        Assert.Empty(race.Replay.timeStamp);
        // A few more frames after the finish show that the lap clock has stopped.
        game.Host.RunFrames(3);
        Assert.Equal(65.046f, race.Player.Lap_Time_Count);
    }

    /// <summary>
    /// 65.046 has no exact float, and its product with 1000 lands just under 65046, so the cut
    /// gives 65045 although the finish display shows 046. The 0.0015 case gives 1.5 and then 1,
    /// which rules out rounding up.
    /// </summary>
    [Theory]
    [InlineData(65.046f, 65045L)]
    [InlineData(83.456f, 83456L)]
    [InlineData(60f, 60000L)]
    [InlineData(0.0015f, 1L)]
    public void Leaderboard_milliseconds_are_the_float_product_cut_toward_zero(float t, long expected)
    {
        Assert.Equal(expected, Finish_Rules.Leaderboard_Milliseconds(t));
    }

    [Fact]
    public void Every_finish_submits_its_milliseconds_to_the_boards_and_asks_for_rank_and_leader()
    {
        using var game = new GameTestHost();
        using var social = Online_Services.Social(game, boards: [new SocialBoard(Player_Settings.Leaderboard, "Netherlands")]);
        bool signedIn = false;
        social.Authenticate(ok => signedIn = ok);
        // The sign-in answer comes with a frame, so it is checked only after one has run.
        game.Host.RunFrame();
        Assert.True(signedIn);

        // A stored record of 60 makes the 65.046 lap a slower one, which proves that the score is
        // sent without a new record.
        game.Engine.Preferences.SetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0), 60f);
        var race = RaceTestScene.Start(game);
        race.Drive_Lap(65.046f, 10f, 20f, 30f);
        // Gives the submission and the rank and leader requests that follow it frames to complete
        // in.
        game.Host.RunFrames(3);

        IReadOnlyList<ScoreEntry>? scores = null;
        social.LoadScores(Player_Settings.Leaderboard, s => scores = s);
        game.Host.RunFrame();
        Assert.Equal(65045L, Assert.Single(scores!).Value);
        // The player's score is the only one on the board, hence rank 1.
        Assert.Equal("1", Finish_Text(race, "UI_Rank_Text").Text);
        Assert.Contains("Kim", Finish_Text(race, "World_Record_Text").Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// With no stored record any time counts as one, even 95 s, which earns only the Normal medal.
    /// In that case the new personal best also takes the place of the chosen download, in the
    /// settings and on the ghost panel.
    /// </summary>
    [Fact]
    public void The_first_finish_is_a_record_and_its_ghost_becomes_the_one_to_race_even_over_a_chosen_download()
    {
        using var game = new GameTestHost();
        Player_Settings.Track = RaceTestScene.Track;
        Select_Ghost_Manager.Set_Current_Ghost("/somewhere/Netherlands_GP_Alex_70_0_ghost.zt", "Alex", "01:10:000");
        var race = RaceTestScene.Start(game);
        game.Host.RunFrames(5);

        race.Drive_Lap(95f, 10f, 20f, 30f);

        Assert.True(race.Player.New_Record);
        Assert.Equal(95f, game.Engine.Preferences.GetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0)));
        Assert.Equal(95f, race.Player.Record_Time_Count);
        Assert.Equal(Color.Magenta, Finish_Text(race, "UI_Time_Text_Finish").Color);
        var best = Assert.Single(Ghost_Files(game, "Personal Best"));
        Assert.Equal(best, Player_Settings.Current_Ghost_Path);
        Assert.Equal("Personal Best", Player_Settings.Current_Ghost_Name);
        Assert.Equal("01:35:000", Player_Settings.Current_Ghost_Time);
        var panel = race.Scene.FindWithTag("UI_Ghost_Panel")!.GetComponent<Show_Current_Ghost>()!;
        Assert.Equal("Personal Best", panel.txt_Ghost_versus!.Text);
        Assert.Equal("01:35:000", panel.txt_Ghost_versus_time!.Text);
        // Storing the record ends the recording; after a finish that stores nothing, isRecord
        // stays true.
        Assert.False(race.Record.isRecord);
        Assert.Equal([10f, 20f, 30f], Zwischenzeiten.Load(game.DataDirectory).zeiten_list);
    }

    /// <summary>
    /// 70 equals the stored record and is no improvement, because only a lower time counts. Both
    /// times lie in the bronze range, so the points go from 5 to 105 while the record, ghost and
    /// splits stay untouched.
    /// </summary>
    [Theory]
    [InlineData(70f)]
    [InlineData(70.5f)]
    public void A_finish_not_below_the_record_stores_nothing_but_still_earns_its_medal(float t)
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0), 70f);
        game.Engine.Preferences.SetInt(Pref_Keys.Player_Points, 5);
        var race = RaceTestScene.Start(game);
        // Taken before the lap, as the colour to expect afterwards: a new record would turn the
        // text magenta.
        var sceneColour = Finish_Text_Colour_Of_Template(race);

        race.Drive_Lap(t, 10f, 20f, 30f);

        Assert.False(race.Player.New_Record);
        Assert.Equal(70f, game.Engine.Preferences.GetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0)));
        Assert.Empty(Ghost_Files(game, "Personal Best"));
        Assert.Equal(sceneColour, Finish_Text(race, "UI_Time_Text_Finish").Color);
        Assert.True(race.Record.isRecord);
        Assert.Equal("Bronze", race.Player.Medal);
        Assert.Equal(105, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
        Assert.Empty(Zwischenzeiten.Load(game.DataDirectory).zeiten_list);
    }

    /// <summary>
    /// Unlike on a first finish, a record of 100 already exists here. The lap of 95 beats it and
    /// saves a personal best, but the player's choice of ghost stays in the settings, the
    /// preferences and the panel.
    /// </summary>
    [Theory]
    [InlineData("/ghosts/Netherlands_GP_Alex_70_0_ghost.zt")]
    [InlineData("/home/kim/Personal Best/Netherlands_GP_Alex_70_0_ghost.zt")] // the words in a folder, not in the name
    public void A_new_record_while_racing_a_download_keeps_the_download_chosen(string download)
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0), 100f);
        Player_Settings.Track = RaceTestScene.Track;
        Select_Ghost_Manager.Set_Current_Ghost(download, "Alex", "01:10:000");
        var race = RaceTestScene.Start(game);

        race.Drive_Lap(95f, 10f, 20f, 30f);

        Assert.True(race.Player.New_Record);
        Assert.Single(Ghost_Files(game, "Personal Best"));
        Assert.Equal(download, Player_Settings.Current_Ghost_Path);
        Assert.Equal("Alex", Player_Settings.Current_Ghost_Name);
        Assert.Equal(download, game.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Path(RaceTestScene.Track, 0)));
        Assert.Equal("Alex", race.Scene.FindWithTag("UI_Ghost_Panel")!.GetComponent<Show_Current_Ghost>()!.txt_Ghost_versus!.Text);
    }

    [Fact]
    public void A_new_record_while_racing_the_personal_best_replaces_it_with_the_new_file()
    {
        using var game = new GameTestHost();
        var first = RaceTestScene.Start(game);
        first.Drive_Lap(95f, 10f, 20f, 30f);
        var old = Player_Settings.Current_Ghost_Path;
        Assert.Contains("Personal Best", old, StringComparison.Ordinal);

        var second = RaceTestScene.Start(game);
        Assert.Equal(95f, second.Player.Record_Time_Count);
        second.Drive_Lap(90.5f, 9f, 19f, 29f);

        // Exactly one file under a new path means that the save also removed the old personal
        // best.
        var best = Assert.Single(Ghost_Files(game, "Personal Best"));
        Assert.NotEqual(old, best);
        Assert.Equal(best, Player_Settings.Current_Ghost_Path);
        Assert.Equal("01:30:500", Player_Settings.Current_Ghost_Time);
    }

    /// <summary>
    /// The writer's first job blocks, so everything the two finishes save queues up behind it.
    /// While it blocks, the second race must get its data from what is queued; once it is released,
    /// the disk must hold the state of the second finish.
    /// </summary>
    [Fact]
    public void A_restart_and_a_second_finish_on_a_slow_disk_race_the_queued_best_and_reach_the_disk_behind_the_first()
    {
        using var game = new GameTestHost();
        game.Host.WaitsForWrites = false;
        using var disk = new ManualResetEventSlim(false);
        game.Engine.Writer.Enqueue(disk.Wait); // nothing reaches the disk until it is set
        try
        {
            Race_Twice_Before_The_Disk(game);
        }
        finally
        {
            // Set in finally because the blocked job waits without a timeout, and a failed
            // assertion would otherwise leave the writer stuck.
            disk.Set();
        }

        game.Engine.FinishWrites();
        var best = Assert.Single(Ghost_Files(game, "Personal Best"));
        Assert.Equal(best, Player_Settings.Current_Ghost_Path);
        // A fresh store reads the preferences from the files, whereas the engine's own would
        // answer from memory.
        var on_disk = new Vantrel.Engine.Preferences.PreferencesStore(game.DataDirectory, game.Host.Log);
        Assert.Equal(90.5f, on_disk.GetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0)));
        Assert.Equal(best, on_disk.GetString(Pref_Keys.Current_Ghost_Path(RaceTestScene.Track, 0)));
        // Both laps, 95 and 90.5, are Normal finishes worth 10 points each.
        Assert.Equal(2 * 10, on_disk.GetInt(Pref_Keys.Player_Points));
        Assert.Equal([9f, 19f, 29f], Zwischenzeiten.Load(game.DataDirectory).zeiten_list);
        Assert.Equal(2, Track_Stats.Load(game.DataDirectory)!.Normal_Count);
        var raced = new Vantrel.Game.Ghost.Ghost();
        Assert.True(raced.Load_Data(best));
        // Four samples identify the second race's ghost, since the first was recorded with three.
        Assert.Equal(4, raced.timeStamp.Count);
    }

    /// <summary>
    /// Runs while the writer is blocked. The empty file list after each finish proves that the
    /// block holds, so the record, splits and three ghost samples seen by the second race cannot
    /// come from ghost files on disk.
    /// </summary>
    private static void Race_Twice_Before_The_Disk(GameTestHost game)
    {
        var first = RaceTestScene.Start(game);
        Recorded(first.Record, 3);
        first.Drive_Lap(95f, 10f, 20f, 30f);

        string queued = Player_Settings.Current_Ghost_Path;
        Assert.Equal(queued, first.Player.Personal_Best_File);
        Assert.Empty(Ghost_Files(game, "Personal Best"));

        // R at once: the next race reads the record, its splits and its ghost as the finish left them.
        var second = RaceTestScene.Start(game);
        Assert.Equal(95f, second.Player.Record_Time_Count);
        Assert.Equal([10f, 20f, 30f], second.Player.Best_Time.zeiten_list);
        Assert.Equal(3, second.Replay.timeStamp.Count);
        Recorded(second.Record, 4);
        second.Drive_Lap(90.5f, 9f, 19f, 29f);
        Assert.Equal(second.Player.Personal_Best_File, Player_Settings.Current_Ghost_Path);
        Assert.Empty(Ghost_Files(game, "Personal Best"));
    }

    /// <summary>
    /// Adds the same number of entries to all three lists, 0.02 s apart from zero: three samples
    /// give 0, 0.02 and 0.04. The tests tell ghosts apart by this count.
    /// </summary>
    private static void Recorded(Vantrel.Game.Ghost.Ghost ghost, int samples)
    {
        for (int i = 0; i < samples; i++)
        {
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new System.Numerics.Vector3(i, 0f, i));
            ghost.rotation.Add(System.Numerics.Vector3.Zero);
        }
    }

    /// <summary>
    /// The limit is inclusive: class 0 uploads at 90 but not at 90.01, class 1 at 85 but not at
    /// 85.01. For class 2 the cases only place it at 75 or above and below 80.
    /// </summary>
    [Theory]
    [InlineData(1, 85f, true)]
    [InlineData(1, 85.01f, false)]
    [InlineData(0, 90f, true)]
    [InlineData(0, 90.01f, false)]
    [InlineData(2, 75f, true)]
    [InlineData(2, 80f, false)]
    public void A_new_record_is_uploaded_at_or_below_the_upload_time_of_its_own_class(int mode, float t, bool uploaded)
    {
        using var game = new GameTestHost();
        // Set before Start, and passed to Ghost_Files below so that it looks in the folder of the
        // same class.
        Player_Settings.Mode_Count = mode;
        var race = RaceTestScene.Start(game);

        race.Drive_Lap(t, 10f, 20f, 30f);

        Assert.Single(Ghost_Files(game, "Personal Best", mode));
        Assert.Equal(uploaded ? 1 : 0, Ghost_Files(game, Player_Settings.Current_Player_Name, mode).Length);
        // The upload is saved after the personal best, so the current ghost still points at the personal best.
        Assert.Contains("Personal Best", Player_Settings.Current_Ghost_Path, StringComparison.Ordinal);
    }

    /// <summary>
    /// 55 s is well inside the 90 s upload limit of this class, so only the faster stored record of
    /// 50 can hold the upload back.
    /// </summary>
    [Fact]
    public void A_finish_slower_than_the_record_is_never_uploaded()
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0), 50f);
        var race = RaceTestScene.Start(game);

        race.Drive_Lap(55f, 10f, 20f, 30f);

        Assert.Empty(Ghost_Files(game, Player_Settings.Current_Player_Name));
    }

    /// <summary>
    /// Two yardsticks apply at once: split colours and the time to beat come from the chosen ghost,
    /// while New_Record is judged against the player's own record.
    /// </summary>
    [Fact]
    public void Racing_a_ghost_compares_with_its_splits_and_time_while_the_record_test_keeps_the_stored_record()
    {
        using var game = new GameTestHost();
        Player_Settings.Track = RaceTestScene.Track;
        game.Engine.Preferences.SetFloat(Pref_Keys.Round_Record(RaceTestScene.Track, 0), 50f);
        RaceTestScene.Use_Serializer(game);
        var stored = new Zwischenzeiten();
        // Splits that must not be used: measured against 5, the first split of 15 would be red
        // instead of green.
        stored.zeiten_list.AddRange([5f, 6f, 7f]);
        stored.Save(game.DataDirectory);
        var ghostFile = Ghost_Test_Files.Write(game, "Alex", 80f, [20f, 40f, 60f]);
        Player_Settings.Current_Ghost_Path = ghostFile;

        var race = RaceTestScene.Start(game);

        Assert.Equal([20f, 40f, 60f], race.Player.Best_Time.zeiten_list);
        Assert.Equal(80f, race.Player.Current_Best_Time);
        Assert.Equal(50f, race.Player.Record_Time_Count);
        // The first pass of gate 1 starts the lap and the replay; the second, further down,
        // finishes it.
        race.Pass("1");
        Assert.True(race.Replay.isReplay);
        // 15 is ahead of the ghost's 20 and shows green; 45 is behind its 40 and shows red.
        race.Player.Lap_Time_Count = 15f;
        race.Pass("2");
        Assert.Equal(Color.Green, race.Player.Time_Text!.Color);
        race.Player.Lap_Time_Count = 45f;
        race.Pass("3");
        Assert.Equal(Color.Red, race.Player.Time_Text.Color);
        race.Player.Lap_Time_Count = 55f;
        race.Pass("4");
        // 75 beats the ghost's 80 but not the stored 50, so it is no record.
        race.Player.Lap_Time_Count = 75f;
        race.Pass("1");
        Assert.False(race.Player.New_Record);
    }

    /// <summary>
    /// A ghost with samples and splits is chosen on purpose, so the empty lists come from the
    /// option being off and not from a lack of data.
    /// </summary>
    [Fact]
    public void Without_the_ghost_option_the_replay_ghost_is_emptied_and_never_replayed()
    {
        using var game = new GameTestHost();
        Player_Settings.Show_Player_Ghost = false;
        Player_Settings.Current_Ghost_Path = Ghost_Test_Files.Write(game, "Alex", 80f, [20f, 40f, 60f]);
        var race = RaceTestScene.Start(game);

        race.Pass("1");

        Assert.Empty(race.Replay.position);
        Assert.False(race.Replay.isReplay);
        Assert.Empty(race.Player.Best_Time.zeiten_list);
    }

    /// <summary>
    /// Searches the finish display with inactive objects included, so it works before the lap ends.
    /// Single throws if the tag is missing or used twice there.
    /// </summary>
    private static Color Finish_Text_Colour_Of_Template(RaceTestScene race)
    {
        var texts = new List<TextWidget>();
        race.Ui.Finish_UI.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Single(t => t.SceneObject.Tag == "UI_Time_Text_Finish").Color;
    }
}
