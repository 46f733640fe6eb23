using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social.Remote;

/// <summary>The player as the leaderboard server knows them; changed only on the main thread.</summary>
internal sealed class RemoteUser : ILocalUser
{
    public bool Authenticated { get; set; }

    public string UserName { get; set; } = string.Empty;

    public string Id { get; set; } = string.Empty;

    public IReadOnlyList<UserProfile> Friends { get; set; } = [];

    public string SignInProblem { get; set; } = string.Empty;
}
