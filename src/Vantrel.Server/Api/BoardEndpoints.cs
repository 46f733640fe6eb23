/*
 * Serves the board list, a page of one board's scores, and the submission of a run. Page and
 * Submit both turn the route's name into a Board through Known, read their arguments through
 * QueryArgs, and leave ranking and storage to LeaderboardStore. Refusals are thrown as ApiError,
 * so the store is asked for a page or given a score only once the checks before it have passed.
 */
using Vantrel.Server.Boards;
using Vantrel.Server.Ghosts;
using Vantrel.Server.Hosting;
using Vantrel.Server.Store;

namespace Vantrel.Server.Api;

/// <summary>The boards, their pages of scores, and score submission with the ghost behind it.</summary>
internal static class BoardEndpoints
{
    /// <summary>Entries one page may hold.</summary>
    public const int MaxCount = 100;

    /// <summary>How far a finish time may lie ahead of the server's clock (clocks drift) or behind it (a slow upload).</summary>
    public static readonly TimeSpan FutureSlack = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Added to the server's time, the two slacks make an inclusive range: at 12:00 a finish from
    /// 11:00 to 12:05 is accepted.
    /// </summary>
    public static readonly TimeSpan PastSlack = TimeSpan.FromHours(1);

    public static void Map(RouteGroupBuilder boards)
    {
        boards.MapGet("", () => Results.Ok(new BoardsJson([.. BoardCatalog.All.Select(b => new BoardJson(b.Id, b.Track, b.SpeedClass))])));
        boards.MapGet("/{board}/scores", Page);
        boards.MapPost("/{board}/scores", Submit);
    }

    /// <summary>
    /// Aliases are resolved here, so callers must go on with the returned board's Id and not with
    /// the route's text.
    /// </summary>
    private static Board Known(string board) => BoardCatalog.Find(board) ?? throw ApiError.NotFound($"there is no board \"{board}\"");

    private static async Task<IResult> Page(string board, HttpRequest request, LeaderboardStore store, ServerOptions options, CancellationToken cancel)
    {
        var known = Known(board);
        string scope = QueryArgs.Choice(request, "scope", "all", "all", "week", "today");
        bool friends = QueryArgs.Flag(request, "friends");
        bool aroundPlayer = QueryArgs.Choice(request, "start", "top", "top", "player") == "player";
        int from = QueryArgs.Number(request, "from", 1, 1, int.MaxValue);
        int count = QueryArgs.Number(request, "count", 25, 1, MaxCount);
        int offset = QueryArgs.Number(request, "utcOffsetMinutes", 0, -TimeWindow.MaxOffsetMinutes, TimeWindow.MaxOffsetMinutes);
        // A token is optional for a plain page, but one that is sent and not valid still gives
        // 401, even where no player is needed.
        var viewer = await Caller.OptionalAsync(request, store, cancel);
        if (viewer is null && (friends || aroundPlayer))
        {
            throw ApiError.Unauthorized("friends=true and start=player need the player's token");
        }

        // The store gets the window as UTC milliseconds; for "all" it spans the whole range of
        // long.
        var (fromUtc, untilUtc) = TimeWindow.For(scope, options.Clock.GetUtcNow(), offset);
        var page = await store.PageAsync(new BoardQuery(known.Id, options.AcceptScripted, viewer?.Id, friends, fromUtc, untilUtc, aroundPlayer, from, count), cancel);
        return Results.Ok(new ScoresJson([.. page.Rows.Select(Json)], page.Viewer is { } own ? Json(own) : null));
    }

    private static async Task<IResult> Submit(
        string board, HttpRequest request, LeaderboardStore store, GhostCheck check, ServerOptions options, CancellationToken cancel)
    {
        // The checks that need no body come first, so up to 32 MiB of ghost is read only for a
        // known player, a known board and acceptable arguments.
        var me = await Caller.RequiredAsync(request, store, cancel);
        var known = Known(board);
        bool scripted = QueryArgs.Flag(request, "scripted");
        var now = options.Clock.GetUtcNow();
        var finished = QueryArgs.Utc(request, "finishedUtc") ?? now;
        if (finished > now + FutureSlack || finished < now - PastSlack)
        {
            throw ApiError.BadRequest($"finishedUtc must lie within an hour before the server's time ({now:yyyy-MM-ddTHH:mm:ssZ})");
        }

        if (!string.Equals(request.ContentType, "application/octet-stream", StringComparison.OrdinalIgnoreCase))
        {
            throw ApiError.Unsupported("the body must be the run's ghost file (Content-Type: application/octet-stream)");
        }

        // -1 stands for "no value claimed", whether the argument is absent or sent as -1, and
        // becomes null for the check. Zero is a real claim.
        var value = QueryArgs.Number(request, "value", -1, -1, int.MaxValue);
        var ghost = await RequestBody.ReadAsync(request, RequestBody.MaxGhostBytes, cancel);
        var (claimed, fault) = check.Check(known, value < 0 ? null : value, ghost);
        if (fault is not null)
        {
            throw ApiError.Unprocessable(fault);
        }

        // What is stored is the value the check returned, not the argument.
        await store.AddScoreAsync(known.Id, me.Id, claimed, finished.ToUnixTimeMilliseconds(), scripted, ghost, cancel);
        // The standing is looked up by player after the score is added; when there is none, the
        // answer's rank is null.
        var own = await store.StandingAsync(known.Id, options.AcceptScripted, me.Id, cancel);
        return Results.Json(new ScoreAccepted(claimed, own?.Rank), RequestBody.Json, statusCode: StatusCodes.Status201Created);
    }

    private static ScoreJson Json(RankedRow row) => new(row.Rank, Caller.Id(row.PlayerId), row.Name, row.Value);
}
