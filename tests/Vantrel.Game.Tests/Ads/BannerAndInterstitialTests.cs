/*
 * Runs the menu and settings screens with the house advertising network and checks where the
 * banner and the interstitial appear. Each test builds its own AdsBed, opens a screen, then steps
 * frames until the load wait has passed. Layout is compared before and after that wait, because
 * the banner's room has to be there before the banner itself. The enabled and fill switches
 * separate a network that is off from one that has no advertisement to give.
 */
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using Vantrel.Game.Ads;
using Vantrel.Services.Ads;

namespace Vantrel.Game.Tests.Ads;

public class BannerAndInterstitialTests
{
    [Fact]
    public void The_menu_keeps_the_banners_room_from_its_first_frame_so_nothing_moves_when_it_loads_and_it_covers_no_button()
    {
        using var ads = new AdsBed();
        ads.Menu.Open();
        var before = ads.Rect_Of<ImageWidget>("Bottom_Bar");
        var banner = ads.Scene.FindComponent<Google_Ads_Banner>()!;
        // The rectangle above was taken with the banner still unloaded, which makes it a fair
        // measure of the room kept in advance.
        Assert.False(banner.bannerView!.IsShowing);
        float screen = ads.Menu.Game.Engine.Screen.Height;
        Assert.True(before.YMax < screen - 10f, "the room is kept before the banner has loaded");
        Assert.True(ads.Run_Until(() => banner.bannerView!.IsShowing, AdsBed.Load_Frames));
        ads.Frames(1);

        var strip = ads.Rect_Of<ImageWidget>("Banner_Strip");
        var bar = ads.Rect_Of<ImageWidget>("Bottom_Bar");
        // Exact equality is meant: the bar may not move at all when the strip appears, while the
        // strip's own edges get half a pixel for rounding.
        Assert.Equal(before, bar);
        Assert.Equal(screen, strip.YMax, 0.5f);
        Assert.Equal(strip.Y, bar.YMax, 0.5f);
        foreach (var e in ads.Menu.Game.Engine.Ui.Elements)
        {
            // Only buttons on canvases ordered below the banner can be covered by it, so those at
            // its order or above are left out.
            if (e.Widget is ButtonWidget && e.CanvasOrder < CanvasOrder.Banner)
            {
                Assert.True(e.ScreenRect.YMax <= strip.Y + 0.5f, $"{e.Widget.SceneObject.Name} reaches under the banner");
            }
        }

        var play = ads.Rect_Of<ButtonWidget>("BTN_Play");
        Assert.True(play.Y >= bar.Y && play.YMax <= bar.YMax, "the race button stays inside the bar");
        Assert.True(ads.Rect_Of<ImageWidget>("Mode_Selector").YMax <= bar.Y, "the class selector stands on the bar");

        // Destroying the banner has to give its room back, which puts the bar's lower edge at the
        // bottom of the screen again.
        banner.Destroy();
        ads.Frames(2);
        Assert.Equal(screen, ads.Rect_Of<ImageWidget>("Bottom_Bar").YMax, 0.5f);
    }

    [Fact]
    public void The_room_is_kept_on_the_very_first_frame_drawn()
    {
        using var ads = new AdsBed();
        ads.Menu.Game.Engine.Scenes.LoadImmediately("Menu");
        ads.Frames(1);
        // Laid out as the window draws it, after the frame's work.
        float Bar_Bottom()
        {
            // Collects the layout afresh from the scene instead of reading Ui.Elements, so the
            // result includes changes made during the frame just run.
            var engine = ads.Menu.Game.Engine;
            var elements = new List<UiElement>();
            UiLayout.Collect(ads.Scene, engine.Screen.Width, engine.Screen.Height, elements);
            return elements.First(e => e.Widget.SceneObject.Name == "Bottom_Bar").ScreenRect.YMax;
        }

        float first = Bar_Bottom();
        Assert.True(first < ads.Menu.Game.Engine.Screen.Height - 10f);
        ads.Frames(AdsBed.Load_Frames);
        // Proves that the banner did load in those frames; without it the equal bar position below
        // could pass with no banner at all.
        Assert.NotNull(ads.Scene.Find(HouseAdBanner.ObjectName));
        Assert.Equal(first, Bar_Bottom(), 0.5f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_fill_the_room_stays_and_switched_off_the_menu_keeps_its_built_layout(bool enabled, bool fill)
    {
        using var ads = new AdsBed(enabled: enabled, fill: fill);
        ads.Menu.Open();
        var before = ads.Rect_Of<ImageWidget>("Bottom_Bar");
        ads.Frames(AdsBed.Load_Frames);
        Assert.Null(ads.Scene.Find(HouseAdBanner.ObjectName));
        Assert.Equal(before, ads.Rect_Of<ImageWidget>("Bottom_Bar"));
        float screen = ads.Menu.Game.Engine.Screen.Height;
        // Enabled without fill still keeps more than 10 pixels free under the bar; disabled leaves
        // the bar on the screen's edge, even though fill is on.
        if (enabled)
        {
            Assert.True(before.YMax < screen - 10f);
        }
        else
        {
            Assert.Equal(screen, before.YMax, 0.5f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_show_an_interstitial_once_loaded_and_escape_closes_it_without_leaving_the_screen(bool fill)
    {
        using var ads = new AdsBed(fill: fill);
        ads.Menu.Open();
        ads.Menu.Button("BTN_Settings").Click();
        ads.Frames(1);
        Assert.Equal("Settings", ads.Scene.Name);

        // Without fill the wait runs through all 100 frames and returns false, so the result must
        // equal fill in both cases.
        bool shown = ads.Run_Until(() => ads.Overlay is not null, AdsBed.Load_Frames);
        Assert.Equal(fill, shown);
        if (!fill)
        {
            return;
        }

        Assert.NotNull(ads.Scene.FindComponent<GoogleAds_Initial>()!.interstitial);
        ads.Press(Key.Escape);
        ads.Frames(2);
        Assert.Null(ads.Overlay);
        Assert.Equal("Settings", ads.Scene.Name);
        // Another full load wait shows that closing the interstitial does not bring up a second
        // one on the same visit.
        ads.Frames(AdsBed.Load_Frames);
        Assert.Null(ads.Overlay);
    }
}
