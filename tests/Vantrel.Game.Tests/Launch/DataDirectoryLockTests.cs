using System.Diagnostics;
using Vantrel.TestSupport.Window;

namespace Vantrel.Game.Tests.Launch;

/// <summary>Two real games on one data directory: the second one says so and leaves, touching nothing.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "vantrel");

    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-lock-").FullName;

    public DataDirectoryLockTests()
    {
        Data = Path.Combine(_dir, "data");

        // A settings file whose unknown board the game logs as it starts: a second game that got that far would leave
        // its line in the shared log.
        Settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(Settings, """{ "leaderboards": { "Nowhere_GP_9": "board-of-the-second-game" } }""");
    }

    private string Data { get; }

    private string Settings { get; }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_game_on_the_directory_says_so_exits_1_and_changes_nothing_there()
    {
        using var first = Start_First();
        var before = Snapshot();

        // A race the autopilot would finish and record, if it ran.
        var (code, output) = Run(Game, "--data-dir", Data, "--settings", Settings, "--headless", "--scene", "Netherlands_GP", "--autopilot", "--quit-after-finish");

        Assert.Equal(1, code);
        Assert.Equal($"vantrel: the data directory {Data} is in use by another Vantrel", output.Trim());
        Assert.Equal(before, Snapshot());
        Assert.DoesNotContain("board-of-the-second-game", File.ReadAllText(Path.Combine(Data, "vantrel.log")), StringComparison.Ordinal);
        Assert.False(first.HasExited, "the first game plays on");
    }

    [WindowFact]
    public void The_window_of_a_second_game_shows_why_it_cannot_start()
    {
        using var first = Start_First();
        var ui = Path.Combine(_dir, "ui.json");

        // The game's own exit code, echoed: xvfb-run's can be that of its clean-up.
        var (_, output) = WindowProcess.Run("/bin/sh", ["-c", "\"$0\" \"$@\"; echo \"game exit code $?\"", Game, "--data-dir", Data, "--settings", Settings, "--frames", "10", "--dump-ui", ui]);

        Assert.Contains("game exit code 1\n", output, StringComparison.Ordinal);
        Assert.Contains($"vantrel: the data directory {Data} is in use by another Vantrel", output, StringComparison.Ordinal);
        var shown = File.ReadAllText(ui);
        Assert.Contains($"\"text\": \"the data directory {Data} is in use by another Vantrel\"", shown, StringComparison.Ordinal);
        Assert.Contains("\"name\": \"BTN_Refusal_Quit\"", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_killed_mid_run_leaves_the_directory_free_for_the_next()
    {
        using (Start_First())
        {
            // Disposing kills it: no chance to let go of anything by itself.
        }

        var (code, output) = Run(Game, "--data-dir", Data, "--headless", "--frames", "5");

        Assert.True(code == 0, output);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_made_does_not_keep_the_game_from_starting()
    {
        // As on a read-only or full disk, where the game ran before there was a lock: nothing can be opened there.
        Directory.CreateDirectory(Path.Combine(Data, ".vantrel.lock"));

        var (code, output) = Run(Game, "--data-dir", Data, "--headless", "--frames", "5");

        Assert.True(code == 0, output);
        Assert.Contains("the data directory is not locked against a second game", File.ReadAllText(Path.Combine(Data, "vantrel.log")), StringComparison.Ordinal);
    }

    /// <summary>The first game, idle in the menu, once it holds the directory (its log is written after the lock).</summary>
    private Running_Game Start_First()
    {
        var start = new ProcessStartInfo(Game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", Data, "--headless", "--frames", int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var log = Path.Combine(Data, "vantrel.log");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(log) || !File.Exists(Path.Combine(Data, "preferences.json")))
        {
            if (process.HasExited || waited.Elapsed > TimeSpan.FromSeconds(60))
            {
                Stop(process);
                Assert.Fail("the first game did not start");
            }

            Thread.Sleep(20);
        }

        return new Running_Game(process);
    }

    private Dictionary<string, (long, DateTime)> Snapshot() =>
        Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => File.Exists(p) ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p)) : (-1L, Directory.GetLastWriteTimeUtc(p)));

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            Stop(process);
            Assert.Fail("the second game did not end within a minute");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>A game process that is killed when the test is done with it.</summary>
    private sealed class Running_Game(Process process) : IDisposable
    {
        public bool HasExited => process.HasExited;

        public void Dispose()
        {
            Stop(process);
            process.Dispose();
        }
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
