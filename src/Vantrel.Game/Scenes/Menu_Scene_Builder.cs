/*
 * Assembles the menu scene from code: a 3D stage with the display car, and over it a canvas of
 * panels at fixed positions. Build calls one step per block, and the order matters. The manager
 * object comes first, the selectors are created later and handed back to its Load_Settings at the
 * end, the leaderboard dialog must exist before the bottom bar, and the advertisements come after
 * the bar because they look up finished objects by name. Buttons are bound directly to methods of
 * components made in the same step or passed in. Object names and tags therefore serve as links to
 * other code, not just as labels.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.UI;
using Vantrel.Game.Content;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.Race;
using Vantrel.Game.State;
using static Vantrel.Engine.UI.UiKit;
using static Vantrel.Game.Scenes.Game_Look;

namespace Vantrel.Game.Scenes;

/// <summary>
/// Builds the menu, the game's first scene: the points, the display car on its turntable with the car and class
/// selectors, the track tiles in their category panels, the selected track's statistics, the current ghost, the
/// day's best, the leaderboard dialog, and the buttons to race, to the settings, the ghost browser and out.
/// </summary>
public static class Menu_Scene_Builder
{
    /// <summary>
    /// Also the name the ghost browser checks before it goes back, and the scene that Content_For
    /// assumes when it is given none.
    /// </summary>
    public const string Scene_Name = "Menu";

    /// <summary>The tiles per category panel.</summary>
    public const int Tiles_Per_Panel = 4;

    /// <summary>Points a track needs, in the order of the tiles: roughly one or two medals more for each next track.</summary>
    public static readonly int[] Track_Points = [0, 300, 600, 1000, 1500, 2100, 2800, 3600, 4500];

    /// <summary>
    /// Hands over the method only; no menu object exists until the engine calls Build.
    /// </summary>
    public static void Register(Engine.Hosting.GameEngine engine) => engine.Scenes.Register(Scene_Name, Build);

    public static void Build(Scene scene)
    {
        // Created first, so that its start step prepares the shared state before the selectors show their values.
        var manager = scene.CreateObject("Menu_Manager");
        // Kept in a local because its references can be set only after the selectors and panels
        // have been built.
        var load_settings = manager.AddComponent<Load_Settings>();
        var buttons = manager.AddComponent<ButtonHandler>();
        manager.AddComponent<ManageScript>();
        scene.CreateObject("GooglePlayScript").AddComponent<GooglePlayScript>();

        Build_Stage(scene);
        var root = Root(scene.CreateObject("Menu_UI"), CanvasOrder.Screen);
        Build_Top_Bar(scene, root);
        var select_track = Build_Tracks(scene, root, out var panels);
        var (select_car, select_mode) = Build_Car_Selectors(scene, root);
        Build_Stats_Panel(scene, root);
        Build_Ghost_Panel(scene, root);
        Build_Daily_Best(scene, root);
        // Must precede the bottom bar, whose leaderboard button takes both the dialog and the row
        // template from this object.
        var dialog = Leaderboard_Dialog_Builder.Build(scene);
        Build_Bottom_Bar(scene, root, buttons, dialog);
        // Has to follow the steps above: it finds Bottom_Bar, BTN_Play, Car_Selector,
        // Mode_Selector and Text_Version by name and uses them without a null check, so a renamed
        // or not yet built object throws here.
        Ads_Dialog_Builder.Add_To_Menu(scene, root, buttons);

        // Closes the loop opened at the top: the component was created before any selector, so
        // these four references stay empty until now.
        load_settings.Select_Car_Script = select_car;
        load_settings.Select_Mode_Script = select_mode;
        load_settings.Select_Track_Script = select_track;
        load_settings.Track_Kategories = panels;
        manager.AddComponent<Menu_Navigation>();
    }

    /// <summary>The display car on a lit turntable in front of the camera.</summary>
    private static void Build_Stage(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, -35f, 0f);
        sun.AddComponent(new Light { Intensity = 1.05f, Ambient = new Color(0.38f, 0.40f, 0.48f, 1f) });

        var floor = scene.CreateObject("Floor");
        // One mesh serves both the renderer and the collider, so the floor that is seen and the
        // floor that is solid cannot drift apart.
        var floor_mesh = new MeshBuilder().Plane(Vector3.Zero, 80f, 80f, 10f).Build("menu floor");
        floor.AddComponent(new MeshRenderer { Mesh = floor_mesh, Material = new Material { Name = "studio floor", Color = new Color(0.10f, 0.11f, 0.14f, 1f), Texture = ProceduralTexture.Asphalt, TextureScale = 10f } });
        floor.AddComponent(new MeshCollider { Mesh = floor_mesh });

        var table = scene.CreateObject("Turntable");
        table.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Cylinder(new Vector3(0f, -0.05f, 0f), 3.6f, 0.08f, 48).Build("turntable"),
            Material = new Material { Name = "turntable", Color = new Color(0.22f, 0.24f, 0.30f, 1f), Texture = ProceduralTexture.Concrete, TextureScale = 2f },
        });
        // The ring has a radius 0.1 larger than the table and lies slightly lower, so it shows as
        // a narrow rim. Being unlit, it keeps the accent colour whatever the sun does.
        var ring = scene.CreateObject("Turntable_Ring");
        ring.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Cylinder(new Vector3(0f, -0.06f, 0f), 3.7f, 0.07f, 48).Build("turntable ring"),
            Material = new Material { Name = "turntable ring", Color = Accent, Unlit = true },
        });

        // The 200 given here and the turntable's Heading below are the same figure; change them
        // together, or the car is built at one angle and turned from another.
        var car = Car_Builder.Build(scene, null, Vector3.Zero, 200f);
        // A kinematic body is not moved by gravity or collisions, which leaves the car's pose to
        // the turntable component. A car built without a RigidBody would throw here.
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        // Renamed for this scene only, so later lookups in the menu must ask for Car_Design; the
        // old name no longer finds it.
        car.FindChild("Car_Designs")!.Name = "Car_Design";
        car.AddComponent(new Menu_Turntable { Heading = 200f });

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        // From 3.4 up and 12.5 back, a downward tilt of 11 degrees meets the car's place about 1
        // unit above the floor (3.4 less 12.5 times 0.194).
        camera.Transform.Position = new Vector3(0f, 3.4f, -12.5f);
        camera.Transform.EulerAngles = new Vector3(11f, 0f, 0f);
        // Fog and background share one colour, so the floor fades out before its edge can be seen:
        // fog is full at 40, while the far edge lies about 52 away. The car's centre, about 13
        // away, is nearer than the fog's start at 14.
        camera.AddComponent(new Camera { FieldOfView = 42f, Background = new Color(0.05f, 0.07f, 0.11f, 1f), FogColor = new Color(0.05f, 0.07f, 0.11f, 1f), FogStart = 14f, FogEnd = 40f });
    }

    private static void Build_Top_Bar(Scene scene, SceneObject root)
    {
        var bar = Panel(scene, "Top_Bar", root, V(0.5f, 0f), V(1920f, 110f), V(0f, 0f), Panel_Deep, 0f);
        Panel(scene, "Top_Accent", bar, V(0f, 1f), V(1920f, 4f), V(0f, 0f), Accent, 0f);
        Text(scene, "Title", bar, "VANTREL", 64f, V(0f, 0.5f), V(320f, 90f), V(44f, 0f), Text_Main, TextAlignment.Left, bold: true);
        Text(scene, "Title_Sub", bar, "RACING", 64f, V(0f, 0.5f), V(300f, 90f), V(346f, 0f), Accent, TextAlignment.Left, bold: true);

        // The corner radius of 37 is half the height of 74, which rounds the ends fully; change
        // both together.
        var points = Panel(scene, "Player_Points", bar, V(1f, 0.5f), V(380f, 74f), V(-40f, 0f), Panel_Dark, 37f);
        Shape(scene, "Points_Star", points, SpriteShape.Star, V(0f, 0.5f), V(52f, 52f), V(18f, 0f), Gold);
        var total = Text(scene, "Text_Player_Points", points, "0", 44f, V(0f, 0.5f), V(200f, 70f), V(84f, 0f), Text_Main, TextAlignment.Left, bold: true);
        var won = Text(scene, "Text_New_Points", points, "", 34f, V(1f, 0.5f), V(110f, 70f), V(-18f, 0f), Gold, TextAlignment.Right, bold: true);
        // Receives both texts by reference, so these two may be renamed without breaking it.
        points.AddComponent(new Add_Points { Player_Points_Text = total, Player_New_Points_Text = won });
        Social_Row_Builder.Build(scene, bar);
    }

    /// <summary>The track tiles, four to a category panel, with the page buttons; every panel starts active.</summary>
    private static Select_Track Build_Tracks(Scene scene, SceneObject root, out Transform[] panels)
    {
        var box = Panel(scene, "Track_Selection", root, V(1f, 0f), V(560f, 690f), V(-40f, 140f), Panel_Dark, 28f);
        Text(scene, "Track_Header", box, "SELECT TRACK", 34f, V(0.5f, 0f), V(360f, 60f), V(0f, 14f), Text_Main, bold: true);
        // Added before the arrows, because they are bound to its two Move methods.
        var select = box.AddComponent<Select_Track>();
        Arrow_Button(scene, box, "BTN_Track_Left", SpriteShape.ArrowLeft, V(0f, 0f), V(24f, 16f), select.Move_Left);
        Arrow_Button(scene, box, "BTN_Track_Right", SpriteShape.ArrowRight, V(1f, 0f), V(-24f, 16f), select.Move_Right);

        var names = Track_Library.Track_Names;
        // One more than the tracks, for the coming-soon tile that follows the last of them.
        int tile_count = names.Count + 1;
        // Rounds up in whole numbers: 7 tracks make 8 tiles and (8 + 3) / 4 = 2 panels, while 8
        // tracks make 9 tiles and (9 + 3) / 4 = 3.
        int panel_count = (tile_count + Tiles_Per_Panel - 1) / Tiles_Per_Panel;
        panels = new Transform[panel_count];
        for (int p = 0; p < panel_count; p++)
        {
            // The panels lie on top of one another at the same place, told apart by the number
            // after the prefix. The array keeps them in page order for Load_Settings.
            var panel = scene.CreateObject(Select_Track.Panel_Prefix + p, box);
            Rect(panel, V(0.5f, 0f), V(520f, 600f), V(0f, 80f));
            panels[p] = panel.Transform;
            for (int slot = 0; slot < Tiles_Per_Panel; slot++)
            {
                // Counts through the pages: slot 2 of panel 1 is tile 6.
                int index = (p * Tiles_Per_Panel) + slot;
                if (index < names.Count)
                {
                    // Tracks beyond the end of the points table cost as much as its last entry:
                    // index 10 is held to 8 and needs 4500. A new track therefore works without a
                    // new figure.
                    Track_Tile(scene, panel, slot, names[index], Track_Points[Math.Min(index, Track_Points.Length - 1)], false);
                }
                else if (index == names.Count)
                {
                    // Reached once, at the index just past the last track; any slots after it on
                    // the last panel stay empty.
                    Track_Tile(scene, panel, slot, "Coming_Soon", 0, true);
                }
            }
        }

        return select;
    }

    private static void Track_Tile(Scene scene, SceneObject panel, int slot, string track, int points, bool coming_soon)
    {
        // Fills two rows of two: slot 1 goes to (265, 0) and slot 2 to (0, 300). The steps are the
        // tile's 255 by 290 plus a gap of 10, so four tiles take 520 by 590 of the 520 by 600
        // panel.
        var offset = V(slot % 2 == 0 ? 0f : 265f, slot < 2 ? 0f : 300f);
        var tile = scene.CreateObject("Tile_" + track, panel);
        Rect(tile, V(0f, 0f), V(255f, 290f), offset);
        var button = tile.AddComponent(new ButtonWidget { NormalColor = Button_Face, HoverColor = Button_Hover, CornerRadius = 20f });

        var picture = Shape(scene, "Track_Image", tile, SpriteShape.Path, V(0.5f, 0f), V(190f, 150f), V(0f, 18f), Accent).GetComponent<ImageWidget>()!;
        picture.LineWidth = 5f;
        // A light plate, on which both the white name of the chosen tile and the grey of the others read.
        Panel(scene, "Track_Name_Plate", tile, V(0.5f, 0f), V(235f, 42f), V(0f, 177f), new Color(0.62f, 0.66f, 0.74f, 1f), 12f);
        var name = Text(scene, "Track_Name", tile, track, 24f, V(0.5f, 0f), V(245f, 40f), V(0f, 178f), Track_Item.Not_Chosen_Color, bold: true);
        var cost = Text(scene, "Track_Points", tile, points.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, V(0.5f, 0f), V(200f, 40f), V(14f, 226f), Gold, bold: true);
        Shape(scene, "Track_Points_Star", tile, SpriteShape.Star, V(0.5f, 0f), V(28f, 28f), V(-62f, 232f), Gold);

        var border = scene.CreateObject("Image_Select_Border", tile);
        border.AddComponent<RectTransform>().Stretch();
        // The fill is clear and only the outline is drawn, so the tile stays visible under its
        // selection border.
        border.AddComponent(new ImageWidget { Shape = SpriteShape.Panel, Color = Color.Clear, OutlineWidth = 5f, OutlineColor = Accent, CornerRadius = 20f });
        // No tile is marked as chosen at build time; the item below holds the border.
        border.SetActive(false);

        // The lock covers the picture only, so that a locked track still shows its name and what it needs.
        var lock_panel = Panel(scene, "Points_Panel", tile, V(0.5f, 0f), V(255f, 178f), V(0f, 0f), new Color(0.02f, 0.03f, 0.05f, 0.70f), 20f);
        Picture(scene, "Lock", lock_panel, Game_Icons.Lock, V(0.5f, 0.5f), V(60f, 70f), V(0f, -18f), Text_Soft);
        // A coming-soon tile says so from the start; a locked one says what it needs once the player chooses it.
        var lock_text = Text(scene, "Lock_Text", lock_panel, coming_soon ? "COMING SOON" : "", 26f, V(0.5f, 0.5f), V(240f, 40f), V(0f, 44f), coming_soon ? Text_Soft : Gold, bold: true);
        // The text object is active from the start only on a coming-soon tile; on other tiles it
        // is empty and switched off.
        lock_text.SceneObject.SetActive(coming_soon);

        // A coming-soon tile has no track file, so it must not reach Load and gets an empty
        // outline. For the others this reads the track, which is why Content_For loads every track
        // ahead when the menu is the first scene.
        Vector2[] shape = coming_soon ? [] : Track_Build_Cache.Picture(Track_Library.Load(track));
        // The class numbers 2, 1 and 0 select the boards for 150, 100 and 50cc. A coming-soon tile
        // gets empty ids, because its name is no track, and a null Lock_Text, so the item holds no
        // reference through which to change its fixed caption.
        var item = tile.AddComponent(new Track_Item
        {
            Track_Name = track,
            Leaderboard_150cc = coming_soon ? "" : Leaderboard_Ids.Of(track, 2),
            Leaderboard_100cc = coming_soon ? "" : Leaderboard_Ids.Of(track, 1),
            Leaderboard_50cc = coming_soon ? "" : Leaderboard_Ids.Of(track, 0),
            Track_Points = points,
            Track_Image = shape,
            Comming_Soon = coming_soon,
            Track_Name_UI = name,
            Track_Points_UI = cost,
            Track_Image_UI = picture,
            Points_Panel = lock_panel,
            Image_Select_Border = border,
            Lock_Text = coming_soon ? null : lock_text,
        });
        // Wired last, since the item needs the widgets and the button needs the item.
        button.OnClick.Add(item.Select_Track);
    }

    private static (Select_Car Car, Select_Mode Mode) Build_Car_Selectors(Scene scene, SceneObject root)
    {
        // Ends at 822, 14 above the class selector at 836. The advertisement banner finds both
        // rows by their names in order to lift them.
        var car_row = Panel(scene, "Car_Selector", root, V(0.5f, 0f), V(560f, 84f), V(0f, 738f), Panel_Dark, 42f);
        var select_car = car_row.AddComponent<Select_Car>();
        Text(scene, "Text_Car", car_row, "CAR", 34f, V(0.5f, 0.5f), V(300f, 60f), V(0f, 0f), Text_Main, bold: true);
        Arrow_Button(scene, car_row, "BTN_Car_Left", SpriteShape.ArrowLeft, V(0f, 0.5f), V(12f, 0f), select_car.Move_Left);
        Arrow_Button(scene, car_row, "BTN_Car_Right", SpriteShape.ArrowRight, V(1f, 0.5f), V(-12f, 0f), select_car.Move_Right);

        // Above the turntable, clear of the car: "Needs 3500 points" while the shown car is locked.
        var lock_panel = Panel(scene, "Points_Cars", root, V(0.5f, 0f), V(480f, 64f), V(0f, 150f), new Color(0.02f, 0.03f, 0.05f, 0.85f), 32f);
        Picture(scene, "Car_Lock", lock_panel, Game_Icons.Lock, V(0f, 0.5f), V(34f, 40f), V(26f, 0f), Text_Soft);
        // Word, number and unit share the centre line: this text ends 68 left of it, where the
        // 136-wide number begins, and the unit starts 8 past the number's end. A wider number
        // needs all three moved.
        Text(scene, "Car_Points_Needs", lock_panel, "Needs", 30f, V(0.5f, 0.5f), V(120f, 60f), V(-128f, 0f), Text_Main, TextAlignment.Right, bold: true);
        Text(scene, "Text_Car_Points", lock_panel, "0", 34f, V(0.5f, 0.5f), V(136f, 60f), V(0f, 0f), Gold, bold: true);
        Text(scene, "Car_Points_Unit", lock_panel, "points", 30f, V(0.5f, 0.5f), V(120f, 60f), V(136f, 0f), Text_Main, TextAlignment.Left, bold: true);

        var mode_row = Panel(scene, "Mode_Selector", root, V(0.5f, 0f), V(560f, 84f), V(0f, 836f), Panel_Dark, 42f);
        var select_mode = mode_row.AddComponent<Select_Mode>();
        // Shows the label of class 0 until the selector puts its own value there.
        Text(scene, "Text_Mode", mode_row, Speed_Classes.Label(0), 38f, V(0.5f, 0.5f), V(300f, 60f), V(0f, 0f), Gold, bold: true);
        Arrow_Button(scene, mode_row, "BTN_Mode_Left", SpriteShape.ArrowLeft, V(0f, 0.5f), V(12f, 0f), select_mode.Move_Left);
        Arrow_Button(scene, mode_row, "BTN_Mode_Right", SpriteShape.ArrowRight, V(1f, 0.5f), V(-12f, 0f), select_mode.Move_Right);

        // Found by the name given a few lines above; a change to one without the other throws
        // while the menu is being built.
        var car_name = car_row.FindChild("Text_Car")!.GetComponent<TextWidget>()!;
        car_row.AddComponent(new Car_Name_Display { Car_Text = car_name });
        return (select_car, select_mode);
    }

    private static void Build_Stats_Panel(Scene scene, SceneObject root)
    {
        // The left column is stacked with gaps of 20: this panel runs from 140 to 560, the ghost
        // panel from 580 to 760 and the daily best from 780 to 900.
        var panel = Panel(scene, "Track_Stats", root, V(0f, 0f), V(520f, 420f), V(40f, 140f), Panel_Dark, 28f);
        Text(scene, "Text_Track_Stats", panel, "", 34f, V(0.5f, 0f), V(480f, 56f), V(0f, 14f), Text_Main, bold: true);
        var picture = Shape(scene, "Image_Country_Stats", panel, SpriteShape.Path, V(0f, 0f), V(190f, 160f), V(24f, 84f), Accent).GetComponent<ImageWidget>()!;
        picture.LineWidth = 6f;
        // No component receives the texts of this panel and the method returns nothing, so code
        // that fills them has to find them by name or tag. Treat the names as fixed.
        Medal_Count(scene, panel, "Text_Gold_Count_Stats", Gold, 0);
        Medal_Count(scene, panel, "Text_Silber_Count_Stats", Silber, 1);
        Medal_Count(scene, panel, "Text_Bronze_Count_Stats", Bronze, 2);

        Text(scene, "Best_Time_Label", panel, "BEST TIME", 24f, V(0f, 0f), V(220f, 36f), V(28f, 268f), Text_Soft, TextAlignment.Left, bold: true);
        Text(scene, "Text_Best_Time_Stats", panel, "00:00:000", 44f, V(0f, 0f), V(260f, 56f), V(28f, 302f), Text_Main, TextAlignment.Left, bold: true);
        Text(scene, "Rank_Label", panel, "RANK", 24f, V(1f, 0f), V(160f, 36f), V(-28f, 268f), Text_Soft, TextAlignment.Right, bold: true);
        var rank = Text(scene, "Text_Rank_Stats", panel, "-", 44f, V(1f, 0f), V(160f, 56f), V(-28f, 302f), Gold, TextAlignment.Right, bold: true);
        // The rank can be found by this tag as well as by its name, so both need to stay as they
        // are.
        rank.SceneObject.Tag = "UI_Rank_Text";
        Text(scene, "World_Record_Text", panel, "", 22f, V(0.5f, 1f), V(480f, 40f), V(0f, -10f), Text_Soft);
    }

    private static void Medal_Count(Scene scene, SceneObject panel, string name, Color color, int row)
    {
        // Rows 0, 1 and 2 start at 90, 146 and 202; the last ends at 250, clear of the labels at
        // 268. A fourth would run into them.
        float y = 90f + (row * 56f);
        Picture(scene, name + "_Medal", panel, Game_Icons.Medal, V(0f, 0f), V(46f, 46f), V(280f, y), color);
        Text(scene, name, panel, "#", 38f, V(0f, 0f), V(150f, 48f), V(344f, y), Text_Main, TextAlignment.Left, bold: true);
    }

    private static void Build_Ghost_Panel(Scene scene, SceneObject root)
    {
        var panel = Panel(scene, "Current_Ghost_Panel", root, V(0f, 0f), V(520f, 180f), V(40f, 580f), Panel_Dark, 28f);
        // The same tag marks the ghost browser's panel, so code that searches by tag need not know
        // which of the two scenes is open.
        panel.Tag = Select_Ghost_Manager.Panel_Tag;
        Text(scene, "Ghost_Header", panel, "GHOST", 24f, V(0f, 0f), V(150f, 36f), V(28f, 16f), Text_Soft, TextAlignment.Left, bold: true);
        var user = Text(scene, "Text_Ghost_User", panel, "", 30f, V(0f, 0f), V(170f, 44f), V(28f, 60f), Text_Main, TextAlignment.Left, bold: true);
        Text(scene, "Text_Versus", panel, "VS", 26f, V(0.5f, 0f), V(60f, 44f), V(-30f, 60f), Accent, bold: true);
        var versus = Text(scene, "Text_Ghost_Versus", panel, "", 30f, V(1f, 0f), V(210f, 44f), V(-28f, 60f), Text_Main, TextAlignment.Right, bold: true);
        var time = Text(scene, "Text_Ghost_Time", panel, "", 28f, V(1f, 0f), V(210f, 40f), V(-28f, 108f), Gold, TextAlignment.Right, bold: true);
        // Takes the three texts just made, and must exist before the remove button, which calls
        // its Remove_Ghost.
        var ghost = panel.AddComponent(new Show_Current_Ghost { txt_Ghost_user = user, txt_Ghost_versus = versus, txt_Ghost_versus_time = time });
        Button(scene, "BTN_Remove_Ghost", panel, "REMOVE", V(0f, 1f), V(170f, 48f), V(28f, -16f), ghost.Remove_Ghost);
        // In the header row, clear of the rival's time and the remove button.
        Text(scene, "Ghost_Hint", panel, "Choose rivals in GHOSTS", 20f, V(1f, 0f), V(280f, 36f), V(-28f, 16f), Text_Soft, TextAlignment.Right);
    }

    private static void Build_Daily_Best(Scene scene, SceneObject root)
    {
        var panel = Panel(scene, "Daily_Best", root, V(0f, 0f), V(520f, 120f), V(40f, 780f), Panel_Dark, 28f);
        Picture(scene, "Daily_Trophy", panel, Game_Icons.Trophy, V(0f, 0.5f), V(64f, 64f), V(24f, 0f), Gold);
        Text(scene, "Daily_Header", panel, "TODAY'S BEST", 24f, V(0f, 0f), V(360f, 36f), V(104f, 16f), Text_Soft, TextAlignment.Left, bold: true);
        var names = Text(scene, "Text_Daily_Best", panel, "-", 28f, V(0f, 0f), V(400f, 50f), V(104f, 54f), Text_Main, TextAlignment.Left, bold: true);
        // Tied to one fixed board: nothing here connects it to the track chosen in the tiles.
        panel.AddComponent(new Show_Daily_Best { Leaderboard_ID = GPGSIds.leaderboard_netherlands, Leader_Text = names });
    }

    private static void Build_Bottom_Bar(Scene scene, SceneObject root, ButtonHandler buttons, SceneObject dialog)
    {
        var bar = Panel(scene, "Bottom_Bar", root, V(0.5f, 1f), V(1920f, 130f), V(0f, 0f), Panel_Deep, 0f);
        // A second Show_Leaderboard, placed on the bar and pointed at the same dialog and row as
        // the dialog's own. The button below uses its Show, while the dialog's own component
        // handles closing and the scopes.
        var opener = bar.AddComponent(new Show_Leaderboard { Leaderboard = dialog, Leaderboard_Row = dialog.GetComponent<Show_Leaderboard>()!.Leaderboard_Row });
        // Buttons start at 40 and step by 256, the 236 width plus a gap of 20, so the fifth ends
        // at 1300. The "+500" advertisement button stands at 1320 to 1490 and the race button
        // begins at 1500, so a sixth entry would land on the former.
        float x = 40f;
        foreach (var (name, label, action) in new (string, string, Action)[]
        {
            ("BTN_Settings", "SETTINGS", buttons.Settings),
            ("BTN_Ghosts", "GHOSTS", buttons.Ghost_Download),
            ("BTN_Leaderboard", "LEADERBOARD", opener.Show),
            ("BTN_All_Boards", "ALL BOARDS", buttons.ShowLeaderBoard),
            ("BTN_Quit", "QUIT", buttons.QuitApp),
        })
        {
            Button(scene, name, bar, label, V(0f, 0.5f), V(236f, 70f), V(x, 0f), action);
            x += 256f;
        }

        var play = Button(scene, "BTN_Play", bar, "RACE", V(1f, 0.5f), V(380f, 96f), V(-40f, 0f), buttons.Load_Track, main: true);
        // Given the race button itself, so it depends on the button being created first.
        bar.AddComponent(new Check_StartLevel { Play_Button = play });
        // Placed on the root and not on the bar: 136 up from the bottom edge puts it 6 above the
        // 130-high bar.
        var version = Text(scene, "Text_Version", root, "", 20f, V(1f, 1f), V(300f, 30f), V(-16f, -136f), Text_Soft, TextAlignment.Right);
        version.SceneObject.AddComponent(new Show_Version { Version_Text = version });
    }

    /// <summary>
    /// Shared by the track, car and class selectors. A radius of 30 on a 60 by 60 button makes it a
    /// circle, and the arrow is a child image, so it moves and hides with the button.
    /// </summary>
    private static void Arrow_Button(Scene scene, SceneObject parent, string name, SpriteShape arrow, Vector2 anchor, Vector2 offset, Action onClick)
    {
        var obj = scene.CreateObject(name, parent);
        Rect(obj, anchor, V(60f, 60f), offset);
        var button = obj.AddComponent(new ButtonWidget { NormalColor = Button_Face, HoverColor = Button_Main_Hover, CornerRadius = 30f });
        button.OnClick.Add(onClick);
        Shape(scene, name + "_Icon", obj, arrow, V(0.5f, 0.5f), V(30f, 30f), V(0f, 0f), Text_Main);
    }
}
