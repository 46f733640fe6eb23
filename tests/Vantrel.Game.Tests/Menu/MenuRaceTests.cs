/*
 * Covers the ways out of the menu: into a race and back with a new record, and into the small
 * scenes. The race is not driven; the test calls the player's trigger handler with each gate and
 * sets the lap time by hand. Race scenes are awaited with RunUntil, while the small ones must be
 * active after one frame.
 */
using System.Globalization;
using Vantrel.Game.Race;
using Vantrel.Game.State;

namespace Vantrel.Game.Tests.Menu;

public class MenuRaceTests
{
    [Fact]
    public void The_play_button_starts_the_race_and_the_finish_menu_button_brings_back_the_new_record()
    {
        using var menu = new MenuBed();
        menu.Open();

        menu.Button("BTN_Play").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Netherlands_GP", 10));
        menu.Frames(2);

        var player = menu.Scene.Find("Car_1")!.GetComponent<Player>()!;
        // Gate names are numbers and are sorted as such, since as text "10" would come before "2".
        var gates = menu.Scene.FindAllWithTag("Sektor").OrderBy(g => int.Parse(g.Name, CultureInfo.InvariantCulture)).ToList();
        player.OnTriggerEnter(gates[0]);
        for (int i = 1; i < gates.Count; i++)
        {
            // Rising times of 10, 20, 30 seconds and so on give each gate a later split than the
            // one before.
            player.Lap_Time_Count = 10f * i;
            player.OnTriggerEnter(gates[i]);
        }

        // Returning to gate 0 after all the others ends the race; 95.125 seconds is 1 minute
        // 35.125, shown later as 01:35:125.
        player.Lap_Time_Count = 95.125f;
        player.OnTriggerEnter(gates[0]);
        Assert.True(player.finished);
        menu.Frames(2);

        menu.Button("BTN_Menu").Click();
        Assert.True(menu.Game.Host.RunUntil(() => menu.Scene.Name == "Menu", 10));
        menu.Frames(3);

        Assert.Equal("01:35:125", menu.Text("Text_Best_Time_Stats"));
        Assert.Equal("Netherlands_GP", menu.Text("Text_Track_Stats"));
        Assert.Equal(Player_Settings.Normal_Points.ToString(CultureInfo.InvariantCulture), menu.Text("Text_Player_Points"));
    }

    [Theory]
    [InlineData("BTN_Settings", "Settings")]
    [InlineData("BTN_Ghosts", "Ghost_Download")]
    public void The_small_scenes_open_at_once(string button, string scene)
    {
        using var menu = new MenuBed();
        if (!menu.Game.Engine.Scenes.IsRegistered("Ghost_Download"))
        {
            menu.Game.Engine.Scenes.Register("Ghost_Download", s => s.CreateObject("Browser"));
        }

        menu.Open();

        // Loaded at the end of the click's own frame, without the one-frame wait of the race scenes.
        menu.Button(button).Click();
        menu.Frames(1);

        Assert.Equal(scene, menu.Scene.Name);
    }
}
