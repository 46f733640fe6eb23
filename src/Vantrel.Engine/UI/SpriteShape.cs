namespace Vantrel.Engine.UI;

/// <summary>Pictures the drawing layer paints in code.</summary>
public enum SpriteShape
{
    /// <summary>A plain (optionally rounded) rectangle: panels, bars, backgrounds.</summary>
    Panel,
    Circle,
    ArrowLeft,
    ArrowRight,
    Star,

    /// <summary>The <see cref="ImageWidget.Picture"/> of the widget: an icon of the game's own.</summary>
    Picture,

    /// <summary>A polyline given in <see cref="ImageWidget.Points"/>, in fractions of the rectangle (track maps).</summary>
    Path,
}
