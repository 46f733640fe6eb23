using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Platform;
using Vantrel.Services.Social;

namespace Vantrel.Benchmarks.Social;

/// <summary>
/// The local social service does its SQLite work on the main thread inside the call, so a rank query and a score
/// submission cost frame time. Measured on a board of many players with several times each.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardQueryBenchmarks
{
    private const string Board = "Netherlands_GP_0";
    private readonly List<Action> _completions = [];
    private string _directory = string.Empty;
    private LocalSocialService _service = null!;

    [Params(100, 2000)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("vantrel-bench-social-").FullName;
        var path = Path.Combine(_directory, "leaderboards.sqlite");
        var boards = new[] { new SocialBoard(Board, "Netherlands GP 50cc") };
        for (int p = 0; p < Players; p++)
        {
            using var player = Open(path, "P" + p.ToString(System.Globalization.CultureInfo.InvariantCulture), boards);
            player.Authenticate(_ => { });
            for (int run = 0; run < 5; run++)
            {
                player.ReportScore(60_000 + ((p * 7919 + run * 104729) % 40_000), Board, default, _ => { });
            }
        }

        _service = Open(path, "Kim", boards);
        _service.Authenticate(_ => { });
        _service.ReportScore(75_000, Board, default, _ => { });
        _completions.Clear();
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
    public int Submit_score()
    {
        _service.ReportScore(80_000, Board, default, _ => { });
        return Run();
    }

    private int Run()
    {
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
