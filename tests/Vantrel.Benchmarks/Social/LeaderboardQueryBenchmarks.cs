using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;
using Vantrel.Services.Social;

namespace Vantrel.Benchmarks.Social;

/// <summary>
/// The local social service does its SQLite work on its worker thread; measured here is a request from the call to its
/// completion, on a board of many players with several times each, all of them today.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardQueryBenchmarks
{
    private const string Board = "Netherlands_GP_0";
    private readonly List<Action> _completions = [];
    private string _directory = string.Empty;
    private LocalSocialService _service = null!;

    [Params(100, 2000, 100_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("vantrel-bench-social-").FullName;
        var path = Path.Combine(_directory, "leaderboards.sqlite");
        var boards = new[] { new SocialBoard(Board, "Netherlands GP 50cc") };
        Open(path, "Kim", boards).Dispose();
        Fill(path);

        // The first start on a file of an older version makes its kept bests from the scores, on the service's worker.
        var opening = System.Diagnostics.Stopwatch.StartNew();
        _service = Open(path, "Kim", boards);
        _service.Authenticate(_ => { });
        Run();
        Console.WriteLine($"// {Players} players: the older file opened and signed in after {opening.Elapsed.TotalMilliseconds:F0} ms");
        _service.ReportScore(75_000, Board, default, _ => { });
        Run();
    }

    /// <summary>
    /// Five times each for every player, written in one transaction (a submission through the service flushes the
    /// file each time, which a board of 100,000 players would take hours to fill). The file is then marked as of the
    /// version before the kept bests, so the service makes them from these scores when it opens it.
    /// </summary>
    private void Fill(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.Transaction = transaction;
        player.CommandText = "INSERT INTO players (name) VALUES ($name) RETURNING id";
        var name = player.Parameters.Add("$name", SqliteType.Text);
        using var score = connection.CreateCommand();
        score.Transaction = transaction;
        score.CommandText = "INSERT INTO scores (board_id, player_id, value, submitted_utc_ms) VALUES ($board, $player, $value, $at)";
        score.Parameters.AddWithValue("$board", Board);
        var id = score.Parameters.Add("$player", SqliteType.Integer);
        var value = score.Parameters.Add("$value", SqliteType.Integer);
        score.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        for (int p = 0; p < Players; p++)
        {
            name.Value = "P" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            id.Value = player.ExecuteScalar();
            for (int run = 0; run < 5; run++)
            {
                value.Value = 60_000 + (((p * 7919) + (run * 104729)) % 40_000);
                score.ExecuteNonQuery();
            }
        }

        using var version = connection.CreateCommand();
        version.Transaction = transaction;
        version.CommandText = "PRAGMA user_version = 1";
        version.ExecuteNonQuery();
        transaction.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark]
    public int Rank_query_all_time()
    {
        var query = new LeaderboardQuery { Id = Board };
        _service.LoadScores(query, _ => { });
        return Run();
    }

    [Benchmark]
    public int Top_three_today()
    {
        var query = new LeaderboardQuery { Id = Board, TimeScope = LeaderboardTimeScope.Today, Range = new ScoreRange(1, 3) };
        _service.LoadScores(query, _ => { });
        return Run();
    }

    [Benchmark]
    public int Rank_query_this_week()
    {
        var query = new LeaderboardQuery { Id = Board, TimeScope = LeaderboardTimeScope.Week };
        _service.LoadScores(query, _ => { });
        return Run();
    }

    [Benchmark]
    public int Submit_score()
    {
        _service.ReportScore(80_000, Board, default, _ => { });
        return Run();
    }

    /// <summary>Waits for the service's worker, as a headless frame does, then runs the completions it posted.</summary>
    private int Run()
    {
        _service.WaitForPending(TimeSpan.FromMinutes(1));
        int n = _completions.Count;
        foreach (var completion in _completions)
        {
            completion();
        }

        _completions.Clear();
        return n;
    }

    private LocalSocialService Open(string path, string name, SocialBoard[] boards) =>
        new(new LocalSocialServiceOptions { NameRule = Vantrel.Game.Menu.Player_Name_Rules.Rule, DatabasePath = path, PlayerName = name, Boards = boards }, _completions.Add, new MemoryLog());
}
