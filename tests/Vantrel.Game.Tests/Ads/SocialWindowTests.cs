using Raylib_cs;
using Vantrel.TestSupport.Window;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Game.Tests.Ads;

/// <summary>The menu's social row and the rating dialog in a real window under Xvfb, checked where they are drawn.</summary>
public sealed class SocialWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-social-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 90;

    [WindowFact]
    public void The_top_bar_shows_the_social_row_and_the_rate_button()
    {
        var pixels = Shot("menu", out var image);
        try
        {
            // Facebook's blue and Discord's violet discs in the middle of the top bar, left of the gold rate button.
            Assert.True(pixels.Count(466, 8, 508, 50, c => c.B > 130 && c.R < 90 && c.G < 120) > 300, "no Facebook disc");
            Assert.True(pixels.Count(620, 8, 660, 50, c => c.B > 180 && c.R is > 60 and < 130 && c.G < 130) > 300, "no Discord disc");
            Assert.True(pixels.Share(850, 20, 980, 52, Gold) > 0.4, "no rate button");
            Assert.True(pixels.Count(450, 54, 830, 66, c => c.R > 150 && c.G > 150 && c.B > 160) > 60, "no labels under the discs");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_rating_dialog_lights_the_stars_up_to_the_focused_one()
    {
        var pixels = Shot("dialog", out var image);
        try
        {
            // Five star buttons across the middle: four lit gold, the fifth grey.
            int[] centres = [480, 560, 640, 720, 800];
            for (int i = 0; i < centres.Length; i++)
            {
                int gold = pixels.Count(centres[i] - 20, 350, centres[i] + 20, 390, Gold);
                Assert.True(i < 4 ? gold > 200 : gold < 20, $"star {i + 1}: {gold} gold pixels");
            }

            // The dim over the menu around the panel.
            Assert.True(pixels.Share(100, 600, 300, 700, c => c.R < 60 && c.G < 60 && c.B < 70) > 0.6, "the menu behind is not dimmed");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private Picture Shot(string mode, out Image image)
    {
        var shot = Path.Combine(_dir, mode + ".png");
        var output = Run_Probe(shot, mode);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        image = RL.LoadImage(shot);
        return new Picture(image);
    }

    private string Run_Probe(string shot, string mode)
    {
        var data = Path.Combine(_dir, "data-" + mode);
        Directory.CreateDirectory(data);
        return WindowProcess.RunProbe(typeof(Social_Window_Probe).Assembly, [Social_Window_Probe.Argument, data, shot, "40", mode]);
    }
}
