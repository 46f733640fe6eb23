using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>What the local social service is told by the settings.</summary>
public sealed class LocalSocialServiceOptions
{
    /// <summary>The SQLite file of players, friends, boards and scores.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The game's rule for profile names, friends' names included.</summary>
    public required ProfileNameRule NameRule { get; init; }

    /// <summary>The profile to sign in; when empty, the system's user name, cleaned.</summary>
    public string? PlayerName { get; init; }

    /// <summary>The name of the account running the game, used when no profile is named.</summary>
    public string SystemUserName { get; init; } = Environment.UserName;

    /// <summary>Switched off, every sign-in fails.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Profile names of the local user's friends.</summary>
    public IReadOnlyList<string> Friends { get; init; } = [];

    /// <summary>The boards scores may be submitted to, in the order the leaderboard view lists them.</summary>
    public IReadOnlyList<SocialBoard> Boards { get; init; } = [];
}
