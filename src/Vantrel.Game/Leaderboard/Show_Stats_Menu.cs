using System.Globalization;
using Vantrel.Engine.UI;
using Vantrel.Game.Ghost;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Leaderboard;

/// <summary>
/// The menu's panel of the selected track: its name and picture, the medals won on it, the best time of the current
/// speed class and the all-time rank. The name text doubles as the note of which track the panel shows.
/// </summary>
public static class Show_Stats_Menu
{
    public static void Show_Track_Stats()
    {
        var scene = Game_Platform.Engine.ActiveScene;
        var preferences = Game_Platform.Engine.Preferences;
        string track = Player_Settings.Track;
        var name_text = Text(scene.Find("Text_Track_Stats"));
        if (name_text.Text == track)
        {
            return;
        }

        name_text.Text = track;
        var rank_text = scene.FindWithTag("UI_Rank_Text");
        if (rank_text is not null)
        {
            Text(rank_text).Text = "-";
        }

        GooglePlayScript.loadRankOfLeaderBoard(Player_Settings.Leaderboard);

        var picture = scene.Find("Image_Country_Stats")!.GetComponent<ImageWidget>()!;
        foreach (var item in Player_Settings.Track_Items)
        {
            if (item.Track_Name == track)
            {
                picture.Points = item.Track_Image;
            }
        }

        var stats = Track_Stats.Load(Game_Platform.Data_Path);
        Text(scene.Find("Text_Gold_Count_Stats")).Text = stats is null ? "#" : stats.Gold_Count.ToString(CultureInfo.InvariantCulture);
        Text(scene.Find("Text_Silber_Count_Stats")).Text = stats is null ? "#" : stats.Silber_Count.ToString(CultureInfo.InvariantCulture);
        Text(scene.Find("Text_Bronze_Count_Stats")).Text = stats is null ? "#" : stats.Bronze_Count.ToString(CultureInfo.InvariantCulture);

        // Records from before the speed classes were 150cc runs.
        string legacy = Pref_Keys.Round_Record_Legacy(track);
        string top_class = Pref_Keys.Round_Record(track, 2);
        if (Round_Records.Or_None(preferences.GetFloat(top_class)) == 0f && Round_Records.Or_None(preferences.GetFloat(legacy)) != 0f)
        {
            preferences.SetFloat(top_class, preferences.GetFloat(legacy));
            preferences.SetFloat(legacy, 0f);
        }

        Text(scene.Find("Text_Best_Time_Stats")).Text = Show_Time(Round_Records.Read(preferences, track, Player_Settings.Mode_Count));
        scene.FindWithTag(Select_Ghost_Manager.Panel_Tag)?.GetComponent<Show_Current_Ghost>()?.Show_Ghost();
    }

    public static string Show_Time(float _time) => Time_Format.Seconds(_time);

    private static TextWidget Text(Engine.Core.SceneObject? obj) => obj!.GetComponent<TextWidget>() ?? obj.GetComponentInChildren<TextWidget>()!;
}
