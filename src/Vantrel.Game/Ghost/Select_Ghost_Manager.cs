using Vantrel.Game.State;

namespace Vantrel.Game.Ghost;

/// <summary>
/// The current ghost of the selected track and speed class: the ghost file raced against, with the name and time
/// shown for it, kept in the preferences store and mirrored in <see cref="Player_Settings"/>.
/// </summary>
public static class Select_Ghost_Manager
{
    public const string Panel_Tag = "UI_Ghost_Panel";

    public static void Set_Current_Ghost(string path, string name, string time)
    {
        var preferences = Game_Platform.Engine.Preferences;
        string track = Player_Settings.Track;
        int speed_class = Player_Settings.Mode_Count;
        preferences.SetString(Pref_Keys.Current_Ghost_Path(track, speed_class), path ?? "");
        preferences.SetString(Pref_Keys.Current_Ghost_Name(track, speed_class), name ?? "");
        preferences.SetString(Pref_Keys.Current_Ghost_Time(track, speed_class), time ?? "");
        Read_Choice();
        Refresh_Panel();
    }

    public static void Remove_Ghost()
    {
        var preferences = Game_Platform.Engine.Preferences;
        string track = Player_Settings.Track;
        int speed_class = Player_Settings.Mode_Count;
        preferences.SetString(Pref_Keys.Current_Ghost_Path(track, speed_class), "");
        preferences.SetString(Pref_Keys.Current_Ghost_Name(track, speed_class), "");
        preferences.SetString(Pref_Keys.Current_Ghost_Time(track, speed_class), "");
        Player_Settings.Current_Ghost_Path = "";
        Player_Settings.Current_Ghost_Name = "";
        Player_Settings.Current_Ghost_Time = "";
        Refresh_Panel();
    }

    /// <summary>Reads the choice of the selected track and class into the mirror fields.</summary>
    internal static void Read_Choice()
    {
        var preferences = Game_Platform.Engine.Preferences;
        string track = Player_Settings.Track;
        int speed_class = Player_Settings.Mode_Count;
        Player_Settings.Current_Ghost_Path = preferences.GetString(Pref_Keys.Current_Ghost_Path(track, speed_class));
        Player_Settings.Current_Ghost_Name = preferences.GetString(Pref_Keys.Current_Ghost_Name(track, speed_class));
        Player_Settings.Current_Ghost_Time = preferences.GetString(Pref_Keys.Current_Ghost_Time(track, speed_class));
    }

    private static void Refresh_Panel()
    {
        Game_Platform.Engine.ActiveScene.FindWithTag(Panel_Tag)?.GetComponent<Show_Current_Ghost>()?.Show_Ghost();
    }
}
