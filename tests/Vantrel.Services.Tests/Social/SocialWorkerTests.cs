using Microsoft.Data.Sqlite;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Tests.Social;

/// <summary>
/// The local social service does all its work on the file on one worker thread, in the order it was asked for: no
/// call waits for the file, a request made right after another sees what that one did, and ending the service still
/// runs what was queued, so a submission of the run's last moment is kept.
/// </summary>
public sealed class SocialWorkerTests : IDisposable
{
    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void No_call_waits_for_a_file_another_program_holds_and_the_work_is_done_once_it_lets_go()
    {
        _bed.Submit("Ann", 61_000);
        var results = new List<string>();
        using (var other = new SqliteConnection($"Data Source={_bed.DatabasePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            // Opening the file, signing in and the submission all wait behind the lock; the calls return at once.
            var kim = _bed.Service("Kim");
            kim.Authenticate(ok => results.Add($"signed in {ok}"));
            kim.ReportScore(70_000, "Netherlands_GP_0", default, ok => results.Add($"recorded {ok}"));
            Assert.False(kim.WaitForPending(TimeSpan.Zero), "the work is still held up by the lock");
            Assert.False(kim.LocalUser.Authenticated);
        }

        _bed.Drain();
        Assert.Equal(["signed in True", "recorded True"], results);
        using var viewer = _bed.SignedIn("Viewer");
        Assert.Equal([61_000L, 70_000], _bed.Load(viewer).Query.Scores.Select(s => s.Value));
    }

    [Fact]
    public void Requests_run_in_the_order_asked_and_ending_the_service_keeps_what_was_queued()
    {
        var kim = _bed.Service("Kim");
        var query = new LeaderboardQuery { Id = "Netherlands_GP_0" };
        var results = new List<bool>();

        // Asked for back to back in one frame: the sign-in's completion has not run yet when the rest are asked.
        kim.Authenticate(results.Add);
        foreach (long value in new long[] { 75_000, 72_000, 74_000 })
        {
            kim.ReportScore(value, "Netherlands_GP_0", default, results.Add);
        }

        kim.LoadScores(query, results.Add);
        Assert.True(query.Loading);
        kim.Dispose();
        kim.ReportScore(60_000, "Netherlands_GP_0", default, results.Add);

        _bed.Drain();
        Assert.Equal([true, true, true, true, true, false], results);
        Assert.False(query.Loading);
        Assert.Equal((72_000L, 1), (query.LocalUserScore?.Value, query.LocalUserScore?.Rank));

        using var viewer = _bed.SignedIn("Viewer");
        Assert.Equal([72_000L], _bed.Load(viewer).Query.Scores.Select(s => s.Value));
    }
}
