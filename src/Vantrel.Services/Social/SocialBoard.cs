namespace Vantrel.Services.Social;

/// <summary>A board the game uses: its identifier and the title the leaderboard view shows.</summary>
public sealed record SocialBoard(string Id, string Title);
