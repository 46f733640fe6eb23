/*
 * Feeds the reader damaged and hostile messages and checks that InvalidDataException is the one
 * way it fails. Some tests start from a valid ghost made by SmallGhost and cut or alter its bytes;
 * others spell out a message record by record with NrbfMessages. Where a message may still be
 * readable after damage, its root also goes through the game's From_Record methods, which are held
 * to the same rule. Memory use is measured for messages whose claimed sizes far exceed their
 * content.
 */
using System.Buffers;
using Vantrel.Services.Serialization;
using GameGhostSave = Vantrel.Game.Ghost.Ghost_Save;

namespace Vantrel.Services.Tests.Serialization;

/// <summary>
/// Messages from other players' machines: damaged, cut short, lying about their sizes or built oddly. The reader
/// answers each with a record or an <see cref="InvalidDataException"/>, never anything else, and makes nothing of
/// the size a message merely claims.
/// </summary>
public class NrbfDamageTests
{
    private const string Lib = "Vantrel.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private readonly NrbfSerializer _serializer = new();

    /// <summary>
    /// Writes a valid ghost of three samples with the default splits and returns a new array, so
    /// that a test can damage it freely.
    /// </summary>
    private static byte[] SmallGhost()
    {
        var buffer = new ArrayBufferWriter<byte>();
        new NrbfSerializer().Serialize(GameRecords.GameGhost(3).To_Record(), buffer);
        return buffer.WrittenSpan.ToArray();
    }

    [Fact]
    public void A_message_cut_at_any_length_is_refused()
    {
        var whole = SmallGhost();
        // Lengths run from the empty message to one byte short of the whole. The last case lacks
        // just the end record, and even that must be refused.
        for (int length = 0; length < whole.Length; length++)
        {
            var cut = whole.AsSpan(0, length).ToArray();
            Assert.Throws<InvalidDataException>(() => _serializer.Deserialize(cut));
        }

        // The uncut message has to be readable, or the refusals above would prove nothing.
        Assert.Equal(3, GameGhostSave.From_Record(_serializer.Deserialize(whole))!.timeStamp.Count);
    }

    /// <summary>
    /// The masks flip, in turn, all bits of a byte, the lowest bit, the highest bit, and all but
    /// the highest. Small changes tend to shift a type, id or length by one, while the high bit
    /// makes numbers negative or extends a string's length prefix.
    /// </summary>
    [Theory]
    [InlineData(0xFF)]
    [InlineData(0x01)]
    [InlineData(0x80)]
    [InlineData(0x7F)]
    public void A_message_with_any_byte_changed_reads_or_is_refused_and_never_throws_anything_else(byte mask)
    {
        var whole = SmallGhost();
        for (int at = 0; at < whole.Length; at++)
        {
            // Each round starts from a fresh copy, so exactly one byte differs from the valid
            // message.
            var damaged = (byte[])whole.Clone();
            damaged[at] ^= mask;
            try
            {
                var root = _serializer.Deserialize(damaged);
                // Damage can leave a well-formed message with the wrong class or members, which
                // shows up here and not in the reader. No result is checked, because a changed
                // float, for instance, is still a valid ghost.
                _ = GameGhostSave.From_Record(root);
            }
            catch (InvalidDataException)
            {
                // refused: fine
            }
        }
    }

    [Fact]
    public void Messages_with_random_damage_in_several_places_read_or_are_refused()
    {
        var whole = SmallGhost();
        // The fixed seed repeats the same damage in each run, so a failure can be reproduced.
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var damaged = (byte[])whole.Clone();
            // Next excludes its upper bound, so this makes one to five changes. Places may
            // coincide, and a new byte may equal the old one.
            for (int n = random.Next(1, 6); n > 0; n--)
            {
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            }

            try
            {
                var root = _serializer.Deserialize(damaged);
                _ = GameGhostSave.From_Record(root);
                // The root is a ghost at best, so these two calls also try records of the wrong
                // class. They are reached only if the calls before them did not throw.
                _ = Vantrel.Game.Records.Zwischenzeiten.From_Record(root);
                _ = Vantrel.Game.Records.Track_Stats.From_Record(root);
            }
            catch (InvalidDataException)
            {
                // refused: fine
            }
        }
    }

    /// <summary>
    /// Each row pairs a label with a short message that claims an enormous size. The float array
    /// announces 2^30 values, which would take 4 GB, and supplies one. The string's length prefix,
    /// FF FF FF FF 07, decodes to 2147483647 with no text after it. In the list and the object
    /// array a single null run does cover the claimed slots, so comparing the count with the
    /// records present would not expose them.
    /// </summary>
    public static TheoryData<string, byte[]> HugeClaims => new()
    {
        {
            "float array of 2^30 values",
            NrbfMessages.Header().Library(2, Lib)
                .Byte(5).Int(1).String("Z").Int(1).String("a").Byte(7).Byte(11).Int(2).Byte(9).Int(3)
                .Byte(15).Int(3).Int(1 << 30).Byte(11).Float(1f).End().ToArray()
        },
        {
            "list of 16 million entries, all of them one null run",
            NrbfMessages.Header().Library(2, Lib)
                .Byte(5).Int(1).String("G").Int(1).String("l").Byte(3).String("System.Collections.Generic.List`1[[V, X]]").Int(2).Byte(9).Int(3)
                .Byte(4).Int(3).String("System.Collections.Generic.List`1[[V, X]]").Int(3).String("_items").String("_size").String("_version")
                .Byte(3).Byte(0).Byte(0).String("V[]").Byte(8).Byte(8).Byte(9).Int(4).Int(16_000_000).Int(1)
                .Byte(7).Int(4).Byte(0).Int(1).Int(16_000_000).Byte(3).String("V").Byte(14).Int(16_000_000).End().ToArray()
        },
        {
            "string of 2 GB",
            NrbfMessages.Header().Library(2, Lib).Byte(5).Int(1).String("S").Int(1).String("s").Byte(1).Int(2)
                .Byte(6).Int(3).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).End().ToArray()
        },
        {
            "class of 2^31 members",
            NrbfMessages.Header().Library(2, Lib).Byte(5).Int(1).String("C").Int(int.MaxValue).End().ToArray()
        },
        {
            "object array of 2^31 slots",
            NrbfMessages.Header().Byte(16).Int(1).Int(int.MaxValue).Byte(14).Int(int.MaxValue).End().ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(HugeClaims))]
    public void A_message_claiming_a_huge_count_is_refused_before_anything_of_that_size_is_made(string what, byte[] message)
    {
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The exception's own allocations are included, and the limit of 1,000,000 bytes leaves
        // room for them while staying far below the claimed sizes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => _serializer.Deserialize(message));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1_000_000, $"{what}: {allocated} bytes allocated");
    }

    /// <summary>
    /// Each label names the rule its message breaks. For example, "root missing" announces object 7
    /// as the root but contains just object 1, "dangling reference" points to an object 40 that
    /// never appears, and the null run covers four slots in an array of three. A string as root is
    /// a legal record, but Deserialize has to return an object with members.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "no header", NrbfMessages.Header().ToArray()[1..] },
        { "no end", NrbfMessages.Header().Library(2, Lib).PrimitiveClass(1, "A", 2, 8, "v").Int(1).ToArray() },
        { "root missing", NrbfMessages.Header(7).Library(2, Lib).PrimitiveClass(1, "A", 2, 8, "v").Int(1).End().ToArray() },
        { "library not declared", NrbfMessages.Header().PrimitiveClass(1, "A", 2, 8, "v").Int(1).End().ToArray() },
        { "id given twice", NrbfMessages.Header().Library(2, Lib).PrimitiveClass(1, "A", 2, 8, "v").Int(1).PrimitiveClass(1, "A", 2, 8, "v").Int(1).End().ToArray() },
        { "dangling reference", NrbfMessages.Header().Library(2, Lib).Byte(5).Int(1).String("A").Int(1).String("o").Byte(2).Int(2).Byte(9).Int(40).End().ToArray() },
        { "metadata of an object not yet seen", NrbfMessages.Header().Library(2, Lib).Byte(1).Int(1).Int(5).End().ToArray() },
        { "an object that contains itself", NrbfMessages.Header().Library(2, Lib).Byte(5).Int(1).String("A").Int(1).String("o").Byte(2).Int(2).Byte(9).Int(1).End().ToArray() },
        { "empty class name", NrbfMessages.Header().Library(2, Lib).PrimitiveClass(1, "", 2, 8, "v").Int(1).End().ToArray() },
        { "unknown record", NrbfMessages.Header().Byte(99).End().ToArray() },
        { "method call record", NrbfMessages.Header().Byte(21).End().ToArray() },
        { "version 2", NrbfMessages.Header().ToArray()[..9].Concat(NrbfMessages.Header().Int(2).ToArray()[17..]).ToArray() },
        { "null run longer than the array", NrbfMessages.Header().Byte(16).Int(1).Int(3).Byte(13).Byte(4).End().ToArray() },
        { "root is a string", NrbfMessages.Header().Byte(6).Int(1).String("x").End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_message_is_refused(string what, byte[] message)
    {
        var error = Assert.Throws<InvalidDataException>(() => _serializer.Deserialize(message));
        // The refusal must also say something, and the row's label is shown if it does not.
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    [Fact]
    public void Records_nested_deeper_than_the_limit_are_refused()
    {
        var message = NrbfMessages.Header().Library(2, Lib);
        for (int i = 1; i <= 200; i++)
        {
            message.Byte(5).Int(i).String("N").Int(1).String("next").Byte(2);
        }

        message.Int(2).Byte(10);
        for (int i = 1; i < 200; i++)
        {
            message.Int(2);
        }

        Assert.Throws<InvalidDataException>(() => _serializer.Deserialize(message.End().ToArray()));
    }

    [Fact]
    public void Objects_may_come_in_any_order_the_format_allows()
    {
        // The list's array comes before the list, the list before the root, the split record in place.
        var message = NrbfMessages.Header(1)
            .Library(7, "Other.Build, Version=3.1.0.0, Culture=neutral, PublicKeyToken=null")
            .Byte(15).Int(9).Int(4).Byte(11).Float(1f).Float(2f).Float(3f).Float(99f)
            .Byte(4).Int(5).String("System.Collections.Generic.List`1[[System.Single, mscorlib]]").Int(3).String("_items").String("_size").String("_version")
            .Byte(7).Byte(0).Byte(0).Byte(11).Byte(8).Byte(8).Byte(9).Int(9).Int(3).Int(3)
            .Byte(5).Int(1).String("Zwischenzeiten").Int(1).String("zeiten_list").Byte(2).Int(7).Byte(9).Int(5)
            .End().ToArray();

        var root = _serializer.Deserialize(message);
        var splits = Vantrel.Game.Records.Zwischenzeiten.From_Record(root);

        // The library name is kept as the message gives it, and From_Record accepts the split
        // record although it comes from a library other than the game's.
        Assert.Equal("Other.Build, Version=3.1.0.0, Culture=neutral, PublicKeyToken=null", root.LibraryName);
        // The array holds four floats but the list's size is 3, so the leftover 99 must not show
        // up as a split.
        Assert.Equal([1f, 2f, 3f], splits!.zeiten_list);
    }

    /// <summary>
    /// A class record of this kind lists member names without their types, so each value arrives as
    /// a typed record of its own: a record byte 8, a type byte 8 for Int32, then the number.
    /// </summary>
    [Fact]
    public void Untyped_class_records_are_read()
    {
        var message = NrbfMessages.Header().Library(2, Lib)
            .Byte(3).Int(1).String("Track_Stats").Int(4)
            .String("<Gold_Count>k__BackingField").String("<Silber_Count>k__BackingField").String("<Bronze_Count>k__BackingField").String("<Normal_Count>k__BackingField")
            .Int(2)
            .Byte(8).Byte(8).Int(5).Byte(8).Byte(8).Int(6).Byte(8).Byte(8).Int(7).Byte(8).Byte(8).Int(8)
            .End().ToArray();

        var stats = Vantrel.Game.Records.Track_Stats.From_Record(_serializer.Deserialize(message));

        Assert.Equal((5, 6, 7, 8), (stats!.Gold_Count, stats.Silber_Count, stats.Bronze_Count, stats.Normal_Count));
    }

    [Fact]
    public void A_message_larger_than_the_limit_is_refused()
    {
        // The limit is set on this serializer alone; the same ghost is accepted under the default
        // limits.
        var small = new NrbfSerializer(new NrbfLimits { MaxMessageBytes = 100 });
        Assert.Throws<InvalidDataException>(() => small.Deserialize(SmallGhost()));
    }

    [Fact]
    public void Unsupported_member_types_are_refused()
    {
        // Type 6 is Double in the format, and the two zero ints supply its eight bytes. The
        // message is therefore complete, and the member's type is the sole reason to refuse it.
        var message = NrbfMessages.Header().Library(2, Lib).PrimitiveClass(1, "A", 2, 6, "d").Int(0).Int(0).End().ToArray();
        Assert.Throws<InvalidDataException>(() => _serializer.Deserialize(message));
    }
}
