using System.Globalization;
using Vantrel.Game.Content;
using Vantrel.Game.State;

namespace Vantrel.Game.Leaderboard;

/// <summary>
/// The leaderboard identifiers of the game: one board per track and speed class ("Netherlands_GP_0" ...
/// "Russia_GP_2") and the nine country constants of <see cref="GPGSIds"/>. Each is a setting; without one a board's
/// identifier is its key, and a country constant is its track's 50cc board.
/// </summary>
public static class Leaderboard_Ids
{
    /// <summary>
    /// The country constants and the track each stands for, in the library's order: "leaderboard_" and the track's
    /// country in lower case, its words joined by "_" ("GreatBritain_GP": "leaderboard_great_britain").
    /// </summary>
    public static readonly IReadOnlyList<(string Constant, string Track)> Constants = Constants_Of(Track_Library.Track_Names);

    // Plain loops here and in Is_Known_Key: every start reads these on its main thread, and a query's generic code
    // over pairs is not in the precompiled build (compiled at first use, about 6 ms).
    private static (string Constant, string Track)[] Constants_Of(IReadOnlyList<string> tracks)
    {
        var constants = new (string Constant, string Track)[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            constants[i] = (Constant_Of(tracks[i]), tracks[i]);
        }

        return constants;
    }

    private static string Constant_Of(string track)
    {
        string country = track.EndsWith("_GP", StringComparison.Ordinal) ? track[..^3] : track;
        var name = new System.Text.StringBuilder("leaderboard_");
        for (int i = 0; i < country.Length; i++)
        {
            if (i > 0 && char.IsUpper(country[i]) && char.IsLower(country[i - 1]))
            {
                name.Append('_');
            }

            name.Append(char.ToLowerInvariant(country[i]));
        }

        return name.ToString();
    }

    private static readonly Dictionary<string, string> Overrides = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The settings key of a track and speed class: "Netherlands_GP_0".</summary>
    public static string Key(string track, int speed_class) => track + "_" + speed_class.ToString(CultureInfo.InvariantCulture);

    /// <summary>The board of a track and speed class.</summary>
    public static string Of(string track, int speed_class)
    {
        var key = Key(track, speed_class);
        return Overrides.TryGetValue(key, out var id) ? id : key;
    }

    /// <summary>The value of a country constant: its setting, or its track's 50cc board.</summary>
    public static string Constant(string constant)
    {
        if (Overrides.TryGetValue(constant, out var id))
        {
            return id;
        }

        foreach (var (name, track) in Constants)
        {
            if (string.Equals(name, constant, StringComparison.Ordinal))
            {
                return Of(track, 0);
            }
        }

        throw new ArgumentException($"no leaderboard constant named {constant}", nameof(constant));
    }

    /// <summary>
    /// Takes this run's identifiers (<see cref="State.Game_Options.Leaderboards"/>) in place of any earlier ones; an
    /// empty value keeps the board's own key. Returns the keys that name no board of the game.
    /// </summary>
    internal static List<string> Use(IReadOnlyDictionary<string, string> settings)
    {
        Overrides.Clear();
        var unknown = new List<string>();
        foreach (var (key, value) in settings)
        {
            if (!Is_Known_Key(key))
            {
                unknown.Add(key);
            }
            else if (!string.IsNullOrWhiteSpace(value))
            {
                Overrides[key] = value.Trim();
            }
        }

        return unknown;
    }

    /// <summary>Every board the game submits to, each once, with a title for lists: the 27 track boards, then any constant that names another.</summary>
    public static List<(string Id, string Title)> All_Boards()
    {
        var boards = new List<(string Id, string Title)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var track in Track_Library.Track_Names)
        {
            foreach (var speed_class in Speed_Classes.All)
            {
                var id = Of(track, speed_class.Index);
                if (seen.Add(id))
                {
                    boards.Add((id, track.Replace("_", " ", StringComparison.Ordinal) + " " + speed_class.Label));
                }
            }
        }

        foreach (var (constant, _) in Constants)
        {
            var id = Constant(constant);
            if (seen.Add(id))
            {
                boards.Add((id, constant));
            }
        }

        return boards;
    }

    private static bool Is_Known_Key(string key)
    {
        foreach (var track in Track_Library.Track_Names)
        {
            foreach (var speed_class in Speed_Classes.All)
            {
                if (string.Equals(Key(track, speed_class.Index), key, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        foreach (var (constant, _) in Constants)
        {
            if (string.Equals(constant, key, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
