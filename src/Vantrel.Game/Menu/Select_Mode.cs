/*
 * Switches the shared speed class, Player_Settings.Mode_Count, and refreshes what the menu shows
 * for it. Both moves set the class, redraw through Show_Mode and then store it; Load_Mode does the
 * same without storing. Awake finds the label that Show_Mode writes to.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Menu;

/// <summary>The speed class (<see cref="Speed_Classes"/>); a change shows the track's record, ghost and rank of that class.</summary>
public class Select_Mode : Component
{
    public TextWidget? Mode_Text;

    public override void Awake() => Mode_Text = Scene.Find("Text_Mode")!.GetComponent<TextWidget>();

    public void Move_Left()
    {
        Player_Settings.Mode_Count = Speed_Classes.Previous(Player_Settings.Mode_Count);
        Show_Mode(Player_Settings.Mode_Count);
        Preferences.SetInt(Pref_Keys.Mode, Player_Settings.Mode_Count);
    }

    public void Move_Right()
    {
        Player_Settings.Mode_Count = Speed_Classes.Next(Player_Settings.Mode_Count);
        Show_Mode(Player_Settings.Mode_Count);
        Preferences.SetInt(Pref_Keys.Mode, Player_Settings.Mode_Count);
    }

    public void Load_Mode(int mode_count)
    {
        Player_Settings.Mode_Count = mode_count;
        Show_Mode(mode_count);
    }

    /// <summary>
    /// Set Mode_Count before calling: the argument only picks the label, while the record and
    /// leaderboard are read by the shared class. A number without a class leaves the label
    /// unchanged.
    /// </summary>
    public void Show_Mode(int c)
    {
        if (Speed_Classes.Of(c) is { } speed_class)
        {
            Mode_Text!.Text = speed_class.Label;
        }

        float record = Round_Records.Read(Preferences, Player_Settings.Track, Player_Settings.Mode_Count);
        Scene.Find("Text_Best_Time_Stats")!.GetComponent<TextWidget>()!.Text = Show_Time(record);
        Scene.FindWithTag(Select_Ghost_Manager.Panel_Tag)!.GetComponent<Show_Current_Ghost>()!.Show_Ghost();
        // Must precede the rank request, which uses the Leaderboard this sets; with no tile
        // chosen, the previous board stays.
        Player_Settings.Current_Track_Item?.Set_Current_Leaderboard();
        GooglePlayScript.loadRankOfLeaderBoard(Player_Settings.Leaderboard);
    }

    public string Show_Time(float time) => Time_Format.Seconds(time);
}
