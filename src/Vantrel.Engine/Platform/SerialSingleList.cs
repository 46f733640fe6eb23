namespace Vantrel.Engine.Platform;

/// <summary>
/// The platform's generic list of 32-bit floats as it is stored: the element array at its full capacity (slots past
/// the count keep whatever they held), the count and the list's modification counter.
/// </summary>
public sealed class SerialSingleList
{
    public SerialSingleList(float[] items, int count, int version)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, items.Length);
        Items = items;
        Count = count;
        Version = version;
    }

    /// <summary>The element array; its length is the list's capacity.</summary>
    public float[] Items { get; }

    public int Count { get; }

    public int Version { get; }

    public ReadOnlySpan<float> Values => Items.AsSpan(0, Count);

    public override string ToString() => $"List<Single> ({Count} of {Items.Length})";
}
