/*
 * Handles a player's account: registering, looking up profiles, replacing the friends list and
 * collecting standings. The "/me" routes first resolve the token through Caller.RequiredAsync and
 * use the id found there, so a request cannot name another player to act for. Names pass
 * Player_Name_Rules after trimming, and the answers are built from the store's rows.
 */
using Vantrel.Game.Menu;
using Vantrel.Server.Boards;
using Vantrel.Server.Hosting;
using Vantrel.Server.Store;

namespace Vantrel.Server.Api;

/// <summary>Registration, sign-in by token, profiles by id, friends and a player's standings.</summary>
internal static class PlayerEndpoints
{
    /// <summary>Ids one profile request may ask for.</summary>
    public const int MaxIds = 100;

    /// <summary>As many friends as a settings file may list.</summary>
    public const int MaxFriends = 10_000;

    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost("", Register);
        players.MapGet("", Profiles);
        players.MapGet("/me", async (HttpRequest request, LeaderboardStore store, CancellationToken cancel) =>
        {
            var me = await Caller.RequiredAsync(request, store, cancel);
            return Results.Ok(new PlayerJson(Caller.Id(me.Id), me.Name));
        });
        players.MapGet("/me/friends", async (HttpRequest request, LeaderboardStore store, CancellationToken cancel) =>
        {
            var me = await Caller.RequiredAsync(request, store, cancel);
            return Results.Ok(Friends(await store.FriendsAsync(me.Id, cancel)));
        });
        players.MapPut("/me/friends", SetFriends);
        players.MapGet("/me/standings", Standings);
    }

    private static async Task<IResult> Register(HttpRequest request, LeaderboardStore store, CancellationToken cancel)
    {
        var body = await RequestBody.JsonAsync<NewPlayer>(request, cancel);
        var name = body.Name?.Trim();
        // A missing name is passed to the rules as null; the "name!" further down relies on them
        // returning a problem for it.
        if (Player_Name_Rules.Problem(name) is { } problem)
        {
            throw ApiError.BadRequest(problem);
        }

        // The store receives only the hash, so this answer is the one place where the token itself
        // appears. A null id from the store is answered as a taken name.
        var token = Tokens.New();
        var id = await store.RegisterAsync(name!, Tokens.Hash(token), cancel) ?? throw ApiError.Conflict($"the name \"{name}\" is taken");
        return Results.Json(new PlayerCreated(Caller.Id(id), name!, token), RequestBody.Json, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> Profiles(HttpRequest request, LeaderboardStore store, CancellationToken cancel)
    {
        var raw = request.Query["ids"].ToString();
        // Empty pieces are dropped before counting, so "3,,5" counts as two. The limit applies to
        // what is left, including pieces that are not valid ids.
        var parts = raw.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length > MaxIds)
        {
            throw ApiError.BadRequest($"at most {MaxIds} ids at a time");
        }

        // An id that names nobody is left out, as an unknown one is.
        var ids = parts.Select(p => long.TryParse(p, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id) ? id : -1)
            .Where(id => id > 0).ToList();
        // Text, signed numbers and overflowing numbers became -1 above and were filtered out with
        // zero: "7,x,-2,0" asks for 7 alone. With no ids left the store is asked with an empty
        // list.
        var found = await store.PlayersAsync(ids, cancel);
        return Results.Ok(new PlayersJson([.. found.Select(p => new PlayerJson(Caller.Id(p.Id), p.Name))]));
    }

    private static async Task<IResult> SetFriends(HttpRequest request, LeaderboardStore store, CancellationToken cancel)
    {
        var me = await Caller.RequiredAsync(request, store, cancel);
        // The larger cap is passed because the default of 16 KiB would refuse a long friends list.
        var body = await RequestBody.JsonAsync<FriendNames>(request, cancel, RequestBody.MaxFriendsJsonBytes);
        // A missing or null list is refused, while an empty one is valid and reaches the store as
        // an empty list.
        var names = body.Names ?? throw ApiError.BadRequest("the body needs \"names\": a list of player names");
        if (names.Count > MaxFriends)
        {
            throw ApiError.BadRequest($"at most {MaxFriends} friends");
        }

        var kept = new List<string>(names.Count);
        foreach (var raw in names)
        {
            var name = raw?.Trim();
            if (Player_Name_Rules.Problem(name) is { } problem)
            {
                throw ApiError.BadRequest($"friend \"{name}\": {problem}");
            }

            // The player's own name is left out silently. Both names go through NameKey, so they
            // are compared in the form the store uses as key.
            if (LeaderboardStore.NameKey(name!) != LeaderboardStore.NameKey(me.Name))
            {
                kept.Add(name!);
            }
        }

        // Saving waits until the whole loop has passed, so one bad name refuses the request and
        // leaves the stored list as it was.
        await store.SetFriendsAsync(me.Id, kept, cancel);
        // The list is read back because the answer needs the ids of registered friends, which the
        // request does not contain.
        return Results.Ok(Friends(await store.FriendsAsync(me.Id, cancel)));
    }

    private static async Task<IResult> Standings(HttpRequest request, LeaderboardStore store, ServerOptions options, CancellationToken cancel)
    {
        var me = await Caller.RequiredAsync(request, store, cancel);
        var standings = new List<StandingJson>();
        foreach (var board in BoardCatalog.All)
        {
            // Boards without a standing are skipped, so the list may be empty; the others keep the
            // catalog's order.
            if (await store.StandingAsync(board.Id, options.AcceptScripted, me.Id, cancel) is { } own)
            {
                standings.Add(new StandingJson(board.Id, own.Value, own.Rank));
            }
        }

        return Results.Ok(new StandingsJson(standings));
    }

    /// <summary>
    /// A friend row without a player gives a null id.
    /// </summary>
    private static FriendsJson Friends(List<FriendRow> rows) =>
        new([.. rows.Select(f => new FriendJson(f.Name, f.Player is { } p ? Caller.Id(p.Id) : null))]);
}
