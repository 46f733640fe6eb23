namespace Vantrel.Services.Serialization;

/// <summary>MS-NRBF primitive type codes and their sizes.</summary>
internal static class NrbfPrimitive
{
    public const byte Boolean = 1;
    public const byte Byte = 2;
    public const byte Char = 3;
    public const byte Decimal = 5;
    public const byte Double = 6;
    public const byte Int16 = 7;
    public const byte Int32 = 8;
    public const byte Int64 = 9;
    public const byte SByte = 10;
    public const byte Single = 11;
    public const byte TimeSpan = 12;
    public const byte DateTime = 13;
    public const byte UInt16 = 14;
    public const byte UInt32 = 15;
    public const byte UInt64 = 16;

    /// <summary>The fixed size of a primitive's value; 0 for Char and Decimal (variable), -1 for a code that is no primitive.</summary>
    public static int SizeOf(byte type) => type switch
    {
        Boolean or Byte or SByte => 1,
        Int16 or UInt16 => 2,
        Int32 or UInt32 or Single => 4,
        Double or Int64 or UInt64 or TimeSpan or DateTime => 8,
        Char or Decimal => 0,
        _ => -1,
    };
}
