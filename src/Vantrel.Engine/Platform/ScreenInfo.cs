namespace Vantrel.Engine.Platform;

/// <summary>The size of the drawing surface in pixels, kept current by the host.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
