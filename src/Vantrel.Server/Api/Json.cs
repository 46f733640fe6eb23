namespace Vantrel.Server.Api;

/// <summary>The bodies of the API. Ids travel as strings: clients keep them as opaque names.</summary>
internal sealed record NewPlayer(string? Name);

internal sealed record PlayerCreated(string Id, string Name, string Token);

internal sealed record PlayerJson(string Id, string Name);

internal sealed record PlayersJson(IReadOnlyList<PlayerJson> Players);

internal sealed record FriendNames(IReadOnlyList<string?>? Names);

/// <summary>A friend as the player named them; <see cref="Id"/> is null until someone of that name registers.</summary>
internal sealed record FriendJson(string Name, string? Id);

internal sealed record FriendsJson(IReadOnlyList<FriendJson> Friends);

internal sealed record ScoreAccepted(long Value, long? Rank);

internal sealed record ScoreJson(long Rank, string PlayerId, string Name, long Value);

internal sealed record ScoresJson(IReadOnlyList<ScoreJson> Scores, ScoreJson? Player);

internal sealed record StandingJson(string Board, long Value, long Rank);

internal sealed record StandingsJson(IReadOnlyList<StandingJson> Standings);

internal sealed record BoardJson(string Id, string Track, int SpeedClass);

internal sealed record BoardsJson(IReadOnlyList<BoardJson> Boards);

internal sealed record ErrorJson(string Error);
