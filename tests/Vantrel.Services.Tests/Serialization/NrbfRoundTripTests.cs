using System.Buffers;
using Vantrel.Engine.Platform;
using Vantrel.Services.Serialization;

namespace Vantrel.Services.Tests.Serialization;

/// <summary>Record trees through the writer and back through the reader, for every kind of member.</summary>
public class NrbfRoundTripTests
{
    private const string Library = "Some.Game, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";
    private readonly NrbfSerializer _serializer = new();

    private SerialObject RoundTrip(SerialObject root, Counting_Pool? pool = null, List<float[]>? rented = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        _serializer.Serialize(root, buffer);
        return pool is null ? _serializer.Deserialize(buffer.WrittenSpan) : _serializer.Deserialize(buffer.WrittenSpan, pool, rented!);
    }

    /// <summary>Arrays rented and not given back, so a test sees every one the reader keeps listed in its rented list.</summary>
    private sealed class Counting_Pool : ArrayPool<float>
    {
        public int Outstanding { get; private set; }

        public override float[] Rent(int minimumLength)
        {
            Outstanding++;
            return new float[minimumLength + 5]; // longer than asked, as a real pool's arrays are
        }

        public override void Return(float[] array, bool clearArray = false) => Outstanding--;
    }

    [Fact]
    public void Primitives_strings_nulls_and_nested_records_come_back_with_their_names()
    {
        var inner = new SerialObject("Some.Inner", Library).Add("n", SerialValue.FromInt32(-7));
        var root = new SerialObject("Some.Root", Library)
            .Add("i", SerialValue.FromInt32(int.MinValue))
            .Add("f", SerialValue.FromSingle(-0.125f))
            .Add("s", SerialValue.FromString("Grüße, 東京"))
            .Add("none", SerialValue.FromString(null))
            .Add("nothing", SerialValue.NullOf("Some.Inner", Library))
            .Add("inner", SerialValue.FromObject(inner))
            .Add("again", SerialValue.FromObject(new SerialObject("Some.Inner", Library).Add("n", SerialValue.FromInt32(8))));

        var back = RoundTrip(root);

        // SimpleName is the part of the class name after the namespace.
        Assert.Equal(("Some.Root", Library, "Root"), (back.ClassName, back.LibraryName, back.SimpleName));
        Assert.Equal(["i", "f", "s", "none", "nothing", "inner", "again"], back.Members.Select(m => m.Name));
        Assert.Equal(int.MinValue, back.Members[0].Value.AsInt32);
        Assert.Equal(-0.125f, back.Members[1].Value.AsSingle);
        Assert.Equal("Grüße, 東京", back.Members[2].Value.AsString);
        Assert.True(back.Members[3].Value.IsNull);
        // A null member still reports the class and library it was declared with.
        Assert.Equal(("Some.Inner", Library), (back.Members[4].Value.DeclaredClass, back.Members[4].Value.DeclaredLibrary));
        Assert.Equal(-7, back.Members[5].Value.AsObject.Members[0].Value.AsInt32);
        // The second record of the class must bring back its own value, not that of the first.
        Assert.Equal(8, back.Members[6].Value.AsObject.Members[0].Value.AsInt32);
    }

    /// <summary>
    /// Covers an empty list, a list with one spare slot, one with many, and one that is exactly
    /// full.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 4)]
    [InlineData(3, 10)]
    [InlineData(16, 16)]
    public void A_float_list_keeps_its_count_capacity_stale_slots_and_version(int count, int capacity)
    {
        // Slots beyond the count are filled as well. With a count of 3 and a capacity of 4, the
        // last slot holds 4.5 and has to survive although it is not part of the list.
        var items = Enumerable.Range(0, capacity).Select(i => i * 1.5f).ToArray();
        var root = new SerialObject("Some.Splits", Library).Add("list", SerialValue.FromList(new SerialSingleList(items, count, 42)));

        var list = RoundTrip(root).Members[0].Value.AsSingleList;

        Assert.Equal((count, 42), (list.Count, list.Version));
        Assert.Equal(items, list.Items);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 300, false)]
    [InlineData(1000, 1024, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(1000, 1024, true)]
    public void A_list_of_float_records_comes_back_flat_in_new_or_rented_arrays(int count, int capacity, bool pooled)
    {
        string[] names = ["<x>k__BackingField", "<y>k__BackingField", "<z>k__BackingField"];
        var fields = Enumerable.Range(0, count * 3).Select(i => i * 0.25f).ToArray();
        var list = SerialObjectList.OfFloatRecords("Some.Vector", Library, names, fields, count, capacity, 9);
        var root = new SerialObject("Some.Ghost", Library).Add("a", SerialValue.FromList(list)).Add("b", SerialValue.FromList(list));
        var pool = pooled ? new Counting_Pool() : null;
        var rented = new List<float[]>();

        var back = RoundTrip(root, pool, rented);

        Assert.Equal(pool?.Outstanding ?? 0, rented.Count);
        Assert.Equal(pooled && count > 0, rented.Count > 0);
        foreach (var member in back.Members)
        {
            var result = member.Value.AsObjectList;
            Assert.Equal((count, capacity, 9), (result.Count, result.Capacity, result.Version));
            if (count > 0)
            {
                Assert.True(result.IsFloatRecords);
                Assert.Equal(names, result.FieldNames);
                Assert.Equal(fields, result.Fields.ToArray());
                Assert.Equal("Some.Vector", result[count - 1]!.ClassName);
            }
        }
    }

    [Fact]
    public void A_list_of_mixed_records_with_empty_entries_keeps_them_in_place()
    {
        var a = new SerialObject("Some.Item", Library).Add("name", SerialValue.FromString("a")).Add("n", SerialValue.FromInt32(1));
        var b = new SerialObject("Some.Item", Library).Add("name", SerialValue.FromString("b")).Add("n", SerialValue.FromInt32(2));
        var list = SerialObjectList.Of("Some.Item", Library, [a, null, null, b, null], 8, 5);
        var root = new SerialObject("Some.Bag", Library).Add("items", SerialValue.FromList(list));
        var pool = new Counting_Pool();

        var result = RoundTrip(root, pool, []).Members[0].Value.AsObjectList;
        Assert.Equal(0, pool.Outstanding); // nothing kept from a pool for a list that is not flat

        Assert.False(result.IsFloatRecords);
        Assert.Equal((5, 8), (result.Count, result.Capacity));
        Assert.Equal(["a", null, null, "b", null], Enumerable.Range(0, 5).Select(i => result[i]?.Members[0].Value.AsString));
    }

    [Fact]
    public void A_list_that_starts_as_float_records_and_then_changes_shape_gives_back_what_it_rented()
    {
        SerialObject Vector(float x) => new SerialObject("Some.Vector", Library).Add("x", SerialValue.FromSingle(x)).Add("y", SerialValue.FromSingle(-x));
        var odd = new SerialObject("Some.Vector", Library).Add("x", SerialValue.FromSingle(3f)).Add("label", SerialValue.FromString("not a float"));
        var list = SerialObjectList.Of("Some.Vector", Library, [Vector(1f), Vector(2f), odd], 3, 1);
        var pool = new Counting_Pool();
        var rented = new List<float[]>();

        var result = RoundTrip(new SerialObject("Some.Bag", Library).Add("items", SerialValue.FromList(list)), pool, rented).Members[0].Value.AsObjectList;

        Assert.False(result.IsFloatRecords);
        Assert.Equal([1f, 2f, 3f], Enumerable.Range(0, 3).Select(i => result[i]!.Members[0].Value.AsSingle));
        Assert.Empty(rented);
        Assert.Equal(0, pool.Outstanding);
    }

    [Fact]
    public void Classes_of_the_platforms_own_library_are_written_without_a_library()
    {
        // A null library marks the class as one of the platform's own.
        var root = new SerialObject("System.Thing", null).Add("v", SerialValue.FromInt32(1));
        var buffer = new ArrayBufferWriter<byte>();
        _serializer.Serialize(root, buffer);

        Assert.Equal(4, buffer.WrittenSpan[17]); // a system class record straight after the header, no library record
        Assert.Null(_serializer.Deserialize(buffer.WrittenSpan).LibraryName);
    }

    [Fact]
    public void Reading_stops_at_the_end_record_and_ignores_what_follows()
    {
        var root = new SerialObject("Some.Root", Library).Add("v", SerialValue.FromInt32(5));
        var buffer = new ArrayBufferWriter<byte>();
        _serializer.Serialize(root, buffer);
        // The added bytes would not be a valid record, so reading on past the end record would
        // fail.
        var longer = buffer.WrittenSpan.ToArray().Concat(Enumerable.Repeat((byte)0xEE, 100)).ToArray();

        Assert.Equal(5, _serializer.Deserialize(longer).Members[0].Value.AsInt32);
    }
}
