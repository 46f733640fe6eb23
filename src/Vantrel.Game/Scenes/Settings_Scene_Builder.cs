/*
 * Lays out the settings screen and connects its widgets to the components that act on them. Build
 * creates the manager object first, then the camera and the panels, passing click handlers to the
 * buttons as it makes them. Quality, ghost style and race camera are handled by components that
 * sit on their row's value text, while volume, fullscreen, the player name and the record reset go
 * through the one Settings_Screen. Selector_Row, Bind_Arrows and Arrow make the parts the rows
 * share. Offsets are measured in a layout 1920 wide, with y growing downwards.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.Records;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Builds the settings scene: graphics quality, ghost style and race camera, player name, volume, fullscreen, the keys, and
/// clearing the selected track's records; the back button returns to the menu.
/// </summary>
public static class Settings_Scene_Builder
{
    public const string Scene_Name = "Settings";

    /// <summary>
    /// Display text only: no key is bound from this string, so a changed control has to be changed
    /// here by hand as well.
    /// </summary>
    public const string Key_Help =
        "Arrows / WASD   drive\nSpace   brake\nEsc   pause, back\nR   restart\nBackspace   back on track\nF11   fullscreen\n\nMenus: arrows move, Enter selects, Esc goes back";

    public static void Register(Engine.Hosting.GameEngine engine) => engine.Scenes.Register(Scene_Name, Build);

    public static void Build(Scene scene)
    {
        var manager = scene.CreateObject("Settings_Manager");
        var buttons = manager.AddComponent<ButtonHandler>();
        var records = manager.AddComponent<Reset_Records>();

        // Before the selectors: it takes the stored choices they show and write back.
        var screen = manager.AddComponent<Settings_Screen>();
        scene.CreateObject("GooglePlayScript").AddComponent<GooglePlayScript>();

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent(new Camera { Background = new Color(0.05f, 0.07f, 0.11f, 1f) });

        var root = Root(scene.CreateObject("Settings_UI"), CanvasOrder.Screen);
        var bar = Panel(scene, "Top_Bar", root, V(0.5f, 0f), V(1920f, 110f), V(0f, 0f), Panel_Deep, 0f);
        Panel(scene, "Top_Accent", bar, V(0f, 1f), V(1920f, 4f), V(0f, 0f), Accent, 0f);
        Text(scene, "Title", bar, "SETTINGS", 60f, V(0.5f, 0.5f), V(600f, 90f), V(0f, 0f), Text_Main, bold: true);
        Button(scene, "BTN_Back", bar, "BACK", V(0f, 0.5f), V(200f, 70f), V(40f, 0f), buttons.Menu);

        // The side panels mirror each other: this one spans x 60 to 940, and the right one,
        // anchored to the right edge at -60, spans 980 to 1860.
        var left = Panel(scene, "Game_Settings", root, V(0f, 0f), V(880f, 860f), V(60f, 160f), Panel_Dark, 28f);
        var quality = Selector_Row(scene, left, "Quality", "GRAPHICS", "Text_Quality", 0, out var quality_row).AddComponent<Select_Quality>();
        Bind_Arrows(scene, quality_row, quality.Move_Left, quality.Move_Right);
        // The arrows call the Move methods, and Load_Quality is called from this separate button,
        // so stepping through the levels and applying one are two actions.
        Button(scene, "BTN_Apply_Quality", quality_row, "APPLY", V(1f, 0.5f), V(130f, 56f), V(-10f, 0f), quality.Load_Quality, main: true);
        var ghost = Selector_Row(scene, left, "Ghost", "GHOST STYLE", "Text_Ghost", 1, out var ghost_row).AddComponent<Select_Ghost>();
        Bind_Arrows(scene, ghost_row, ghost.Move_Left, ghost.Move_Right);
        // Volume and fullscreen get no selector component of their own; the holders are kept so
        // that their texts can be handed to Settings_Screen below.
        var volume_holder = Selector_Row(scene, left, "Volume", "VOLUME", "Text_Volume", 2, out var volume_row);
        var fullscreen_holder = Selector_Row(scene, left, "Fullscreen", "FULLSCREEN", "Text_Fullscreen", 3, out var fullscreen_row);
        var camera_holder = Selector_Row(scene, left, "Camera", "RACE CAMERA", "Text_Camera", 4, out var camera_row);
        var camera_choice = camera_holder.AddComponent(new Select_Camera { Camera_Text = camera_holder.GetComponent<TextWidget>() });
        Bind_Arrows(scene, camera_row, camera_choice.Move_Left, camera_choice.Move_Right);

        // The name block starts under the fifth row, which ends at 40 + 4 * 115 + 90 = 590. A
        // sixth row would cover 615 to 705 and run into this label and the entry.
        Text(scene, "Name_Label", left, "PLAYER NAME", 28f, V(0f, 0f), V(300f, 50f), V(40f, 635f), Text_Soft, TextAlignment.Left, bold: true);
        var entry_obj = scene.CreateObject("Name_Entry", left);
        Rect(entry_obj, V(0f, 0f), V(560f, 70f), V(40f, 695f));
        // The length limit comes from Player_Name_Rules, so the box and the name rules share one
        // number.
        var entry = entry_obj.AddComponent(new TextEntryWidget { FontSize = 34f, CharacterLimit = Player_Name_Rules.Max_Length, Placeholder = "Your name", Color = Button_Hover });
        var name_status = Text(scene, "Name_Status", left, "", 24f, V(0f, 0f), V(800f, 44f), V(40f, 775f), Text_Soft, TextAlignment.Left);

        var right = Panel(scene, "Help_And_Records", root, V(1f, 0f), V(880f, 860f), V(-60f, 160f), Panel_Dark, 28f);
        Text(scene, "Keys_Header", right, "KEYS", 32f, V(0f, 0f), V(300f, 50f), V(40f, 30f), Text_Main, TextAlignment.Left, bold: true);
        var help = Text(scene, "Key_Help", right, Key_Help, 28f, V(0f, 0f), V(800f, 300f), V(40f, 86f), Text_Soft, TextAlignment.Left);
        help.Wrap = true;
        Text(scene, "Records_Header", right, "RECORDS", 32f, V(0f, 0f), V(300f, 50f), V(40f, 500f), Text_Main, TextAlignment.Left, bold: true);
        var reset_status = Text(scene, "Reset_Status", right, "", 24f, V(0f, 0f), V(800f, 44f), V(40f, 556f), Text_Soft, TextAlignment.Left);

        var confirm = Panel(scene, "Reset_Confirm", right, V(0.5f, 1f), V(800f, 150f), V(0f, -40f), Panel_Deep, 24f);
        Text(scene, "Reset_Question", confirm, "Clear every record of this track?", 30f, V(0.5f, 0f), V(760f, 50f), V(0f, 14f), Text_Main, bold: true);

        // Settings_Screen was added before these widgets existed, so its references are filled in
        // here, once the rows, texts and panels have been made.
        screen.Name_Entry = entry;
        screen.Name_Status = name_status;
        screen.Volume_Text = volume_holder.GetComponent<TextWidget>();
        screen.Fullscreen_Text = fullscreen_holder.GetComponent<TextWidget>();
        screen.Reset_Status = reset_status;
        screen.Reset_Confirm = confirm;
        screen.Records = records;
        // A name can be saved in two ways: submitting the entry calls Save_Name, and the SAVE
        // button calls Save_Name_From_Entry.
        entry.OnSubmit.Add(screen.Save_Name);
        Button(scene, "BTN_Save_Name", left, "SAVE", V(0f, 0f), V(180f, 70f), V(620f, 695f), screen.Save_Name_From_Entry, main: true);
        Bind_Arrows(scene, volume_row, screen.Volume_Down, screen.Volume_Up);
        Button(scene, "BTN_Fullscreen", fullscreen_row, "SWITCH", V(1f, 0.5f), V(130f, 56f), V(-10f, 0f), screen.Toggle_Fullscreen);
        // Clearing takes two steps: this button calls Ask_Reset, and Confirm_Reset is reached from
        // the YES button of the confirm panel.
        Button(scene, "BTN_Reset_Records", right, "RESET TRACK RECORDS", V(0f, 0f), V(420f, 66f), V(40f, 610f), screen.Ask_Reset);
        Button(scene, "BTN_Confirm_Reset", confirm, "YES, CLEAR", V(0.5f, 1f), V(300f, 60f), V(-170f, -16f), screen.Confirm_Reset, main: true);
        Button(scene, "BTN_Cancel", confirm, "NO", V(0.5f, 1f), V(300f, 60f), V(170f, -16f), screen.Cancel_Reset);

        var version = Text(scene, "Text_Version", root, "", 20f, V(1f, 1f), V(300f, 30f), V(-16f, -16f), Text_Soft, TextAlignment.Right);
        version.SceneObject.AddComponent(new Show_Version { Version_Text = version });
        // The focus is given by object name, so this string must stay equal to the name of the
        // back button made above.
        manager.AddComponent(new Menu_Navigation { Default_Focus = "BTN_Back" });
        Ads_Dialog_Builder.Add_To_Settings(scene);
    }

    /// <summary>A row with its label and its value text; returns the value text's object.</summary>
    private static SceneObject Selector_Row(Scene scene, SceneObject panel, string name, string label, string value_name, int index, out SceneObject row)
    {
        // Rows are 90 high and start 115 apart, which leaves gaps of 25: index 0 sits at y 40,
        // index 2 at y 270.
        row = Panel(scene, name + "_Row", panel, V(0f, 0f), V(800f, 90f), V(40f, 40f + (index * 115f)), Button_Face, 20f);
        Text(scene, name + "_Label", row, label, 28f, V(0f, 0.5f), V(260f, 60f), V(24f, 0f), Text_Soft, TextAlignment.Left, bold: true);
        // The value is centred 80 right of the row's middle, halfway between the arrows at -60 and
        // 220. Moving it means moving both arrows in Bind_Arrows.
        return Text(scene, value_name, row, "", 36f, V(0.5f, 0.5f), V(180f, 60f), V(80f, 0f), Gold, bold: true).SceneObject;
    }

    private static void Bind_Arrows(Scene scene, SceneObject row, Action left, Action right)
    {
        // The row's own name keeps the button names distinct: Quality_Row gives
        // BTN_Quality_Row_Left and BTN_Quality_Row_Right.
        Arrow(scene, row, "BTN_" + row.Name + "_Left", SpriteShape.ArrowLeft, V(-60f, 0f), left);
        Arrow(scene, row, "BTN_" + row.Name + "_Right", SpriteShape.ArrowRight, V(220f, 0f), right);
    }

    private static void Arrow(Scene scene, SceneObject row, string name, SpriteShape shape, Vector2 offset, Action onClick)
    {
        var obj = scene.CreateObject(name, row);
        Rect(obj, V(0.5f, 0.5f), V(56f, 56f), offset);
        // A radius of half the 56 side turns the square button into a circle.
        var button = obj.AddComponent(new ButtonWidget { NormalColor = Panel_Dark, HoverColor = Button_Main_Hover, CornerRadius = 28f });
        button.OnClick.Add(onClick);
        Shape(scene, name + "_Icon", obj, shape, V(0.5f, 0.5f), V(28f, 28f), V(0f, 0f), Text_Main);
    }
}
