/*
 * Starts the real server executable through Server_Process and checks it from outside, by HTTP
 * answers, exit codes and console output. One theory posts a score, stops the process, starts a
 * second on the same store and reads the board back. The other passes command lines that must end
 * the process and checks what it printed.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Vantrel.Server.Tests.Support;
using Vantrel.TestSupport.Postgres;
using static Vantrel.Server.Tests.Support.Board_Rows;

namespace Vantrel.Server.Tests;

/// <summary>vantrel-server as its own process on loopback, as an operator starts it.</summary>
public sealed class Server_Process_Tests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Scores_outlive_a_restart_and_the_schema_is_brought_up_once(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("vantrel-server-process-").FullName;
        try
        {
            // Both starts get these same arguments, so the second process opens the store the
            // first one wrote. A new database or empty directory per case is what lets the score
            // below expect rank 1.
            string[] storeArgs = store == Stores.Postgres ? ["--database", await PostgresCluster.Shared.NewDatabaseAsync()] : ["--data-dir", dataDir];
            var (ghost, value) = Lap_Ghosts.Slower_By(700);
            string token;
            // Leaving this block stops the first process, so the second reads only what was
            // stored, not what the first held in memory.
            await using (var first = await Server_Process.StartAsync([.. storeArgs, "--accept-scripted"]))
            {
                using var created = await first.Http.PostAsJsonAsync("/v1/players", new { name = "Kim" });
                Assert.Equal(HttpStatusCode.Created, created.StatusCode);
                token = (await created.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
                using var request = Submission(token, ghost);
                using var answer = await first.Http.SendAsync(request);
                Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
            }

            await using var second = await Server_Process.StartAsync([.. storeArgs, "--accept-scripted"]);
            var page = await second.Http.GetFromJsonAsync<JsonElement>($"/v1/boards/{Lap_Ghosts.Board}/scores", Server_Process.Json);
            Assert.Equal([("Kim", value, 1L)], Rows(page));
        }
        finally
        {
            // The second server is disposed when the try block ends, before this runs, so no
            // process still uses the directory.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Expected exit codes are 2 for options that cannot be parsed and 1 for a database that cannot
    /// be used.
    /// </summary>
    public static TheoryData<string[], int, string> Bad_Command_Lines() => new()
    {
        { ["--colour", "red"], 2, "unknown option '--colour'" },
        { ["--urls"], 2, "--urls needs a value" },
        { ["--known-proxies", "10.0.0.1,proxy.lan"], 2, "'proxy.lan' is not an IP address" },
        { ["--database", "Host=127.0.0.1;Port=1;Username=nobody;Database=none;Timeout=2"], 1, "vantrel-server:" },
        { ["--database", "Hots=nowhere"], 1, "--database" },
    };

    [Theory]
    [MemberData(nameof(Bad_Command_Lines))]
    public async Task A_command_line_it_cannot_use_ends_it_with_one_clear_line(string[] args, int exit_code, string message)
    {
        var (code, errors) = await Server_Process.RunToEndAsync(args);
        Assert.Equal(exit_code, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        // .NET stack trace lines begin with this text, so an unhandled exception fails the case
        // even when its message matches.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    private static HttpRequestMessage Submission(string token, byte[] ghost)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{Lap_Ghosts.Board}/scores?scripted=true")
        {
            Content = new ByteArrayContent(ghost),
        };
        request.Content.Headers.ContentType = new("application/octet-stream");
        request.Headers.Authorization = new("Bearer", token);
        return request;
    }
}
