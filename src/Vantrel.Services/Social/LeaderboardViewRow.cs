using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>One line of the leaderboard view: a board's title and the player's own entry on it, if any.</summary>
public sealed record LeaderboardViewRow(string Title, ScoreEntry? Own);
