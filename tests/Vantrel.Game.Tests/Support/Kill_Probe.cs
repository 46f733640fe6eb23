using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine.Platform;
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Support;

/// <summary>
/// The game's own launcher in a process of its own, killed with SIGKILL right after its Nth file step: nothing it
/// holds in memory, no finally block and no exit handler reaches the disk. With 0 it kills nothing and prints every
/// step, so a test learns how many steps a run has.
/// </summary>
internal static class Kill_Probe
{
    public const string Argument = "--kill-after-file-step";

    /// <summary>The line the probe prints for each step: "file step N: what".</summary>
    public const string Step_Line = "file step ";

    public static int Run(string[] args)
    {
        int stop = int.Parse(args[1], CultureInfo.InvariantCulture);
        int count = 0;
        FileSteps.Observer = step =>
        {
            int n = Interlocked.Increment(ref count);
            if (stop == 0 || n == stop)
            {
                Console.Out.WriteLine($"{Step_Line}{n}: {step}");
                Console.Out.Flush();
            }

            if (n == stop)
            {
                Process.GetCurrentProcess().Kill();
            }
        };

        return GameLauncher.Run(args[2..], Console.Out, Console.Error);
    }

    /// <summary>Starts the probe on <paramref name="game_args"/>; the exit code and everything the process printed.</summary>
    public static async Task<(int Code, string Output)> Start(int stop, IEnumerable<string> game_args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo { FileName = dotnet, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Kill_Probe).Assembly.Location, Argument, stop.ToString(CultureInfo.InvariantCulture) }.Concat(game_args))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game killed after file step {stop} did not end within two minutes");
        }

        return (process.ExitCode, await stdout + await stderr);
    }
}
