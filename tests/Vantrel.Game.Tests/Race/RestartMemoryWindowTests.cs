using System.Globalization;
using System.Text.Json;
using Vantrel.TestSupport.Window;
using Xunit.Abstractions;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// A player restarting a race with R again and again, in the real window under Xvfb: what the ended scenes held on
/// the GPU is freed, so the process does not grow with the restarts.
/// </summary>
public sealed class RestartMemoryWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-restarts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Fifty_restarts_in_the_window_hold_no_more_memory_than_a_few()
    {
        // Both runs are the same length, so the frames, the driving and the heap's warm-up are alike; only the number
        // of restarts differs. A press that falls in a restart's loading frames is dropped, as for a player, so the
        // many presses come close together and the restarts are counted from the report.
        var few = Run_With_Restarts(presses: 5, apart: 0.3);
        var many = Run_With_Restarts(presses: 120, apart: 0.05);
        output.WriteLine($"{few.Scenes} scenes: {few.Resident / 1e6:F1} MB; {many.Scenes} scenes: {many.Resident / 1e6:F1} MB");
        Assert.True(many.Scenes - few.Scenes >= 15, $"only {many.Scenes - few.Scenes} more restarts happened");

        // Each restart used to keep its scene's meshes and materials, a few megabytes each: a quarter of one restart
        // per restart is left for the heap's noise.
        double perRestart = (many.Resident - few.Resident) / (double)(many.Scenes - few.Scenes);
        Assert.True(perRestart < 0.75e6, $"{perRestart / 1e6:F2} MB more per restart");
    }

    /// <summary>A race with <paramref name="presses"/> presses of R from 0.5 s on, on Low in a small window.</summary>
    private (long Resident, int Scenes) Run_With_Restarts(int presses, double apart)
    {
        var script = Path.Combine(_dir, $"restarts-{presses}.txt");
        File.WriteAllLines(script, ["0 throttle 1", .. Enumerable.Range(0, presses).Select(i => (0.5 + (apart * i)).ToString("0.0##", CultureInfo.InvariantCulture) + " key R")]);
        var report = Path.Combine(_dir, $"report-{presses}.json");

        // 700 frames last at least 7.7 s at the game's cap of 90 frames a second: past the last press at 6.45 s.
        var run = TrackWindowTests.Run_Game(
            "--scene", "Netherlands_GP", "--class", "2", "--car", "1", "--quality", "0", "--width", "640", "--height", "360",
            "--inputs", script, "--frames", "700", "--report", report, "--data-dir", Path.Combine(_dir, $"data-{presses}"));
        Assert.True(File.Exists(report), "no report was written:\n" + run);

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return (json.RootElement.GetProperty("residentBytes").GetInt64(), json.RootElement.GetProperty("sceneActivations").GetInt32());
    }
}
