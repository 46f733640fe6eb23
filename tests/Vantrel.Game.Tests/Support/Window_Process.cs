/*
 * Runs an external program for a test and hands back its exit code and its output, standard output
 * first and then standard error. With an empty launcher the program is started directly; otherwise
 * the launcher is started and receives the program as an argument. Display.Launcher() must not
 * return null here, so a caller checks that a display can be had first.
 */
using System.Diagnostics;
using Vantrel.Engine.Tests.Window;

namespace Vantrel.Game.Tests.Support;

/// <summary>Runs a program that opens a window: under Xvfb where there is no display, for at most two minutes.</summary>
internal static class Window_Process
{
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> args)
    {
        var launcher = Display.Launcher()!;
        var start = new ProcessStartInfo { FileName = launcher.Length > 0 ? launcher : program, RedirectStandardOutput = true, RedirectStandardError = true };
        if (launcher.Length > 0)
        {
            // The launcher's own options come first, then the program; the program's arguments
            // must follow it.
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
        // Both pipes are drained while the process runs: a full pipe would block it and it would
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Under a launcher the program is a child process, so the whole tree has to end.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not end within two minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
