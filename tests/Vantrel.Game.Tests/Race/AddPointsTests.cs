/*
 * Checks how Add_Points keeps the stored balance and the displayed number apart. A win is written
 * to the preferences and to Player_Settings at once, while the text climbs by one per frame from
 * the old balance to the new. The tests build a small scene with the two texts, run a frame so
 * that the component starts and shows the stored balance, and then count frames exactly. The last
 * test instead wins points before the component has started.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Race;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;

namespace Vantrel.Game.Tests.Race;

public class AddPointsTests
{
    /// <summary>
    /// The scene callback runs inside LoadImmediately and fills the captured variable, so it is set
    /// by the time the method returns. The preferences must be written before the first frame, and
    /// the caller runs that frame.
    /// </summary>
    private static Add_Points Points_Display(GameTestHost game)
    {
        Add_Points? points = null;
        game.Engine.Scenes.Register("Points", scene =>
        {
            var obj = scene.CreateObject("UI_Player_Points");
            var balance = scene.CreateObject("Balance", obj).AddComponent<TextWidget>();
            var won = scene.CreateObject("Won", obj).AddComponent<TextWidget>();
            points = obj.AddComponent(new Add_Points { Player_Points_Text = balance, Player_New_Points_Text = won });
        });
        game.Engine.Scenes.LoadImmediately("Points");
        return points!;
    }

    /// <summary>
    /// From 1000 with 500 won, frame 1 shows 1001 and frame 500 shows 1500. The end is noticed only
    /// in frame 501, which clears the + 500 and stops the animation without changing the number.
    /// </summary>
    [Fact]
    public void Winning_points_stores_the_balance_at_once_and_counts_the_display_up_one_per_frame()
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetInt(Pref_Keys.Player_Points, 1000);
        var points = Points_Display(game);
        game.Host.RunFrame();
        Assert.Equal("1000", points.Player_Points_Text!.Text);

        points.Add_Win_Points(500);

        Assert.Equal(1500, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
        Assert.Equal(1500, Player_Settings.Player_Points);
        Assert.Equal("+ 500", points.Player_New_Points_Text!.Text);
        var shown = new List<string>();
        for (int frame = 0; frame < 500; frame++)
        {
            game.Host.RunFrame();
            shown.Add(points.Player_Points_Text.Text);
        }

        Assert.Equal(Enumerable.Range(1001, 500).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        Assert.Equal("+ 500", points.Player_New_Points_Text.Text);
        game.Host.RunFrame();
        Assert.Equal("", points.Player_New_Points_Text.Text);
        Assert.False(points.start_animation);
        Assert.Equal("1500", points.Player_Points_Text.Text);
    }

    /// <summary>
    /// The first win stores 1300, but after ten frames the display has only reached 1010. The
    /// second win starts from the stored 1300, so the text jumps from 1010 to 1301 instead of
    /// counting the remaining 290.
    /// </summary>
    [Fact]
    public void A_second_win_during_a_count_up_goes_on_from_the_balance_before_it()
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetInt(Pref_Keys.Player_Points, 1000);
        var points = Points_Display(game);
        game.Host.RunFrame();
        points.Add_Win_Points(300);
        game.Host.RunFrames(10);
        Assert.Equal("1010", points.Player_Points_Text!.Text);

        points.Add_Win_Points(100);

        Assert.Equal(1400, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
        Assert.Equal(1300, points.old_score);
        Assert.Equal(1400, points.new_score);
        Assert.Equal("+ 100", points.Player_New_Points_Text!.Text);
        game.Host.RunFrame();
        Assert.Equal("1301", points.Player_Points_Text.Text);
        // One frame has already shown 1301, so 99 more reach 1400 and the hundredth clears the +
        // 100.
        game.Host.RunFrames(100);
        Assert.Equal("1400", points.Player_Points_Text.Text);
        Assert.Equal("", points.Player_New_Points_Text.Text);
    }

    /// <summary>
    /// Neither call is animated: free points add 500 to the 40, and both texts are right without a
    /// frame in between.
    /// </summary>
    [Fact]
    public void Free_points_and_reset_change_the_stored_balance_and_its_display()
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetInt(Pref_Keys.Player_Points, 40);
        var points = Points_Display(game);
        game.Host.RunFrame();

        points.Add_Free_Points();
        Assert.Equal(540, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
        Assert.Equal("540", points.Player_Points_Text!.Text);

        points.Reset_Points();
        Assert.Equal(0, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
        Assert.Equal(0, Player_Settings.Player_Points);
        Assert.Equal("0", points.Player_Points_Text.Text);
    }

    [Fact]
    public void Points_won_before_the_display_starts_show_the_new_balance_then_count_up_from_the_old()
    {
        using var game = new GameTestHost();
        game.Engine.Preferences.SetInt(Pref_Keys.Player_Points, 50);
        // The static balance is set by hand because the win comes before any Add_Points has
        // started and could have loaded it from the preferences.
        Player_Settings.Player_Points = 50;
        Add_Points? points = null;
        game.Engine.Scenes.Register("Finish", scene =>
        {
            var template = scene.CreateTemplate("Finish_UI");
            var obj = scene.CreateObject("UI_Player_Points", template);
            var balance = scene.CreateObject("Balance", obj).AddComponent<TextWidget>();
            var won = scene.CreateObject("Won", obj).AddComponent<TextWidget>();
            // This component belongs to the template; the one under test is the copy made from it,
            // which reaches the test through the Got callback.
            obj.AddComponent(new Add_Points { Player_Points_Text = balance, Player_New_Points_Text = won });
            scene.CreateObject("Trigger").AddComponent(new Finish_On_First_Frame { Template = template, Got = p => points = p });
        });
        game.Engine.Scenes.LoadImmediately("Finish");

        Assert.True(game.Host.RunUntil(() => points is not null, 10));

        // The finish comes in a physics step; Start showed 60 once and the count-up of the same frame wrote 51 over it.
        Assert.Equal("51", points!.Player_Points_Text!.Text);
        Assert.Equal(60, game.Engine.Preferences.GetInt(Pref_Keys.Player_Points));
    }

    /// <summary>
    /// Shows the finish display from a physics step and wins points on the new copy straight away,
    /// before its Start has run.
    /// </summary>
    private sealed class Finish_On_First_Frame : Component
    {
        public SceneObject? Template;
        public Action<Add_Points>? Got;

        public override void FixedUpdate()
        {
            if (Template is null)
            {
                return;
            }

            var copy = Instantiate(Template);
            // Clearing the field makes this happen once; a later physics step returns early
            // instead of adding another copy and another 10 points.
            Template = null;
            var points = copy.GetComponentInChildren<Add_Points>()!;
            points.Add_Win_Points(10);
            Got!(points);
        }
    }
}
