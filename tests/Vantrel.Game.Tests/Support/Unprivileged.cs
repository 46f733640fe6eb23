using System.Diagnostics;
using System.Runtime.Versioning;
using Vantrel.TestSupport.Files;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// Runs the game as a user that file modes apply to. Root reads and writes whatever the modes say, so under root the
/// game runs as "nobody" through setpriv; anyone else runs it as themselves.
/// </summary>
[SupportedOSPlatform("linux")]
internal static class Unprivileged
{
    private const string Nobody = "65534";
    private const string Setpriv = "/usr/bin/setpriv";

    /// <summary>Why the run cannot be made unprivileged here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!NonRegularFiles.RunningAsRoot)
        {
            return null;
        }

        if (!File.Exists(Setpriv))
        {
            return "the tests run as root and setpriv is missing, so root cannot be dropped; file modes do not hold for root";
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.GetUnixFileMode(dir.FullName).HasFlag(UnixFileMode.OtherExecute))
            {
                return $"the tests run as root and user nobody cannot reach the build ({dir.FullName} is closed to others); file modes do not hold for root";
            }
        }

        return null;
    }

    /// <summary>Hands <paramref name="directory"/> and everything in it to the user the game will run as.</summary>
    public static void Own(string directory)
    {
        if (NonRegularFiles.RunningAsRoot)
        {
            // A temporary directory is closed to others: nobody must be able to pass through to its own.
            var parent = Path.GetDirectoryName(Path.GetFullPath(directory))!;
            File.SetUnixFileMode(parent, File.GetUnixFileMode(parent) | UnixFileMode.OtherExecute);
            var (code, output) = Execute("chown", ["-R", $"{Nobody}:{Nobody}", directory], null);
            Assert.True(code == 0, output);
        }
    }

    public static (int ExitCode, string Stderr) Run(string program, IEnumerable<string> args, string home)
    {
        IEnumerable<string> line = NonRegularFiles.RunningAsRoot
            ? [$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--", program, .. args]
            : args;
        return Execute(NonRegularFiles.RunningAsRoot ? Setpriv : program, line, home);
    }

    private static (int ExitCode, string Stderr) Execute(string program, IEnumerable<string> args, string? home)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (home is not null)
        {
            // Settings and data default under HOME: the user's own stay out of the run.
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_CONFIG_HOME");
            start.Environment.Remove("XDG_DATA_HOME");
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} did not end within two minutes");
        }

        _ = stdout.Result;
        return (process.ExitCode, stderr.Result);
    }
}

/// <summary>A test that needs file modes to hold: skipped, with the reason, only where root cannot be dropped.</summary>
internal sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "file modes and setpriv are Linux's";
        }
        else if (Unprivileged.Unavailable() is { } reason)
        {
            Skip = reason;
        }
    }
}
