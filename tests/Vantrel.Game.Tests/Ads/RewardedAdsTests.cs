/*
 * Follows a rewarded ad from the points button to the stored balance, using an AdsBed to step
 * frames. The button opens a dialog, the dialog gives way to an ad overlay once loading is over,
 * and the reward comes while the overlay is still open. Stored points jump by the full amount at
 * once, while the shown number climbs one per frame, so the tests count frames exactly. The other
 * cases check that an early close or a missing ad leaves both numbers alone.
 */
using Vantrel.Engine.Input;
using Vantrel.Game.Ads;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Ads;

public class RewardedAdsTests
{
    [Fact]
    public void A_watched_ad_adds_500_stored_at_once_counts_the_display_up_one_a_frame_and_the_later_close_adds_nothing()
    {
        using var ads = new AdsBed(points: 1000);
        ads.Menu.Open();
        Assert.Equal("1000", ads.Shown_Points);

        ads.Menu.Button("BTN_Ads_Points").Click();
        Assert.Equal("Show Ads for 500 Points ?", ads.Menu.Text("Restart_Text"));
        Assert.True(ads.Menu.Component<GoogleAdsScript>("BTN_Show_Ads").Get_Points);
        ads.Frames(1);
        Assert.Equal("Loading...", ads.Menu.Text("BTN_Show_Ads_Label"));
        Assert.False(ads.Menu.Button("BTN_Show_Ads").Interactable);

        Assert.True(ads.Run_Until(() => ads.Overlay is not null, AdsBed.Load_Frames));
        Assert.NotNull(ads.Dialog);
        // The wait stops on the very frame the stored value changes, which lets the checks below
        // describe that single frame.
        Assert.True(ads.Run_Until(() => ads.Stored_Points != 1000, AdsBed.Reward_Frames));

        // The frame the reward arrived in: stored in full, the display one point on, the dialog gone.
        Assert.Equal(1500, ads.Stored_Points);
        Assert.Equal(1500, Player_Settings.Player_Points);
        Assert.Equal("1001", ads.Shown_Points);
        Assert.Equal("+ 500", ads.Won_Points);
        Assert.Null(ads.Dialog);
        Assert.NotNull(ads.Overlay);
        ads.Frames(1);
        Assert.Equal("1002", ads.Shown_Points);
        ads.Frames(1);
        Assert.Equal("1003", ads.Shown_Points);

        ads.Press(Key.Escape);
        // The display stands at 1003, so 497 more frames bring it to exactly 1500. Closing the
        // overlay must neither stop the count nor add to it.
        ads.Frames(497);
        Assert.Null(ads.Overlay);
        Assert.Equal("1500", ads.Shown_Points);
        ads.Frames(1);
        Assert.Equal("", ads.Won_Points);
        Assert.Equal(1500, ads.Stored_Points);
        Assert.Equal("Menu", ads.Scene.Name);
    }

    [Fact]
    public void An_ad_closed_before_the_end_closes_the_dialog_and_grants_nothing()
    {
        using var ads = new AdsBed(points: 1000);
        ads.Menu.Open();
        ads.Menu.Button("BTN_Ads_Points").Click();
        Assert.True(ads.Run_Until(() => ads.Overlay is not null, AdsBed.Load_Frames));
        // 180 frames into the ad is still before the reward is due.
        ads.Frames(3 * 60);

        ads.Press(Key.Escape);
        ads.Frames(2);
        Assert.Null(ads.Overlay);
        Assert.Null(ads.Dialog);
        // Waits as long as a reward could take, so that a late grant after the close would be
        // caught.
        ads.Frames(AdsBed.Reward_Frames);
        Assert.Equal(1000, ads.Stored_Points);
        Assert.Equal("1000", ads.Shown_Points);
        Assert.Equal("Menu", ads.Scene.Name);
    }

    /// <summary>
    /// The first row has ads enabled but nothing to fill the request, the second has them switched
    /// off altogether.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_an_ad_to_show_the_dialog_closes_by_itself_and_grants_nothing(bool enabled, bool fill)
    {
        using var ads = new AdsBed(enabled, fill, points: 1000);
        ads.Menu.Open();
        ads.Menu.Button("BTN_Ads_Points").Click();

        // One dialog at a time, however often the button is pressed.
        ads.Menu.Button("BTN_Ads_Points").Click();
        Assert.Single(ads.Scene.Roots, r => r.Name == "Ads_UI");

        Assert.True(ads.Run_Until(() => ads.Dialog is null, AdsBed.Load_Frames));
        ads.Frames(AdsBed.Reward_Frames);
        Assert.Null(ads.Overlay);
        Assert.Equal(1000, ads.Stored_Points);
        Assert.Equal("1000", ads.Shown_Points);

        // Once the dialog has closed itself, the one-at-a-time rule must let a new one open.
        ads.Menu.Button("BTN_Ads_Points").Click();
        Assert.NotNull(ads.Dialog);
    }
}
