namespace Vantrel.Game.State;

/// <summary>The preference keys of the game, spelled in one place.</summary>
public static class Pref_Keys
{
    public const string Player_Points = "Player_Points";
    public const string Track = "Track";
    public const string Track_Kategorie = "Track_Kategorie";
    public const string Car = "Car";
    public const string Mode = "Mode";
    public const string Quality = "Quality";
    public const string Ghost_Style = "Ghost_Style";

    /// <summary>The name the player chose in the settings; used from the next start, over the settings file's.</summary>
    public const string Player_Name = "Player_Name";

    /// <summary>Master volume from 0 to 1 as chosen in the settings.</summary>
    public const string Volume = "Volume";

    /// <summary>1 for fullscreen, 2 for a window, as chosen in the settings; absent when never chosen.</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>The race camera chosen in the settings: absent or 0 the fixed camera over the car, 1 the chase camera.</summary>
    public const string Camera = "Camera";

    /// <summary>Best finishing time in seconds of a track and speed class; 0 means no record.</summary>
    public static string Round_Record(string track, int speed_class) => "Round_Record_" + track + "_" + speed_class.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The older record key without a speed class.</summary>
    public static string Round_Record_Legacy(string track) => "Round_Record_" + track;

    public static string Lap_Record(string track) => "Lap_Record_" + track;

    public static string Current_Ghost_Path(string track, int speed_class) => Ghost_Prefix(track, speed_class) + "_Current_Ghost_Path";

    public static string Current_Ghost_Name(string track, int speed_class) => Ghost_Prefix(track, speed_class) + "_Current_Ghost_Name";

    public static string Current_Ghost_Time(string track, int speed_class) => Ghost_Prefix(track, speed_class) + "_Current_Ghost_Time";

    private static string Ghost_Prefix(string track, int speed_class) => track + "_" + speed_class.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
