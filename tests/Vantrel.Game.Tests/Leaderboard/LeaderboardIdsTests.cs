/*
 * Checks how a track and speed class become a leaderboard identifier: by default the track name
 * plus "_0", "_1" or "_2", with settings able to replace it. The nine GPGSIds constants stand for
 * the 50cc boards unless they are set themselves. Identifiers live in static state that is filled
 * when a game starts, so each test first creates a GameTestHost, calls Start_Fresh or runs the
 * launcher, and only then reads them.
 */
using Vantrel.Game.Leaderboard;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Leaderboard;

public sealed class LeaderboardIdsTests
{
    /// <summary>
    /// Holds only the constants' names, not their identifiers, so settings applied by a test do not
    /// make it stale.
    /// </summary>
    private static readonly string[] Constants = [.. Leaderboard_Ids.Constants.Select(c => c.Constant)];

    [Fact]
    public void Each_country_constant_of_GPGSIds_names_its_own_tracks_50cc_board()
    {
        // A fresh game's state: no board identifiers from the settings.
        using var host = new GameTestHost();
        // Comparing both sorted name lists catches a property missing from the table as well as a
        // table entry without a property.
        var named = typeof(GPGSIds).GetProperties().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(named, Constants.Order(StringComparer.Ordinal));
        foreach (var (constant, track) in Leaderboard_Ids.Constants)
        {
            Assert.Equal(track + "_0", typeof(GPGSIds).GetProperty(constant)!.GetValue(null));
        }
    }

    [Fact]
    public void A_fresh_install_without_settings_records_scores_on_all_27_boards_and_the_nine_constants()
    {
        using var host = new GameTestHost();
        using var social = GameComposition.CreateLocalSocialService(new VantrelSettings { Player = { Name = "Kim" } }, host.DataDirectory, host.Engine, host.Engine.Log);
        Assert.NotNull(social);

        // Goes track by track with classes 0 to 2 inside, which puts Russia_GP_2 last.
        var boards = Vantrel.Game.Content.Track_Library.Track_Names.SelectMany(t => new[] { 0, 1, 2 }.Select(c => Leaderboard_Ids.Of(t, c))).ToList();
        Assert.Equal(27, boards.Distinct().Count());
        Assert.Equal("Russia_GP_2", boards[^1]);
        // These resolve to 50cc boards already in the list, so nine boards receive a second
        // report.
        boards.AddRange(Constants.Select(Leaderboard_Ids.Constant));

        var results = new List<bool>();
        social.Authenticate(results.Add);
        foreach (var board in boards)
        {
            social.ReportScore(80_000, board, default, results.Add);
        }

        host.Host.RunFrames(1);
        Assert.True(File.Exists(Path.Combine(host.DataDirectory, "leaderboards.sqlite")));
        // One sign-in result plus 27 boards and 9 constants.
        Assert.Equal(1 + 36, results.Count);
        Assert.All(results, Assert.True);
        Assert.Equal(GPGSIds.leaderboard_netherlands, Player_Settings.Leaderboard);
        Assert.Equal("Netherlands_GP_0", Player_Settings.Leaderboard);
        Assert.Equal("GreatBritain_GP_0", GPGSIds.leaderboard_great_britain);
        Assert.Equal("Finnland_GP_0", GPGSIds.leaderboard_finnland);
    }

    [Fact]
    public void Settings_override_boards_and_constants_and_a_constant_follows_its_tracks_50cc_board_unless_set()
    {
        var unknown = Game_Start.Start_Fresh(new Game_Options { Leaderboards = new Dictionary<string, string>
        {
            ["Austria_GP_0"] = "CgkIat50",
            ["Egypt_GP_2"] = " CgkIeg150 ",
            ["leaderboard_usa"] = "CgkIusa",
            ["Italy_GP_1"] = "   ",
            ["Atlantis_GP_0"] = "CgkIx",
        } });

        // Start_Fresh returns the keys that match no board or constant; they do not stop the
        // start.
        Assert.Equal(["Atlantis_GP_0"], unknown);
        Assert.Equal("CgkIat50", GPGSIds.leaderboard_austria);
        // Spaces around a value are trimmed, and the blank Italy value counts as not set, so that
        // board keeps its default.
        Assert.Equal("CgkIeg150", Leaderboard_Ids.Of("Egypt_GP", 2));
        Assert.Equal("Italy_GP_1", Leaderboard_Ids.Of("Italy_GP", 1));
        Assert.Equal("CgkIusa", GPGSIds.leaderboard_usa);
        // Overriding a constant leaves its track's own board alone.
        Assert.Equal("USA_GP_0", Leaderboard_Ids.Of("USA_GP", 0));

        var boards = Leaderboard_Ids.All_Boards();
        // The 27 boards plus leaderboard_usa, whose identifier now differs from its track's board.
        // The Austria constant follows its overridden board and adds none.
        Assert.Equal(28, boards.Count);
        Assert.Contains(("CgkIusa", "leaderboard_usa"), boards);
        Assert.Contains(("CgkIat50", "Austria GP 50cc"), boards);
    }

    [Fact]
    public void The_launcher_takes_the_leaderboards_from_the_settings_file_and_logs_unknown_keys()
    {
        using var host = new GameTestHost();
        var settings = Path.Combine(host.DataDirectory, "settings.json");
        File.WriteAllText(settings, """
            { "social": { "enabled": false },
              "leaderboards": { "Netherlands_GP_0": "CgkInl50", "Moon_GP_0": "x" } }
            """);

        // The launcher runs in this process, so the static identifiers it set can be read
        // afterwards. The unknown Moon key is only logged and the exit code stays ExitOk.
        var code = GameLauncher.Run(["--headless", "--frames", "2", "--data-dir", host.DataDirectory, "--settings", settings], TextWriter.Null, TextWriter.Null);

        Assert.Equal(GameLauncher.ExitOk, code);
        Assert.Equal("CgkInl50", GPGSIds.leaderboard_netherlands);
        Assert.Equal("CgkInl50", Player_Settings.Leaderboard);
        Assert.Contains("leaderboards.Moon_GP_0", File.ReadAllText(Path.Combine(host.DataDirectory, "vantrel.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(host.DataDirectory, "leaderboards.sqlite")));
    }
}
