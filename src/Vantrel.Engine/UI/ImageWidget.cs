using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>A picture drawn in code, tinted by the widget's colour.</summary>
public sealed class ImageWidget : Widget
{
    public SpriteShape Shape { get; set; } = SpriteShape.Panel;

    /// <summary>Corner radius in layout units for panels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>How much of the image is drawn from the left, 0 to 1 (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>A border drawn inside the rectangle; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    /// <summary>For <see cref="SpriteShape.Path"/>: points from 0 to 1 across the rectangle, drawn as a closed line.</summary>
    public Vector2[] Points { get; set; } = [];

    public float LineWidth { get; set; } = 6f;

    /// <summary>For <see cref="SpriteShape.Picture"/>: the picture drawn, fitted into the rectangle's shorter side.</summary>
    public VectorPicture? Picture { get; set; }

    public override string Kind => "image";
}
