/*
 * Checks how split times (Zwischenzeiten) and medal counts (Track_Stats) are saved, loaded, moved
 * from an older layout and reset. Both build their paths from the static Player_Settings, the
 * splits from Track and Mode_Count and the medals from Track alone, so a test must set the mode
 * before the Save or Load it is meant for. Current files lie in the track's Stats directory, old
 * ones directly in the data directory, and a load moves an old file over. The tests work on real
 * files in the host's data directory and shape old or damaged ones with plain file calls.
 */
using Vantrel.Engine.Platform;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Services.Serialization;

namespace Vantrel.Game.Tests.Records;

public sealed class RecordFileTests : IDisposable
{
    private readonly GameTestHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each of them. The
    /// serializer has to be registered before the first Save or Load.
    /// </summary>
    public RecordFileTests()
    {
        _host.Engine.Services.Register<IObjectSerializer>(new NrbfSerializer());
        Player_Settings.Track = "Austria_GP";
    }

    private string Data => _host.DataDirectory;

    private string Stats => Path.Combine(Data, "Austria_GP", "Stats");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives 10, 11, 12 and so on, so the number of entries tells which of several saves was
    /// loaded.
    /// </summary>
    private static Zwischenzeiten Splits(int count)
    {
        var splits = new Zwischenzeiten();
        for (int i = 0; i < count; i++)
        {
            splits.Add_Time(10f + i);
        }

        return splits;
    }

    [Fact]
    public void An_empty_data_directory_has_no_records_and_the_first_save_creates_the_stats_directory()
    {
        // The two loads report a missing file differently: splits come back as an empty list,
        // medals as null.
        Assert.Empty(Zwischenzeiten.Load(Data).zeiten_list);
        Assert.Null(Track_Stats.Load(Data));

        Player_Settings.Mode_Count = 1;
        Splits(3).Save(Data);
        new Track_Stats { Gold_Count = 2, Normal_Count = 5 }.Save(Data);

        // Sorted because GetFiles promises no order. The split file carries the speed class in its
        // name, the medal file does not.
        Assert.Equal(["Austria_GP_1.zt", "Austria_GP_Stats.zt"], Directory.GetFiles(Stats).Select(Path.GetFileName).Order());
        Assert.Equal([10f, 11f, 12f], Zwischenzeiten.Load(Data).zeiten_list);
        var stats = Track_Stats.Load(Data)!;
        Assert.Equal((2, 0, 0, 5), (stats.Gold_Count, stats.Silber_Count, stats.Bronze_Count, stats.Normal_Count));
    }

    [Fact]
    public void Three_splits_saved_over_ten_load_as_three()
    {
        // The shorter list is saved last: entries left over from the ten would show up in the
        // load, and a leftover file in the count of files.
        Splits(10).Save(Data);
        Splits(3).Save(Data);

        Assert.Equal([10f, 11f, 12f], Zwischenzeiten.Load(Data).zeiten_list);
        Assert.Single(Directory.GetFiles(Stats));
    }

    [Fact]
    public void Splits_are_kept_per_speed_class_and_medals_per_track()
    {
        // Each round adds one gold under another class. The medals reach 3 because the classes
        // share one file, while the splits stay at 1, 2 and 3 entries.
        for (int c = 0; c < 3; c++)
        {
            Player_Settings.Mode_Count = c;
            Splits(c + 1).Save(Data);
            (Track_Stats.Load(Data) is { } s ? s : new Track_Stats()).Save(Data);
            var stats = Track_Stats.Load(Data)!;
            stats.Gold_Count++;
            stats.Save(Data);
        }

        for (int c = 0; c < 3; c++)
        {
            Player_Settings.Mode_Count = c;
            Assert.Equal(c + 1, Zwischenzeiten.Load(Data).zeiten_list.Count);
            Assert.Equal(3, Track_Stats.Load(Data)!.Gold_Count);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_old_split_file_becomes_the_150cc_split_file_on_the_first_load(int speed_class)
    {
        Player_Settings.Mode_Count = 2;
        Splits(4).Save(Data);
        // Makes an old file out of a current one: it moves up into the data directory and loses
        // the class suffix.
        File.Move(Path.Combine(Stats, "Austria_GP_2.zt"), Path.Combine(Data, "Austria_GP.zt"));

        Player_Settings.Mode_Count = speed_class;
        var loaded = Zwischenzeiten.Load(Data);

        Assert.False(File.Exists(Path.Combine(Data, "Austria_GP.zt")));
        // A load in any class moves the old file, but its four splits belong to class 2, so
        // classes 0 and 1 still load an empty list.
        Assert.Equal(speed_class == 2 ? 4 : 0, loaded.zeiten_list.Count);
        Player_Settings.Mode_Count = 2;
        Assert.Equal(4, Zwischenzeiten.Load(Data).zeiten_list.Count);
    }

    [Fact]
    public void An_old_medal_file_is_moved_into_the_stats_directory_and_loads_with_its_counts()
    {
        new Track_Stats { Silber_Count = 4 }.Save(Data);
        // An old medal file differs from a current one in its directory alone, so moving it is
        // enough to make one.
        File.Move(Path.Combine(Stats, "Austria_GP_Stats.zt"), Path.Combine(Data, "Austria_GP_Stats.zt"));

        Assert.Equal(4, Track_Stats.Load(Data)!.Silber_Count);
        Assert.False(File.Exists(Path.Combine(Data, "Austria_GP_Stats.zt")));
        Assert.True(File.Exists(Path.Combine(Stats, "Austria_GP_Stats.zt")));
    }

    [Fact]
    public void An_old_file_never_overwrites_a_current_one_and_is_kept()
    {
        Player_Settings.Mode_Count = 2;
        Splits(2).Save(Data);
        // The old file holds 2 splits and the current one ends up with 5, so the count shows which
        // was loaded.
        File.Copy(Path.Combine(Stats, "Austria_GP_2.zt"), Path.Combine(Data, "Austria_GP.zt"));
        Splits(5).Save(Data);

        Assert.Equal(5, Zwischenzeiten.Load(Data).zeiten_list.Count);
        Assert.True(File.Exists(Path.Combine(Data, "Austria_GP.zt")));
    }

    [Fact]
    public void Foreign_damaged_and_empty_files_count_as_no_record()
    {
        Directory.CreateDirectory(Stats);
        new Track_Stats { Gold_Count = 1 }.Save(Data);
        // A readable file of the wrong kind: medals under the name of the class 0 splits.
        File.Copy(Path.Combine(Stats, "Austria_GP_Stats.zt"), Path.Combine(Stats, "Austria_GP_0.zt"));
        Assert.Empty(Zwischenzeiten.Load(Data).zeiten_list);

        // Replaces the foreign file with real splits, which the next step needs for the opposite
        // mix-up.
        Splits(2).Save(Data);
        File.Copy(Path.Combine(Stats, "Austria_GP_0.zt"), Path.Combine(Stats, "Austria_GP_Stats.zt"), overwrite: true);
        Assert.Null(Track_Stats.Load(Data));

        var bytes = File.ReadAllBytes(Path.Combine(Stats, "Austria_GP_0.zt"));
        // Cutting the file in half gives a valid beginning that breaks off, a different failure
        // from the empty file below.
        File.WriteAllBytes(Path.Combine(Stats, "Austria_GP_0.zt"), bytes[..(bytes.Length / 2)]);
        Assert.Empty(Zwischenzeiten.Load(Data).zeiten_list);

        File.WriteAllBytes(Path.Combine(Stats, "Austria_GP_Stats.zt"), []);
        Assert.Null(Track_Stats.Load(Data));
    }

    [Fact]
    public void A_failed_save_is_swallowed_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(Path.Combine(Data, "Austria_GP"));
        // A plain file now holds the path of the Stats directory, so that directory cannot be
        // created and both saves fail.
        File.WriteAllText(Stats, "a file where the stats directory belongs");

        Splits(3).Save(Data);
        new Track_Stats().Save(Data);

        Assert.Empty(Zwischenzeiten.Load(Data).zeiten_list);
        // The blocking file must be the sole entry, which shows that neither save left anything
        // beside it.
        Assert.Equal(["Stats"], Directory.GetFileSystemEntries(Path.Combine(Data, "Austria_GP")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Valid indexes run from 0 to the count less one: with three entries, 2 gives 12 while -1 and
    /// 3 give 0. A null list is answered with 0 as well.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 10f)]
    [InlineData(2, 12f)]
    [InlineData(3, 0f)]
    public void Get_Time_answers_0_outside_the_list(int sektor, float expected)
    {
        Assert.Equal(expected, Splits(3).Get_Time(sektor));
        Assert.Equal(0f, new Zwischenzeiten { zeiten_list = null! }.Get_Time(0));
    }

    [Fact]
    public void Reset_clears_the_tracks_records_of_every_class_and_starts_the_track_again()
    {
        // Counts how often the scene is built: once for the load here and once more when Reset
        // starts the track again.
        int built = 0;
        _host.Engine.Scenes.Register("Austria_GP", scene =>
        {
            built++;
            scene.CreateObject("Reset").AddComponent<Reset_Records>();
        });
        _host.Engine.Scenes.LoadImmediately("Austria_GP");
        var preferences = _host.Engine.Preferences;
        for (int c = 0; c < 3; c++)
        {
            Player_Settings.Mode_Count = c;
            Splits(2).Save(Data);
            // One byte is enough for an old file here, because Reset has to delete it and not read
            // it.
            File.WriteAllBytes(Path.Combine(Data, "Austria_GP_" + c + ".zt"), [1]);
            preferences.SetFloat(Pref_Keys.Round_Record("Austria_GP", c), 80f + c);
        }

        new Track_Stats { Gold_Count = 1 }.Save(Data);
        File.WriteAllBytes(Path.Combine(Data, "Austria_GP_Stats.zt"), [1]);
        preferences.SetFloat(Pref_Keys.Round_Record_Legacy("Austria_GP"), 70f);
        preferences.SetFloat(Pref_Keys.Lap_Record("Austria_GP"), 60f);
        // A record of another track, which must still read 99 after the reset.
        preferences.SetFloat(Pref_Keys.Round_Record("Italy_GP", 0), 99f);

        _host.Host.Scene.FindComponent<Reset_Records>()!.Reset();
        // The restart takes effect in the next frame, so the second build is counted after it.
        _host.Host.RunFrame();

        Assert.Equal(2, built);
        Assert.Empty(Directory.GetFiles(Stats));
        // Looks at files directly in the data directory; the track's own directory matches the
        // pattern but is not a file.
        Assert.Empty(Directory.GetFiles(Data, "Austria_GP*"));
        for (int c = 0; c < 3; c++)
        {
            Assert.Equal(0f, preferences.GetFloat(Pref_Keys.Round_Record("Austria_GP", c)));
        }

        Assert.Equal(0f, preferences.GetFloat(Pref_Keys.Round_Record_Legacy("Austria_GP")));
        Assert.Equal(0f, preferences.GetFloat(Pref_Keys.Lap_Record("Austria_GP")));
        Assert.Equal(99f, preferences.GetFloat(Pref_Keys.Round_Record("Italy_GP", 0)));
    }
}
