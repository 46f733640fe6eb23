/*
 * Turns object trees into MS-NRBF messages and back by handing the work to a static writer and
 * reader. The limits are its only state; they fall back to the defaults when none are passed, and
 * only the reader is given them.
 */
using System.Buffers;
using Vantrel.Engine.Platform;

namespace Vantrel.Services.Serialization;

/// <summary>The object serializer of the MS-NRBF format, with its own writer and reader.</summary>
public sealed class NrbfSerializer(NrbfLimits? limits = null) : IObjectSerializer
{
    private readonly NrbfLimits _limits = limits ?? NrbfLimits.Default;

    public int MaxMessageBytes => _limits.MaxMessageBytes;

    public void Serialize(SerialObject root, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(output);
        var buffer = new NrbfBuffer(output);
        NrbfWriter.Write(root, buffer);
        // Runs only once the whole tree is written; an exception in the writer skips it.
        buffer.Flush();
    }

    public SerialObject Deserialize(ReadOnlySpan<byte> message) => NrbfReader.Read(message, _limits);

    public SerialObject Deserialize(ReadOnlySpan<byte> message, ArrayPool<float> pool, List<float[]> rented)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(rented);
        return NrbfReader.Read(message, _limits, pool, rented);
    }
}
