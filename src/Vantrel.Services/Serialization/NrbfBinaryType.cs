namespace Vantrel.Services.Serialization;

/// <summary>The member type kinds of MS-NRBF member type information.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,

    /// <summary>Not in the format: a member of a record without type information.</summary>
    Untyped = 255,
}
