namespace Vantrel.Services.Serialization;

/// <summary>
/// What reading one message may allocate: a multiple of the message's size and an allowance. Every allocation of
/// the reader is counted here before it is made, at the size it takes in memory, so a small hostile message (millions
/// of empty strings, records of many members, a million references to one vector) is refused before it grows large.
/// Nothing is counted back when it becomes garbage: the bound holds for everything made while reading.
/// </summary>
internal struct NrbfBudget
{
    /// <summary>Header and method table of any object on a 64-bit runtime.</summary>
    public const int Object = 16;

    /// <summary>An array's header: the object header and its length.</summary>
    public const int Array = 24;

    public const int Reference = 8;

    private readonly int _messageBytes;
    private readonly NrbfLimits _limits;
    private readonly long _allowed;
    private long _used;

    public NrbfBudget(int messageBytes, NrbfLimits limits)
    {
        _messageBytes = messageBytes;
        _limits = limits;
        _allowed = ((long)limits.MemoryPerMessageByte * messageBytes) + limits.MemoryAllowance;
    }

    /// <summary>Bytes counted so far.</summary>
    public readonly long Used => _used;

    /// <summary>Counts <paramref name="bytes"/> about to be allocated; refuses the message when they do not fit.</summary>
    public void Charge(long bytes)
    {
        _used += bytes;
        if (_used > _allowed)
        {
            throw new InvalidDataException(
                $"Not a readable MS-NRBF message: reading it needs more memory than {_limits.MemoryPerMessageByte} times its " +
                $"{_messageBytes} bytes and {_limits.MemoryAllowance} bytes more.");
        }
    }

    /// <summary>An array of <paramref name="length"/> elements of <paramref name="elementSize"/> bytes.</summary>
    public void ChargeArray(long length, int elementSize) => Charge(Array + (length * elementSize));

    /// <summary>A string decoded from <paramref name="utf8Bytes"/> bytes: at most one UTF-16 unit per byte.</summary>
    public void ChargeString(int utf8Bytes) => Charge(Array + 2 + (2L * utf8Bytes));
}
