using System.Text.Json;
using Vantrel.Engine.Platform;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Launch;
using Vantrel.Services.Social;

namespace Vantrel.Game.Tests.Launch;

/// <summary>
/// The local leaderboard works on a thread of its own; a run that ends right after its finish must still leave the
/// lap's time in the file, where the next start finds it.
/// </summary>
public sealed class LocalBoardExitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-board-exit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_lap_that_quits_at_its_finish_leaves_its_time_on_the_board()
    {
        var data = Path.Combine(_dir, "data");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(["--data-dir", data, "--headless", "--scene", "Netherlands_GP", "--autopilot", "--quit-after-finish", "--report", "-"], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var report = JsonDocument.Parse(stdout.ToString());
        Assert.True(report.RootElement.GetProperty("finished").GetBoolean());
        double lap = report.RootElement.GetProperty("lapTime").GetDouble();
        string board = Leaderboard_Ids.Of("Netherlands_GP", report.RootElement.GetProperty("speedClass").GetInt32());

        var completions = new List<Action>();
        using var next = new LocalSocialService(
            new LocalSocialServiceOptions
            {
                NameRule = Player_Name_Rules.Rule,
                DatabasePath = Path.Combine(data, "leaderboards.sqlite"),
                PlayerName = "Observer",
                Boards = [new SocialBoard(board, board)],
            },
            completions.Add,
            new MemoryLog());
        IReadOnlyList<ScoreEntry> scores = [];
        next.Authenticate(_ => { });
        next.LoadScores(board, loaded => scores = loaded);
        Assert.True(next.WaitForPending(TimeSpan.FromSeconds(30)));
        completions.ForEach(c => c());

        var entry = Assert.Single(scores);
        Assert.InRange(entry.Value, (long)(lap * 1000) - 1, (long)(lap * 1000) + 1);
    }
}
