/*
 * Exercises the leaderboard component against a local social service with a real database: signing
 * in, submitting times, showing rank and world record, and listing the boards. Each test builds a
 * BridgeBed, and most of the work starts when its menu scene is opened, which creates the
 * GooglePlayScript that signs in. The static GooglePlayScript calls only start requests; answers
 * are posted to the main thread and take effect in later frames, so tests run Frames before
 * checking results. Player_Settings is static and keeps its values across scene changes. The last
 * theory needs only the scene, to check how a track tile picks its board.
 */
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.State;
using Vantrel.Services.Social;

namespace Vantrel.Game.Tests.Leaderboard;

public sealed class GooglePlayScriptTests
{
    private const string Board = "Netherlands_GP_0";

    [Fact]
    public void Signing_in_at_creation_takes_the_profile_name_and_shows_the_rank_on_the_current_board()
    {
        using var bed = new BridgeBed("Kim");
        bed.Seed("Ann", 80_000);
        // Seed writes through a separate service instance, so Kim already has a time before the
        // bed's own service signs in. The lower time leads: 80,000 is first and 83,456 second,
        // hence the rank "2" below.
        bed.Seed("Kim", 83_456);

        // Loading runs no frame, so the completion of the sign-in has not been handled and the
        // defaults still stand.
        bed.Host.Engine.Scenes.LoadImmediately(BridgeBed.SceneName);
        Assert.False(Player_Settings.First_Authenticate);
        Assert.Equal("User", Player_Settings.Current_Player_Name);

        bed.Open_Menu();
        bed.Frames();
        Assert.Equal("Kim", Player_Settings.Current_Player_Name);
        Assert.Equal("2", bed.Rank_Text.Text);
        Assert.Equal(0, bed.OffMainThread);
    }

    /// <summary>
    /// The first row fails with the service enabled, the second because it is switched off.
    /// First_Authenticate therefore means that an attempt has completed, not that the player is
    /// signed in.
    /// </summary>
    [Theory]
    [InlineData("Kim_1", true)]
    [InlineData("Kim", false)]
    public void A_failed_sign_in_only_sets_the_flag_and_is_not_repeated_within_the_run(string player, bool enabled)
    {
        using var bed = new BridgeBed(player, enabled);
        bed.Open_Menu();
        int attempts = Sign_In_Attempts(bed.Log);
        Assert.Equal(1, attempts);

        bed.Host.Engine.Scenes.LoadImmediately(BridgeBed.OtherScene);
        // The flag is already set, so Open_Menu has nothing to wait for; the extra frames give a
        // repeated attempt time to reach the log.
        bed.Open_Menu();
        bed.Frames();

        Assert.Equal(1, Sign_In_Attempts(bed.Log));
        Assert.True(Player_Settings.First_Authenticate);
        Assert.Equal("User", Player_Settings.Current_Player_Name);
        // "#" is the text the scene is built with, so no rank request has touched it.
        Assert.Equal("#", bed.Rank_Text.Text);
    }

    [Fact]
    public void A_race_finished_while_signed_out_submits_nothing_shows_no_rank_and_keeps_the_world_record_text()
    {
        // Only the bed's own service is disabled. Seed and Values_On create enabled ones, so the
        // board can still be filled and read.
        using var bed = new BridgeBed("Kim", enabled: false);
        bed.Seed("Ann", 80_000);
        bed.Open_Menu();

        GooglePlayScript.AddScoreToLeaderboard(83_456, Board);
        GooglePlayScript.loadRankOfLeaderBoard(Board);
        GooglePlayScript.load_Leader(Board);
        GooglePlayScript.ShowLeaderBoard();
        bed.Frames();

        Assert.DoesNotContain(bed.Log.Lines, l => l.Message.StartsWith("Update Score", StringComparison.Ordinal));
        // Unlike the failed sign-in alone, which leaves "#", asking for a rank while signed out
        // puts a dash there.
        Assert.Equal("-", bed.Rank_Text.Text);
        Assert.Equal(BridgeBed.RecordPlaceholder, bed.World_Record_Text.Text);
        Assert.Null(bed.Scene.Find(LeaderboardView.ObjectName));

        Assert.Equal([80_000L], bed.Values_On(Board));
    }

    [Fact]
    public void A_finish_submits_the_time_then_shows_rank_and_world_record_when_the_completions_arrive()
    {
        using var bed = new BridgeBed("Kim");
        bed.Seed("Ann", 90_000);
        bed.Open_Menu();
        bed.Frames();
        Assert.Equal("-", bed.Rank_Text.Text);

        GooglePlayScript.AddScoreToLeaderboard(83_456, Board);
        GooglePlayScript.loadRankOfLeaderBoard(Board);
        GooglePlayScript.load_Leader(Board);
        // No frame has run since the three calls, so neither the texts nor the log may show a
        // result yet.
        Assert.Equal("-", bed.Rank_Text.Text);
        Assert.Equal(BridgeBed.RecordPlaceholder, bed.World_Record_Text.Text);
        Assert.False(bed.Log.Contains("Update Score"));

        bed.Frames();
        Assert.True(bed.Log.Contains("Update Score Success"));
        Assert.Equal("1", bed.Rank_Text.Text);
        // 83,456 ms is 1 minute (60,000), 23 seconds (23,000) and 456 ms.
        Assert.Equal("#1 Kim : 01:23:456", bed.World_Record_Text.Text);
        // The five are the sign-in, the rank load that follows it, the submission, the second rank
        // load and the leader load. Seeding uses its own queue and is not counted.
        Assert.True(bed.Completions >= 5);
        Assert.Equal(0, bed.OffMainThread);
    }

    [Fact]
    public void A_score_for_an_unknown_board_logs_Update_Score_Fail()
    {
        using var bed = new BridgeBed("Kim");
        bed.Open_Menu();

        GooglePlayScript.AddScoreToLeaderboard(83_456, "Atlantis_GP_0");
        bed.Frames();

        Assert.True(bed.Log.Contains("Update Score Fail"));
        Assert.False(bed.Log.Contains("Update Score Success"));
    }

    /// <summary>
    /// Kim has no time on this board, so there is a leader but no rank. 61,234 ms reads 01:01:234.
    /// </summary>
    [Fact]
    public void The_rank_stays_a_dash_on_a_board_without_a_time_of_the_player_and_the_leader_is_someone_else()
    {
        using var bed = new BridgeBed("Kim");
        bed.Seed("Ann", 61_234, "Austria_GP_1");
        bed.Seed("Ben", 62_000, "Austria_GP_1");
        bed.Open_Menu();

        GooglePlayScript.loadRankOfLeaderBoard("Austria_GP_1");
        GooglePlayScript.load_Leader("Austria_GP_1");
        bed.Frames();

        Assert.Equal("-", bed.Rank_Text.Text);
        Assert.Equal("#1 Ann : 01:01:234", bed.World_Record_Text.Text);
    }

    [Fact]
    public void An_empty_board_leaves_the_world_record_text_and_a_left_scene_is_not_written()
    {
        using var bed = new BridgeBed("Kim");
        bed.Seed("Kim", 70_000);
        bed.Open_Menu();

        GooglePlayScript.load_Leader("Austria_GP_1");
        bed.Frames();
        Assert.Equal(BridgeBed.RecordPlaceholder, bed.World_Record_Text.Text);

        // Both widgets are fetched now because the bed looks them up in the active scene, and the
        // next scene has neither.
        var rank = bed.Rank_Text;
        var record = bed.World_Record_Text;
        GooglePlayScript.loadRankOfLeaderBoard(Board);
        GooglePlayScript.load_Leader(Board);
        // The scene changes before any frame runs, so the answers arrive after it is gone.
        // Written, they would read "1" and "#1 Kim : 01:10:000".
        bed.Host.Engine.Scenes.LoadImmediately(BridgeBed.OtherScene);
        bed.Frames();

        Assert.Equal("-", rank.Text);
        Assert.Equal(BridgeBed.RecordPlaceholder, record.Text);
        Assert.Empty(bed.Log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void The_leaderboard_view_lists_the_boards_with_best_and_rank_and_closes_with_Escape_or_a_click()
    {
        using var bed = new BridgeBed("Kim");
        bed.Seed("Kim", 83_456);
        bed.Seed("Ann", 80_000, "Egypt_GP_2");
        bed.Seed("Kim", 95_000, "Egypt_GP_2");
        bed.Open_Menu();

        GooglePlayScript.ShowLeaderBoard();
        GooglePlayScript.ShowLeaderBoard();
        bed.Frames(1); // the file is read on the service's worker; the view opens with the answer
        var view = bed.Scene.Find(LeaderboardView.ObjectName);
        Assert.NotNull(view);
        // Two calls before the answer must open one view; counting the roots reveals a duplicate
        // that Find would not.
        Assert.Single(bed.Scene.Roots, r => r.Name == LeaderboardView.ObjectName);
        var rows = Row_Texts(view);
        // Nine tracks times three classes. A row's index is track index * 3 + class, so Egypt, the
        // third track, has its 150cc row at 2 * 3 + 2 = 8.
        Assert.Equal(27, rows.Count);
        Assert.Equal(["Netherlands GP 50cc", "01:23:456", "#1"], rows[0]);
        Assert.Equal(["Egypt GP 150cc", "01:35:000", "#2"], rows[8]);
        Assert.Equal(["Russia GP 150cc", "-", "-"], rows[26]);

        bed.Host.Host.Input.PressKey(Key.Escape);
        bed.Frames(2);
        Assert.Null(bed.Scene.Find(LeaderboardView.ObjectName));

        GooglePlayScript.ShowLeaderBoard();
        bed.Frames(1);
        var backdrop = bed.Scene.Find(LeaderboardView.ObjectName)!.FindChild("Backdrop")!.GetComponent<ButtonWidget>()!;
        Assert.True(backdrop.Click());
        bed.Frames(1);
        Assert.Null(bed.Scene.Find(LeaderboardView.ObjectName));
    }

    /// <summary>
    /// Modes 0, 1 and 2 select a board; a value on either side of that range leaves the earlier
    /// board in place.
    /// </summary>
    [Theory]
    [InlineData(0, "nl_50")]
    [InlineData(1, "nl_100")]
    [InlineData(2, "nl_150")]
    [InlineData(3, "before")]
    [InlineData(-1, "before")]
    public void Set_Current_Leaderboard_takes_the_tiles_board_of_the_speed_class(int mode, string expected)
    {
        using var bed = new BridgeBed();
        var tile = bed.Scene.CreateObject("Tile").AddComponent<Track_Item>();
        tile.Leaderboard_50cc = "nl_50";
        tile.Leaderboard_100cc = "nl_100";
        tile.Leaderboard_150cc = "nl_150";
        Player_Settings.Leaderboard = "before";
        Player_Settings.Mode_Count = mode;

        tile.Set_Current_Leaderboard();

        Assert.Equal(expected, Player_Settings.Leaderboard);
    }

    /// <summary>
    /// Recognises attempts by their failure messages, so it is useful only where the sign-in fails.
    /// </summary>
    private static int Sign_In_Attempts(MemoryLog log) =>
        log.Lines.Count(l => l.Message.Contains("refused", StringComparison.Ordinal) || l.Message.Contains("switched off", StringComparison.Ordinal));

    /// <summary>
    /// Returns the cell texts of each row in child order. Each child of a row must carry a
    /// TextWidget, or the lookup fails.
    /// </summary>
    private static List<string[]> Row_Texts(Engine.Core.SceneObject view)
    {
        var panel = view.FindChild("Panel")!;
        return [.. panel.Children
            .Where(c => c.Name.StartsWith("Row_", StringComparison.Ordinal))
            .Select(r => r.Children.Select(c => c.GetComponent<TextWidget>()!.Text).ToArray())];
    }
}
