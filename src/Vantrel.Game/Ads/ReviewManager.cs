using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.State;

namespace Vantrel.Game.Ads;

/// <summary>
/// The menu's "rate us" button: offered only to players who have played a good while (more than 5000 points),
/// decided once when the menu starts. Pressing it runs the platform's review flow, which may or may not show its
/// rating dialog; a flow the platform refuses ends without a word.
/// </summary>
public class ReviewManager : Component
{
    public const int Points_Needed = 5000;

    /// <summary>The platform's review client of the latest flow.</summary>
    public IReviewClient? _reviewManager;

    /// <summary>The ticket of the flow between its request and its launch.</summary>
    public ReviewTicket? _playReviewInfo;

    public ButtonWidget? Review_Button;

    public bool check_vote_button;

    public override void Update()
    {
        if (check_vote_button)
        {
            return;
        }

        // Points won while the menu stays open do not change this; the next start of the menu decides again.
        Review_Button?.SceneObject.SetActive(Player_Settings.Player_Points > Points_Needed);
        check_vote_button = true;
    }

    public void Show_Vote() => StartRoutine(Review());

    private IEnumerator Review()
    {
        var service = Engine.Services.TryGet<IReviewService>();
        if (service is null)
        {
            yield break;
        }

        _reviewManager = service.CreateClient();
        ReviewErrorCode? request_error = null;
        ReviewTicket? ticket = null;
        _reviewManager.RequestReviewFlow((error, info) =>
        {
            request_error = error;
            ticket = info;
        });
        while (request_error is null)
        {
            yield return null;
        }

        if (request_error != ReviewErrorCode.NoError || ticket is null)
        {
            yield break;
        }

        _playReviewInfo = ticket;
        bool launched = false;
        _reviewManager.LaunchReviewFlow(_playReviewInfo, _ => launched = true);
        while (!launched)
        {
            yield return null;
        }

        _playReviewInfo = null;
    }
}
