using Vantrel.Engine.Core;
using Vantrel.Engine.UI;
using Vantrel.Game.Menu;

namespace Vantrel.Game.State;

/// <summary>
/// The one record of shared state of the whole game: the menu's choices, the current ghost, the points balance and
/// the fixed point rewards. Process-wide, initialised once on first use, never reset by the game; every component
/// reads and writes the fields directly. Fields that must survive a restart are also written, one key at a time, to
/// the preferences store (see <see cref="Pref_Keys"/>).
/// </summary>
public static class Player_Settings
{
    public static bool First_Authenticate = false;
    public static string Current_Player_Name = "User";
    public static int Car_Count = 4;
    public static bool Car_is_Selected = false;
    public static List<Track_Item> Track_Items = [];
    public static Track_Item? Current_Track_Item = null;
    public static string Track = "Netherlands_GP";
    public static ImageWidget? Track_Image = null;
    public static int Track_Kategorie_count = 0;
    public static Transform[]? Track_Katerie_List = null;

    /// <summary>The board of the selected track and class; starts as the default track's board (a setting).</summary>
    public static string Leaderboard = Default_Leaderboard;

    public static bool Track_is_Selected = false;
    public static int Mode_Count = 0;
    public static int Quality_Index = 2;
    public static int Ghost_Style = 0;
    public static bool Show_Player_Ghost = true;
    public static string Current_Ghost_Path = "";
    public static string Current_Ghost_Name = "";
    public static string Current_Ghost_Time = "";
    public static string Ghost_Save_File_Name = "";
    public static int Player_Points = 0;
    public static int Free_Points = 500;
    public static int Gold_Points = 300;
    public static int Silber_Points = 200;
    public static int Bronze_Points = 100;
    public static int Normal_Points = 10;

    /// <summary>The board identifier of the default track's 50cc class when no setting names another.</summary>
    public const string Default_Leaderboard = "Netherlands_GP_0";

    /// <summary>
    /// Puts every field back to its first-use value: at each launch (see Game_Start), and in tests, which run many
    /// "processes" in one.
    /// </summary>
    internal static void Restore_Initial_Values(string default_leaderboard = Default_Leaderboard)
    {
        First_Authenticate = false;
        Current_Player_Name = "User";
        Car_Count = 4;
        Car_is_Selected = false;
        Track_Items = [];
        Current_Track_Item = null;
        Track = "Netherlands_GP";
        Track_Image = null;
        Track_Kategorie_count = 0;
        Track_Katerie_List = null;
        Leaderboard = default_leaderboard;
        Track_is_Selected = false;
        Mode_Count = 0;
        Quality_Index = 2;
        Ghost_Style = 0;
        Show_Player_Ghost = true;
        Current_Ghost_Path = "";
        Current_Ghost_Name = "";
        Current_Ghost_Time = "";
        Ghost_Save_File_Name = "";
        Player_Points = 0;
        Free_Points = 500;
        Gold_Points = 300;
        Silber_Points = 200;
        Bronze_Points = 100;
        Normal_Points = 10;
    }

    /// <summary>A time in seconds as "mm:ss:fff" (minutes wrap after 59), rounded to the millisecond.</summary>
    public static string Show_Time(float time) => Time_Format.Seconds(time);

    /// <summary>A time in milliseconds (leaderboard values) as "mm:ss:fff".</summary>
    public static string Show_Time_Milliseconds(float milliseconds) => Time_Format.Milliseconds(milliseconds);
}
