using System.Data.Common;
using Microsoft.AspNetCore.HttpOverrides;
using Npgsql;
using Vantrel.Game.State;
using Vantrel.Server.Api;
using Vantrel.Server.Ghosts;
using Vantrel.Server.Store;
using Vantrel.Services.Serialization;

namespace Vantrel.Server.Hosting;

/// <summary>Puts the server together from its options: the store, the ghost check, the limits and the API.</summary>
internal static class ServerApp
{
    public const string SqliteFileName = "leaderboards.sqlite";

    /// <summary>Builds the server, brings its schema up to date and starts listening.</summary>
    public static async Task<WebApplication> StartAsync(ServerOptions options, CancellationToken cancel)
    {
        var app = Build(options);
        try
        {
            var store = app.Services.GetRequiredService<LeaderboardStore>();
            await store.MigrateAsync(cancel);
            await app.StartAsync(cancel);
            app.Logger.LogInformation("vantrel-server listening on {Urls}; scores in {Store}; scripted runs {Scripted}",
                string.Join(", ", app.Urls), Describe(options), options.AcceptScripted ? "count" : "are kept but do not count");
            return app;
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            await app.DisposeAsync();
            throw new ServerStartException(e.Message, e);
        }
    }

    public static WebApplication Build(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.Urls);
        // The slim builder leaves out reading Kestrel's certificate settings; TLS without a proxy needs them.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = RequestBody.MaxGhostBytes);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.PropertyNamingPolicy = RequestBody.Json.PropertyNamingPolicy);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton(_ => new LeaderboardStore(OpenDialect(options)));
        builder.Services.AddSingleton(_ => new GhostCheck(Course.LoadAll(), new NrbfSerializer(), c => Speed_Classes.All[c].Top_Kmh));
        builder.Services.AddRateLimiter(r => RateLimiting.Configure(r, options.Limits));

        var app = builder.Build();
        if (options.KnownProxies.Count > 0)
        {
            // With no proxy named the middleware would believe X-Forwarded-For from anyone, so it is left out.
            app.UseForwardedHeaders(Forwarding(options));
        }

        app.Use(ApiErrors.Middleware);
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    private static ForwardedHeadersOptions Forwarding(ServerOptions options)
    {
        // Only the proxies the operator names may say where a request came from: the rate limits count addresses.
        var forwarding = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        forwarding.KnownProxies.Clear();
        forwarding.KnownIPNetworks.Clear();
        foreach (var proxy in options.KnownProxies)
        {
            forwarding.KnownProxies.Add(proxy);
        }

        return forwarding;
    }

    private static Dialect OpenDialect(ServerOptions options)
    {
        if (options.Database is { } connectionString)
        {
            try
            {
                return Dialect.Postgres(connectionString);
            }
            catch (ArgumentException e)
            {
                throw new ServerStartException($"--database: {e.Message}", e);
            }
        }

        Directory.CreateDirectory(options.DataDirectory);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(options.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return Dialect.Sqlite(Path.Combine(options.DataDirectory, SqliteFileName));
    }

    /// <summary>Where the scores are, without the password a connection string may hold.</summary>
    private static string Describe(ServerOptions options)
    {
        if (options.Database is null)
        {
            return Path.Combine(options.DataDirectory, SqliteFileName);
        }

        var parts = new NpgsqlConnectionStringBuilder(options.Database);
        return $"PostgreSQL database {parts.Database} on {parts.Host}:{parts.Port}";
    }
}
