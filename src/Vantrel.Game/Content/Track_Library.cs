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

    private static readonly Dictionary<string, Track_Data> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Lock> Readers = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Where the track files are, next to the game's assembly.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Content", "Tracks");

    public static bool Exists(string trackName) => Track_Names.Contains(trackName);

    /// <summary>
    /// The checked data of a track, read once per process. Safe from any thread: the start-up reads the first
    /// scene's tracks ahead on pool threads, and a caller that asks for a track being read waits for that read.
    /// A file that cannot be used is not kept, so each caller gets its fault.
    /// </summary>
    public static Track_Data Load(string trackName)
    {
        Lock reader;
        lock (Gate)
        {
            if (Cache.TryGetValue(trackName, out var cached))
            {
                return cached;
            }

            if (!Readers.TryGetValue(trackName, out reader!))
            {
                reader = new Lock();
                Readers[trackName] = reader;
            }
        }

        lock (reader)
        {
            lock (Gate)
            {
                if (Cache.TryGetValue(trackName, out var cached))
                {
                    return cached;
                }
            }

            var data = Read(trackName);
            lock (Gate)
            {
                Cache[trackName] = data;
            }

            return data;
        }
    }

    private static Track_Data Read(string trackName)
    {
        var data = Load_File(Path.Combine(Directory, trackName + ".json"));
        if (data.Name != trackName)
        {
            throw new InvalidDataException($"Track file {trackName}.json names the track '{data.Name}'.");
        }

        return data;
    }

    /// <summary>Reads and checks one track file.</summary>
    public static Track_Data Load_File(string path) => Content_File.Load(path, "Track", Track_Checks.Check, Track_File_Reader.Read);

    /// <summary>Reads and checks the text of a track file; <paramref name="source"/> names it in errors.</summary>
    public static Track_Data Parse(string json, string source) => Content_File.Parse(json, source, "Track", Track_Checks.Check, Track_File_Reader.Read);
}
