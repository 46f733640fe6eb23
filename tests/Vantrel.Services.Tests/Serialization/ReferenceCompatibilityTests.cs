/*
 * Compares the bytes that NrbfSerializer makes from the game's records with those of
 * ReferenceFormatter, and reads files across the two. Game objects go through To_Record and Write
 * to bytes, and bytes come back through Deserialize and From_Record. SerializeAsIs takes a game
 * object directly for the byte comparisons, while Serialize takes the equally named classes of the
 * Reference namespace. The Game and Ref aliases keep those two sets of classes apart, and
 * GameRecords builds matching samples for both.
 */
using System.Buffers;
using Vantrel.Engine.Platform;
using Vantrel.Services.Serialization;
using Vantrel.Services.Tests.Reference;
using GameGhostSave = Vantrel.Game.Ghost.Ghost_Save;
using GameStats = Vantrel.Game.Records.Track_Stats;
using GameZwischenzeiten = Vantrel.Game.Records.Zwischenzeiten;
using RefGhostSave = Vantrel.Services.Tests.Reference.Ghost_Save;
using RefStats = Vantrel.Services.Tests.Reference.Track_Stats;
using RefZwischenzeiten = Vantrel.Services.Tests.Reference.Zwischenzeiten;

namespace Vantrel.Services.Tests.Serialization;

/// <summary>The game's record files against the platform's reference serializer, in both directions.</summary>
public class ReferenceCompatibilityTests
{
    private readonly NrbfSerializer _serializer = new();

    /// <summary>
    /// Returns a copy from a buffer made for this call, so two results can be compared without one
    /// overwriting the other.
    /// </summary>
    private byte[] Write(SerialObject root)
    {
        var buffer = new ArrayBufferWriter<byte>();
        _serializer.Serialize(root, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(300)]
    [InlineData(1000)]
    public void A_fresh_ghost_is_written_byte_for_byte_as_the_reference_writes_it(int samples)
    {
        var ghost = GameRecords.GameGhost(samples);
        var ours = Write(ghost.To_Record());
        var reference = ReferenceFormatter.SerializeAsIs(ghost);

        // Hex strings are compared instead of arrays, so a failure shows the differing bytes as
        // text.
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
    }

    [Fact]
    public void Split_and_medal_files_are_written_byte_for_byte_as_the_reference_writes_them()
    {
        var splits = GameRecords.GameSplits(12.5f, 30.25f, 61f);
        // No arguments gives splits with an empty list, a case that must match byte for byte too.
        var none = GameRecords.GameSplits();
        var stats = GameRecords.GameStats(3, 2, 1, 7);
        Assert.Equal(ReferenceFormatter.SerializeAsIs(splits), Write(splits.To_Record()));
        Assert.Equal(ReferenceFormatter.SerializeAsIs(none), Write(none.To_Record()));
        Assert.Equal(ReferenceFormatter.SerializeAsIs(stats), Write(stats.To_Record()));
    }

    [Fact]
    public void Lists_after_a_removal_are_written_with_their_stale_slots_as_the_reference_writes_them()
    {
        // List<T> lowers Count on removal but keeps its backing array. Removing 30 from index 10
        // leaves 10 of the 40 samples. Removing 25 leaves 15, because entries 35 to 39 first move
        // down to 10 to 14. Clear on a list of floats likewise leaves the old numbers in the
        // array, so To_Record has to carry the slots beyond Count for the bytes to match.
        var ghost = GameRecords.GameGhost(40);
        ghost.timeStamp.RemoveRange(10, 30);
        ghost.position.RemoveRange(10, 30);
        ghost.rotation.RemoveRange(10, 25);
        ghost.sektor_time!.zeiten_list.Clear();

        Assert.Equal(Convert.ToHexString(ReferenceFormatter.SerializeAsIs(ghost)), Convert.ToHexString(Write(ghost.To_Record())));
    }

    [Fact]
    public void The_reference_reads_the_games_three_kinds_of_file_into_classes_of_the_same_names_and_values()
    {
        // The cast is part of the check: it throws unless the class name in the bytes leads to the
        // reference class.
        var ghost = (RefGhostSave)ReferenceFormatter.Deserialize(Write(GameRecords.GameGhost(120).To_Record()));
        var expected = GameRecords.ReferenceGhost(120);
        Assert.Equal(expected.timeStamp, ghost.timeStamp);
        // Comparing x, y and z as tuples keeps the result independent of how the vector type
        // defines equality.
        Assert.Equal(expected.position.Select(v => (v.x, v.y, v.z)), ghost.position.Select(v => (v.x, v.y, v.z)));
        Assert.Equal(expected.rotation.Select(v => (v.x, v.y, v.z)), ghost.rotation.Select(v => (v.x, v.y, v.z)));
        // Literals are used instead of the fields of expected, so a change to the builders'
        // defaults shows up here.
        Assert.Equal(("Netherlands_GP", 83.456f, "Personal Best", 1), (ghost.Track_Name, ghost.Track_Time, ghost.Player_Name, ghost.Speed_Level));
        Assert.Equal(GameRecords.Splits, ghost.sektor_time!.zeiten_list);

        var splits = (RefZwischenzeiten)ReferenceFormatter.Deserialize(Write(GameRecords.GameSplits(1f, 2f).To_Record()));
        Assert.Equal([1f, 2f], splits.zeiten_list);

        var stats = (RefStats)ReferenceFormatter.Deserialize(Write(GameRecords.GameStats(4, 3, 2, 1).To_Record()));
        // Four different counts make two swapped medal fields visible.
        Assert.Equal((4, 3, 2, 1), (stats.Gold_Count, stats.Silber_Count, stats.Bronze_Count, stats.Normal_Count));
    }

    [Fact]
    public void Files_the_reference_writes_load_in_the_game()
    {
        var reference = GameRecords.ReferenceGhost(257, player: "Kim");
        var ghost = GameGhostSave.From_Record(_serializer.Deserialize(ReferenceFormatter.Serialize(reference)));
        Assert.NotNull(ghost);
        Assert.Equal(reference.timeStamp, ghost.timeStamp);
        Assert.Equal(reference.position.Select(v => (v.x, v.y, v.z)), ghost.position.Select(v => (v.x, v.y, v.z)));
        Assert.Equal(reference.rotation.Select(v => (v.x, v.y, v.z)), ghost.rotation.Select(v => (v.x, v.y, v.z)));
        Assert.Equal(("Netherlands_GP", 83.456f, "Kim", 1), (ghost.Track_Name, ghost.Track_Time, ghost.Player_Name, ghost.Speed_Level));
        Assert.Equal(GameRecords.Splits, ghost.sektor_time!.zeiten_list);

        var splits = GameZwischenzeiten.From_Record(_serializer.Deserialize(ReferenceFormatter.Serialize(GameRecords.ReferenceSplits(9f, 8f, 7f))));
        // The falling order shows that the splits keep their file order and are not sorted.
        Assert.Equal([9f, 8f, 7f], splits!.zeiten_list);

        var stats = GameStats.From_Record(_serializer.Deserialize(ReferenceFormatter.Serialize(GameRecords.ReferenceStats(1, 2, 3, 4))));
        Assert.Equal((1, 2, 3, 4), (stats!.Gold_Count, stats.Silber_Count, stats.Bronze_Count, stats.Normal_Count));
    }

    [Fact]
    public void A_reference_ghost_without_splits_loads_and_one_without_samples_reads_as_empty()
    {
        var reference = GameRecords.ReferenceGhost(3);
        // Both nulls must come back as null, without From_Record rejecting the whole ghost or
        // putting an empty string in their place.
        reference.sektor_time = null;
        reference.Player_Name = null;
        var ghost = GameGhostSave.From_Record(_serializer.Deserialize(ReferenceFormatter.Serialize(reference)));
        Assert.NotNull(ghost);
        Assert.Null(ghost.sektor_time);
        Assert.Null(ghost.Player_Name);

        var empty = GameGhostSave.From_Record(_serializer.Deserialize(ReferenceFormatter.Serialize(new RefGhostSave())));
        Assert.NotNull(empty);
        // Assert.Empty also fails on null, so an untouched ghost must load with a usable empty
        // list.
        Assert.Empty(empty.timeStamp);
        Assert.Equal(ReferenceFormatter.SerializeAsIs(new GameGhostSave()), Write(new GameGhostSave().To_Record()));
    }
}
