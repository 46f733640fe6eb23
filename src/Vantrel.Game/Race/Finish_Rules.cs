using Vantrel.Game.Ghost;

namespace Vantrel.Game.Race;

/// <summary>
/// What a finished lap earns, as plain decisions with no scene or file behind them: whether it is a new record, its
/// medal and points, the score it sends to the boards and whether its ghost is fast enough to share.
/// </summary>
public static class Finish_Rules
{
    public const string Gold = "Gold";
    public const string Silber = "Silber";
    public const string Bronze = "Bronze";
    public const string Normal = "Normal";

    /// <summary>A run is a new record when it beats the record, or when there is none yet.</summary>
    public static bool Is_New_Record(float t, float record) => (t < record && t != 0f) || record == 0f;

    /// <summary>
    /// Whether a new record's ghost becomes the one to race: when the chosen ghost is the player's own best, or when
    /// there was no record before. The file name says whose ghost it is; a folder or another player's name holding
    /// the same words does not hand the choice back to the personal best.
    /// </summary>
    public static bool Races_New_Best(string chosen_ghost_path, float record) =>
        Ghost_File_Name.Is_Personal_Best(chosen_ghost_path) || record == 0f;

    /// <summary>The medal a time earns on a track: "Gold", "Silber", "Bronze" or "Normal"; each bound is strict.</summary>
    public static string Medal_For(float t, GameManager manager)
    {
        if (t < manager.Gold_Time)
        {
            return Gold;
        }

        if (t < manager.Silver_Time)
        {
            return Silber;
        }

        return t < manager.Bronze_Time ? Bronze : Normal;
    }

    /// <summary>The points a medal is worth, from the game's fixed rewards.</summary>
    public static int Points_For(string medal) => medal switch
    {
        Gold => State.Player_Settings.Gold_Points,
        Silber => State.Player_Settings.Silber_Points,
        Bronze => State.Player_Settings.Bronze_Points,
        _ => State.Player_Settings.Normal_Points,
    };

    /// <summary>Whether a medal rains confetti: every medal does, a finish without one does not.</summary>
    public static bool Has_Confetti(string medal) => medal != Normal;

    /// <summary>A balance with points added, held at the ends of an int instead of wrapping round to the other end.</summary>
    public static int Add_Points(int balance, int points) => (int)Math.Clamp((long)balance + points, int.MinValue, int.MaxValue);

    /// <summary>The leaderboard score of a time: milliseconds as the 32-bit product, cut toward zero.</summary>
    public static long Leaderboard_Milliseconds(float t)
    {
        float product = t * 1000f;
        return (long)product;
    }

    /// <summary>Whether a new record of <paramref name="t"/> seconds in this speed class is fast enough to share.</summary>
    public static bool Upload_Allowed(int speed_class, float t, GameManager manager) =>
        State.Speed_Classes.Of(speed_class) is { } chosen && t <= chosen.Upload_Time(manager);
}
