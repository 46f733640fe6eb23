namespace Vantrel.Engine.Platform;

/// <summary>
/// The platform's generic list of class records. Slots past the count are empty. A list whose elements are all
/// records of one class with only 32-bit float members (vectors, say) is kept flat, as member names and one float
/// array, so that lists of many thousand small records cost no object per element.
/// </summary>
public sealed class SerialObjectList
{
    private readonly SerialObject?[]? _items;
    private readonly string[]? _fieldNames;
    private readonly float[]? _fields;

    private SerialObjectList(string elementClass, string? elementLibrary, int count, int capacity, int version, SerialObject?[]? items, string[]? fieldNames, float[]? fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(elementClass);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, count);
        ElementClass = elementClass;
        ElementLibrary = elementLibrary;
        Count = count;
        Capacity = capacity;
        Version = version;
        _items = items;
        _fieldNames = fieldNames;
        _fields = fields;
    }

    /// <summary>A list of any records (null entries allowed) declared with the element class.</summary>
    public static SerialObjectList Of(string elementClass, string? elementLibrary, IReadOnlyList<SerialObject?> items, int capacity, int version)
    {
        var copy = new SerialObject?[items.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = items[i];
        }

        return new SerialObjectList(elementClass, elementLibrary, copy.Length, capacity, version, copy, null, null);
    }

    /// <summary>
    /// A list of <paramref name="count"/> records of <paramref name="elementClass"/>, each with the float members
    /// <paramref name="fieldNames"/>; record i's member j is <paramref name="fields"/>[i * fieldNames.Length + j].
    /// </summary>
    public static SerialObjectList OfFloatRecords(string elementClass, string? elementLibrary, string[] fieldNames, float[] fields, int count, int capacity, int version)
    {
        ArgumentNullException.ThrowIfNull(fieldNames);
        ArgumentNullException.ThrowIfNull(fields);
        if (fieldNames.Length == 0 || (long)count * fieldNames.Length > fields.Length)
        {
            throw new ArgumentException("The float array is shorter than count records.", nameof(fields));
        }

        return new SerialObjectList(elementClass, elementLibrary, count, capacity, version, null, fieldNames, fields);
    }

    public string ElementClass { get; }

    public string? ElementLibrary { get; }

    public int Count { get; }

    /// <summary>The length of the list's element array.</summary>
    public int Capacity { get; }

    public int Version { get; }

    /// <summary>True when the list is kept flat (see <see cref="FieldNames"/> and <see cref="Fields"/>).</summary>
    public bool IsFloatRecords => _fields is not null;

    /// <summary>The member names of each record of a flat list.</summary>
    public IReadOnlyList<string> FieldNames => _fieldNames ?? [];

    /// <summary>The members of the records of a flat list, record after record.</summary>
    public ReadOnlySpan<float> Fields => _fields is null ? default : _fields.AsSpan(0, Count * _fieldNames!.Length);

    /// <summary>Entry <paramref name="index"/> as a record (made on demand for a flat list).</summary>
    public SerialObject? this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            if (_items is not null)
            {
                return _items[index];
            }

            var record = new SerialObject(ElementClass, ElementLibrary, _fieldNames!.Length);
            for (int j = 0; j < _fieldNames.Length; j++)
            {
                record.Add(_fieldNames[j], SerialValue.FromSingle(_fields![(index * _fieldNames.Length) + j]));
            }

            return record;
        }
    }

    public override string ToString() => $"List<{ElementClass}> ({Count} of {Capacity})";
}
