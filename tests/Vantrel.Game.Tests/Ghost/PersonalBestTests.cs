/*
 * Drives the storing of a personal best against a real temporary directory and checks which files,
 * record and chosen ghost survive. Each test sets up a state with a first game, either through the
 * store or by writing ghosts and preferences directly, and then mostly reads the result through a
 * second game on the same directory. Stores are followed by a drain of the engine's writer, so
 * that the file work is over before anything is checked. The step hook, the current track and the
 * culture are shared state outside the test object, which is why the helpers set them and the
 * clean-up resets the hook and culture.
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
/// The files of a new record at every instant: the store's steps stopped one by one as a kill would stop them, and
/// the start-up reconcile that a fresh game runs over what is left. A "crash" leaves the first game undisposed, so
/// nothing it still held in memory reaches the disk.
/// </summary>
public sealed class PersonalBestTests : IDisposable
{
    private const string Track = "Netherlands_GP";
    private readonly string _data = Directory.CreateTempSubdirectory("vantrel-pb-").FullName;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The tests compare file names and times such as "01:20:000" as literal text, so the machine's
    /// own culture must not shape them.
    /// </summary>
    public PersonalBestTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    private sealed class Crash : Exception;

    public void Dispose()
    {
        // The hook is static: left in place, it would throw into whichever test stores a personal
        // best next.
        Personal_Best.After_Step = null;
        CultureInfo.CurrentCulture = _culture;
        Directory.Delete(_data, recursive: true);
    }

    private string Class_Dir => Path.Combine(_data, Track, "0");

    private string Record_Key => Pref_Keys.Round_Record(Track, 0);

    /// <summary>A game started on the data directory, as a new process starts it.</summary>
    private GameTestHost Start_Game()
    {
        var game = new GameTestHost(_data);
        game.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Player_Settings.Track = Track;
        return game;
    }

    /// <summary>A fresh game after a crash: it reconciles before anything else reads the directory.</summary>
    private GameTestHost Restart()
    {
        // The reconcile needs the preferences of the started game, and it has to run before a test
        // reads them, or the test would see what the crash left.
        var game = Start_Game();
        Start_Reconcile.Run(_data, game.Engine.Preferences, game.Host.Log);
        return game;
    }

    /// <summary>
    /// A ghost moving along a diagonal, sampled every 0.02 s: four samples have the stamps 0, 0.02,
    /// 0.04 and 0.06. The lap time is not set here but handed over when the ghost is stored or
    /// written.
    /// </summary>
    private static GameGhost Run(int samples = 4)
    {
        var ghost = new GameGhost();
        for (int i = 0; i < samples; i++)
        {
            ghost.timeStamp.Add(i * 0.02f);
            ghost.position.Add(new Vector3(i, 0f, i));
            ghost.rotation.Add(Vector3.Zero);
        }

        return ghost;
    }

    private static Zwischenzeiten Splits(params float[] values)
    {
        var splits = new Zwischenzeiten();
        splits.zeiten_list.AddRange(values);
        return splits;
    }

    /// <summary>
    /// Directory order is not guaranteed, so the names are sorted to compare reliably with an
    /// expected list.
    /// </summary>
    private string[] Personal_Bests() => [.. Personal_Best.Files_In(Class_Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    private string Chosen(GameTestHost game) => game.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Path(Track, 0));

    [Theory]
    [InlineData(Personal_Best.Step.Ghost_Written)]
    [InlineData(Personal_Best.Step.Splits_Written)]
    [InlineData(Personal_Best.Step.Preferences_Flushed)]
    [InlineData(Personal_Best.Step.Others_Deleted)]
    public void A_finish_stopped_after_any_step_leaves_a_state_the_next_start_makes_whole(Personal_Best.Step stop)
    {
        var first = Start_Game();
        Personal_Best.Store(Run(), first.Engine.Preferences, _data, Track, 0, 90f, Splits(30f, 60f), choose: true);
        // The 90 s best has to be completely stored before the hook is set; otherwise the crash
        // could hit its steps instead of those of the 80 s finish.
        first.Engine.Writer.Drain();
        bool crashed = false;
        Personal_Best.After_Step = step =>
        {
            if (step == stop)
            {
                crashed = true;
                // The exception ends the finish at this step. Neither the store nor the drain may
                // let it out, since nothing in the test catches it.
                throw new Crash();
            }
        };

        Personal_Best.Store(Run(6), first.Engine.Preferences, _data, Track, 0, 80f, Splits(25f, 50f), choose: true);
        first.Engine.Writer.Drain();
        Personal_Best.After_Step = null;
        // Without this check, a step that was never reached would let an uninterrupted finish pass
        // for a recovered one.
        Assert.True(crashed);

        using var next = Restart();
        var preferences = next.Engine.Preferences;
        // The expected state is the same for all four stops. Even when only the ghost had been
        // written, the new time of 80 must win over the 90 stored earlier.
        Assert.Equal(80f, preferences.GetFloat(Record_Key));
        Assert.Equal([25f, 50f], Zwischenzeiten.Load(_data).zeiten_list); // the record's own splits
        string chosen = Chosen(next);
        Assert.Equal(Path.Combine(Class_Dir, "Netherlands_GP_Personal Best_80_0_ghost.zt"), chosen);
        var raced = new GameGhost();
        Assert.True(raced.Load_Data(chosen));
        // The stored text has to match the time inside the chosen file, not merely the number in
        // its name.
        Assert.Equal(Player_Settings.Show_Time(raced.Track_Time), preferences.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
        // The finish's own last step, done at start when the kill came before it.
        Assert.Equal(["Netherlands_GP_Personal Best_80_0_ghost.zt"], Personal_Bests());
        Assert.DoesNotContain(Directory.EnumerateFiles(_data, "*", SearchOption.AllDirectories), f => AtomicFile.IsTemporaryName(f));
    }

    [Fact]
    public void A_whole_finish_leaves_one_personal_best_chosen_with_its_record_on_disk()
    {
        var first = Start_Game();
        Personal_Best.Store(Run(), first.Engine.Preferences, _data, Track, 0, 90f, Splits(), choose: true);
        // Nothing waits between the two finishes; the one drain below covers both, and the faster
        // one must still replace the slower one completely.
        Personal_Best.Store(Run(), first.Engine.Preferences, _data, Track, 0, 80f, Splits(), choose: true);
        first.Engine.Writer.Drain();

        using var next = Start_Game(); // no reconcile: the disk is already whole
        Assert.Equal(["Netherlands_GP_Personal Best_80_0_ghost.zt"], Personal_Bests());
        Assert.Equal(80f, next.Engine.Preferences.GetFloat(Record_Key));
        Assert.Equal(Path.Combine(Class_Dir, "Netherlands_GP_Personal Best_80_0_ghost.zt"), Chosen(next));
        Assert.Equal("01:20:000", next.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
    }

    [Theory]
    [InlineData(0f, 80f, 80f)] // no record yet
    [InlineData(90f, 80f, 80f)] // the record is behind the file
    [InlineData(-5f, 80f, 80f)] // a stored value that is no record
    [InlineData(70f, 80f, 70f)] // a faster record stays: the file is an older best
    public void A_personal_best_on_disk_faster_than_the_record_gives_the_record_its_own_time(float record, float file_time, float expected)
    {
        // Closing the first game at the end of this block brings the record set here to the disk.
        // The crash test leaves its game open for the opposite reason.
        using (var first = Start_Game())
        {
            // The name says 50 s; the file holds the time that counts.
            var ghost = Run();
            Assert.True(ghost.Write_File(_data, Track, file_time, Ghost_File_Name.Personal_Best, 0, Splits()));
            // Renaming sets the name and the content at odds: a reconcile that trusted the name
            // would give a record of 50 and fail every case.
            File.Move(Player_Settings.Ghost_Save_File_Name, Path.Combine(Class_Dir, "Netherlands_GP_Personal Best_50_0_ghost.zt"));
            first.Engine.Preferences.SetFloat(Record_Key, record);
        }

        using var next = Restart();
        Assert.Equal(expected, next.Engine.Preferences.GetFloat(Record_Key));
    }

    [Fact]
    public void A_missing_chosen_personal_best_falls_back_to_the_one_on_disk_and_a_missing_download_stays_chosen()
    {
        // This path is only ever stored as a choice; no file is created there.
        string download = Path.Combine(_data, Track, "1", "Netherlands_GP_Alex_70_1_ghost.zt");
        using (var first = Start_Game())
        {
            Run().Write_File(_data, Track, 85f, Ghost_File_Name.Personal_Best, 0, Splits());
            // With 85 and 83 on disk and the chosen 80 missing, the fallback has to be the faster
            // of the two, so 83 is expected below.
            Run().Write_File(_data, Track, 83f, Ghost_File_Name.Personal_Best, 0, Splits());
            // Class 1 has a personal best on disk as well, so keeping the missing download there
            // is a real decision and not just a lack of alternatives.
            Run().Write_File(_data, Track, 75f, Ghost_File_Name.Personal_Best, 1, Splits());
            var preferences = first.Engine.Preferences;
            preferences.SetString(Pref_Keys.Current_Ghost_Path(Track, 0), Path.Combine(Class_Dir, "Netherlands_GP_Personal Best_80_0_ghost.zt"));
            preferences.SetString(Pref_Keys.Current_Ghost_Time(Track, 0), "01:20:000");
            preferences.SetFloat(Pref_Keys.Round_Record(Track, 1), 75f); // a finish that ended whole: not a first one cut short
            preferences.SetString(Pref_Keys.Current_Ghost_Path(Track, 1), download);
            preferences.SetString(Pref_Keys.Current_Ghost_Name(Track, 1), "Alex");
        }

        using var next = Restart();
        var stored = next.Engine.Preferences;
        Assert.Equal(Path.Combine(Class_Dir, "Netherlands_GP_Personal Best_83_0_ghost.zt"), Chosen(next));
        Assert.Equal("Personal Best", stored.GetString(Pref_Keys.Current_Ghost_Name(Track, 0)));
        Assert.Equal("01:23:000", stored.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
        Assert.Equal(download, stored.GetString(Pref_Keys.Current_Ghost_Path(Track, 1)));
        Assert.Equal("Alex", stored.GetString(Pref_Keys.Current_Ghost_Name(Track, 1)));
    }

    [Fact]
    public void Stray_temporary_files_are_removed_and_nothing_else()
    {
        string stats = Path.Combine(_data, Track, "Stats");
        Directory.CreateDirectory(Class_Dir);
        Directory.CreateDirectory(stats);
        string[] strays = [Path.Combine(_data, ".tmp-00aa"), Path.Combine(Class_Dir, ".tmp-11bb"), Path.Combine(stats, ".tmp-22cc")];
        // Each kept file sits beside a stray one. The first has ".tmp-" inside its name rather
        // than at the start, so matching the text anywhere would delete it.
        string[] kept = [Path.Combine(_data, "notes.tmp-x"), Path.Combine(Class_Dir, "Netherlands_GP_Alex_70_0_ghost.zt"), Path.Combine(stats, "Netherlands_GP_0.zt")];
        foreach (string file in strays.Concat(kept))
        {
            File.WriteAllText(file, "x");
        }

        using var next = Restart();
        Assert.All(strays, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_keeps_the_old_personal_best_and_its_choice()
    {
        using var game = Start_Game();
        string old = Personal_Best.Store(Run(), game.Engine.Preferences, _data, Track, 0, 90f, Splits(), choose: true).File;
        game.Engine.Writer.Drain();
        // A directory already holding the target name makes the write of the new ghost fail, while
        // the rest of the data directory stays writable.
        Directory.CreateDirectory(Path.Combine(Class_Dir, "Netherlands_GP_Personal Best_80_0_ghost.zt")); // no room for the file

        var stored = Personal_Best.Store(Run(), game.Engine.Preferences, _data, Track, 0, 80f, Splits(), choose: true);
        game.Engine.Writer.Drain();

        Assert.False(stored.Is_Written);
        Assert.Null(stored.File_Unless_Failed);
        Assert.Equal(["Netherlands_GP_Personal Best_90_0_ghost.zt"], Personal_Bests());

        // Until the next frame, memory still holds the unwritten choice; a write meanwhile keeps the old one on disk.
        game.Engine.Preferences.SetInt("meanwhile", 1);
        Assert.True(game.Engine.Preferences.Flush());
        // A second store reads the files afresh, which shows what is on disk without touching the
        // choice still held in the game's memory.
        var on_disk = new Vantrel.Engine.Preferences.PreferencesStore(_data, game.Host.Log);
        Assert.Equal(old, on_disk.GetString(Pref_Keys.Current_Ghost_Path(Track, 0)));
        Assert.Equal("01:30:000", on_disk.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
        Assert.Equal(1, on_disk.GetInt("meanwhile"));

        // The frame is what puts the old choice back in memory, so the checks on the running game
        // have to come after it.
        game.Host.RunFrame();
        Assert.Equal(old, Chosen(game));
        Assert.Equal(old, Player_Settings.Current_Ghost_Path);
        Assert.Equal("01:30:000", game.Engine.Preferences.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
        // The lap was driven: its time is the record, and the leaderboard has it.
        Assert.Equal(80f, game.Engine.Preferences.GetFloat(Record_Key));
        // This store was read before the frame ran, so the new record had already reached the disk
        // together with the old choice.
        Assert.Equal(80f, on_disk.GetFloat(Record_Key));
    }
}
