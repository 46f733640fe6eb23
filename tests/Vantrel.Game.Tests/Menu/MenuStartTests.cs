/*
 * Checks what the menu chooses when it opens and how its selectors, tiles and locks behave
 * afterwards. Choices live in two places: the static Player_Settings, which the running menu works
 * with, and the preferences, which carry them to the next visit. Tests therefore store preferences
 * before Open, act through buttons or tiles, and then compare both places. Changes made straight
 * to Player_Settings need a few frames before the widgets follow.
 */
using Vantrel.Engine.Physics;
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Menu;
using Vantrel.Game.Race;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Menu;

public class MenuStartTests
{
    [Fact]
    public void The_first_start_chooses_the_first_track_car_and_class()
    {
        using var menu = new MenuBed();
        menu.Open();

        // With an empty store the menu falls back to the first track, page 0, car 1 and class 0,
        // and the leaderboard is derived from that track and class.
        Assert.Equal("Netherlands_GP", Player_Settings.Track);
        Assert.Equal(0, Player_Settings.Track_Kategorie_count);
        Assert.Equal(1, Player_Settings.Car_Count);
        Assert.Equal(0, Player_Settings.Mode_Count);
        Assert.Equal(0, Player_Settings.Ghost_Style);
        Assert.Equal("50cc", menu.Text("Text_Mode"));
        Assert.Equal(Leaderboard_Ids.Of("Netherlands_GP", 0), Player_Settings.Leaderboard);
        Assert.Same(menu.Tile("Netherlands_GP"), Player_Settings.Current_Track_Item);
        Assert.True(menu.Tile("Netherlands_GP").Image_Select_Border!.ActiveSelf);
        Assert.Equal([true, false, false], [menu.Panel_Shown(0), menu.Panel_Shown(1), menu.Panel_Shown(2)]);
        Assert.Equal("Netherlands_GP", menu.Text("Text_Track_Stats"));
        Assert.Equal("00:00:000", menu.Text("Text_Best_Time_Stats"));
        Assert.Equal(["#", "#", "#"], new[] { menu.Text("Text_Gold_Count_Stats"), menu.Text("Text_Silber_Count_Stats"), menu.Text("Text_Bronze_Count_Stats") });
        Assert.Equal(10, Player_Settings.Track_Items.Count);
        Assert.True(menu.Button("BTN_Play").Interactable);
        // The pattern is false for a missing object as well as for an inactive one, so either
        // state counts as not shown.
        Assert.False(menu.Scene.Find("Points_Cars") is { ActiveSelf: true });

        // Showing the stored choice writes nothing back.
        Assert.False(menu.Game.Engine.Preferences.HasKey(Pref_Keys.Car));
        Assert.False(menu.Game.Engine.Preferences.HasKey(Pref_Keys.Mode));
    }

    [Fact]
    public void A_class_and_car_given_at_launch_show_in_the_menu_and_stay_chosen()
    {
        using var menu = new MenuBed();
        // The launch choice travels through the preferences, so it has to be written before Open
        // restores them; the later reads show that the menu left both values as they were.
        Direct_Start.Prepare_Scene(menu.Game.Engine.Preferences, "Menu", speed_class: 2, car: 3);
        menu.Open();

        Assert.Equal((2, 3), (Player_Settings.Mode_Count, Player_Settings.Car_Count));
        Assert.Equal("150cc", menu.Text("Text_Mode"));
        Assert.Equal((2, 3), (menu.Game.Engine.Preferences.GetInt(Pref_Keys.Mode), menu.Game.Engine.Preferences.GetInt(Pref_Keys.Car)));

        // Car 3 needs points this player has not got: the menu's lock holds as for a car picked by hand.
        Assert.False(menu.Button("BTN_Play").Interactable);
    }

    [Fact]
    public void A_stored_track_of_the_last_category_car_class_and_ghost_style_are_restored()
    {
        using var menu = new MenuBed();
        // Track and page are stored under separate keys, so both are set: Russia_GP has its tile
        // on page 2, and that page must be the one shown.
        menu.Store.Text(Pref_Keys.Track, "Russia_GP");
        menu.Store.Int(Pref_Keys.Track_Kategorie, 2);
        menu.Store.Int(Pref_Keys.Car, 3);
        menu.Store.Int(Pref_Keys.Mode, 2);
        menu.Store.Int(Pref_Keys.Ghost_Style, 1);
        // Car 3 needs 1500 points, so 5000 keeps the car lock out of this test.
        menu.Store.Int(Pref_Keys.Player_Points, 5000);
        // The record is stored for class 2, the class restored above; 83.456 seconds is 1 minute
        // 23.456, shown as 01:23:456.
        menu.Store.Float(Pref_Keys.Round_Record("Russia_GP", 2), 83.456f);
        menu.Open();

        Assert.Equal("Russia_GP", Player_Settings.Track);
        Assert.Equal(2, Player_Settings.Track_Kategorie_count);
        Assert.Equal([false, false, true], [menu.Panel_Shown(0), menu.Panel_Shown(1), menu.Panel_Shown(2)]);
        Assert.True(menu.Tile("Russia_GP").Image_Select_Border!.ActiveSelf);
        Assert.False(menu.Tile("Netherlands_GP").Image_Select_Border!.ActiveSelf);
        Assert.Equal(3, Player_Settings.Car_Count);
        Assert.True(menu.Scene.Find("Car_Design")!.FindChild("Car_3")!.ActiveSelf);
        Assert.Equal("150cc", menu.Text("Text_Mode"));
        Assert.Equal(1, Player_Settings.Ghost_Style);
        Assert.Equal(Leaderboard_Ids.Of("Russia_GP", 2), Player_Settings.Leaderboard);
        Assert.Equal("01:23:456", menu.Text("Text_Best_Time_Stats"));
        Assert.Equal("Russia_GP", menu.Text("Text_Track_Stats"));
    }

    [Fact]
    public void A_stored_car_beyond_the_designs_gives_car_one()
    {
        using var menu = new MenuBed();
        // The cars run from 1 to 19, so 20 is the first number without a design. It falls back to
        // car 1 and is not clamped to 19.
        menu.Store.Int(Pref_Keys.Car, 20);
        menu.Open();

        Assert.Equal(1, Player_Settings.Car_Count);
    }

    [Fact]
    public void Tiles_and_cars_lock_and_unlock_as_the_points_change()
    {
        using var menu = new MenuBed();
        menu.Store.Int(Pref_Keys.Car, 3);
        // 999 points open Austria but leave both Great Britain and car 3, which needs 1500,
        // locked.
        menu.Store.Int(Pref_Keys.Player_Points, 999);
        menu.Open();

        var austria = menu.Tile("Austria_GP");
        var soon = menu.Tile("Coming_Soon");
        Assert.True(austria.can_select);
        Assert.False(menu.Tile("GreatBritain_GP").can_select);
        Assert.True(menu.Tile("GreatBritain_GP").Points_Panel!.ActiveSelf);
        Assert.Equal("soon...", soon.Track_Points_UI!.Text);
        Assert.True(menu.Scene.Find("Points_Cars")!.ActiveSelf);
        Assert.Equal("1500", menu.Text("Text_Car_Points"));
        // The stored car stays on display while it is locked, but it does not count as selected,
        // and that keeps the play button disabled.
        Assert.False(Player_Settings.Car_is_Selected);
        Assert.False(menu.Button("BTN_Play").Interactable);

        // A locked tile is only greyed; the choice stays.
        menu.Tile("GreatBritain_GP").Select_Track();
        soon.Select_Track();
        Assert.Equal("Netherlands_GP", Player_Settings.Track);

        // The points are set directly while the menu runs; the two frames let tiles, car lock and
        // play button notice. Exactly 1500 is enough for car 3, so the limit is inclusive.
        Player_Settings.Player_Points = 1500;
        menu.Frames(2);
        Assert.False(menu.Scene.Find("Points_Cars") is { ActiveSelf: true });
        Assert.True(Player_Settings.Car_is_Selected);
        Assert.True(menu.Button("BTN_Play").Interactable);
        Assert.True(menu.Tile("GreatBritain_GP").can_select);
        Assert.False(menu.Tile("GreatBritain_GP").Points_Panel!.ActiveSelf);

        // Coming_Soon stays closed at a far higher total too, so its lock does not open with the
        // points as the others do.
        Player_Settings.Player_Points = 100000;
        menu.Frames(2);
        Assert.False(soon.can_select);
        soon.Select_Track();
        Assert.Equal("Netherlands_GP", Player_Settings.Track);
    }

    [Fact]
    public void Paging_wraps_both_ways_and_a_choice_remembers_the_page_shown()
    {
        using var menu = new MenuBed();
        // Enough points to open the Italy tile, which is chosen further down.
        menu.Store.Int(Pref_Keys.Player_Points, 100000);
        menu.Open();

        // Three pages numbered 0 to 2: left from 0 wraps to 2, right from 2 wraps to 0, and one
        // more step right shows page 1.
        menu.Button("BTN_Track_Left").Click();
        Assert.Equal(2, Player_Settings.Track_Kategorie_count);
        Assert.True(menu.Panel_Shown(2));
        menu.Button("BTN_Track_Right").Click();
        Assert.Equal(0, Player_Settings.Track_Kategorie_count);
        menu.Button("BTN_Track_Right").Click();
        menu.Frames(1);
        Assert.Equal([false, true, false], [menu.Panel_Shown(0), menu.Panel_Shown(1), menu.Panel_Shown(2)]);
        // Paging only turns the page: the chosen track and the stored page keep their values until
        // a tile is picked.
        Assert.Equal("Netherlands_GP", Player_Settings.Track);
        Assert.Equal(0, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Track_Kategorie));

        // Choosing the tile stores the track together with the page it was picked on, here 1.
        menu.Tile("Italy_GP").SceneObject.GetComponent<ButtonWidget>()!.Click();
        Assert.Equal("Italy_GP", Player_Settings.Track);
        Assert.Equal("Italy_GP", menu.Game.Engine.Preferences.GetString(Pref_Keys.Track));
        Assert.Equal(1, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Track_Kategorie));
        Assert.Equal(Track_Item.Not_Chosen_Color, menu.Tile("Netherlands_GP").Track_Name_UI!.Color);

        // The next visit of the menu opens on that page with that tile framed.
        menu.Game.Engine.Scenes.LoadImmediately("Menu");
        menu.Frames(3);
        Assert.Equal(1, Player_Settings.Track_Kategorie_count);
        Assert.True(menu.Panel_Shown(1));
        Assert.True(menu.Tile("Italy_GP").Image_Select_Border!.ActiveSelf);
    }

    [Fact]
    public void The_selectors_step_and_wrap_and_store_their_choice()
    {
        using var menu = new MenuBed();
        menu.Open();

        // Car numbers start at 1, so one step left of the first car is 19, and a step right from
        // there wraps back to 1.
        menu.Button("BTN_Car_Left").Click();
        Assert.Equal(19, Player_Settings.Car_Count);
        Assert.Equal(19, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Car));
        menu.Button("BTN_Car_Right").Click();
        Assert.Equal(1, Player_Settings.Car_Count);

        // Classes run from 0 to 2: left from 50cc wraps to 150cc and takes the leaderboard id
        // along, and right wraps back to 0.
        menu.Button("BTN_Mode_Left").Click();
        Assert.Equal("150cc", menu.Text("Text_Mode"));
        Assert.Equal(Leaderboard_Ids.Of("Netherlands_GP", 2), Player_Settings.Leaderboard);
        menu.Button("BTN_Mode_Right").Click();
        Assert.Equal("50cc", menu.Text("Text_Mode"));
        Assert.Equal(0, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Mode));
    }

    [Fact]
    public void The_display_car_stays_on_its_turntable_whatever_keys_are_held()
    {
        using var menu = new MenuBed();
        menu.Open();
        var car = menu.Scene.Find("Car_1")!;
        var start = car.Transform.Position;

        // Both axes are held at full deflection for 120 frames, which would move a car that
        // listened to the driving input.
        menu.Game.Host.Input.SetAxis(Engine.Input.InputState.Vertical, 1f);
        menu.Game.Host.Input.SetAxis(Engine.Input.InputState.Horizontal, 1f);
        menu.Frames(120);

        // A small tolerance in place of exact equality leaves room for tiny movements from the
        // physics step.
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) < 0.01f);
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);
    }
}
