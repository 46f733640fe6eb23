/*
 * Measures how long a caller is held up when it hands a request to LocalSocialService, leaving the
 * worker's SQLite time out. Setup opens a service on a temporary database, signs in and stores one
 * score. The benchmarks then only queue requests, whose completions arrive through Post in a list
 * that Settle empties between iterations. Setup ends with Settle too, so the first iteration
 * starts with nothing pending.
 */
using BenchmarkDotNet.Attributes;
using Vantrel.Engine.Platform;
using Vantrel.Services.Social;

namespace Vantrel.Benchmarks.Social;

/// <summary>
/// What a frame pays for asking the local leaderboard: only the call, which queues the work for the service's worker
/// thread. The work itself (LeaderboardQueryBenchmarks) is waited for after each iteration, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(32)]
public class LeaderboardCallBenchmarks
{
    private const string Board = "Netherlands_GP_0";
    private readonly List<Action> _completions = [];
    private string _directory = string.Empty;
    private LocalSocialService _service = null!;
    private readonly LeaderboardQuery _query = new() { Id = Board };

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("vantrel-bench-calls-").FullName;
        _service = new LocalSocialService(
            new LocalSocialServiceOptions
            {
                NameRule = Vantrel.Game.Menu.Player_Name_Rules.Rule,
                DatabasePath = Path.Combine(_directory, "leaderboards.sqlite"),
                PlayerName = "Kim",
                Boards = [new SocialBoard(Board, "Netherlands GP 50cc")],
            },
            Post,
            new MemoryLog());
        _service.Authenticate(_ => { });
        _service.ReportScore(75_000, Board, default, _ => { });
        Settle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>
    /// Without this wait the requests of one iteration would still keep the worker busy while the
    /// next one is measured.
    /// </summary>
    [IterationCleanup]
    public void Settle()
    {
        _service.WaitForPending(TimeSpan.FromMinutes(1));
        // The lock is held while the completions run, so none of them may post another: the list
        // would change under ForEach, which throws.
        lock (_completions)
        {
            _completions.ForEach(c => c());
            _completions.Clear();
        }
    }

    [Benchmark]
    public void Rank_query_call() => _service.LoadScores(_query, _ => { });

    [Benchmark]
    public void Submit_score_call() => _service.ReportScore(80_000, Board, default, _ => { });

    private void Post(Action completion)
    {
        lock (_completions)
        {
            _completions.Add(completion);
        }
    }
}
