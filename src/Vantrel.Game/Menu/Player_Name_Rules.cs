using Vantrel.Game.Ghost;

namespace Vantrel.Game.Menu;

/// <summary>
/// What a player name may be: it becomes part of uploaded ghost file names ("track_class_name_time"), so it holds
/// no "_" and nothing a file name cannot hold on any system, and it never reads as the personal-best ghost.
/// </summary>
public static class Player_Name_Rules
{
    public const string Reserved = Ghost_File_Name.Personal_Best;
    public const int Max_Length = 24;

    private static readonly char[] Forbidden = [.. Path.GetInvalidFileNameChars(), '_', '/', '\\', '<', '>', ':', '"', '|', '?', '*'];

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
                return "The name may not contain \"" + c + "\".";
            }
        }

        return null;
    }
}
