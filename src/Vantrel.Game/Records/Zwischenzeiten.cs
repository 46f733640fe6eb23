using Vantrel.Engine.Platform;
using Vantrel.Game.State;

namespace Vantrel.Game.Records;

/// <summary>
/// The split times of a run in seconds, in the order the gates were passed. Stored per track and speed class as
/// the best run's splits, and inside every ghost file.
/// </summary>
[Serializable]
public class Zwischenzeiten
{
    internal const string Member_Name = "zeiten_list";

    public List<float> zeiten_list = new();

    internal static string Class_Name => typeof(Zwischenzeiten).FullName!;

    public void Add_Time(float time) => zeiten_list.Add(time);

    /// <summary>The split at <paramref name="sektor"/> (from 0), or 0 when there is none.</summary>
    public float Get_Time(int sektor)
    {
        if (zeiten_list is null || sektor < 0 || sektor >= zeiten_list.Count)
        {
            return 0f;
        }

        return zeiten_list[sektor];
    }

    /// <summary>Writes these splits as the split file of the selected track and speed class.</summary>
    public void Save(string path)
    {
        try
        {
            Record_File.Write(Split_File(path, Player_Settings.Track, Player_Settings.Mode_Count), To_Record());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Game_Platform.Log.Warning($"Split file not saved: {e.Message}");
        }
    }

    /// <summary>The stored splits of the selected track and speed class; empty when there are none.</summary>
    public static Zwischenzeiten Load(string path)
    {
        string track = Player_Settings.Track;
        Record_File.Move_Old(Path.Combine(path, track + ".zt"), Split_File(path, track, 2));
        var record = Record_File.Read(Split_File(path, track, Player_Settings.Mode_Count));
        return (record is null ? null : From_Record(record)) ?? new Zwischenzeiten();
    }

    /// <summary>Deletes the split file of the selected track and speed class, in the current and the older place.</summary>
    public static void Remove(string path) => Remove(path, Player_Settings.Track, Player_Settings.Mode_Count);

    internal static void Remove(string path, string track, int speed_class)
    {
        Record_File.Delete(Split_File(path, track, speed_class));
        Record_File.Delete(Path.Combine(path, track + "_" + Record_File.Class_Text(speed_class) + ".zt"));
        if (speed_class == 2)
        {
            Record_File.Delete(Path.Combine(path, track + ".zt"));
        }
    }

    internal static string Split_File(string path, string track, int speed_class) =>
        Path.Combine(Record_File.Stats_Directory(path, track), track + "_" + Record_File.Class_Text(speed_class) + ".zt");

    internal SerialObject To_Record() =>
        new SerialObject(Class_Name, Record_File.Library, 1)
            .Add(Member_Name, SerialValue.FromList(List_Storage.To_Record(zeiten_list ??= new List<float>())));

    /// <summary>The splits of a record of this class, or null when the record is something else.</summary>
    internal static Zwischenzeiten? From_Record(SerialObject record)
    {
        if (record.SimpleName != nameof(Zwischenzeiten) || !record.TryGet(Member_Name, out var value))
        {
            return null;
        }

        return value.Kind switch
        {
            SerialKind.SingleList => new Zwischenzeiten { zeiten_list = List_Storage.From_Record(value.AsSingleList) },
            SerialKind.Null => new Zwischenzeiten(),
            _ => null,
        };
    }
}
