/*
 * Runs the real server inside the test process and talks to it over HTTP, so tests cover routing,
 * headers and JSON as a client meets them. StartAsync builds the options, starts the app, reads
 * back the address it was given and wraps both in an instance whose Http client points there.
 * RegisterAsync supplies the token that SubmitAsync sends and GetAsync can send. DisposeAsync must
 * run at the end, because it stops the server and removes the temporary directory. Stores holds
 * the store names that StartAsync compares and feeds them to theories.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Vantrel.Server.Hosting;
using Vantrel.TestSupport.Postgres;

namespace Vantrel.Server.Tests.Support;

/// <summary>
/// A server in this process on a free loopback port, with real HTTP in between, on a fresh SQLite directory or a
/// fresh database of the test PostgreSQL cluster.
/// </summary>
internal sealed class Test_Server : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _directory;

    private Test_Server(WebApplication app, string directory, Uri address)
    {
        _app = app;
        _directory = directory;
        Address = address;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public Uri Address { get; }

    /// <summary>The server's store, to count what it holds.</summary>
    internal Vantrel.Server.Store.LeaderboardStore Store => _app.Services.GetRequiredService<Vantrel.Server.Store.LeaderboardStore>();

    /// <summary>Where the SQLite store keeps its file.</summary>
    public string DataDirectory => _directory;

    public HttpClient Http { get; }

    public static async Task<Test_Server> StartAsync(
        string store, bool acceptScripted = false, RateLimits? limits = null, TimeProvider? clock = null, string? database = null,
        IReadOnlyList<string>? knownProxies = null)
    {
        // The directory is made for PostgreSQL runs too, so DisposeAsync can delete it without
        // asking which store was used.
        var directory = Directory.CreateTempSubdirectory("vantrel-server-").FullName;
        // Port 0 lets the system pick a free port, so servers can run side by side. A new database
        // is requested only for PostgreSQL when the caller names none; passing the same name twice
        // puts two servers on one database. The default limits of 100,000 keep rate limiting out
        // of tests that don't set their own.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = directory,
            Database = store == Stores.Postgres ? database ?? await PostgresCluster.Shared.NewDatabaseAsync() : null,
            AcceptScripted = acceptScripted,
            Limits = limits ?? new RateLimits { RegistrationsPerAddress = 100_000, SubmissionsPerAddress = 100_000, SubmissionsPerToken = 100_000 },
            Clock = clock ?? TimeProvider.System,
            KnownProxies = [.. (knownProxies ?? []).Select(System.Net.IPAddress.Parse)],
        };
        var app = await ServerApp.StartAsync(options, CancellationToken.None);
        // The port is known only after the start, so the address is read from the running server.
        // Single throws unless exactly one address is bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new Test_Server(app, directory, new Uri(address));
    }

    /// <summary>A new player's id and token.</summary>
    public async Task<(string Id, string Token)> RegisterAsync(string name)
    {
        using var answer = await Http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, answer.StatusCode);
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Returns the answer unchecked, so that tests can assert refusals too; the caller disposes it.
    /// </summary>
    public async Task<HttpResponseMessage> SubmitAsync(string token, string board, byte[] ghost, long? value = null, bool scripted = false)
    {
        // A null value leaves the parameter out of the query altogether, which differs from
        // sending 0.
        var query = $"/v1/boards/{board}/scores?scripted={(scripted ? "true" : "false")}" + (value is long v ? $"&value={v}" : "");
        using var request = new HttpRequestMessage(HttpMethod.Post, query) { Content = new ByteArrayContent(ghost) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }

    public async Task<JsonElement> GetAsync(string path, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var answer = await Http.SendAsync(request);
        // The message is built even on success, so the body is read here and again below. That
        // works because SendAsync has already buffered the content.
        Assert.True(answer.IsSuccessStatusCode, $"GET {path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, and the directory last, once the app no longer
        // uses the files in it.
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Directory.Delete(_directory, recursive: true);
    }
}

/// <summary>The two stores every store test runs on.</summary>
internal static class Stores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Both() => [Sqlite, Postgres];
}
