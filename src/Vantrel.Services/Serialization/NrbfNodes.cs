namespace Vantrel.Services.Serialization;

/// <summary>Class metadata as one record declared it; later records of the class point at it.</summary>
internal sealed class NrbfClassInfo
{
    public required string Name { get; init; }

    /// <summary>The library id, or 0 for the platform's own library.</summary>
    public required int LibraryId { get; init; }

    public required string[] MemberNames { get; init; }

    public required NrbfBinaryType[] Types { get; init; }

    /// <summary>Primitive type of a primitive member or of a primitive array member.</summary>
    public required byte[] Primitives { get; init; }

    /// <summary>Class name of a class member.</summary>
    public required string?[] ClassNames { get; init; }

    /// <summary>Library id of a class member's class.</summary>
    public required int[] ClassLibraries { get; init; }

    /// <summary>Every member is a 32-bit float written in place: the values are read straight from the message.</summary>
    public bool AllSingles { get; init; }
}

/// <summary>One decoded object of a message, before references are resolved.</summary>
internal abstract class NrbfNode
{
    /// <summary>0 untouched, 1 being resolved (a second visit is a cycle), 2 resolved.</summary>
    public byte State;

    public object? Resolved;
}

/// <summary>A class record with at least one member that is not a float in place.</summary>
internal sealed class NrbfClassNode(NrbfClassInfo info, NrbfSlot[] values) : NrbfNode
{
    public NrbfClassInfo Info { get; } = info;

    public NrbfSlot[] Values { get; } = values;
}

/// <summary>
/// What an object id stands for. A record of only floats in place (a vector, say) needs no object of its own: its
/// metadata and where its values lie in the message are enough.
/// </summary>
internal struct NrbfEntry
{
    public NrbfNode? Node;
    public NrbfClassInfo? Singles;
    public int Offset;

    public readonly bool IsEmpty => Node is null && Singles is null;

    public readonly NrbfClassInfo? Info => Singles ?? (Node as NrbfClassNode)?.Info;
}

internal sealed class NrbfStringNode(string value) : NrbfNode
{
    public string Value { get; } = value;
}

/// <summary>An array of primitives; only 32-bit floats are kept, other kinds are only known by their type.</summary>
internal sealed class NrbfPrimitiveArrayNode(byte primitive, float[]? singles) : NrbfNode
{
    public byte Primitive { get; } = primitive;

    public float[]? Singles { get; } = singles;
}

/// <summary>
/// An array of objects: its length and the slots that are not empty. References, by far the most common entries,
/// are kept in pooled arrays of ids; anything else in a list of its own.
/// </summary>
internal sealed class NrbfObjectArrayNode(int length, string? elementClass) : NrbfNode
{
    private int[] _indices = [];
    private int[] _ids = [];

    public int Length { get; } = length;

    public string? ElementClass { get; } = elementClass;

    public int ReferenceCount { get; private set; }

    public ReadOnlySpan<int> ReferenceIndices => _indices.AsSpan(0, ReferenceCount);

    public ReadOnlySpan<int> ReferenceIds => _ids.AsSpan(0, ReferenceCount);

    public List<(int Index, NrbfSlot Slot)>? Others { get; private set; }

    /// <summary>Adds a reference; the two pooled arrays it may grow into are counted against <paramref name="budget"/>.</summary>
    public void AddReference(int index, int id, int expected, ref NrbfBudget budget)
    {
        if (ReferenceCount == _ids.Length)
        {
            int size = Math.Max(Math.Max(16, expected), ReferenceCount * 2);
            // The pool hands out arrays rounded up to a power of two.
            budget.Charge(2 * (NrbfBudget.Array + (4L * (long)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)size))));
            _indices = Grow(_indices, size);
            _ids = Grow(_ids, size);
        }

        _indices[ReferenceCount] = index;
        _ids[ReferenceCount] = id;
        ReferenceCount++;
    }

    public void AddOther(int index, NrbfSlot slot) => (Others ??= []).Add((index, slot));

    public void Release()
    {
        if (_ids.Length > 0)
        {
            System.Buffers.ArrayPool<int>.Shared.Return(_ids);
            System.Buffers.ArrayPool<int>.Shared.Return(_indices);
        }

        _ids = [];
        _indices = [];
        ReferenceCount = 0;
    }

    private int[] Grow(int[] old, int size)
    {
        var bigger = System.Buffers.ArrayPool<int>.Shared.Rent(size);
        old.AsSpan(0, ReferenceCount).CopyTo(bigger);
        if (old.Length > 0)
        {
            System.Buffers.ArrayPool<int>.Shared.Return(old);
        }

        return bigger;
    }
}

/// <summary>A value as it lies in a record: empty, a primitive, a reference by id or an object written in place.</summary>
internal readonly record struct NrbfSlot(byte Kind, byte Primitive, long Bits, int ReferenceId, NrbfNode? Node)
{
    public const byte NullKind = 0;
    public const byte PrimitiveKind = 1;
    public const byte ReferenceKind = 2;
    public const byte InlineKind = 3;

    public static NrbfSlot Null => default;
}
