/*
 * Builds the page on which the player browses and picks ghosts. Register gives Build to the
 * engine, and Build makes one Ghost_Download component that the header, view-button and table
 * steps then fill with the widgets they create. The table step leaves an empty content object and
 * a row template with that component, not finished rows. The current-ghost panel stands apart: its
 * Show_Current_Ghost receives its own texts. Positions are fixed figures, so the blocks stack from
 * the top as header 30 to 220, view buttons 236 to 312 and table 330 to 886, and a change to one
 * height shifts the room of the next.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Platform;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.Online;
using Vantrel.Game.State;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// The ghost browser's screen: the header with the track's picture and name, the three view buttons, the scrolling
/// table of ghosts with its row template, the current-ghost panel and the way back to the menu.
/// </summary>
public static class Ghost_Download_Scene_Builder
{
    public const string Scene_Name = "Ghost_Download";

    /// <summary>
    /// The page's own dark ground, drawn by one image stretched over the whole root.
    /// </summary>
    private static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f, 1f);
    /// <summary>
    /// Shared by the table's frame and the scroll view inside it, so that the two read as one
    /// surface.
    /// </summary>
    private static readonly Color Table_Frame_Color = new(0.10f, 0.13f, 0.19f, 1f);
    /// <summary>
    /// Near-black, because the row's plate is built white; the theme's Text_Main and Text_Soft
    /// serve the panels around the table instead.
    /// </summary>
    private static readonly Color Row_Text = new(0.08f, 0.09f, 0.12f, 1f);
    private static readonly Color Row_Text_Soft = new(0.30f, 0.33f, 0.40f, 1f);

    /// <summary>
    /// Passes Build as a delegate, so registering creates nothing; the objects come into being when
    /// the engine calls it with a scene.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(Scene_Name, Build);

    public static void Build(Scene scene)
    {
        scene.CreateObject("GooglePlayScript").AddComponent<GooglePlayScript>();
        // Needed here only for the way back: the handler's Menu method is what the back button
        // finally calls.
        var handler = scene.CreateObject("ButtonHandler").AddComponent<ButtonHandler>();

        var root = Root(scene.CreateObject("Ghost_Download_UI"), CanvasOrder.Page);
        var backdrop = scene.CreateObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = Backdrop });

        // Added before its widgets exist, because the next three calls write into its fields.
        // Until they have returned, fields such as Note_Text or Ghost_Item are still unset, so
        // nothing may read them earlier.
        var screen = root.AddComponent(new Ghost_Download());
        Build_Header(scene, root, screen);
        Build_View_Buttons(scene, root, screen);
        Build_Table(scene, root, screen);
        Build_Ghost_Panel(scene, root);

        // The lambda captures the handler, so whether a menu exists is asked at the click and not
        // while the page is being built.
        Button(scene, "BTN_Back", root, "< Menu", V(0f, 0f), V(220f, 72f), V(40f, 40f), () => Back_To_Menu(handler));

        // Keys and the pad as in the menu: Escape or B goes back, the arrows, Tab and Enter work the buttons.
        root.AddComponent(new Menu_Navigation { Default_Focus = "BTN_Top" });
    }

    /// <summary>The menu is where the browser was opened from; a build without one stays here.</summary>
    private static void Back_To_Menu(ButtonHandler handler)
    {
        // Asked by name before Menu() is called, so that a missing menu scene ends in a logged
        // warning and the player stays on this page.
        if (handler.Engine.Scenes.IsRegistered(Menu_Scene_Builder.Scene_Name))
        {
            handler.Menu();
        }
        else
        {
            Game_Platform.Log.Warning("no menu scene to go back to");
        }
    }

    private static void Build_Header(Scene scene, SceneObject root, Ghost_Download screen)
    {
        // The 160-unit picture frame leaves 15 above and below it in the 190-unit header; the
        // texts start at 200, which is the 15 margin, the 160 frame and a gap of 25.
        var header = Panel(scene, "Header", root, V(0.5f, 0f), V(1000f, 190f), V(0f, 30f), Panel_Dark, 28f);
        var frame = Panel(scene, "Track_Image_Frame", header, V(0f, 0.5f), V(160f, 160f), V(15f, 0f), Panel_Deep, 22f);
        var picture = scene.CreateObject("Track_Image", frame);
        picture.AddComponent<RectTransform>().Stretch(18f, 18f, 18f, 18f);
        // The widget gets its line style here but no points for its path; the screen component
        // receives it through Track_Image.
        screen.Track_Image = picture.AddComponent(new ImageWidget { Shape = SpriteShape.Path, Color = Accent, LineWidth = 5f });

        Text(scene, "Title_Text", header, "GHOSTS", 30f, V(0f, 0f), V(600f, 44f), V(200f, 28f), Accent, TextAlignment.Left, bold: true);
        // Track and class are read from Player_Settings while the scene is built. The track's text
        // is also handed to the screen component, the class text is not.
        screen.Track_Text = Text(scene, "Track_Text", header, Player_Settings.Track, 64f, V(0f, 0f), V(760f, 76f), V(200f, 68f), Text_Main, TextAlignment.Left, bold: true);
        Text(scene, "Class_Text", header, Speed_Classes.Label(Player_Settings.Mode_Count), 34f, V(1f, 0f), V(200f, 44f), V(-30f, 28f), Text_Soft, TextAlignment.Right, bold: true);
    }

    private static void Build_View_Buttons(Scene scene, SceneObject root, Ghost_Download screen)
    {
        var buttons = scene.CreateObject("Buttons_Select", root);
        Rect(buttons, V(0.5f, 0f), V(1000f, 76f), V(0f, 236f));
        // The last argument is the anchor across the 1000-unit strip: 0, 0.5 and 1 put the
        // 320-unit buttons at 0, 340 and 680, which leaves 20 between them.
        screen.btn_Top = View_Button(scene, buttons, "BTN_Top", "Top", 0f);
        screen.btn_Next_Best = View_Button(scene, buttons, "BTN_Next_Best", "Next Best", 0.5f);
        screen.btn_Friends = View_Button(scene, buttons, "BTN_Friends", "Friends", 1f);
    }

    /// <summary>A view button without a handler: the browser connects the views itself when it starts.</summary>
    private static ButtonWidget View_Button(Scene scene, SceneObject buttons, string name, string caption, float across)
    {
        var button = Box(scene, name, buttons, V(across, 0.5f), V(320f, 70f)).AddComponent(new ButtonWidget { NormalColor = Button_Face, HoverColor = Button_Hover, CornerRadius = 24f });
        Label(scene, name + "_Label", button.SceneObject, caption, 30f, Text_Main, shadow: false);
        return button;
    }

    private static void Build_Table(Scene scene, SceneObject root, Ghost_Download screen)
    {
        var frame = Panel(scene, "Table_Frame", root, V(0.5f, 0f), V(880f, 556f), V(0f, 330f), Table_Frame_Color, 24f);
        var columns = scene.CreateObject("Table_Columns", frame);
        // The strip has the same width and centring as the rows, so a heading and its cells line
        // up when their left offsets agree: 10, 110, 400 and 560 here and in Build_Row_Template.
        // Move a column in both places.
        Rect(columns, V(0.5f, 0f), V(Ghost_Download.Row_Width, 40f), V(0f, 10f));
        Text(scene, "Column_Rank", columns, "#", 24f, V(0f, 0.5f), V(90f, 36f), V(10f, 0f), Text_Soft, TextAlignment.Center, bold: true);
        Text(scene, "Column_Player", columns, "PLAYER", 24f, V(0f, 0.5f), V(300f, 36f), V(110f, 0f), Text_Soft, TextAlignment.Left, bold: true);
        Text(scene, "Column_Time", columns, "TIME", 24f, V(0f, 0.5f), V(170f, 36f), V(400f, 0f), Text_Soft, TextAlignment.Left, bold: true);
        Text(scene, "Column_Class", columns, "CLASS", 24f, V(0f, 0.5f), V(100f, 36f), V(560f, 0f), Text_Soft, TextAlignment.Left, bold: true);

        var scroll = scene.CreateObject("Scroll_Panel", frame);
        // The visible height is eight rows, so it follows Row_Height; the frame's 556 is a fixed
        // figure and does not.
        Rect(scroll, V(0.5f, 0f), V(Ghost_Download.Row_Width, 8 * Ghost_Download.Row_Height), V(0f, 56f));
        var view = scroll.AddComponent(new ScrollViewWidget { Color = Table_Frame_Color });

        var table = scene.CreateObject("Ghost_Table", scroll);
        var content = Rect(table, V(0.5f, 0f), V(Ghost_Download.Row_Width, 0f));
        // The content starts with zero height because it holds no rows yet; the view is told which
        // object to scroll, not how long it is.
        view.Content = content;

        // Below the personal best's row, which is always first when there is one.
        screen.Note_Text = Text(scene, "Table_Note", frame, "", 30f, V(0.5f, 0f), V(Ghost_Download.Row_Width, 50f), V(0f, 56f + Ghost_Download.Row_Height + 40f), Text_Soft, bold: true);
        // Hidden and empty at first, so the page opens without a note; the screen component holds
        // the widget and can show it.
        screen.Note_Text.SceneObject.SetActive(false);

        screen.Ghost_Table = table;
        screen.Ghost_Item = Build_Row_Template(scene);
    }

    /// <summary>One row of the table: background, rank, player, time, class and the download button that carries the row.</summary>
    private static SceneObject Build_Row_Template(Scene scene)
    {
        var row = scene.CreateTemplate("Ghost_Item");
        Rect(row, V(0.5f, 0f), V(Ghost_Download.Row_Width, Ghost_Download.Row_Height));

        // The parts are children of the template, laid out from its edges. The download button
        // ends 22 from the right, which is 8 inside the plate, since the plate itself stops 14
        // short.
        var background = scene.CreateObject("BG_Color", row);
        background.AddComponent<RectTransform>().Stretch(0f, 4f, 14f, 4f); // room for the scroll bar
        var bg = background.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = Color.White, CornerRadius = 14f });

        // Each cell ends where the next begins or before it: the name runs from 110 to 400 and the
        // time from 400 to 560. A wider cell would run into its neighbour.
        var position = Row_Label(scene, row, "Position", 90f, 10f, TextAlignment.Center, Row_Text_Soft);
        var name = Row_Label(scene, row, "Name", 290f, 110f, TextAlignment.Left, Row_Text);
        var time = Row_Label(scene, row, "Time", 160f, 400f, TextAlignment.Left, Row_Text);
        var mode = Row_Label(scene, row, "Mode", 100f, 560f, TextAlignment.Left, Row_Text_Soft);

        var button_object = Box(scene, "BTN_Download", row, V(1f, 0.5f), V(150f, 44f), V(-22f, 0f));
        var button = button_object.AddComponent(new ButtonWidget { NormalColor = Ghost_Item.Download_Color, CornerRadius = 15f });
        var caption = Label(scene, "BTN_Download_Label", button_object, "Download", 24f, Color.Black, shadow: false);

        // Made after the labels and the button because it takes references to them, and placed on
        // the button's object, so the row's data travels with the button.
        var item = button_object.AddComponent(new Ghost_Item
        {
            Position = position,
            Name = name,
            Time = time,
            Mode = mode,
            Download_Button = button,
            Donwload_Button_Text = caption,
            BG_Color = bg,
        });
        // Comes last because the handler is a method of the item, which in turn needed the button.
        button.OnClick.Add(item.Donwload_File);
        return row;
    }

    private static TextWidget Row_Label(Scene scene, SceneObject row, string name, float width, float left, TextAlignment alignment, Color color) =>
        Text(scene, name, row, "", 28f, V(0f, 0.5f), V(width, 50f), V(left, 0f), color, alignment, bold: true, shadow: false);

    /// <summary>The current ghost: the player against the chosen ghost's name and time, with its remove button.</summary>
    private static void Build_Ghost_Panel(Scene scene, SceneObject root)
    {
        var ghost = Panel(scene, "UI_Ghost_Panel", root, V(0.5f, 1f), V(1000f, 84f), V(0f, -40f), Panel_Dark, 26f);
        // The menu's ghost panel carries the same tag, so a lookup by tag works in either scene.
        ghost.Tag = Select_Ghost_Manager.Panel_Tag;
        var user = Text(scene, "Ghost_User_Text", ghost, "", 32f, V(0f, 0.5f), V(300f, 60f), V(30f, 0f), Text_Main, TextAlignment.Left, bold: true);
        // On the 1000-unit panel the texts fall at 30 to 330 for the player, 350 to 430 for this
        // label, and 440 to 720 for the rival. The time ends at 904, 24 before the remove button.
        Text(scene, "Ghost_Vs_Label", ghost, "VS", 28f, V(0.5f, 0.5f), V(80f, 60f), V(-110f, 0f), Accent, bold: true);
        var versus = Text(scene, "Ghost_Versus_Text", ghost, "", 32f, V(0.5f, 0.5f), V(280f, 60f), V(80f, 0f), Text_Main, TextAlignment.Left, bold: true);
        var versus_time = Text(scene, "Ghost_Versus_Time_Text", ghost, "", 32f, V(1f, 0.5f), V(200f, 60f), V(-96f, 0f), Text_Soft, TextAlignment.Right);
        var current = ghost.AddComponent(new Show_Current_Ghost { txt_Ghost_user = user, txt_Ghost_versus = versus, txt_Ghost_versus_time = versus_time });
        Button(scene, "BTN_Remove_Ghost", ghost, "X", V(1f, 0.5f), V(56f, 56f), V(-16f, 0f), current.Remove_Ghost);
    }
}
