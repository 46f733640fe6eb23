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

/// <summary>A class record; the values of an all-float class stay in the message at <see cref="SinglesOffset"/>.</summary>
internal sealed class NrbfClassNode(NrbfClassInfo info) : NrbfNode
{
    public NrbfClassInfo Info { get; } = info;

    public NrbfSlot[]? Values;

    public int SinglesOffset;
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

/// <summary>An array of objects: its length and the slots that are not empty.</summary>
internal sealed class NrbfObjectArrayNode(int length, string? elementClass) : NrbfNode
{
    public int Length { get; } = length;

    public string? ElementClass { get; } = elementClass;

    public List<(int Index, NrbfSlot Slot)> Entries { get; } = [];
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
