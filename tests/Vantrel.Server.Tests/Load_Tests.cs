/*
 * Puts one server under parallel load and then checks that the answers, the store and the board
 * agree. Players are registered and ghosts built up front, so the parallel part does nothing but
 * submit. Clients collect their results in two shared bags, which are compared once all of them
 * have finished. The run lengths are laid out so that the final order is known in advance,
 * whatever order the requests arrive in.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Vantrel.Server.Tests.Support;
using static Vantrel.Server.Tests.Support.Board_Rows;

namespace Vantrel.Server.Tests;

/// <summary>Many players submitting at once: nothing is lost and the ranks come out as the best times say.</summary>
public sealed class Load_Tests
{
    private const int Clients = 50;
    private const int Per_Client = 20;

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_thousand_submissions_from_fifty_clients_at_once_all_count(string store)
    {
        await using var server = await Test_Server.StartAsync(store);
        var players = new List<(string Name, string Token)>();
        // Two digits keep the names uniform, and the list index is the client number that later
        // picks the token, the ghosts and the expected rank.
        for (int c = 0; c < Clients; c++)
        {
            var name = $"Racer {c:00}";
            players.Add((name, (await server.RegisterAsync(name)).Token));
        }

        // Ghosts of distinct lengths from the one recorded lap: client c sends runs c, c + 50, c + 100, ...
        var ghosts = Enumerable.Range(0, Clients * Per_Client).Select(i => Lap_Ghosts.Slower_By(1 + (i * 3))).ToArray();
        // The loop bodies add to these at the same time, which a plain List does not support.
        var accepted = new ConcurrentBag<long>();
        var refused = new ConcurrentBag<string>();
        // The limit equals the number of clients, so that all of them may be under way together.
        // Each one sends its own runs one after another.
        await Parallel.ForEachAsync(Enumerable.Range(0, Clients), new ParallelOptions { MaxDegreeOfParallelism = Clients }, async (c, cancel) =>
        {
            using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(2) };
            for (int k = 0; k < Per_Client; k++)
            {
                // Client 3 in round 2 takes ghost 103, which is 1 + 309 = 310 slower. First runs
                // span 1 to 148 and second runs start at 151, so no later run can disturb the
                // ranking.
                var (file, value) = ghosts[c + (k * Clients)];
                using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/boards/{Lap_Ghosts.Board}/scores?scripted=false") { Content = new ByteArrayContent(file) };
                request.Content.Headers.ContentType = new("application/octet-stream");
                request.Headers.Authorization = new("Bearer", players[c].Token);
                using var answer = await http.SendAsync(request, cancel);
                if (answer.StatusCode == HttpStatusCode.Created)
                {
                    accepted.Add((await answer.Content.ReadFromJsonAsync<JsonElement>(cancel)).GetProperty("value").GetInt64());
                }
                else
                {
                    // Refusals are gathered, not asserted here, so the test reports them together
                    // with status and text.
                    refused.Add($"{(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync(cancel)}");
                }
            }
        });

        Assert.Empty(refused);
        // Arrival order is arbitrary, so both sides are sorted. Equal sequences then mean that no
        // value is missing, altered or doubled.
        Assert.Equal(ghosts.Select(g => g.Value).Order(), accepted.Order());
        // The store has to hold all 1,000 runs, not just the best of each player.
        Assert.Equal(Clients * Per_Client, await server.Store.ScoreCountAsync(Lap_Ghosts.Board, CancellationToken.None));

        // Each player's best is their first run, the fastest of theirs: racer c at rank c + 1.
        var expected = Enumerable.Range(0, Clients).Select(c => ($"Racer {c:00}", ghosts[c].Value, (long)c + 1)).ToList();
        var shown = new List<(string Name, long Value, long Rank)>();
        // Reads the board in two pages, from 1 and from 26, which must join without a gap or a
        // repeat.
        for (int from = 1; from <= Clients; from += 25)
        {
            shown.AddRange(Rows(await server.GetAsync($"/v1/boards/{Lap_Ghosts.Board}/scores?from={from}&count=25")));
        }

        Assert.Equal(expected, shown);
        // First, middle and last player: the page holds a single row, yet the caller's own row
        // must come back wherever it stands, such as rank 18 for client 17.
        foreach (int c in new[] { 0, 17, Clients - 1 })
        {
            Assert.Equal(expected[c], Own(await server.GetAsync($"/v1/boards/{Lap_Ghosts.Board}/scores?count=1", players[c].Token)));
        }
    }
}
