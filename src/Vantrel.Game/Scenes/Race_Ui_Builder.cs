/*
 * Assembles the widget trees of the race display, the pause screen and the finish template, and
 * returns their entry points in one Race_Ui record. Build creates the display first, then the
 * pause screen, then the template; the last wiring step needs both the display and the pause
 * canvas. Behaviour comes from components added to the built objects, which receive the text
 * widgets they work on as references. Names and tags are lookup keys for code elsewhere, so
 * renaming one is more than a cosmetic change. Layout arguments read as anchor, size, offset: (0,
 * 0) is the parent's top-left corner, y grows downward, and negative offsets move in from the
 * right or bottom edge.
 */
using Vantrel.Engine.Audio;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Menu;
using Vantrel.Game.Race;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Builds the screens of a race: the display during the run (clock, split difference, speed class, the three medal
/// panels), the pause screen, and the finish screen as a template that the race controller copies at the finish.
/// </summary>
public static class Race_Ui_Builder
{
    /// <summary>The split plate's frame is drawn wide: its colour says ahead or behind.</summary>
    private static readonly Theme Split_Plate_Look = Theme.Default with { OutlineWidth = 4f };

    /// <summary>Every race screen, with the small helpers that go with them (split difference, pause, quick restart).</summary>
    public static Race_Ui Build(Scene scene)
    {
        var (anzeige, clock) = Build_Anzeige(scene);
        var pause = Build_Pause(scene);
        var finish = Build_Finish_Template(scene);
        // Quick_Restart was added by Build_Anzeige without its Buttons, and the handler it gets
        // sits on the pause canvas. Build_Pause returns the inner screen, so the handler is found
        // one level up, on its parent. Moving either component to another object breaks this
        // lookup.
        anzeige.SceneObject.GetComponent<Quick_Restart>()!.Buttons = pause.Parent!.GetComponent<ButtonHandler>();
        return new Race_Ui(anzeige, clock, finish, pause);
    }

    /// <summary>The in-race display: canvas tagged "UI_Anzeige", the clock tagged "UI_Time_Text" and the medal panels.</summary>
    public static (Canvas Anzeige, TextWidget Clock) Build_Anzeige(Scene scene)
    {
        var root = Root(scene.CreateObject("UI_Anzeige"), CanvasOrder.Screen);
        root.Tag = "UI_Anzeige";

        // The panel covers x -280 to 280 around the centre and y 28 to 160. The split plate beside
        // it is centred at 404 and 236 wide, so it starts at 286, 6 units clear; a wider clock
        // panel means moving the plate as well.
        var clockPanel = Panel(scene, "Clock_Panel", root, V(0.5f, 0f), V(560f, 132f), V(0f, 28f), Panel_Dark, 30f);
        Panel(scene, "Clock_Accent", clockPanel, V(0.5f, 0f), V(140f, 6f), V(0f, 0f), Accent, 3f);
        var clock = Text(scene, "UI_Time_Text", clockPanel, "00:00:000", 92f, V(0.5f, 0.5f), V(540f, 120f), V(0f, 4f), Text_Main, bold: true);
        clock.SceneObject.Tag = "UI_Time_Text";

        // The split plate sits right of the clock, clear of the medal panels, and stays until the next gate.
        var plate = UiKit.Framed(scene, "Split_Plate", root, V(0.5f, 0f), V(236f, 84f), V(404f, 52f), Theme.Default.PanelDeep, 22f, Theme.Default.Outline, Split_Plate_Look);
        // The image has to be on the very object that Framed returns. The ! only silences the
        // compiler, so a missing image would reach Split_Delta_Display as null.
        var plateImage = plate.GetComponent<ImageWidget>()!;
        var delta = UiKit.Text(scene, "UI_Split_Delta", plate, "", 50f, V(0.5f, 0.5f), V(220f, 76f), V(0f, 2f), Theme.Default.Text, bold: true);
        root.AddComponent(new Split_Delta_Display { Delta_Text = delta, Plate = plateImage });

        var speedometer = UiKit.Panel(scene, "Speed_Panel", root, V(1f, 1f), V(300f, 96f), V(-28f, -28f), Theme.Default.Panel, 26f);
        // The starting text takes its unit from Speed_Display, so the placeholder follows when the
        // unit changes.
        var speed = UiKit.Text(scene, "UI_Speed_Text", speedometer, "0" + Speed_Display.Unit, 54f, V(0.5f, 0.5f), V(290f, 90f), V(0f, 2f), Theme.Default.Text, bold: true);
        speedometer.AddComponent(new Speed_Display { Speed_Text = speed });

        // The offset of 174 puts the plate 14 units below the clock panel, which ends at 28 + 132
        // = 160.
        var speedPanel = Panel(scene, "Speed_Level_Panel", root, V(0.5f, 0f), V(170f, 50f), V(0f, 174f), Accent, 25f);
        var speedText = Text(scene, "UI_Speed_Level", speedPanel, "", 32f, V(0.5f, 0.5f), V(170f, 50f), V(0f, 0f), Text_Main, bold: true);
        speedPanel.AddComponent(new Show_Current_Speed_Level { Speed_Level_Text = speedText });

        // The last argument is the row, counted from 0 at the top; two panels with the same row
        // would cover each other.
        Medal_Panel(scene, root, "UI_Stats_Gold", "GOLD", Gold, 0);
        Medal_Panel(scene, root, "UI_Stats_Silber", "SILVER", Silber, 1);
        Medal_Panel(scene, root, "UI_Stats_Bronze", "BRONZE", Bronze, 2);

        var hints = Panel(scene, "Key_Hints", root, V(0f, 1f), V(700f, 52f), V(28f, -28f), Panel_Dark, 26f);
        Text(scene, "Key_Hints_Text", hints, "ESC pause    R restart    BACKSPACE back on track", 24f, V(0.5f, 0.5f), V(680f, 52f), V(0f, 0f), Text_Soft);

        // Buttons is still unset here, because its handler belongs to the pause canvas. Build
        // fills it in afterwards, so a caller using Build_Anzeige alone has to do that itself.
        root.AddComponent<Quick_Restart>();
        return (root.GetComponent<Canvas>()!, clock);
    }

    /// <summary>The pause screen: hidden, shown by Escape, with Resume, Restart and Menu.</summary>
    public static SceneObject Build_Pause(Scene scene)
    {
        var root = Root(scene.CreateObject("UI_Pause"), CanvasOrder.Pause);
        var handler = root.AddComponent<ButtonHandler>();
        // Created before the buttons, since they take its Resume, Restart and Menu methods as
        // their click actions.
        var pause = root.AddComponent<Pause_Menu>();
        var screen = scene.CreateObject("Pause_Screen", root);
        screen.AddComponent<RectTransform>().Stretch();
        screen.AddComponent(new ImageWidget { Color = Screen_Dim });
        var panel = Panel(scene, "Pause_Panel", screen, V(0.5f, 0.5f), V(640f, 560f), V(0f, 0f), Panel_Deep, 36f);
        Panel(scene, "Pause_Accent", panel, V(0.5f, 0f), V(160f, 6f), V(0f, 0f), Accent, 3f);
        Text(scene, "Pause_Title", panel, "PAUSED", 64f, V(0.5f, 0f), V(600f, 100f), V(0f, 40f), Text_Main, bold: true);
        // The three buttons are 88 high and 112 apart (170, 282, 394), which leaves gaps of 24.
        // The last ends at 482 of the panel's 560, so a fourth at the same spacing would not fit
        // without a taller panel.
        Button(scene, "BTN_Resume", panel, "RESUME", V(0.5f, 0f), V(420f, 88f), V(0f, 170f), pause.Resume, main: true);
        Button(scene, "BTN_Pause_Restart", panel, "RESTART", V(0.5f, 0f), V(420f, 88f), V(0f, 282f), pause.Restart);
        Button(scene, "BTN_Pause_Menu", panel, "MENU", V(0.5f, 0f), V(420f, 88f), V(0f, 394f), pause.Menu);
        // The property takes the whole Pause_Screen, not the inner object named "Pause_Panel", so
        // showing or hiding it covers the dimmed background along with the buttons.
        pause.Pause_Panel = screen;
        pause.Buttons = handler;
        // Only the inner screen is switched off. The canvas root stays active with Pause_Menu and
        // the ButtonHandler on it, so both remain on an active object while the pause screen is
        // hidden.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The finish screen as a template, with every name and tag the finish evaluation looks for.</summary>
    public static Canvas Build_Finish_Template(Scene scene)
    {
        var root = scene.CreateTemplate("Finish_UI");
        Root(root, CanvasOrder.Result);
        var handler = root.AddComponent<ButtonHandler>();
        root.AddComponent<Erfolge>();

        var dim = scene.CreateObject("Finish_Dim", root);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent(new ImageWidget { Color = Screen_Dim });

        // The contents are stacked by hand from the top: title 28 to 108, medal 112 to 322, time
        // 330 to 460, facts 476 to 626, ghost panel 644 to 714. The buttons hang from the bottom
        // edge and cover 732 to 824 (860 - 36 - 92). Making one block taller means moving those
        // below it, and shrinking the panel pushes the buttons into the ghost panel.
        var panel = Panel(scene, "Finish_Panel", root, V(0.5f, 0.5f), V(1000f, 860f), V(0f, 0f), Panel_Deep, 40f);
        Panel(scene, "Finish_Accent", panel, V(0.5f, 0f), V(200f, 8f), V(0f, 0f), Accent, 4f);
        Text(scene, "Finish_Title", panel, "FINISH", 54f, V(0.5f, 0f), V(600f, 80f), V(0f, 28f), Accent, bold: true);

        // The four result pictures share this one 240 by 210 box and are all left active here, so
        // they lie on top of each other until the finish evaluation settles which one shows.
        var erfolge = scene.CreateObject("Erfolge", panel);
        Rect(erfolge, V(0.5f, 0f), V(240f, 210f), V(0f, 112f));
        Medal_Picture(scene, erfolge, "Gold", Game_Icons.Medal, Gold, "GOLD");
        Medal_Picture(scene, erfolge, "Silber", Game_Icons.Medal, Silber, "SILVER");
        Medal_Picture(scene, erfolge, "Bronze", Game_Icons.Medal, Bronze, "BRONZE");
        Medal_Picture(scene, erfolge, "Normal", Game_Icons.Finished, Normal, "FINISHED");

        var time = Text(scene, "UI_Time_Text_Finish", panel, "00:00:000", 112f, V(0.5f, 0f), V(900f, 130f), V(0f, 330f), Text_Main, bold: true);
        time.SceneObject.Tag = "UI_Time_Text_Finish";

        // Shown by the finish evaluation only when this lap beat the stored record.
        var badge = Panel(scene, "New_Record_Badge", panel, V(1f, 0f), V(270f, 50f), V(-36f, 40f), Color.Magenta, 25f);
        Text(scene, "New_Record_Text", badge, "NEW RECORD", 30f, V(0.5f, 0.5f), V(270f, 50f), V(0f, 0f), Text_Main, bold: true);
        badge.SetActive(false);
        // Placed on the root rather than on the badge, so the component's own object stays active
        // while the badge is off.
        root.AddComponent(new New_Record_Badge { Badge = badge });

        // The leader's line ("#1 name : 01:02:345", a name of up to 24 wide capitals) takes the widest column and up
        // to three lines; the rank is a number.
        var facts = Panel(scene, "Finish_Facts", panel, V(0.5f, 0f), V(900f, 150f), V(0f, 476f), Panel_Dark, 26f);
        // The columns fill the 900 wide panel: the record from 16 to 516, the rank from 520 to
        // 670, and the points, 230 wide at the right edge, from 670 to 900. Widening one means
        // narrowing another.
        var record = Fact(scene, facts, "World_Record_Text", "WORLD RECORD", "-", 16f, 500f);
        // Fact lays its value out as a single line, size 44 and 60 high. The record line gets
        // smaller wrapped text and a taller box instead; starting at 58 it ends at 58 + 88 = 146,
        // still inside the 150 high cell.
        record.FontSize = 24f;
        record.Wrap = true;
        record.SceneObject.GetComponent<RectTransform>()!.SizeDelta = V(500f, 88f);
        Fact(scene, facts, "UI_Rank_Text", "YOUR RANK", "-", 520f, 150f, label_size: 22f);
        // Built by hand instead of with Fact: it hangs from the right edge, holds two values, the
        // balance and the points won, and carries the tag on the container rather than on a text.
        var points = scene.CreateObject("UI_Player_Points", facts);
        points.Tag = "UI_Player_Points";
        Rect(points, V(1f, 0.5f), V(230f, 150f), V(0f, 0f));
        Text(scene, "Points_Label", points, "POINTS", 26f, V(0.5f, 0f), V(300f, 40f), V(0f, 18f), Text_Soft, bold: true);
        var balance = Text(scene, "Player_Points_Text", points, "0", 48f, V(0.5f, 0f), V(300f, 60f), V(0f, 56f), Text_Main, bold: true);
        var won = Text(scene, "Player_New_Points_Text", points, "", 30f, V(0.5f, 0f), V(300f, 40f), V(0f, 108f), Gold, bold: true);
        points.AddComponent(new Add_Points { Player_Points_Text = balance, Player_New_Points_Text = won });

        var ghost = Panel(scene, "UI_Ghost_Panel", panel, V(0.5f, 0f), V(900f, 70f), V(0f, 644f), Panel_Dark, 22f);
        ghost.Tag = "UI_Ghost_Panel";
        var user = Text(scene, "Ghost_User_Text", ghost, "", 30f, V(0f, 0.5f), V(280f, 60f), V(24f, 0f), Text_Main, TextAlignment.Left, bold: true);
        Text(scene, "Ghost_Vs_Label", ghost, "VS", 26f, V(0.5f, 0.5f), V(80f, 60f), V(-90f, 0f), Accent, bold: true);
        var versus = Text(scene, "Ghost_Versus_Text", ghost, "", 30f, V(0.5f, 0.5f), V(260f, 60f), V(90f, 0f), Text_Main, TextAlignment.Left, bold: true);
        var versusTime = Text(scene, "Ghost_Versus_Time_Text", ghost, "", 30f, V(1f, 0.5f), V(190f, 60f), V(-84f, 0f), Text_Soft, TextAlignment.Right);
        var current = ghost.AddComponent(new Show_Current_Ghost { txt_Ghost_user = user, txt_Ghost_versus = versus, txt_Ghost_versus_time = versusTime });
        // The button covers 834 to 886 of the 900 wide panel. The time text beside it ends at 816,
        // so its offset of -84 is what keeps it clear of the button.
        Button(scene, "BTN_Remove_Ghost", ghost, "X", V(1f, 0.5f), V(52f, 52f), V(-14f, 0f), current.Remove_Ghost);

        Button(scene, "BTN_Restart", panel, "RESTART", V(0.5f, 1f), V(380f, 92f), V(-200f, -36f), handler.Restart, main: true);
        Button(scene, "BTN_Menu", panel, "MENU", V(0.5f, 1f), V(380f, 92f), V(200f, -36f), handler.Menu);

        var jubel = scene.CreateObject("UI_Jubel", root);
        jubel.Tag = "UI_Jubel";
        jubel.AddComponent(new AudioSource { Clip = new AudioClip("Cheer", SynthesizedSound.Cheer, 3f), Volume = 0.9f });

        var konfetti = scene.CreateObject("UI_Konfetti", root);
        konfetti.Tag = "UI_Konfetti";
        konfetti.AddComponent(Konfetti());
        return root.GetComponent<Canvas>()!;
    }

    /// <summary>
    /// The tag also serves as the object's name. The child names ("to_Beat", "Points", "Count") are
    /// the same in all three panels, so a child is only identified together with its panel.
    /// Show_Stats is handed the three texts but not which medal they belong to.
    /// </summary>
    private static void Medal_Panel(Scene scene, SceneObject root, string tag, string label, Color color, int row)
    {
        // Each row is 108 further down, 96 for the panel and 12 for the gap: the tops are at 28,
        // 136 and 244, and the last panel ends at 340.
        var panel = Panel(scene, tag, root, V(1f, 0f), V(400f, 96f), V(-28f, 28f + (row * 108f)), Panel_Dark, 24f);
        panel.Tag = tag;
        Picture(scene, "Medal_Icon", panel, Game_Icons.Medal, V(0f, 0.5f), V(64f, 64f), V(18f, 0f), color);
        Text(scene, "Medal_Label", panel, label, 20f, V(0f, 0f), V(170f, 30f), V(96f, 12f), color, TextAlignment.Left, bold: true);
        var toBeat = Text(scene, "to_Beat", panel, "00:00:000", 38f, V(0f, 0f), V(200f, 48f), V(96f, 38f), Text_Main, TextAlignment.Left, bold: true);
        var points = Text(scene, "Points", panel, "", 24f, V(1f, 0f), V(110f, 30f), V(-18f, 14f), color, TextAlignment.Right, bold: true);
        // The "x" ends at 330 of the panel's 400 and the count's box runs from 332 to 382, so the
        // two read as one figure such as "x3".
        Text(scene, "Count_Label", panel, "x", 22f, V(1f, 0f), V(30f, 40f), V(-70f, 44f), Text_Soft, TextAlignment.Right);
        var count = Text(scene, "Count", panel, "0", 30f, V(1f, 0f), V(50f, 40f), V(-18f, 44f), Text_Main, TextAlignment.Right, bold: true);
        panel.AddComponent(new Show_Stats { Count = count, to_Beat = toBeat, Points = points });
    }

    /// <summary>
    /// The icon and the label hang under one wrapper object that carries the plain name, so
    /// switching the wrapper switches both.
    /// </summary>
    private static void Medal_Picture(Scene scene, SceneObject erfolge, string name, VectorPicture icon, Color color, string label)
    {
        var picture = scene.CreateObject(name, erfolge);
        picture.AddComponent<RectTransform>().Stretch();
        Picture(scene, name + "_Picture", picture, icon, V(0.5f, 0f), V(150f, 150f), V(0f, 0f), color);
        Text(scene, name + "_Label", picture, label, 34f, V(0.5f, 1f), V(240f, 50f), V(0f, 0f), color, bold: true);
    }

    /// <summary>A labelled value in a column <paramref name="width"/> wide starting <paramref name="left"/> from the facts' left edge.</summary>
    private static TextWidget Fact(Scene scene, SceneObject facts, string name, string label, string value, float left, float width, float label_size = 26f)
    {
        // The cell and the label get suffixed names, which leaves the plain name to the value text
        // alone; a search for "UI_Rank_Text" finds the number and not its caption.
        var cell = scene.CreateObject(name + "_Cell", facts);
        Rect(cell, V(0f, 0.5f), V(width, 150f), V(left, 0f));
        Text(scene, name + "_Label", cell, label, label_size, V(0.5f, 0f), V(width, 40f), V(0f, 18f), Text_Soft, bold: true);
        var text = Text(scene, name, cell, value, 44f, V(0.5f, 0f), V(width, 60f), V(0f, 58f), Text_Main, bold: true);
        // The name doubles as the tag, so it has to match whatever tag the finish evaluation
        // searches for.
        text.SceneObject.Tag = name;
        return text;
    }

    /// <summary>
    /// Each call returns a new system that neither starts by itself nor repeats, so something has
    /// to play it. One run emits about 220 * 2.5 = 550 particles, under the cap of 900; raising the
    /// rate or the duration beyond that cap needs a higher MaxParticles too. The last pieces vanish
    /// about 6 seconds after the start (2.5 + 3.5).
    /// </summary>
    private static ParticleSystem Konfetti() => new()
    {
        PlayOnAwake = false,
        Loop = false,
        Duration = 2.5f,
        RatePerSecond = 220f,
        Lifetime = 3.5f,
        StartSpeed = 6f,
        SpeedJitter = 3f,
        StartSize = 0.12f,
        EndSize = 0.10f,
        Gravity = new System.Numerics.Vector3(0f, -4f, 0f),
        Shape = ParticleShape.Box,
        ShapeSize = new System.Numerics.Vector3(6f, 0.5f, 2f),
        MaxParticles = 900,
        Palette =
        [
            new Color(1f, 0.25f, 0.35f, 1f), new Color(1f, 0.80f, 0.16f, 1f), new Color(0.20f, 0.80f, 0.45f, 1f),
            new Color(0.25f, 0.60f, 1f, 1f), new Color(0.75f, 0.35f, 1f, 1f), Color.White,
        ],
    };
}
