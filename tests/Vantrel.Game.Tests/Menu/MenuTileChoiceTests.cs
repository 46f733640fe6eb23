/*
 * Drives the real menu through a MenuBed: each test writes preferences first, opens the menu,
 * clicks widgets by name and then compares the texts on screen with the static Player_Settings
 * that the race reads. Choose_Ghost stores a ghost file and the preferences that name it, so it
 * has to run before the menu opens. The layout checks reduce widgets and the display car to screen
 * rectangles with Rect_Of and Car_On_Screen and compare them with Overlap.
 */
using System.Numerics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Race;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using GhostRun = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Menu;

/// <summary>Choosing tracks and cars on the real menu: what the panels show, what a locked choice says, which ghost the race takes.</summary>
public class MenuTileChoiceTests
{
    [Fact]
    public void A_chosen_tile_shows_its_own_statistics_and_ghost_and_the_race_takes_that_tracks_ghost()
    {
        using var menu = new MenuBed();
        menu.Store.Int(Pref_Keys.Player_Points, 5000);
        menu.Store.Float(Pref_Keys.Round_Record("Netherlands_GP", 0), 71.5f);
        menu.Store.Float(Pref_Keys.Round_Record("Austria_GP", 0), 66.25f);
        menu.Store.Float(Pref_Keys.Round_Record("Austria_GP", 1), 61.125f);
        // Each ghost gets its own sample count (30, 70, 90), so the count found in the race at the
        // end tells which file was loaded.
        string dutch = Choose_Ghost(menu, "Netherlands_GP", 0, "Alex", 71.4f, samples: 30);
        string austrian = Choose_Ghost(menu, "Austria_GP", 0, "Sam", 66.2f, samples: 70);
        string austrian_100 = Choose_Ghost(menu, "Austria_GP", 1, "Jo", 61f, samples: 90);
        menu.Open();
        // With no track chosen yet the menu starts on Netherlands_GP in class 0, hence the first
        // ghost.
        Assert.Equal("Alex", menu.Text("Text_Ghost_Versus"));
        Assert.Equal(dutch, Player_Settings.Current_Ghost_Path);

        menu.Button("Tile_Austria_GP").Click();
        menu.Frames(1);
        Assert.Equal("Austria_GP", menu.Text("Text_Track_Stats"));
        Assert.Equal("01:06:250", menu.Text("Text_Best_Time_Stats"));
        Assert.Equal("Sam", menu.Text("Text_Ghost_Versus"));
        Assert.Equal("01:06:200", menu.Text("Text_Ghost_Time"));
        Assert.Equal(austrian, Player_Settings.Current_Ghost_Path);

        // The class follows the chosen track as well.
        menu.Button("BTN_Mode_Right").Click();
        Assert.Equal("01:01:125", menu.Text("Text_Best_Time_Stats"));
        Assert.Equal("Jo", menu.Text("Text_Ghost_Versus"));
        Assert.Equal(austrian_100, Player_Settings.Current_Ghost_Path);

        // Back to a track without a ghost in this class: empty, not the last track's.
        menu.Button("Tile_Netherlands_GP").Click();
        Assert.Equal("Netherlands_GP", menu.Text("Text_Track_Stats"));
        Assert.Equal("", menu.Text("Text_Ghost_Versus"));
        Assert.Equal("", Player_Settings.Current_Ghost_Path);

        // Returns to class 0, where Austria_GP's ghost is Sam's with 70 samples.
        menu.Button("BTN_Mode_Left").Click();
        menu.Button("Tile_Austria_GP").Click();
        // Whatever the mirror fields were left holding, the race button reads the ghost of the track it loads.
        Player_Settings.Current_Ghost_Path = dutch;
        menu.Button("BTN_Play").Click();
        // The race scene does not load within the click, so frames run until its name shows up or
        // the limit of 10 is reached.
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Austria_GP", 10));
        menu.Frames(2);
        var player = menu.Scene.Find("Car_1")!.GetComponent<Player>()!;
        Assert.Equal(austrian, Player_Settings.Current_Ghost_Path);
        Assert.Equal(70, player.Car_Ghost_Replay!.position.Count);
    }

    [Fact]
    public void A_locked_tile_and_a_locked_car_say_what_they_need_and_the_cars_label_stays_off_the_car()
    {
        using var menu = new MenuBed();
        // A car that costs 3500 points against the 100 in store, so it is on display but locked.
        menu.Store.Int(Pref_Keys.Car, 5);
        menu.Store.Int(Pref_Keys.Player_Points, 100);
        menu.Open();

        var austria = menu.Tile("Austria_GP");
        var needs = austria.Lock_Text!.SceneObject;
        // The text starts hidden; only a click on the locked tile brings it up.
        Assert.False(needs.ActiveInHierarchy);
        menu.Button("Tile_Austria_GP").Click();
        menu.Frames(1);
        Assert.True(needs.ActiveInHierarchy);
        Assert.Equal("Needs 300 points", austria.Lock_Text.Text);
        // The refused click must leave both the chosen track and the statistics panel as they
        // were.
        Assert.Equal("Netherlands_GP", Player_Settings.Track);
        Assert.Equal("Netherlands_GP", menu.Text("Text_Track_Stats"));
        // Being active is not enough: the text must also be among the elements the UI lays out.
        Assert.Contains(menu.Game.Engine.Ui.Elements, e => e.Widget == austria.Lock_Text);

        Assert.True(menu.Scene.Find("Points_Cars")!.ActiveSelf);
        // The label is made of three widgets, joined here to check the sentence a player reads.
        Assert.Equal("Needs 3500 points", string.Join(" ", menu.Text("Car_Points_Needs"), menu.Text("Text_Car_Points"), menu.Text("Car_Points_Unit")));
        var label = Rect_Of(menu, "Points_Cars");
        var car = Car_On_Screen(menu);
        Assert.False(Overlap(label, car), $"the price label {label} lies on the car {car}");

        // Unlocked, the tile hides its lock with the text on it.
        Player_Settings.Player_Points = 300;
        menu.Frames(1);
        Assert.False(needs.ActiveInHierarchy);
        menu.Button("Tile_Austria_GP").Click();
        Assert.Equal("Austria_GP", Player_Settings.Track);
    }

    [Fact]
    public void The_ghost_panels_hint_and_the_rivals_time_do_not_overlap()
    {
        using var menu = new MenuBed();
        // A long name makes the widest text likely to collide with its neighbours. No ghost file
        // is needed, since the panel shows the stored name and time.
        menu.Store.Text(Pref_Keys.Current_Ghost_Name("Netherlands_GP", 0), "Maximilian_Schwarzenberg");
        menu.Store.Text(Pref_Keys.Current_Ghost_Time("Netherlands_GP", 0), "01:02:003");
        menu.Open();

        var texts = new[] { "Ghost_Hint", "Text_Ghost_Time", "Text_Ghost_Versus", "BTN_Remove_Ghost", "Ghost_Header", "Text_Ghost_User", "Text_Versus" };
        foreach (var a in texts)
        {
            // Ordinal order keeps one of (a, b) and (b, a) and drops a name paired with itself: 7
            // names give 21 pairs.
            foreach (var b in texts.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                Assert.False(Overlap(Rect_Of(menu, a), Rect_Of(menu, b)), $"{a} overlaps {b}");
            }
        }
    }

    /// <summary>
    /// Saves a ghost of the given length and marks it as the chosen one for the track and class
    /// through three preferences: path, name and formatted time. Returns the path of the saved file
    /// for later comparison.
    /// </summary>
    private static string Choose_Ghost(MenuBed menu, string track, int speed_class, string player, float time, int samples)
    {
        var ghost = new GhostRun();
        for (int i = 1; i <= samples; i++)
        {
            // Samples lie 0.02 seconds and one unit along Z apart; only their number matters to
            // the tests.
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new Vector3(0f, 0f, i));
            ghost.rotation.Add(Vector3.Zero);
        }

        ghost.Save_Data(menu.Game.DataDirectory, track, time, player, speed_class, new Zwischenzeiten());
        // Save_Data leaves the path in this static field, so it is read before another save can
        // replace it.
        string path = Player_Settings.Ghost_Save_File_Name;
        menu.Store.Text(Pref_Keys.Current_Ghost_Path(track, speed_class), path);
        menu.Store.Text(Pref_Keys.Current_Ghost_Name(track, speed_class), player);
        menu.Store.Text(Pref_Keys.Current_Ghost_Time(track, speed_class), Player_Settings.Show_Time(time));
        return path;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Engine.Mathematics.Rect a, Engine.Mathematics.Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Takes the first laid-out element with that object name and throws when there is none, so a
    /// hidden or renamed widget fails the test instead of passing it.
    /// </summary>
    private static Engine.Mathematics.Rect Rect_Of(MenuBed menu, string name) =>
        menu.Game.Engine.Ui.Elements.First(e => e.Widget.SceneObject.Name == name).ScreenRect;

    /// <summary>Where the display car's drawn parts fall on the screen, through the menu camera.</summary>
    private static Engine.Mathematics.Rect Car_On_Screen(MenuBed menu)
    {
        var camera = menu.Scene.FindWithTag("MainCamera")!;
        float fov = camera.GetComponent<Camera>()!.FieldOfView;
        var screen = menu.Game.Engine.Screen;
        // The field of view is the full vertical angle in degrees; multiplying by pi/360 halves it
        // and turns it into radians. For 60 degrees that is about 0.524, with a tangent of about
        // 0.577.
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        float aspect = (float)screen.Width / screen.Height;
        // Start inside out, so the first corner projected replaces all four limits.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var renderers = new List<MeshRenderer>();
        menu.Scene.Find("Car_1")!.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        foreach (var renderer in renderers.Where(r => r.Mesh is not null))
        {
            var t = renderer.SceneObject.Transform;
            var (min, max) = (renderer.Mesh!.BoundsMin, renderer.Mesh.BoundsMax);
            // The three bits of k choose min or max for X, Y and Z, which visits all eight corners
            // of the box: k = 5 gives max X, min Y, max Z.
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                var view = camera.Transform.InverseTransformPoint(t.TransformPoint(corner));
                // Dividing by depth gives -1 to 1 across the view, then 0 to the screen width.
                // This holds for corners in front of the camera, where view.Z is positive.
                float px = (1f + (view.X / (view.Z * tan * aspect))) * 0.5f * screen.Width;
                // The sign is turned because screen Y grows downwards while view Y grows upwards.
                float py = (1f - (view.Y / (view.Z * tan))) * 0.5f * screen.Height;
                (x0, y0, x1, y1) = (MathF.Min(x0, px), MathF.Min(y0, py), MathF.Max(x1, px), MathF.Max(y1, py));
            }
        }

        return new Engine.Mathematics.Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
