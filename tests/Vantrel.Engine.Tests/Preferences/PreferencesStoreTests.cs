/*
 * Checks how the preferences store keeps values across restarts and what it does with files it
 * cannot use. A restart is played by opening a second store on the same directory, which reads the
 * file anew. A damaged file is moved aside and the store goes on saving, while something
 * unreadable at the path is left alone and changes stay in memory. The tests also count log lines,
 * since a problem should be reported once and not on each flush.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.TestSupport.Files;

namespace Vantrel.Engine.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-prefs-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_and_values_survive_a_restart()
    {
        var store = new PreferencesStore(_dir, _log);
        // Reading an absent key gives the default and does not create it, as HasKey shows next.
        Assert.Equal((0, 0f, ""), (store.GetInt("Car"), store.GetFloat("Round_Record_X_0"), store.GetString("Track")));
        Assert.False(store.HasKey("Car"));

        store.SetInt("Car", 7);
        store.SetFloat("Round_Record_X_0", 83.456f);
        store.SetString("Track", "Austria_GP");
        // A quote and a letter outside ASCII have to be encoded in the file and come back
        // unchanged.
        store.SetString("Name", "Zoë \"quoted\"");
        store.Flush();

        var again = new PreferencesStore(_dir, _log);
        Assert.Equal(7, again.GetInt("Car"));
        // Compared without a tolerance: the text form must keep enough digits to restore the same
        // float.
        Assert.Equal(83.456f, again.GetFloat("Round_Record_X_0"));
        Assert.Equal("Austria_GP", again.GetString("Track"));
        Assert.Equal("Zoë \"quoted\"", again.GetString("Name"));
        Assert.True(again.HasKey("Car"));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_at_a_time()
    {
        var store = new PreferencesStore(null, _log);
        store.SetInt("k", 3);
        store.SetString("k", "text");
        // Setting the string takes the key away from the int values, so this gives 0 and not the
        // earlier 3.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));
    }

    [Fact]
    public void The_engine_writes_the_store_at_the_end_of_a_frame_in_which_something_changed()
    {
        using var host = new HeadlessHost(_dir);
        var path = host.Engine.Preferences.FilePath!;
        host.RunFrame();
        // No file appears for a frame without changes, so the one read below comes from the
        // SetInt.
        Assert.False(File.Exists(path));

        host.Engine.Preferences.SetInt("Player_Points", 1500);
        host.RunFrame();
        // Nobody calls Flush here, and the value is on disk by the time RunFrame returns.
        Assert.Equal(1500, new PreferencesStore(_dir, _log).GetInt("Player_Points"));
    }

    /// <summary>
    /// The rows are cut-off JSON, text that is not JSON, a value of the wrong type, a root that is
    /// not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"int\": { \"Car\": 3 ")]
    [InlineData("not json at all")]
    [InlineData("{ \"int\": { \"Car\": \"three\" } }")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_logged_and_the_game_starts_empty(string content)
    {
        var path = Path.Combine(_dir, PreferencesStore.FileName);
        File.WriteAllText(path, content);

        // The constructor reads the file and moves it aside, before any value is asked for.
        var store = new PreferencesStore(_dir, _log);

        Assert.Equal(0, store.GetInt("Car"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*"));
        // The damaged content is kept byte for byte under the new name, so it can still be looked
        // at.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged", StringComparison.Ordinal));

        // Once the damaged file is out of the way, the store saves to the usual path again.
        store.SetInt("Car", 2);
        store.Flush();
        Assert.Equal(2, new PreferencesStore(_dir, _log).GetInt("Car"));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_the_old_values()
    {
        var store = new PreferencesStore(_dir, _log);
        store.SetInt("Player_Points", 100);
        store.Flush();

        // What a kill mid-write leaves behind: a half-written temporary file, and a complete one that was never renamed.
        File.WriteAllText(Path.Combine(_dir, AtomicFile.TemporaryPrefix + "0011223344556677"), "{ \"int\": { \"Player_Po");
        File.WriteAllText(Path.Combine(_dir, AtomicFile.TemporaryPrefix + "8899aabbccddeeff"), "{ \"int\": { \"Player_Points\": 999 } }");

        var reopened = new PreferencesStore(_dir, _log);
        // 100 comes from the real file. A store that picked up the complete temporary file would
        // give 999.
        Assert.Equal(100, reopened.GetInt("Player_Points"));
        // Leftover temporary files are no reason for a warning.
        Assert.Empty(_log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_files()
    {
        var store = new PreferencesStore(_dir, _log);
        // Twenty flushes, so a temporary file left by any of them would show in the listing; the
        // last value is 19.
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("n", i);
            store.Flush();
        }

        Assert.Equal([PreferencesStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(19, new PreferencesStore(_dir, _log).GetInt("n"));
    }

    /// <summary>Things at the store's path that the game cannot read: each is left exactly as it was.</summary>
    public static TheoryData<string> Unreadable_kinds() => ["fifo", "directory"];

    [Theory]
    [MemberData(nameof(Unreadable_kinds))]
    public void An_unreadable_store_starts_with_defaults_keeps_changes_in_memory_and_is_never_overwritten(string kind)
    {
        var path = Path.Combine(_dir, PreferencesStore.FileName);
        // Must exist before the store is opened, because the constructor is what finds it
        // unreadable.
        Make(kind, path);

        var store = new PreferencesStore(_dir, _log);
        store.SetInt("Player_Points", 300);
        bool flushed = store.Flush();
        store.SetString("Track", "Egypt_GP");
        // The per-frame flush must also leave the path alone and add nothing to the log.
        store.FlushIfDirty();

        Assert.False(flushed, "nothing reached the disk, and the caller is told so");
        Assert.Equal((300, "Egypt_GP"), (store.GetInt("Player_Points"), store.GetString("Track")));
        Assert.NotNull(store.Unreadable);
        // Counts lines of any level: opening gives the one warning, and neither flush repeats it.
        var said = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains(path, said.Message, StringComparison.Ordinal);
        Assert.Equal(kind, NonRegularFiles.KindOf(path));
        // Neither a temporary file nor a copy set aside: unlike a damaged file, this one is not
        // moved.
        Assert.Equal([PreferencesStore.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        if (kind == "directory")
        {
            Assert.Empty(Directory.GetFileSystemEntries(path));
        }
    }

    /// <summary>Files with a key written twice: the value written last in the file is the one the game reads.</summary>
    public static TheoryData<string, string, string> Repeated_keys() => new()
    {
        { """{ "int": { "Car": 3, "Car": 7 } }""", "Car", "int 7" },
        { """{ "int": { "Car": 3 }, "int": { "Car": 9 } }""", "Car", "int 9" },
        { """{ "int": { "Track": 3 }, "string": { "Track": "Italy_GP" } }""", "Track", "string Italy_GP" },
        { """{ "string": { "Track": "Italy_GP" }, "int": { "Track": 3 } }""", "Track", "int 3" },
    };

    [Theory]
    [MemberData(nameof(Repeated_keys))]
    public void A_key_written_twice_keeps_its_last_value_and_the_log_names_it(string content, string key, string expected)
    {
        var path = Path.Combine(_dir, PreferencesStore.FileName);
        File.WriteAllText(path, content);

        var store = new PreferencesStore(_dir, _log);

        // HasKey does not tell the kind, but GetString is empty for an int key, so text there
        // means a string. In the last row the int comes later in the file, which gives "int 3".
        Assert.Equal(expected, store.HasKey(key) && store.GetString(key).Length > 0 ? "string " + store.GetString(key) : "int " + store.GetInt(key));
        var said = Assert.Single(_log.AtLeast(LogLevel.Warning));
        Assert.Contains($"'{key}'", said, StringComparison.Ordinal);
        // Reading must not rewrite the file, even though one of the values was dropped.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Null(store.Unreadable);
    }

    [Fact]
    public void A_write_that_fails_with_the_log_on_a_full_disk_throws_nothing_and_is_said_once_until_it_works()
    {
        var console = new StringWriter();
        // The log fails along with the store, so the messages can be seen only on the console
        // writer.
        using var full = new FileLog(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), "/dev/full", LogLevel.Warning, console);
        // No one, root included, can make a directory under /proc: every write of this store fails.
        var store = new PreferencesStore("/proc/vantrel-preferences", full);

        store.SetInt("Player_Points", 100);
        Assert.False(store.Flush());
        // Stands for five frames that each find the store still dirty.
        for (int frame = 0; frame < 5; frame++)
        {
            store.FlushIfDirty();
        }

        Assert.True(store.IsDirty, "the store keeps trying");
        Assert.Equal(100, store.GetInt("Player_Points"));
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One Flush and five FlushIfDirty calls fail, yet the error is printed once.
        Assert.Single(lines, l => l.StartsWith("[error] preferences could not be written", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("log file /dev/full cannot be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// A kind other than "fifo" becomes a directory, so a new kind in Unreadable_kinds needs its
    /// own branch here.
    /// </summary>
    private static void Make(string kind, string path)
    {
        if (kind == "fifo")
        {
            NonRegularFiles.MakeFifo(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }
    }
}
