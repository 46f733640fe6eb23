namespace Vantrel.Services.Serialization;

/// <summary>
/// What a message may claim before it is refused. Messages come from other players' machines, so every count is
/// checked against these and against the bytes that are left before anything of that size is made.
/// </summary>
public sealed record NrbfLimits
{
    public int MaxMessageBytes { get; init; } = 64 * 1024 * 1024;

    public int MaxStringBytes { get; init; } = 64 * 1024;

    public int MaxMembers { get; init; } = 256;

    /// <summary>Slots of one array of objects; empty slots cost a file almost nothing, so this is capped on its own.</summary>
    public int MaxArrayLength { get; init; } = 16 * 1024 * 1024;

    /// <summary>Records nested in place inside one another, and depth of the object tree.</summary>
    public int MaxDepth { get; init; } = 32;

    /// <summary>
    /// Reading a message may allocate this many times its size plus <see cref="MemoryAllowance"/>. A real ghost
    /// needs about twice its size; a message that would need more than the bound is refused.
    /// </summary>
    public int MemoryPerMessageByte { get; init; } = 4;

    public long MemoryAllowance { get; init; } = 16 * 1024 * 1024;

    public static NrbfLimits Default { get; } = new();
}
