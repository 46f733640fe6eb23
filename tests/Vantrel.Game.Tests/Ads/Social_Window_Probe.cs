using System.Globalization;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Raylib;
using Vantrel.Game.Ads;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;
using Vantrel.Launch;
using Vantrel.Services.Review;
using Vantrel.Services.Serialization;
using Vantrel.Settings;

namespace Vantrel.Game.Tests.Ads;

/// <summary>
/// The window half of the social window test: this test assembly started again as a program (under Xvfb) opens the
/// real menu in a real window with the player's points above the review mark, optionally presses the rate button and
/// moves the focus onto the fourth star, and saves the last frame.
/// </summary>
public static class Social_Window_Probe
{
    public const string Argument = "--social-probe";

    /// <summary>Arguments: --social-probe DATA_DIR SHOT.png FRAMES menu|dialog [WIDTH HEIGHT].</summary>
    public static int Run(string[] args)
    {
        var data = args[1];
        int frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        bool dialog = args[4] == "dialog";
        int width = args.Length > 6 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 1280;
        int height = args.Length > 6 ? int.Parse(args[6], CultureInfo.InvariantCulture) : 720;

        var log = new MemoryLog();
        var engine = new GameEngine(new EngineOptions { DataDirectory = data, Log = log, Version = GameLauncher.Version });
        engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        GameComposition.RegisterSocialLinks(engine, new VantrelSettings(), data, log);
        Game_Platform.Attach(engine);
        Game_Scenes.Register(engine);
        engine.Preferences.SetInt(Pref_Keys.Player_Points, 6250);
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        engine.Scenes.LoadImmediately(Menu_Scene_Builder.Scene_Name);

        int frame = 0;
        engine.FrameEnded += () =>
        {
            frame++;
            if (!dialog)
            {
                return;
            }

            if (frame == 10)
            {
                engine.ActiveScene.FindComponent<ReviewManager>()!.Show_Vote();
            }
            else if (frame is >= 16 and < 20 && RatingDialog.Find(engine.ActiveScene) is not null)
            {
                engine.Input.PressKey(Key.Right);
            }
        };

        var host = new RaylibHost(engine, new HostOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = args[2], Uncapped = true });
        int drawn = host.Run();
        bool open = RatingDialog.Find(engine.ActiveScene) is not null;
        Console.WriteLine($"drawn {drawn} dialog {open} review-button {engine.ActiveScene.Find("BTN_Review")?.ActiveInHierarchy}");
        foreach (var (level, message) in log.Lines.Where(l => l.Level >= LogLevel.Error))
        {
            Console.WriteLine($"[{level}] {message}");
        }

        return drawn == frames && open == dialog ? 0 : 3;
    }
}
