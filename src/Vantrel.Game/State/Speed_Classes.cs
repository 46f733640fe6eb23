using Vantrel.Game.Race;

namespace Vantrel.Game.State;

/// <summary>One speed class: its index (<see cref="Player_Settings.Mode_Count"/>, the last field of board keys and
/// ghost names), its label, how much the motor is held back above which speed, which of a track's upload times
/// a new record must beat to be shared, and how fast its car can go on the flat (km/h): the demo driver reaches
/// about 125, 145 and 165 km/h on the longest straights, and the top speeds leave room for a better line and a tow
/// off a wall. The leaderboard server holds a ghost's steps to them.</summary>
public sealed record Speed_Class(int Index, string Label, float Torque_Divisor, float Limit_Kmh, Func<GameManager, float> Upload_Time, float Top_Kmh)
{
    /// <summary>The motor torque of this class at <paramref name="speed_kmh"/>: cut above the class's speed limit.</summary>
    public float Motor(float torque, float speed_kmh) => speed_kmh > Limit_Kmh ? torque / Torque_Divisor : torque;
}

/// <summary>The game's speed classes, slowest first.</summary>
public static class Speed_Classes
{
    public static readonly IReadOnlyList<Speed_Class> All =
    [
        new(0, "50cc", 1.7f, 70f, m => m.Upload_50cc_Time, 150f),
        new(1, "100cc", 1.3f, 70f, m => m.Upload_100cc_Time, 175f),
        new(2, "150cc", 1f, float.PositiveInfinity, m => m.Upload_150cc_Time, 210f),
    ];

    public static int Count => All.Count;

    public static bool Exists(int index) => index >= 0 && index < All.Count;

    /// <summary>The class of an index, or null for an index no class has.</summary>
    public static Speed_Class? Of(int index) => Exists(index) ? All[index] : null;

    /// <summary>The label of an index; empty for an index no class has.</summary>
    public static string Label(int index) => Of(index)?.Label ?? "";

    /// <summary>The next class to the left, wrapping from the slowest to the fastest.</summary>
    public static int Previous(int index) => index <= 0 ? All.Count - 1 : index - 1;

    /// <summary>The next class to the right, wrapping from the fastest to the slowest.</summary>
    public static int Next(int index) => index >= All.Count - 1 ? 0 : index + 1;
}
