using Vantrel.Engine.Core;
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Hosting;

/// <summary>
/// Runs the engine with no window: a fixed frame time, scripted input and a readable log. Used by the tests and by
/// the executable's --headless mode. Every run is bounded.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDirectory;

    /// <summary>A host on <paramref name="dataDirectory"/>, or on a fresh temporary directory it deletes when disposed.</summary>
    public HeadlessHost(string? dataDirectory = null, float frameTime = 1f / 60f, ILog? log = null)
    {
        if (dataDirectory is null)
        {
            _ownedDirectory = Path.Combine(Path.GetTempPath(), "vantrel-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_ownedDirectory);
            dataDirectory = _ownedDirectory;
        }

        DataDirectory = dataDirectory;
        FrameTime = frameTime;
        Log = log ?? new MemoryLog();
        Engine = new GameEngine(new EngineOptions { DataDirectory = dataDirectory, Log = Log });
        Engine.MainThread.SettleBackgroundWork = true;
    }

    public GameEngine Engine { get; }

    public ILog Log { get; }

    /// <summary>The log when the host made its own in-memory one.</summary>
    public MemoryLog? MemoryLog => Log as MemoryLog;

    public string DataDirectory { get; }

    public float FrameTime { get; set; }

    /// <summary>
    /// Whether a frame returns only once the file steps it queued are done (the default), so a test reads the disk as
    /// the frame left it; off, the writer runs behind the frames as in the game.
    /// </summary>
    public bool WaitsForWrites { get; set; } = true;

    public InputState Input => Engine.Input;

    public Scene Scene => Engine.ActiveScene;

    public void RunFrame()
    {
        Engine.RunFrame(FrameTime);
        if (WaitsForWrites)
        {
            Engine.Writer.Drain();
        }
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Engine.Application.QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Engine.Application.QuitRequested)
            {
                return false;
            }

            RunFrame();
        }

        return condition();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (_ownedDirectory is not null)
        {
            try
            {
                Directory.Delete(_ownedDirectory, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary directory is harmless.
            }
        }
    }
}
