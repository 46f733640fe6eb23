using Vantrel.Engine.Preferences;
using Vantrel.Game.Content;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// A track scene started straight from the command line gets the choices the menu would have made: the track, the
/// stored speed class and car (or the ones given), the stored ghost style, the track's board and its current ghost.
/// </summary>
public static class Direct_Start
{
    public static bool Is_Track(string scene_name) => Track_Library.Exists(scene_name);

    public static void Prepare(PreferencesStore store, string track, int? speed_class = null, int? car = null)
    {
        Player_Settings.Track = track;
        int mode = speed_class ?? store.GetInt(Pref_Keys.Mode);
        Player_Settings.Mode_Count = mode is >= 0 and <= 2 ? mode : 0;

        // As the menu's car loading does: nothing stored, or a number beyond the designs, gives car 1.
        int wanted = car ?? store.GetInt(Pref_Keys.Car);
        Player_Settings.Car_Count = wanted <= 0 || wanted > Car_Designs.All.Count ? 1 : wanted;

        Player_Settings.Ghost_Style = store.GetInt(Pref_Keys.Ghost_Style);
        Player_Settings.Show_Player_Ghost = true;
        Player_Settings.Leaderboard = Leaderboard_Ids.Of(track, Player_Settings.Mode_Count);
        Player_Settings.Current_Ghost_Path = store.GetString(Pref_Keys.Current_Ghost_Path(track, Player_Settings.Mode_Count));
        Player_Settings.Current_Ghost_Name = store.GetString(Pref_Keys.Current_Ghost_Name(track, Player_Settings.Mode_Count));
        Player_Settings.Current_Ghost_Time = store.GetString(Pref_Keys.Current_Ghost_Time(track, Player_Settings.Mode_Count));
    }
}
