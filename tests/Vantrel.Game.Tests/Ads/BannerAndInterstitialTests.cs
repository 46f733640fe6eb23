/*
 * Plays the banner and the interstitial in the real menu through AdsBed, with and without an
 * advertisement to fill them. Each test opens the menu, then runs up to AdsBed.Load_Frames frames
 * so that the simulated load can finish, and compares laid-out rectangles or looks for the
 * advertisement's objects in the scene.
 */
using Vantrel.Engine.Input;
using Vantrel.Engine.UI;
using Vantrel.Game.Ads;
using Vantrel.Services.Ads;

namespace Vantrel.Game.Tests.Ads;

public class BannerAndInterstitialTests
{
    [Fact]
    public void The_menu_banner_shows_once_loaded_and_the_bottom_bar_moves_up_so_that_it_covers_no_button()
    {
        using var ads = new AdsBed();
        ads.Menu.Open();
        // Measured before the banner has loaded, as the layout to compare with now and to return
        // to once the banner is destroyed.
        var before = ads.Rect_Of<ImageWidget>("Bottom_Bar");
        var banner = ads.Scene.FindComponent<Google_Ads_Banner>()!;
        Assert.True(ads.Run_Until(() => banner.bannerView!.IsShowing, AdsBed.Load_Frames));
        ads.Frames(1);

        var strip = ads.Rect_Of<ImageWidget>("Banner_Strip");
        var bar = ads.Rect_Of<ImageWidget>("Bottom_Bar");
        // The strip takes over the bottom edge that the bar had, and the bar now ends where the
        // strip begins.
        Assert.Equal(before.YMax, strip.YMax, 0.5f);
        Assert.Equal(strip.Y, bar.YMax, 0.5f);
        foreach (var e in ads.Menu.Game.Engine.Ui.Elements)
        {
            // Only buttons on canvases below the banner's order can be covered by it, so the
            // banner's own and those above it are left out.
            if (e.Widget is ButtonWidget && e.CanvasOrder < HouseAdBanner.SortOrder)
            {
                Assert.True(e.ScreenRect.YMax <= strip.Y + 0.5f, $"{e.Widget.SceneObject.Name} reaches under the banner");
            }
        }

        var play = ads.Rect_Of<ButtonWidget>("BTN_Play");
        Assert.True(play.Y >= bar.Y && play.YMax <= bar.YMax, "the race button stays inside the bar");
        Assert.True(ads.Rect_Of<ImageWidget>("Mode_Selector").YMax <= bar.Y, "the class selector stands on the bar");

        banner.Destroy();
        ads.Frames(2);
        Assert.Equal(before, ads.Rect_Of<ImageWidget>("Bottom_Bar"));
    }

    [Fact]
    public void Without_fill_the_banner_area_stays_empty_and_the_menu_keeps_its_layout()
    {
        using var ads = new AdsBed(fill: false);
        ads.Menu.Open();
        var before = ads.Rect_Of<ImageWidget>("Bottom_Bar");
        ads.Frames(AdsBed.Load_Frames);
        Assert.Null(ads.Scene.Find(HouseAdBanner.ObjectName));
        Assert.Equal(before, ads.Rect_Of<ImageWidget>("Bottom_Bar"));
        Assert.Equal(ads.Menu.Game.Engine.Screen.Height, before.YMax, 0.5f);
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

        // Run_Until tells whether the overlay appeared within the load time, so without fill the
        // same wait has to end in false.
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
        // Waits out another full load time to show that closing the advertisement does not bring
        // up a second one.
        ads.Frames(AdsBed.Load_Frames);
        Assert.Null(ads.Overlay);
    }
}
