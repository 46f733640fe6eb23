/*
 * Creates the scene objects that the menu and settings screens are put together from. Each helper
 * follows the same path: it makes a named object under a parent, places its RectTransform by
 * anchor, size and offset through Rect, then adds the widget that draws it. Panel and Shape return
 * the object so that callers can nest children in it, while Text and Button_With_Label return the
 * widget so that callers can restyle it or keep a reference.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Game.Scenes;

/// <summary>The few building blocks the race screens are made of: panels, texts, buttons, and their colours.</summary>
internal static class Race_Ui_Kit
{
    public static readonly Color Panel_Dark = new(0.04f, 0.06f, 0.10f, 0.72f);
    public static readonly Color Panel_Deep = new(0.03f, 0.04f, 0.07f, 0.90f);
    public static readonly Color Screen_Dim = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Accent = new(1f, 0.32f, 0.12f, 1f);
    public static readonly Color Text_Main = Color.White;
    public static readonly Color Text_Soft = new(0.78f, 0.82f, 0.90f, 1f);
    public static readonly Color Gold = new(1f, 0.80f, 0.16f, 1f);
    public static readonly Color Silber = new(0.80f, 0.83f, 0.90f, 1f);
    public static readonly Color Bronze = new(0.85f, 0.52f, 0.26f, 1f);
    public static readonly Color Normal = new(0.45f, 0.62f, 0.95f, 1f);
    public static readonly Color Button = new(0.12f, 0.15f, 0.22f, 0.95f);
    public static readonly Color Button_Hover = new(0.20f, 0.25f, 0.36f, 0.98f);
    public static readonly Color Button_Main = new(0.92f, 0.30f, 0.10f, 0.95f);
    public static readonly Color Button_Main_Hover = new(1f, 0.42f, 0.18f, 1f);

    /// <summary>
    /// Returns the object it was given, so a caller can wrap CreateObject in this call and use the
    /// result directly as the parent of its widgets.
    /// </summary>
    public static SceneObject Canvas_Root(SceneObject root, int sortOrder)
    {
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    public static RectTransform Rect(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        obj.AddComponent<RectTransform>().Place(anchor, size, offset);

    public static SceneObject Panel(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius)
    {
        var obj = scene.CreateObject(name, parent);
        Rect(obj, anchor, size, offset);
        obj.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = color, CornerRadius = radius });
        return obj;
    }

    public static SceneObject Shape(Scene scene, string name, SceneObject parent, SpriteShape shape, Vector2 anchor, Vector2 size, Vector2 offset, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        Rect(obj, anchor, size, offset);
        obj.AddComponent(new ImageWidget { Shape = shape, Color = color });
        return obj;
    }

    /// <summary>
    /// The shadow is switched on for every text made here; a caller that wants none sets Shadow to
    /// false on the returned widget, as the social row does.
    /// </summary>
    public static TextWidget Text(Scene scene, string name, SceneObject parent, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset,
        Color color, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var obj = scene.CreateObject(name, parent);
        Rect(obj, anchor, size, offset);
        return obj.AddComponent(new TextWidget { Text = text, FontSize = fontSize, Color = color, Alignment = alignment, Bold = bold, Shadow = true });
    }

    /// <summary>
    /// The label becomes a child named after the button plus "_Label". Social_Row_Builder looks one
    /// up by that name, so the suffix cannot change on its own.
    /// </summary>
    public static ButtonWidget Button_With_Label(Scene scene, string name, SceneObject parent, string label, Vector2 anchor, Vector2 size, Vector2 offset,
        Action onClick, bool main = false)
    {
        var obj = scene.CreateObject(name, parent);
        Rect(obj, anchor, size, offset);
        // Corners and lettering scale with the height: a button 70 high gets a radius of 24.5 and
        // a label of 29.4, so width alone never changes them.
        var button = obj.AddComponent(new ButtonWidget
        {
            NormalColor = main ? Button_Main : Button,
            HoverColor = main ? Button_Main_Hover : Button_Hover,
            CornerRadius = size.Y * 0.35f,
        });
        button.OnClick.Add(onClick);
        var text = scene.CreateObject(name + "_Label", obj);
        text.AddComponent<RectTransform>().Stretch();
        text.AddComponent(new TextWidget { Text = label, FontSize = size.Y * 0.42f, Alignment = TextAlignment.Center, Bold = true, Color = Text_Main });
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
