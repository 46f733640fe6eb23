/*
 * Exercises choosing, showing and removing the ghost to race against, through the static manager
 * and through the menu panel. The constructor registers two scenes on a test host: "Menu", which
 * builds a panel with three text widgets, and "Empty", which builds nothing. The tests load a
 * scene, change the choice, then compare the widget texts, the static Player_Settings fields and
 * the stored preferences. "Menu" must be loaded before the panel is looked up, because the lookup
 * goes through the current scene.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Ghost;

public sealed class CurrentGhostTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public CurrentGhostTests()
    {
        Player_Settings.Current_Player_Name = "Kim";
        _host.Engine.Scenes.Register("Menu", BuildPanel);
        _host.Engine.Scenes.Register("Empty", _ => { });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looks the panel up anew on each access, so after another load it gives the new scene's
    /// component. The null-forgiving operators make it throw where the scene has no tagged panel,
    /// as in "Empty".
    /// </summary>
    private Show_Current_Ghost Panel => _host.Host.Scene.FindWithTag("UI_Ghost_Panel")!.GetComponent<Show_Current_Ghost>()!;

    private static void BuildPanel(Scene scene)
    {
        var panel = scene.CreateObject("Ghost_Panel");
        panel.Tag = "UI_Ghost_Panel";
        var show = panel.AddComponent<Show_Current_Ghost>();
        show.txt_Ghost_versus = scene.CreateObject("Versus", panel).AddComponent<TextWidget>();
        show.txt_Ghost_versus_time = scene.CreateObject("Versus_Time", panel).AddComponent<TextWidget>();
        show.txt_Ghost_user = scene.CreateObject("User", panel).AddComponent<TextWidget>();
    }

    private (string Name, string Time, string User) Shown() =>
        (Panel.txt_Ghost_versus!.Text, Panel.txt_Ghost_versus_time!.Text, Panel.txt_Ghost_user!.Text);

    [Fact]
    public void Choosing_a_ghost_stores_it_for_the_selected_track_and_class_only_and_shows_it()
    {
        _host.Engine.Scenes.LoadImmediately("Menu");
        var preferences = _host.Engine.Preferences;
        // Seeds class 0 with its own path, so that a write to the wrong class would show: the
        // choice made for class 1 must leave this value alone and add no name for class 0.
        preferences.SetString(Pref_Keys.Current_Ghost_Path("Netherlands_GP", 0), "/ghosts/zero.zt");
        Player_Settings.Mode_Count = 1;

        Select_Ghost_Manager.Set_Current_Ghost("/ghosts/Netherlands_GP_Alex_80.5_1_ghost.zt", "Alex", "01:20:500");

        Assert.Equal("/ghosts/Netherlands_GP_Alex_80.5_1_ghost.zt", preferences.GetString("Netherlands_GP_1_Current_Ghost_Path"));
        Assert.Equal("Alex", preferences.GetString("Netherlands_GP_1_Current_Ghost_Name"));
        Assert.Equal("01:20:500", preferences.GetString("Netherlands_GP_1_Current_Ghost_Time"));
        Assert.Equal("/ghosts/zero.zt", preferences.GetString("Netherlands_GP_0_Current_Ghost_Path"));
        Assert.False(preferences.HasKey("Netherlands_GP_0_Current_Ghost_Name"));
        Assert.Equal(("/ghosts/Netherlands_GP_Alex_80.5_1_ghost.zt", "Alex", "01:20:500"),
            (Player_Settings.Current_Ghost_Path, Player_Settings.Current_Ghost_Name, Player_Settings.Current_Ghost_Time));
        Assert.Equal(("Alex", "01:20:500", "Kim"), Shown());
    }

    [Fact]
    public void The_choice_is_kept_per_class_and_shown_when_the_class_changes()
    {
        _host.Engine.Scenes.LoadImmediately("Menu");
        Player_Settings.Mode_Count = 2;
        Select_Ghost_Manager.Set_Current_Ghost("/g2.zt", "Sam", "01:05:000");

        // Class 0 has no stored choice, so showing it must clear the static path as well as the
        // texts; otherwise Sam's ghost from class 2 would still be the current one.
        Player_Settings.Mode_Count = 0;
        Panel.Show_Ghost();
        Assert.Equal(("", "", "Kim"), Shown());
        Assert.Equal("", Player_Settings.Current_Ghost_Path);

        Player_Settings.Mode_Count = 2;
        Panel.Show_Ghost();
        Assert.Equal(("Sam", "01:05:000", "Kim"), Shown());
        Assert.Equal("/g2.zt", Player_Settings.Current_Ghost_Path);
    }

    [Fact]
    public void Remove_then_show_gives_empty_texts_and_the_players_own_name()
    {
        _host.Engine.Scenes.LoadImmediately("Menu");
        Select_Ghost_Manager.Set_Current_Ghost("/g.zt", "Personal Best", "01:23:456");

        Panel.Remove_Ghost();
        // Showing again rereads the choice, so the texts stay empty only if the removal also
        // reached the preferences.
        Panel.Show_Ghost();

        Assert.Equal(("", "", "Kim"), Shown());
        Assert.Equal(("", "", ""), (Player_Settings.Current_Ghost_Path, Player_Settings.Current_Ghost_Name, Player_Settings.Current_Ghost_Time));
        Assert.Equal("", _host.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Path("Netherlands_GP", 0)));
    }

    [Fact]
    public void The_panel_shows_the_stored_choice_when_it_is_created()
    {
        _host.Engine.Scenes.LoadImmediately("Empty");
        Select_Ghost_Manager.Set_Current_Ghost("/g.zt", "Alex", "00:59:999");
        _host.Engine.Preferences.Flush();
        // With the static name blanked, the "Alex" expected below can only come from the
        // preferences.
        Player_Settings.Current_Ghost_Name = "";

        _host.Engine.Scenes.LoadImmediately("Menu");

        Assert.Equal(("Alex", "00:59:999", "Kim"), Shown());
    }

    [Fact]
    public void Without_an_active_panel_the_choice_is_stored_and_nothing_is_refreshed()
    {
        _host.Engine.Scenes.LoadImmediately("Menu");
        // Kept in a local so that the widgets can be read after deactivation without another
        // lookup.
        var panel = Panel;
        panel.SceneObject.SetActive(false);

        Select_Ghost_Manager.Set_Current_Ghost("/g.zt", "Alex", "00:10:000");

        Assert.Equal("", panel.txt_Ghost_versus!.Text);
        Assert.Equal("Alex", Player_Settings.Current_Ghost_Name);
        // Goes one step further than an inactive panel: here the scene holds no panel at all, and
        // removing must still clear the name.
        _host.Engine.Scenes.LoadImmediately("Empty");
        Select_Ghost_Manager.Remove_Ghost();
        Assert.Equal("", Player_Settings.Current_Ghost_Name);
    }
}
