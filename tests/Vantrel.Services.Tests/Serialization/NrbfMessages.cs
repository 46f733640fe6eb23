/*
 * Assembles a binary message piece by piece in a byte list, each call appending and returning the
 * same builder so that calls can be chained. Header comes first and End normally last, but nothing
 * checks the order, ids or counts, which is what lets tests build broken messages.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vantrel.Services.Tests.Serialization;

/// <summary>Hand-built MS-NRBF messages, for layouts the writer never produces.</summary>
internal sealed class NrbfMessages
{
    private readonly List<byte> _bytes = [];

    /// <summary>
    /// Writes 17 bytes: the record type, the root's id, the header id -1 and version 1.0 as two
    /// ints.
    /// </summary>
    public static NrbfMessages Header(int root = 1) => new NrbfMessages().Byte(0).Int(root).Int(-1).Int(1).Int(0);

    public NrbfMessages Byte(byte value)
    {
        _bytes.Add(value);
        return this;
    }

    public NrbfMessages Int(int value)
    {
        Span<byte> span = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(span, value);
        _bytes.AddRange(span.ToArray());
        return this;
    }

    public NrbfMessages Float(float value) => Int(BitConverter.SingleToInt32Bits(value));

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, in groups of seven bits, lowest first. A
    /// length of 200 becomes C8 01.
    /// </summary>
    public NrbfMessages String(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        uint rest = (uint)utf8.Length;
        while (rest >= 0x80)
        {
            _bytes.Add((byte)(rest | 0x80));
            rest >>= 7;
        }

        _bytes.Add((byte)rest);
        _bytes.AddRange(utf8);
        return this;
    }

    public NrbfMessages Library(int id, string name) => Byte(12).Int(id).String(name);

    /// <summary>A class record whose members are all of one primitive type.</summary>
    public NrbfMessages PrimitiveClass(int id, string name, int library, byte primitive, params string[] members)
    {
        Byte(5).Int(id).String(name).Int(members.Length);
        foreach (var m in members)
        {
            String(m);
        }

        // All the type bytes come first, then the details of each type, so the two loops cannot be
        // merged.
        foreach (var _ in members)
        {
            Byte(0);
        }

        foreach (var _ in members)
        {
            Byte(primitive);
        }

        // The record ends here without its values; the caller appends one per member, in order.
        return Int(library);
    }

    public NrbfMessages End() => Byte(11);

    public byte[] ToArray() => [.. _bytes];
}
