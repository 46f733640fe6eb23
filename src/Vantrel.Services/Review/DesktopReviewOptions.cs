namespace Vantrel.Services.Review;

public sealed class DesktopReviewOptions
{
    /// <summary>Where the player's answer is kept, in the data directory.</summary>
    public required string AnswerPath { get; init; }

    /// <summary>Every review request fails, as on a device without the store.</summary>
    public bool FailRequests { get; init; }
}
