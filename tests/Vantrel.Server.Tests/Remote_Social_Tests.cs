/*
 * Tests RemoteSocialService, and the game around it, from sign-in to scores, friends and user
 * names. Some tests run whole Game_Client instances; the others build the service through the
 * Service helper and await its callbacks through Authenticate, Report and Load. Most talk to a
 * live server, while Flaky_Handler and Canned_Handler stand in the HTTP path to produce failures
 * and nonsense. A service has to authenticate before its scores count, and its token file decides
 * whether that means a new registration or a return. The files live in a temporary directory that
 * belongs to one test.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Vantrel.Engine.Platform;
using Vantrel.Game.Menu;
using Vantrel.Services.Social.Remote;
using Vantrel.Server.Tests.Support;
using Vantrel.TestSupport.Postgres;

namespace Vantrel.Server.Tests;

/// <summary>The game's client of the leaderboard server against a real server on loopback, and against one that fails.</summary>
public sealed class Remote_Social_Tests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so token files from one case
    /// cannot sign in another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-remote-social-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Two_game_clients_on_two_data_directories_share_one_board_and_each_sees_the_other(string store)
    {
        // The server as an operator starts it for a LAN party, on its own process.
        string[] storeArgs = store == Stores.Postgres ? ["--database", await PostgresCluster.Shared.NewDatabaseAsync()] : ["--data-dir", Path.Combine(_dir, "server")];
        // The laps below are driven by the autopilot and have to show on the board, so the server
        // is told to count scripted runs.
        await using var server = await Server_Process.StartAsync([.. storeArgs, "--accept-scripted"]);
        var ana = Path.Combine(_dir, "ana");
        var ben = Path.Combine(_dir, "ben");
        // Game clients run one at a time across tests. C# does not allow await inside a lock, so
        // the board is fetched between two locked blocks and not within one.
        lock (Game_Client.One_At_A_Time)
        {
            // Two paces, so two times: the dialog shows a shared rank once.
            foreach (var (dir, name, pace) in new[] { (ana, "Ana", 0.92f), (ben, "Ben", 0.8f) })
            {
                Directory.CreateDirectory(dir);
                // Disposed at the end of each pass, so Ana's game is closed before Ben's starts.
                using var client = new Game_Client(server.Address, dir, name, autopilot: true);
                client.Drive_A_Lap("Netherlands_GP", 0, pace);

                // A slower lap is no record, and its ghost goes to the server all the same.
                client.Drive_A_Lap("Netherlands_GP", 0, pace - 0.05f);
                // Two successes, one for each lap, show that the slower lap was sent and accepted
                // as well.
                Assert.Equal(2, client.Log.Lines.Count(l => l.Message == "Update Score Success"));
            }

        }

        var board = await server.Http.GetFromJsonAsync<System.Text.Json.JsonElement>($"/v1/boards/{Lap_Ghosts.Board}/scores", Server_Process.Json);
        Assert.Equal(["Ana", "Ben"], Board_Rows.Names(board));
        lock (Game_Client.One_At_A_Time)
        {
            // Each starts again on its own directory, signed in by its stored token, and finds both in the dialog.
            foreach (var (dir, name) in new[] { (ana, "Ana"), (ben, "Ben") })
            {
                using var client = new Game_Client(server.Address, dir, name);
                var rows = client.Leaderboard_Dialog_Rows();
                // Names are sorted before comparing, so this proves only that both are listed. The
                // ranks are compared as displayed, which is why the two paces must give different
                // times.
                Assert.Equal(["Ana", "Ben"], rows.Select(r => r[1]).Order(StringComparer.Ordinal).ToArray());
                Assert.Equal(["# 1", "# 2"], rows.Select(r => r[0]).ToArray());
                // No such line in the log means that the stored token was used and no second
                // account was asked for.
                Assert.DoesNotContain(client.Log.Lines, l => l.Message.Contains("registering", StringComparison.Ordinal));
            }
        }
    }

    /// <summary>
    /// Starts the service twice on one token file and checks both the account and the file's
    /// permissions. Unix file modes are not available on Windows, hence the platform attribute.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_first_start_registers_and_keeps_the_token_for_the_player_alone()
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite);
        var tokenPath = Path.Combine(_dir, "token.json");
        var log = new MemoryLog();
        string id;
        // The block disposes the first service before the file is inspected and a second one opens
        // it.
        using (var first = Service(server.Address, tokenPath, "Kim", log))
        {
            Assert.True(await Authenticate(first));
            id = first.LocalUser.Id;
            Assert.Equal("Kim", first.LocalUser.UserName);
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenPath));
        // The token is taken from the file and tried on the server directly, which proves that
        // what was saved is the working token.
        var token = System.Text.Json.JsonDocument.Parse(File.ReadAllText(tokenPath)).RootElement.GetProperty("Token").GetString()!;
        Assert.Equal("Kim", (await server.GetAsync("/v1/players/me", token)).GetProperty("name").GetString());

        // Someone widened the file: it is narrowed again before the token is used.
        File.SetUnixFileMode(tokenPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var again = Service(server.Address, tokenPath, "Kim", log))
        {
            Assert.True(await Authenticate(again));
            // The same id means the same account. A fresh registration could not have passed,
            // since the name Kim is already taken.
            Assert.Equal(id, again.LocalUser.Id);
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenPath));
        // Both starts wrote to this one log, so the check covers registering as well as returning.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Two ways a sign-in can meet a server that disagrees: the name belongs to someone else, which
    /// is final, or the stored token is unknown, which leads to a new registration.
    /// </summary>
    [Fact]
    public async Task A_name_taken_on_the_server_is_said_plainly_and_a_token_the_server_forgot_registers_again()
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite);
        await server.RegisterAsync("Kim");
        // Differs from the registered name only in letter case, and still counts as taken. The
        // message repeats the spelling this player chose.
        using var taken = Service(server.Address, Path.Combine(_dir, "kim.json"), "KIM", new MemoryLog());
        Assert.False(await Authenticate(taken));
        Assert.False(taken.LocalUser.Authenticated);
        Assert.Equal("The name \"KIM\" is taken on the leaderboard server. Choose another.", taken.LocalUser.SignInProblem);
        // A refused registration must leave no token file behind, or the next start would try to
        // sign in with it.
        Assert.False(File.Exists(Path.Combine(_dir, "kim.json")));

        var forgotten = Path.Combine(_dir, "lee.json");
        // Writes a well-formed token file by hand, for this server and name, with a token the
        // server never issued. In a $$ raw string only double braces are filled in, so the single
        // ones stay as JSON.
        File.WriteAllText(forgotten, $$"""{"Server": "{{server.Address.AbsoluteUri}}", "Name": "Lee", "Token": "{{new string('A', 43)}}"}""");
        var log = new MemoryLog();
        using var lee = Service(server.Address, forgotten, "Lee", log);
        Assert.True(await Authenticate(lee));
        Assert.True(log.Contains("does not know the stored token"));
        // The unknown token must be gone from the file, so the next start does not stumble over it
        // again.
        Assert.DoesNotContain(new string('A', 43), File.ReadAllText(forgotten), StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks the same refusal as the player meets it: through a whole game client, on the screen
    /// where the name is edited.
    /// </summary>
    [Fact]
    public async Task The_settings_screen_says_the_name_is_taken_where_another_can_be_chosen()
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite);
        await server.RegisterAsync("Kim");
        lock (Game_Client.One_At_A_Time)
        {
            using var client = new Game_Client(server.Address, _dir, "kim");
            // The status joins the sign-in problem with the note on when a new name takes effect,
            // so a change to either text shows up here.
            Assert.Equal("The name \"kim\" is taken on the leaderboard server. Choose another. Used from the next start.", client.Settings_Name_Status());
            Assert.False(client.Social.LocalUser.Authenticated);
        }
    }

    [Fact]
    public async Task While_the_server_is_unreachable_nobody_signs_in_and_a_score_is_dropped()
    {
        // Nothing listens on this port, so connections are refused at once and the test need not
        // wait for a timeout.
        using var nowhere = Service(new Uri($"http://127.0.0.1:{ClosedPort()}/"), Path.Combine(_dir, "t.json"), "Kim", new MemoryLog());
        Assert.False(await Authenticate(nowhere));
        Assert.Equal("The leaderboard server cannot be reached.", nowhere.LocalUser.SignInProblem);
        var (ghost, value) = Lap_Ghosts.Slower_By(0);
        // Without a sign-in the report must still call back, with false, instead of waiting for a
        // server to appear.
        Assert.False(await Report(nowhere, ghost, value));

        // Signed in, then the server goes away: the finish's score fails and says so.
        var server = await Test_Server.StartAsync(Stores.Sqlite);
        var log = new MemoryLog();
        using var kim = Service(server.Address, Path.Combine(_dir, "kim.json"), "Kim", log, retries: 1);
        Assert.True(await Authenticate(kim));
        // The server is stopped in the middle of the test, which is why it is not declared with
        // await using above.
        await server.DisposeAsync();
        Assert.False(await Report(kim, ghost, value));
        Assert.True(log.Contains("not taken by the leaderboard server"));
        var query = new LeaderboardQuery { Id = Lap_Ghosts.Board };
        Assert.False(await Load(kim, query));
        // A failed load leaves the query empty and no longer loading, so a screen that watches it
        // does not wait forever.
        Assert.Empty(query.Scores);
        Assert.False(query.Loading);
    }

    [Fact]
    public async Task A_submission_that_fails_on_the_way_is_sent_again_and_counts_once()
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite);
        // Only paths ending in /scores fail, so signing in is not disturbed. Two failures match
        // the helper's default of two retries: the third attempt is the last one allowed, and it
        // gets through.
        var flaky = new Flaky_Handler(failures: 2, path => path.EndsWith("/scores", StringComparison.Ordinal));
        using var kim = Service(server.Address, Path.Combine(_dir, "kim.json"), "Kim", new MemoryLog(), handler: flaky);
        Assert.True(await Authenticate(kim));
        var (ghost, value) = Lap_Ghosts.Slower_By(1_500);

        Assert.True(await Report(kim, ghost, value));
        // One first attempt and two retries. Fewer would mean a failure was not met, more that a
        // request was repeated after it had succeeded.
        Assert.Equal(3, flaky.Seen);

        var query = new LeaderboardQuery { Id = Lap_Ghosts.Board };
        Assert.True(await Load(kim, query));
        var own = Assert.Single(query.Scores);
        Assert.Equal((value, 1, kim.LocalUser.Id), (own.Value, own.Rank, own.UserId));
        Assert.Equal(own, query.LocalUserScore);
    }

    /// <summary>
    /// Ben is fastest with 100, then Ana with 300 and Kim with 900. Kim has Ana as a friend but not
    /// Ben, so her two scopes give different ranks.
    /// </summary>
    [Fact]
    public async Task Friends_from_the_settings_make_the_friends_scope_and_the_names_and_the_own_view_come_from_the_server()
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite);
        var services = new List<RemoteSocialService>();
        foreach (var (name, friends, extra_ms) in new[] { ("Ana", Array.Empty<string>(), 300), ("Ben", [], 100), ("Kim", ["ana", "Kim", "Nobody_Valid", "Zoe"], 900) })
        {
            var service = Service(server.Address, Path.Combine(_dir, name + ".json"), name, new MemoryLog(), friends: friends);
            // The services are kept open past the loop because the checks below need them and
            // their user ids; the using lines after the loop dispose them.
            services.Add(service);
            Assert.True(await Authenticate(service));
            var (ghost, value) = Lap_Ghosts.Slower_By(extra_ms);
            Assert.True(await Report(service, ghost, value));
        }

        using var ana = services[0];
        using var ben = services[1];
        using var kim = services[2];
        var friendsOnly = new LeaderboardQuery { Id = Lap_Ghosts.Board, UserScope = LeaderboardUserScope.FriendsOnly, TimeScope = LeaderboardTimeScope.Today };
        Assert.True(await Load(kim, friendsOnly));
        Assert.Equal([ana.LocalUser.Id, kim.LocalUser.Id], friendsOnly.Scores.Select(s => s.UserId).ToArray());
        // Kim is third overall but second here, since ranks are counted within the scope and Ben
        // is left out.
        Assert.Equal((2, kim.LocalUser.Id), (friendsOnly.LocalUserScore!.Rank, friendsOnly.LocalUserScore.UserId));

        // "Zoe" is a friend by name before she registers; "Nobody_Valid" breaks the name rule and was never sent.
        var loaded = new TaskCompletionSource<bool>();
        kim.LoadFriends(loaded.SetResult);
        Assert.True(await loaded.Task);
        // The name comes back as Kim typed it, not as Ana registered it. Her own name in the
        // settings does not make her a friend of herself, and Zoe has no profile to show.
        Assert.Equal(["ana"], kim.LocalUser.Friends.Select(f => f.UserName).ToArray());

        var users = new TaskCompletionSource<IReadOnlyList<UserProfile>>();
        // Profiles come in the order the ids were asked for, and both the unknown id and the
        // malformed one are skipped without spoiling the rest.
        kim.LoadUsers([ben.LocalUser.Id, "404", ana.LocalUser.Id, "x,y"], users.SetResult);
        Assert.Equal(["Ben", "Ana"], (await users.Task).Select(u => u.UserName).ToArray());

        var everyone = new TaskCompletionSource<IReadOnlyList<ScoreEntry>>();
        kim.LoadScores(Lap_Ghosts.Board, everyone.SetResult);
        var ranks = (await everyone.Task).Select(e => e.Rank).ToArray();
        Assert.Equal([1, 2, 3], ranks);
    }

    /// <summary>
    /// The statuses are all successes, so a failure has to come from reading the body. The large
    /// rank exceeds the int limit of 2,147,483,647, and 5,000 nested lists go far past the 64
    /// levels System.Text.Json reads by default.
    /// </summary>
    public static TheoryData<string, int, string> Hostile_Answers() => new()
    {
        { "text that is no JSON", 200, "<html>hello</html>" },
        { "JSON of another shape", 200, """{"scores": 5, "players": "x", "friends": null, "standings": {}}""" },
        { "a list", 201, "[1, 2, 3]" },
        { "ranks too large", 200, """{"scores": [{"rank": 99999999999, "playerId": "1", "name": "x", "value": 1}], "player": null}""" },
        { "deep nesting", 200, new string('[', 5000) + new string(']', 5000) },
        { "nothing at all", 200, "" },
    };

    /// <summary>
    /// Feeds each bad answer to sign-in, scores, users and friends in turn. Awaiting each callback
    /// is itself part of the test: one that never ran would leave the test hanging.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile_Answers))]
    public async Task Answers_of_the_wrong_shape_are_failures_and_every_completion_still_runs(string what, int status, string body)
    {
        var server = new Uri("http://boards.invalid/");
        // The handler takes the place of the network, so the host name is never looked up. With no
        // token file the service has to register, and the nonsense is its answer.
        using var unknown = Service(server, Path.Combine(_dir, "t.json"), "Kim", new MemoryLog(), handler: new Canned_Handler(status, body, knows_token: false));
        Assert.False(await Authenticate(unknown), what);

        // Signed in by a stored token the server knows, then every other answer is the same nonsense.
        var tokenPath = Path.Combine(_dir, "known.json");
        // The server and name in the file match the options below, so the stored token applies and
        // sign-in goes through the one request that Canned_Handler answers properly.
        File.WriteAllText(tokenPath, $$"""{"Server": "{{server.AbsoluteUri}}", "Name": "Kim", "Token": "t"}""");
        using var known = Service(server, tokenPath, "Kim", new MemoryLog(), handler: new Canned_Handler(status, body, knows_token: true));
        Assert.True(await Authenticate(known), what);
        var query = new LeaderboardQuery { Id = Lap_Ghosts.Board };
        Assert.False(await Load(known, query), what);
        Assert.Empty(query.Scores);
        Assert.Null(query.LocalUserScore);
        var users = new TaskCompletionSource<IReadOnlyList<UserProfile>>();
        known.LoadUsers(["1", "2"], users.SetResult);
        // This callback has no success flag, so a failure shows as an empty list.
        Assert.Empty(await users.Task);
        var friends = new TaskCompletionSource<bool>();
        known.LoadFriends(friends.SetResult);
        Assert.False(await friends.Task, what);
        Assert.Empty(known.LocalUser.Friends);
    }

    /// <summary>
    /// Builds a service with test settings. Callbacks are posted by calling them directly, since no
    /// game loop is there to run them, and the 20 ms retry delay keeps failing cases quick. Without
    /// a handler the service uses its own connection; a token path used before brings the old
    /// account back.
    /// </summary>
    private static RemoteSocialService Service(
        Uri server, string tokenPath, string name, MemoryLog log, int retries = 2, HttpMessageHandler? handler = null, IReadOnlyList<string>? friends = null) =>
        new(
            new RemoteSocialServiceOptions
            {
                Server = server,
                TokenPath = tokenPath,
                NameRule = Player_Name_Rules.Rule,
                PlayerName = name,
                Friends = friends ?? [],
                Retries = retries,
                RetryDelay = TimeSpan.FromMilliseconds(20),
                AttemptTimeout = TimeSpan.FromSeconds(10),
            },
            post: a => a(),
            log,
            handler: handler);

    /// <summary>
    /// Turns the callback into a task that a test can await. SetResult throws when called a second
    /// time, so a completion that runs twice does not go unnoticed. Report and Load below work the
    /// same way.
    /// </summary>
    private static async Task<bool> Authenticate(RemoteSocialService service)
    {
        var done = new TaskCompletionSource<bool>();
        service.Authenticate(done.SetResult);
        return await done.Task;
    }

    private static async Task<bool> Report(RemoteSocialService service, byte[] ghost, long value)
    {
        var done = new TaskCompletionSource<bool>();
        service.ReportScore(value, Lap_Ghosts.Board, ghost, done.SetResult);
        return await done.Task;
    }

    /// <summary>
    /// The bool tells only whether the load worked; the rows are written into the query the caller
    /// passed, which is to be read after this returns.
    /// </summary>
    private static async Task<bool> Load(RemoteSocialService service, LeaderboardQuery query)
    {
        var done = new TaskCompletionSource<bool>();
        service.LoadScores(query, done.SetResult);
        return await done.Task;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is disposed on return, after the
    /// number has been read, which leaves a port with nobody behind it.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Answers 503 to the first requests whose path matches, then lets them through to the real server.</summary>
    private sealed class Flaky_Handler(int failures, Func<string, bool> matches) : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Counts the failures already given and stops at the limit, whereas Seen goes on counting
        /// the matching requests that are let through. With two failures and three attempts they
        /// end at 2 and 3.
        /// </summary>
        private int _failed;

        public int Seen { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (matches(request.RequestUri!.AbsolutePath))
            {
                Seen++;
                if (_failed < failures)
                {
                    _failed++;
                    // Returned without calling the base handler, so the real server never sees
                    // this attempt and cannot have stored its score.
                    return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
                }
            }

            return await base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>A "server" that answers every request with the same status and body, but may know the player by their token.</summary>
    private sealed class Canned_Handler(int status, string body, bool knows_token) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Looks at the method and path only and not at the token sent, so any stored token
            // counts as known when knows_token is set.
            bool me = request.Method == HttpMethod.Get && request.RequestUri!.AbsolutePath == "/v1/players/me";
            // A new response is built for each request, because the caller may dispose the one it
            // received.
            return Task.FromResult(me && knows_token
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("""{"id": "1", "name": "Kim"}""", Encoding.UTF8, "application/json") }
                : new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        }
    }
}
