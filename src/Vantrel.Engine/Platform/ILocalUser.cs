namespace Vantrel.Engine.Platform;

/// <summary>The player on this machine as the social service knows them.</summary>
public interface ILocalUser
{
    bool Authenticated { get; }

    /// <summary>The profile's name; empty until signed in.</summary>
    string UserName { get; }

    /// <summary>The profile's id on the service; empty until signed in.</summary>
    string Id { get; }

    /// <summary>Filled by <see cref="ISocialService.LoadFriends"/>.</summary>
    IReadOnlyList<UserProfile> Friends { get; }

    /// <summary>Why the last sign-in failed, in words for the player (a name taken on a shared server); empty otherwise.</summary>
    string SignInProblem => string.Empty;
}
