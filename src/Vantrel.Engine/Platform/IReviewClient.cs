namespace Vantrel.Engine.Platform;

/// <summary>
/// One run of the platform's in-app review flow: first ask for a ticket, then launch the rating dialog with it. The
/// platform decides whether the dialog is really shown. Completions run later on the main thread, never inside the
/// call that started them.
/// </summary>
public interface IReviewClient
{
    /// <summary>Asks for the review flow; the completion gets <see cref="ReviewErrorCode.NoError"/> and a ticket, or an error and null.</summary>
    void RequestReviewFlow(Action<ReviewErrorCode, ReviewTicket?> completion);

    /// <summary>Launches the flow with a ticket of <see cref="RequestReviewFlow"/>; completes when the flow is over.</summary>
    void LaunchReviewFlow(ReviewTicket ticket, Action<ReviewErrorCode> completion);
}
