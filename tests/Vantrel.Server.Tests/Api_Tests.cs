/*
 * Sends real HTTP requests to a running test server and checks the status together with the text
 * of the error. Most refusal tests share the one server and registered player of Server_Fixture,
 * since a refused request leaves nothing behind for the next. Tests that need a particular store,
 * their own rate limits or an empty list of names start a server of their own. The tables name
 * each case, and the Error helper takes the reason out of the answer, so a failed check reports
 * what the server said.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Vantrel.Server.Hosting;
using Vantrel.Server.Tests.Support;

namespace Vantrel.Server.Tests;

/// <summary>Registration, sign-in and the refusals of the API: each bad request gets its 4xx and a reason.</summary>
public sealed class Api_Tests(Api_Tests.Server_Fixture fixture) : IClassFixture<Api_Tests.Server_Fixture>
{
    /// <summary>
    /// Created once for the class and shared by its tests, so a test using it must not count on
    /// being the first to write or use up a limit that others need. The server has to be up before
    /// the owner can register, and the token is then used wherever a signed-in player is wanted.
    /// </summary>
    public sealed class Server_Fixture : IAsyncLifetime
    {
        internal Test_Server Server { get; private set; } = null!;

        public string Token { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            Server = await Test_Server.StartAsync(Stores.Sqlite);
            Token = (await Server.RegisterAsync("Owner")).Token;
        }

        public async Task DisposeAsync() => await Server.DisposeAsync();
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_name_is_taken_whatever_its_letter_case_and_the_token_is_kept_only_as_a_hash(string store)
    {
        await using var server = await Test_Server.StartAsync(store);
        // The outer spaces are sent on purpose: the name comes back trimmed while the space inside
        // it stays.
        using var first = await server.Http.PostAsJsonAsync("/v1/players", new { name = "  Kim Lee " });
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        var created = await first.Content.ReadFromJsonAsync<JsonElement>();
        var token = created.GetProperty("token").GetString()!;
        Assert.Equal("Kim Lee", created.GetProperty("name").GetString());
        // 128 bits are 16 bytes, counted after decoding, because each base64url character carries
        // only 6 bits.
        Assert.True(Base64UrlBytes(token) >= 16, $"a token of {token.Length} characters carries fewer than 128 bits");

        // Differs from the first name only in letter case, so it must collide with 409 and not
        // make a second player.
        using var again = await server.Http.PostAsJsonAsync("/v1/players", new { name = "KIM LEE" });
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Contains("taken", await Error(again), StringComparison.Ordinal);

        var me = await server.GetAsync("/v1/players/me", token);
        Assert.Equal(created.GetProperty("id").GetString(), me.GetProperty("id").GetString());

        var other = await server.RegisterAsync("Max");
        // Asks in the opposite order of registration, with an unknown id and one that is no number
        // in between. The names come back in the order asked for, and ids without a player are
        // left out without failing the request.
        var names = await server.GetAsync($"/v1/players?ids={other.Id},999999,{created.GetProperty("id").GetString()},nonsense");
        Assert.Equal(["Max", "Kim Lee"], names.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToArray());

        if (store == Stores.Sqlite)
        {
            // Nothing on disk would let a reader of the file sign in as the player.
            var file = await File.ReadAllBytesAsync(Path.Combine(server.DataDirectory, "leaderboards.sqlite"));
            Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.ASCII.GetBytes(token)));
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, the body, the status and a piece of the
    /// reason. An empty reason matches any text, so those rows check the status alone. A body
    /// beginning with "text:" is sent as plain text.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> Refused_Registrations() => new()
    {
        { "an empty name", """{"name": "  "}""", HttpStatusCode.BadRequest, "empty" },
        { "no name at all", """{}""", HttpStatusCode.BadRequest, "empty" },
        { "the ghost names' separator", """{"name": "Kim_Lee"}""", HttpStatusCode.BadRequest, "_" },
        { "the personal-best ghost's name", """{"name": "my personal best"}""", HttpStatusCode.BadRequest, "Personal Best" },
        { "a path", """{"name": "../etc"}""", HttpStatusCode.BadRequest, "" },
        { "a name too long", $$"""{"name": "{{new string('k', 200)}}"}""", HttpStatusCode.BadRequest, "" },
        { "broken JSON", """{"name": """, HttpStatusCode.BadRequest, "JSON" },
        { "a number for the name", """{"name": 7}""", HttpStatusCode.BadRequest, "JSON" },
        { "a body of text", "text:Kim", HttpStatusCode.UnsupportedMediaType, "application/json" },
        { "a body over the cap", $$"""{"name": "Kim", "pad": "{{new string(' ', 40_000)}}"}""", HttpStatusCode.RequestEntityTooLarge, "larger" },
    };

    [Theory]
    [MemberData(nameof(Refused_Registrations))]
    public async Task Registrations_that_break_the_rules_are_refused_with_the_reason(string what, string body, HttpStatusCode status, string reason)
    {
        // The prefix is a mark for the test and is cut off before sending: "text:Kim" goes out as
        // "Kim" with type text/plain. Everything else is labelled JSON, even when it is broken, so
        // that it reaches the parser.
        using var content = body.StartsWith("text:", StringComparison.Ordinal)
            ? new StringContent(body[5..], Encoding.UTF8, "text/plain")
            : new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await fixture.Server.Http.PostAsync("/v1/players", content);
        // Read before the status is checked, so that a wrong status is reported along with the
        // server's explanation.
        var error = await Error(answer);
        Assert.True(answer.StatusCode == status, $"{what}: {(int)answer.StatusCode} {error}");
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column is also the key of the switch in the test below. A new row needs a case
    /// with exactly the same text, or the request goes out unchanged.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Refused_Submissions() => new()
    {
        { "no token", HttpStatusCode.Unauthorized, "token" },
        { "a token this server never gave", HttpStatusCode.Unauthorized, "not known" },
        { "a header that is no bearer token", HttpStatusCode.Unauthorized, "Bearer" },
        { "an unknown board", HttpStatusCode.NotFound, "Moon_GP_0" },
        { "a board name with SQL in it", HttpStatusCode.NotFound, "no board" },
        { "scripted neither true nor false", HttpStatusCode.BadRequest, "scripted" },
        { "a finish a day ago", HttpStatusCode.BadRequest, "finishedUtc" },
        { "a finish time that is no time", HttpStatusCode.BadRequest, "finishedUtc" },
        { "the ghost sent as JSON", HttpStatusCode.UnsupportedMediaType, "octet-stream" },
        { "an empty body", HttpStatusCode.UnprocessableEntity, "ghost" },
        { "a ghost over 32 MB", HttpStatusCode.RequestEntityTooLarge, "larger" },
    };

    [Theory]
    [MemberData(nameof(Refused_Submissions))]
    public async Task Submissions_without_a_player_a_board_or_a_ghost_are_refused(string what, HttpStatusCode status, string reason)
    {
        // The starting request has a good token, board, query and type, and each case spoils one
        // part of it. The three-byte body is no ghost, so the cases that keep it also show that
        // token, board and query are judged before the ghost.
        string board = "Netherlands_GP_0";
        string query = "scripted=false";
        string? authorization = "Bearer " + fixture.Token;
        byte[] body = [1, 2, 3];
        string type = "application/octet-stream";
        switch (what)
        {
            case "no token": authorization = null; break;
            // Made of valid token characters, 43 of them for 32 bytes, so it is refused for being
            // unknown and not for its form.
            case "a token this server never gave": authorization = "Bearer " + new string('A', 43); break;
            case "a header that is no bearer token": authorization = "Basic a2ltOnNlY3JldA=="; break;
            case "an unknown board": board = "Moon_GP_0"; break;
            // Escaped so that the quotes, spaces and equals signs arrive as one path segment and
            // the text is looked up as a board name.
            case "a board name with SQL in it": board = Uri.EscapeDataString("x' OR '1'='1"); break;
            case "scripted neither true nor false": query = "scripted=maybe"; break;
            case "a finish a day ago": query += $"&finishedUtc={DateTime.UtcNow.AddDays(-1):yyyy-MM-ddTHH:mm:ssZ}"; break;
            case "a finish time that is no time": query += "&finishedUtc=yesterday"; break;
            case "the ghost sent as JSON": type = "application/json"; break;
            case "an empty body": body = []; break;
            // One byte over the cap, 33,554,433 in all, to test the limit at its edge.
            case "a ghost over 32 MB": body = new byte[(32 * 1024 * 1024) + 1]; break;
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{board}/scores?{query}") { Content = new ByteArrayContent(body) };
        // ByteArrayContent sets no content type by itself, so every case has to state one.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
        if (authorization is not null)
        {
            // Added without validation so the header goes out exactly as the case wrote it,
            // whatever its scheme.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        // The server answers a body over the cap before reading it; the client waits for its word before sending.
        request.Headers.ExpectContinue = body.Length > 1024 * 1024;

        using var answer = await fixture.Server.Http.SendAsync(request);
        var error = await Error(answer);
        Assert.True(answer.StatusCode == status, $"{what}: {(int)answer.StatusCode} {error}");
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The flag says whether the request carries the owner's token. The first two rows ask for
    /// views that depend on who is asking and fail without one; the third asks for both views with
    /// a token and succeeds. The rest are signed in, so only the bad argument can be the cause of
    /// the refusal. A parameter given twice is refused, not settled by taking the first or last.
    /// </summary>
    public static TheoryData<string, bool, HttpStatusCode, string> Page_Queries() => new()
    {
        { "friends=true", false, HttpStatusCode.Unauthorized, "token" },
        { "start=player", false, HttpStatusCode.Unauthorized, "token" },
        { "friends=true&start=player", true, HttpStatusCode.OK, "" },
        { "scope=year", true, HttpStatusCode.BadRequest, "scope" },
        { "count=0", true, HttpStatusCode.BadRequest, "count" },
        { "count=101", true, HttpStatusCode.BadRequest, "count" },
        { "from=-3", true, HttpStatusCode.BadRequest, "from" },
        { "utcOffsetMinutes=100000", true, HttpStatusCode.BadRequest, "utcOffsetMinutes" },
        { "scope=all&scope=week", true, HttpStatusCode.BadRequest, "more than once" },
    };

    [Theory]
    [MemberData(nameof(Page_Queries))]
    public async Task Pages_need_a_token_for_the_player_s_own_view_and_sane_arguments(string query, bool signed_in, HttpStatusCode status, string reason)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/Netherlands_GP_1/scores?{query}");
        if (signed_in)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", fixture.Token);
        }

        using var answer = await fixture.Server.Http.SendAsync(request);
        Assert.True(answer.StatusCode == status, $"{query}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
        // A page that succeeds carries no error to read, so the reason is checked for refusals
        // only.
        if (status != HttpStatusCode.OK)
        {
            Assert.Contains(reason, await Error(answer), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task The_server_names_its_27_boards_and_answers_health()
    {
        using var health = await fixture.Server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        var boards = (await fixture.Server.GetAsync("/v1/boards")).GetProperty("boards").EnumerateArray().Select(b => b.GetProperty("id").GetString()!).ToList();
        Assert.Equal(27, boards.Count);
        // The first and last board are checked too, so a changed order is noticed even when the
        // count stays 27.
        Assert.Equal(("Netherlands_GP_0", "Russia_GP_2"), (boards[0], boards[^1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Registration_is_limited_per_address_and_only_a_named_proxy_may_say_whose(bool proxy_named)
    {
        // A server of its own, because the count per address starts at zero here and the low limit
        // would block registrations in other tests. With two allowed, the third request fails only
        // if all three are counted under one address.
        await using var server = await Test_Server.StartAsync(
            Stores.Sqlite, limits: new RateLimits { RegistrationsPerAddress = 2 }, knownProxies: proxy_named ? ["127.0.0.1"] : []);
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = JsonContent.Create(new { name = $"Racer {i}" }) };
            // The first request claims one address and the other two share a second. The header is
            // sent in both runs; only the list of known proxies decides whether it counts.
            request.Headers.Add("X-Forwarded-For", "203.0.113." + (i == 0 ? "1" : "2"));
            using var answer = await server.Http.SendAsync(request);
            statuses.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Contains("too many", await Error(answer), StringComparison.Ordinal);
            }
        }

        // Named, the proxy's word splits the three into addresses of one and two; unnamed, all three are loopback's.
        HttpStatusCode[] expected = proxy_named
            ? [HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.Created]
            : [HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests];
        Assert.Equal(expected, statuses);
    }

    [Fact]
    public async Task Submissions_are_limited_per_token()
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite, limits: new RateLimits { SubmissionsPerToken = 2 });
        var kim = (await server.RegisterAsync("Kim")).Token;
        var lee = (await server.RegisterAsync("Lee")).Token;
        var (ghost, _) = Lap_Ghosts.Slower_By(500);
        var statuses = new List<HttpStatusCode>();
        // Kim's third submission goes over the limit of two. Lee comes after it from the same
        // machine and is still accepted, which shows that the count belongs to the token and not
        // to the address. The ghost is the same each time, and sending it again is still answered
        // with 201.
        foreach (var token in new[] { kim, kim, kim, lee })
        {
            using var answer = await server.SubmitAsync(token, Lap_Ghosts.Board, ghost);
            statuses.Add(answer.StatusCode);
        }

        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests, HttpStatusCode.Created], statuses);
    }

    /// <summary>
    /// Turns base64url into plain base64 and restores the padding that Convert insists on. A length
    /// of 43 leaves 3 over and gets one "=", giving 32 bytes; a length of 44 leaves 0, and the
    /// outer remainder turns the 4 into no padding at all.
    /// </summary>
    private static int Base64UrlBytes(string token) =>
        Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + new string('=', (4 - (token.Length % 4)) % 4)).Length;

    /// <summary>
    /// Gives the "error" text of an answer, or an empty string when it is null. A body that is not
    /// JSON, an empty one included, comes back marked as such, so the assertion shows it instead of
    /// a parser exception. A JSON object without "error" still throws and fails the test.
    /// </summary>
    private static async Task<string> Error(HttpResponseMessage answer)
    {
        var text = await answer.Content.ReadAsStringAsync();
        try
        {
            return JsonDocument.Parse(text).RootElement.GetProperty("error").GetString() ?? "";
        }
        catch (JsonException)
        {
            return "(not JSON) " + text;
        }
    }
}
