using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantrel.Services.Serialization;

/// <summary>
/// The little-endian writes of MS-NRBF straight into the caller's buffer writer, a large chunk at a time, so that
/// a message of many small records costs one request per chunk rather than one per value.
/// </summary>
internal sealed class NrbfBuffer(IBufferWriter<byte> output)
{
    private const int ChunkSize = 64 * 1024;
    private Memory<byte> _chunk;
    private int _used;

    public void WriteByte(byte value)
    {
        Reserve(1)[0] = value;
        _used++;
    }

    public void WriteInt32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        _used += 4;
    }

    public void WriteSingle(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
        _used += 4;
    }

    public void WriteSingles(ReadOnlySpan<float> values)
    {
        if (!BitConverter.IsLittleEndian)
        {
            foreach (float value in values)
            {
                WriteSingle(value);
            }

            return;
        }

        var bytes = MemoryMarshal.AsBytes(values);
        while (bytes.Length > 0)
        {
            int part = Math.Min(bytes.Length, ChunkSize);
            bytes[..part].CopyTo(Reserve(part));
            _used += part;
            bytes = bytes[part..];
        }
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, then the bytes.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        var span = Reserve(5 + count);
        int at = 0;
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            span[at++] = (byte)(rest | 0x80);
            rest >>= 7;
        }

        span[at++] = (byte)rest;
        at += Encoding.UTF8.GetBytes(value, span[at..]);
        _used += at;
    }

    /// <summary>Room for <paramref name="count"/> more bytes; <see cref="Advance"/> commits what was filled in.</summary>
    public Span<byte> Reserve(int count)
    {
        if (_chunk.Length - _used < count)
        {
            Flush();
            _chunk = output.GetMemory(Math.Max(count, ChunkSize));
        }

        return _chunk.Span.Slice(_used, count);
    }

    public void Advance(int count) => _used += count;

    /// <summary>Hands what was written so far to the output.</summary>
    public void Flush()
    {
        if (_used > 0)
        {
            output.Advance(_used);
        }

        _chunk = default;
        _used = 0;
    }
}
