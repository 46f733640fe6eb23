/*
 * Builds the objects that the banner and the overlay are composed of, so both share one look. Box
 * creates a placed object, and Panel, Text and Picture each add one widget to it; Label skips Box
 * because it stretches over its parent instead. Nothing is kept between calls: the new objects
 * belong to the scene and parent passed in.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Services.Ads;

/// <summary>The pieces the house advertisements are drawn from, and their colours.</summary>
internal static class HouseAdArt
{
    public static readonly Color Night = new(0.02f, 0.025f, 0.04f, 1f);
    public static readonly Color Card = new(0.07f, 0.085f, 0.12f, 1f);
    public static readonly Color Plate = new(0.035f, 0.045f, 0.07f, 1f);
    public static readonly Color Soft = new(0.72f, 0.76f, 0.84f, 1f);
    public static readonly Color Badge = new(1f, 0.80f, 0.16f, 1f);
    public static readonly Color Ink = new(0.06f, 0.06f, 0.08f, 1f);

    /// <summary>
    /// Anchors run from (0, 0) at the top left to (1, 1) at the bottom right, so callers anchored
    /// at the right or bottom pass negative offsets to move inwards, such as -24 from the right
    /// edge.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, size, offset);
        return obj;
    }

    public static ImageWidget Panel(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var image = Box(scene, name, parent, anchor, size, offset).AddComponent<ImageWidget>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static TextWidget Text(Scene scene, string name, SceneObject parent, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset,
        Color color, TextAlignment alignment = TextAlignment.Left, bool bold = false)
    {
        var widget = Box(scene, name, parent, anchor, size, offset).AddComponent<TextWidget>();
        widget.Text = text;
        widget.FontSize = fontSize;
        widget.Color = color;
        widget.Alignment = alignment;
        widget.Bold = bold;
        return widget;
    }

    /// <summary>A text filling its parent.</summary>
    public static TextWidget Label(Scene scene, string name, SceneObject parent, string text, float fontSize, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        var widget = obj.AddComponent<TextWidget>();
        widget.Text = text;
        widget.FontSize = fontSize;
        widget.Color = color;
        widget.Alignment = TextAlignment.Center;
        widget.Bold = true;
        return widget;
    }

    /// <summary>The advertisement's picture, or a star when it has none.</summary>
    public static ImageWidget Picture(Scene scene, string name, SceneObject parent, IReadOnlyList<Vector2>? points, Vector2 anchor, Vector2 size, Vector2 offset, Color accent, float lineWidth)
    {
        var image = Box(scene, name, parent, anchor, size, offset).AddComponent<ImageWidget>();
        image.Color = accent;
        // A path needs two points to make a line, so null, an empty list and a single point all
        // fall to the star. The line width applies to the path alone.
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
