using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;

namespace Vantrel.Game.Menu;

/// <summary>
/// What a player name may be: it becomes part of uploaded ghost file names ("track_class_name_time"), so it holds
/// no "_" and nothing a file name cannot hold on any system, and it never reads as the personal-best ghost. The
/// social services and the leaderboard server check names by this rule too.
/// </summary>
public static class Player_Name_Rules
{
    public const string Reserved = Ghost_File_Name.Personal_Best;
    public const int Max_Length = 24;

    /// <summary>Used when cleaning a system user name leaves nothing.</summary>
    public const string Fallback = "Player";

    private static readonly char[] Forbidden = [.. Path.GetInvalidFileNameChars(), '_', '/', '\\', '<', '>', ':', '"', '|', '?', '*'];

    /// <summary>The rule as the social services take it.</summary>
    public static ProfileNameRule Rule { get; } = new(Problem, Clean);

    /// <summary>Null when the name may be used, otherwise why not, in words for the player.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "The name is empty.";
        }

        if (name.Trim().Length > Max_Length)
        {
            return "The name is longer than " + Max_Length + " letters.";
        }

        if (name.Contains(Reserved, StringComparison.OrdinalIgnoreCase))
        {
            return "The name may not contain \"" + Reserved + "\".";
        }

        foreach (char c in name)
        {
            if (c == '_')
            {
                return "The name may not contain \"_\".";
            }

            if (char.IsControl(c) || Array.IndexOf(Forbidden, c) >= 0)
            {
                return "The name may not contain \"" + (char.IsControl(c) ? "a control character" : c) + "\".";
            }
        }

        return null;
    }

    /// <summary>A system user name made usable: forbidden characters and the reserved words dropped, cut to length.</summary>
    public static string Clean(string? system_name)
    {
        var kept = new string((system_name ?? string.Empty).Where(c => c != '_' && !char.IsControl(c) && Array.IndexOf(Forbidden, c) < 0).ToArray());
        int at;
        while ((at = kept.IndexOf(Reserved, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            kept = kept.Remove(at, Reserved.Length);
        }

        kept = kept.Trim();
        if (kept.Length > Max_Length)
        {
            kept = kept[..Max_Length].TrimEnd();
        }

        return kept.Length == 0 ? Fallback : kept;
    }
}
