using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>The local user of the local social service.</summary>
internal sealed class LocalUser : ILocalUser
{
    public bool Authenticated { get; set; }

    public string UserName { get; set; } = string.Empty;

    public string Id { get; set; } = string.Empty;

    public IReadOnlyList<UserProfile> Friends { get; set; } = [];
}
