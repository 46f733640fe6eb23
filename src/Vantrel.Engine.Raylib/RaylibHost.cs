using System.Diagnostics;
using Raylib_cs;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// The game's window: opens it, feeds the devices into the engine, runs one engine frame per drawn frame with the
/// real frame time, draws the active scene's cameras and canvases, plays its audio, honours the game's frame-rate
/// cap and quality level, and saves the last frame on request.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly GameEngine _engine;
    private readonly HostOptions _options;
    private int _appliedCap = -1;
    private WindowMode _appliedMode = WindowMode.Windowed;
    private bool _open;
    private SceneRenderer? _scene3D;
    private UiRenderer? _ui;
    private AudioPlayer? _audio;
    private EdgeSmoothing? _smoothing;

    public RaylibHost(GameEngine engine, HostOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Raised after every drawn frame with its length in milliseconds (from the previous frame's start).</summary>
    public event Action<double>? FrameCompleted;

    /// <summary>Panels with their contents put on the screen from the kept picture in the last frame drawn.</summary>
    public int KeptUiRuns => _ui?.KeptRuns ?? 0;

    /// <summary>Whether the last smoothed frame filtered only the pixels marked as on an edge.</summary>
    public bool SmoothedMarkedEdges => _smoothing?.MarkedLastCopy ?? false;

    /// <summary>Whether the text is drawn with a TrueType font (false: raylib's built-in fallback).</summary>
    public bool UsedTrueTypeFont { get; private set; }

    /// <summary>
    /// Starts, on pool threads, the window's work that needs no window yet (the fonts' glyphs), so that it is done by
    /// the time the window opens.
    /// </summary>
    public static void PrepareInBackground() => FontSet.PrepareInBackground();

    /// <summary>
    /// Opens the window with its renderers, fonts, shaders and audio. It touches nothing of the engine's scenes or
    /// state, so the first scene may be built on another thread meanwhile. Run opens it when this was not called.
    /// </summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The window library does not survive opening a window with no display to open it on.
            throw new InvalidOperationException("there is no display to open the window on (DISPLAY is not set)");
        }

        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync && !_options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // raylib writes its notes to standard output, where --report - puts its JSON; the host logs what matters itself.
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }

        _open = true;
        SetExitKey(KeyboardKey.Null);
        if (MouseButtonEvents.Install(WindowHandle()) is { } noHook)
        {
            _engine.Log.Debug($"mouse button events are read from the button's state only: {noHook}");
        }

        _scene3D = new SceneRenderer();
        _ui = new UiRenderer { KeepStillLayers = _options.KeepStillUi };
        _audio = new AudioPlayer(_engine.Log);
        _smoothing = new EdgeSmoothing { MarkEdges = _options.SmoothOnlyMarkedEdges };
        UsedTrueTypeFont = _ui.HasTrueTypeFont;
    }

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached; returns the frames drawn.</summary>
    public int Run()
    {
        try
        {
            Open();
            // A window shows hover looks, and the UI can move under a resting pointer.
            _engine.Ui.TrackHover = true;
            _engine.Application.Clipboard = new RaylibClipboard();
            _engine.Quality.Changed += OnQualityChanged;
            try
            {
                return Loop(_scene3D!, _ui!, _audio!, _smoothing!);
            }
            finally
            {
                _engine.Quality.Changed -= OnQualityChanged;
            }
        }
        finally
        {
            Dispose();
        }
    }

    /// <summary>Closes the window and frees what it held; a window never opened has nothing to close.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _smoothing?.Dispose();
        _audio?.Dispose();
        _ui?.Dispose();
        _scene3D?.Dispose();
        CloseWindow();
    }

    private int Loop(SceneRenderer scene3D, UiRenderer ui, AudioPlayer audio, EdgeSmoothing smoothing)
    {
        var input = new InputFeeder();
        var overlap = _options.FlushInParts is { } fixedWay ? OverlapChooser.Fixed(fixedWay) : new OverlapChooser();
        var drawnScene = _engine.ActiveScene;
        long previous = Stopwatch.GetTimestamp();
        int frames = 0;
        ApplyWindowMode();
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            double frameMs = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
            previous = now;
            if (frames > 0)
            {
                overlap.FrameDrawn(frameMs);
            }

            float dt = frames == 0 ? 1f / 60f : (float)Math.Min(frameMs / 1000.0, 0.25);

            _engine.Screen.Width = Math.Max(1, GetScreenWidth());
            _engine.Screen.Height = Math.Max(1, GetScreenHeight());
            input.Feed(_engine, dt);
            if (input.FullscreenToggleRequested)
            {
                _engine.Application.WindowMode = _engine.Application.WindowMode == WindowMode.Fullscreen ? WindowMode.Windowed : WindowMode.Fullscreen;
            }

            _engine.RunFrame(dt);
            ApplyWindowMode();
            ApplyCap();

            var scene = _engine.ActiveScene;
            if (!ReferenceEquals(scene, drawnScene))
            {
                ui.ForgetScene();
                drawnScene = scene;
            }

            var profile = _engine.Quality.Profile;
            scene3D.StepEffects(scene, _engine.Clock.DeltaTime, profile);
            bool last = _engine.Application.QuitRequested || WindowShouldClose() || (_options.Frames is { } limit && frames + 1 >= limit);

            scene3D.FlushInParts = overlap.Overlap;
            BeginDrawing();
            List<UI.UiElement> layout;
            if (profile.EdgeSmoothing && smoothing.IsValid)
            {
                // The smoothed picture is copied over the whole window, which needs no clear under it.
                smoothing.Begin(_engine.Screen.Width, _engine.Screen.Height);
                scene3D.Draw(scene, _engine.Screen.Width, _engine.Screen.Height, profile);
                // The copy waits for the 3D view's pixels: the UI is laid out while they are filled.
                GlCommands.Flush();
                layout = Relayout(scene);
                smoothing.End();
            }
            else
            {
                GlCommands.Clear(Color.Black);
                scene3D.Draw(scene, _engine.Screen.Width, _engine.Screen.Height, profile);
                layout = Relayout(scene);
            }

            if (overlap.Overlap)
            {
                GlCommands.Flush();
            }

            ui.Draw(layout, _engine.Screen.Width, _engine.Screen.Height, _engine.Clock.UnscaledTime);
            if (last && _options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }

            EndDrawing();
            audio.Update(scene, _engine.Application);
            frames++;
            if (frames > 1)
            {
                FrameCompleted?.Invoke(frameMs);
            }

            if (last)
            {
                return frames;
            }
        }
    }

    // Room for a busy screen up front: a banner or a dialog that opens while the menu is in use grows nothing.
    private readonly List<UI.UiElement> _layout = new(512);

    /// <summary>The UI as it stands after this frame's updates (widgets shown or moved by the game).</summary>
    private List<UI.UiElement> Relayout(Core.Scene scene)
    {
        UI.UiLayout.Collect(scene, _engine.Screen.Width, _engine.Screen.Height, _layout);
        return _layout;
    }

    private void ApplyCap()
    {
        int cap = _options.Uncapped ? 0 : Math.Max(0, _engine.Clock.TargetFrameRate);
        if (cap != _appliedCap)
        {
            _appliedCap = cap;
            SetTargetFPS(cap);
        }
    }

    private void ApplyWindowMode()
    {
        var wanted = _engine.Application.WindowMode;
        if (wanted == _appliedMode)
        {
            return;
        }

        _appliedMode = wanted;
        ToggleBorderlessWindowed();
    }

    private static unsafe IntPtr WindowHandle() => (IntPtr)GetWindowHandle();

    private void OnQualityChanged(int level) => _engine.Log.Info($"quality {_engine.Quality.Names[level]}: applied from the next frame");

    private void SaveScreenshot(string path)
    {
        // Everything batched so far must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full))
            {
                _engine.Log.Error($"screenshot {full} could not be written");
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
