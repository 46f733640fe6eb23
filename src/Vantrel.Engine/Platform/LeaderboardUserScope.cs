namespace Vantrel.Engine.Platform;

/// <summary>Whose scores a board query holds.</summary>
public enum LeaderboardUserScope
{
    Everyone,
    FriendsOnly,
}
