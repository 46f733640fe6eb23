using Vantrel.Engine.Platform;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>How often a track was finished with each medal, over all three speed classes.</summary>
[Serializable]
public class Track_Stats
{
    private static readonly string[] Member_Names =
    [
        Backing(nameof(Gold_Count)), Backing(nameof(Silber_Count)), Backing(nameof(Bronze_Count)), Backing(nameof(Normal_Count)),
    ];

    public int Gold_Count { get; set; }

    public int Silber_Count { get; set; }

    public int Bronze_Count { get; set; }

    public int Normal_Count { get; set; }

    internal static string Class_Name => typeof(Track_Stats).FullName!;

    /// <summary>Writes these counts as the medal file of the selected track.</summary>
    public void Save(string path)
    {
        try
        {
            Record_File.Write(Stats_File(path, Player_Settings.Track), To_Record());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Game_Platform.Log.Warning($"Medal file not saved: {e.Message}");
        }
    }

    /// <summary>As <see cref="Save"/>, queued on the engine's writer behind the game's other file steps.</summary>
    public void Queue_Save(string path) =>
        Record_File.Queue_Write(Stats_File(path, Player_Settings.Track), To_Record(), "Medal file not saved: ");

    /// <summary>The stored counts of the selected track, or null when there are none.</summary>
    public static Track_Stats? Load(string path)
    {
        string track = Player_Settings.Track;
        Record_File.Move_Old(Path.Combine(path, track + "_Stats.zt"), Stats_File(path, track));
        var record = Record_File.Read(Stats_File(path, track));
        return record is null ? null : From_Record(record);
    }

    /// <summary>Deletes the medal file of the selected track, in the current and the older place.</summary>
    public static void Remove(string path) => Remove(path, Player_Settings.Track);

    internal static void Remove(string path, string track)
    {
        Record_File.Delete(Stats_File(path, track));
        Record_File.Delete(Path.Combine(path, track + "_Stats.zt"));
    }

    internal static string Stats_File(string path, string track) =>
        Path.Combine(Record_File.Stats_Directory(path, track), track + "_Stats.zt");

    /// <summary>The name the platform's serializer gives the storage of a property.</summary>
    internal static string Backing(string property) => "<" + property + ">k__BackingField";

    internal SerialObject To_Record() =>
        new SerialObject(Class_Name, Record_File.Library, 4)
            .Add(Member_Names[0], SerialValue.FromInt32(Gold_Count))
            .Add(Member_Names[1], SerialValue.FromInt32(Silber_Count))
            .Add(Member_Names[2], SerialValue.FromInt32(Bronze_Count))
            .Add(Member_Names[3], SerialValue.FromInt32(Normal_Count));

    internal static Track_Stats? From_Record(SerialObject record)
    {
        if (record.SimpleName != nameof(Track_Stats))
        {
            return null;
        }

        var counts = new int[4];
        for (int i = 0; i < counts.Length; i++)
        {
            if (!record.TryGet(Member_Names[i], SerialKind.Int32, out var value))
            {
                return null;
            }

            counts[i] = value.AsInt32;
        }

        return new Track_Stats { Gold_Count = counts[0], Silber_Count = counts[1], Bronze_Count = counts[2], Normal_Count = counts[3] };
    }
}
