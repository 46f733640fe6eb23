/*
 * Checks how interstitial, rewarded and banner ads load, show, close and fail, by stepping an
 * AdsTestBed frame by frame and comparing its event list. The exact lists matter: they prove order
 * and count, and that nothing extra was raised. Calls such as LoadAd and Show raise no event
 * themselves; events arrive in later frames, so tests assert both before and after stepping. Frame
 * counts are worked out from 60 frames a second and the default load wait of 1.5 seconds.
 */
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Services.Ads;

namespace Vantrel.Services.Tests.Ads;

public class HouseAdvertisingTests
{
    [Fact]
    public void An_interstitial_loads_after_the_wait_shows_over_everything_and_reports_its_close_between_frames()
    {
        using var bed = new AdsTestBed();
        var ad = bed.Interstitial();
        ad.LoadAd(new AdRequest());
        Assert.Empty(bed.Events);

        // 89 frames are about 1.48 s, just short of the 1.5 s wait; the two frames below bring it
        // to 91, just past it.
        bed.Frames(AdsTestBed.Load_Frames - 2);
        Assert.Empty(bed.Events);
        Assert.False(ad.IsLoaded());
        bed.Frames(2);
        Assert.Equal(["loaded"], bed.Events);
        Assert.True(ad.IsLoaded());

        ad.Show();
        // Show uses up the loaded ad and builds the overlay at once, but the opening event waits
        // for the next frame.
        Assert.Equal(["loaded"], bed.Events);
        Assert.False(ad.IsLoaded());
        var overlay = bed.Overlay!;
        Assert.Equal(CanvasOrder.FullScreen, overlay.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal("Netherlands GP", bed.Text("Ad_Title"));
        Assert.Equal("RACE IT NOW", bed.Text("Ad_Action_Text"));
        bed.Frames(1);
        Assert.Equal(["loaded", "opening"], bed.Events);

        // Click returns true when the button took it. The close is reported by the frames that
        // follow, not inside the click.
        Assert.True(bed.Scene.Find(HouseAdOverlay.CloseButtonName)!.GetComponent<ButtonWidget>()!.Click());
        Assert.Equal(["loaded", "opening"], bed.Events);
        bed.Frames(2);
        Assert.Equal(["loaded", "opening", "closed"], bed.Events);
        Assert.Null(bed.Overlay);

        // Shown once: a second show finds nothing loaded.
        ad.Show();
        bed.Frames(2);
        Assert.Null(bed.Overlay);
    }

    /// <summary>
    /// The rows are: on but without fill, switched off although fill is set, fill without any house
    /// ads, and a blank ad unit (blankUnit 1). Missing content reads as no fill, while the other
    /// two causes have messages of their own.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 0, "failed to load: No fill")]
    [InlineData(false, true, true, 0, "failed to load: " + HouseAdvertising.SwitchedOff)]
    [InlineData(true, true, false, 0, "failed to load: No fill")]
    [InlineData(true, true, true, 1, "failed to load: " + HouseAdvertising.NoAdUnit)]
    public void Without_fill_content_or_a_unit_every_load_fails_and_nothing_shows(bool enabled, bool fill, bool content, int blankUnit, string expected)
    {
        using var bed = new AdsTestBed(new HouseAdvertisingOptions { Enabled = enabled, Fill = fill }, content);
        var rewarded = bed.Rewarded(blankUnit == 1 ? " " : "unit");
        rewarded.LoadAd(new AdRequest());
        // The banner has no handlers attached, so the single expected event comes from the
        // rewarded ad; the banner is judged by IsShowing and Height. It gets an empty unit where
        // the rewarded ad gets a space, so both kinds of blank are covered.
        var banner = bed.Network.CreateBanner(blankUnit == 1 ? "" : "unit", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Assert.Empty(bed.Events);

        bed.Frames(AdsTestBed.Load_Frames + 10);
        Assert.Equal([expected], bed.Events);
        Assert.False(rewarded.IsLoaded());
        Assert.False(banner.IsShowing);
        Assert.Equal(0f, banner.Height);

        // Showing with nothing loaded is reported as an event and does not throw.
        rewarded.Show();
        bed.Frames(2);
        Assert.Null(bed.Overlay);
        Assert.Equal([expected, "failed to show: nothing loaded"], bed.Events);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_earns_its_reward_once_and_then_reports_the_close()
    {
        using var bed = new AdsTestBed();
        var ad = bed.Rewarded();
        ad.LoadAd(new AdRequest());
        bed.Frames(AdsTestBed.Load_Frames);
        ad.Show();
        bed.Frames(1);
        // The countdown rounds up: one frame in, about 4.98 s remain and it reads 5. After 61
        // frames about 3.98 s remain and it reads 4.
        Assert.Equal("REWARD IN 5 S", bed.Text("Ad_Countdown"));

        bed.Frames(60);
        Assert.Equal("REWARD IN 4 S", bed.Text("Ad_Countdown"));
        // This makes 1 + 60 + 238 = 299 frames, one short of the 300 that five seconds take. The
        // next three bring it to 302, past the end.
        bed.Frames(4 * 60 - 2);
        Assert.Equal(["loaded", "opening"], bed.Events);
        bed.Frames(3);
        Assert.Equal(["loaded", "opening", "reward"], bed.Events);
        Assert.Equal("REWARD EARNED", bed.Text("Ad_Countdown"));

        // The overlay stays until the player closes it; the pad's back button comes in as Escape.
        bed.Frames(120);
        Assert.NotNull(bed.Overlay);
        bed.Press(Key.Escape);
        bed.Frames(2);
        Assert.Equal(["loaded", "opening", "reward", "closed"], bed.Events);
        Assert.Null(bed.Overlay);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_reports_the_close_and_no_reward()
    {
        using var bed = new AdsTestBed();
        var ad = bed.Rewarded();
        ad.LoadAd(new AdRequest());
        bed.Frames(AdsTestBed.Load_Frames);
        ad.Show();
        // 240 frames are four of the five seconds. The 600 after the close would be ample for a
        // reward, if the countdown still ran.
        bed.Frames(4 * 60);
        bed.Press(Key.Escape);
        bed.Frames(10 * 60);
        Assert.Equal(["loaded", "opening", "closed"], bed.Events);
    }

    [Fact]
    public void A_banner_shows_at_the_bottom_once_loaded_until_destroyed_or_its_scene_ends()
    {
        using var bed = new AdsTestBed();
        var banner = bed.Network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        bed.Frames(AdsTestBed.Load_Frames);
        Assert.True(banner.IsShowing);
        Assert.Equal(HouseAdBanner.SmartHeight, banner.Height);

        var strip = bed.Host.Engine.Ui.Elements.Single(e => e.Widget.SceneObject.Name == "Banner_Strip").ScreenRect;
        // The strip's largest y lies on the screen height, so it touches the bottom edge; half a
        // pixel is allowed for rounding.
        Assert.Equal(bed.Host.Engine.Screen.Height, strip.YMax, 0.5f);
        Assert.Equal(bed.Host.Engine.Screen.Width, strip.Width, 0.5f);
        Assert.DoesNotContain(bed.Host.Engine.Ui.Elements, e => e.Widget is ButtonWidget);

        // The frame after Destroy lets the removal take effect before the scene is searched.
        banner.Destroy();
        bed.Frames(1);
        Assert.False(banner.IsShowing);
        Assert.Null(bed.Scene.Find(HouseAdBanner.ObjectName));

        var second = bed.Network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom);
        second.LoadAd(new AdRequest());
        bed.Frames(AdsTestBed.Load_Frames);
        Assert.True(second.IsShowing);
        // The second banner is never destroyed, so the scene change alone has to end it.
        bed.Host.Engine.Scenes.LoadImmediately("B");
        bed.Frames(1);
        Assert.False(second.IsShowing);
    }

    [Fact]
    public void A_banner_stays_off_the_screen_through_its_wait_and_a_second_load_shows_the_next_ad_in_place()
    {
        using var bed = new AdsTestBed();
        var banner = bed.Network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        // 81 of the 91 frames: the wait is not over, so the banner takes no height and has no
        // strip.
        bed.Frames(AdsTestBed.Load_Frames - 10);
        Assert.False(banner.IsShowing);
        Assert.Equal(0f, banner.Height);
        Assert.DoesNotContain(bed.Host.Engine.Ui.Elements, e => e.Widget.SceneObject.Name == "Banner_Strip");

        bed.Frames(10);
        Assert.True(banner.IsShowing);
        Assert.Equal("Netherlands GP", bed.Text("Banner_Title"));

        // The refresh is made while the first ad still shows, and takes its place only once loaded.
        banner.LoadAd(new AdRequest());
        bed.Frames(AdsTestBed.Load_Frames - 10);
        Assert.True(banner.IsShowing);
        Assert.Equal("Netherlands GP", bed.Text("Banner_Title"));
        bed.Frames(10);
        Assert.True(banner.IsShowing);
        Assert.Equal("Car 4", bed.Text("Banner_Title"));
        // Exactly one strip shows that the second ad replaced the first and was not laid over it.
        Assert.Single(bed.Host.Engine.Ui.Elements, e => e.Widget.SceneObject.Name == "Banner_Strip");

        banner.Destroy();
        bed.Frames(1);
        Assert.Null(bed.Scene.Find(HouseAdBanner.ObjectName));
    }

    [Fact]
    public void An_ad_whose_scene_has_ended_raises_nothing_and_never_shows_in_the_next_scene()
    {
        using var bed = new AdsTestBed();
        var interstitial = bed.Interstitial();
        interstitial.LoadAd(new AdRequest());
        var banner = bed.Network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        // Half a second, so both loads are still waiting when the scene changes. The 91 frames
        // after it run past the time they would have finished.
        bed.Frames(30);

        bed.Host.Engine.Scenes.LoadImmediately("B");
        bed.Frames(AdsTestBed.Load_Frames);
        Assert.Empty(bed.Events);
        interstitial.Show();
        bed.Frames(2);
        Assert.Null(bed.Overlay);
        Assert.Null(bed.Scene.Find(HouseAdBanner.ObjectName));
    }

    [Fact]
    public void Destroying_a_showing_ad_takes_it_off_the_screen_without_another_event()
    {
        using var bed = new AdsTestBed();
        var ad = bed.Rewarded();
        ad.LoadAd(new AdRequest());
        bed.Frames(AdsTestBed.Load_Frames);
        ad.Show();
        // No frame runs between Show and Destroy, so the opening event is still due and must be
        // dropped with the ad.
        ad.Destroy();
        bed.Frames(10 * 60);
        Assert.Equal(["loaded"], bed.Events);
        Assert.Null(bed.Overlay);
    }

    [Fact]
    public void Start_up_answers_later_with_the_network_state_and_ads_take_turns()
    {
        // With no load wait, one frame is enough for an ad to load.
        using var bed = new AdsTestBed(new HouseAdvertisingOptions { LoadSeconds = 0 });
        AdInitializationStatus? status = null;
        bed.Network.Initialize(s => status = s);
        Assert.Null(status);
        bed.Frames(1);
        Assert.True(status!.Enabled);

        var titles = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var ad = bed.Interstitial();
            ad.LoadAd(new AdRequest());
            bed.Frames(1);
            ad.Show();
            // Read without stepping a frame, as Show has already built the overlay. Closing it
            // below leaves the scene free for the next ad's title.
            titles.Add(bed.Text("Ad_Title"));
            bed.Press(Key.Escape);
            bed.Frames(1);
        }

        // Two ads over three loads: the third comes round to the first again, even though a new
        // interstitial was made each time.
        Assert.Equal(["Netherlands GP", "Car 4", "Netherlands GP"], titles);
    }
}
