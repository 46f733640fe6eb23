using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Services.Ads;

/// <summary>The house advertisements' own colours and their picture; the rest is <see cref="UiKit"/>.</summary>
internal static class HouseAdArt
{
    public static readonly Color Night = new(0.02f, 0.025f, 0.04f, 1f);
    public static readonly Color Card = new(0.07f, 0.085f, 0.12f, 1f);
    public static readonly Color Plate = new(0.035f, 0.045f, 0.07f, 1f);
    public static Color Soft => Theme.Default.TextSoft;
    public static Color Badge => Theme.Default.Highlight;
    public static readonly Color Ink = new(0.06f, 0.06f, 0.08f, 1f);

    /// <summary>The advertisements are flat print: their texts have no shadow.</summary>
    public static readonly Theme Plain = Theme.Default with { TextShadow = false };

    /// <summary>The advertisement's picture, or a star when it has none.</summary>
    public static ImageWidget Picture(Scene scene, string name, SceneObject parent, IReadOnlyList<Vector2>? points, Vector2 anchor, Vector2 size, Vector2 offset, Color accent, float lineWidth)
    {
        var image = UiKit.Box(scene, name, parent, anchor, size, offset).AddComponent<ImageWidget>();
        image.Color = accent;
        if (points is { Count: > 1 })
        {
            image.Shape = SpriteShape.Path;
            image.Points = [.. points];
            image.LineWidth = lineWidth;
        }
        else
        {
            image.Shape = SpriteShape.Star;
        }

        return image;
    }

    /// <summary>
    /// Replaces the alpha rather than scaling it: a colour already at 0.5 faded with 0.85 ends at
    /// 0.85.
    /// </summary>
    public static Color Faded(Color color, float alpha) => new(color.R, color.G, color.B, alpha);
}
