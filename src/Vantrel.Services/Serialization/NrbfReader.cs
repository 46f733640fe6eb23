using System.Buffers.Binary;
using System.Text;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Serialization;

/// <summary>
/// Reads one MS-NRBF message into a record tree. It decodes records, never types: class names stay names. Objects
/// may come in any order the format allows (references forward and back, records in place or at the top level);
/// reading stops at the end record. Every count a message claims is checked before anything is made for it.
/// </summary>
internal ref struct NrbfReader
{
    /// <summary>Empty slots cost a message almost nothing, so a list may hold only so many below its count.</summary>
    private const int MaxEmptyListEntries = 4096;

    private readonly ReadOnlySpan<byte> _data;
    private readonly NrbfLimits _limits;
    private readonly int _maxDirectId;
    private NrbfNode?[] _byId;
    private readonly Dictionary<int, NrbfNode> _byLargeId = [];
    private readonly Dictionary<int, string> _libraries = [];
    private int _at;

    private NrbfReader(ReadOnlySpan<byte> data, NrbfLimits limits)
    {
        _data = data;
        _limits = limits;
        // Every object record takes at least five bytes, so the ids of a well-formed message stay below this.
        _maxDirectId = Math.Min((data.Length / 5) + 16, 1 << 22);
        _byId = new NrbfNode?[Math.Min(_maxDirectId, 256)];
    }

    public static SerialObject Read(ReadOnlySpan<byte> message, NrbfLimits limits)
    {
        if (message.Length > limits.MaxMessageBytes)
        {
            throw Bad("the message is larger than the limit");
        }

        var reader = new NrbfReader(message, limits);
        return reader.ReadMessage();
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

            ReadObjectRecord(type, 0);
        }

        var root = Find(rootId) as NrbfClassNode ?? throw Bad("the root is not a class record");
        if (NrbfNames.IsListClass(root.Info.Name))
        {
            throw Bad("the root is a list");
        }

        return ToObject(root, 0);
    }

    // ---- records ----

    private void ReadLibrary()
    {
        int id = ReadInt32();
        string name = ReadString();
        if (id == 0 || !_libraries.TryAdd(id, name))
        {
            throw Bad($"library id {id} given twice");
        }
    }

    private NrbfNode ReadObjectRecord(byte type, int depth)
    {
        if (depth > _limits.MaxDepth)
        {
            throw Bad("records nested too deeply");
        }

        switch ((NrbfRecordType)type)
        {
            case NrbfRecordType.ClassWithId:
            {
                int id = ReadInt32();
                int metadataId = ReadInt32();
                var info = (Find(metadataId) as NrbfClassNode)?.Info ?? throw Bad($"metadata {metadataId} not declared before use");
                return ReadClassValues(id, info, depth);
            }

            case NrbfRecordType.SystemClassWithMembers or NrbfRecordType.ClassWithMembers
                or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                return ReadClass((NrbfRecordType)type, depth);
            case NrbfRecordType.BinaryObjectString:
            {
                int id = ReadInt32();
                return Register(id, new NrbfStringNode(ReadString()));
            }

            case NrbfRecordType.ArraySinglePrimitive:
            {
                int id = ReadInt32();
                int length = ReadLength(int.MaxValue);
                byte primitive = ReadByte();
                return Register(id, ReadPrimitiveArray(primitive, length));
            }

            case NrbfRecordType.ArraySingleObject or NrbfRecordType.ArraySingleString:
            {
                int id = ReadInt32();
                int length = ReadLength(_limits.MaxArrayLength);
                var array = new NrbfObjectArrayNode(length, null);
                Register(id, array);
                ReadArrayEntries(array, NrbfBinaryType.Untyped, depth);
                return array;
            }

            case NrbfRecordType.BinaryArray:
                return ReadBinaryArray(depth);
            default:
                throw Bad($"record type {type} where an object was expected");
        }
    }

    private NrbfNode ReadClass(NrbfRecordType type, int depth)
    {
        int id = ReadInt32();
        string name = ReadName();
        int count = ReadLength(_limits.MaxMembers);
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
        bool allSingles = typed && count > 0;
        if (typed)
        {
            for (int i = 0; i < count; i++)
            {
                types[i] = (NrbfBinaryType)ReadByte();
            }

            for (int i = 0; i < count; i++)
            {
                ReadTypeInfo(types[i], out primitives[i], out classNames[i], out classLibraries[i]);
                allSingles &= types[i] == NrbfBinaryType.Primitive && primitives[i] == NrbfPrimitive.Single;
            }
        }
        else
        {
            Array.Fill(types, NrbfBinaryType.Untyped);
        }

        int libraryId = 0;
        if (type is NrbfRecordType.ClassWithMembers or NrbfRecordType.ClassWithMembersAndTypes)
        {
            libraryId = ReadInt32();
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

    private NrbfClassNode ReadClassValues(int id, NrbfClassInfo info, int depth)
    {
        var node = new NrbfClassNode(info);
        Register(id, node);
        int count = info.MemberNames.Length;
        if (info.AllSingles)
        {
            node.SinglesOffset = _at;
            Skip(4 * count);
            return node;
        }

        var values = new NrbfSlot[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = ReadValue(info.Types[i], info.Primitives[i], depth);
        }

        node.Values = values;
        return node;
    }

    private NrbfObjectArrayNode ReadBinaryArray(int depth)
    {
        int id = ReadInt32();
        byte shape = ReadByte();
        int rank = ReadInt32();
        if (shape is not (0 or 3) || rank != 1)
        {
            throw Bad("only one-dimensional arrays are read");
        }

        int length = ReadLength(_limits.MaxArrayLength);
        if (shape == 3)
        {
            ReadInt32(); // lower bound
        }

        var elementType = (NrbfBinaryType)ReadByte();
        ReadTypeInfo(elementType, out byte primitive, out string? elementClass, out _);
        if (elementType == NrbfBinaryType.Primitive)
        {
            throw Bad("a primitive array written as a general array");
        }

        var array = new NrbfObjectArrayNode(length, elementClass);
        Register(id, array);
        ReadArrayEntries(array, elementType, depth);
        _ = primitive;
        return array;
    }

    private void ReadArrayEntries(NrbfObjectArrayNode array, NrbfBinaryType elementType, int depth)
    {
        int i = 0;
        while (i < array.Length)
        {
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
                    i++;
                    break;
                default:
                    _at--;
                    array.Entries.Add((i, ReadValue(elementType, 0, depth)));
                    i++;
                    break;
            }
        }
    }

    private static int NullRun(int count, int left)
    {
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
            for (int i = 0; i < length; i++)
            {
                SkipPrimitive(primitive);
            }

            return new NrbfPrimitiveArrayNode(primitive, null);
        }

        if ((long)length * size > _data.Length - _at)
        {
            throw Bad($"an array of {length} values in {_data.Length - _at} bytes");
        }

        if (primitive != NrbfPrimitive.Single)
        {
            Skip(length * size);
            return new NrbfPrimitiveArrayNode(primitive, null);
        }

        var values = new float[length];
        var bytes = _data.Slice(_at, length * 4);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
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
                    return new NrbfSlot(NrbfSlot.InlineKind, 0, 0, 0, ReadObjectRecord(record, depth + 1));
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
                bits = BinaryPrimitives.ReadInt16LittleEndian(Take(2));
                break;
            case 4:
                bits = ReadInt32();
                break;
            case 8:
                bits = BinaryPrimitives.ReadInt64LittleEndian(Take(8));
                break;
            case 0:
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
            default:
                throw Bad($"member type kind {(byte)type}");
        }
    }

    // ---- resolving into records ----

    private SerialObject ToObject(NrbfClassNode node, int depth)
    {
        if (Enter(node, depth) is SerialObject done)
        {
            return done;
        }

        var info = node.Info;
        string? library = info.LibraryId == 0 ? null : _libraries[info.LibraryId];
        var result = new SerialObject(info.Name, library, info.MemberNames.Length);
        for (int i = 0; i < info.MemberNames.Length; i++)
        {
            var value = info.AllSingles
                ? SerialValue.FromSingle(BinaryPrimitives.ReadSingleLittleEndian(_data[(node.SinglesOffset + (4 * i))..]))
                : ToValue(node.Values![i], info, i, depth);
            result.Add(info.MemberNames[i], value);
        }

        return (SerialObject)Leave(node, result);
    }

    private SerialValue ToValue(NrbfSlot slot, NrbfClassInfo owner, int member, int depth)
    {
        switch (slot.Kind)
        {
            case NrbfSlot.NullKind:
                return owner.Types[member] switch
                {
                    NrbfBinaryType.String => SerialValue.FromString(null),
                    NrbfBinaryType.SystemClass => SerialValue.NullOf(owner.ClassNames[member]!, null),
                    NrbfBinaryType.Class => SerialValue.NullOf(owner.ClassNames[member]!, _libraries[owner.ClassLibraries[member]]),
                    _ => SerialValue.Null,
                };
            case NrbfSlot.PrimitiveKind:
                return slot.Primitive switch
                {
                    NrbfPrimitive.Int32 => SerialValue.FromInt32((int)slot.Bits),
                    NrbfPrimitive.Single => SerialValue.FromSingle(BitConverter.Int32BitsToSingle((int)slot.Bits)),
                    _ => throw Bad($"member '{owner.MemberNames[member]}' of primitive type {slot.Primitive} is not read"),
                };
        }

        var node = NodeOf(slot);
        switch (node)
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
        var items = itemsSlot.Kind == NrbfSlot.NullKind ? null : NodeOf(itemsSlot);
        string elementName = NrbfNames.ListElementClass(info.Name);
        if (size < 0)
        {
            throw Bad("a list of negative size");
        }

        object result;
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
        var entries = array.Entries;
        NrbfClassInfo? shape = null;
        bool flat = size > 0 && entries.Count >= size;
        for (int i = 0; flat && i < size; i++)
        {
            if (entries[i].Index != i || NodeOf(entries[i].Slot) is not NrbfClassNode { Info.AllSingles: true } record)
            {
                flat = false;
                break;
            }

            shape ??= record.Info;
            flat = ReferenceEquals(shape, record.Info) || SameShape(shape, record.Info);
        }

        if (flat)
        {
            int width = shape!.MemberNames.Length;
            var fields = new float[size * width];
            for (int i = 0; i < size; i++)
            {
                var record = (NrbfClassNode)NodeOf(entries[i].Slot);
                var bytes = _data.Slice(record.SinglesOffset, 4 * width);
                for (int j = 0; j < width; j++)
                {
                    fields[(i * width) + j] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(4 * j)..]);
                }
            }

            string? library = shape.LibraryId == 0 ? null : _libraries[shape.LibraryId];
            return SerialObjectList.OfFloatRecords(shape.Name, library, shape.MemberNames, fields, size, array.Length, version);
        }

        if (size - entries.Count > MaxEmptyListEntries)
        {
            throw Bad($"a list of {size} entries, most of them empty");
        }

        var items = new SerialObject?[size];
        string? elementLibrary = null;
        foreach (var (index, slot) in entries)
        {
            if (index >= size)
            {
                break;
            }

            if (NodeOf(slot) is not NrbfClassNode record || NrbfNames.IsListClass(record.Info.Name))
            {
                throw Bad("a list entry that is not a class record");
            }

            var item = ToObject(record, depth + 1);
            items[index] = item;
            elementName = item.ClassName;
            elementLibrary = item.LibraryName;
        }

        return SerialObjectList.Of(array.ElementClass ?? elementName, elementLibrary, items, array.Length, version);
    }

    private static bool SameShape(NrbfClassInfo a, NrbfClassInfo b) =>
        a.Name == b.Name && a.LibraryId == b.LibraryId && a.MemberNames.AsSpan().SequenceEqual(b.MemberNames);

    private NrbfSlot? Member(NrbfClassNode node, string name)
    {
        int index = Array.IndexOf(node.Info.MemberNames, name);
        return index < 0 || node.Values is null ? null : node.Values[index];
    }

    private int ListInt(NrbfClassNode node, string name, bool required)
    {
        var slot = Member(node, name);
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

    private NrbfNode NodeOf(NrbfSlot slot) => slot.Kind switch
    {
        NrbfSlot.InlineKind => slot.Node!,
        NrbfSlot.ReferenceKind => Find(slot.ReferenceId) ?? throw Bad($"reference to object {slot.ReferenceId}, which the message lacks"),
        _ => throw Bad("an empty or primitive value where an object was expected"),
    };

    // ---- object table ----

    private NrbfNode Register(int id, NrbfNode node)
    {
        if (id == 0)
        {
            throw Bad("object id 0");
        }

        if (id > 0 && id < _maxDirectId)
        {
            if (id >= _byId.Length)
            {
                Array.Resize(ref _byId, (int)Math.Min(Math.Max((long)_byId.Length * 2, id + 1L), _maxDirectId));
            }

            if (_byId[id] is not null)
            {
                throw Bad($"object id {id} given twice");
            }

            _byId[id] = node;
        }
        else if (!_byLargeId.TryAdd(id, node))
        {
            throw Bad($"object id {id} given twice");
        }

        return node;
    }

    private readonly NrbfNode? Find(int id) =>
        id > 0 && id < _maxDirectId ? (id < _byId.Length ? _byId[id] : null) : _byLargeId.GetValueOrDefault(id);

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

        var span = _data.Slice(_at, count);
        _at += count;
        return span;
    }

    private void Skip(int count) => Take(count);

    private static InvalidDataException Bad(string what) => new($"Not a readable MS-NRBF message: {what}.");
}
