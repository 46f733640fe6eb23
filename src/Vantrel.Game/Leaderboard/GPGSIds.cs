/*
 * Gives each country board a named property that asks Leaderboard_Ids.Constant on every read, so
 * identifiers applied from the settings later are seen without a restart.
 */
namespace Vantrel.Game.Leaderboard;

/// <summary>The leaderboards named after the tracks' countries; each is a setting, by default its track's 50cc board.</summary>
public static class GPGSIds
{
    public static string leaderboard_austria => Leaderboard_Ids.Constant(nameof(leaderboard_austria));

    public static string leaderboard_egypt => Leaderboard_Ids.Constant(nameof(leaderboard_egypt));

    public static string leaderboard_netherlands => Leaderboard_Ids.Constant(nameof(leaderboard_netherlands));

    public static string leaderboard_great_britain => Leaderboard_Ids.Constant(nameof(leaderboard_great_britain));

    public static string leaderboard_italy => Leaderboard_Ids.Constant(nameof(leaderboard_italy));

    public static string leaderboard_usa => Leaderboard_Ids.Constant(nameof(leaderboard_usa));

    public static string leaderboard_germany => Leaderboard_Ids.Constant(nameof(leaderboard_germany));

    /// <summary>
    /// The property name itself is the lookup key, so it must match the spelling in
    /// Leaderboard_Ids.Constants; otherwise Constant throws an ArgumentException.
    /// </summary>
    public static string leaderboard_finnland => Leaderboard_Ids.Constant(nameof(leaderboard_finnland));

    public static string leaderboard_russia => Leaderboard_Ids.Constant(nameof(leaderboard_russia));
}
