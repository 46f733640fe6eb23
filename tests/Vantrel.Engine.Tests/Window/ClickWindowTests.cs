/*
 * Runs the test assembly again as a child process that clicks in a real window, and checks the
 * count it prints. RunProbe builds the command, waits for its end and returns the output that the
 * test searches.
 */
using System.Diagnostics;

namespace Vantrel.Engine.Tests.Window;

/// <summary>Clicks through the real window under Xvfb, sent by the X server's test extension (<see cref="ClickProbe"/>).</summary>
public sealed class ClickWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-click-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_tap_sent_in_one_piece_a_slow_click_and_a_quick_double_click_each_count()
    {
        var output = RunProbe();

        // One for the tap, one for the slow click and two for the double click.
        Assert.Contains("clicks 4", output, StringComparison.Ordinal);
    }

    private string RunProbe()
    {
        var launcher = Display.Launcher()!;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo { FileName = launcher.Length > 0 ? launcher : dotnet, RedirectStandardOutput = true, RedirectStandardError = true };
        // A launcher starts dotnet itself, so dotnet becomes one of its arguments; an empty
        // launcher means dotnet runs directly.
        IEnumerable<string> args = launcher.Length > 0 ? ["-a", "-s", Display.XvfbArguments, dotnet] : [];
        foreach (var a in args.Concat([typeof(ClickProbe).Assembly.Location, ClickProbe.Argument, Path.Combine(_dir, "data")]))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both pipes are read while the probe runs, since a full one would block it until the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the click probe did not finish in 90 s");
        }

        var text = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"click probe exited {process.ExitCode}:\n{text}");
        return text;
    }
}
