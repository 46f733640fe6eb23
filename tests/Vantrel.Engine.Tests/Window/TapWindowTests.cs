using System.Diagnostics;

namespace Vantrel.Engine.Tests.Window;

/// <summary>Clicks and keys through the real window under Xvfb, sent by the X server's test extension (<see cref="TapProbe"/>).</summary>
public sealed class TapWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-tap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_tap_sent_in_one_piece_a_slow_click_a_quick_double_click_and_a_key_tapped_within_a_frame_each_count()
    {
        var output = RunProbe();

        Assert.Contains("clicks 4 escapes 1", output, StringComparison.Ordinal);
    }

    private string RunProbe()
    {
        var launcher = Display.Launcher()!;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo { FileName = launcher.Length > 0 ? launcher : dotnet, RedirectStandardOutput = true, RedirectStandardError = true };
        IEnumerable<string> args = launcher.Length > 0 ? ["-a", "-s", Display.XvfbArguments, dotnet] : [];
        foreach (var a in args.Concat([typeof(TapProbe).Assembly.Location, TapProbe.Argument, Path.Combine(_dir, "data")]))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the tap probe did not finish in 90 s");
        }

        var text = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"tap probe exited {process.ExitCode}:\n{text}");
        return text;
    }
}
