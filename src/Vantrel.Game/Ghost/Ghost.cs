using System.Numerics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Ghost;

/// <summary>
/// A recorded or replayed run in memory: one sample per physics step of the time since the start gate, the car's
/// position and its rotation (Euler angles in degrees), and what describes the run. The game keeps two for the whole
/// process (<see cref="Ghost_Assets"/>); their lists are cleared and refilled, never replaced.
/// </summary>
public class Ghost
{
    public bool isRecord;
    public bool isReplay;
    public List<float> timeStamp = new();
    public List<Vector3> position = new();
    public List<Vector3> rotation = new();
    public string Track_Name = "";
    public float Track_Time;
    public string Player_Name = "";
    public int Speed_Level;
    public Zwischenzeiten sektor_time = new();

    private const int Files_Per_Finish = 2;

    // Arrays made ahead for the files of the next finish; each one leaves with the file made in it.
    private readonly List<byte[]> _file_spaces = [];

    /// <summary>Stops recording and replay and empties the samples and the split list; the description stays.</summary>
    public void ResetData()
    {
        isRecord = false;
        isReplay = false;
        timeStamp.Clear();
        position.Clear();
        rotation.Clear();
        sektor_time.zeiten_list.Clear();
    }

    /// <summary>
    /// Writes the samples to a new ghost file in <paramref name="path"/>/<paramref name="track"/>/<paramref name="speed_level"/>
    /// and remembers its full path in <see cref="Player_Settings.Ghost_Save_File_Name"/>, written or not. It deletes
    /// nothing: a new personal best replaces the old one in <see cref="Personal_Best.Store"/>, only once the new one
    /// is written and chosen, so a crash in between never leaves the choice on a deleted file.
    /// </summary>
    public void Save_Data(string path, string track, float time, string player_name, int speed_level, Zwischenzeiten sektor_time) =>
        Write_File(path, track, time, player_name, speed_level, sektor_time);

    /// <summary>As <see cref="Save_Data"/>; true when the file was written.</summary>
    internal bool Write_File(string path, string track, float time, string player_name, int speed_level, Zwischenzeiten sektor_time)
    {
        string directory = Path.Combine(path, track, speed_level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Game_Platform.Log.Warning(e.Message);
        }

        isRecord = false;
        isReplay = false;
        string full_path = Path.Combine(directory, Ghost_File_Name.Compose(track, player_name, time, speed_level));
        var description = new Ghost_Description(track, time, player_name, speed_level, sektor_time);
        bool written = Ghost_Save.Save(full_path, description, timeStamp, position, rotation) == "Get";
        Player_Settings.Ghost_Save_File_Name = full_path;
        return written;
    }

    /// <summary>
    /// Ends recording and replay and makes the ghost file that <see cref="Write_File"/> would write, for a queued write:
    /// its full path (remembered in <see cref="Player_Settings.Ghost_Save_File_Name"/>) and its bytes.
    /// </summary>
    internal (string Path, ReadOnlyMemory<byte> Bytes) File_To_Write(string path, string track, float time, string player_name, int speed_level, Zwischenzeiten sektor_time) =>
        (File_Path(path, track, time, player_name, speed_level), File_Bytes(track, time, player_name, speed_level, sektor_time));

    /// <summary>
    /// Ends recording and replay and names the file that <see cref="Write_File"/> would write, remembered in
    /// <see cref="Player_Settings.Ghost_Save_File_Name"/>: for bytes made already by <see cref="File_Bytes"/>.
    /// </summary>
    internal string File_Path(string path, string track, float time, string player_name, int speed_level)
    {
        isRecord = false;
        isReplay = false;
        string full_path = Path.Combine(path, track, speed_level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Ghost_File_Name.Compose(track, player_name, time, speed_level));
        Player_Settings.Ghost_Save_File_Name = full_path;
        return full_path;
    }

    /// <summary>
    /// The samples recorded so far as the bytes of a ghost file, made in memory without touching the disk: the
    /// leaderboard gets them with every finish, record or not.
    /// </summary>
    public ReadOnlyMemory<byte> File_Bytes(string track, float time, string player_name, int speed_level, Zwischenzeiten sektor_time)
    {
        var record = Ghost_Save.To_Record(new Ghost_Description(track, time, player_name, speed_level, sektor_time), timeStamp, position, rotation);
        // The bytes leave with the space they were made in (to the leaderboard, to the writer): it is never used again.
        int spare = _file_spaces.Count - 1;
        var space = spare >= 0 ? _file_spaces[spare] : null;
        var bytes = Record_File.To_Bytes(record, space);
        if (space is not null && bytes.Length > 0 && System.Runtime.InteropServices.MemoryMarshal.TryGetArray(bytes, out var segment) && segment.Array == space)
        {
            _file_spaces.RemoveAt(spare);
        }

        return bytes;
    }

    /// <summary>Replaces the samples and the description with a ghost file's; true when it held at least one sample.</summary>
    public bool Load_Data(string path)
    {
        ResetData();
        var description = Ghost_Save.Load_Samples(path, timeStamp, position, rotation);
        if (description is null || timeStamp.Count == 0)
        {
            ResetData();
            return false;
        }

        sektor_time = description.Splits ?? new Zwischenzeiten();
        Track_Name = description.Track_Name ?? "";
        Track_Time = description.Track_Time;
        Player_Name = description.Player_Name ?? "";
        Speed_Level = description.Speed_Level;
        return true;
    }

    /// <summary>
    /// Makes room for <paramref name="samples"/> samples in each list, in the buffers that save them and for the two
    /// files a finish makes of them (the leaderboard's, the personal best); never shrinks them. A finish then makes no
    /// large array, which could set off a full collection in its frame.
    /// </summary>
    public void Reserve(int samples)
    {
        timeStamp.EnsureCapacity(samples);
        position.EnsureCapacity(samples);
        rotation.EnsureCapacity(samples);
        Ghost_Save.Reserve(samples);
        int bytes = Ghost_Save.File_Size_Of(samples);
        _file_spaces.RemoveAll(space => space.Length < bytes);
        while (_file_spaces.Count < Files_Per_Finish)
        {
            _file_spaces.Add(GC.AllocateUninitializedArray<byte>(bytes));
        }
    }
}
