/*
 * Drives a real test server over HTTP and compares the rows it answers with ranks worked out by
 * hand. The tests register players, send ghosts made by Lap_Ghosts.Slower_By, and read boards back
 * through Rows, Names and Own, where a larger argument means a slower run. Tests that take a store
 * name run once per store, so SQLite and Postgres must give the same answers. The Submit helper
 * serves the calendar test, the one that has to choose when a run finished. Players must be
 * registered first, because a submission carries the token that registration returned.
 */
using System.Net;
using Vantrel.Server.Tests.Support;
using Vantrel.TestSupport.Postgres;
using static Vantrel.Server.Tests.Support.Board_Rows;

namespace Vantrel.Server.Tests;

/// <summary>Ranks, pages and scopes of a board, on both stores.</summary>
public sealed class Board_Tests
{
    /// <summary>
    /// Taken from Lap_Ghosts so that the board in the URLs stays paired with the ghosts sent to it.
    /// </summary>
    private const string Board = Lap_Ghosts.Board;

    /// <summary>
    /// Seven runs by four players must shrink to four rows. Ben and Cleo tie on 900 extra, so the
    /// expected ranks are 1, 2, 2, 4: the shared rank uses up the place after it, and Dan is
    /// fourth, not third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task One_best_per_player_counts_and_equal_values_share_a_rank(string store)
    {
        await using var server = await Test_Server.StartAsync(store);
        var tokens = new Dictionary<string, string>();
        foreach (var name in new[] { "Ana", "Ben", "Cleo", "Dan" })
        {
            tokens[name] = (await server.RegisterAsync(name)).Token;
        }

        var (fast, fastValue) = Lap_Ghosts.Slower_By(100);
        var (tie, tieValue) = Lap_Ghosts.Slower_By(900);
        var (slow, slowValue) = Lap_Ghosts.Slower_By(2_500);
        var (slowest, _) = Lap_Ghosts.Slower_By(6_000);
        // Order matters here. Ana's best is her second of three runs, so keeping the first or the
        // last one would fail, and Dan's second run is slower than his first, so it must not
        // replace it. Ben is sent before Cleo, and the tie is expected to list them in that order.
        foreach (var (name, ghost) in new[] { ("Ana", slowest), ("Ana", fast), ("Ana", slow), ("Ben", tie), ("Cleo", tie), ("Dan", slow), ("Dan", slowest) })
        {
            using var answer = await server.SubmitAsync(tokens[name], Board, ghost);
            Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        }

        var top = await server.GetAsync($"/v1/boards/{Board}/scores");
        Assert.Equal([("Ana", fastValue, 1L), ("Ben", tieValue, 2L), ("Cleo", tieValue, 2L), ("Dan", slowValue, 4L)], Rows(top));
        // This request carries no token, so there is no player whose own row could be returned.
        Assert.Null(Own(top));

        // A page that starts inside the tie keeps the shared rank; the country constant names the same board.
        var page = await server.GetAsync($"/v1/boards/leaderboard_netherlands/scores?from=3&count=2", tokens["Dan"]);
        // The from value counts places, not ranks: places 3 and 4 are Cleo and Dan, and Cleo still
        // shows rank 2 although Ben is not on the page.
        Assert.Equal([("Cleo", tieValue, 2L), ("Dan", slowValue, 4L)], Rows(page));
        Assert.Equal(("Dan", slowValue, 4L), Own(page));

        // With start=player the page is laid around the caller. Cleo stands at place 3, so three
        // rows cover places 2 to 4 and Ana drops out.
        var around = await server.GetAsync($"/v1/boards/{Board}/scores?start=player&count=3", tokens["Cleo"]);
        Assert.Equal(["Ben", "Cleo", "Dan"], Names(around));

        var standings = await server.GetAsync("/v1/players/me/standings", tokens["Ben"]);
        // Ben has runs on one board only, so exactly one standing is expected, with the same
        // shared rank the board page shows.
        var ben = Assert.Single(standings.GetProperty("standings").EnumerateArray());
        Assert.Equal((Board, tieValue, 2L), (ben.GetProperty("board").GetString(), ben.GetProperty("value").GetInt64(), ben.GetProperty("rank").GetInt64()));
    }

    /// <summary>
    /// Ranks the same few runs under different scopes and UTC offsets. The finish times sit on both
    /// sides of a midnight, so a changed offset alone moves a run in or out of today.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Friends_today_and_this_week_follow_the_player_and_their_calendar(string store)
    {
        // Wednesday 30 December 2026, 23:30 UTC: already Thursday for a player one hour east.
        var clock = new Manual_Clock(new DateTimeOffset(2026, 12, 30, 23, 30, 0, TimeSpan.Zero));
        await using var server = await Test_Server.StartAsync(store, clock: clock);
        var kim = (await server.RegisterAsync("Kim")).Token;
        var lee = (await server.RegisterAsync("Lee")).Token;
        var max = (await server.RegisterAsync("Max")).Token;
        // At offset 60 this finish is 23:50 on Wednesday, while the player's clock already says
        // 00:30 on Thursday, so Lee falls out of today. Max at 00:20 and Kim at 00:25 stay in.
        await Submit(server, lee, 400, clock.Now.AddMinutes(-40));   // 22:50 UTC
        await Submit(server, max, 200, clock.Now.AddMinutes(-10));   // 23:20 UTC
        await Submit(server, kim, 900, clock.Now.AddMinutes(-5));
        // The server's clock goes back along with the finish time, so this run too arrives just
        // after it was driven. It is put forward again below, because the queries must be asked
        // from Wednesday night.
        clock.Now = clock.Now.AddDays(-4);
        await Submit(server, lee, 100, clock.Now.AddMinutes(-1));    // Saturday before: last week for everyone
        clock.Now = clock.Now.AddDays(4);

        // The friend is named in lower case although she registered as Lee, and the second name
        // belongs to nobody yet. The request is accepted with both.
        using (var friends = new HttpRequestMessage(HttpMethod.Put, "/v1/players/me/friends") { Content = System.Net.Http.Json.JsonContent.Create(new { names = new[] { "lee", "Nobody Yet" } }) })
        {
            friends.Headers.Authorization = new("Bearer", kim);
            using var answer = await server.Http.SendAsync(friends);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // Lee's place shows which of her runs counted: with the 100 run from Saturday she leads
        // scope=all, and with only the 400 run she comes after Max on 200. At offset -600 it is
        // Wednesday 13:30 for the player, and Saturday is still last week.
        var cases = new (string Query, string[] Names)[]
        {
            ("scope=all", ["Lee", "Max", "Kim"]),
            ("scope=all&friends=true", ["Lee", "Kim"]),
            ("scope=today&utcOffsetMinutes=0", ["Max", "Lee", "Kim"]),
            ("scope=today&utcOffsetMinutes=60", ["Max", "Kim"]),
            ("scope=today&utcOffsetMinutes=60&friends=true", ["Kim"]),
            ("scope=week&utcOffsetMinutes=60", ["Max", "Lee", "Kim"]),
            ("scope=week&utcOffsetMinutes=-600", ["Max", "Lee", "Kim"]),
        };
        foreach (var (query, names) in cases)
        {
            var page = await server.GetAsync($"/v1/boards/{Board}/scores?{query}", kim);
            // The query and the names received go into the message, since one loop runs all the
            // cases and a bare failure would not say which one broke.
            Assert.True(names.SequenceEqual(Names(page)), $"{query}: {string.Join(", ", Names(page))}");
            Assert.Equal("Kim", Own(page)?.Name);
        }

        var list = await server.GetAsync("/v1/players/me/friends", kim);
        // The list comes back as it was sent, in order and with its spelling, including the name
        // that no player has.
        Assert.Equal(["lee", "Nobody Yet"], list.GetProperty("friends").EnumerateArray().Select(f => f.GetProperty("name").GetString()!).ToArray());
    }

    /// <summary>
    /// Bot's scripted run is the fastest and Kim has one run of each kind, so the switch changes
    /// both who is listed and which of Kim's times counts.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Scripted_runs_are_kept_and_count_only_on_a_server_that_accepts_them(bool accept)
    {
        await using var server = await Test_Server.StartAsync(Stores.Sqlite, acceptScripted: accept);
        var kim = (await server.RegisterAsync("Kim")).Token;
        var bot = (await server.RegisterAsync("Bot")).Token;
        var (hand, handValue) = Lap_Ghosts.Slower_By(3_000);
        var (botRun, _) = Lap_Ghosts.Slower_By(1_000);
        var (kimRun, kimRunValue) = Lap_Ghosts.Slower_By(2_000);
        using (var a = await server.SubmitAsync(kim, Board, hand))
        using (var b = await server.SubmitAsync(bot, Board, botRun, scripted: true))
        using (var c = await server.SubmitAsync(kim, Board, kimRun, scripted: true))
        {
            // Scripted runs are answered with Created in both modes; the difference shows only
            // when the board is read.
            Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.Created], new[] { a.StatusCode, b.StatusCode, c.StatusCode });
        }

        var page = await server.GetAsync($"/v1/boards/{Board}/scores");
        var today = await server.GetAsync($"/v1/boards/{Board}/scores?scope=today");
        string[] expected = accept ? ["Bot", "Kim"] : ["Kim"];
        Assert.Equal(expected, Names(page));
        Assert.Equal(expected, Names(today));
        var own = Assert.Single(Rows(page), r => r.Name == "Kim");
        // When accepted, Kim's scripted 2,000 beats the 3,000 by hand but stands behind Bot's
        // 1,000, so rank 2. Otherwise the run by hand is the only one that counts, at rank 1.
        Assert.Equal(accept ? (kimRunValue, 2L) : (handValue, 1L), (own.Value, own.Rank));
    }

    [Fact]
    public async Task Servers_sharing_one_database_serve_one_board_whichever_takes_a_request()
    {
        // Started together, as behind a load balancer: the schema is made once, under the database's lock.
        var database = await PostgresCluster.Shared.NewDatabaseAsync();
        var starting = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Test_Server.StartAsync(Stores.Postgres, database: database)));
        await using var a = starting[0];
        await using var b = starting[1];
        await using var c = starting[2];
        var kim = (await a.RegisterAsync("Kim")).Token;
        var lee = (await b.RegisterAsync("Lee")).Token;
        // The name was registered through another server and in other letter case, and it must
        // still be taken here.
        using (var taken = await c.Http.PostAsync("/v1/players", System.Net.Http.Json.JsonContent.Create(new { name = "kim" })))
        {
            Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
        }

        var (fast, fastValue) = Lap_Ghosts.Slower_By(200);
        var (slow, slowValue) = Lap_Ghosts.Slower_By(1_200);
        // Each token is used on a server other than the one that issued it, until Kim's last run.
        // Her better time also arrives through a different server than her first, so the best has
        // to be picked from shared data.
        foreach (var (server, token, ghost) in new[] { (b, kim, slow), (c, lee, slow), (a, kim, fast) })
        {
            using var answer = await server.SubmitAsync(token, Board, ghost);
            Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        }

        foreach (var server in starting)
        {
            Assert.Equal([("Kim", fastValue, 1L), ("Lee", slowValue, 2L)], Rows(await server.GetAsync($"/v1/boards/{Board}/scores")));
        }
    }

    /// <summary>
    /// Sends a run with a chosen finish time, which the calendar test needs, and fails at once
    /// unless it is accepted. The time is converted to UTC before formatting, because the Z in the
    /// pattern is plain text and converts nothing; fractions of a second are cut off.
    /// </summary>
    private static async Task Submit(Test_Server server, string token, int extra_ms, DateTimeOffset finished)
    {
        var (ghost, _) = Lap_Ghosts.Slower_By(extra_ms);
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{Board}/scores?scripted=false&finishedUtc={finished.UtcDateTime:yyyy-MM-ddTHH:mm:ssZ}")
        {
            Content = new ByteArrayContent(ghost),
        };
        request.Content.Headers.ContentType = new("application/octet-stream");
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
    }
}
