using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Menu;
using Vantrel.Game.Race;

namespace Vantrel.Game.Tests.Menu;

/// <summary>The finish card of a race started from the real menu, signed in to the local leaderboards.</summary>
public class FinishCardTests
{
    // As long as a name may be, in wide capitals.
    private static readonly string Long_Name = new('W', Player_Name_Rules.Max_Length);

    [Fact]
    public void The_card_shows_the_rank_a_leader_line_that_fits_its_column_and_new_record_only_for_a_record()
    {
        using var menu = new MenuBed(social: true, player: Long_Name);
        menu.Open();
        menu.Button("BTN_Play").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Netherlands_GP", 10));
        menu.Frames(2);

        Drive_Lap(menu, 95.125f);
        Assert.True(menu.Game.Host.RunUntil(() => Card_Text(menu, "UI_Rank_Text") == "1", 30));
        Assert.True(menu.Game.Host.RunUntil(() => Card_Text(menu, "World_Record_Text").StartsWith("#1 ", StringComparison.Ordinal), 30));
        Assert.True(Badge(menu).ActiveInHierarchy);

        // The leader's line with the longest name allowed fits the column it is in. Each glyph is counted a full
        // size wide (wider than any glyph of the bold font, spacing included), and one line may be lost where the
        // line breaks at a space before a name too long for the rest of it.
        var record = Card<TextWidget>(menu, "World_Record_Text");
        Assert.Contains(Long_Name, record.Text);
        var cell = Rect_Of(menu, "World_Record_Text");
        float size = record.FontSize * menu.Game.Engine.Ui.Elements.First(e => e.Widget == record).Scale;
        int lines = (int)(cell.Height / (size * 1.18f));
        Assert.True(record.Wrap, "the leader's line may take more than one line");
        float needed = (record.Text.Length * size * 1.05f) + cell.Width;
        Assert.True(needed <= lines * cell.Width, $"'{record.Text}' needs up to {needed:0} px, the column holds {lines} x {cell.Width:0}");
        var facts = Rect_Of(menu, "Finish_Facts");
        Assert.True(cell.X >= facts.X && cell.XMax <= Rect_Of(menu, "UI_Rank_Text").X, "the leader's column ends before the rank's");

        // A slower lap is no record: no badge.
        menu.Button("BTN_Restart").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.FindComponent<Player>() is { start: false, finished: false } && menu.Scene.Find("Finish_Panel") is null, 10));
        menu.Frames(2);
        Drive_Lap(menu, 99.5f);
        menu.Frames(3);
        Assert.False(Badge(menu).ActiveInHierarchy);
        Assert.True(menu.Game.Host.RunUntil(() => Card_Text(menu, "UI_Rank_Text") == "1", 30));
    }

    private static void Drive_Lap(MenuBed menu, float time)
    {
        var player = menu.Scene.Find("Car_1")!.GetComponent<Player>()!;
        var gates = menu.Scene.FindAllWithTag("Sektor").OrderBy(g => int.Parse(g.Name, CultureInfo.InvariantCulture)).ToList();
        player.OnTriggerEnter(gates[0]);
        for (int i = 1; i < gates.Count; i++)
        {
            player.Lap_Time_Count = 10f * i;
            player.OnTriggerEnter(gates[i]);
        }

        player.Lap_Time_Count = time;
        player.OnTriggerEnter(gates[0]);
        Assert.True(player.finished);
        menu.Frames(2);
    }

    private static SceneObject Badge(MenuBed menu) => menu.Scene.Find("Finish_Panel")!.FindChild("New_Record_Badge")!;

    private static T Card<T>(MenuBed menu, string name) where T : class => menu.Scene.FindWithTag(name)!.GetComponent<T>()!;

    private static string Card_Text(MenuBed menu, string tag) => Card<TextWidget>(menu, tag).Text;

    private static Engine.Mathematics.Rect Rect_Of(MenuBed menu, string name) =>
        menu.Game.Engine.Ui.Elements.First(e => e.Widget.SceneObject.Name == name).ScreenRect;
}
