using Raylib_cs;
using Vantrel.TestSupport.Window;
using Vantrel.Game.Tests.Race;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Game.Tests.Ads;

/// <summary>The advertisements in a real window under Xvfb: the menu's banner, and the rewarded ad over the menu.</summary>
public sealed class AdsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-ads-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Badge_Gold(Color c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 80;

    private static bool Night(Color c) => c.R < 16 && c.G < 16 && c.B < 22;

    [WindowFact]
    public void The_menu_shows_its_banner_below_the_bottom_bar_and_the_rewarded_ad_covers_the_menu()
    {
        // Ads load after a wait in real time while the window runs as fast as it can: a short wait and enough frames
        // keep the pictures the same on a fast machine and a slow one.
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "ads": { "loadSeconds": 0.1 } }""");
        var banner_shot = Path.Combine(_dir, "banner.png");
        var output = TrackWindowTests.Run_Game("--settings", settings, "--scene", "Menu", "--frames", "120", "--screenshot", banner_shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(File.Exists(banner_shot), "no screenshot was written:\n" + output);
        With_Picture(banner_shot, pixels =>
        {
            // The strip is the bottom 48 pixels of 720: its gold badge at the left, the call to action at the right.
            Assert.True(pixels.Count(0, 672, 120, 720, Badge_Gold) > 300, "no AD badge at the bottom left");
            Assert.True(pixels.Count(1060, 672, 1280, 720, c => c.R > 200 && c.G is > 60 and < 160 && c.B < 80) > 2000, "no call to action at the bottom right");

            // The race button sits on top of the banner, not under it.
            Assert.True(pixels.Count(1000, 610, 1250, 665, c => c.R > 200 && c.G < 120 && c.B < 60) > 5000, "the race button moved out of place");
        });

        var ad_shot = Path.Combine(_dir, "rewarded.png");
        output = TrackWindowTests.Run_Game("--settings", settings, "--scene", "Menu", "--frames", "150", "--click", "BTN_Ads_Points", "--screenshot", ad_shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(File.Exists(ad_shot), "no screenshot was written:\n" + output);
        With_Picture(ad_shot, pixels =>
        {
            Assert.True(pixels.Count(20, 20, 120, 70, Badge_Gold) > 1500, "no AD badge at the top left");
            Assert.True(pixels.Share(0, 80, 120, 700, Night) > 0.9, "the menu shows through at the left edge");
            Assert.True(pixels.DistinctColors(step: 8) > 20, "the advertisement looks blank");
        });
    }

    private static void With_Picture(string path, Action<Picture> check)
    {
        var image = RL.LoadImage(path);
        try
        {
            check(new Picture(image));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
