using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Content;
using Vantrel.Game.Leaderboard;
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
    // Each first-use value is written once, in Restore_Initial_Values.
    static Player_Settings() => Restore_Initial_Values();

    public static bool First_Authenticate;
    public static string Current_Player_Name;
    public static int Car_Count;
    public static bool Car_is_Selected;
    /// <summary>The menu's track tiles; empty when no menu is loaded (see <see cref="Load_Settings"/>).</summary>
    public static List<Track_Item> Track_Items;

    /// <summary>The menu's chosen tile; null when no menu is loaded.</summary>
    public static Track_Item? Current_Track_Item;
    public static string Track;

    /// <summary>
    /// The chosen track's picture (points across its frame, as drawn on its tile), not the tile's widget: it outlives
    /// the menu, for the screens that show the track after it (the leaderboard's header).
    /// </summary>
    public static Vector2[]? Track_Image;
    public static int Track_Kategorie_count;

    /// <summary>The menu's panels of track categories; null when no menu is loaded.</summary>
    public static Transform[]? Track_Katerie_List;

    /// <summary>The board of the selected track and class; starts as the default track's 50cc board (a setting).</summary>
    public static string Leaderboard;

    public static bool Track_is_Selected;
    public static int Mode_Count;
    public static int Quality_Index;
    public static int Ghost_Style;
    public static bool Show_Player_Ghost;
    public static string Current_Ghost_Path;
    public static string Current_Ghost_Name;
    public static string Current_Ghost_Time;
    public static string Ghost_Save_File_Name;
    public static int Player_Points;
    public static int Free_Points;
    public static int Gold_Points;
    public static int Silber_Points;
    public static int Bronze_Points;
    public static int Normal_Points;

    /// <summary>
    /// Puts every field back to its first-use value: at each launch (see Game_Start), and in tests, which run many
    /// "processes" in one.
    /// </summary>
    [MemberNotNull(nameof(Current_Player_Name), nameof(Track_Items), nameof(Track), nameof(Leaderboard), nameof(Current_Ghost_Path),
        nameof(Current_Ghost_Name), nameof(Current_Ghost_Time), nameof(Ghost_Save_File_Name))]
    internal static void Restore_Initial_Values(string? default_leaderboard = null)
    {
        First_Authenticate = false;
        Current_Player_Name = "User";
        Car_Count = 4;
        Car_is_Selected = false;
        Track_Items = [];
        Current_Track_Item = null;
        Track = Track_Library.Default_Track;
        Track_Image = null;
        Track_Kategorie_count = 0;
        Track_Katerie_List = null;
        Leaderboard = default_leaderboard ?? Leaderboard_Ids.Key(Track_Library.Default_Track, 0);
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
