using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Engine.Timing;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// The engine the game runs inside: scenes, clock, input, quality, preferences, the platform pieces and services.
/// A host (the window, the headless runner, a test) calls <see cref="RunFrame"/> once per frame and draws afterwards.
/// </summary>
public sealed class GameEngine
{
    public GameEngine(EngineOptions options)
    {
        Log = options.Log;
        Application = new ApplicationState { Version = options.Version, DataDirectory = options.DataDirectory ?? string.Empty };
        MainThread = new MainThreadQueue(Log, () => Clock.UnscaledTimeExact);
        Writer = new OrderedWriter(Log);
        Preferences = new PreferencesStore(options.DataDirectory, Log, Writer);
        Scenes = new SceneManager(this);
        if (options.DataDirectory is not null)
        {
            Quality.AttachStore(Path.Combine(options.DataDirectory, QualitySettings.FileName));
        }

        Scenes.SceneActivated += _ => Ui.Reset();
    }

    public GameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public QualitySettings Quality { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Pointer and typing on the active scene's UI, processed at the start of every frame.</summary>
    public UiInput Ui { get; } = new();

    public ApplicationState Application { get; }

    public ILog Log { get; }

    public MainThreadQueue MainThread { get; }

    public PreferencesStore Preferences { get; }

    /// <summary>The data directory's file steps (records, ghosts, preferences), in order, off the frame.</summary>
    public OrderedWriter Writer { get; }

    public SceneManager Scenes { get; }

    public ServiceRegistry Services { get; } = new();

    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>
    /// Whether anyone sees the frames (a window draws them). A headless run sets it off: a component whose work only
    /// changes the picture may skip it then, as long as nothing the run reports, records or simulates reads it.
    /// </summary>
    public bool FramesDrawn { get; set; } = true;

    /// <summary>Raised once per frame after the frame's work, before drawing; hosts hook reports and screenshots here.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Raised first in every frame, before the frame's key presses take effect and before the UI and any component,
    /// with the frame's start on the unscaled clock (0 for the first frame): scripted input goes in here.
    /// </summary>
    public event Action<double>? FrameStarting;

    /// <summary>Raised after the frame's updates and after-updates, before destroys and scene changes: input as the components read it.</summary>
    public event Action? UpdatesCompleted;

    /// <summary>
    /// One frame: completions queued by services, pending start steps, the physics steps due, the frame updates,
    /// routines, after-frame updates, then destroys, scene changes and the preferences write.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        FrameStarting?.Invoke(Clock.UnscaledTimeExact);
        Input.BeginFrame();
        Clock.BeginFrame(unscaledDelta);
        MainThread.Drain();

        var scene = Scenes.ActiveScene;
        Ui.Process(scene, Input, Screen.Width, Screen.Height, Application.Clipboard);
        scene.RunPendingStarts();
        RunPhysicsSteps(scene);

        scene.RunPendingStarts();
        scene.RunUpdate();
        scene.RunRoutines();
        scene.RunPendingStarts();
        scene.RunLateUpdate();
        UpdatesCompleted?.Invoke();

        scene.FlushDestroys();
        Scenes.EndOfFrame();
        Input.EndFrame();
        Preferences.FlushIfDirty();
        FrameEnded?.Invoke();
    }

    /// <summary>Writes the preferences if they changed and waits until every queued file step is done: a report or an exit after this sees what the run saved.</summary>
    public void FinishWrites()
    {
        Preferences.FlushIfDirty();
        Writer.Drain();
    }

    /// <summary>Final work before the process ends: every queued file step and the preferences reach the disk.</summary>
    public void Shutdown()
    {
        FinishWrites();
        Writer.Dispose();
    }

    private void RunPhysicsSteps(Scene scene)
    {
        int steps = 0;
        while (Clock.TryBeginFixedStep(steps))
        {
            try
            {
                scene.RunFixedUpdate();
                scene.Physics?.Step(Clock.FixedDeltaTime);
                scene.RunPendingStarts();
            }
            finally
            {
                Clock.EndFixedStep();
            }

            steps++;
        }
    }
}
