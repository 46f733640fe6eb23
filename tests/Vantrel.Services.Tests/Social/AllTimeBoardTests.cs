using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Tests.Social;

/// <summary>
/// The all-time board of everyone is read from each player's kept best. Pages and ranks must be what the scores
/// themselves give: one best per player, ordered by value then player, equal values sharing a rank; and a file of
/// the version before the kept bests gets them made from its scores when it is opened.
/// </summary>
public sealed class AllTimeBoardTests : IDisposable
{
    private readonly SocialTestBed _bed = new();
    private readonly List<(string Player, long Value)> _submitted = [];

    public AllTimeBoardTests()
    {
        var random = new Random(5);
        for (int p = 0; p < 30; p++)
        {
            string player = "Driver" + p.ToString(CultureInfo.InvariantCulture);
            for (int run = 0; run < 3; run++)
            {
                // Few distinct values, so bests tie often; a later slower run must not replace a best.
                long value = 60_000 + (random.Next(12) * 250);
                _bed.Submit(player, value);
                _submitted.Add((player, value));
            }
        }
    }

    public void Dispose() => _bed.Dispose();

    public static TheoryData<int, int> Pages => new() { { 1, 25 }, { 1, 3 }, { 4, 7 }, { 13, 25 }, { 29, 5 }, { 40, 5 } };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Pages_and_ranks_are_what_the_scores_give(int from, int count) => Check(from, count);

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_file_from_before_the_kept_bests_gets_them_from_its_scores(int from, int count)
    {
        using (var connection = new SqliteConnection($"Data Source={_bed.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE bests; PRAGMA user_version = 1;";
            command.ExecuteNonQuery();
        }

        Check(from, count);
    }

    private void Check(int from, int count)
    {
        using var viewer = _bed.SignedIn("Driver7");
        var (ok, query) = _bed.Load(viewer, range: new ScoreRange(from, count));
        Assert.True(ok);

        var ids = _bed.Await<IReadOnlyList<UserProfile>>(done => viewer.LoadUsers(query.Scores.Select(s => s.UserId).ToList(), done));
        var names = query.Scores.Select(s => ids.Single(u => u.Id == s.UserId).UserName).ToList();
        var expected = Expected();
        var page = expected.Skip(from - 1).Take(count).ToList();
        Assert.Equal(page.Select(e => e.Player), names);
        Assert.Equal(page.Select(e => e.Value), query.Scores.Select(s => s.Value));
        Assert.Equal(page.Select(e => e.Rank), query.Scores.Select(s => s.Rank));
        var own = expected.Single(e => e.Player == "Driver7");
        Assert.Equal((own.Value, own.Rank), (query.LocalUserScore!.Value, query.LocalUserScore.Rank));
    }

    /// <summary>The board worked out from the submissions: players are numbered in the order they first submitted.</summary>
    private List<(string Player, long Value, int Rank)> Expected()
    {
        var order = _submitted.Select(s => s.Player).Distinct().ToList();
        var bests = _submitted.GroupBy(s => s.Player).Select(g => (Player: g.Key, Value: g.Min(s => s.Value)))
            .OrderBy(b => b.Value).ThenBy(b => order.IndexOf(b.Player)).ToList();
        return [.. bests.Select(b => (b.Player, b.Value, 1 + bests.Count(o => o.Value < b.Value)))];
    }
}
