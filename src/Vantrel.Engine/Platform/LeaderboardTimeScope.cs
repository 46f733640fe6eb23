namespace Vantrel.Engine.Platform;

/// <summary>Which scores a board query counts, by the player's local calendar (weeks begin on Monday).</summary>
public enum LeaderboardTimeScope
{
    Today,
    Week,
    AllTime,
}
