using System.Numerics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Records;
using Vantrel.Game.State;

namespace Vantrel.Game.Ghost;

/// <summary>The record a ghost file holds: the samples of a run and what describes it.</summary>
[Serializable]
public class Ghost_Save
{
    /// <summary>
    /// Member names for the x, y and z of a vector, indexed by axis 0 to 2. Records are written
    /// with these names; the plain names below are accepted only when reading.
    /// </summary>
    private static readonly string[] Vector_Members = [Track_Stats.Backing("x"), Track_Stats.Backing("y"), Track_Stats.Backing("z")];
    private static readonly string[] Plain_Vector_Members = ["x", "y", "z"];

    // Flat copies of the vectors for the writer, kept between saves: a five-minute ghost needs 180 KB for each list.
    [ThreadStatic]
    private static float[]? t_position_fields;
    /// <summary>
    /// Kept apart from the position buffer because one record holds both arrays at once. Being
    /// thread-static, it starts as null on each thread and is allocated by the first save there.
    /// </summary>
    [ThreadStatic]
    private static float[]? t_rotation_fields;

    /// <summary>
    /// The three lists run in parallel: index i of each belongs to the same sample, and From_Record
    /// rejects unequal counts. The field names are also the member names in the file, so renaming
    /// one makes existing files unreadable.
    /// </summary>
    public List<float> timeStamp = new();
    public List<Vector3_Serial> position = new();
    public List<Vector3_Serial> rotation = new();
    public string? Track_Name;
    public float Track_Time;
    public string? Player_Name;
    public int Speed_Level;
    /// <summary>
    /// May be null: it is then written as a null of its class, and a record without it still loads.
    /// </summary>
    public Zwischenzeiten? sektor_time;

    /// <summary>
    /// The full name is written, but From_Record compares only the simple name.
    /// </summary>
    internal static string Class_Name => typeof(Ghost_Save).FullName!;

    internal static string Vector_Class => typeof(Vector3_Serial).FullName!;

    /// <summary>Writes this record to <paramref name="path"/>; "Get" when written, else the error's message.</summary>
    public string Save(string path) => Write(path, To_Record(reuse_buffers: true));

    /// <summary>
    /// Writes a replay's samples and description to <paramref name="path"/> as a ghost file, byte for byte what a
    /// record filled sample by sample would write, without such a record: a five-minute ghost would need an object for
    /// each of its 30,000 vectors. "Get" when written, else the error's message.
    /// </summary>
    internal static string Save(string path, Ghost_Description description, List<float> times, List<Vector3> positions, List<Vector3> rotations) =>
        Write(path, To_Record(description, times, positions, rotations));

    /// <summary>
    /// The record of a replay's samples and description, as <see cref="Save(string, Ghost_Description, List{float}, List{Vector3}, List{Vector3})"/>
    /// writes it; good until the next call, which reuses its buffers.
    /// </summary>
    internal static SerialObject To_Record(Ghost_Description description, List<float> times, List<Vector3> positions, List<Vector3> rotations)
    {
        // The record the game always wrote: the time stamps copied in at once, the vectors added one by one.
        int count = times.Count;
        var stamps = new float[Capacity_Added_At_Once(count)];
        times.CopyTo(stamps);
        return Record(
            new SerialSingleList(stamps, count, count > 0 ? 1 : 0),
            Vectors_To_Record(positions, ref t_position_fields),
            Vectors_To_Record(rotations, ref t_rotation_fields),
            description);
    }

    private static string Write(string path, SerialObject record)
    {
        try
        {
            Record_File.Write(path, record);
            return "Get";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Game_Platform.Log.Warning($"ghost {path} not saved: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>A ghost file's bytes per sample, and a little more: a time stamp, two vector records and their references.</summary>
    private const int File_Bytes_Per_Sample = 60;

    /// <summary>
    /// Makes the buffers of a save of <paramref name="samples"/> samples now (on this thread), so the finish that
    /// saves the run makes none of them.
    /// </summary>
    internal static void Reserve(int samples)
    {
        int fields = Math.Max(0, samples) * 3;
        if (t_position_fields is null || t_position_fields.Length < fields)
        {
            t_position_fields = new float[fields];
        }

        if (t_rotation_fields is null || t_rotation_fields.Length < fields)
        {
            t_rotation_fields = new float[fields];
        }

        Record_File.Reserve(File_Size_Of(samples));
    }

    /// <summary>Room enough for a ghost file of <paramref name="samples"/> samples, its description included.</summary>
    internal static int File_Size_Of(int samples) => (Math.Max(0, samples) * File_Bytes_Per_Sample) + (16 * 1024);

    /// <summary>
    /// Serializes a short made-up ghost and the split and stats records in memory, ahead of the first real save. Safe
    /// from any thread: the start-up runs it on a pool thread once the game is composed, so that the race's own call
    /// finds the code compiled.
    /// </summary>
    public static void Warm_Up()
    {
        var ghost = new Ghost_Save { Track_Name = "Warm_Up", Player_Name = Ghost_File_Name.Personal_Best, sektor_time = new Zwischenzeiten() };
        for (int i = 0; i < 64; i++)
        {
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new Vector3_Serial(i, 0f, i));
            ghost.rotation.Add(new Vector3_Serial(0f, i, 0f));
            ghost.sektor_time.zeiten_list.Add(i);
        }

        Record_File.Warm_Up(ghost.To_Record());
        Record_File.Warm_Up(ghost.sektor_time.To_Record());
        Record_File.Warm_Up(new Track_Stats().To_Record());
    }

    /// <summary>The record in the file, or a new empty one when the file is missing, damaged, foreign or implausible.</summary>
    public static Ghost_Save Load(string path)
    {
        var record = Record_File.Read(path);
        // An unreadable file and a rejected record both end in the same empty ghost, so callers
        // never get null and can tell by the empty lists.
        return (record is null ? null : From_Record(record)) ?? new Ghost_Save();
    }

    /// <param name="reuse_buffers">Fill buffers kept for the next save: the record is then good until the next call.</param>
    internal SerialObject To_Record(bool reuse_buffers = false)
    {
        float[]? position_fields = reuse_buffers ? t_position_fields : null;
        float[]? rotation_fields = reuse_buffers ? t_rotation_fields : null;
        var positions = Vectors_To_Record(position, ref position_fields);
        var rotations = Vectors_To_Record(rotation, ref rotation_fields);
        if (reuse_buffers)
        {
            t_position_fields = position_fields;
            t_rotation_fields = rotation_fields;
        }

        return Record(List_Storage.To_Record(timeStamp), positions, rotations,
            new Ghost_Description(Track_Name, Track_Time, Player_Name, Speed_Level, sektor_time));
    }

    private static SerialObject Record(SerialSingleList times, SerialObjectList positions, SerialObjectList rotations, Ghost_Description description)
    {
        var root = new SerialObject(Class_Name, Record_File.Library, 8)
            .Add(nameof(timeStamp), SerialValue.FromList(times))
            .Add(nameof(position), SerialValue.FromList(positions))
            .Add(nameof(rotation), SerialValue.FromList(rotations))
            .Add(nameof(Track_Name), SerialValue.FromString(description.Track_Name))
            .Add(nameof(Track_Time), SerialValue.FromSingle(description.Track_Time))
            .Add(nameof(Player_Name), SerialValue.FromString(description.Player_Name))
            .Add(nameof(Speed_Level), SerialValue.FromInt32(description.Speed_Level));
        root.Add(nameof(sektor_time), description.Splits is null
            ? SerialValue.NullOf(Zwischenzeiten.Class_Name, Record_File.Library)
            : SerialValue.FromObject(description.Splits.To_Record()));
        return root;
    }

    private static SerialObjectList Vectors_To_Record(List<Vector3> vectors, ref float[]? fields)
    {
        int count = vectors.Count;
        if (fields is null || fields.Length < count * 3)
        {
            fields = new float[count * 3];
        }

        for (int i = 0; i < count; i++)
        {
            var v = vectors[i];
            fields[3 * i] = v.X;
            fields[(3 * i) + 1] = v.Y;
            fields[(3 * i) + 2] = v.Z;
        }

        return SerialObjectList.OfFloatRecords(Vector_Class, Record_File.Library, Vector_Members, fields, count, Capacity_Added_One_By_One(count), count);
    }

    /// <summary>The capacity of a list that was empty and got <paramref name="count"/> items in one call.</summary>
    private static int Capacity_Added_At_Once(int count) => count == 0 ? 0 : Math.Max(4, count);

    /// <summary>The capacity of a list that was empty and got <paramref name="count"/> items one by one: it doubles from four.</summary>
    private static int Capacity_Added_One_By_One(int count)
    {
        int capacity = 0;
        while (capacity < count)
        {
            capacity = capacity == 0 ? 4 : 2 * capacity;
        }

        return capacity;
    }

    /// <summary>
    /// Flattens the vectors as x, y, z triples, reusing the given array when it is long enough.
    /// After a save of 100 samples the array has 300 floats; a save of 80 fills 240 and leaves 60
    /// old ones behind, which is why the count is passed on separately.
    /// </summary>
    private static SerialObjectList Vectors_To_Record(List<Vector3_Serial> vectors, ref float[]? fields)
    {
        int count = vectors.Count;
        if (fields is null || fields.Length < count * 3)
        {
            fields = new float[count * 3];
        }

        for (int i = 0; i < count; i++)
        {
            var v = vectors[i];
            fields[3 * i] = v.x;
            fields[(3 * i) + 1] = v.y;
            fields[(3 * i) + 2] = v.z;
        }

        // The list's capacity and version go along so that Vectors_From_Record can restore them.
        return SerialObjectList.OfFloatRecords(Vector_Class, Record_File.Library, Vector_Members, fields, count, vectors.Capacity, List_Storage.Version_Of(vectors));
    }

    /// <summary>
    /// The ghost in a record, or null when it is no ghost or one that could not be replayed: lists of different
    /// lengths, time stamps that are not finite or go back, positions or rotations that are not finite.
    /// </summary>
    internal static Ghost_Save? From_Record(SerialObject record)
    {
        var save = new Ghost_Save();
        if (Read(record, new Serial_Samples(save.position, save.rotation), out var times) is not { } description)
        {
            return null;
        }

        save.timeStamp = List_Storage.From_Record(times);
        save.Track_Time = description.Track_Time;
        save.Speed_Level = description.Speed_Level;
        save.Track_Name = description.Track_Name;
        save.Player_Name = description.Player_Name;
        save.sektor_time = description.Splits;
        return save;
    }

    /// <summary>
    /// Reads a ghost file straight into a replay's lists, which are cleared first and keep their arrays where they are
    /// large enough: a replay needs no copy of the file's record, and a five-minute ghost then costs no object per
    /// sample. Null, with the lists left empty, for a file that is missing, damaged or no ghost (see
    /// <see cref="From_Record"/>).
    /// </summary>
    internal static Ghost_Description? Load_Samples(string path, List<float> times, List<Vector3> positions, List<Vector3> rotations)
    {
        times.Clear();
        positions.Clear();
        rotations.Clear();
        // The record lives only until its samples are in the lists: its large arrays are borrowed, not made anew.
        var rented = t_rented ??= [];
        try
        {
            var record = Record_File.Read(path, rented);
            if (record is null || Read(record, new Replay_Samples(positions, rotations), out var stamps) is not { } description)
            {
                positions.Clear();
                rotations.Clear();
                return null;
            }

            times.AddRange(stamps.Values);
            return description;
        }
        finally
        {
            Record_File.Return(rented);
        }
    }

    [ThreadStatic]
    private static List<float[]>? t_rented;

    /// <summary>The description of a ghost record, its samples handed to <paramref name="samples"/>; null when it is no ghost.</summary>
    private static Ghost_Description? Read<TSamples>(SerialObject record, TSamples samples, out SerialSingleList times)
        where TSamples : IGhost_Samples
    {
        times = null!;
        if (record.SimpleName != nameof(Ghost_Save)
            || !record.TryGet(nameof(timeStamp), SerialKind.SingleList, out var stamps)
            || !record.TryGet(nameof(position), SerialKind.ObjectList, out var positions)
            || !record.TryGet(nameof(rotation), SerialKind.ObjectList, out var rotations)
            || !record.TryGet(nameof(Track_Time), SerialKind.Single, out var time)
            || !record.TryGet(nameof(Speed_Level), SerialKind.Int32, out var level))
        {
            return null;
        }

        times = stamps.AsSingleList;
        if (!Plausible_Times(times.Values) || positions.AsObjectList.Count != times.Count || rotations.AsObjectList.Count != times.Count)
        {
            return null;
        }

        if (!Vectors_From_Record(positions.AsObjectList, samples, rotation: false) || !Vectors_From_Record(rotations.AsObjectList, samples, rotation: true))
        {
            return null;
        }

        Zwischenzeiten? splits = null;
        if (record.TryGet(nameof(sektor_time), SerialKind.Object, out var split_record))
        {
            splits = Zwischenzeiten.From_Record(split_record.AsObject);
            if (splits is null)
            {
                return null;
            }
        }

        return new Ghost_Description(Text(record, nameof(Track_Name)), time.AsSingle, Text(record, nameof(Player_Name)), level.AsInt32, splits);
    }

    /// <summary>
    /// Equal neighbours are allowed: 0.02, 0.04, 0.04 passes, 0.04, 0.02 does not. An empty list
    /// passes.
    /// </summary>
    private static bool Plausible_Times(ReadOnlySpan<float> times)
    {
        float last = float.NegativeInfinity;
        foreach (float t in times)
        {
            // The finite test is needed besides the comparison, because NaN < last is false and
            // would slip through.
            if (!float.IsFinite(t) || t < last)
            {
                return false;
            }

            last = t;
        }

        return true;
    }

    /// <summary>
    /// Gives null for a missing member or one of another kind, without rejecting the record.
    /// </summary>
    private static string? Text(SerialObject record, string name) =>
        record.TryGet(name, SerialKind.String, out var value) ? value.AsString : null;

    private static bool Vectors_From_Record<TSamples>(SerialObjectList list, TSamples into, bool rotation)
        where TSamples : IGhost_Samples
    {
        if (SerialObject.SimpleNameOf(list.ElementClass) != nameof(Vector3_Serial) && list.Count > 0)
        {
            return false;
        }

        into.Begin(rotation, list.Count, list.Capacity <= (2 * list.Count) + 16 ? list.Capacity : list.Count);
        if (list.IsFloatRecords)
        {
            if (!Field_Order(list.FieldNames, out int ix, out int iy, out int iz))
            {
                return list.Count == 0;
            }

            int width = list.FieldNames.Count;
            var fields = list.Fields;
            if (width == 3 && ix == 0 && iy == 1 && iz == 2 && into.Takes_Whole)
            {
                // The usual layout: x, y, z of each vector in a row, copied as a whole once all are finite.
                var xyz = fields[..(3 * list.Count)];
                foreach (float f in xyz)
                {
                    if (!float.IsFinite(f))
                    {
                        return false;
                    }
                }

                into.Add_All(rotation, xyz);
                into.End(rotation, list.Version);
                return true;
            }

            for (int i = 0; i < list.Count; i++)
            {
                int at = i * width;
                float x = fields[at + ix], y = fields[at + iy], z = fields[at + iz];
                if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
                {
                    return false;
                }

                into.Add(rotation, x, y, z);
            }
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not { } item || item.SimpleName != nameof(Vector3_Serial)
                    || !Component(item, 0, out float x) || !Component(item, 1, out float y) || !Component(item, 2, out float z))
                {
                    return false;
                }

                into.Add(rotation, x, y, z);
            }
        }

        into.End(rotation, list.Version);
        return true;
    }

    /// <summary>Where the samples of a ghost record go: a file record's lists or a replay's.</summary>
    private interface IGhost_Samples
    {
        void Begin(bool rotation, int count, int capacity);

        void Add(bool rotation, float x, float y, float z);

        /// <summary>Whether <see cref="Add_All"/> may take the vectors at once.</summary>
        bool Takes_Whole { get; }

        /// <summary>Adds the vectors of <paramref name="xyz"/>, three floats each.</summary>
        void Add_All(bool rotation, ReadOnlySpan<float> xyz);

        void End(bool rotation, int version);
    }

    /// <summary>Into the lists of a <see cref="Ghost_Save"/>, with the capacity and version the file gives, so it is written back alike.</summary>
    private readonly struct Serial_Samples(List<Vector3_Serial> positions, List<Vector3_Serial> rotations) : IGhost_Samples
    {
        public void Begin(bool rotation, int count, int capacity) => (rotation ? rotations : positions).Capacity = capacity;

        public void Add(bool rotation, float x, float y, float z) => (rotation ? rotations : positions).Add(new Vector3_Serial(x, y, z));

        public bool Takes_Whole => false;

        public void Add_All(bool rotation, ReadOnlySpan<float> xyz) => throw new NotSupportedException();

        public void End(bool rotation, int version) => List_Storage.Set_Version(rotation ? rotations : positions, version);
    }

    /// <summary>Into a replay's lists of vectors, which only grow.</summary>
    private readonly struct Replay_Samples(List<Vector3> positions, List<Vector3> rotations) : IGhost_Samples
    {
        public void Begin(bool rotation, int count, int capacity)
        {
            var list = rotation ? rotations : positions;
            if (list.Capacity < count)
            {
                list.Capacity = count;
            }
        }

        public void Add(bool rotation, float x, float y, float z) => (rotation ? rotations : positions).Add(new Vector3(x, y, z));

        public bool Takes_Whole => true;

        public void Add_All(bool rotation, ReadOnlySpan<float> xyz)
        {
            var list = rotation ? rotations : positions;
            int start = list.Count;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, start + (xyz.Length / 3));
            System.Runtime.InteropServices.MemoryMarshal.Cast<float, Vector3>(xyz).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[start..]);
        }

        public void End(bool rotation, int version)
        {
        }
    }

    /// <summary>
    /// Tries the written member name first, then the plain one; a value that is not finite counts
    /// as a failure.
    /// </summary>
    private static bool Component(SerialObject item, int axis, out float value)
    {
        value = 0f;
        if (!item.TryGet(Vector_Members[axis], SerialKind.Single, out var v) && !item.TryGet(Plain_Vector_Members[axis], SerialKind.Single, out v))
        {
            return false;
        }

        value = v.AsSingle;
        return float.IsFinite(value);
    }

    private static bool Field_Order(IReadOnlyList<string> names, out int ix, out int iy, out int iz)
    {
        ix = Index(names, 0);
        iy = Index(names, 1);
        iz = Index(names, 2);
        return ix >= 0 && iy >= 0 && iz >= 0;
    }

    /// <summary>
    /// Position of the axis in the file's member names under either spelling, or -1, which makes
    /// Field_Order fail.
    /// </summary>
    private static int Index(IReadOnlyList<string> names, int axis)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == Vector_Members[axis] || names[i] == Plain_Vector_Members[axis])
            {
                return i;
            }
        }

        return -1;
    }
}

