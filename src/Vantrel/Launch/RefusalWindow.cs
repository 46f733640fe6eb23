using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.UI;
using Vantrel.Settings;
using static Vantrel.Engine.UI.UiKit;

namespace Vantrel.Launch;

/// <summary>
/// Why the game cannot start, in a window of its own: a player who started it from the desktop sees no standard
/// error. The engine it runs has no data directory, so the window touches nothing of the game's files. Enter,
/// Escape, the button or closing the window ends it.
/// </summary>
public static class RefusalWindow
{
    public const string SceneName = "Refusal";

    /// <summary>Shows <paramref name="message"/> until the player closes it (or --frames ran out); false when no window could be opened.</summary>
    public static bool Show(string message, LaunchOptions options, VantrelSettings settings, TextWriter stdout)
    {
        var engine = new GameEngine(new EngineOptions { Log = new MemoryLog(), Version = GameLauncher.Version });
        engine.Scenes.Register(SceneName, scene => Build(scene, message));
        engine.Scenes.LoadImmediately(SceneName);
        engine.Screen.Width = options.Width ?? 1280;
        engine.Screen.Height = options.Height ?? 720;
        try
        {
            WindowRunner.Run(engine, new HostOptions
            {
                Width = engine.Screen.Width,
                Height = engine.Screen.Height,
                VSync = settings.Video.Vsync,
                Uncapped = options.Uncapped,
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                Title = "Vantrel Racing",
            });
        }
        catch (InvalidOperationException)
        {
            return false;
        }

        if (options.DumpUi is not null)
        {
            RunReport.WriteUi(options.DumpUi, engine, stdout);
        }

        return true;
    }

    private static void Build(Scene scene, string message)
    {
        var theme = Theme.Default;
        var modal = UiModal.Open(scene, scene.CreateObject("Refusal_Canvas"), CanvasOrder.Dialog, V(1100, 420), windowName: "Refusal_Panel");
        Text(scene, "Refusal_Title", modal.Window, "Vantrel cannot start", 52, V(0.5f, 0f), V(1000, 80), V(0, 40), theme.Highlight, bold: true);
        Text(scene, "Refusal_Message", modal.Window, message, 36, V(0.5f, 0f), V(1000, 150), V(0, 130), theme.Text).Wrap = true;
        Button(scene, "BTN_Refusal_Quit", modal.Window, "Quit", V(0.5f, 1f), V(280, 84), V(0, -40), scene.Engine.Application.Quit, main: true);
        scene.CreateObject("Refusal_Keys").AddComponent<QuitKeys>();
    }

    private sealed class QuitKeys : Component
    {
        public override void Update()
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
            {
                Engine.Application.Quit();
            }
        }
    }
}
