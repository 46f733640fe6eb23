/*
 * Drives the real menu with injected key presses and checks where the focus lands and what stays
 * unchanged. Each test opens its own MenuBed first, because the navigation component is looked up
 * in the loaded scene. The first test follows one continuous path, so each press depends on where
 * the previous one left the focus.
 */
using Vantrel.Engine.Input;
using Vantrel.Game.Menu;

namespace Vantrel.Game.Tests.Menu;

public class MenuNavigationTests
{
    private static void Press(MenuBed menu, Key key)
    {
        // The key is only queued on the input here; the two frames after it let the menu react
        // before the caller asserts.
        menu.Game.Host.Input.PressKey(key);
        menu.Frames(2);
    }

    [Fact]
    public void The_keyboard_moves_the_focus_clicks_with_enter_and_leaves_a_dialog_with_escape()
    {
        using var menu = new MenuBed();
        menu.Open();
        var navigation = menu.Scene.FindComponent<Menu_Navigation>()!;

        Press(menu, Key.Down);
        Assert.Equal("BTN_Play", navigation.Focused!.SceneObject.Name);
        Assert.True(navigation.Focused.Focused);

        Press(menu, Key.Left);
        Assert.Equal("BTN_Ads_Points", navigation.Focused!.SceneObject.Name);
        Press(menu, Key.Left);
        Assert.Equal("BTN_Quit", navigation.Focused!.SceneObject.Name);
        Press(menu, Key.Left);
        Press(menu, Key.Left);
        Assert.Equal("BTN_Leaderboard", navigation.Focused!.SceneObject.Name);

        Press(menu, Key.Enter);
        Assert.NotNull(menu.Scene.Find("Table_Leaderboard"));

        // The open dialog keeps the focus to itself.
        Press(menu, Key.Tab);
        Assert.NotNull(navigation.Focused!.SceneObject.GetComponentInParent<Vantrel.Game.Leaderboard.Show_Leaderboard>());

        Press(menu, Key.Escape);
        Assert.Null(menu.Scene.Find("Table_Leaderboard"));
        Assert.Equal("Menu", menu.Scene.Name);
    }

    [Fact]
    public void Arrow_keys_never_move_the_track_choice_or_the_car()
    {
        using var menu = new MenuBed();
        menu.Open();

        foreach (var key in new[] { Key.Up, Key.Right, Key.Right, Key.Down, Key.Left })
        {
            Press(menu, key);
        }

        // Nothing was stored beforehand, so these are the first-start values, and a key reaching a
        // selector would change them.
        Assert.Equal("Netherlands_GP", Game.State.Player_Settings.Track);
        Assert.Equal(1, Game.State.Player_Settings.Car_Count);
    }
}
