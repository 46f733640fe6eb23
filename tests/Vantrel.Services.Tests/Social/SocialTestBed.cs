/*
 * Lets tests drive the asynchronous leaderboard service step by step on the test's own thread.
 * Services do their work on a worker and hand each completion to Post, which only queues it; Drain
 * waits for the workers and then runs what was queued. Services made by one bed share its database
 * file, clock, log and queue, so a score sent through one can be read through another.
 */
using Vantrel.Engine.Platform;
using Vantrel.Services.Social;

namespace Vantrel.Services.Tests.Social;

/// <summary>
/// A real leaderboard database in a temporary folder, services on it for any profile, and a hand-drained stand-in for
/// the main-thread queue.
/// </summary>
internal sealed class SocialTestBed : IDisposable
{
    /// <summary>
    /// Every service of the bed is configured with these boards, so any other identifier counts as
    /// not configured.
    /// </summary>
    public static readonly SocialBoard[] Boards = [new("Netherlands_GP_0", "Netherlands GP 50cc"), new("Austria_GP_1", "Austria GP 100cc")];

    private readonly List<Action> _queue = [];
    /// <summary>
    /// Services that a test has already disposed stay listed, so waiting for them and disposing
    /// them again must both be harmless.
    /// </summary>
    private readonly List<LocalSocialService> _services = [];

    public SocialTestBed()
    {
        // The random part keeps beds that exist at the same time on separate databases.
        Directory = Path.Combine(Path.GetTempPath(), "vantrel-social-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public string DatabasePath => Path.Combine(Directory, "leaderboards.sqlite");

    public MemoryLog Log { get; } = new();

    // Wednesday 23 December 2026, 10:00 local (+05:00).
    public TestClock Clock { get; } = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.FromHours(5)), TestClock.PlusFive);

    public int Pending => _queue.Count;

    public LocalSocialService Service(string? player = "Kim", bool enabled = true, IReadOnlyList<string>? friends = null, string systemUser = "tester")
    {
        var service = new LocalSocialService(
            new LocalSocialServiceOptions
            {
                NameRule = Vantrel.Game.Menu.Player_Name_Rules.Rule,
                DatabasePath = DatabasePath,
                PlayerName = player,
                SystemUserName = systemUser,
                Enabled = enabled,
                Friends = friends ?? [],
                Boards = Boards,
            },
            Post,
            Log,
            clock: Clock);
        _services.Add(service);
        return service;
    }

    /// <summary>A service for <paramref name="player"/>, signed in.</summary>
    public LocalSocialService SignedIn(string player, IReadOnlyList<string>? friends = null)
    {
        var service = Service(player, friends: friends);
        Assert.True(Await<bool>(done => service.Authenticate(done)), $"{player} signs in");
        return service;
    }

    /// <summary>Submits as <paramref name="player"/> at <paramref name="at"/> (the clock's now when null).</summary>
    public void Submit(string player, long value, string board = "Netherlands_GP_0", DateTimeOffset? at = null)
    {
        // The clock is shared by the whole bed, so it is moved for this submission and put back
        // only after Await has seen the score recorded.
        var keep = Clock.Now;
        Clock.Now = at ?? keep;
        using var service = SignedIn(player);
        Assert.True(Await<bool>(done => service.ReportScore(value, board, default, done)), $"{player}'s {value} on {board} recorded");
        Clock.Now = keep;
    }

    /// <summary>Starts a request, checks that its completion waits for the queue, drains it and returns the result.</summary>
    public T Await<T>(Action<Action<T>> start)
    {
        bool done = false;
        T result = default!;
        start(value =>
        {
            done = true;
            result = value;
        });
        // Catches a service that calls back directly instead of through the queue; nothing drains
        // the queue before this point.
        Assert.False(done, "a completion never runs inside the call that started it");
        Drain();
        Assert.True(done, "the completion arrived");
        return result;
    }

    public (bool Ok, LeaderboardQuery Query) Load(ISocialService service, string board = "Netherlands_GP_0",
        LeaderboardUserScope users = LeaderboardUserScope.Everyone, LeaderboardTimeScope time = LeaderboardTimeScope.AllTime, ScoreRange? range = null)
    {
        // The service fills in this query object, which is returned even when the load fails so
        // that tests can check it stayed empty.
        var query = new LeaderboardQuery { Id = board, UserScope = users, TimeScope = time, Range = range };
        bool ok = Await<bool>(done => service.LoadScores(query, done));
        return (ok, query);
    }

    /// <summary>Lets every service finish what it was asked, runs the completions, and again for what they asked.</summary>
    public void Drain()
    {
        // Settle always returns true; it stands in the condition so that the workers are waited
        // for before each look at the queue. The loop ends when they are idle and nothing was
        // posted.
        while (Settle() && _queue.Count > 0)
        {
            // Copied and cleared first because a completion may start new requests, whose
            // completions then belong to the next round.
            var batch = _queue.ToArray();
            _queue.Clear();
            foreach (var completion in batch)
            {
                completion();
            }
        }
    }

    public void Dispose()
    {
        // Services end before the folder is deleted, since a database file still open can block
        // its removal.
        foreach (var service in _services)
        {
            service.Dispose();
        }

        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private bool Settle()
    {
        foreach (var service in _services)
        {
            // The limit turns a stuck worker into a failed test instead of a run that hangs.
            Assert.True(service.WaitForPending(TimeSpan.FromSeconds(30)), "the leaderboard worker finishes");
        }

        return true;
    }

    private void Post(Action completion)
    {
        // Called from the services' worker threads, several of which may post at once.
        lock (_queue)
        {
            _queue.Add(completion);
        }
    }
}
