/*
 * Exercises the settings screen by pressing its buttons and checking three places together: the
 * text shown, the engine's live value and the stored preference. Most tests reach it through
 * Open_Settings, which goes by way of the menu; one loads the scene directly to see that stored
 * values are read first. Quality waits for its apply button and the record reset for a
 * confirmation, while camera, ghost style, volume and fullscreen take effect on the click.
 */
using Vantrel.Engine.Input;
using Vantrel.Engine.Platform;
using Vantrel.Game.Menu;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Menu;

public class SettingsSceneTests
{
    /// <summary>
    /// Opens the menu, follows its settings button and hands over a bed that already stands on the
    /// settings scene. The caller owns the bed and disposes it.
    /// </summary>
    private static MenuBed Open_Settings()
    {
        var menu = new MenuBed();
        menu.Open();
        menu.Button("BTN_Settings").Click();
        // The click only asks for the new scene; the frames let it load and start.
        menu.Frames(2);
        Assert.Equal("Settings", menu.Scene.Name);
        return menu;
    }

    [Fact]
    public void Quality_steps_wrap_without_applying_until_asked_and_the_ghost_style_toggles()
    {
        using var menu = Open_Settings();
        int level = menu.Game.Engine.Quality.Level;
        Assert.Equal(menu.Game.Engine.Quality.Names[level], menu.Text("Text_Quality"));

        // Starts from the last level, so one step right wraps from 2 to 0 (Low) and one step left
        // wraps back to 2 (High).
        Player_Settings.Quality_Index = 2;
        menu.Button("BTN_Quality_Row_Right").Click();
        Assert.Equal("Low", menu.Text("Text_Quality"));
        // Stepping changed the text only; the engine still runs on the level it had.
        Assert.Equal(level, menu.Game.Engine.Quality.Level);
        menu.Button("BTN_Quality_Row_Left").Click();
        Assert.Equal("High", menu.Text("Text_Quality"));
        // From 2 down to 1, the value that apply then hands to the engine and the store.
        menu.Button("BTN_Quality_Row_Left").Click();
        menu.Button("BTN_Apply_Quality").Click();
        Assert.Equal(1, menu.Game.Engine.Quality.Level);
        Assert.Equal(1, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Quality));

        Assert.Equal("3D", menu.Text("Text_Ghost"));
        menu.Button("BTN_Ghost_Row_Right").Click();
        Assert.Equal("2D", menu.Text("Text_Ghost"));
        Assert.Equal(1, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Ghost_Style));
        // With two styles, left and right both lead to the other one.
        menu.Button("BTN_Ghost_Row_Left").Click();
        Assert.Equal("3D", menu.Text("Text_Ghost"));
    }

    [Fact]
    public void The_race_camera_is_stored_at_once_and_the_next_race_is_built_with_it()
    {
        using var menu = Open_Settings();
        Assert.Equal("FIXED", menu.Text("Text_Camera"));
        // Showing the default must not write it: the key appears only once the player chooses.
        Assert.False(menu.Game.Engine.Preferences.HasKey(Pref_Keys.Camera));
        menu.Button("BTN_Camera_Row_Right").Click();
        Assert.Equal("CHASE", menu.Text("Text_Camera"));
        Assert.Equal(Camera_Choice.Chase, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Camera));

        menu.Button("BTN_Back").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Menu", 10));
        menu.Frames(2);
        menu.Button("BTN_Play").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Netherlands_GP", 10));
        // The race scene reads the stored choice while it is built, which shows as a Chase_Cam on
        // its camera.
        Assert.NotNull(menu.Scene.Find("Main Camera")!.GetComponent<Vantrel.Game.Vehicle.Chase_Cam>());

        // Comes in from the race this time, so CHASE has to be read back from what was stored.
        menu.Game.Engine.Scenes.LoadImmediately("Settings");
        menu.Frames(1);
        Assert.Equal("CHASE", menu.Text("Text_Camera"));
        menu.Button("BTN_Camera_Row_Left").Click();
        Assert.Equal("FIXED", menu.Text("Text_Camera"));
        Assert.Equal(Camera_Choice.Fixed, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Camera));
    }

    [Theory]
    [InlineData("Sam Racer", true)]
    [InlineData("Sam_Racer", false)]
    [InlineData("My Personal Best", false)]
    [InlineData("a/b", false)]
    [InlineData("   ", false)]
    public void A_new_name_is_kept_only_when_the_leaderboard_rules_allow_it(string name, bool kept)
    {
        using var menu = Open_Settings();
        var screen = menu.Scene.FindComponent<Settings_Screen>()!;

        // Of the five names only "Sam Racer" passes: an underscore, a slash, the words "Personal
        // Best" and a name of blanks alone are each refused.
        screen.Name_Entry!.Text = name;
        menu.Button("BTN_Save_Name").Click();

        Assert.Equal(kept ? name.Trim() : "", menu.Game.Engine.Preferences.GetString(Pref_Keys.Player_Name));
        // The status text has to agree with the store, so a refused name must not be reported as
        // saved.
        Assert.Equal(kept, menu.Text("Name_Status").StartsWith("Saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Volume_and_fullscreen_change_at_once_and_are_kept()
    {
        using var menu = Open_Settings();
        var app = menu.Game.Engine.Application;
        // Set on the engine, not in the preferences, so the step of 0.1 is taken from the live
        // volume.
        app.MasterVolume = 0.8f;

        menu.Button("BTN_Volume_Row_Left").Click();
        // Compared to three decimals because 0.7 is reached by float arithmetic.
        Assert.Equal(0.7f, app.MasterVolume, 3);
        Assert.Equal("70 %", menu.Text("Text_Volume"));
        Assert.Equal(0.7f, menu.Game.Engine.Preferences.GetFloat(Pref_Keys.Volume), 3);

        menu.Button("BTN_Fullscreen").Click();
        Assert.Equal(WindowMode.Fullscreen, app.WindowMode);
        Assert.Equal(1, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Fullscreen));
        Assert.Equal("On", menu.Text("Text_Fullscreen"));
    }

    [Fact]
    public void Resetting_the_track_records_asks_first_and_stays_on_the_settings()
    {
        using var menu = Open_Settings();
        var preferences = menu.Game.Engine.Preferences;
        preferences.SetFloat(Pref_Keys.Round_Record("Netherlands_GP", 0), 80f);
        // Saves a statistics file as well, because the reset has to clear both the preferences and
        // this file.
        new Track_Stats { Gold_Count = 1 }.Save(menu.Game.DataDirectory);

        menu.Button("BTN_Reset_Records").Click();
        menu.Frames(1);
        Assert.True(menu.Scene.Find("Reset_Confirm")!.ActiveSelf);
        menu.Button("BTN_Cancel").Click();
        // Cancel closes the question without touching the record.
        Assert.Equal(80f, preferences.GetFloat(Pref_Keys.Round_Record("Netherlands_GP", 0)));

        menu.Button("BTN_Reset_Records").Click();
        menu.Frames(1);
        menu.Button("BTN_Confirm_Reset").Click();
        menu.Frames(2);

        Assert.Equal(0f, preferences.GetFloat(Pref_Keys.Round_Record("Netherlands_GP", 0)));
        // Load gives null when no statistics are stored, which is how the deletion shows.
        Assert.Null(Track_Stats.Load(menu.Game.DataDirectory));
        Assert.Equal("Settings", menu.Scene.Name);
    }

    [Fact]
    public void Opened_first_the_settings_show_the_stored_ghost_style_instead_of_overwriting_it()
    {
        using var menu = new MenuBed();
        // Stored before any scene has run, so a screen that wrote its own default on opening would
        // turn this 1 into something else.
        menu.Game.Engine.Preferences.SetInt(Pref_Keys.Ghost_Style, 1);

        menu.Game.Engine.Scenes.LoadImmediately("Settings");
        menu.Frames(1);

        Assert.Equal("2D", menu.Text("Text_Ghost"));
        Assert.Equal(1, menu.Game.Engine.Preferences.GetInt(Pref_Keys.Ghost_Style));
    }

    [Fact]
    public void Escape_goes_back_to_the_menu()
    {
        using var menu = Open_Settings();

        menu.Game.Host.Input.PressKey(Key.Escape);
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Menu", 10));
    }
}
