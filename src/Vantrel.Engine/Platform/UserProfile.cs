namespace Vantrel.Engine.Platform;

/// <summary>A player known to the social service.</summary>
public sealed record UserProfile(string Id, string UserName);
