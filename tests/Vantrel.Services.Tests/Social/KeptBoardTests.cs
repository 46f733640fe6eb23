using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Tests.Social;

/// <summary>
/// Boards are read from each player's kept best: all time, per local day and per local week. Pages and ranks must be
/// what the submitted scores themselves give: one best per player among the scores in the scope's span, ordered by
/// value then player, equal values sharing a rank. That holds for a fresh file, for files of older versions (their kept
/// bests are made from the scores when opened), for a file an older build wrote to since, and after the player's time
/// zone changed, when kept days no longer line up with the local ones.
/// </summary>
public sealed class KeptBoardTests : IClassFixture<KeptBoardTests.SubmittedFile>, IDisposable
{
    private const string Viewer = "Driver7";

    private static readonly (int From, int Count)[] Pages = [(1, 25), (1, 3), (4, 7), (13, 25), (29, 5), (40, 5)];

    private static readonly string[] Friends = [.. Enumerable.Range(1, 12).Select(Driver)];

    private readonly SubmittedFile _file;
    private readonly SocialTestBed _bed = new();
    private readonly List<(string Player, long Value, DateTimeOffset At)> _submitted;

    public KeptBoardTests(SubmittedFile file)
    {
        _file = file;
        _submitted = [.. file.Submitted];
        File.Copy(file.Bed.DatabasePath, _bed.DatabasePath);
    }

    public void Dispose() => _bed.Dispose();

    public static TheoryData<string, LeaderboardTimeScope, LeaderboardUserScope> Cases()
    {
        var cases = new TheoryData<string, LeaderboardTimeScope, LeaderboardUserScope>();
        foreach (var file in new[] { "fresh", "before kept bests", "all-time bests only", "written by an older build", "time zone changed" })
        {
            foreach (var time in new[] { LeaderboardTimeScope.AllTime, LeaderboardTimeScope.Today, LeaderboardTimeScope.Week })
            {
                cases.Add(file, time, LeaderboardUserScope.Everyone);
                cases.Add(file, time, LeaderboardUserScope.FriendsOnly);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pages_and_ranks_are_what_the_submitted_scores_give(string file, LeaderboardTimeScope time, LeaderboardUserScope users)
    {
        Prepare(file);
        using var viewer = _bed.SignedIn(Viewer, friends: Friends);
        var expected = Expected(time, users);
        Assert.NotEmpty(expected);
        foreach (var (from, count) in Pages)
        {
            var (ok, query) = _bed.Load(viewer, time: time, users: users, range: new ScoreRange(from, count));
            Assert.True(ok);

            var profiles = _bed.Await<IReadOnlyList<UserProfile>>(done => viewer.LoadUsers([.. query.Scores.Select(s => s.UserId)], done));
            var names = query.Scores.Select(s => profiles.Single(u => u.Id == s.UserId).UserName).ToList();
            var page = expected.Skip(from - 1).Take(count).ToList();
            string where = $"{file}, {time}, {users}, from {from} count {count}";
            Assert.True(page.Select(e => e.Player).SequenceEqual(names), $"{where}: players {string.Join(",", names)}");
            Assert.True(page.Select(e => e.Value).SequenceEqual(query.Scores.Select(s => s.Value)), $"{where}: values");
            Assert.True(page.Select(e => e.Rank).SequenceEqual(query.Scores.Select(s => s.Rank)), $"{where}: ranks");
            var own = expected.Where(e => e.Player == Viewer).Select(e => ((long, int)?)(e.Value, e.Rank)).SingleOrDefault();
            Assert.Equal(own, query.LocalUserScore is { } mine ? (mine.Value, mine.Rank) : null);
        }
    }

    /// <summary>
    /// Makes the copied file into the kind the case names, as that kind of file is found on a player's disk. An older
    /// file then gets a score through the service, whose first opening made its kept bests: they must go on counting.
    /// </summary>
    private void Prepare(string file)
    {
        PrepareFile(file);
        if (file is "before kept bests" or "all-time bests only")
        {
            _bed.Submit("Newcomer", 60_150);
            _submitted.Add(("Newcomer", 60_150, _bed.Clock.Now));
        }
    }

    private void PrepareFile(string file)
    {
        switch (file)
        {
            case "before kept bests":
                Sql("""
                    DROP TABLE bests; DROP TABLE span_bests; DROP TABLE spans; DROP TABLE rank_buckets;
                    PRAGMA user_version = 1;
                    """);
                break;
            case "all-time bests only":
                Sql("""
                    DROP TABLE span_bests; DROP TABLE spans; DROP TABLE rank_buckets;
                    DROP TRIGGER bests_counted; DROP TRIGGER bests_uncounted; DROP TRIGGER bests_recounted;
                    PRAGMA user_version = 2;
                    """);
                break;
            case "written by an older build":
                // What a build that keeps only the all-time bests does: it makes them again on opening the file, then
                // records its scores in them, and leaves the spans as they were.
                Sql("DELETE FROM bests; INSERT INTO bests (board_id, player_id, value) SELECT board_id, player_id, MIN(value) FROM scores GROUP BY board_id, player_id; PRAGMA user_version = 2;");
                foreach (var (player, value) in new[] { ("Late", 60_100L), (Driver(3), 60_050L), (Viewer, 60_000L) })
                {
                    Sql($"""
                        INSERT INTO players (name) VALUES ('{player}') ON CONFLICT (name) DO NOTHING;
                        INSERT INTO scores (board_id, player_id, value, submitted_utc_ms)
                        SELECT 'Netherlands_GP_0', id, {value}, {_bed.Clock.Now.ToUnixTimeMilliseconds()} FROM players WHERE name = '{player}';
                        INSERT INTO bests (board_id, player_id, value) SELECT 'Netherlands_GP_0', id, {value} FROM players WHERE name = '{player}'
                        ON CONFLICT (board_id, player_id) DO UPDATE SET value = excluded.value WHERE excluded.value < bests.value;
                        """);
                    _submitted.Add((player, value, _bed.Clock.Now));
                }

                break;
            case "time zone changed":
                // Kept as days of +05:00; now the player is at -03:00, where it is 02:00 on the same Wednesday.
                _bed.Clock.Zone = TestClock.Fixed(-3);
                _bed.Submit("Traveller", 60_200);
                _submitted.Add(("Traveller", 60_200, _bed.Clock.Now));
                break;
        }
    }

    /// <summary>The board worked out from the submissions: players are numbered in the order they first signed in.</summary>
    private List<(string Player, long Value, int Rank)> Expected(LeaderboardTimeScope time, LeaderboardUserScope users)
    {
        var order = _file.SignInOrder.Concat(_submitted.Select(s => s.Player)).Distinct().ToList();
        var (from, until) = Window(time, _bed.Clock);
        var bests = _submitted
            .Where(s => s.At >= from && s.At < until)
            .Where(s => users == LeaderboardUserScope.Everyone || s.Player == Viewer || Friends.Contains(s.Player))
            .GroupBy(s => s.Player).Select(g => (Player: g.Key, Value: g.Min(s => s.Value)))
            .OrderBy(b => b.Value).ThenBy(b => order.IndexOf(b.Player)).ToList();
        return [.. bests.Select(b => (b.Player, b.Value, 1 + bests.Count(o => o.Value < b.Value)))];
    }

    /// <summary>Today and this week of the test's fixed-offset zones: from local midnight, of Monday for the week.</summary>
    private static (DateTimeOffset From, DateTimeOffset Until) Window(LeaderboardTimeScope time, TestClock clock)
    {
        if (time == LeaderboardTimeScope.AllTime)
        {
            return (DateTimeOffset.MinValue, DateTimeOffset.MaxValue);
        }

        var offset = clock.Zone.BaseUtcOffset;
        var local = clock.Now.ToOffset(offset);
        var day = new DateTimeOffset(local.Date, offset);
        return time == LeaderboardTimeScope.Today
            ? (day, day.AddDays(1))
            : (day.AddDays(-(((int)local.DayOfWeek + 6) % 7)), day.AddDays(7 - (((int)local.DayOfWeek + 6) % 7)));
    }

    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={_bed.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Driver(int n) => "Driver" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Thirty drivers with three runs each, at times on both sides of this week's and today's first moments, submitted
    /// once through the service; every case works on a copy of the file.
    /// </summary>
    public sealed class SubmittedFile : IDisposable
    {
        // Now is Wednesday 2026-12-23 10:00 at +05:00.
        private static readonly string[] Times =
        [
            "2026-12-23T10:00:00+05:00", // now
            "2026-12-23T00:00:00+05:00", // today's first moment
            "2026-12-23T08:00:00+05:00", // also today's first moment at -03:00
            "2026-12-23T02:00:00+05:00", // today, but yesterday at -03:00
            "2026-12-22T23:59:59+05:00", // this week, not today
            "2026-12-21T00:00:00+05:00", // Monday: the week's first moment
            "2026-12-20T23:59:00+05:00", // Sunday belongs to last week
            "2026-11-02T12:00:00+05:00",
        ];

        public SubmittedFile()
        {
            var random = new Random(5);
            for (int p = 0; p < 30; p++)
            {
                string player = Driver(p);
                SignInOrder.Add(player);
                for (int run = 0; run < 3; run++)
                {
                    // Few distinct values, so bests tie often; a later slower run must not replace a best.
                    long value = 60_000 + (random.Next(12) * 250);
                    var at = DateTimeOffset.Parse(Times[random.Next(Times.Length)], CultureInfo.InvariantCulture);
                    Bed.Submit(player, value, at: at);
                    Submitted.Add((player, value, at));
                }
            }
        }

        internal SocialTestBed Bed { get; } = new();

        public List<string> SignInOrder { get; } = [];

        public List<(string Player, long Value, DateTimeOffset At)> Submitted { get; } = [];

        public void Dispose() => Bed.Dispose();
    }
}
