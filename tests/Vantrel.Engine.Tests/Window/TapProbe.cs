using System.Runtime.InteropServices;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Raylib;
using Vantrel.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Tests.Window;

/// <summary>
/// The window half of the tap test: a button over the whole window, and the X server's test extension pressing and
/// releasing the left button over it in three ways: press and release sent together (a touchpad's tap), a slow click
/// over several frames, and a release sent together with the next press (a quick double click); then Escape pressed
/// and released together, a key tapped faster than a frame.
/// </summary>
public static class TapProbe
{
    public const string Argument = "--tap-probe";

    /// <summary>Arguments: --tap-probe DATA_DIR. Prints "clicks N escapes M".</summary>
    public static int Run(string[] args)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = args[1] });
        int clicks = 0;
        engine.Scenes.Register("Click", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent(new RectTransform()).Stretch();
            var button = scene.CreateObject("Everywhere", canvas);
            button.AddComponent(new RectTransform()).Stretch();
            button.AddComponent(new ButtonWidget()).OnClick.Add(() => clicks++);
            scene.CreateObject("Pointer").AddComponent(new FakePointer());
            scene.CreateObject("Keys").AddComponent(new EscapeCounter());
        });
        engine.Scenes.LoadImmediately("Click");
        var host = new RaylibHost(engine, new HostOptions { Width = 640, Height = 360, Frames = FakePointer.LastFrame + 10, Uncapped = true });
        int drawn = host.Run();
        Console.WriteLine($"clicks {clicks} escapes {EscapeCounter.Seen}");
        return drawn == FakePointer.LastFrame + 10 ? 0 : 3;
    }

    /// <summary>Moves and presses the X server's pointer from inside the frames, so each step lands between two polls.</summary>
    private sealed class FakePointer : Component
    {
        public const int LastFrame = 55;
        private int _frame;
        private IntPtr _display;

        public override void Update()
        {
            _frame++;
            switch (_frame)
            {
                case 5:
                    _display = XOpenDisplay(IntPtr.Zero);
                    var at = RL.GetWindowPosition();
                    XTestFakeMotionEvent(_display, -1, (int)at.X + (RL.GetScreenWidth() / 2), (int)at.Y + (RL.GetScreenHeight() / 2), 0);
                    break;
                case 15:
                    Button(press: true);
                    Button(press: false);
                    break;
                case 25:
                    Button(press: true);
                    break;
                case 30:
                    Button(press: false);
                    break;
                case 35:
                    Button(press: true);
                    break;
                case 40:
                    Button(press: false);
                    Button(press: true);
                    break;
                case 45:
                    Button(press: false);
                    break;
                case LastFrame:
                    int escape = XKeysymToKeycode(_display, EscapeKeysym);
                    XTestFakeKeyEvent(_display, (uint)escape, 1, 0);
                    XTestFakeKeyEvent(_display, (uint)escape, 0, 0);
                    break;
            }

            if (_display != IntPtr.Zero)
            {
                // Everything asked for in this frame reaches the server, and its events the window, in one go.
                XSync(_display, 0);
            }
        }

        private void Button(bool press) => XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);
    }

    private sealed class EscapeCounter : Component
    {
        public static int Seen { get; private set; }

        public override void Update()
        {
            if (Engine.Input.GetKeyDown(Vantrel.Engine.Input.Key.Escape))
            {
                Seen++;
            }
        }
    }

    private const ulong EscapeKeysym = 0xFF1B;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
