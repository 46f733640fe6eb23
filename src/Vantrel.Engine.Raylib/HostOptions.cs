namespace Vantrel.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    /// <summary>Lifts every frame-rate cap (vsync and the game's own) for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Saves the last frame drawn before exit as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Vantrel Racing";

    /// <summary>
    /// Off: every widget is drawn on its own each frame instead of unchanged panels coming from the kept picture
    /// (to compare the two pictures).
    /// </summary>
    public bool KeepStillUi { get; init; } = true;

    /// <summary>
    /// Off: the edge smoothing filters every pixel in one pass instead of only those its first pass marks as on an
    /// edge (to compare the two pictures).
    /// </summary>
    public bool SmoothOnlyMarkedEdges { get; init; } = true;

    /// <summary>
    /// Whether frames are handed to the driver in parts (the ground first), whatever the frame times say; null
    /// chooses by timing (to compare the two pictures).
    /// </summary>
    public bool? FlushInParts { get; init; }
}
