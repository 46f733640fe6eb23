/*
 * Walks a tree of objects and lists with a work queue instead of recursion: a record that refers
 * to another writes only its id and queues the target, and the loop in WriteMessage writes queued
 * targets until none is left. Ids are drawn when a reference is written, so the order of calls
 * decides the numbers in the message. The dictionaries remember which libraries, class headers and
 * empty arrays are already out. A library record has to precede the record that names its id, and
 * an instance serves one message.
 */
using System.Buffers.Binary;
using System.Text;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Serialization;

/// <summary>
/// Writes a record tree as one MS-NRBF message laid out as the platform's reference serializer lays it out:
/// object ids handed out breadth-first from one counter shared with the library records, class metadata written once
/// per class and referred to by later records of that class, strings in place, the generic list with its element
/// array at full capacity, and runs of empty slots as null runs.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>Records or references written per request for room: a few kilobytes of a large list at a time.</summary>
    private const int RecordsPerBatch = 256;

    private readonly NrbfBuffer _out;
    private readonly Queue<Pending> _pending = new();
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a class with its member names and types to the id of the record that carried the full
    /// header. Lists are keyed by class name alone.
    /// </summary>
    private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _emptyArrays = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects, lists, arrays, strings and libraries all draw from this counter: for a root with a
    /// library, a string member and then a float list, the root gets 1, its library 2, the string
    /// 3, the list 4 and the list's array 5.
    /// </summary>
    private int _nextId = 1;

    private NrbfWriter(NrbfBuffer output) => _out = output;

    public static void Write(SerialObject root, NrbfBuffer output) => new NrbfWriter(output).WriteMessage(root);

    private enum PendingKind : byte
    {
        Object,
        SingleList,
        SingleArray,
        ObjectList,
        ObjectArray,
        /// <summary>All records of a flat list, with consecutive ids from the pending id.</summary>
        FloatRecords,
    }

    private void WriteMessage(SerialObject root)
    {
        int rootId = _nextId++;
        // One type byte and four Int32 values: root id, header id -1, major version 1 and minor
        // version 0.
        var header = _out.Reserve(17);
        header[0] = (byte)NrbfRecordType.SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(header[1..], rootId);
        BinaryPrimitives.WriteInt32LittleEndian(header[5..], -1);
        BinaryPrimitives.WriteInt32LittleEndian(header[9..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[13..], 0);
        _out.Advance(17);

        _pending.Enqueue(new Pending(rootId, PendingKind.Object, root, 0));
        while (_pending.TryDequeue(out var next))
        {
            switch (next.Kind)
            {
                case PendingKind.Object:
                    WriteObject(next.Id, (SerialObject)next.Target);
                    break;
                case PendingKind.SingleList:
                    WriteSingleList(next.Id, (SerialSingleList)next.Target);
                    break;
                case PendingKind.SingleArray:
                    WriteSingleArray(next.Id, (SerialSingleList)next.Target);
                    break;
                case PendingKind.ObjectList:
                    WriteObjectList(next.Id, (SerialObjectList)next.Target);
                    break;
                case PendingKind.ObjectArray:
                    WriteObjectArray(next.Id, (SerialObjectList)next.Target);
                    break;
                case PendingKind.FloatRecords:
                    WriteFloatRecords(next.Id, (SerialObjectList)next.Target, next.Index);
                    break;
            }
        }

        _out.WriteByte((byte)NrbfRecordType.MessageEnd);
    }

    private void WriteObject(int id, SerialObject value)
    {
        var members = value.Members;
        var types = new MemberType[members.Count];
        // The member types are part of the key, since one class can come with a member typed as
        // Object for a bare null in one place and as a class in another, and such a pair needs two
        // full headers. WriteFloatRecords builds its key in the same form, so a single object and
        // a flat list can share a header.
        var key = new StringBuilder().Append(value.LibraryName).Append('|').Append(value.ClassName);
        for (int i = 0; i < types.Length; i++)
        {
            types[i] = TypeOf(members[i].Value);
            key.Append('|').Append(members[i].Name).Append(':').Append((byte)types[i].Binary).Append(types[i].Primitive).Append(types[i].ClassName);
        }

        if (!TryWriteClassWithId(id, key.ToString()))
        {
            EnsureLibrary(value.LibraryName);
            foreach (var type in types)
            {
                if (type.Binary == NrbfBinaryType.Class)
                {
                    EnsureLibrary(type.Library);
                }
            }

            var names = new string[members.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = members[i].Name;
            }

            WriteClassHeader(id, value.ClassName, value.LibraryName, names, types);
        }

        // Values follow in header order with no member names, and numbers are bare, so their
        // meaning comes from the header alone.
        foreach (var member in members)
        {
            WriteValue(member.Value);
        }
    }

    private void WriteSingleList(int id, SerialSingleList list)
    {
        WriteListHeader(id, NrbfNames.SingleListClass, new MemberType(NrbfBinaryType.PrimitiveArray, NrbfPrimitive.Single, null, null));
        WriteArrayReference(PendingKind.SingleArray, list, list.Items.Length, "System.Single");
        _out.WriteInt32(list.Count);
        _out.WriteInt32(list.Version);
    }

    /// <summary>
    /// Writes all of Items, slots past Count included; the size member of the list tells how many
    /// are in use.
    /// </summary>
    private void WriteSingleArray(int id, SerialSingleList list)
    {
        var span = _out.Reserve(10);
        span[0] = (byte)NrbfRecordType.ArraySinglePrimitive;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], list.Items.Length);
        span[9] = NrbfPrimitive.Single;
        _out.Advance(10);
        _out.WriteSingles(list.Items);
    }

    private void WriteObjectList(int id, SerialObjectList list)
    {
        var arrayType = list.ElementLibrary is null
            ? new MemberType(NrbfBinaryType.SystemClass, 0, list.ElementClass + "[]", null)
            : new MemberType(NrbfBinaryType.Class, 0, list.ElementClass + "[]", list.ElementLibrary);
        WriteListHeader(id, NrbfNames.ListClassOf(list.ElementClass, list.ElementLibrary), arrayType);
        WriteArrayReference(PendingKind.ObjectArray, list, list.Capacity, list.ElementLibrary + "|" + list.ElementClass);
        _out.WriteInt32(list.Count);
        _out.WriteInt32(list.Version);
    }

    private void WriteListHeader(int id, string listClass, MemberType itemsType)
    {
        // The class name settles the member names and types of a list, so it is enough as a key.
        // The empty part before the bar means no library, as in WriteObject.
        string key = "|" + listClass;
        if (TryWriteClassWithId(id, key))
        {
            return;
        }

        if (itemsType.Binary == NrbfBinaryType.Class)
        {
            EnsureLibrary(itemsType.Library);
        }

        var int32 = new MemberType(NrbfBinaryType.Primitive, NrbfPrimitive.Int32, null, null);
        WriteClassHeader(id, listClass, null, [NrbfNames.Items, NrbfNames.Size, NrbfNames.Version], [itemsType, int32, int32]);
    }

    private void WriteObjectArray(int id, SerialObjectList list)
    {
        // Has to come before the array's first byte, because a library record in the middle of the
        // array record would break it.
        EnsureLibrary(list.ElementLibrary);
        _out.WriteByte((byte)NrbfRecordType.BinaryArray);
        _out.WriteInt32(id);
        _out.WriteByte(0); // one dimension, zero-based
        _out.WriteInt32(1);
        // The length is the capacity, so the slots written below must add up to it: one for each
        // of the Count entries, then nulls for the rest.
        _out.WriteInt32(list.Capacity);
        if (list.ElementLibrary is null)
        {
            _out.WriteByte((byte)NrbfBinaryType.SystemClass);
            _out.WriteString(list.ElementClass);
        }
        else
        {
            _out.WriteByte((byte)NrbfBinaryType.Class);
            _out.WriteString(list.ElementClass);
            _out.WriteInt32(_libraries[list.ElementLibrary]);
        }

        if (list.IsFloatRecords)
        {
            WriteReferenceRun(list);
            return;
        }

        // Nulls are held back and written as one run before the next reference. With capacity 8
        // and the entries A, null, B, null, null, the slots are a reference, one null, a reference
        // and a run of 2 + 8 - 5 = 5 nulls.
        int nulls = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } item)
            {
                nulls++;
                continue;
            }

            WriteNulls(nulls);
            nulls = 0;
            int elementId = _nextId++;
            _out.WriteByte((byte)NrbfRecordType.MemberReference);
            _out.WriteInt32(elementId);
            _pending.Enqueue(new Pending(elementId, PendingKind.Object, item, 0));
        }

        WriteNulls(nulls + list.Capacity - list.Count);
    }

    /// <summary>The references of a flat list's array: one id each, the records themselves follow as one run.</summary>
    private void WriteReferenceRun(SerialObjectList list)
    {
        // Taken before the loop moves the counter, as the records are written later under first,
        // first + 1 and so on. With the counter at 10 and three records, the references say 10, 11
        // and 12.
        int first = _nextId;
        // Many references at a time: one request for room per batch, not one per reference.
        for (int i = 0; i < list.Count;)
        {
            int batch = Math.Min(list.Count - i, RecordsPerBatch);
            var span = _out.Reserve(5 * batch);
            for (int k = 0; k < batch; k++)
            {
                span[5 * k] = (byte)NrbfRecordType.MemberReference;
                BinaryPrimitives.WriteInt32LittleEndian(span.Slice((5 * k) + 1, 4), _nextId++);
            }

            _out.Advance(5 * batch);
            i += batch;
        }

        // An empty list must queue nothing: WriteFloatRecords writes a new class's first record
        // from the first row without looking at the count.
        if (list.Count > 0)
        {
            _pending.Enqueue(new Pending(first, PendingKind.FloatRecords, list, list.Count));
        }

        WriteNulls(list.Capacity - list.Count);
    }

    /// <summary>
    /// Writes count records with the ids firstId to firstId + count - 1, the ones WriteReferenceRun
    /// put into the array. Values are read from Fields row after row, width floats to a row.
    /// </summary>
    private void WriteFloatRecords(int firstId, SerialObjectList list, int count)
    {
        var names = list.FieldNames;
        int width = names.Count;
        var builder = new StringBuilder().Append(list.ElementLibrary).Append('|').Append(list.ElementClass);
        foreach (var name in names)
        {
            builder.Append('|').Append(name).Append(':').Append((byte)NrbfBinaryType.Primitive).Append(NrbfPrimitive.Single);
        }

        string key = builder.ToString();
        var fields = list.Fields;
        int start = 0;
        if (!_metadata.TryGetValue(key, out int metadataId))
        {
            metadataId = firstId;
            _metadata[key] = firstId;
            EnsureLibrary(list.ElementLibrary);
            var types = new MemberType[width];
            Array.Fill(types, new MemberType(NrbfBinaryType.Primitive, NrbfPrimitive.Single, null, null));
            WriteClassHeader(firstId, list.ElementClass, list.ElementLibrary, [.. names], types);
            // Row 0 goes with the full header, so the batches start at row 1.
            _out.WriteSingles(fields[..width]);
            start = 1;
        }

        // Type byte, record id and metadata id take 9 bytes, and each float 4: with three fields a
        // record is 21 bytes and a full batch 5,376.
        int recordSize = 9 + (4 * width);
        for (int i = start; i < count;)
        {
            int batch = Math.Min(count - i, RecordsPerBatch);
            var span = _out.Reserve(recordSize * batch);
            for (int k = 0; k < batch; k++, i++)
            {
                var one = span.Slice(recordSize * k, recordSize);
                one[0] = (byte)NrbfRecordType.ClassWithId;
                BinaryPrimitives.WriteInt32LittleEndian(one.Slice(1, 4), firstId + i);
                BinaryPrimitives.WriteInt32LittleEndian(one.Slice(5, 4), metadataId);
                var values = fields.Slice(i * width, width);
                for (int j = 0; j < width; j++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(one.Slice(9 + (4 * j), 4), values[j]);
                }
            }

            _out.Advance(recordSize * batch);
        }
    }

    /// <summary>
    /// Writes the short record head if the class is known. Otherwise it registers id as the
    /// metadata record and returns false, and the caller then has to write the full header under
    /// that same id. Member values are the caller's work in both cases.
    /// </summary>
    private bool TryWriteClassWithId(int id, string key)
    {
        if (!_metadata.TryGetValue(key, out int metadataId))
        {
            _metadata[key] = id;
            return false;
        }

        _out.WriteByte((byte)NrbfRecordType.ClassWithId);
        _out.WriteInt32(id);
        _out.WriteInt32(metadataId);
        return true;
    }

    private void WriteClassHeader(int id, string className, string? library, string[] names, MemberType[] types)
    {
        _out.WriteByte((byte)(library is null ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes));
        _out.WriteInt32(id);
        _out.WriteString(className);
        _out.WriteInt32(names.Length);
        foreach (var name in names)
        {
            _out.WriteString(name);
        }

        // The format wants the type bytes of all members first, then the extra data of those that
        // have some. String and Object members have none, so the switch below passes over them.
        foreach (var type in types)
        {
            _out.WriteByte((byte)type.Binary);
        }

        foreach (var type in types)
        {
            switch (type.Binary)
            {
                case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                    _out.WriteByte(type.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    _out.WriteString(type.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    _out.WriteString(type.ClassName!);
                    _out.WriteInt32(_libraries[type.Library!]);
                    break;
            }
        }

        if (library is not null)
        {
            _out.WriteInt32(_libraries[library]);
        }
    }

    /// <summary>
    /// Has to cover the same kinds as TypeOf: a kind accepted there but missing here would leave
    /// the record one value short.
    /// </summary>
    private void WriteValue(SerialValue value)
    {
        switch (value.Kind)
        {
            case SerialKind.Int32:
                _out.WriteInt32(value.AsInt32);
                break;
            case SerialKind.Single:
                _out.WriteSingle(value.AsSingle);
                break;
            // A string is written in place but still takes an id. One that holds null fails the
            // guard and becomes a null record in the next case, while its declared type stays
            // String.
            case SerialKind.String when value.AsString is { } text:
                _out.WriteByte((byte)NrbfRecordType.BinaryObjectString);
                _out.WriteInt32(_nextId++);
                _out.WriteString(text);
                break;
            case SerialKind.String or SerialKind.Null:
                _out.WriteByte((byte)NrbfRecordType.ObjectNull);
                break;
            case SerialKind.Object:
                WriteReference(PendingKind.Object, value.AsObject);
                break;
            case SerialKind.SingleList:
                WriteReference(PendingKind.SingleList, value.AsSingleList);
                break;
            case SerialKind.ObjectList:
                WriteReference(PendingKind.ObjectList, value.AsObjectList);
                break;
        }
    }

    private void WriteReference(PendingKind kind, object target)
    {
        int id = _nextId++;
        _out.WriteByte((byte)NrbfRecordType.MemberReference);
        _out.WriteInt32(id);
        _pending.Enqueue(new Pending(id, kind, target, 0));
    }

    /// <summary>
    /// Every empty list of one element type shares the platform's one empty array, so the reference serializer
    /// writes it once and refers to it from the other lists.
    /// </summary>
    private void WriteArrayReference(PendingKind kind, object list, int length, string elementKey)
    {
        // Sharing goes by the length of the array, not by Count: a list with no entries but
        // capacity 4 still gets an array of its own.
        if (length == 0 && _emptyArrays.TryGetValue(elementKey, out int shared))
        {
            _out.WriteByte((byte)NrbfRecordType.MemberReference);
            _out.WriteInt32(shared);
            return;
        }

        if (length == 0)
        {
            // WriteReference takes this very id next, so nothing may draw from the counter in
            // between.
            _emptyArrays[elementKey] = _nextId;
        }

        WriteReference(kind, list);
    }

    /// <summary>
    /// Picks the shortest form: 1 byte for one null, 2 bytes for 2 to 255, and 5 bytes from 256 on,
    /// where the count no longer fits a byte. Zero writes nothing, so callers can pass an empty
    /// run.
    /// </summary>
    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            _out.WriteByte((byte)NrbfRecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            _out.WriteByte((byte)NrbfRecordType.ObjectNullMultiple256);
            _out.WriteByte((byte)count);
        }
        else if (count >= 256)
        {
            _out.WriteByte((byte)NrbfRecordType.ObjectNullMultiple);
            _out.WriteInt32(count);
        }
    }

    /// <summary>
    /// Writes a library record on the first use of a name; null stands for a system class and needs
    /// none. The record goes straight to the output, so call this only between records.
    /// </summary>
    private void EnsureLibrary(string? library)
    {
        if (library is null || _libraries.ContainsKey(library))
        {
            return;
        }

        int id = _nextId++;
        _libraries[library] = id;
        _out.WriteByte((byte)NrbfRecordType.BinaryLibrary);
        _out.WriteInt32(id);
        _out.WriteString(library);
    }

    /// <summary>
    /// Gives the type the class header declares for a value. A null with a declared class gets the
    /// type an object of that class would have, so both can share one header; a null without one is
    /// declared as Object. An unknown kind throws before anything of the object's record is
    /// written.
    /// </summary>
    private static MemberType TypeOf(SerialValue value) => value.Kind switch
    {
        SerialKind.Int32 => new MemberType(NrbfBinaryType.Primitive, NrbfPrimitive.Int32, null, null),
        SerialKind.Single => new MemberType(NrbfBinaryType.Primitive, NrbfPrimitive.Single, null, null),
        SerialKind.String => new MemberType(NrbfBinaryType.String, 0, null, null),
        SerialKind.Null when value.DeclaredClass is null => new MemberType(NrbfBinaryType.Object, 0, null, null),
        SerialKind.Null => ClassType(value.DeclaredClass, value.DeclaredLibrary),
        SerialKind.Object => ClassType(value.AsObject.ClassName, value.AsObject.LibraryName),
        SerialKind.SingleList => ClassType(NrbfNames.SingleListClass, null),
        SerialKind.ObjectList => ClassType(NrbfNames.ListClassOf(value.AsObjectList.ElementClass, value.AsObjectList.ElementLibrary), null),
        _ => throw new ArgumentOutOfRangeException(nameof(value)),
    };

    private static MemberType ClassType(string className, string? library) => library is null
        ? new MemberType(NrbfBinaryType.SystemClass, 0, className, null)
        : new MemberType(NrbfBinaryType.Class, 0, className, library);

    private readonly record struct Pending(int Id, PendingKind Kind, object Target, int Index);

    private readonly record struct MemberType(NrbfBinaryType Binary, byte Primitive, string? ClassName, string? Library);
}
