namespace Vantrel.Engine.Platform;

/// <summary>
/// A board query: which board, whose scores, which days and which slice. Loading it through
/// <see cref="ISocialService.LoadScores(LeaderboardQuery, Action{bool})"/> fills <see cref="Scores"/> and
/// <see cref="LocalUserScore"/>.
/// </summary>
public sealed class LeaderboardQuery
{
    public string Id { get; set; } = string.Empty;

    public LeaderboardUserScope UserScope { get; set; } = LeaderboardUserScope.Everyone;

    public LeaderboardTimeScope TimeScope { get; set; } = LeaderboardTimeScope.AllTime;

    /// <summary>Null for the first page.</summary>
    public ScoreRange? Range { get; set; }

    /// <summary>The entries of the last load, in rank order; empty before a load and after a failed one.</summary>
    public IReadOnlyList<ScoreEntry> Scores { get; private set; } = [];

    /// <summary>The local user's own entry in the query's scopes; null when they have none.</summary>
    public ScoreEntry? LocalUserScore { get; private set; }

    /// <summary>True from the start of a load until its completion.</summary>
    public bool Loading { get; set; }

    /// <summary>Stores the outcome of a load; called by the service that loaded it.</summary>
    public void SetResult(IReadOnlyList<ScoreEntry> scores, ScoreEntry? localUserScore)
    {
        Scores = scores;
        LocalUserScore = localUserScore;
    }
}
