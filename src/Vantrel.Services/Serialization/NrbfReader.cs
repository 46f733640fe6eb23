/*
 * Turns one binary message into a SerialObject tree in two passes over shared state. The first
 * pass walks the bytes with the cursor _at and files each object under its id, leaving references
 * as bare ids. The second starts at the root id, once the end record has been met, and follows
 * those ids to build records and lists, so a reference may point to an object that comes later.
 * Records of floats only are not decoded in the first pass: their table entry keeps the shape and
 * the byte offset. Read drives both passes and always ends with Release.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Serialization;

/// <summary>
/// Reads one MS-NRBF message into a record tree. It decodes records, never types: class names stay names. Objects
/// may come in any order the format allows (references forward and back, records in place or at the top level);
/// reading stops at the end record. Every count a message claims is checked before anything is made for it, and
/// everything made is counted against the message's memory budget (<see cref="NrbfBudget"/>) before it is made.
/// </summary>
internal ref struct NrbfReader
{
    /// <summary>Empty slots cost a message almost nothing, so a list may hold only so many below its count.</summary>
    private const int MaxEmptyListEntries = 4096;

    // Sizes in memory of what the reader makes, as counted against the budget (64-bit runtime, rounded up).
    private const int NodeBytes = 48;
    private const int ArrayNodeBytes = 80;
    private const int ClassInfoBytes = 96;
    /// <summary>
    /// Charged per slot of the id table, used or not: a fresh table of 1024 slots counts as 24,576
    /// bytes.
    /// </summary>
    private const int EntryBytes = 24;
    private const int SlotBytes = 32;
    // A dictionary holds up to twice its entries and copies them each time it grows.
    private const int LibraryEntryBytes = 128;
    private const int LargeIdEntryBytes = 192;
    /// <summary>
    /// Charged together with MemberBytes in ChargeRecord: a record of three members counts as 96 +
    /// NrbfBudget.Array + 144 bytes.
    /// </summary>
    private const int RecordBytes = 96 + NrbfBudget.Array;
    private const int MemberBytes = 48;
    private const int ListBytes = 80;
    /// <summary>
    /// One index and slot pair: the 32 bytes of a slot plus an int padded to 8.
    /// </summary>
    private const int SortEntryBytes = 40;

    /// <summary>The id table of the last message read on this thread, cleared, for the next one.</summary>
    [ThreadStatic]
    private static NrbfEntry[]? t_table;

    private readonly ReadOnlySpan<byte> _data;
    private readonly NrbfLimits _limits;

    /// <summary>
    /// Ids from 1 up to, but not including, this value live in _byId; the others, negative ones
    /// included, live in _byLargeId. A message of 1000 bytes gets 216, and the cap is 4,194,304, so
    /// a single huge id cannot force a huge table.
    /// </summary>
    private readonly int _maxDirectId;
    /// <summary>
    /// May be longer than _maxDirectId when it was taken over from an earlier message, so its
    /// length alone does not tell whether an id belongs here.
    /// </summary>
    private NrbfEntry[] _byId;
    /// <summary>
    /// The highest slot of _byId claimed so far. Growing copies up to it and Release clears up to
    /// it, so it must not lag behind a written slot.
    /// </summary>
    private int _highestId;
    private Dictionary<int, NrbfEntry>? _byLargeId;
    /// <summary>
    /// The object arrays made for this message, gathered so that Release can reach them after a
    /// failure too.
    /// </summary>
    private List<NrbfObjectArrayNode>? _arrays;
    private NrbfClassInfo? _lastMetadata;
    /// <summary>
    /// The id _lastMetadata was found under. It stays valid for the whole message, because Claim
    /// refuses a second object with the same id.
    /// </summary>
    private int _lastMetadataId;
    private readonly Dictionary<int, string> _libraries = [];
    private int _at;
    /// <summary>
    /// The single running count for this message. It goes by ref to AddReference, so growth inside
    /// an array node is charged to the same count.
    /// </summary>
    private NrbfBudget _budget;
    private ArrayPool<float>? _pool;
    private List<float[]>? _rented;

    private NrbfReader(ReadOnlySpan<byte> data, NrbfLimits limits)
    {
        _data = data;
        _limits = limits;
        _budget = new NrbfBudget(data.Length, limits);
        // Every object record takes at least five bytes, so the ids of a well-formed message stay below this.
        _maxDirectId = Math.Min((data.Length / 5) + 16, 1 << 22);
        if (t_table is null)
        {
            int length = Math.Min(_maxDirectId, 1024);
            _budget.ChargeArray(length, EntryBytes);
            _byId = new NrbfEntry[length];
        }
        else
        {
            // A table taken over from an earlier message is not charged here; only a new or a
            // grown one counts against the budget.
            _byId = t_table;
        }

        // The reader now owns the table. Clearing the thread's field keeps another reader made on
        // this thread before Release from sharing the same slots.
        t_table = null;
    }

    /// <summary>What the last <see cref="Read"/> on this thread counted against its budget, for measurements.</summary>
    [ThreadStatic]
    private static long t_lastCharged;

    internal static long LastCharged => t_lastCharged;

    /// <param name="pool">Where the float arrays of flat record lists come from, each added to <paramref name="rented"/>; null makes new ones.</param>
    public static SerialObject Read(ReadOnlySpan<byte> message, NrbfLimits limits, ArrayPool<float>? pool = null, List<float[]>? rented = null)
    {
        if (message.Length > limits.MaxMessageBytes)
        {
            throw Bad("the message is larger than the limit");
        }

        // Without a pool the rented list is ignored, so a caller never finds arrays in it that did
        // not come from a pool.
        var reader = new NrbfReader(message, limits) { _pool = pool, _rented = pool is null ? null : rented };
        try
        {
            return reader.ReadMessage();
        }
        finally
        {
            // Runs on failure as well, so the count of a refused message can be read too, and the
            // id table goes back cleared whatever happened.
            t_lastCharged = reader._budget.Used;
            reader.Release();
        }
    }

    private SerialObject ReadMessage()
    {
        if (ReadByte() != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw Bad("no serialization header");
        }

        int rootId = ReadInt32();
        ReadInt32(); // header id
        int major = ReadInt32();
        int minor = ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw Bad($"format version {major}.{minor}");
        }

        // Top-level records are read until the end record. Running out of bytes first makes
        // ReadByte throw, so a message without an end record is refused. Nulls and bare references
        // are refused here by ReadObjectRecord, as they are no objects.
        while (true)
        {
            byte type = ReadByte();
            if (type == (byte)NrbfRecordType.MessageEnd)
            {
                break;
            }

            if (type == (byte)NrbfRecordType.BinaryLibrary)
            {
                ReadLibrary();
                continue;
            }

            if (type == (byte)NrbfRecordType.ClassWithId && TryReadSinglesLikeLast())
            {
                continue;
            }

            ReadObjectRecord(type, 0, out _);
        }

        // Looked up only after the loop, since the root and what it refers to may stand anywhere
        // in the message. An id that was never given yields an empty entry, which falls through to
        // the refusal below.
        var root = Find(rootId);
        if (root.Singles is { } singles)
        {
            return SinglesObject(singles, root.Offset);
        }

        if (root.Node is not NrbfClassNode record || NrbfNames.IsListClass(record.Info.Name))
        {
            throw Bad("the root is not a class record");
        }

        return ToObject(record, 0);
    }

    /// <summary>Hands the pooled arrays back; the id table is kept for the next message read on this thread.</summary>
    private void Release()
    {
        if (_arrays is not null)
        {
            // The arrays are finished with once this runs. The result does not depend on them,
            // because ToObjectList and TryFlat copy what they need into arrays of their own.
            foreach (var array in _arrays)
            {
                array.Release();
            }
        }

        // Slots left filled would make the next message on this thread fail with an id given
        // twice, or resolve a reference to an object of this one.
        Array.Clear(_byId, 0, Math.Min(_highestId + 1, _byId.Length));
        // A table of more than 1,048,576 slots, about 25 MB at 24 bytes each, is dropped so that
        // one large message does not pin that memory to the thread.
        if (_byId.Length <= 1 << 20)
        {
            t_table = _byId;
        }
    }

    // ---- records ----

    private void ReadLibrary()
    {
        int id = ReadInt32();
        string name = ReadString();
        _budget.Charge(LibraryEntryBytes);
        // Id 0 is refused because the class metadata uses a library id of 0 to mean no library.
        if (id == 0 || !_libraries.TryAdd(id, name))
        {
            throw Bad($"library id {id} given twice");
        }
    }

    /// <summary>Reads an object's record; null for a record of floats only, which is known by its id alone.</summary>
    private NrbfNode? ReadObjectRecord(byte type, int depth, out int id)
    {
        // Top-level records start at 0 and ReadValue adds one for each record written in place, so
        // this bounds the recursion and the stack it takes.
        if (depth > _limits.MaxDepth)
        {
            throw Bad("records nested too deeply");
        }

        switch ((NrbfRecordType)type)
        {
            case NrbfRecordType.ClassWithId:
            {
                id = ReadInt32();
                int metadataId = ReadInt32();
                // Runs of records of one class skip the table lookup. Only a miss looks the
                // metadata up, and it fails when that id is unknown or does not belong to a class
                // record.
                if (metadataId != _lastMetadataId || _lastMetadata is null)
                {
                    _lastMetadata = Find(metadataId).Info ?? throw Bad($"metadata {metadataId} not declared before use");
                    _lastMetadataId = metadataId;
                }

                return ReadClassValues(id, _lastMetadata, depth);
            }

            case NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers
                or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                return ReadClass((NrbfRecordType)type, depth, out id);
            case NrbfRecordType.BinaryObjectString:
            {
                id = ReadInt32();
                string text = ReadString();
                _budget.Charge(NodeBytes);
                return Register(id, new NrbfStringNode(text));
            }

            case NrbfRecordType.ArraySinglePrimitive:
            {
                id = ReadInt32();
                int length = ReadLength(int.MaxValue);
                byte primitive = ReadByte();
                return Register(id, ReadPrimitiveArray(primitive, length));
            }

            case NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySingleString:
            {
                id = ReadInt32();
                int length = ReadLength(_limits.MaxArrayLength);
                var array = NewArray(length, null);
                // Registered before its entries are read, so an entry written in place cannot take
                // the same id.
                Register(id, array);
                ReadArrayEntries(array, NrbfBinaryType.Untyped, depth);
                return array;
            }

            case NrbfRecordType.BinaryArray:
                return ReadBinaryArray(depth, out id);
            default:
                throw Bad($"record type {type} where an object was expected");
        }
    }

    /// <summary>
    /// A record of floats only that reuses the metadata of the record before it, the bulk of a ghost file (one per
    /// vector), read without the general path; false, with nothing read, for any other record.
    /// </summary>
    private bool TryReadSinglesLikeLast()
    {
        // The type byte is already consumed, so the cursor stands at the id. With fewer than 8
        // bytes left the general path takes over and reports the early end.
        if (_lastMetadata is not { AllSingles: true } info || _data.Length - _at < 8)
        {
            return false;
        }

        var head = _data.Slice(_at, 8);
        if (BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != _lastMetadataId)
        {
            return false;
        }

        int values = 4 * info.MemberNames.Length;
        if (_data.Length - _at - 8 < values)
        {
            throw Bad("the message ends early");
        }

        // The values stay in the message and only shape and offset are kept. With three members,
        // the 8 bytes of ids and 12 bytes of values are passed over, and the offset points at the
        // first value.
        ref var entry = ref Claim(BinaryPrimitives.ReadInt32LittleEndian(head));
        entry.Singles = info;
        entry.Offset = _at + 8;
        _at += 8 + values;
        return true;
    }

    private NrbfClassNode? ReadClass(NrbfRecordType type, int depth, out int id)
    {
        id = ReadInt32();
        string name = ReadName();
        // The limit is applied before the five arrays below are sized from this count.
        int count = ReadLength(_limits.MaxMembers);
        // The member names, their types, primitive kinds, class names and libraries, and the metadata itself.
        _budget.Charge((5 * NrbfBudget.Array) + (22L * count) + ClassInfoBytes);
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = ReadName();
        }

        bool typed = type is NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes;
        var types = new NrbfBinaryType[count];
        var primitives = new byte[count];
        var classNames = new string?[count];
        var classLibraries = new int[count];
        // A class without members, or one whose member types are not given, does not count as
        // floats only. TryFlat can therefore rely on a width of at least one.
        bool allSingles = typed && count > 0;
        if (typed)
        {
            for (int i = 0; i < count; i++)
            {
                types[i] = (NrbfBinaryType)ReadByte();
            }

            // A second loop is needed because the message holds the kinds of all members first and
            // then the extra details of each; one joint loop would misread the bytes.
            for (int i = 0; i < count; i++)
            {
                ReadTypeInfo(types[i], out primitives[i], out classNames[i], out classLibraries[i]);
                allSingles &= types[i] == NrbfBinaryType.Primitive && primitives[i] == NrbfPrimitive.Single;
            }
        }
        else
        {
            // With no declared types, ReadValue goes by the record type in front of each value,
            // and a null member resolves to an untyped null.
            Array.Fill(types, NrbfBinaryType.Untyped);
        }

        int libraryId = 0;
        if (type is NrbfRecordType.ClassWithMembers or NrbfRecordType.ClassWithMembersAndTypes)
        {
            libraryId = ReadInt32();
            // Checked once here so that later lookups in _libraries by this id need no check of
            // their own.
            if (!_libraries.ContainsKey(libraryId))
            {
                throw Bad($"library {libraryId} not declared before use");
            }
        }

        var info = new NrbfClassInfo
        {
            Name = name,
            LibraryId = libraryId,
            MemberNames = names,
            Types = types,
            Primitives = primitives,
            ClassNames = classNames,
            ClassLibraries = classLibraries,
            AllSingles = allSingles,
        };
        return ReadClassValues(id, info, depth);
    }

    private NrbfClassNode? ReadClassValues(int id, NrbfClassInfo info, int depth)
    {
        int count = info.MemberNames.Length;
        // No node is made: the entry remembers where the values begin and the cursor jumps past
        // them. The null result tells ReadValue to refer to the record by its id.
        if (info.AllSingles)
        {
            ref var entry = ref Claim(id);
            entry.Singles = info;
            entry.Offset = _at;
            Skip(4 * count);
            return null;
        }

        _budget.Charge(NrbfBudget.Array + ((long)SlotBytes * count) + NodeBytes);
        var values = new NrbfSlot[count];
        var node = new NrbfClassNode(info, values);
        // Must come before the members are read: a member written in place may be a ClassWithId
        // record that names this very id as its metadata.
        Register(id, node);
        for (int i = 0; i < count; i++)
        {
            values[i] = ReadValue(info.Types[i], info.Primitives[i], depth);
        }

        return node;
    }

    private NrbfObjectArrayNode NewArray(int length, string? elementClass)
    {
        _budget.Charge(ArrayNodeBytes + (2 * NrbfBudget.Reference));
        var array = new NrbfObjectArrayNode(length, elementClass);
        (_arrays ??= []).Add(array);
        return array;
    }

    private NrbfObjectArrayNode ReadBinaryArray(int depth, out int id)
    {
        id = ReadInt32();
        byte shape = ReadByte();
        int rank = ReadInt32();
        if (shape is not (0 or 3) || rank != 1)
        {
            throw Bad("only one-dimensional arrays are read");
        }

        int length = ReadLength(_limits.MaxArrayLength);
        // This shape carries one more Int32, which has to be consumed to keep the cursor in step.
        // Its value is dropped, and entries are numbered from 0 whatever it says.
        if (shape == 3)
        {
            ReadInt32(); // lower bound
        }

        var elementType = (NrbfBinaryType)ReadByte();
        ReadTypeInfo(elementType, out _, out string? elementClass, out _);
        if (elementType == NrbfBinaryType.Primitive)
        {
            throw Bad("a primitive array written as a general array");
        }

        var array = NewArray(length, elementClass);
        Register(id, array);
        ReadArrayEntries(array, elementType, depth);
        return array;
    }

    private void ReadArrayEntries(NrbfObjectArrayNode array, NrbfBinaryType elementType, int depth)
    {
        int i = 0;
        while (i < array.Length)
        {
            // Most entries are references: read those without the general path.
            if (_data.Length - _at >= 5 && _data[_at] == (byte)NrbfRecordType.MemberReference)
            {
                int id = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_at + 1, 4));
                if (id == 0)
                {
                    throw Bad("reference to id 0");
                }

                _at += 5;
                // The third argument bounds how many references can still come, this one included.
                // With 24 bytes left after it that is (24 + 5) / 5 = 5, so a large claimed length
                // alone does not size the storage.
                array.AddReference(i, id, Math.Min(array.Length - i, (_data.Length - _at + 5) / 5), ref _budget);
                i++;
                continue;
            }

            byte type = ReadByte();
            switch ((NrbfRecordType)type)
            {
                case NrbfRecordType.ObjectNullMultiple256:
                    i += NullRun(ReadByte(), array.Length - i);
                    break;
                case NrbfRecordType.ObjectNullMultiple:
                    i += NullRun(ReadInt32(), array.Length - i);
                    break;
                case NrbfRecordType.ObjectNull:
                    // Empty slots are not stored, only stepped over. ToObjectList later finds them
                    // as gaps between the stored indices.
                    i++;
                    break;
                default:
                    // Steps back over the type byte, because ReadValue reads it again itself.
                    _at--;
                    var slot = ReadValue(elementType, 0, depth);
                    // Besides a reference that follows a library record, this covers a floats-only
                    // record written in place, which ReadValue also reports by its id.
                    if (slot.Kind == NrbfSlot.ReferenceKind)
                    {
                        // Each reference takes five bytes: that bounds what the array can hold.
                        array.AddReference(i, slot.ReferenceId, Math.Min(array.Length - i, (_data.Length - _at) / 5), ref _budget);
                    }
                    else
                    {
                        // A list that grows by doubling holds up to twice its entries.
                        _budget.Charge(2 * SortEntryBytes);
                        array.AddOther(i, slot);
                    }

                    i++;
                    break;
            }
        }
    }

    private static int NullRun(int count, int left)
    {
        // With 6 slots left a run of 6 fills the array, while 7 would pass its end. Zero or a
        // negative count is refused too, so the index moves forward with each run.
        if (count < 1 || count > left)
        {
            throw Bad($"a run of {count} empty slots where {left} are left");
        }

        return count;
    }

    private NrbfPrimitiveArrayNode ReadPrimitiveArray(byte primitive, int length)
    {
        int size = NrbfPrimitive.SizeOf(primitive);
        if (size < 0)
        {
            throw Bad($"primitive type {primitive}");
        }

        if (size == 0)
        {
            // These values vary in size, so each must be walked to find the end. Each takes at
            // least one byte or throws, so a false length stops at the end of the message.
            for (int i = 0; i < length; i++)
            {
                SkipPrimitive(primitive);
            }

            _budget.Charge(NodeBytes);
            return new NrbfPrimitiveArrayNode(primitive, null);
        }

        // The product is taken as a long: 600,000,000 values of 8 bytes would overflow an int.
        // Once this passes, the plain int products below fit.
        if ((long)length * size > _data.Length - _at)
        {
            throw Bad($"an array of {length} values in {_data.Length - _at} bytes");
        }

        _budget.Charge(NodeBytes);
        // Arrays of other kinds are stepped over and keep no values. They do no harm while unused,
        // but ToList refuses one as the elements of a list.
        if (primitive != NrbfPrimitive.Single)
        {
            Skip(length * size);
            return new NrbfPrimitiveArrayNode(primitive, null);
        }

        _budget.ChargeArray(length, sizeof(float));
        // The contents are undefined until the copy below, which fills the whole array.
        var values = GC.AllocateUninitializedArray<float>(length);
        var bytes = _data.Slice(_at, length * 4);
        if (BitConverter.IsLittleEndian)
        {
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes).CopyTo(values);
        }
        else
        {
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
            }
        }

        _at += length * 4;
        return new NrbfPrimitiveArrayNode(primitive, values);
    }

    // ---- values ----

    private NrbfSlot ReadValue(NrbfBinaryType type, byte primitive, int depth)
    {
        if (type == NrbfBinaryType.Primitive)
        {
            return ReadPrimitive(primitive);
        }

        while (true)
        {
            byte record = ReadByte();
            switch ((NrbfRecordType)record)
            {
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary();
                    // A library may be declared right in front of a value, so the loop goes on to
                    // the record that follows it.
                    continue;
                case NrbfRecordType.MemberReference:
                {
                    int id = ReadInt32();
                    if (id == 0)
                    {
                        throw Bad("reference to id 0");
                    }

                    return new NrbfSlot(NrbfSlot.ReferenceKind, 0, 0, id, null);
                }

                case NrbfRecordType.ObjectNull:
                    return NrbfSlot.Null;
                case NrbfRecordType.MemberPrimitiveTyped:
                    return ReadPrimitive(ReadByte());
                default:
                    var node = ReadObjectRecord(record, depth + 1, out int inlineId);
                    // A floats-only record has no node, so its place in the parent becomes a
                    // reference to the id it was just filed under.
                    return node is null
                        ? new NrbfSlot(NrbfSlot.ReferenceKind, 0, 0, inlineId, null)
                        : new NrbfSlot(NrbfSlot.InlineKind, 0, 0, 0, node);
            }
        }
    }

    private NrbfSlot ReadPrimitive(byte primitive)
    {
        int size = NrbfPrimitive.SizeOf(primitive);
        long bits;
        switch (size)
        {
            case 1:
                bits = ReadByte();
                break;
            case 2:
                // Whole numbers are widened with their sign, and an 8-byte value keeps its bits. A
                // float is kept as its raw 32 bits, which ToValue turns back into a float.
                bits = BinaryPrimitives.ReadInt16LittleEndian(Take(2));
                break;
            case 4:
                bits = ReadInt32();
                break;
            case 8:
                bits = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
                break;
            case 0:
                // Only the cursor matters for these kinds. The zero stored is not used as a value,
                // since ToValue and ListInt refuse them.
                SkipPrimitive(primitive);
                bits = 0;
                break;
            default:
                throw Bad($"primitive type {primitive}");
        }

        return new NrbfSlot(NrbfSlot.PrimitiveKind, primitive, bits, 0, null);
    }

    private void SkipPrimitive(byte primitive)
    {
        if (primitive == NrbfPrimitive.Decimal)
        {
            ReadString();
            return;
        }

        // A char is one UTF-8 sequence.
        byte first = ReadByte();
        // The first byte tells how many follow: 0x41 none, 0xC3 one, 0xE2 two, 0xF0 three. A byte
        // from 0x80 to 0xBF cannot start a character and is refused.
        int more = first < 0x80 ? 0 : first >= 0xF0 ? 3 : first >= 0xE0 ? 2 : first >= 0xC0 ? 1 : throw Bad("a broken character");
        Skip(more);
    }

    private void ReadTypeInfo(NrbfBinaryType type, out byte primitive, out string? className, out int library)
    {
        primitive = 0;
        className = null;
        library = 0;
        switch (type)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                primitive = ReadByte();
                if (NrbfPrimitive.SizeOf(primitive) < 0)
                {
                    throw Bad($"primitive type {primitive}");
                }

                break;
            case NrbfBinaryType.SystemClass:
                className = ReadName();
                break;
            case NrbfBinaryType.Class:
                className = ReadName();
                library = ReadInt32();
                if (!_libraries.ContainsKey(library))
                {
                    throw Bad($"library {library} not declared before use");
                }

                break;
            case NrbfBinaryType.String or NrbfBinaryType.Object or NrbfBinaryType.ObjectArray or NrbfBinaryType.StringArray:
                break;
            // The caller casts an unchecked byte to the enum, so unknown kinds arrive here and are
            // refused before a value is read by them.
            default:
                throw Bad($"member type kind {(byte)type}");
        }
    }

    // ---- resolving into records ----

    private SerialObject ToObject(NrbfClassNode node, int depth)
    {
        // A record reached by several references is built once and the same SerialObject is handed
        // out again. A null from Enter means the node is now marked as in progress and must be
        // finished with Leave.
        if (Enter(node, depth) is SerialObject done)
        {
            return done;
        }

        var info = node.Info;
        string? library = info.LibraryId == 0 ? null : _libraries[info.LibraryId];
        ChargeRecord(info.MemberNames.Length);
        var result = new SerialObject(info.Name, library, info.MemberNames.Length);
        for (int i = 0; i < info.MemberNames.Length; i++)
        {
            result.Add(info.MemberNames[i], ToValue(node.Values[i], info, i, depth));
        }

        return (SerialObject)Leave(node, result);
    }

    /// <summary>A record of floats is made anew for every reference to it, so each one is counted.</summary>
    private SerialObject SinglesObject(NrbfClassInfo info, int offset)
    {
        string? library = info.LibraryId == 0 ? null : _libraries[info.LibraryId];
        ChargeRecord(info.MemberNames.Length);
        var result = new SerialObject(info.Name, library, info.MemberNames.Length);
        for (int i = 0; i < info.MemberNames.Length; i++)
        {
            // The values lie side by side, four bytes each: with an offset of 100, member 2 is
            // read at 108. The range was checked when the record was read.
            result.Add(info.MemberNames[i], SerialValue.FromSingle(BinaryPrimitives.ReadSingleLittleEndian(_data[(offset + (4 * i))..])));
        }

        return result;
    }

    private SerialValue ToValue(NrbfSlot slot, NrbfClassInfo owner, int member, int depth)
    {
        switch (slot.Kind)
        {
            // A null keeps what the member was declared as, so the result still tells a null
            // string from a null of a named class. The class name is set for both class kinds by
            // ReadTypeInfo.
            case NrbfSlot.NullKind:
                return owner.Types[member] switch
                {
                    NrbfBinaryType.String => SerialValue.FromString(null),
                    NrbfBinaryType.SystemClass => SerialValue.NullOf(owner.ClassNames[member]!, null),
                    NrbfBinaryType.Class => SerialValue.NullOf(owner.ClassNames[member]!, _libraries[owner.ClassLibraries[member]]),
                    _ => SerialValue.Null,
                };
            case NrbfSlot.PrimitiveKind:
                // Other primitive kinds are decoded without complaint in the first pass and
                // refused only here, so they matter only in a record the root leads to.
                return slot.Primitive switch
                {
                    NrbfPrimitive.Int32 => SerialValue.FromInt32((int)slot.Bits),
                    NrbfPrimitive.Single => SerialValue.FromSingle(BitConverter.Int32BitsToSingle((int)slot.Bits)),
                    _ => throw Bad($"member '{owner.MemberNames[member]}' of primitive type {slot.Primitive} is not read"),
                };
        }

        var entry = EntryOf(slot);
        if (entry.Singles is { } singles)
        {
            return SerialValue.FromObject(SinglesObject(singles, entry.Offset));
        }

        switch (entry.Node)
        {
            case NrbfStringNode text:
                return SerialValue.FromString(text.Value);
            case NrbfClassNode record when NrbfNames.IsListClass(record.Info.Name):
                return ToList(record, depth + 1);
            case NrbfClassNode record:
                return SerialValue.FromObject(ToObject(record, depth + 1));
            default:
                throw Bad($"member '{owner.MemberNames[member]}' holds an array outside a list");
        }
    }

    private SerialValue ToList(NrbfClassNode node, int depth)
    {
        if (Enter(node, depth) is { } done)
        {
            return done is SerialSingleList singles ? SerialValue.FromList(singles) : SerialValue.FromList((SerialObjectList)done);
        }

        var info = node.Info;
        int size = ListInt(node, NrbfNames.Size, required: true);
        int version = ListInt(node, NrbfNames.Version, required: false);
        var itemsSlot = Member(node, NrbfNames.Items) ?? throw Bad("a list without _items");
        // Three outcomes: an empty slot gives null, an array gives its node, and a floats-only
        // record, which has an entry but no node, is refused.
        var items = itemsSlot.Kind == NrbfSlot.NullKind ? null : EntryOf(itemsSlot).Node ?? throw Bad("a list whose _items is a record");
        string elementName = NrbfNames.ListElementClass(info.Name);
        if (size < 0)
        {
            throw Bad("a list of negative size");
        }

        object result;
        _budget.Charge(ListBytes);
        // The element array may be longer than the list's size, such as 4 slots for 3 entries, but
        // not shorter. A missing array is accepted only for an empty list.
        switch (items)
        {
            case null when size == 0:
                result = elementName == "System.Single"
                    ? new SerialSingleList([], 0, version)
                    : SerialObjectList.Of(elementName, null, [], 0, version);
                break;
            case NrbfPrimitiveArrayNode { Singles: { } singles } when size <= singles.Length:
                result = new SerialSingleList(singles, size, version);
                break;
            case NrbfObjectArrayNode array when size <= array.Length:
                result = ToObjectList(array, elementName, size, version, depth);
                break;
            default:
                throw Bad("a list whose element array does not fit its size");
        }

        Leave(node, result);
        return result is SerialSingleList s ? SerialValue.FromList(s) : SerialValue.FromList((SerialObjectList)result);
    }

    private SerialObjectList ToObjectList(NrbfObjectArrayNode array, string elementName, int size, int version, int depth)
    {
        // Tried only when no entry needs a slot of its own and there are enough references to fill
        // the list. Gaps can still exist among them, which TryFlat finds by comparing indices.
        if (array.Others is null && array.ReferenceCount >= size && size > 0 && TryFlat(array, size, version) is { } flat)
        {
            return flat;
        }

        int entryCount = array.ReferenceCount + (array.Others?.Count ?? 0);
        _budget.Charge(NrbfBudget.Object + NrbfBudget.Array + ((long)SortEntryBytes * entryCount));
        var entries = new List<(int Index, NrbfSlot Slot)>(entryCount);
        for (int i = 0; i < array.ReferenceCount; i++)
        {
            entries.Add((array.ReferenceIndices[i], new NrbfSlot(NrbfSlot.ReferenceKind, 0, 0, array.ReferenceIds[i], null)));
        }

        if (array.Others is { } others)
        {
            entries.AddRange(others);
            // The references and the other entries are each in index order, but appended one after
            // the other. The loop below stops at the first index past the size and so needs them
            // merged.
            entries.Sort((a, b) => a.Index.CompareTo(b.Index));
        }

        // A list of size 5000 with 904 stored entries has 4096 empty ones and passes; with 903 it
        // is refused before an array of that size is made.
        if (size - entries.Count > MaxEmptyListEntries)
        {
            throw Bad($"a list of {size} entries, most of them empty");
        }

        // The entries, and their copy in the list.
        _budget.Charge(2 * (NrbfBudget.Array + ((long)NrbfBudget.Reference * size)));
        var items = new SerialObject?[size];
        string? elementLibrary = null;
        foreach (var (index, slot) in entries)
        {
            if (index >= size)
            {
                break;
            }

            // A slot can be both stored and empty: a library record followed by a null reaches the
            // array through ReadValue, not through the null cases.
            if (slot.Kind == NrbfSlot.NullKind)
            {
                continue;
            }

            var entry = EntryOf(slot);
            SerialObject item;
            if (entry.Singles is { } singles)
            {
                item = SinglesObject(singles, entry.Offset);
            }
            else if (entry.Node is NrbfClassNode record && !NrbfNames.IsListClass(record.Info.Name))
            {
                item = ToObject(record, depth + 1);
            }
            else
            {
                throw Bad("a list entry that is not a class record");
            }

            items[index] = item;
            // The last filled entry decides the library, and also the class name unless the array
            // declared one. With no filled entry, the name taken from the list's own class stands.
            elementName = item.ClassName;
            elementLibrary = item.LibraryName;
        }

        return SerialObjectList.Of(array.ElementClass ?? elementName, elementLibrary, items, array.Length, version);
    }

    /// <summary>The list kept flat when its first entries are records of one shape with only floats; else null.</summary>
    private SerialObjectList? TryFlat(NrbfObjectArrayNode array, int size, int version)
    {
        var indices = array.ReferenceIndices;
        var ids = array.ReferenceIds;
        // The first entry sets the shape that the others must match. An unknown id gives null
        // here, and the general path then reports it.
        var shape = Find(ids[0]).Singles;
        if (shape is null)
        {
            return null;
        }

        int width = shape.MemberNames.Length;
        _budget.ChargeArray((long)size * width, sizeof(float));
        // Every field is written below before the list is used, so the array need not be cleared first.
        var fields = _pool is null ? GC.AllocateUninitializedArray<float>(size * width) : _pool.Rent(size * width);
        var table = _byId;
        for (int i = 0; i < size; i++)
        {
            int id = ids[i];
            NrbfClassInfo? info;
            int offset;
            // The unsigned comparison also turns away negative ids, as -1 becomes 4,294,967,295.
            // The second test is needed because a reused table can be longer than this message's
            // direct range.
            if ((uint)id < (uint)table.Length && id < _maxDirectId)
            {
                ref readonly var direct = ref table[id];
                info = direct.Singles;
                offset = direct.Offset;
            }
            else
            {
                var entry = Find(id);
                info = entry.Singles;
                offset = entry.Offset;
            }

            // An index that differs from its position means a gap before it, which a flat array
            // cannot express. The reference comparison spares the comparison by names for records
            // that share metadata.
            if (indices[i] != i || info is null || (!ReferenceEquals(info, shape) && !SameShape(info, shape)))
            {
                // The array has not been handed to anyone yet, so it goes straight back and
                // ToObjectList builds the list record by record.
                _pool?.Return(fields);
                return null;
            }

            var bytes = _data.Slice(offset, 4 * width);
            int at = i * width;
            if (BitConverter.IsLittleEndian)
            {
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes).CopyTo(fields.AsSpan(at, width));
            }
            else
            {
                for (int j = 0; j < width; j++)
                {
                    fields[at + j] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(4 * j)..]);
                }
            }
        }

        // From here on the list uses the array, so it is reported to the caller and not returned
        // to the pool. A rented array may be longer than size * width, so the size is passed on
        // separately.
        _rented?.Add(fields);

        string? library = shape.LibraryId == 0 ? null : _libraries[shape.LibraryId];
        return SerialObjectList.OfFloatRecords(shape.Name, library, shape.MemberNames, fields, size, array.Length, version);
    }

    /// <summary>
    /// Needed when records carry metadata of their own, which gives equal shapes separate
    /// instances. Both are known to hold floats only, so the member types need no comparison.
    /// </summary>
    private static bool SameShape(NrbfClassInfo a, NrbfClassInfo b) =>
        a.Name == b.Name && a.LibraryId == b.LibraryId && a.MemberNames.AsSpan().SequenceEqual(b.MemberNames);

    private NrbfSlot? Member(NrbfClassNode node, string name)
    {
        int index = Array.IndexOf(node.Info.MemberNames, name);
        return index < 0 ? null : node.Values[index];
    }

    private int ListInt(NrbfClassNode node, string name, bool required)
    {
        var slot = Member(node, name);
        // A missing optional number counts as 0, but one that is present must still be an Int32.
        if (slot is null)
        {
            return required ? throw Bad($"a list without {name}") : 0;
        }

        return slot.Value is { Kind: NrbfSlot.PrimitiveKind, Primitive: NrbfPrimitive.Int32 } value
            ? (int)value.Bits
            : throw Bad($"a list whose {name} is not an Int32");
    }

    private object? Enter(NrbfNode node, int depth)
    {
        if (depth > _limits.MaxDepth)
        {
            throw Bad("objects nested too deeply");
        }

        // State 2 is finished and returns the stored result, 1 is still being built, and anything
        // else is new. If A holds B and B holds A, the second visit to A finds state 1 and throws
        // where it would otherwise recurse.
        return node.State switch
        {
            2 => node.Resolved,
            1 => throw Bad("an object that contains itself"),
            _ => SetResolving(node),
        };
    }

    private static object? SetResolving(NrbfNode node)
    {
        node.State = 1;
        return null;
    }

    private static object Leave(NrbfNode node, object result)
    {
        node.Resolved = result;
        node.State = 2;
        return result;
    }

    private readonly NrbfEntry EntryOf(NrbfSlot slot)
    {
        switch (slot.Kind)
        {
            case NrbfSlot.InlineKind:
                // An object written in place needs no lookup; it is wrapped in an entry so that
                // callers treat both kinds of slot alike.
                return new NrbfEntry { Node = slot.Node };
            case NrbfSlot.ReferenceKind:
                var entry = Find(slot.ReferenceId);
                return entry.IsEmpty ? throw Bad($"reference to object {slot.ReferenceId}, which the message lacks") : entry;
            default:
                throw Bad("an empty or primitive value where an object was expected");
        }
    }

    // ---- object table ----

    private NrbfNode Register(int id, NrbfNode node)
    {
        Claim(id).Node = node;
        return node;
    }

    /// <summary>The table entry of a new object id; an id given twice is refused.</summary>
    private ref NrbfEntry Claim(int id)
    {
        if (id == 0)
        {
            throw Bad("object id 0");
        }

        if (id > 0 && id < _maxDirectId)
        {
            if (id >= _byId.Length)
            {
                // Doubles, or jumps straight to the id if that is further, within the direct
                // range: from 1024 slots, id 1500 gives 2048 and id 5000 gives 5001. The sum uses
                // a long so that it cannot overflow.
                int length = (int)Math.Min(Math.Max((long)_byId.Length * 2, id + 1L), _maxDirectId);
                _budget.ChargeArray(length, EntryBytes);
                var bigger = new NrbfEntry[length];
                _byId.AsSpan(0, Math.Min(_highestId + 1, _byId.Length)).CopyTo(bigger);
                _byId = bigger;
            }

            _highestId = Math.Max(_highestId, id);
            ref var entry = ref _byId[id];
            // A slot counts as taken only once the caller has written to it. The returned ref must
            // be filled at once, since a later Claim may replace the table and leave the ref
            // pointing into the old one.
            if (!entry.IsEmpty)
            {
                throw Bad($"object id {id} given twice");
            }

            return ref entry;
        }

        _budget.Charge(LargeIdEntryBytes);
        _byLargeId ??= [];
        if (_byLargeId.ContainsKey(id))
        {
            throw Bad($"object id {id} given twice");
        }

        // Adds an empty entry so that a ref into the dictionary can be returned. That ref holds
        // only until the next id is added.
        _byLargeId[id] = default;
        return ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_byLargeId, id);
    }

    private readonly NrbfEntry Find(int id)
    {
        if (id > 0 && id < _maxDirectId)
        {
            // A direct id past the end of the table was never claimed, so the result is an empty
            // entry and callers decide whether that is an error.
            return id < _byId.Length ? _byId[id] : default;
        }

        return _byLargeId is not null && _byLargeId.TryGetValue(id, out var entry) ? entry : default;
    }

    // ---- bytes ----

    private byte ReadByte()
    {
        if (_at >= _data.Length)
        {
            throw Bad("the message ends early");
        }

        return _data[_at++];
    }

    private int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private int ReadLength(int limit)
    {
        int length = ReadInt32();
        if (length < 0 || length > limit)
        {
            throw Bad($"a count of {length}");
        }

        return length;
    }

    private string ReadString()
    {
        int length = 0;
        // Seven bits come per byte, lowest first, and a set top bit means more follow: 0xAC 0x02
        // gives 44 + 256 = 300. A sixth byte is refused, and a fifth that spills into the sign bit
        // is caught by the negative check below.
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw Bad("a broken string length");
            }

            byte part = ReadByte();
            length |= (part & 0x7F) << shift;
            if (part < 0x80)
            {
                break;
            }
        }

        if (length < 0 || length > _limits.MaxStringBytes)
        {
            throw Bad($"a string of {length} bytes");
        }

        if (length > _data.Length - _at)
        {
            throw Bad("the message ends early");
        }

        // Charged by byte count before decoding. UTF-8 gives at most one char per byte, so the
        // string is no longer than what was counted.
        _budget.ChargeString(length);

        return Encoding.UTF8.GetString(Take(length));
    }

    private string ReadName()
    {
        string name = ReadString();
        return name.Length > 0 ? name : throw Bad("an empty name");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _data.Length - _at)
        {
            throw Bad("the message ends early");
        }

        // The span is a view into the message, not a copy. The cursor moves only after the length
        // check, so a failed read leaves it in place.
        var span = _data.Slice(_at, count);
        _at += count;
        return span;
    }

    private void Skip(int count) => Take(count);

    /// <summary>A record of <paramref name="members"/> members: the record, its member list and the list's array.</summary>
    private void ChargeRecord(int members) => _budget.Charge(RecordBytes + ((long)MemberBytes * members));

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in throw expressions
    /// after ?? and in switch arms.
    /// </summary>
    private static InvalidDataException Bad(string what) => new($"Not a readable MS-NRBF message: {what}.");
}
