/*
 * Runs the local social service end to end against a real SQLite file: ranking, time and friend
 * scopes, sign-in names, profiles, and recovery from a damaged file. A typical test records times
 * through the bed, signs in a viewer, and compares what comes back with hand-worked values and
 * ranks. Lower values rank first, and the board is Netherlands_GP_0 unless a test names another.
 * xUnit creates the class anew for each test case, so scores, clock changes and log lines do not
 * carry over between cases.
 */
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Tests.Social;

public sealed class LocalSocialServiceTests : IDisposable
{
    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Ranks_go_from_the_lowest_time_with_one_best_entry_per_player_and_shared_ranks_for_ties()
    {
        // Ann's second run is slower and must not replace her 61,000, while Dora's second run is
        // faster and must replace her 63,500.
        _bed.Submit("Ann", 61_000);
        _bed.Submit("Ben", 62_000);
        _bed.Submit("Cem", 62_000);
        _bed.Submit("Dora", 63_500);
        _bed.Submit("Ann", 70_000);
        _bed.Submit("Dora", 63_000);

        var kim = _bed.SignedIn("Kim");
        var (ok, query) = _bed.Load(kim);

        Assert.True(ok);
        // A rank is one plus the number of strictly better entries: Ben and Cem both have one
        // better, so they share 2, and Dora has three better, so she gets 4 and rank 3 stays
        // empty.
        Assert.Equal([1, 2, 2, 4], query.Scores.Select(s => s.Rank));
        Assert.Equal([61_000L, 62_000, 62_000, 63_000], query.Scores.Select(s => s.Value));
        // Equal times are listed in the order the players first signed in, here Ben before Cem.
        Assert.Equal(["Ann", "Ben", "Cem", "Dora"], Names(kim, query.Scores));
    }

    [Fact]
    public void The_local_users_own_entry_is_their_best_with_its_rank_and_absent_without_a_time()
    {
        _bed.Submit("Ann", 50_000);
        _bed.Submit("Kim", 90_000);
        _bed.Submit("Kim", 80_000);

        var kim = _bed.SignedIn("Kim");
        var own = _bed.Load(kim).Query.LocalUserScore;
        Assert.NotNull(own);
        Assert.Equal((80_000L, 2, kim.LocalUser.Id), (own.Value, own.Rank, own.UserId));

        // A configured board without scores loads successfully and empty; only a board that is not
        // configured makes the load fail.
        var (ok, other) = _bed.Load(kim, "Austria_GP_1");
        Assert.True(ok);
        Assert.Null(other.LocalUserScore);
        Assert.Empty(other.Scores);
    }

    public static TheoryData<string, bool, bool, bool> Scopes => new()
    {
        // submitted at (local +05:00), counts today, this week, all time; now is Wednesday 2026-12-23 10:00
        { "2026-12-23T00:00:00+05:00", true, true, true },
        { "2026-12-22T20:30:00+00:00", true, true, true }, // still the 22nd in UTC, already the 23rd at home
        { "2026-12-22T23:59:59+05:00", false, true, true },
        { "2026-12-21T00:00:00+05:00", false, true, true }, // Monday: the week's first moment
        { "2026-12-20T23:59:00+05:00", false, false, true }, // Sunday belongs to last week
        { "2026-11-02T12:00:00+05:00", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Scopes))]
    public void Today_and_this_week_follow_the_players_local_calendar_from_Monday(string submittedAt, bool today, bool week, bool allTime)
    {
        // The clock is moved only for the submission, so the three loads below all ask from
        // Wednesday 10:00 local time.
        _bed.Submit("Ann", 70_000, at: DateTimeOffset.Parse(submittedAt, System.Globalization.CultureInfo.InvariantCulture));
        var kim = _bed.SignedIn("Kim");

        // Ann's is the only score in the file, so a board holds either one entry or none, and the
        // comparison turns that into the expected flag.
        Assert.Equal(today, _bed.Load(kim, time: LeaderboardTimeScope.Today).Query.Scores.Count == 1);
        Assert.Equal(week, _bed.Load(kim, time: LeaderboardTimeScope.Week).Query.Scores.Count == 1);
        Assert.Equal(allTime, _bed.Load(kim, time: LeaderboardTimeScope.AllTime).Query.Scores.Count == 1);
    }

    [Fact]
    public void A_player_s_best_of_today_is_ranked_today_even_when_an_older_time_is_better()
    {
        // One day back is Tuesday 10:00, so 60,000 counts for all time but not for today.
        // Filtering all-time bests by date would drop Ann from today's board; her best must be
        // taken among today's scores, which gives 66,000 behind Ben's 65,000.
        _bed.Submit("Ann", 60_000, at: _bed.Clock.Now.AddDays(-1));
        _bed.Submit("Ann", 66_000);
        _bed.Submit("Ben", 65_000);
        var kim = _bed.SignedIn("Kim");

        var today = _bed.Load(kim, time: LeaderboardTimeScope.Today).Query.Scores;
        Assert.Equal([65_000L, 66_000], today.Select(s => s.Value));
        Assert.Equal([60_000L, 65_000], _bed.Load(kim).Query.Scores.Select(s => s.Value));
    }

    [Fact]
    public void A_range_gives_the_top_three_and_an_unranged_query_or_the_top_scores_one_page_of_25()
    {
        // Later players are faster: P00 gets 100,000 and P29 gets 71,000, so the top of the board
        // is the reverse of the submission order.
        for (int i = 0; i < 30; i++)
        {
            _bed.Submit("P" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 100_000 - (i * 1000));
        }

        var kim = _bed.SignedIn("Kim");
        var top3 = _bed.Load(kim, range: new ScoreRange(1, 3)).Query.Scores;
        Assert.Equal([1, 2, 3], top3.Select(s => s.Rank));
        Assert.Equal([71_000L, 72_000, 73_000], top3.Select(s => s.Value));

        // A range is a first place counted from 1 and a number of entries, so (4, 2) covers places
        // 4 and 5. The ranks still count from the top of the board, not from the start of the
        // page.
        var second = _bed.Load(kim, range: new ScoreRange(4, 2)).Query.Scores;
        Assert.Equal([4, 5], second.Select(s => s.Rank));

        var page = _bed.Load(kim).Query.Scores;
        Assert.Equal(Enumerable.Range(1, 25), page.Select(s => s.Rank));

        // The overload that takes only a board identifier must equal the default query: everyone,
        // all time, first page.
        var top = _bed.Await<IReadOnlyList<ScoreEntry>>(done => kim.LoadScores("Netherlands_GP_0", done));
        Assert.Equal(page, top);
    }

    [Fact]
    public void The_friends_scope_keeps_the_local_user_and_their_friends_ranked_among_themselves()
    {
        _bed.Submit("Ann", 50_000);
        _bed.Submit("Alex", 60_000);
        _bed.Submit("Sam", 70_000);
        _bed.Submit("Kim", 65_000);

        // "Nobody Yet" is an acceptable name with no score, and "bad_name" breaks the name rule
        // because of its underscore, so it is dropped with one warning while the sign-in still
        // succeeds.
        var kim = _bed.SignedIn("Kim", friends: ["Alex", "Sam", "Nobody Yet", "bad_name"]);
        var (ok, query) = _bed.Load(kim, users: LeaderboardUserScope.FriendsOnly);

        Assert.True(ok);
        Assert.Equal(["Alex", "Kim", "Sam"], Names(kim, query.Scores));
        Assert.Equal([1, 2, 3], query.Scores.Select(s => s.Rank));
        // Ann's 50,000 is the best time but she is no friend of Kim's, so Kim is second here and
        // would be third among everyone.
        Assert.Equal(2, query.LocalUserScore?.Rank);
        Assert.Contains("bad_name", _bed.Log.AtLeast(LogLevel.Warning).Single());

        Assert.True(_bed.Await<bool>(done => kim.LoadFriends(done)));
        // Friends come back sorted by name, not in the order given, and include those who have no
        // score.
        Assert.Equal(["Alex", "Nobody Yet", "Sam"], kim.LocalUser.Friends.Select(f => f.UserName));
    }

    [Fact]
    public void Friends_given_twice_or_in_other_letter_case_count_once_and_a_later_sign_in_replaces_them()
    {
        // Five entries leave two friends: "alex" and the second "Alex" repeat the first one, and
        // "KIM" is the player's own name.
        using (var first = _bed.SignedIn("Kim", friends: ["Alex", "alex", "Sam", "KIM", "Alex"]))
        {
            Assert.True(_bed.Await<bool>(done => first.LoadFriends(done)));
            Assert.Equal(["Alex", "Sam"], first.LocalUser.Friends.Select(f => f.UserName));
        }

        // "kim" signs in as the same stored player, so this list replaces the earlier one: Alex is
        // gone and Robin is new.
        using var second = _bed.SignedIn("kim", friends: ["Sam", "Robin"]);
        Assert.True(_bed.Await<bool>(done => second.LoadFriends(done)));
        Assert.Equal(["Robin", "Sam"], second.LocalUser.Friends.Select(f => f.UserName));
    }

    [Fact]
    public void A_score_for_a_board_that_is_not_configured_fails_and_is_not_stored()
    {
        var kim = _bed.SignedIn("Kim");
        Assert.False(_bed.Await<bool>(done => kim.ReportScore(70_000, "Atlantis_GP_0", default, done)));
        Assert.False(_bed.Load(kim, "Atlantis_GP_0").Ok);
        Assert.Contains(_bed.Log.AtLeast(LogLevel.Warning), l => l.Contains("Atlantis_GP_0", StringComparison.Ordinal));
    }

    [Fact]
    public void Board_identifiers_and_names_that_look_like_SQL_are_only_values()
    {
        // The quote would end a string literal if the text were pasted into a statement. As a
        // plain value it is merely a board that is not configured, so the report fails, and the
        // next report shows that the scores table still exists.
        const string sneaky = "x'); DROP TABLE scores; --";
        var kim = _bed.SignedIn("Bo'); DROP TABLE players");
        Assert.False(_bed.Await<bool>(done => kim.ReportScore(1, sneaky, default, done)));
        Assert.True(_bed.Await<bool>(done => kim.ReportScore(70_000, "Netherlands_GP_0", default, done)));
        Assert.Equal(["Bo'); DROP TABLE players"], Names(kim, _bed.Load(kim).Query.Scores));
    }

    [Fact]
    public void Every_operation_fails_or_comes_back_empty_while_signed_out_and_still_completes_later()
    {
        _bed.Submit("Ann", 50_000);
        var service = _bed.Service(player: "Kim", enabled: false);
        Assert.False(_bed.Await<bool>(done => service.Authenticate(done)));
        Assert.False(service.LocalUser.Authenticated);

        Assert.False(_bed.Await<bool>(done => service.ReportScore(60_000, "Netherlands_GP_0", default, done)));
        Assert.False(_bed.Await<bool>(done => service.LoadFriends(done)));
        var (ok, query) = _bed.Load(service);
        Assert.False(ok);
        Assert.Empty(query.Scores);
        Assert.Null(query.LocalUserScore);
        // These two requests have no success flag, so an empty list is how being signed out shows.
        Assert.Empty(_bed.Await<IReadOnlyList<ScoreEntry>>(done => service.LoadScores("Netherlands_GP_0", done)));
        Assert.Empty(_bed.Await<IReadOnlyList<UserProfile>>(done => service.LoadUsers(["1"], done)));
        service.ShowLeaderboardUI();
        Assert.Equal(0, _bed.Pending);

        // A single entry proves that the signed-out report of 60,000 was not stored and that Ann's
        // time was left alone.
        using var ann = _bed.SignedIn("Ann");
        Assert.Single(_bed.Load(ann).Query.Scores);
    }

    [Theory]
    [InlineData("Kim_2")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("Kim?")]
    [InlineData("Tab\tName")]
    [InlineData("Personal Best")]
    [InlineData("My personal best")]
    public void A_profile_name_that_cannot_be_part_of_a_ghost_file_name_is_refused_with_a_log_line(string name)
    {
        var service = _bed.Service(player: name);
        Assert.False(_bed.Await<bool>(done => service.Authenticate(done)));
        Assert.False(service.LocalUser.Authenticated);
        // The refused name must not show up as the user name, which stays empty.
        Assert.Equal("", service.LocalUser.UserName);
        Assert.Contains(_bed.Log.AtLeast(LogLevel.Warning), l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("kim_r", "kimr")]
    [InlineData("DOMAIN\\pat", "DOMAINpat")]
    [InlineData("Personal Best_", "Player")]
    [InlineData("", "Player")]
    [InlineData("   ", "Player")]
    public void Without_a_configured_name_the_cleaned_system_user_name_signs_in(string systemUser, string expected)
    {
        // Only a null profile name falls back to the system user name, which is cleaned where a
        // configured name would be refused. Unacceptable characters are removed, and if the rest
        // is blank or still contains the reserved words, as "Personal Best_" does, the name
        // becomes "Player".
        var service = _bed.Service(player: null, systemUser: systemUser);
        Assert.True(_bed.Await<bool>(done => service.Authenticate(done)));
        Assert.Equal(expected, service.LocalUser.UserName);
    }

    [Fact]
    public void Profiles_share_the_boards_and_come_back_in_the_order_asked_without_unknown_ids()
    {
        _bed.Submit("Ann", 50_000);
        var kim = _bed.SignedIn("Kim");
        var annId = _bed.Load(kim).Query.Scores[0].UserId;

        var profiles = _bed.Await<IReadOnlyList<UserProfile>>(done => kim.LoadUsers([kim.LocalUser.Id, "999", "not a number", annId], done));
        // Unknown and non-numeric identifiers are skipped without failing the request. Kim comes
        // first because she was asked for first, although Ann signed in earlier.
        Assert.Equal(["Kim", "Ann"], profiles.Select(p => p.UserName));

        // Names match regardless of letter case, and the spelling of the first sign-in is the one
        // kept.
        var again = _bed.SignedIn("kim");
        Assert.Equal((kim.LocalUser.Id, "Kim"), (again.LocalUser.Id, again.LocalUser.UserName));
    }

    [Fact]
    public void Recorded_scores_survive_closing_and_reopening_the_file()
    {
        // Each submission uses a service of its own that is disposed afterwards, so Kim's service
        // has to read both boards back from the file.
        _bed.Submit("Ann", 50_000);
        _bed.Submit("Ben", 51_000, "Austria_GP_1");
        using var kim = _bed.SignedIn("Kim");
        Assert.Single(_bed.Load(kim).Query.Scores);
        Assert.Single(_bed.Load(kim, "Austria_GP_1").Query.Scores);
    }

    public static TheoryData<string> Damages => ["garbage", "schema page"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_set_aside_with_a_log_line_and_recreated(string damage)
    {
        _bed.Submit("Ann", 50_000);
        // Submit has already disposed its service, so the damage is met when Kim's service opens
        // the file.
        Damage(_bed.DatabasePath, damage);

        var kim = _bed.SignedIn("Kim");
        Assert.Contains(_bed.Log.AtLeast(LogLevel.Warning), l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_bed.Directory, "leaderboards.sqlite.damaged-*"));
        Assert.True(_bed.Await<bool>(done => kim.ReportScore(70_000, "Netherlands_GP_0", default, done)));
        // Ann's time went with the file that was set aside, so the new board holds only Kim.
        Assert.Equal(["Kim"], Names(kim, _bed.Load(kim).Query.Scores));
    }

    [Fact]
    public void A_file_damaged_while_the_game_runs_fails_that_request_and_the_next_one_works_on_a_fresh_file()
    {
        var kim = _bed.SignedIn("Kim");
        Assert.True(_bed.Await<bool>(done => kim.ReportScore(70_000, "Netherlands_GP_0", default, done)));
        Damage(_bed.DatabasePath, "garbage");

        // The request that meets the damage is reported as failed and is not repeated on the new
        // file.
        Assert.False(_bed.Await<bool>(done => kim.ReportScore(71_000, "Netherlands_GP_0", default, done)));
        Assert.Contains(_bed.Log.AtLeast(LogLevel.Error), l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.True(kim.LocalUser.Authenticated);
        Assert.True(_bed.Await<bool>(done => kim.ReportScore(72_000, "Netherlands_GP_0", default, done)));
        var own = _bed.Load(kim).Query.LocalUserScore;
        // Lower is better, so 72,000 can be Kim's best only if 70,000 was lost with the old file
        // and 71,000 was never stored.
        Assert.Equal((72_000L, 1, kim.LocalUser.Id), (own?.Value, own?.Rank, own?.UserId));
    }

    /// <summary>
    /// Relies on LoadUsers answering in the order asked, so the names line up with the scores.
    /// </summary>
    private List<string> Names(ISocialService service, IReadOnlyList<ScoreEntry> scores)
    {
        var profiles = _bed.Await<IReadOnlyList<UserProfile>>(done => service.LoadUsers([.. scores.Select(s => s.UserId)], done));
        return [.. profiles.Select(p => p.UserName)];
    }

    private static void Damage(string path, string how)
    {
        if (how == "garbage")
        {
            // Replaces the whole file, header included, so SQLite no longer recognises it as a
            // database.
            File.WriteAllBytes(path, [.. Enumerable.Repeat((byte)'x', 8192)]);
            return;
        }

        // Keep the 100-byte file header, scribble over the rest of the first page, where the schema lives.
        using var file = File.OpenWrite(path);
        // OpenWrite does not truncate, so only bytes 100 to 3,099 change. The header still looks
        // valid, and the damage shows only once the schema is read.
        file.Position = 100;
        file.Write([.. Enumerable.Repeat((byte)0xA5, 3000)]);
    }
}
