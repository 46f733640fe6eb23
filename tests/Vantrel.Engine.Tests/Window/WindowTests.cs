using Raylib_cs;
using Vantrel.TestSupport.Window;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Tests.Window;

/// <summary>
/// Opens the real window on the demo scene under Xvfb, draws real frames and checks the saved picture where the
/// title text, the ground and the two side markers are.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory for screenshots and
    /// engine data, deleted in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void The_demo_scene_renders_its_ground_markers_and_text()
    {
        var shot = Path.Combine(_dir, "demo.png");
        var output = RunProbe(shot, frames: 45);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        Assert.Contains("truetype True", output, StringComparison.Ordinal);

        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var pixels = new Picture(image);

            // Not blank: a real frame has many colours.
            Assert.True(pixels.DistinctColors(step: 8) > 200, $"only {pixels.DistinctColors(8)} colours: the frame looks blank");

            // The lit grass inside the loop, between the markers.
            double green = pixels.Share(560, 340, 720, 385, c => c.G > c.R + 20 && c.G > c.B + 20);
            Assert.True(green > 0.6, $"ground not green enough there: {green:P0}");

            // The title: white letters on the dark translucent panel.
            double white = pixels.Share(40, 32, 400, 85, c => c.R > 215 && c.G > 215 && c.B > 215);
            double dark = pixels.Share(40, 32, 400, 85, c => c.R < 80 && c.G < 80 && c.B < 90);
            Assert.True(white is > 0.08 and < 0.6, $"title text white share {white:P0}");
            Assert.True(dark > 0.2, $"title panel dark share {dark:P0}");

            // The badge beside the title, a picture of pieces: its gold disc and star where the picture puts them.
            static bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 110;
            double gold = pixels.Share(417, 78, 437, 98, Gold);
            Assert.True(gold > 0.8, $"badge gold share {gold:P0}");
            Assert.True(pixels.Share(360, 120, 380, 135, Gold) < 0.05, "gold beyond the badge's square");

            // Mirror check: the blue marker stands at -X and must be on the left, the red one at +X on the right.
            static bool Blue(Color c) => c.B > 150 && c.R < 90 && c.G < 120;
            static bool Red(Color c) => c.R > 150 && c.G < 70 && c.B < 70;
            int blueLeft = pixels.Count(0, 300, 640, 430, Blue);
            int blueRight = pixels.Count(640, 300, 1280, 430, Blue);
            Assert.True(blueLeft > 2000 && blueRight < blueLeft / 10, $"blue marker left {blueLeft}, right {blueRight}");
            Assert.True(pixels.Count(640, 300, 940, 430, Red) > pixels.Count(340, 300, 640, 430, Red) + 2000, "the red marker is not right of the centre");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Every_quality_level_draws_a_frame_with_its_ground_detail()
    {
        // The lit grass inside the loop: Low draws its surface in the texture's mean colour, Medium and High with the
        // noise texture, each through the program of the surface it draws.
        for (int level = 0; level < 3; level++)
        {
            var shot = Path.Combine(_dir, $"q{level}.png");
            var output = RunProbe(shot, frames: 12, quality: level);
            Assert.True(File.Exists(shot), $"level {level} wrote no screenshot:\n{output}");
            var image = RL.LoadImage(shot);
            try
            {
                var pixels = new Picture(image);
                double green = pixels.Share(560, 340, 720, 385, c => c.G > c.R + 20 && c.G > c.B + 20);
                Assert.True(green > 0.6, $"level {level}: ground not green enough there: {green:P0}");
                int shades = Shades(pixels, 560, 340, 720, 385);
                if (level == 0)
                {
                    Assert.True(shades <= 12, $"level {level}: {shades} shades of grass where the plain surface has a few");
                }
                else
                {
                    Assert.True(shades >= 40, $"level {level}: only {shades} shades of grass: the noise texture is missing");
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    private static int Shades(Picture pixels, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var c = pixels.At(x, y);
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
            }
        }

        return seen.Count;
    }

    [WindowFact]
    public void Panels_kept_between_frames_look_as_drawn_widget_by_widget()
    {
        // The demo with game time standing still, drawn with the kept UI layers and without: the same frame but for
        // rounding, since layers composed once round once rather than once per layer (a few units of 255 where
        // four translucent layers overlap).
        var kept = Path.Combine(_dir, "kept.png");
        var direct = Path.Combine(_dir, "direct.png");
        Assert.Matches(@"kept [1-9]", RunProbe(kept, frames: 60, quality: 0, mode: "kept"));
        Assert.Contains("kept 0", RunProbe(direct, frames: 60, quality: 0, mode: "direct"), StringComparison.Ordinal);

        var a = RL.LoadImage(kept);
        var b = RL.LoadImage(direct);
        try
        {
            var (k, d) = (new Picture(a), new Picture(b));
            int largest = 0;
            int offByMore = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var (p, q) = (k.At(x, y), d.At(x, y));
                    int apart = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    largest = Math.Max(largest, apart);
                    offByMore += apart > 1 ? 1 : 0;
                }
            }

            Assert.True(largest <= 4, $"a pixel differs by {largest}");
            Assert.True(offByMore * 1000 < a.Width * a.Height, $"{offByMore} pixels differ by more than 1");
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    [WindowFact]
    public void Smoothing_only_the_marked_edge_pixels_gives_the_picture_of_filtering_every_pixel()
    {
        // High with game time standing still: the first pass marks the edge pixels and copies the rest, the second
        // filters only the marked ones. A mark missed, a wrong threshold or a state left behind shows here as pixels
        // that one pass of the full filter draws differently.
        var marked = Path.Combine(_dir, "marked.png");
        var every = Path.Combine(_dir, "every.png");
        Assert.Contains("marked True", RunProbe(marked, frames: 40, quality: 2, mode: "marked"), StringComparison.Ordinal);
        Assert.Contains("marked False", RunProbe(every, frames: 40, quality: 2, mode: "every"), StringComparison.Ordinal);

        var a = RL.LoadImage(marked);
        var b = RL.LoadImage(every);
        try
        {
            var (m, e) = (new Picture(a), new Picture(b));
            int differing = 0;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var (p, q) = (m.At(x, y), e.At(x, y));
                    differing += p.R != q.R || p.G != q.G || p.B != q.B ? 1 : 0;
                }
            }

            Assert.True(differing == 0, $"{differing} pixels differ");
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    [WindowFact]
    public void Frames_handed_on_in_parts_with_the_ground_first_look_as_drawn_whole()
    {
        // The demo with game time standing still, its ground drawn before the road, kerbs, trees and cars and
        // flushed on its own, and drawn after them with no flush. Only where another surface lies at exactly the
        // ground's depth may the two differ: the later surface shows there.
        foreach (int level in new[] { 0, 2 })
        {
            var first = Path.Combine(_dir, $"first{level}.png");
            var last = Path.Combine(_dir, $"last{level}.png");
            RunProbe(first, frames: 40, quality: level, mode: "in-parts");
            RunProbe(last, frames: 40, quality: level, mode: "whole");
            var a = RL.LoadImage(first);
            var b = RL.LoadImage(last);
            try
            {
                var (p, q) = (new Picture(a), new Picture(b));
                int differ = 0;
                for (int y = 0; y < a.Height; y++)
                {
                    for (int x = 0; x < a.Width; x++)
                    {
                        var (c, d) = (p.At(x, y), q.At(x, y));
                        differ += c.R != d.R || c.G != d.G || c.B != d.B ? 1 : 0;
                    }
                }

                Assert.True(differ <= a.Width * a.Height / 10_000, $"level {level}: {differ} pixels differ");
            }
            finally
            {
                RL.UnloadImage(a);
                RL.UnloadImage(b);
            }
        }
    }

    [WindowFact]
    public void Outside_the_camera_viewport_the_window_is_black()
    {
        var shot = Path.Combine(_dir, "letterbox.png");
        // The quality has to be given along with letterbox, because RunProbe passes letterbox on
        // only after a quality level.
        RunProbe(shot, frames: 12, quality: 0, letterbox: true);
        var image = RL.LoadImage(shot);
        try
        {
            var pixels = new Picture(image);
            static bool Black(Color c) => c.R < 8 && c.G < 8 && c.B < 8;
            // The viewport starts at 0.125 of 720, so each bar is 90 pixels high: rows 0 to 89 and
            // 630 to 719. The regions stop a few pixels short of the view to keep clear of its
            // edge.
            Assert.True(pixels.Share(500, 0, 780, 88, Black) > 0.97, "the top bar is not black");
            Assert.True(pixels.Share(230, 636, 420, 715, Black) > 0.97, "the bottom bar is not black");
            Assert.True(pixels.Share(500, 100, 780, 600, Black) < 0.05, "the view inside the bars is missing");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private string RunProbe(string shot, int frames, int? quality = null, bool letterbox = false, string? mode = null)
    {
        var args = new List<string> { WindowProbe.Argument, Path.Combine(_dir, "data"), shot, frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (quality is { } q)
        {
            args.Add(q.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if ((letterbox ? "letterbox" : mode) is { } last)
            {
                args.Add(last);
            }
        }

        return WindowProcess.RunProbe(typeof(WindowProbe).Assembly, args);
    }
}
