using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Vantrel.TestSupport.Postgres;

/// <summary>
/// A throw-away PostgreSQL cluster of Debian's server package in a temporary directory: its own port on loopback,
/// its socket in that directory, trusted local logins, stopped and removed when the test run ends. As root it runs
/// as the "postgres" account, which the package creates, since PostgreSQL refuses to run as root.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string Package = "postgresql";
    private const string Superuser = "vantrel";

    private static readonly Lazy<PostgresCluster> Lazy = new(() => new PostgresCluster());
    private readonly string _bin;
    private readonly string _root;
    private readonly string _data;
    private readonly bool _asPostgres;
    private int _databases;

    private PostgresCluster()
    {
        _bin = FindBinaries();
        _asPostgres = Environment.UserName == "root";
        _root = Directory.CreateTempSubdirectory("vantrel-pg-").FullName;
        _data = Path.Combine(_root, "data");
        if (_asPostgres)
        {
            Run("chown", "postgres:postgres", _root);
        }

        Port = FreePort();
        Tool("initdb", "-D", _data, "-U", Superuser, "-A", "trust", "--no-sync", "-E", "UTF8", "--locale", "C");
        Tool("pg_ctl", "-D", _data, "-l", Path.Combine(_root, "server.log"), "-w", "-t", "60", "start", "-o",
            $"-c listen_addresses=127.0.0.1 -p {Port} -k {_root} -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        StopWhenThisProcessEnds();
    }

    /// <summary>The cluster of this test run, started on first use.</summary>
    public static PostgresCluster Shared => Lazy.Value;

    public int Port { get; }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = Superuser, Database = database, MaxPoolSize = 60 }.ConnectionString;

    /// <summary>A new empty database; each server under test gets its own.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = $"boards_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        await using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return ConnectionString(name);
    }

    public void Dispose()
    {
        if (!Directory.Exists(_root))
        {
            return;
        }

        try
        {
            Tool("pg_ctl", "-D", _data, "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// A test host can be ended without its exit handlers running, and a benchmark process is ended by its runner:
    /// a detached watcher stops the cluster and removes its directory once this process is gone.
    /// </summary>
    private void StopWhenThisProcessEnds()
    {
        var script = $"exec </dev/null >/dev/null 2>&1; while kill -0 {Environment.ProcessId}; do sleep 1; done; "
            + $"pid=$(head -n 1 '{_data}/postmaster.pid') && kill -QUIT \"$pid\"; sleep 2; rm -rf '{_root}'";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false };
        foreach (var arg in new[] { "sh", "-c", script })
        {
            start.ArgumentList.Add(arg);
        }

        Process.Start(start)?.Dispose();
    }

    private static string FindBinaries()
    {
        var found = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0).FirstOrDefault()
            : null;
        return found ?? throw new InvalidOperationException(
            $"the PostgreSQL tests need PostgreSQL's server: no initdb under /usr/lib/postgresql/*/bin; install the Debian package \"{Package}\" (scripts/test.sh does as root)");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Tool(string name, params string[] args)
    {
        var tool = Path.Combine(_bin, name);
        if (_asPostgres)
        {
            Run("runuser", ["-u", "postgres", "--", tool, .. args]);
        }
        else
        {
            Run(tool, args);
        }
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} did not finish");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}{output.Result}");
        }
    }
}
