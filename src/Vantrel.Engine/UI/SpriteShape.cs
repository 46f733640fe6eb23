namespace Vantrel.Engine.UI;

/// <summary>Pictures the drawing layer paints in code.</summary>
public enum SpriteShape
{
    /// <summary>A plain (optionally rounded) rectangle: panels, bars, backgrounds.</summary>
    Panel,
    Circle,
    Medal,
    ArrowLeft,
    ArrowRight,
    Lock,
    Star,
    Trophy,

    /// <summary>A polyline given in <see cref="ImageWidget.Points"/>, in fractions of the rectangle (track maps).</summary>
    Path,
}
