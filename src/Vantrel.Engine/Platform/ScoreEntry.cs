namespace Vantrel.Engine.Platform;

/// <summary>One entry of a board: a player's best value (milliseconds) and its rank, 1 being the best.</summary>
public sealed record ScoreEntry(string LeaderboardId, long Value, string UserId, int Rank);
