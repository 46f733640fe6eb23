using System.Buffers;

namespace Vantrel.Engine.Platform;

/// <summary>
/// The object serializer of the published MS-NRBF binary format. It knows no class of the game: callers hand it a
/// tree of <see cref="SerialObject"/> records and get one back. Reading never creates a type that a file names.
/// </summary>
public interface IObjectSerializer
{
    /// <summary>The largest message <see cref="Deserialize(ReadOnlySpan{byte})"/> accepts; callers check a file's length against it first.</summary>
    int MaxMessageBytes { get; }

    /// <summary>Writes one message whose root object is <paramref name="root"/>.</summary>
    void Serialize(SerialObject root, IBufferWriter<byte> output);

    /// <summary>
    /// Reads one message up to its end record (whatever follows is ignored) and returns its root object.
    /// Throws <see cref="InvalidDataException"/> for anything that is not a well-formed message of supported records.
    /// </summary>
    SerialObject Deserialize(ReadOnlySpan<byte> message);

    /// <summary>
    /// As <see cref="Deserialize(ReadOnlySpan{byte})"/>, with the float arrays of flat record lists
    /// (<see cref="SerialObjectList.IsFloatRecords"/>) rented from <paramref name="pool"/> and added to
    /// <paramref name="rented"/>: a reader that copies the values out returns them and the record is not used after
    /// that. A long list then costs no new large array on every read.
    /// </summary>
    SerialObject Deserialize(ReadOnlySpan<byte> message, ArrayPool<float> pool, List<float[]> rented) => Deserialize(message);
}
