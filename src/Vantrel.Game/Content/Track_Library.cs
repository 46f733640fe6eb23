using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantrel.Game.Content;

/// <summary>
/// Reads the track files under the game's Content/Tracks folder. A file that cannot be read or breaks a rule of
/// <see cref="Track_Checks"/> is refused with an <see cref="InvalidDataException"/> naming the file and the fault.
/// </summary>
public static class Track_Library
{
    /// <summary>The track a first start selects, and any start whose stored track is unknown.</summary>
    public const string Default_Track = "Netherlands_GP";

    /// <summary>The nine circuits, in the order the menu lists them.</summary>
    public static readonly IReadOnlyList<string> Track_Names =
    [
        Default_Track, "Austria_GP", "Egypt_GP", "GreatBritain_GP", "Italy_GP", "USA_GP", "Germany_GP", "Finnland_GP", "Russia_GP",
    ];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly Dictionary<string, Track_Data> Cache = new(StringComparer.Ordinal);

    /// <summary>Where the track files are, next to the game's assembly.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Content", "Tracks");

    public static bool Exists(string trackName) => Track_Names.Contains(trackName);

    /// <summary>The checked data of a track, read once per process.</summary>
    public static Track_Data Load(string trackName)
    {
        if (Cache.TryGetValue(trackName, out var cached))
        {
            return cached;
        }

        var data = Load_File(Path.Combine(Directory, trackName + ".json"));
        if (data.Name != trackName)
        {
            throw new InvalidDataException($"Track file {trackName}.json names the track '{data.Name}'.");
        }

        Cache[trackName] = data;
        return data;
    }

    /// <summary>Reads and checks one track file.</summary>
    public static Track_Data Load_File(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Track file {Path.GetFileName(path)} cannot be read: {e.Message}", e);
        }

        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads and checks the text of a track file; <paramref name="source"/> names it in errors.</summary>
    public static Track_Data Parse(string json, string source)
    {
        Track_Data? data;
        try
        {
            data = JsonSerializer.Deserialize<Track_Data>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Track file {source} is not valid: {e.Message}", e);
        }

        if (data is null)
        {
            throw new InvalidDataException($"Track file {source} is empty.");
        }

        var faults = Track_Checks.Check(data);
        if (faults.Count > 0)
        {
            throw new InvalidDataException($"Track file {source}: " + string.Join("; ", faults));
        }

        return data;
    }
}
