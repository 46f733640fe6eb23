using System.Globalization;
using System.Text;

namespace Vantrel.Game.Ghost;

/// <summary>
/// The names of ghost files: track, player, time, speed class and "ghost.zt", joined by "_". The track name holds
/// exactly one "_" and the player name none, so the fields can be read back by splitting the bare name.
/// </summary>
public static class Ghost_File_Name
{
    public const string Personal_Best = "Personal Best";
    public const string Suffix = "_ghost.zt";

    /// <summary>The time as the name shows it: the current locale's general format, at most seven significant digits.</summary>
    public static string Time_Text(float time) => time.ToString("G7", CultureInfo.CurrentCulture);

    public static string Compose(string track, string player_name, float time, int speed_level) =>
        Safe(track, keep_underscore: true) + "_" + Safe(player_name, keep_underscore: false) + "_" + Time_Text(time) + "_"
        + speed_level.ToString(CultureInfo.InvariantCulture) + Suffix;

    /// <summary>The player field of a ghost file's bare name, or null when the name is not a ghost file's.</summary>
    public static string? Player_Of(string path)
    {
        string name = Path.GetFileName(path);
        if (name.StartsWith('.') || !name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return null;
        }

        var fields = name[..^Suffix.Length].Split('_');
        return fields.Length < 5 ? null : fields[^3];
    }

    /// <summary>True when the bare file name's player field is exactly the player's own best.</summary>
    public static bool Is_Personal_Best(string path) => Player_Of(path) == Personal_Best;

    /// <summary>
    /// A name field that cannot leave its directory or split wrongly: path separators, characters no file name may
    /// hold and (in a player name) "_" become "-".
    /// </summary>
    private static string Safe(string? field, bool keep_underscore)
    {
        field ??= "";
        var invalid = Path.GetInvalidFileNameChars();
        var text = new StringBuilder(field.Length);
        foreach (char c in field)
        {
            bool bad = c is '/' or '\\' || Array.IndexOf(invalid, c) >= 0 || (c == '_' && !keep_underscore);
            text.Append(bad ? '-' : c);
        }

        return text.ToString();
    }
}
