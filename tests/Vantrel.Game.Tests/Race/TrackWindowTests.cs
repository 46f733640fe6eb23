using Raylib_cs;
using Vantrel.TestSupport.Window;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Game.Tests.Race;

/// <summary>
/// The real game in a real window under Xvfb: a track raced by the demo driver, the picture checked where the road,
/// the car and the race display belong.
/// </summary>
public sealed class TrackWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-track-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_track_raced_by_the_autopilot_shows_road_car_clock_map_and_speed()
    {
        var shot = Path.Combine(_dir, "track.png");
        var output = Run_Game("--scene", "Netherlands_GP", "--autopilot", "--class", "2", "--car", "1", "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);

        var image = RL.LoadImage(shot);
        try
        {
            var pixels = new Picture(image);
            Assert.True(pixels.DistinctColors(step: 8) > 200, "the frame looks blank");

            // Grey asphalt behind the car, below the middle of the picture. The asphalt's noise and the sun's angle
            // on the road ahead put its red channel anywhere from about 40 to 95, so only the car's black shadow
            // and the white lines fall outside.
            static bool Asphalt(Color c) => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 16 && c.R is > 35 and < 170;
            double road = pixels.Share(580, 420, 820, 640, Asphalt);
            Assert.True(road > 0.35, $"road share behind the car {road:P0}");

            // Car 1 is red: a patch of it near the middle, where the camera keeps the car, about 30 px long from the
            // fixed camera's height (a car body of some 250 red pixels).
            static bool CarRed(Color c) => c.R > 150 && c.G < 80 && c.B < 80;
            int red = pixels.Count(440, 180, 840, 560, CarRed);
            Assert.True(red > 120, $"only {red} red car pixels near the middle");

            // The clock: white figures on the dark panel at the top centre.
            double white = pixels.Share(480, 30, 800, 100, c => c.R > 215 && c.G > 215 && c.B > 215);
            double dark = pixels.Share(480, 30, 800, 100, c => c.R < 70 && c.G < 70 && c.B < 80);
            Assert.True(white > 0.08, $"clock text share {white:P0}");
            Assert.True(dark > 0.25, $"clock panel share {dark:P0}");

            // The track map in the top-left corner: the white centre line on its dark panel.
            double mapLine = pixels.Share(30, 30, 230, 230, c => c.R > 200 && c.G > 200 && c.B > 200);
            double mapPanel = pixels.Share(30, 30, 230, 230, c => c.R < 70 && c.G < 70 && c.B < 80);
            Assert.True(mapLine > 0.03, $"map line share {mapLine:P0}");
            Assert.True(mapPanel > 0.4, $"map panel share {mapPanel:P0}");

            // The speed readout in the bottom-right corner: white figures on a dark panel.
            double speedText = pixels.Share(1070, 645, 1250, 695, c => c.R > 215 && c.G > 215 && c.B > 215);
            double speedPanel = pixels.Share(1070, 645, 1250, 695, c => c.R < 70 && c.G < 70 && c.B < 80);
            Assert.True(speedText > 0.08, $"speed text share {speedText:P0}");
            Assert.True(speedPanel > 0.25, $"speed panel share {speedPanel:P0}");

            // Ground beside the road is the track's green grass.
            double grass = pixels.Share(0, 300, 200, 600, c => c.G > c.R + 20 && c.G > c.B + 20);
            Assert.True(grass > 0.3, $"grass share at the left {grass:P0}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    internal static string Run_Game(params string[] args) =>
        WindowProcess.Run(Path.Combine(AppContext.BaseDirectory, "vantrel"), args).Output;
}
