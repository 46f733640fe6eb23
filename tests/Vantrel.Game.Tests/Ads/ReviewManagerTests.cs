/*
 * Drives the menu's review button and rating dialog through a SocialBed. A test seeds the points,
 * opens the menu, starts the flow with Show_Vote or the button, and then steps frames, because the
 * dialog and its result arrive on later frames. The outcome is read from three places: the
 * manager's client and ticket fields, the dialog found in the scene, and the answer file in the
 * data directory. Waits on a condition are bounded, so a flow that stalls fails the test.
 */
using Vantrel.Engine.Input;
using Vantrel.Game.State;
using Vantrel.Services.Review;

namespace Vantrel.Game.Tests.Ads;

public class ReviewManagerTests
{
    /// <summary>
    /// The mark itself does not qualify: 5000 points keep the button hidden and 5001 show it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5000, false)]
    [InlineData(5001, true)]
    [InlineData(90000, true)]
    public void The_rate_button_is_offered_above_5000_points(int points, bool shown)
    {
        using var bed = new SocialBed(points);
        bed.Open();

        Assert.Equal(points, Player_Settings.Player_Points);
        Assert.Equal(shown, bed.Review_Button_Shown);
        Assert.True(bed.Manager.check_vote_button);
    }

    [Fact]
    public void Points_won_during_a_menu_visit_show_the_button_only_when_the_menu_starts_again()
    {
        using var bed = new SocialBed(4990);
        bed.Open();
        Assert.False(bed.Review_Button_Shown);

        // 4990 + 100 = 5090 crosses the mark while the menu is already open. The button must stay
        // hidden until Open runs again, since its visibility is settled when the menu starts.
        bed.Menu.Component<Vantrel.Game.Race.Add_Points>("Player_Points").Add_Win_Points(100);
        bed.Menu.Frames(130);
        Assert.Equal(5090, Player_Settings.Player_Points);
        Assert.False(bed.Review_Button_Shown);

        bed.Open();
        Assert.True(bed.Review_Button_Shown);
    }

    [Fact]
    public void A_refused_review_request_shows_nothing_and_leaves_the_button()
    {
        using var bed = new SocialBed(6000, fail_review: true);
        bed.Open();

        bed.Manager.Show_Vote();
        bed.Menu.Frames(10);

        // The client is created before the request is made, so it remains after a refusal, while
        // the ticket is never filled in.
        Assert.NotNull(bed.Manager._reviewManager);
        Assert.Null(bed.Manager._playReviewInfo);
        Assert.Null(bed.Dialog);
        Assert.True(bed.Review_Button_Shown);
        Assert.False(File.Exists(bed.Answer_Path));
    }

    [Fact]
    public void A_full_review_flow_shows_the_dialog_keeps_the_rating_and_clears_the_ticket()
    {
        using var bed = new SocialBed(6000);
        bed.Open();

        bed.Menu.Button("BTN_Review").Click();
        // The request's completion waits for the next frame, the launch's dialog for the one after.
        Assert.Null(bed.Dialog);
        Assert.True(bed.Menu.Game.Host.RunUntil(() => bed.Dialog is not null, 5));
        var ticket = bed.Manager._playReviewInfo;
        Assert.NotNull(ticket);

        bed.Menu.Button("BTN_Star_4").Click();
        Assert.True(bed.Menu.Game.Host.RunUntil(() => bed.Manager._playReviewInfo is null, 5));
        Assert.Null(bed.Dialog);
        Assert.True(bed.Review_Button_Shown);
        // The first value is the star rating. The second stays 0 after a rating and becomes 1 when
        // the player answers with Escape.
        Assert.Equal(new ReviewAnswer(4, 0), ReviewAnswerFile.Read(bed.Answer_Path, bed.Menu.Game.Engine.Log));

        // Rated once, the platform does not ask again: the flow runs and ends without a dialog.
        var first_client = bed.Manager._reviewManager;
        bed.Manager.Show_Vote();
        bed.Menu.Frames(6);
        // Show_Vote makes a new client on each run, so a different instance proves that the second
        // flow really started, although no dialog appears.
        Assert.NotSame(first_client, bed.Manager._reviewManager);
        Assert.Null(bed.Dialog);
        Assert.Null(bed.Manager._playReviewInfo);
    }

    [Fact]
    public void The_menu_keys_work_the_dialog_one_star_per_key()
    {
        using var bed = new SocialBed(6000);
        bed.Open();
        bed.Manager.Show_Vote();
        Assert.True(bed.Menu.Game.Host.RunUntil(() => bed.Dialog is not null, 5));
        bed.Menu.Frames(1);

        // The first arrow takes the focus onto the first star, each next one moves it one star on.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            bed.Menu.Game.Host.Input.PressKey(Key.Right);
            bed.Menu.Frames(1);
        }

        Assert.Equal(3, bed.Dialog!.Highlighted);
        // Enter clicks the focused star, so the highlight of 3 becomes the stored rating of 3.
        bed.Menu.Game.Host.Input.PressKey(Key.Enter);
        bed.Menu.Frames(3);

        Assert.Null(bed.Dialog);
        Assert.Equal(3, bed.Review.Answer.Stars);
        Assert.Null(bed.Manager._playReviewInfo);
    }

    [Fact]
    public void Escape_answers_not_now_and_the_next_visit_may_ask_again()
    {
        using var bed = new SocialBed(6000);
        bed.Open();
        bed.Manager.Show_Vote();
        Assert.True(bed.Menu.Game.Host.RunUntil(() => bed.Dialog is not null, 5));

        bed.Menu.Game.Host.Input.PressKey(Key.Escape);
        bed.Menu.Frames(3);
        Assert.Null(bed.Dialog);
        // The key must be used up by the dialog. If the menu acted on it too, the scene could have
        // changed.
        Assert.Equal("Menu", bed.Menu.Scene.Name);
        Assert.Equal(new ReviewAnswer(0, 1), ReviewAnswerFile.Read(bed.Answer_Path, bed.Menu.Game.Engine.Log));

        // An answer without stars does not block the next request, whereas a star rating does.
        bed.Manager.Show_Vote();
        Assert.True(bed.Menu.Game.Host.RunUntil(() => bed.Dialog is not null, 5));
    }
}
