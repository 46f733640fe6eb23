/*
 * Checks the screens that Race_Ui_Builder makes, inside the scene of RaceTestScene. Other race
 * code finds these objects by name and tag, so the tests look them up the same way. The finish
 * screen is built as a template, which tag lookups pass over until it is instantiated; one test
 * copies it by hand, others drive a lap so that the race brings it up. The last test lays out the
 * screens together and compares each element with the screen's edges.
 */
using Vantrel.Engine.Audio;
using Vantrel.Engine.Effects;
using Vantrel.Engine.UI;
using Vantrel.Game.Race;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

public class RaceUiBuilderTests
{
    [Fact]
    public void The_race_display_carries_the_tags_the_race_controller_looks_for()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        var scene = race.Scene;

        Assert.NotNull(scene.FindWithTag("UI_Anzeige")!.GetComponent<Canvas>());
        // Same and not just NotNull: the tagged widget must be the very one that Race_Ui hands
        // out.
        Assert.Same(race.Ui.Time_Text, scene.FindWithTag("UI_Time_Text")!.GetComponent<TextWidget>());
        foreach (var tag in new[] { "UI_Stats_Gold", "UI_Stats_Silber", "UI_Stats_Bronze" })
        {
            Assert.NotNull(scene.FindWithTag(tag)!.GetComponent<Show_Stats>());
        }

        Assert.Equal("50cc", scene.Find("UI_Speed_Level")!.GetComponent<TextWidget>()!.Text);
        Assert.False(race.Ui.Pause_Panel.ActiveSelf);
        // The finish screen exists as a template at this point, so its tags must not be found
        // among the live objects.
        Assert.Null(scene.FindWithTag("UI_Time_Text_Finish"));
    }

    [Fact]
    public void A_copy_of_the_finish_template_has_every_name_and_tag_of_the_finish()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        var scene = race.Scene;

        var copy = scene.Instantiate(race.Ui.Finish_UI.SceneObject);

        Assert.NotNull(scene.FindWithTag("UI_Time_Text_Finish")!.GetComponent<TextWidget>());
        var points = scene.FindWithTag("UI_Player_Points")!.GetComponent<Add_Points>()!;
        Assert.NotNull(points.Player_Points_Text);
        Assert.NotNull(points.Player_New_Points_Text);
        // References between widgets have to be carried over to the copy; one that still pointed
        // into the template would change a text nobody sees.
        Assert.True(points.Player_Points_Text!.SceneObject.Scene == scene && !points.Player_Points_Text.SceneObject.IsTemplate);
        // The order of the children is compared too, not just their names.
        Assert.Equal(["Gold", "Silber", "Bronze", "Normal"], scene.Find("Erfolge")!.Children.Select(c => c.Name));
        Assert.NotNull(copy.GetComponentInChildren<Erfolge>());
        Assert.NotNull(scene.Find("World_Record_Text")!.GetComponent<TextWidget>());
        Assert.NotNull(scene.FindWithTag("UI_Rank_Text")!.GetComponent<TextWidget>());
        Assert.Equal(SynthesizedSound.Cheer, scene.FindWithTag("UI_Jubel")!.GetComponent<AudioSource>()!.Clip!.Sound);
        Assert.NotEmpty(scene.FindWithTag("UI_Konfetti")!.GetComponent<ParticleSystem>()!.Palette);
        Assert.NotNull(scene.FindWithTag("UI_Ghost_Panel"));
    }

    [Fact]
    public void The_finish_screen_buttons_restart_the_track_and_go_to_the_menu()
    {
        using var game = new GameTestHost();
        // The menu button loads a scene by this name, so a stub with a single object stands ready
        // for it.
        game.Engine.Scenes.Register("Menu", scene => scene.CreateObject("Menu_Root"));
        var race = RaceTestScene.Start(game);
        // Three splits for gates "2" to "4", then gate "1" at 95 seconds: a full lap of the
        // default four gates, which brings up the finish screen and its buttons.
        race.Drive_Lap(95f, 10f, 20f, 30f);
        var first = game.Engine.ActiveScene;

        race.Scene.Find("BTN_Restart")!.GetComponent<ButtonWidget>()!.Click();
        game.Host.RunFrames(5);
        Assert.NotSame(first, game.Engine.ActiveScene);
        Assert.Equal(RaceTestScene.Track, game.Engine.ActiveScene.Name);

        // The restart left a race without a finish screen, so another lap has to be driven to
        // reach the menu button.
        var again = RaceTestScene.Start(game);
        again.Drive_Lap(95f, 10f, 20f, 30f);
        again.Scene.Find("BTN_Menu")!.GetComponent<ButtonWidget>()!.Click();
        game.Host.RunFrames(5);
        Assert.Equal("Menu", game.Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_race_screens_lay_out_inside_the_screen()
    {
        using var game = new GameTestHost();
        var race = RaceTestScene.Start(game);
        race.Drive_Lap(95f, 10f, 20f, 30f);
        // Both are switched on by hand so that they are laid out along with the finish screen,
        // whatever state the finished lap left them in.
        race.Ui.Anzeige.SceneObject.SetActive(true);
        race.Ui.Pause_Panel.SetActive(true);

        var elements = new List<UiElement>();
        UiLayout.Collect(race.Scene, 1280, 720, elements);

        Assert.NotEmpty(elements);
        foreach (var element in elements)
        {
            var rect = element.ScreenRect;
            // Half a pixel of slack absorbs rounding: an edge at 1280.4 passes, one at 1281 does
            // not.
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= 1280.5f && rect.YMax <= 720.5f,
                $"{element.Widget.SceneObject.Name} lies at {rect}");
        }
    }
}
