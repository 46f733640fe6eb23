using System.Diagnostics;
using System.Reflection;

namespace Vantrel.TestSupport.Window;

/// <summary>
/// Runs a program that opens a window: under a private Xvfb where xvfb-run is there, else on the present display,
/// for at most two minutes. The one way every window test starts its window.
/// </summary>
public static class WindowProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>The dotnet host the tests run under, for starting a test assembly's own probe entry point.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Runs <paramref name="program"/> with <paramref name="args"/>; its exit code and everything it wrote.</summary>
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> args)
    {
        var launcher = Display.Launcher() ?? throw new InvalidOperationException("no display: mark the test [WindowFact]");
        var start = new ProcessStartInfo { FileName = launcher.Length > 0 ? launcher : program, RedirectStandardOutput = true, RedirectStandardError = true };
        if (launcher.Length > 0)
        {
            foreach (var a in new[] { "-a", "-s", Display.XvfbArguments, program })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not end within two minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Starts <paramref name="probe"/>, a test assembly whose entry point opens a window when given
    /// <paramref name="args"/>, and requires it to end well; returns what it wrote.
    /// </summary>
    public static string RunProbe(Assembly probe, IEnumerable<string> args)
    {
        var (code, output) = Run(Dotnet, [probe.Location, .. args]);
        Assert.True(code == 0, $"{probe.GetName().Name} probe exited {code}:\n{output}");
        return output;
    }
}
