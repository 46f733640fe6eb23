/*
 * Runs vantrel-server.dll under dotnet as a child process and collects its console output for
 * failure messages. StartAsync launches it on a free port, polls until it is healthy and hands
 * back an instance that owns the process and an HttpClient; disposing that instance stops the
 * server. RunToEndAsync shares the launch but expects the process to end by itself, and returns
 * its exit code and output.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Vantrel.Server.Tests.Support;

/// <summary>vantrel-server started as a process of its own on a free loopback port, stopped and waited for at the end.</summary>
internal sealed class Server_Process : IAsyncDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Limits both the wait for a healthy start and the wait for a refused command line to end.
    /// </summary>
    private static readonly TimeSpan Start_Limit = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly StringBuilder _output;

    private Server_Process(Process process, StringBuilder output, Uri address)
    {
        _process = process;
        _output = output;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public HttpClient Http { get; }

    public Uri Address => Http.BaseAddress!;

    /// <summary>Starts the server with <paramref name="args"/> and waits until /health answers.</summary>
    public static async Task<Server_Process> StartAsync(IReadOnlyList<string> args)
    {
        int port = FreePort();
        var output = new StringBuilder();
        var process = Launch([.. args, "--urls", $"http://127.0.0.1:{port}"], output);
        var server = new Server_Process(process, output, new Uri($"http://127.0.0.1:{port}"));
        var deadline = DateTime.UtcNow + Start_Limit;
        while (true)
        {
            // Checked before each poll, so a server that fails at startup is reported at once
            // instead of after the full 60 seconds.
            if (process.HasExited)
            {
                await server.DisposeAsync();
                throw new InvalidOperationException($"vantrel-server ended with {process.ExitCode}: {output}");
            }

            // A refused connection only means the server is not listening yet, so it is swallowed
            // and the loop tries again after 100 ms. An unsuccessful status is retried the same
            // way.
            try
            {
                using var health = await server.Http.GetAsync("/health");
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
            }

            if (DateTime.UtcNow >= deadline)
            {
                await server.DisposeAsync();
                throw new TimeoutException($"vantrel-server did not answer /health: {output}");
            }

            await Task.Delay(100);
        }
    }

    /// <summary>Runs the server with arguments it should refuse: its exit code and what it wrote to stderr.</summary>
    public static async Task<(int Code, string Errors)> RunToEndAsync(IReadOnlyList<string> args)
    {
        var output = new StringBuilder();
        // The address goes first so that the caller's arguments stay last: with a lone "--urls"
        // the line ends in that option and it really has no value.
        using var process = Launch(["--urls", $"http://127.0.0.1:{FreePort()}", .. args], output);
        using var limit = new CancellationTokenSource(Start_Limit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"vantrel-server kept running: {output}");
        }

        // The overload without a timeout also waits for the redirected streams to reach their end,
        // so the last lines are in the output before it is read.
        process.WaitForExit();
        return (process.ExitCode, output.ToString());
    }

    /// <summary>
    /// Asks the server to stop and allows it 30 seconds before killing the whole process tree.
    /// Callers can rely on the process having been waited for or killed on return, which a restart
    /// on the same store needs.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!_process.HasExited)
        {
            // SIGTERM, as a service manager stops it; the host shuts down in order.
            Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await _process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
            }
        }

        _process.Dispose();
    }

    /// <summary>
    /// Starts the process with both output streams feeding one builder. The handlers are attached
    /// before reading begins so no line is missed, and reading continuously keeps a full pipe from
    /// blocking the server.
    /// </summary>
    private static Process Launch(IReadOnlyList<string> args, StringBuilder output)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantrel-server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// The two streams raise their events on pool threads, possibly at once, hence the lock. A null
    /// line marks the end of a stream and adds nothing.
    /// </summary>
    private static void Append(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port. The listener is disposed on return, which frees
    /// the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
