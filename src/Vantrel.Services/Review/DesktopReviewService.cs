using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Review;

/// <summary>
/// The in-app review of the desktop. A request hands out a ticket (or fails, when the settings say so); launching with
/// it shows the <see cref="RatingDialog"/> over the active scene unless the player has rated the game already, and
/// completes once the dialog is answered or gone. The answer is kept in the data directory. Completions go through
/// the main-thread queue, so they run between frames and never inside the call that started them.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const string DialogTitle = "Enjoying Vantrel Racing?";

    private readonly DesktopReviewOptions _options;
    private readonly Action<Action> _post;
    private readonly ILog _log;
    private readonly Func<Scene?> _overlayScene;
    private readonly HashSet<string> _issued = new(StringComparer.Ordinal);

    /// <param name="post">Runs a completion on the main thread later (the engine's main-thread queue).</param>
    /// <param name="overlayScene">The scene the dialog opens in (the active one).</param>
    public DesktopReviewService(DesktopReviewOptions options, Action<Action> post, ILog log, Func<Scene?> overlayScene)
    {
        _options = options;
        _post = post;
        _log = log;
        _overlayScene = overlayScene;
        Answer = ReviewAnswerFile.Read(options.AnswerPath, log);
    }

    /// <summary>The player's answer so far, as stored.</summary>
    public ReviewAnswer Answer { get; private set; }

    public IReviewClient CreateClient() => new Client(this);

    private void Request(Action<ReviewErrorCode, ReviewTicket?> completion)
    {
        if (_options.FailRequests)
        {
            _log.Info("review request refused: switched off in the settings");
            _post(() => completion(ReviewErrorCode.PlayStoreNotFound, null));
            return;
        }

        var ticket = new ReviewTicket(Guid.NewGuid().ToString("N"));
        _issued.Add(ticket.Id);
        _post(() => completion(ReviewErrorCode.NoError, ticket));
    }

    private void Launch(ReviewTicket ticket, Action<ReviewErrorCode> completion)
    {
        // A ticket opens the flow once.
        if (ticket is null || !_issued.Remove(ticket.Id))
        {
            _post(() => completion(ReviewErrorCode.InvalidRequest));
            return;
        }

        var scene = _overlayScene();
        if (Answer.Rated || scene is null || !scene.IsLive)
        {
            // Rated already, or nowhere to show it: the flow ends at once, as the platform's quota would end it.
            _post(() => completion(ReviewErrorCode.NoError));
            return;
        }

        var open = RatingDialog.Find(scene);
        var dialog = open ?? RatingDialog.Open(scene, DialogTitle);
        if (open is null)
        {
            dialog.Closed += Keep;
        }

        dialog.Closed += _ => _post(() => completion(ReviewErrorCode.NoError));
    }

    private void Keep(int answer)
    {
        if (answer == RatingDialog.Unanswered)
        {
            return;
        }

        Answer = answer == RatingDialog.NotNow ? Answer with { NotNowCount = Answer.NotNowCount + 1 } : Answer with { Stars = answer };
        _log.Info(answer == RatingDialog.NotNow ? "review: not now" : $"review: rated {answer} of {RatingDialog.StarCount} stars");
        ReviewAnswerFile.Write(_options.AnswerPath, Answer, _log);
    }

    private sealed class Client(DesktopReviewService service) : IReviewClient
    {
        public void RequestReviewFlow(Action<ReviewErrorCode, ReviewTicket?> completion) => service.Request(completion);

        public void LaunchReviewFlow(ReviewTicket ticket, Action<ReviewErrorCode> completion) => service.Launch(ticket, completion);
    }
}
