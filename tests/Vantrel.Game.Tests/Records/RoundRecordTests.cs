using Vantrel.Game.Race;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Menu;

namespace Vantrel.Game.Tests.Records;

/// <summary>A stored record that is not a time above zero, as every reader of the record sees it.</summary>
public class RoundRecordTests
{
    [Theory]
    [InlineData(-5f)]
    [InlineData(-0f)]
    [InlineData(-1e30f)]
    [InlineData(float.Epsilon * -1)]
    public void A_record_that_is_not_a_time_above_zero_is_none_in_both_menu_displays_and_the_race(float stored)
    {
        using var menu = new MenuBed();
        menu.Store.Float(Pref_Keys.Round_Record("Netherlands_GP", 0), stored);
        menu.Store.Float(Pref_Keys.Round_Record("Netherlands_GP", 1), 61.125f);
        menu.Open();

        // The track statistics panel, when the menu opens.
        Assert.Equal("00:00:000", menu.Text("Text_Best_Time_Stats"));

        // The speed class selector, on the way to 100cc and back.
        menu.Button("BTN_Mode_Right").Click();
        Assert.Equal("01:01:125", menu.Text("Text_Best_Time_Stats"));
        menu.Button("BTN_Mode_Left").Click();
        Assert.Equal("00:00:000", menu.Text("Text_Best_Time_Stats"));

        // The race: no record to beat, so its first finish is a record.
        menu.Button("BTN_Play").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Netherlands_GP", 10));
        menu.Frames(2);
        var race = menu.Scene.Find("Car_1")!.GetComponent<Player>()!;
        Assert.Equal(0f, race.Record_Time_Count);
        Assert.Equal(0f, race.Current_Best_Time);
    }
}
