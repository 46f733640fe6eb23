/*
 * Calls the menu button methods directly and counts the frames until the target scene is active.
 * Play, restart and menu go through a waiting routine and need two to four frames, while settings
 * and the ghost browser switch on the first. Start_In_Scene registers bare scenes that hold only a
 * ButtonHandler, and Frames_Until advances the host and reports the count.
 */
using Vantrel.Game.Menu;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Menu;

public class ButtonHandlerTests
{
    /// <summary>
    /// Every scene gets its own handler, so a test can press the next button in the scene it has
    /// reached. The handler returned belongs to the first scene.
    /// </summary>
    private static ButtonHandler Start_In_Scene(GameTestHost game, string first)
    {
        foreach (var name in new[] { "Menu", "Settings", "Ghost_Download", "Austria_GP", "Netherlands_GP" })
        {
            game.Engine.Scenes.Register(name, scene => scene.CreateObject("Buttons").AddComponent<ButtonHandler>());
        }

        game.Engine.Scenes.LoadImmediately(first);
        return game.Engine.ActiveScene.FindComponent<ButtonHandler>()!;
    }

    /// <summary>Frames until the active scene is <paramref name="name"/>, counting the frame of the click as the first.</summary>
    private static int Frames_Until(GameTestHost game, string name)
    {
        for (int frame = 1; frame <= 20; frame++)
        {
            game.Host.RunFrame();
            if (game.Engine.ActiveScene.Name == name)
            {
                return frame;
            }
        }

        // Lies outside every expected range, so a scene that never opens fails the caller's
        // assertion.
        return -1;
    }

    [Theory]
    [InlineData("Load_Track")]
    [InlineData("Restart")]
    [InlineData("LoadLevel")]
    public void Play_and_restart_load_the_selected_track_through_the_waiting_routine(string button)
    {
        using var game = new GameTestHost();
        var handler = Start_In_Scene(game, "Netherlands_GP");
        // Differs from the scene the test starts in, which shows that Restart too loads the
        // selected track and not the active one.
        Player_Settings.Track = "Austria_GP";

        // Looked up by name, so the button methods must stay public and take no parameters;
        // renaming one breaks this only at run time.
        typeof(ButtonHandler).GetMethod(button)!.Invoke(handler, null);

        // One frame's wait, a frame to load (progress 0.9), the activation once allowed: never in the click's own frame.
        int frames = Frames_Until(game, "Austria_GP");
        Assert.InRange(frames, 2, 4);
        // The handler's scene has been left by now, but the operation it started can still be read
        // from it.
        Assert.NotNull(handler.asyncOperation);
        Assert.True(handler.asyncOperation!.IsDone);
    }

    [Fact]
    public void The_menu_button_goes_back_through_the_waiting_routine()
    {
        using var game = new GameTestHost();
        var handler = Start_In_Scene(game, "Austria_GP");

        handler.Menu();

        Assert.InRange(Frames_Until(game, "Menu"), 2, 4);
    }

    [Fact]
    public void Settings_and_the_ghost_browser_open_without_the_wait_and_quit_asks_the_platform()
    {
        using var game = new GameTestHost();
        var handler = Start_In_Scene(game, "Menu");

        handler.Settings();
        Assert.Equal(1, Frames_Until(game, "Settings"));

        // The handler is looked up again because the previous one belonged to the scene just left.
        game.Engine.ActiveScene.FindComponent<ButtonHandler>()!.Ghost_Download();
        Assert.Equal(1, Frames_Until(game, "Ghost_Download"));

        game.Engine.ActiveScene.FindComponent<ButtonHandler>()!.QuitApp();
        Assert.True(game.Engine.Application.QuitRequested);
    }
}
