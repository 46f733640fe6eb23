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
    private Ghost_Save save_ghost = new();

    /// <summary>The file record built by the last save or read by the last load.</summary>
    internal Ghost_Save Save_Ghost => save_ghost;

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
        save_ghost = To_Save(track, time, player_name, speed_level, sektor_time);

        string full_path = Path.Combine(directory, Ghost_File_Name.Compose(track, player_name, time, speed_level));
        bool written = save_ghost.Save(full_path) == "Get";
        Player_Settings.Ghost_Save_File_Name = full_path;
        return written;
    }

    /// <summary>
    /// The samples recorded so far as the bytes of a ghost file, made in memory without touching the disk: the
    /// leaderboard gets them with every finish, record or not.
    /// </summary>
    public byte[] File_Bytes(string track, float time, string player_name, int speed_level, Zwischenzeiten sektor_time) =>
        Record_File.To_Bytes(To_Save(track, time, player_name, speed_level, sektor_time).To_Record(reuse_buffers: true));

    private Ghost_Save To_Save(string track, float time, string player_name, int speed_level, Zwischenzeiten sektor_time)
    {
        var save = new Ghost_Save();
        save.timeStamp.AddRange(timeStamp);
        foreach (var p in position)
        {
            save.position.Add(new Vector3_Serial(p.X, p.Y, p.Z));
        }

        foreach (var r in rotation)
        {
            save.rotation.Add(new Vector3_Serial(r.X, r.Y, r.Z));
        }

        save.Track_Name = track;
        save.Track_Time = time;
        save.sektor_time = sektor_time;
        save.Player_Name = player_name;
        save.Speed_Level = speed_level;
        return save;
    }

    /// <summary>Replaces the samples and the description with a ghost file's; true when it held at least one sample.</summary>
    public bool Load_Data(string path)
    {
        ResetData();
        save_ghost = new Ghost_Save();
        save_ghost = Ghost_Save.Load(path);
        if (save_ghost.timeStamp.Count == 0)
        {
            save_ghost = new Ghost_Save();
            return false;
        }

        timeStamp.AddRange(save_ghost.timeStamp);
        Ensure_Capacity(position, save_ghost.position.Count);
        foreach (var p in save_ghost.position)
        {
            position.Add(new Vector3(p.x, p.y, p.z));
        }

        Ensure_Capacity(rotation, save_ghost.rotation.Count);
        foreach (var r in save_ghost.rotation)
        {
            rotation.Add(new Vector3(r.x, r.y, r.z));
        }

        sektor_time = save_ghost.sektor_time ??= new Zwischenzeiten();
        Track_Name = save_ghost.Track_Name ?? "";
        Track_Time = save_ghost.Track_Time;
        Player_Name = save_ghost.Player_Name ?? "";
        Speed_Level = save_ghost.Speed_Level;
        return true;
    }

    /// <summary>Makes room for <paramref name="samples"/> samples in each list; never shrinks them.</summary>
    public void Reserve(int samples)
    {
        timeStamp.EnsureCapacity(samples);
        position.EnsureCapacity(samples);
        rotation.EnsureCapacity(samples);
    }

    private static void Ensure_Capacity(List<Vector3> list, int count)
    {
        if (list.Capacity < count)
        {
            list.Capacity = count;
        }
    }
}
