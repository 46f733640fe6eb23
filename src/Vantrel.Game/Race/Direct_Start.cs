using Vantrel.Engine.Preferences;
using Vantrel.Game.Content;
using Vantrel.Game.Leaderboard;
using Vantrel.Game.Scenes;
using Vantrel.Game.State;

namespace Vantrel.Game.Race;

/// <summary>
/// A scene started straight from the command line gets the choices the menu would have made: the track (a track
/// scene's own, or for the ghost browser the stored one), the stored speed class and car (or the ones given), the
/// stored ghost style, the track's board and its current ghost.
/// </summary>
public static class Direct_Start
{
    public static bool Is_Track(string scene_name) => Track_Library.Exists(scene_name);

    /// <summary>Sets the selection for a scene that needs one; other scenes are left as they are.</summary>
    public static void Prepare_Scene(PreferencesStore store, string scene_name, int? speed_class = null, int? car = null)
    {
        if (Is_Track(scene_name))
        {
            Prepare(store, scene_name, speed_class, car);
        }
        else if (scene_name == Ghost_Download_Scene_Builder.Scene_Name)
        {
            Prepare(store, Stored_Track(store), speed_class, car);
        }
        else if (scene_name == Menu_Scene_Builder.Scene_Name)
        {
            Choose_In_Menu(store, speed_class, car);
        }
    }

    /// <summary>
    /// The menu restores the class and car from the store, so a choice given on the command line is stored as if the
    /// player had picked it there; the menu's own checks (a car beyond the designs, a locked car) still apply.
    /// </summary>
    private static void Choose_In_Menu(PreferencesStore store, int? speed_class, int? car)
    {
        if (speed_class is int mode)
        {
            store.SetInt(Pref_Keys.Mode, mode);
        }

        if (car is int count)
        {
            store.SetInt(Pref_Keys.Car, count);
        }
    }

    /// <summary>The track the menu would restore: the stored one, or the first track when none (or no known one) is stored.</summary>
    public static string Stored_Track(PreferencesStore store)
    {
        var stored = store.GetString(Pref_Keys.Track);
        return Is_Track(stored) ? stored : Track_Library.Default_Track;
    }

    public static void Prepare(PreferencesStore store, string track, int? speed_class = null, int? car = null)
    {
        Player_Settings.Track = track;
        int mode = speed_class ?? store.GetInt(Pref_Keys.Mode);
        Player_Settings.Mode_Count = Speed_Classes.Exists(mode) ? mode : 0;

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
