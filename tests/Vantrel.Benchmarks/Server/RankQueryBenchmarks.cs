using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Npgsql;
using Vantrel.Server.Store;
using Vantrel.TestSupport.Postgres;

namespace Vantrel.Benchmarks.Server;

/// <summary>
/// The leaderboard server's rank queries on PostgreSQL with 100,000 players on one board, each with a best this
/// month and a few today. One call per iteration, so the P95 column is the 95th percentile of single queries.
/// The cluster is the tests' throw-away one (Debian's postgresql); the scores go in through the store's own code.
/// </summary>
[Config(typeof(Single_Calls))]
public class RankQueryBenchmarks
{
    private const string Board = "Netherlands_GP_0";
    private LeaderboardStore _store = null!;
    private long _middle;
    private long _last;

    [Params(100_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _store.Dispose();

    /// <summary>The rank of a player in the middle of the board: the finish card's and the menu's question.</summary>
    [Benchmark]
    public async Task<long> Own_rank_mid_board() => (await _store.StandingAsync(Board, false, _middle, CancellationToken.None))!.Rank;

    /// <summary>The dialog's first page with the viewer's own row.</summary>
    [Benchmark]
    public async Task<int> Top_page_with_own_row() => (await _store.PageAsync(Query(_last, around: false, today: false), CancellationToken.None)).Rows.Count;

    /// <summary>The page around the slowest player.</summary>
    [Benchmark]
    public async Task<int> Page_around_the_last_player() => (await _store.PageAsync(Query(_last, around: true, today: false), CancellationToken.None)).Rows.Count;

    /// <summary>Today's board: the day's scores ranked by window functions.</summary>
    [Benchmark]
    public async Task<int> Today_page_with_own_row() => (await _store.PageAsync(Query(_middle, around: false, today: true), CancellationToken.None)).Rows.Count;

    private BoardQuery Query(long viewer, bool around, bool today)
    {
        long dayStart = DateTimeOffset.UtcNow.Date.Ticks is var t ? new DateTimeOffset(t, TimeSpan.Zero).ToUnixTimeMilliseconds() : 0;
        return today
            ? new BoardQuery(Board, false, viewer, false, dayStart, dayStart + 86_400_000, around, 1, 25)
            : new BoardQuery(Board, false, viewer, false, long.MinValue, long.MaxValue, around, 1, 25);
    }

    private async Task SetupAsync()
    {
        var database = await PostgresCluster.Shared.NewDatabaseAsync();
        _store = new LeaderboardStore(Dialect.Postgres(database));
        await _store.MigrateAsync(CancellationToken.None);
        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            await using var players = new NpgsqlCommand("""
                INSERT INTO players (name, name_key, token_hash)
                SELECT 'Racer ' || i, 'racer ' || i, sha256(convert_to(i::text, 'UTF8')) FROM generate_series(1, @n) AS i
                """, connection);
            players.Parameters.AddWithValue("n", Players);
            await players.ExecuteNonQueryAsync();
        }

        // Values spread over 60 s to 100 s, as a board's times are; finished over the last month, a few percent today.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await Parallel.ForEachAsync(Enumerable.Range(1, Players), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (p, cancel) =>
        {
            long value = 60_000 + ((p * 7919L) % 40_000);
            long finished = p % 30 == 0 ? now - 60_000 : now - ((p % 29) + 1) * 86_400_000L;
            await _store.AddScoreAsync(Board, p, value, finished, scripted: false, ghost: [], cancel);
        });
        // A server's database is vacuumed and analysed in the background as it fills; a bulk load is not yet.
        await using (var connection = new NpgsqlConnection(database))
        {
            await connection.OpenAsync();
            await using var vacuum = new NpgsqlCommand("VACUUM ANALYZE", connection);
            await vacuum.ExecuteNonQueryAsync();
        }

        _middle = Players / 2;
        _last = Enumerable.Range(1, Players).MaxBy(p => (p * 7919L) % 40_000);
    }

    private sealed class Single_Calls : ManualConfig
    {
        public Single_Calls()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(30).WithIterationCount(300));
            AddColumn(StatisticColumn.P95);
            AddColumn(StatisticColumn.Median);
        }
    }
}
