/*
 * Fills the middle of the menu's top bar with round link buttons and adds the review button to
 * their right. Build holds the buttons in one table of name, label, colour, sign painter and click
 * handler, and passes its entries to Icon_Button, which places the circle, calls the painter and
 * sets the caption below. The painters share one signature so that they fit in the table, and they
 * draw their shapes as children of the button. A new link needs a table entry, a painter and a
 * handler on Social_Links.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using Vantrel.Game.Ads;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// The social row of the menu's top bar: round buttons for Facebook, Instagram, Discord, the leaderboards and sharing,
/// each with its drawn sign and a small label, and the "rate us" button that the review manager shows to players
/// with enough points.
/// </summary>
public static class Social_Row_Builder
{
    public const float Icon_Size = 62f;
    /// <summary>
    /// Distance between icon centres, and also the width of a caption's box, so neighbouring
    /// captions meet without overlapping.
    /// </summary>
    public const float Icon_Spacing = 116f;

    private static readonly Color Facebook_Blue = new(0.23f, 0.36f, 0.63f, 1f);
    private static readonly Color Instagram_Pink = new(0.82f, 0.22f, 0.50f, 1f);
    private static readonly Color Discord_Blue = new(0.36f, 0.40f, 0.93f, 1f);
    private static readonly Color Board_Amber = new(0.86f, 0.60f, 0.10f, 1f);
    private static readonly Color Share_Green = new(0.16f, 0.62f, 0.42f, 1f);

    /// <summary>Builds the row into the top bar; the bar is 110 high and 1920 wide, the title on the left, the points on the right.</summary>
    public static void Build(Scene scene, SceneObject bar)
    {
        var links = scene.CreateObject("Social_Links", bar).AddComponent<Social_Links>();
        // The order here is the order on screen, from left to right.
        var row = new (string Name, string Label, Color Color, Action<Scene, SceneObject, Color> Sign, Action Click)[]
        {
            ("BTN_Facebook", "FACEBOOK", Facebook_Blue, Facebook_Sign, links.Open_Facebook),
            ("BTN_Instagram", "INSTAGRAM", Instagram_Pink, Instagram_Sign, links.Open_Instagram),
            ("BTN_Discord", "DISCORD", Discord_Blue, Discord_Sign, links.Open_Discord),
            ("BTN_Social_Leaderboard", "BOARDS", Board_Amber, Board_Sign, links.Open_Leaderboard),
            ("BTN_Share", "SHARE", Share_Green, Share_Sign, links.Share_Links),
        };
        // Centres the row on the bar whatever its length: five icons give -(4 * 116) / 2 = -232,
        // so they stand at -232, -116, 0, 116 and 232.
        float first = -((row.Length - 1) * Icon_Spacing) / 2f;
        for (int i = 0; i < row.Length; i++)
        {
            var (name, label, color, sign, click) = row[i];
            Icon_Button(scene, bar, name, label, color, first + (i * Icon_Spacing), sign, click);
        }

        var manager = scene.CreateObject("Review_Manager", bar).AddComponent<ReviewManager>();
        // Spans x 1270 to 1470 on the 1920 bar, just clear of the last caption, which ends at 960
        // + 232 + 58 = 1250. A sixth icon would reach into it.
        var review = Button(scene, "BTN_Review", bar, "RATE US", V(1f, 0.5f), V(200f, 62f), V(-450f, -2f), manager.Show_Vote);
        review.NormalColor = new Color(0.95f, 0.72f, 0.12f, 0.95f);
        review.HoverColor = new Color(1f, 0.82f, 0.3f, 1f);
        // Relies on Button naming its label after the button plus "_Label"; if that child were not
        // found, the next line would throw.
        var review_label = review.SceneObject.FindChild("BTN_Review_Label")!;
        // Insetting the left side by 44 moves the middle of the label's box 22 to the right, away
        // from the star.
        review_label.GetComponent<RectTransform>()!.Stretch(left: 44f);
        review_label.GetComponent<TextWidget>()!.Color = new Color(0.12f, 0.09f, 0.03f, 1f);
        Shape(scene, "Review_Star", review.SceneObject, Engine.UI.SpriteShape.Star, V(0f, 0.5f), V(36f, 36f), V(20f, 0f), new Color(0.12f, 0.09f, 0.03f, 1f));
        // Set last because the two need each other: the button's click handler needs the manager
        // first, and the manager then needs the finished button.
        manager.Review_Button = review;
    }

    private static void Icon_Button(Scene scene, SceneObject bar, string name, string label, Color color, float x, Action<Scene, SceneObject, Color> sign, Action click)
    {
        var obj = scene.CreateObject(name, bar);
        Rect(obj, V(0.5f, 0f), V(Icon_Size, Icon_Size), V(x, 12f));
        var button = obj.AddComponent(new ButtonWidget { NormalColor = color, HoverColor = Lighter(color), CornerRadius = Icon_Size / 2f });
        button.OnClick.Add(click);
        sign(scene, obj, color);
        // The caption is a child of the bar, not of the button, so it repeats the button's x. The
        // circle ends at y 74 and the caption runs from 80 to 102, inside the bar's 110.
        var text = Text(scene, name + "_Label", bar, label, 17f, V(0.5f, 0f), V(Icon_Spacing, 22f), V(x, 80f), Text_Soft, bold: true);
        text.Shadow = false;
    }

    /// <summary>
    /// Adds 0.12 to each channel and stops at 1: Discord's blue of 0.93 would become 1.05 and is
    /// held at 1. Alpha is set to 1 whatever the input had.
    /// </summary>
    private static Color Lighter(Color c) => new(MathF.Min(1f, c.R + 0.12f), MathF.Min(1f, c.G + 0.12f), MathF.Min(1f, c.B + 0.12f), 1f);

    private static void Facebook_Sign(Scene scene, SceneObject button, Color color)
    {
        var f = Text(scene, "Sign", button, "f", 50f, V(0.5f, 0.5f), V(Icon_Size, Icon_Size), V(3f, 3f), Text_Main, bold: true);
        f.Shadow = false;
    }

    private static void Instagram_Sign(Scene scene, SceneObject button, Color color)
    {
        // The fill is clear, so the button shows through and the outline set below makes the
        // camera's body.
        var frame = Panel(scene, "Sign", button, V(0.5f, 0.5f), V(36f, 36f), V(0f, 0f), Color.Clear, 11f);
        var image = frame.GetComponent<ImageWidget>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = Text_Main;
        Shape(scene, "Lens", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(18f, 18f), V(0f, 0f), Text_Main);
        // Painted in the button's colour to look like a hole; it leaves a ring (18 - 10) / 2 = 4
        // thick, the same as the frame's outline.
        Shape(scene, "Lens_Inner", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(10f, 10f), V(0f, 0f), color);
        Shape(scene, "Flash", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(6f, 6f), V(9f, -9f), Text_Main);
    }

    private static void Discord_Sign(Scene scene, SceneObject button, Color color)
    {
        // A small round-eared face, as the server's sign reads from afar.
        Shape(scene, "Ear_Left", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(14f, 14f), V(-12f, -7f), Text_Main);
        Shape(scene, "Ear_Right", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(14f, 14f), V(12f, -7f), Text_Main);
        Panel(scene, "Sign", button, V(0.5f, 0.5f), V(38f, 26f), V(0f, 2f), Text_Main, 11f);
        // The eyes take the button's colour, so they look like holes cut through the face.
        Shape(scene, "Eye_Left", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(8f, 9f), V(-7f, 1f), color);
        Shape(scene, "Eye_Right", button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(8f, 9f), V(7f, 1f), color);
    }

    /// <summary>
    /// The colour goes unused here, but the table's delegate type asks for it.
    /// </summary>
    private static void Board_Sign(Scene scene, SceneObject button, Color color) =>
        Picture(scene, "Sign", button, Game_Icons.Trophy, V(0.5f, 0.5f), V(44f, 44f), V(0f, 2f), Text_Main);

    private static void Share_Sign(Scene scene, SceneObject button, Color color)
    {
        // Three dots joined by two lines: the usual sign for sending something on.
        Vector2 top = V(0.78f, 0.2f), middle = V(0.22f, 0.5f), bottom = V(0.78f, 0.8f);
        foreach (var (name, a, b) in new[] { ("Line_Up", middle, top), ("Line_Down", middle, bottom) })
        {
            var line = Shape(scene, name, button, Engine.UI.SpriteShape.Path, V(0.5f, 0.5f), V(34f, 34f), V(0f, 0f), Text_Main).GetComponent<ImageWidget>()!;
            // Line points are shares of the 34 by 34 box, from 0 to 1, with y downwards.
            line.Points = [a, b];
            line.LineWidth = 3.5f;
        }

        foreach (var (name, at) in new[] { ("Dot_Top", top), ("Dot_Middle", middle), ("Dot_Bottom", bottom) })
        {
            // Turns a share of the box into an offset from its centre: the top dot at (0.78, 0.2)
            // lands at (9.52, -10.2). The 34 must match the lines' box, or the dots leave the line
            // ends.
            Shape(scene, name, button, Engine.UI.SpriteShape.Circle, V(0.5f, 0.5f), V(13f, 13f), V((at.X - 0.5f) * 34f, (at.Y - 0.5f) * 34f), Text_Main);
        }
    }
}
