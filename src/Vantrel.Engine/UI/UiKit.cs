using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// The pieces every screen and overlay is built from: a canvas root, boxes, panels, shapes, texts, labels and buttons,
/// drawn in a <see cref="Theme"/> (<see cref="Theme.Default"/> when none is given). Sizes and offsets are layout units
/// from the anchored corner inwards (<see cref="RectTransform.Place"/>).
/// </summary>
public static class UiKit
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Makes <paramref name="root"/> a canvas filling the screen at <paramref name="order"/> (<see cref="CanvasOrder"/>).</summary>
    public static SceneObject Root(SceneObject root, int order)
    {
        root.AddComponent(new Canvas { SortOrder = order });
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    public static RectTransform Rect(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        obj.AddComponent<RectTransform>().Place(anchor, size, offset);

    /// <summary>An empty placed object: a group, or the holder of a widget of one's own.</summary>
    public static SceneObject Box(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = scene.CreateObject(name, parent);
        Rect(obj, anchor, size, offset);
        return obj;
    }

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject parent)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A rounded rectangle; its picture is the object's <see cref="ImageWidget"/>.</summary>
    public static SceneObject Panel(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var obj = Box(scene, name, parent, anchor, size, offset);
        obj.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = color, CornerRadius = radius });
        return obj;
    }

    /// <summary>A panel with an outline in the theme's width.</summary>
    public static SceneObject Framed(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius, Color outline, Theme? theme = null)
    {
        var obj = Panel(scene, name, parent, anchor, size, offset, color, radius);
        var image = obj.GetComponent<ImageWidget>()!;
        image.OutlineWidth = (theme ?? Theme.Default).OutlineWidth;
        image.OutlineColor = outline;
        return obj;
    }

    public static SceneObject Shape(Scene scene, string name, SceneObject parent, SpriteShape shape, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var obj = Box(scene, name, parent, anchor, size, offset);
        obj.AddComponent(new ImageWidget { Shape = shape, Color = color });
        return obj;
    }

    /// <summary>A <see cref="VectorPicture"/> in <paramref name="color"/>, fitted into the shorter side of its rectangle.</summary>
    public static SceneObject Picture(Scene scene, string name, SceneObject parent, VectorPicture picture, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var obj = Box(scene, name, parent, anchor, size, offset);
        obj.AddComponent(new ImageWidget { Shape = SpriteShape.Picture, Picture = picture, Color = color });
        return obj;
    }

    public static TextWidget Text(Scene scene, string name, SceneObject parent, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset,
        Color color, TextAlignment alignment = TextAlignment.Center, bool bold = false, Theme? theme = null, bool? shadow = null) =>
        Box(scene, name, parent, anchor, size, offset).AddComponent(new TextWidget
        {
            Text = text, FontSize = fontSize, Color = color, Alignment = alignment, Bold = bold, Shadow = shadow ?? (theme ?? Theme.Default).TextShadow,
        });

    /// <summary>
    /// A bold centred text filling its parent: the caption of a button, a badge or a pill. <paramref name="shadow"/>
    /// overrides the theme's for text on a light face, where a drop shadow smudges.
    /// </summary>
    public static TextWidget Label(Scene scene, string name, SceneObject parent, string text, float fontSize, Color color, Theme? theme = null, bool? shadow = null) =>
        Fill(scene, name, parent).AddComponent(new TextWidget
        {
            Text = text, FontSize = fontSize, Color = color, Alignment = TextAlignment.Center, Bold = true, Shadow = shadow ?? (theme ?? Theme.Default).TextShadow,
        });

    /// <summary>
    /// A button with its label "<paramref name="name"/>_Label" sized to the button; <paramref name="main"/> gives it the
    /// colours of the one button of a screen that goes on.
    /// </summary>
    public static ButtonWidget Button(Scene scene, string name, SceneObject parent, string label, Vector2 anchor, Vector2 size, Vector2 offset,
        Action onClick, bool main = false, Theme? theme = null)
    {
        theme ??= Theme.Default;
        var button = Box(scene, name, parent, anchor, size, offset).AddComponent(new ButtonWidget
        {
            NormalColor = main ? theme.ButtonMain : theme.Button,
            HoverColor = main ? theme.ButtonMainHover : theme.ButtonHover,
            CornerRadius = size.Y * theme.ButtonRounding,
        });
        button.OnClick.Add(onClick);
        Label(scene, name + "_Label", button.SceneObject, label, size.Y * theme.ButtonLabelScale, theme.Text, theme);
        return button;
    }
}
