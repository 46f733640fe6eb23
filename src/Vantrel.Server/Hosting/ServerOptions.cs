/*
 * Turns the command line into one options object, with defaults for whatever is not given.
 * FromArgs walks the arguments once from left to right and gives up at the first one it cannot
 * use. It reads the environment only through the function passed in, and only when no data
 * directory is named. The rate limits and the clock have no command-line option, so they keep
 * their defaults unless code sets them.
 */
using System.Net;

namespace Vantrel.Server.Hosting;

/// <summary>What the command line tells the server, with the few limits tests may set tighter or looser.</summary>
internal sealed class ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public const string Usage = """
        usage: vantrel-server [--urls URL] [--data-dir DIR] [--database CONNECTION] [--accept-scripted] [--known-proxies ADDR,...]
          --urls URL              where to listen (default http://127.0.0.1:5080; http://0.0.0.0:5080 for a LAN)
          --data-dir DIR          where the SQLite database lives (default $XDG_DATA_HOME/vantrel-server)
          --database CONNECTION   a PostgreSQL connection string ("Host=...;Port=...;Username=...;Database=...") instead of SQLite
          --accept-scripted       count runs of --autopilot and --inputs in ranks (tests and LAN parties)
          --known-proxies ADDR,.. reverse proxies whose X-Forwarded-For is believed
        """;

    public string Urls { get; init; } = DefaultUrls;

    public required string DataDirectory { get; init; }

    /// <summary>A PostgreSQL connection string; null keeps the SQLite file in <see cref="DataDirectory"/>.</summary>
    public string? Database { get; init; }

    public bool AcceptScripted { get; init; }

    /// <summary>
    /// While this is empty, ServerApp leaves out the forwarded-headers middleware and the
    /// connection's own address counts.
    /// </summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];

    public RateLimits Limits { get; init; } = new();

    /// <summary>The server's clock: submission times are checked and days and weeks are cut by it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Null with <paramref name="error"/> set when the command line cannot be used.</summary>
    public static ServerOptions? FromArgs(IReadOnlyList<string> args, Func<string, string?> environment, out string error, out bool help)
    {
        error = string.Empty;
        help = false;
        string urls = DefaultUrls;
        string? dataDirectory = null;
        string? database = null;
        bool acceptScripted = false;
        var proxies = new List<IPAddress>();
        // A repeated option overwrites its earlier value, while addresses from repeated
        // --known-proxies add up.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                // Parsing goes on after --help, so a later bad argument can still return null with
                // help set. The caller has to look at help before it looks at the result.
                help = true;
                continue;
            }

            if (arg == "--accept-scripted")
            {
                acceptScripted = true;
                continue;
            }

            if (arg is not ("--urls" or "--data-dir" or "--database" or "--known-proxies"))
            {
                error = $"unknown option '{arg}'";
                return null;
            }

            // Blank values are refused here as well as missing ones; an empty --database would
            // otherwise count as a PostgreSQL connection string, since only null selects SQLite.
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{arg} needs a value";
                return null;
            }

            // Stepping the index here keeps the loop from reading the value as the next option.
            string value = args[++i];
            switch (arg)
            {
                case "--urls":
                    urls = value;
                    break;
                case "--data-dir":
                    dataDirectory = value;
                    break;
                case "--database":
                    database = value;
                    break;
                // Only --known-proxies gets here, because the check above lets four options
                // through and three have a case. An option added to that check needs its own case,
                // or its value is parsed as addresses.
                default:
                    foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!IPAddress.TryParse(part, out var address))
                        {
                            error = $"--known-proxies: '{part}' is not an IP address";
                            return null;
                        }

                        proxies.Add(address);
                    }

                    break;
            }
        }

        return new ServerOptions
        {
            Urls = urls,
            DataDirectory = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory(environment)),
            Database = database,
            AcceptScripted = acceptScripted,
            KnownProxies = proxies,
        };
    }

    /// <summary>
    /// An XDG_DATA_HOME of /srv/data gives /srv/data/vantrel-server. A blank or relative one is
    /// passed over for .local/share under HOME, or under the user profile when HOME is blank too.
    /// </summary>
    private static string DefaultDataDirectory(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "vantrel-server");
        }

        var home = environment("HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home, ".local", "share", "vantrel-server");
    }
}

/// <summary>
/// Requests allowed per minute. They are kept in this process only, so several servers behind one balancer each
/// allow this much.
/// </summary>
internal sealed record RateLimits
{
    public int RegistrationsPerAddress { get; init; } = 10;

    public int SubmissionsPerToken { get; init; } = 30;

    /// <summary>
    /// Room for four tokens at their full 30 behind one address, as each submission with a token
    /// counts in both windows.
    /// </summary>
    public int SubmissionsPerAddress { get; init; } = 120;

    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);
}
