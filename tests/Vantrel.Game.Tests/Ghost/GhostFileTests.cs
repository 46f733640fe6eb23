/*
 * Checks how a recorded run becomes a ghost file and comes back: the bytes, the file's name, which
 * older file it replaces, and what a load refuses. Save_Data leaves the path it chose in the
 * static Player_Settings.Ghost_Save_File_Name, and many tests read the path from there, so a later
 * save changes what they would load. The serializer has to be registered before a ghost is saved
 * or loaded. File names carry the time in the current culture's format, so the culture is pinned
 * for each test and put back afterwards.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Platform;
using Vantrel.Game.Ghost;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Serialization;
using GameGhost = Vantrel.Game.Ghost.Ghost;

namespace Vantrel.Game.Tests.Ghost;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so host and culture
/// are set up and undone around every one.
/// </summary>
public sealed class GhostFileTests : IDisposable
{
    private const string Track = "Netherlands_GP";
    private readonly GameTestHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the culture from before
    /// the change made there.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public GhostFileTests()
    {
        _host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    private string Data => _host.DataDirectory;

    /// <summary>
    /// Ghosts lie in a directory per track and, below it, one per speed class, such as
    /// Netherlands_GP/0.
    /// </summary>
    private string ClassDir(int c = 0) => Path.Combine(Data, Track, c.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The culture outlives the instance, so without this a German one set by a test could reach
    /// later tests.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _host.Dispose();
    }

    /// <summary>
    /// Samples follow from their index: with offset 0, sample 3 is at 0.06 s, position (3, 1, -3),
    /// rotation (0, 3, 2). The offset shifts X only, which makes two runs of the same length
    /// differ.
    /// </summary>
    private static GameGhost Recorded(int samples, float offset = 0f)
    {
        var ghost = new GameGhost();
        for (int i = 0; i < samples; i++)
        {
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new Vector3(i + offset, 1f, -i));
            ghost.rotation.Add(new Vector3(0f, i % 360, 2f));
        }

        return ghost;
    }

    /// <summary>
    /// Called with no values it gives a record with an empty split list.
    /// </summary>
    private static Zwischenzeiten Splits(params float[] values)
    {
        var splits = new Zwischenzeiten();
        foreach (float v in values)
        {
            splits.Add_Time(v);
        }

        return splits;
    }

    /// <summary>
    /// Sorted ordinally because the file system promises no order; names starting with a dot come
    /// first. Subdirectories are not listed.
    /// </summary>
    private string[] Files(int c = 0) => Directory.GetFiles(ClassDir(c)).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData(100, 100)] // room made ahead for the finish's files
    [InlineData(10, 400)] // a run longer than the room: new arrays
    public void Files_made_in_room_reserved_ahead_are_the_bytes_of_the_run_and_never_share_an_array(int reserved, int samples)
    {
        var plain = Recorded(samples);
        var ahead = new GameGhost();
        ahead.Reserve(reserved);
        ahead.timeStamp.AddRange(plain.timeStamp);
        ahead.position.AddRange(plain.position);
        ahead.rotation.AddRange(plain.rotation);

        // The leaderboard's file, then the personal best's, then one more: each one a file of its own.
        var board = ahead.File_Bytes(Track, 70f, "Kim", 0, Splits(1f)).ToArray();
        // Kept as memory and not copied, unlike the board bytes, so that the comparison with them
        // further down shows whether making the next two files overwrote it.
        var held = ahead.File_Bytes(Track, 70f, "Kim", 0, Splits(1f));
        var best = ahead.File_Bytes(Track, 70f, Ghost_File_Name.Personal_Best, 0, Splits(1f));
        var third = ahead.File_Bytes(Track, 70f, "Kim", 0, Splits(1f));

        // The plain ghost never called Reserve, so its bytes show what the file holds without room
        // made ahead.
        Assert.Equal(plain.File_Bytes(Track, 70f, "Kim", 0, Splits(1f)).ToArray(), board);
        Assert.Equal(board, held.ToArray());
        Assert.Equal(plain.File_Bytes(Track, 70f, Ghost_File_Name.Personal_Best, 0, Splits(1f)).ToArray(), best.ToArray());
        Assert.Equal(board, third.ToArray());
        // Equal contents cannot reveal a shared array, as held and third should match byte for
        // byte; only the overlap of their memory can.
        Assert.False(held.Span.Overlaps(best.Span));
        Assert.False(held.Span.Overlaps(third.Span));
        Assert.False(best.Span.Overlaps(third.Span));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(250)]
    public void A_saved_ghost_loads_with_the_same_samples_time_and_splits(int samples)
    {
        var recorded = Recorded(samples);
        // Set beforehand so that the check after the save proves that saving clears it.
        recorded.isRecord = true;
        recorded.Save_Data(Data, Track, 83.456f, "Personal Best", 0, Splits(20.5f, 41f, 62.25f));

        Assert.False(recorded.isRecord);
        // The name's fields are track, player, time and speed class, joined by underscores.
        Assert.Equal(Path.Combine(ClassDir(), "Netherlands_GP_Personal Best_83.456_0_ghost.zt"), Player_Settings.Ghost_Save_File_Name);

        var replay = new GameGhost();
        Assert.True(replay.Load_Data(Player_Settings.Ghost_Save_File_Name));
        Assert.Equal(recorded.timeStamp, replay.timeStamp);
        Assert.Equal(recorded.position, replay.position);
        Assert.Equal(recorded.rotation, replay.rotation);
        Assert.Equal((Track, 83.456f, "Personal Best", 0), (replay.Track_Name, replay.Track_Time, replay.Player_Name, replay.Speed_Level));
        Assert.Equal([20.5f, 41f, 62.25f], replay.sektor_time.zeiten_list);
    }

    [Fact]
    public void A_stored_personal_best_replaces_the_old_one_and_leaves_other_ghosts_alone()
    {
        Recorded(5).Save_Data(Data, Track, 90.5f, "Personal Best", 0, Splits());
        Recorded(5).Save_Data(Data, Track, 88f, "Kim", 0, Splits());
        Directory.CreateDirectory(ClassDir(1));
        Recorded(5).Save_Data(Data, Track, 95f, "Personal Best", 1, Splits());
        // Its player name begins with "Personal Best", so a clean-up that matched only the start
        // of the name would delete it.
        File.WriteAllText(Path.Combine(ClassDir(), "Netherlands_GP_Personal Best Fan_80_0_ghost.zt"), "someone else");
        File.WriteAllText(Path.Combine(ClassDir(), ".tmp-0011223344556677"), "leftover");

        Player_Settings.Track = Track;
        // Class 0 holds a 90.5 s best; this 85.25 s run must take its place and leave class 1
        // alone. Six samples tell it from the five-sample runs saved above.
        Personal_Best.Store(Recorded(6, 1f), _host.Engine.Preferences, Data, Track, 0, 85.25f, Splits(1f), choose: true);
        // The store goes through the engine's writer, so the queue has to be emptied before the
        // directory is looked at.
        _host.Engine.Writer.Drain();

        Assert.Equal(
            [".tmp-0011223344556677", "Netherlands_GP_Kim_88_0_ghost.zt", "Netherlands_GP_Personal Best Fan_80_0_ghost.zt", "Netherlands_GP_Personal Best_85.25_0_ghost.zt"],
            Files());
        Assert.Single(Files(1));
        var best = new GameGhost();
        // The last Save_Data above left the class 1 path in the settings; finding six samples
        // shows that Store moved it to the new file.
        Assert.True(best.Load_Data(Player_Settings.Ghost_Save_File_Name));
        Assert.Equal(6, best.timeStamp.Count);
    }

    [Fact]
    public void A_data_directory_named_like_a_personal_best_never_makes_a_named_file_one()
    {
        // The directory's own name holds the words. If the whole path were searched for them,
        // Kim's file would pass for a personal best and be removed by the second save, leaving one
        // file where two are expected.
        var host = new GameTestHost(Directory.CreateTempSubdirectory("Personal Best ").FullName);
        try
        {
            host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
            string data = host.DataDirectory;
            Recorded(2).Save_Data(data, Track, 70f, "Kim", 0, Splits());
            Recorded(2).Save_Data(data, Track, 71f, "Personal Best", 0, Splits());

            Assert.Equal(2, Directory.GetFiles(Path.Combine(data, Track, "0")).Length);
        }
        finally
        {
            // The host goes first, as the directory it works in is deleted next.
            host.Dispose();
            Directory.Delete(host.DataDirectory, recursive: true);
        }
    }

    [Fact]
    public void Uploads_of_two_runs_leave_two_named_files()
    {
        Recorded(2).Save_Data(Data, Track, 70f, "Kim", 2, Splits());
        Recorded(2).Save_Data(Data, Track, 71f, "Kim", 2, Splits());

        // Under a player's name a later run adds a file, where a personal best would replace the
        // one before.
        Assert.Equal(["Netherlands_GP_Kim_70_2_ghost.zt", "Netherlands_GP_Kim_71_2_ghost.zt"], Files(2));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_personal_best_and_still_names_the_file()
    {
        Recorded(3).Save_Data(Data, Track, 90f, "Personal Best", 0, Splits());
        string blocked = Path.Combine(ClassDir(), "Netherlands_GP_Personal Best_80_0_ghost.zt");
        // The new file cannot be put in place while a directory holds its name, which forces the
        // write to fail late.
        Directory.CreateDirectory(blocked); // a directory where the new file should go

        Recorded(3).Save_Data(Data, Track, 80f, "Personal Best", 0, Splits());

        // The settings name the new path even though nothing was written there.
        Assert.Equal(blocked, Player_Settings.Ghost_Save_File_Name);
        // The old best may go only once the new one is in place, so it is still here.
        Assert.Contains("Netherlands_GP_Personal Best_90_0_ghost.zt", Files());
        // No temporary file, whose name starts with a dot, may stay behind after the failure.
        Assert.DoesNotContain(Files(), f => f.StartsWith('.'));
    }

    /// <summary>
    /// Seven significant digits turn 123.456789 into 123.4568, trailing zeros are dropped, and no
    /// thousands separator appears: 1234.5 in German is 1234,5.
    /// </summary>
    [Theory]
    [InlineData("", 83.456f, "83.456")]
    [InlineData("en-US", 100f, "100")]
    [InlineData("en-US", 123.456789f, "123.4568")]
    [InlineData("en-US", 1234.5f, "1234.5")]
    [InlineData("de-DE", 83.456f, "83,456")]
    [InlineData("de-DE", 1234.5f, "1234,5")]
    public void The_time_in_a_file_name_is_the_locales_general_format_with_seven_digits(string culture, float time, string text)
    {
        // Replaces the invariant culture set by the constructor; Dispose still restores the one
        // from before the test.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(text, Ghost_File_Name.Time_Text(time));
    }

    [Fact]
    public void With_a_decimal_comma_the_name_holds_a_comma_and_its_fields_still_read()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Recorded(2).Save_Data(Data, Track, 83.456f, "Personal Best", 0, Splits());

        Assert.Equal(["Netherlands_GP_Personal Best_83,456_0_ghost.zt"], Files());
        // The comma sits inside the time field, so the player field must still read as "Personal
        // Best".
        Assert.True(Ghost_File_Name.Is_Personal_Best(Player_Settings.Ghost_Save_File_Name));
        Assert.True(new GameGhost().Load_Data(Player_Settings.Ghost_Save_File_Name));
    }

    /// <summary>
    /// The first two names try to climb or branch out of the directory; the third holds an
    /// underscore, the field separator, so its tail could be read as a player called "Personal
    /// Best".
    /// </summary>
    [Theory]
    [InlineData("../../evil")]
    [InlineData("a/b")]
    [InlineData("Kim_Personal Best")]
    public void A_player_name_never_leaves_the_ghost_directory_nor_adds_a_field(string name)
    {
        Recorded(2).Save_Data(Data, Track, 70f, name, 0, Splits());

        Assert.Equal(ClassDir(), Path.GetDirectoryName(Player_Settings.Ghost_Save_File_Name));
        Assert.Single(Files());
        Assert.NotEqual("Personal Best", Ghost_File_Name.Player_Of(Player_Settings.Ghost_Save_File_Name));
    }

    [Fact]
    public void Loading_nothing_gives_false_an_empty_ghost_and_keeps_the_description()
    {
        var ghost = Recorded(4);
        Recorded(2).Save_Data(Data, Track, 60f, "Kim", 0, Splits(3f));
        // The good load comes first, so the ghost holds samples and a description for the failing
        // loads to clear or keep.
        Assert.True(ghost.Load_Data(Player_Settings.Ghost_Save_File_Name));
        ghost.isReplay = true;

        Assert.False(ghost.Load_Data(""));
        Assert.False(ghost.Load_Data(Path.Combine(Data, "missing.zt")));

        Assert.False(ghost.isReplay);
        Assert.Empty(ghost.timeStamp);
        Assert.Empty(ghost.position);
        // The samples are gone, but the name and time still come from the last file that loaded.
        Assert.Equal(("Kim", 60f), (ghost.Player_Name, ghost.Track_Time));
    }

    [Fact]
    public void ResetData_empties_the_split_list_of_the_record_read_from_the_file()
    {
        Recorded(2).Save_Data(Data, Track, 60f, "Kim", 0, Splits(3f, 4f));
        var ghost = new GameGhost();
        var before = ghost.sektor_time;
        Assert.True(ghost.Load_Data(Player_Settings.Ghost_Save_File_Name));
        // Loading swaps in the split record read from the file instead of filling the one the
        // ghost had.
        Assert.NotSame(before, ghost.sektor_time);
        var loaded = ghost.sektor_time;

        ghost.ResetData();

        // ResetData empties that record in place, so whoever holds a reference to it sees the list
        // become empty.
        Assert.Same(loaded, ghost.sektor_time);
        Assert.Empty(loaded.zeiten_list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(300)]
    [InlineData(15_000)]
    public void A_saved_replay_is_written_byte_for_byte_as_its_record_filled_sample_by_sample(int samples)
    {
        // The recorder's lists are sized ahead: the file must not follow their capacity.
        var ghost = new GameGhost { timeStamp = new(20_000), position = new(20_000), rotation = new(20_000) };
        // The half-step offset gives X positions that are not whole numbers.
        var source = Recorded(samples, offset: 0.5f);
        ghost.timeStamp.AddRange(source.timeStamp);
        ghost.position.AddRange(source.position);
        ghost.rotation.AddRange(source.rotation);
        // The same run as a plain record, filled by hand and written through its own Save, gives
        // the bytes the ghost's writer has to match.
        var record = new Ghost_Save
        {
            Track_Name = Track, Track_Time = 83.456f, Player_Name = "Kim", Speed_Level = 1, sektor_time = Splits(20.5f, 41f),
        };
        record.timeStamp.AddRange(ghost.timeStamp);
        foreach (var (p, r) in ghost.position.Zip(ghost.rotation))
        {
            record.position.Add(new Vector3_Serial(p.X, p.Y, p.Z));
            record.rotation.Add(new Vector3_Serial(r.X, r.Y, r.Z));
        }

        string expected = Path.Combine(Data, "record_ghost.zt");
        // Save reports success with the text "Get"; checking it keeps a failed write from being
        // taken for the expected file.
        Assert.Equal("Get", record.Save(expected));
        ghost.Save_Data(Data, Track, 83.456f, "Kim", 1, Splits(20.5f, 41f));

        // Must hold for zero samples too: an empty run can be written, although loading refuses
        // it.
        Assert.Equal(File.ReadAllBytes(expected), File.ReadAllBytes(Player_Settings.Ghost_Save_File_Name));
    }

    /// <summary>
    /// Each entry names a fault and spoils a valid record of three samples at 0, 0.02 and 0.04 s.
    /// Setting the third time to 0.01 puts it before the second. Infinity as the last time still
    /// rises, and NaN makes comparisons false, so a check of the order alone could miss them.
    /// </summary>
    public static TheoryData<string, Action<Ghost_Save>> Implausible => new()
    {
        { "no samples", s => { s.timeStamp.Clear(); s.position.Clear(); s.rotation.Clear(); } },
        { "a position missing", s => s.position.RemoveAt(1) },
        { "a rotation too many", s => s.rotation.Add(new Vector3_Serial(0, 0, 0)) },
        { "time going back", s => s.timeStamp[2] = 0.01f },
        { "time not a number", s => s.timeStamp[1] = float.NaN },
        { "time infinite", s => s.timeStamp[2] = float.PositiveInfinity },
        { "position not finite", s => s.position[1] = new Vector3_Serial(float.NaN, 0, 0) },
        { "rotation not finite", s => s.rotation[0] = new Vector3_Serial(0, float.NegativeInfinity, 0) },
    };

    [Theory]
    [MemberData(nameof(Implausible))]
    public void A_ghost_that_cannot_be_replayed_is_not_loaded(string what, Action<Ghost_Save> spoil)
    {
        var save = new Ghost_Save { Track_Name = Track, Player_Name = "Eve", Track_Time = 1f, sektor_time = Splits() };
        for (int i = 0; i < 3; i++)
        {
            save.timeStamp.Add(i * 0.02f);
            save.position.Add(new Vector3_Serial(i, 0, 0));
            save.rotation.Add(new Vector3_Serial(0, i, 0));
        }

        // The damage is done before saving, so the file itself is well formed and only its values
        // give a reason to refuse it.
        spoil(save);
        string path = Path.Combine(Data, "spoilt_ghost.zt");
        Assert.Equal("Get", save.Save(path));

        var ghost = new GameGhost();
        // The fault's name is the failure message, which tells the cases apart in a report.
        Assert.False(ghost.Load_Data(path), what);
        Assert.Empty(ghost.timeStamp);
        Assert.Empty(ghost.position);
        Assert.Empty(ghost.rotation);
    }

    [Fact]
    public void Damaged_foreign_and_other_class_files_are_not_loaded()
    {
        Recorded(3).Save_Data(Data, Track, 60f, "Kim", 0, Splits(1f));
        var bytes = File.ReadAllBytes(Player_Settings.Ghost_Save_File_Name);
        string path = Path.Combine(Data, "x_ghost.zt");
        var ghost = new GameGhost();
        // Cuts the file at 0, 7, 14 bytes and so on, starting with an empty file; the strict bound
        // keeps the whole, loadable file out.
        for (int length = 0; length < bytes.Length; length += 7)
        {
            File.WriteAllBytes(path, bytes[..length]);
            Assert.False(ghost.Load_Data(path));
        }

        // Starts with the ZIP signature, so the file looks like another known format.
        File.WriteAllBytes(path, "PK\u0003\u0004 not a ghost"u8.ToArray());
        Assert.False(ghost.Load_Data(path));

        // Save below takes only the data directory, so the track has to be set first for the file
        // to land under it.
        Player_Settings.Track = Track;
        Splits(1f, 2f).Save(Data);
        // This file is intact but holds split times, so it must be refused for what it contains,
        // not for damage.
        Assert.False(ghost.Load_Data(Path.Combine(Data, Track, "Stats", Track + "_0.zt")));
    }

    [Fact]
    public void The_two_ghost_assets_outlive_scenes()
    {
        _host.Engine.Scenes.Register("A", _ => { });
        _host.Engine.Scenes.Register("B", _ => { });
        _host.Engine.Scenes.LoadImmediately("A");
        // Added while scene A is active; the sample must still be there after B has taken its
        // place.
        Ghost_Assets.Record.timeStamp.Add(1f);
        _host.Engine.Scenes.LoadImmediately("B");

        // Expects exactly one sample, so the shared list has to be empty when this test begins.
        Assert.Single(Ghost_Assets.Record.timeStamp);
        Assert.NotSame(Ghost_Assets.Record, Ghost_Assets.Replay);
    }
}
