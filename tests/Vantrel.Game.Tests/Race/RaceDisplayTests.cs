/*
 * Checks three small display components, each in a little scene that the test registers with a
 * fresh GameTestHost and builds with LoadImmediately. The builder lambda hands the component out
 * through a captured local, so that local is null until the load has run. After that the test
 * calls the component, or lets the scene's start do the work, and reads back the texts or the
 * active child objects.
 */
using Vantrel.Engine.UI;
using Vantrel.Game.Race;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

public class RaceDisplayTests
{
    [Fact]
    public void A_medal_panel_shows_its_count_points_and_time_to_beat()
    {
        using var game = new GameTestHost();
        Show_Stats? stats = null;
        game.Engine.Scenes.Register("Stats", scene =>
        {
            var panel = scene.CreateObject("UI_Stats_Gold");
            stats = panel.AddComponent(new Show_Stats
            {
                Count = scene.CreateObject("Count", panel).AddComponent<TextWidget>(),
                Points = scene.CreateObject("Points", panel).AddComponent<TextWidget>(),
                to_Beat = scene.CreateObject("to_Beat", panel).AddComponent<TextWidget>(),
            });
        });
        game.Engine.Scenes.LoadImmediately("Stats");

        stats!.Set_Stats(3, 300, 75f);

        Assert.Equal("3", stats.Count!.Text);
        Assert.Equal("+ 300", stats.Points!.Text);
        // 75 seconds split into 1 minute, 15 seconds and 0 milliseconds, with a colon before the
        // milliseconds too.
        Assert.Equal("01:15:000", stats.to_Beat!.Text);
    }

    [Theory]
    [InlineData(0, "50cc")]
    [InlineData(1, "100cc")]
    [InlineData(2, "150cc")]
    [InlineData(3, "as built")]
    [InlineData(-1, "as built")]
    public void The_speed_class_label_is_set_when_the_scene_starts_and_then_left_alone(int mode, string expected)
    {
        using var game = new GameTestHost();
        Player_Settings.Mode_Count = mode;
        TextWidget? label = null;
        game.Engine.Scenes.Register("Label", scene =>
        {
            var obj = scene.CreateObject("Speed");
            label = obj.AddComponent(new TextWidget { Text = "as built" });
            obj.AddComponent(new Show_Current_Speed_Level { Speed_Level_Text = label });
        });
        game.Engine.Scenes.LoadImmediately("Label");
        // Modes 3 and -1 match no speed class, so the text the widget was built with has to
        // survive the start.
        Assert.Equal(expected, label!.Text);

        // The mode changes after the start; a label that kept reading it would turn to "100cc" in
        // the other four rows.
        Player_Settings.Mode_Count = 1;
        game.Host.RunFrames(3);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Set_Erfolg_shows_only_the_named_medal_of_the_finish_screen_in_the_scene()
    {
        using var game = new GameTestHost();
        Erfolge? erfolge = null;
        game.Engine.Scenes.Register("Medals", scene =>
        {
            // The component sits on an unrelated object, so it has to find the pictures through
            // the scene and not among its own children.
            erfolge = scene.CreateObject("Somewhere_Else").AddComponent<Erfolge>();
            var pictures = scene.CreateObject("Erfolge");
            foreach (var name in new[] { "Gold", "Silber", "Bronze", "Normal" })
            {
                scene.CreateObject(name, pictures);
            }
        });
        game.Engine.Scenes.LoadImmediately("Medals");

        erfolge!.Set_Erfolg("Silber");

        var shown = game.Engine.ActiveScene.Find("Erfolge")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(["Silber"], shown);
        // The second call must also hide the medal that the first one showed.
        erfolge.Set_Erfolg("Normal");
        shown = game.Engine.ActiveScene.Find("Erfolge")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(["Normal"], shown);
    }
}
