namespace Vantrel.Engine.Platform;

/// <summary>What the application offers the game: its version, quit, master volume, window mode and clipboard.</summary>
public sealed class ApplicationState
{
    public string Version { get; set; } = "0.0.0";

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Master volume from 0 to 1.</summary>
    public float MasterVolume
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    } = 1f;

    /// <summary>The window mode the game asks for; the window applies it.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The directory where the game keeps its records, ghosts, preferences and log.</summary>
    public string DataDirectory { get; set; } = string.Empty;
}
