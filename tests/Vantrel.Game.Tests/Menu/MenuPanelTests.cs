/*
 * Checks the side panel of the menu: best time, medal counts, current ghost and the day's best.
 * Most tests write preferences, files or leaderboard rows before calling Open, because the panel
 * is filled while the menu restores its stored choices. After that they read the texts by object
 * name, or call Show_Track_Stats to have the panel filled again for the chosen track.
 */
using Vantrel.Engine.UI;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Menu;

public class MenuPanelTests
{
    /// <summary>
    /// The legacy time moves only into an empty 150cc slot: 75.5 with nothing stored ends up there
    /// and the legacy key drops to 0. A stored 70.25 wins and leaves the legacy 75.5 in place. With
    /// mode 0 the move still happens, but the 50cc panel shows 00:00:000.
    /// </summary>
    [Theory]
    [InlineData(75.5f, 0f, 2, "01:15:500", 75.5f, 0f)]
    [InlineData(75.5f, 0f, 0, "00:00:000", 75.5f, 0f)]
    [InlineData(75.5f, 70.25f, 2, "01:10:250", 70.25f, 75.5f)]
    [InlineData(0f, 0f, 2, "00:00:000", 0f, 0f)]
    public void A_record_from_before_the_speed_classes_becomes_the_150cc_record(float legacy, float stored_150, int mode, string shown, float after_150, float after_legacy)
    {
        using var menu = new MenuBed();
        menu.Store.Float(Pref_Keys.Round_Record_Legacy("Netherlands_GP"), legacy);
        menu.Store.Float(Pref_Keys.Round_Record("Netherlands_GP", 2), stored_150);
        menu.Store.Int(Pref_Keys.Mode, mode);
        menu.Open();

        var preferences = menu.Game.Engine.Preferences;
        Assert.Equal(shown, menu.Text("Text_Best_Time_Stats"));
        Assert.Equal(after_150, preferences.GetFloat(Pref_Keys.Round_Record("Netherlands_GP", 2)));
        Assert.Equal(after_legacy, preferences.GetFloat(Pref_Keys.Round_Record_Legacy("Netherlands_GP")));
    }

    [Fact]
    public void Medal_counts_are_those_of_the_track_shown_and_hashes_without_its_file()
    {
        using var menu = new MenuBed();
        // Save takes only the directory, so the track must be set first for the counts to belong
        // to Austria. Opening the menu then goes back to Netherlands_GP, which has no counts and
        // shows hashes.
        Player_Settings.Track = "Austria_GP";
        new Track_Stats { Gold_Count = 3, Silber_Count = 2, Bronze_Count = 1 }.Save(menu.Game.DataDirectory);
        menu.Store.Int(Pref_Keys.Player_Points, 5000);
        menu.Open();

        Assert.Equal(["#", "#", "#"], Medal_Texts(menu));

        menu.Tile("Austria_GP").Select_Track();
        Show_Stats_Menu.Show_Track_Stats();
        Assert.Equal(["3", "2", "1"], Medal_Texts(menu));
        Assert.Same(menu.Tile("Austria_GP").Track_Image, menu.Component<ImageWidget>("Image_Country_Stats").Points);
    }

    [Fact]
    public void The_panel_is_not_filled_twice_for_the_same_track()
    {
        using var menu = new MenuBed();
        menu.Open();
        var rank = menu.Scene.FindWithTag("UI_Rank_Text")!.GetComponent<TextWidget>()!;
        var gold = menu.Component<TextWidget>("Text_Gold_Count_Stats");
        // These marker texts would be overwritten if the second call filled the panel again.
        rank.Text = "7";
        gold.Text = "kept";

        Show_Stats_Menu.Show_Track_Stats();

        Assert.Equal("7", rank.Text);
        Assert.Equal("kept", gold.Text);
    }

    [Fact]
    public void The_ghost_panel_shows_the_current_ghost_and_its_button_removes_it()
    {
        using var menu = new MenuBed();
        // Ghost keys are kept per track and class; class 0 is the one a first start selects.
        menu.Store.Text(Pref_Keys.Current_Ghost_Path("Netherlands_GP", 0), "/ghosts/fast.gst");
        menu.Store.Text(Pref_Keys.Current_Ghost_Name("Netherlands_GP", 0), "Alex");
        menu.Store.Text(Pref_Keys.Current_Ghost_Time("Netherlands_GP", 0), "01:02:003");
        menu.Open();

        Assert.Equal("Alex", menu.Text("Text_Ghost_Versus"));
        Assert.Equal("01:02:003", menu.Text("Text_Ghost_Time"));

        menu.Button("BTN_Remove_Ghost").Click();

        Assert.Equal("", menu.Text("Text_Ghost_Versus"));
        Assert.Equal("", menu.Game.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Path("Netherlands_GP", 0)));
    }

    [Fact]
    public void The_days_best_lists_todays_top_three_in_rank_order_once_signed_in()
    {
        using var menu = new MenuBed(social: true);
        string board = Leaderboard_Ids.Of("Netherlands_GP", 0);
        // Seeded out of order on purpose: the lower value ranks higher, giving Ana 60000, Ben
        // 65000, Cleo 70000, while Dan's 80000 comes fourth and is left out.
        menu.Seed("Cleo", 70000, board);
        menu.Seed("Ana", 60000, board);
        menu.Seed("Ben", 65000, board);
        menu.Seed("Dan", 80000, board);
        menu.Open();
        menu.Frames(4);

        Assert.Equal("Ana / Ben / Cleo", menu.Text("Text_Daily_Best"));
    }

    private static string[] Medal_Texts(MenuBed menu) =>
        [menu.Text("Text_Gold_Count_Stats"), menu.Text("Text_Silber_Count_Stats"), menu.Text("Text_Bronze_Count_Stats")];
}
