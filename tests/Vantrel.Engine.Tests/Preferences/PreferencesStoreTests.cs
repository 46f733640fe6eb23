/*
 * Checks that preferences survive restarts, damaged files and interrupted writes. A test writes
 * through one PreferencesStore, flushes it, and opens a second store on the same folder, which has
 * to read the values back from disk. The shared MemoryLog shows whether a store gave a warning
 * while loading.
 */
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;

namespace Vantrel.Engine.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance of the class for each test, so each gets its own
    /// empty folder, which Dispose removes with all that the test left there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-prefs-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_and_values_survive_a_restart()
    {
        var store = new PreferencesStore(_dir, _log);
        Assert.Equal((0, 0f, ""), (store.GetInt("Car"), store.GetFloat("Round_Record_X_0"), store.GetString("Track")));
        // Reading an absent key returns a default but must not create the key.
        Assert.False(store.HasKey("Car"));

        store.SetInt("Car", 7);
        store.SetFloat("Round_Record_X_0", 83.456f);
        store.SetString("Track", "Austria_GP");
        // Quotes and a non-ASCII letter check that text is escaped and encoded the same way on
        // writing and reading.
        store.SetString("Name", "Zoë \"quoted\"");
        store.Flush();

        var again = new PreferencesStore(_dir, _log);
        Assert.Equal(7, again.GetInt("Car"));
        Assert.Equal(83.456f, again.GetFloat("Round_Record_X_0"));
        Assert.Equal("Austria_GP", again.GetString("Track"));
        Assert.Equal("Zoë \"quoted\"", again.GetString("Name"));
        Assert.True(again.HasKey("Car"));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_at_a_time()
    {
        // This store has no folder; the test looks at values in memory and doesn't flush.
        var store = new PreferencesStore(null, _log);
        store.SetInt("k", 3);
        store.SetString("k", "text");
        // Storing the text removed the number under the same key, so GetInt falls back to 0 as for
        // an absent key.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));
    }

    [Fact]
    public void The_engine_writes_the_store_at_the_end_of_a_frame_in_which_something_changed()
    {
        using var host = new HeadlessHost(_dir);
        var path = host.Engine.Preferences.FilePath!;
        host.RunFrame();
        // A frame without a change must not create the file.
        Assert.False(File.Exists(path));

        host.Engine.Preferences.SetInt("Player_Points", 1500);
        host.RunFrame();
        // Nothing here calls Flush and the host is still open, so the value can only have been
        // written by the frame itself.
        Assert.Equal(1500, new PreferencesStore(_dir, _log).GetInt("Player_Points"));
    }

    /// <summary>
    /// The cases include JSON cut off midway, plain text, a value of the wrong type and a root that
    /// isn't an object.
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

        var store = new PreferencesStore(_dir, _log);

        Assert.Equal(0, store.GetInt("Car"));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*"));
        // The damaged content is kept byte for byte as text under a new name, so it can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged", StringComparison.Ordinal));

        // The store stays usable after the damage: the next flush writes a good file under the
        // normal name.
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
        // 100 and not 999 shows that even a complete temporary file is ignored, since a write
        // counts once it has been renamed. The leftovers are no reason for a warning either.
        Assert.Equal(100, reopened.GetInt("Player_Points"));
        Assert.Empty(_log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_files()
    {
        var store = new PreferencesStore(_dir, _log);
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("n", i);
            store.Flush();
        }

        // After 20 flushes the folder holds the one file, so each write cleaned up its temporary
        // file by renaming it.
        Assert.Equal([PreferencesStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(19, new PreferencesStore(_dir, _log).GetInt("n"));
    }
}
