using System.Buffers;
using System.Text;
using Vantrel.Services.Serialization;
using GameGhostSave = Vantrel.Game.Ghost.Ghost_Save;

namespace Vantrel.Services.Tests.Serialization;

/// <summary>
/// Small messages that would need far more memory than their size: each is refused as unreadable once what it needs
/// passes four times its size and 16 MB, while a real ghost still reads. The messages are built here, when the test
/// runs; none is kept in the repository.
/// </summary>
public class NrbfMemoryBoundTests
{
    private const string Vector = "Vector3_Serial";
    private const string Holder = "Holder";
    private const string ListOfObjects = NrbfNames.ListPrefix + "Holder, L]]";

    public static TheoryData<string> Hostile => ["empty strings", "records of many members", "libraries", "references to one vector", "lists sharing one array"];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_message_needing_more_than_its_bound_is_refused_before_it_is_allocated(string kind)
    {
        var message = Build(kind);
        var limits = NrbfLimits.Default;
        long bound = (limits.MemoryPerMessageByte * (long)message.Length) + limits.MemoryAllowance;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(() => new NrbfSerializer().Deserialize(message));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"needs more memory than 4 times its {message.Length} bytes and {limits.MemoryAllowance} bytes more", error.Message, StringComparison.Ordinal);
        Assert.InRange(allocated, 0, bound);
    }

    [Fact]
    public void A_real_ghost_of_fifteen_thousand_samples_reads_within_four_times_its_size_without_the_allowance()
    {
        var bytes = Serialized(GameRecords.GameGhost(15_000));
        var tight = new NrbfSerializer(NrbfLimits.Default with { MemoryAllowance = 0 });

        // Once before measuring: the first read on a thread also pays for the runtime's one-time set-up.
        tight.Deserialize(bytes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var record = tight.Deserialize(bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var ghost = GameGhostSave.From_Record(record)!;

        Assert.Equal(15_000, ghost.timeStamp.Count);
        Assert.Equal(GameRecords.Position(14_999).Z, ghost.position[14_999].z);
        Assert.InRange(allocated, 0, NrbfReader.LastCharged);
        Assert.InRange(NrbfReader.LastCharged, 0, 4L * bytes.Length);
    }

    private static byte[] Serialized(GameGhostSave ghost)
    {
        var buffer = new ArrayBufferWriter<byte>();
        new NrbfSerializer().Serialize(ghost.To_Record(), buffer);
        return buffer.WrittenSpan.ToArray();
    }

    private static byte[] Build(string kind)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        Header(w, root: 1);
        switch (kind)
        {
            case "empty strings":
                // Six bytes each.
                for (int id = 1; id <= 2_000_000; id++)
                {
                    w.Write((byte)NrbfRecordType.BinaryObjectString);
                    w.Write(id);
                    w.Write(string.Empty);
                }

                break;
            case "records of many members":
                // 10,000 records of 256 empty string members, all but the first pointing at the first one's metadata.
                Library(w, 2);
                string[] members = [.. Enumerable.Range(0, 256).Select(i => "m" + i)];
                ClassHeader(w, NrbfRecordType.ClassWithMembersAndTypes, 1, "C", members, NrbfBinaryType.String, library: 2);
                Nulls(w, 256);
                for (int id = 2; id <= 10_000; id++)
                {
                    w.Write((byte)NrbfRecordType.ClassWithId);
                    w.Write(id);
                    w.Write(1);
                    Nulls(w, 256);
                }

                break;
            case "libraries":
                for (int id = 2; id <= 1_000_001; id++)
                {
                    Library(w, id);
                }

                break;
            case "references to one vector":
            {
                // A list of a million entries, every one a reference to the same vector: a record for each once read.
                Library(w, 2);
                ClassHeader(w, NrbfRecordType.ClassWithMembersAndTypes, 1, "Root", ["list"], NrbfBinaryType.Object, library: 2);
                Reference(w, 3);
                List(w, 3, items: 4, size: 1_000_000, withMetadata: true);
                Vectors(w, 5);
                Array(w, 4, 1_000_000, leadingNull: true, target: 5);
                break;
            }

            case "lists sharing one array":
            {
                // 2,000 lists, each of 2,000 vectors, and all with the same element array.
                const int lists = 2_000;
                const int entries = 2_000;
                Library(w, 2);
                ClassHeader(w, NrbfRecordType.ClassWithMembersAndTypes, 1, "Root", ["holders"], NrbfBinaryType.Object, library: 2);
                Reference(w, 3);
                List(w, 3, items: 4, size: lists, withMetadata: true, className: ListOfObjects);
                Vectors(w, 5);
                Array(w, 6, entries, leadingNull: false, target: 5);
                w.Write((byte)NrbfRecordType.ArraySingleObject);
                w.Write(4);
                w.Write(lists);
                for (int j = 0; j < lists; j++)
                {
                    int holder = 10 + (2 * j);
                    if (j == 0)
                    {
                        ClassHeader(w, NrbfRecordType.ClassWithMembersAndTypes, holder, Holder, ["list"], NrbfBinaryType.Object, library: 2);
                    }
                    else
                    {
                        w.Write((byte)NrbfRecordType.ClassWithId);
                        w.Write(holder);
                        w.Write(10);
                    }

                    List(w, holder + 1, items: 6, size: entries, withMetadata: false);
                }

                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }

        w.Write((byte)NrbfRecordType.MessageEnd);
        w.Flush();
        return stream.ToArray();
    }

    private static void Header(BinaryWriter w, int root)
    {
        w.Write((byte)NrbfRecordType.SerializedStreamHeader);
        w.Write(root);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
    }

    private static void Library(BinaryWriter w, int id)
    {
        w.Write((byte)NrbfRecordType.BinaryLibrary);
        w.Write(id);
        w.Write("L");
    }

    /// <summary>A class record's metadata whose members are all of one kind that needs no further type information.</summary>
    private static void ClassHeader(BinaryWriter w, NrbfRecordType type, int id, string name, string[] members, NrbfBinaryType kind, int library)
    {
        w.Write((byte)type);
        w.Write(id);
        w.Write(name);
        w.Write(members.Length);
        foreach (var m in members)
        {
            w.Write(m);
        }

        foreach (var _ in members)
        {
            w.Write((byte)kind);
        }

        w.Write(library);
    }

    /// <summary>A generic list record (in place) whose _items refers to <paramref name="items"/>.</summary>
    private static void List(BinaryWriter w, int id, int items, int size, bool withMetadata, string className = NrbfNames.ListPrefix + Vector + ", L]]")
    {
        if (withMetadata)
        {
            w.Write((byte)NrbfRecordType.SystemClassWithMembersAndTypes);
            w.Write(id);
            w.Write(className);
            w.Write(3);
            w.Write(NrbfNames.Items);
            w.Write(NrbfNames.Size);
            w.Write(NrbfNames.Version);
            w.Write((byte)NrbfBinaryType.Object);
            w.Write((byte)NrbfBinaryType.Primitive);
            w.Write((byte)NrbfBinaryType.Primitive);
            w.Write(NrbfPrimitive.Int32);
            w.Write(NrbfPrimitive.Int32);
        }
        else
        {
            w.Write((byte)NrbfRecordType.ClassWithId);
            w.Write(id);
            w.Write(3);
        }

        Reference(w, items);
        w.Write(size);
        w.Write(0);
    }

    private static void Vectors(BinaryWriter w, int id)
    {
        w.Write((byte)NrbfRecordType.ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(Vector);
        w.Write(3);
        foreach (var m in new[] { "x", "y", "z" })
        {
            w.Write(m);
        }

        for (int i = 0; i < 3; i++)
        {
            w.Write((byte)NrbfBinaryType.Primitive);
        }

        for (int i = 0; i < 3; i++)
        {
            w.Write(NrbfPrimitive.Single);
        }

        w.Write(2);
        w.Write(1f);
        w.Write(2f);
        w.Write(3f);
    }

    private static void Array(BinaryWriter w, int id, int length, bool leadingNull, int target)
    {
        w.Write((byte)NrbfRecordType.ArraySingleObject);
        w.Write(id);
        w.Write(length);
        for (int i = 0; i < length; i++)
        {
            if (i == 0 && leadingNull)
            {
                w.Write((byte)NrbfRecordType.ObjectNull);
            }
            else
            {
                Reference(w, target);
            }
        }
    }

    private static void Reference(BinaryWriter w, int id)
    {
        w.Write((byte)NrbfRecordType.MemberReference);
        w.Write(id);
    }

    private static void Nulls(BinaryWriter w, int count)
    {
        for (int i = 0; i < count; i++)
        {
            w.Write((byte)NrbfRecordType.ObjectNull);
        }
    }
}
