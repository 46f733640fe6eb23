using Vantrel.Engine.Hosting;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.Raylib.Demo;

namespace Vantrel.Engine.Tests.Window;

/// <summary>
/// The window half of the window test: this test assembly started again as a program (under Xvfb) opens the real
/// window on the demo scene, draws real frames and saves the last one.
/// </summary>
public static class WindowProbe
{
    public const string Argument = "--window-probe";

    /// <summary>
    /// Arguments: --window-probe DATA_DIR SHOT.png FRAMES [QUALITY [letterbox|kept|direct|marked|every|in-parts|whole]]
    /// (all but letterbox: game time stands still; direct: no kept UI layers; every: the edge filter over every pixel;
    /// in-parts and whole: frames handed to the driver in parts, the ground first, or whole).
    /// </summary>
    public static int Run(string[] args)
    {
        var dataDirectory = args[1];
        var shot = args[2];
        int frames = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory });
        if (args.Length > 4)
        {
            engine.Quality.SetLevelForThisRun(int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture));
        }

        DemoScene.Register(engine);
        engine.Scenes.LoadImmediately(DemoScene.Name);
        if (args.Length > 5 && args[5] == "letterbox")
        {
            // A 4:3 picture's bars, as the game's resolution fitting sets them: the view keeps the middle three quarters.
            engine.ActiveScene.FindComponent<Vantrel.Engine.Rendering.Camera>()!.Viewport = new Vantrel.Engine.Mathematics.Rect(0f, 0.125f, 1f, 0.75f);
        }

        string mode = args.Length > 5 ? args[5] : "";
        if (mode is "direct" or "kept" or "marked" or "every" or "in-parts" or "whole")
        {
            // Game time stands still, so that two runs draw the same picture whatever their frame times.
            engine.Clock.Paused = true;
        }

        var host = new RaylibHost(engine, new HostOptions { Width = 1280, Height = 720, Frames = frames, ScreenshotPath = shot, Uncapped = true, KeepStillUi = mode != "direct", SmoothOnlyMarkedEdges = mode != "every", FlushInParts = mode switch { "in-parts" => true, "whole" => false, _ => null } });
        int drawn = host.Run();
        Console.WriteLine($"drawn {drawn} truetype {host.UsedTrueTypeFont} kept {host.KeptUiRuns} marked {host.SmoothedMarkedEdges}");
        return drawn == frames ? 0 : 3;
    }
}
