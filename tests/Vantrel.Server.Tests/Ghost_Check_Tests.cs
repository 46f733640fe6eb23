/*
 * Sends ghosts to a running server and checks its verdict: real laps and harmless variations must
 * be accepted, while edited ones must be refused with a telling reason. Each test takes a label
 * from its theory data, and a switch on that label builds the ghost and picks the board. Lap
 * supplies the recorded run, Ghost_Edits and the helpers at the end change it, and the result goes
 * out through the fixture's server. That server and its one player are shared by the cases, so no
 * test here may rely on an empty board.
 */
using System.Net;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;
using Vantrel.Server.Ghosts;
using Vantrel.Server.Tests.Support;

namespace Vantrel.Server.Tests;

/// <summary>
/// The ghost behind a score, checked by a real server: the game's own laps pass, and forged or mismatched ones are
/// refused with the check that failed.
/// </summary>
public sealed class Ghost_Check_Tests(Ghost_Check_Tests.Server_Fixture fixture) : IClassFixture<Ghost_Check_Tests.Server_Fixture>
{
    private const string Track = "Netherlands_GP";

    /// <summary>
    /// xUnit creates one instance for the test class and awaits InitializeAsync before the first
    /// test, so the null! defaults below are replaced by then. Starting the server once spares each
    /// case its own start.
    /// </summary>
    public sealed class Server_Fixture : IAsyncLifetime
    {
        internal Test_Server Server { get; private set; } = null!;

        public string Token { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            Server = await Test_Server.StartAsync(Stores.Sqlite);
            Token = (await Server.RegisterAsync("Kim")).Token;
        }

        public async Task DisposeAsync() => await Server.DisposeAsync();
    }

    /// <summary>
    /// The labels are matched as text in the switch below. The last one has no arm of its own and
    /// lands in the default, so a new label without an arm would silently test the thinned lap.
    /// </summary>
    public static TheoryData<string> Passing() => ["50cc lap", "100cc lap", "150cc lap", "slower on the same line", "hitches dropped every other step"];

    /// <summary>What a real run can look like, all accepted; the resampled lap shows what the checks cannot tell apart.</summary>
    [Theory]
    [MemberData(nameof(Passing))]
    public async Task Runs_the_game_could_have_recorded_are_accepted(string kind)
    {
        // Each lap goes to the board of its own class. The slower run is stretched to 1.2 times
        // the time plus 0.013, so a time of 100 becomes 120.013.
        var (board, ghost) = kind switch
        {
            "50cc lap" => (Board(0), Lap(0).Ghost),
            "100cc lap" => (Board(1), Lap(1).Ghost),
            "150cc lap" => (Board(2), Lap(2).Ghost),
            "slower on the same line" => (Board(0), Ghost_Edits.Resampled(Lap(0).Ghost, Lap(0).Ghost.Track_Time * 1.2f + 0.013f)),
            _ => (Board(0), Thinned(Lap(0).Ghost)),
        };

        using var answer = await fixture.Server.SubmitAsync(fixture.Token, board, Ghost_Edits.Bytes(ghost), Ghost_Edits.Value(ghost));
        // The body is read before the status is checked, so that a refusal shows the server's
        // reason in the failure message.
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(answer.StatusCode == HttpStatusCode.Created, $"{kind}: {(int)answer.StatusCode} {body}");
        Assert.Equal(Ghost_Edits.Value(ghost), body.GetProperty("value").GetInt64());
    }

    /// <summary>
    /// Pairs each forgery with a fragment of the expected error. The fragment matters as much as
    /// the refusal: a ghost turned down by some other check would otherwise pass the test without
    /// proving the one it is meant for.
    /// </summary>
    public static TheoryData<string, string> Forgeries() => new()
    {
        { "a shorter time than the samples took", "not at the finish" },
        { "a shorter time with the stamps squeezed to fit", "0.02 s steps" },
        { "a gate flown over", "does not pass gate 2" },
        { "a jump across the map", "faster than its class can" },
        { "the samples before the start cut off", "start line" },
        { "the lap of another track", "not of board Austria_GP_0" },
        { "the lap of another class", "not of board Netherlands_GP_2" },
        { "a value that is not the ghost's time", "is not the ghost's time" },
        { "bytes that are no ghost file", "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Forged_and_mismatched_ghosts_are_refused_with_the_check_that_failed(string forgery, string reason)
    {
        var lap = Lap(0).Ghost;
        // Edits go to the copy, and the untouched lap still supplies the true time for the case
        // that lies about its value.
        var forged = Ghost_Edits.Copy(lap);
        string board = Board(0);
        // Both stay null in cases that don't need them. Null bytes mean that the forged ghost
        // itself is serialized and sent.
        long? value = null;
        byte[]? bytes = null;
        switch (forgery)
        {
            case "a shorter time than the samples took":
                // Only the total changes; the time stamps still run on to the old finish, which is
                // what gives it away.
                forged.Track_Time *= 0.8f;
                break;
            case "a shorter time with the stamps squeezed to fit":
                forged.Track_Time *= 0.8f;
                // Scaling the stamps makes them agree with the shorter total, but a step of 0.02
                // becomes 0.016, so the spacing betrays it.
                for (int i = 0; i < forged.timeStamp.Count; i++)
                {
                    forged.timeStamp[i] *= 0.8f;
                }

                break;
            case "a gate flown over":
                // The list counts from zero, so Gates[1] is the one the error calls gate 2.
                Fly_Over(forged, Course.From(Track_Library.Load(Track)).Gates[1]);
                break;
            case "a jump across the map":
                // One sample moves 400 m sideways while its neighbours stay, so the run would have
                // to cover that distance and return within two steps.
                int middle = forged.position.Count / 2;
                Ghost_Edits.Set(forged, middle, Ghost_Edits.At(forged, middle) + new Vector3(400f, 0f, 0f));
                break;
            case "the samples before the start cut off":
                // Positions and rotations lose their first third, but the stamps lose their last
                // third. The three lists stay equally long and time still starts where it did: of
                // 9 samples, positions 3 to 8 remain with stamps 0 to 5. The total is set to the
                // new last stamp, so that the time check does not refuse the ghost first.
                int cut = forged.position.Count / 3;
                forged.position.RemoveRange(0, cut);
                forged.rotation.RemoveRange(0, cut);
                forged.timeStamp.RemoveRange(forged.timeStamp.Count - cut, cut);
                forged.Track_Time = forged.timeStamp[^1];
                break;
            // In this case and the next the lap stays genuine, and only the board it is sent to is
            // wrong.
            case "the lap of another track":
                board = "Austria_GP_0";
                break;
            case "the lap of another class":
                board = Board(2);
                break;
            case "a value that is not the ghost's time":
                value = Ghost_Edits.Value(lap) - 5_000;
                break;
            default:
                // A fixed pattern rather than random bytes, so each run sends the same data. The
                // cast keeps the low byte: 9 * 31 = 279 becomes 23.
                bytes = [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))];
                break;
        }

        using var answer = await fixture.Server.SubmitAsync(fixture.Token, board, bytes ?? Ghost_Edits.Bytes(forged), value);
        var error = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString();
        Assert.True(answer.StatusCode == HttpStatusCode.UnprocessableEntity, $"{forgery}: {(int)answer.StatusCode} {error}");
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    private static Recorded_Lap Lap(int speed_class) => Recorded_Laps.Of(Track, speed_class);

    private static string Board(int speed_class) => $"{Track}_{speed_class}";

    /// <summary>Every other sample left out, as a slow machine that skipped steps records a run.</summary>
    private static Ghost_Save Thinned(Ghost_Save lap)
    {
        var thinned = Ghost_Edits.Copy(lap);
        // Walks backwards so that a removal does not shift the indices still to come, and starts
        // one before the end so that the final sample, at the finish, survives. Six samples keep
        // 1, 3 and 5; five keep 0, 2 and 4. The lists are cut at the same index to stay in step.
        for (int i = thinned.timeStamp.Count - 2; i >= 0; i -= 2)
        {
            thinned.timeStamp.RemoveAt(i);
            thinned.position.RemoveAt(i);
            thinned.rotation.RemoveAt(i);
        }

        return thinned;
    }

    /// <summary>Lifts the run smoothly 25 m over <paramref name="gate"/>, slowly enough that no step is too fast.</summary>
    private static void Fly_Over(Ghost_Save ghost, Gate gate)
    {
        // Finds the first sample whose step from the one before crosses the gate. It has to be
        // found before the lift is applied, and First throws if the lap never crosses the gate.
        int crossing = Enumerable.Range(1, ghost.position.Count - 1)
            .First(i => gate.Crossed(Ghost_Edits.At(ghost, i - 1), Ghost_Edits.At(ghost, i), GhostCheck.GateMargin));
        const int Reach = 150;
        // The window is clipped to the run, so a gate near the start or finish does not index
        // outside the lists.
        for (int i = Math.Max(0, crossing - Reach); i < Math.Min(ghost.position.Count, crossing + Reach); i++)
        {
            // A raised cosine: 25 m at the crossing, 12.5 m at 75 samples away and 0 at 150, so
            // the path leaves and rejoins the track without a jump that the speed check would
            // catch first.
            float lift = 25f * 0.5f * (1f + MathF.Cos(MathF.PI * (i - crossing) / Reach));
            Ghost_Edits.Set(ghost, i, Ghost_Edits.At(ghost, i) + new Vector3(0f, lift, 0f));
        }
    }
}
