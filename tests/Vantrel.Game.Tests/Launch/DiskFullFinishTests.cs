using System.Text.Json;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Game.Ghost;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Launch;

/// <summary>A new record on a disk with room for the small files but not for its ghost.</summary>
public sealed class DiskFullFinishTests : IDisposable
{
    private const string Track = "Netherlands_GP";
    private const float Older_Best = 95f;

    // Room for the preferences, the splits, the medal counts, the leaderboard and the log, not for a lap's ghost
    // (about 220 KB).
    private const long Room = 160 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-disk-full-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SmallDiskFact]
    public void A_record_whose_ghost_finds_no_room_keeps_the_older_best_chosen_and_reports_no_ghost_file()
    {
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{}");
        using var disk = new Small_Disk(4 * 1024 * 1024);
        string data = Path.Combine(disk.Root, "data");
        string older = Earlier_Ghost.Write_Chosen(data, Track, Ghost_File_Name.Personal_Best, Older_Best);
        byte[] older_bytes = File.ReadAllBytes(older);
        disk.Fill_Leaving(Room);

        var lap = Run(data, settings, "lap.json", "--autopilot", "--quit-after-finish");

        Assert.True(lap.GetProperty("newRecord").GetBoolean());
        Assert.Equal(JsonValueKind.Null, lap.GetProperty("ghostFile").ValueKind);
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "vantrel.log")), l => l.Contains("_Personal Best_", StringComparison.Ordinal) && l.Contains("not saved: No space left", StringComparison.Ordinal));
        Assert.Equal([older], Personal_Best.Files_In(Path.GetDirectoryName(older)!));
        Assert.Equal(older_bytes, File.ReadAllBytes(older));
        Assert.DoesNotContain(Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories), f => AtomicFile.IsTemporaryName(f));
        var preferences = new PreferencesStore(data, new MemoryLog());
        Assert.Equal(older, preferences.GetString(Pref_Keys.Current_Ghost_Path(Track, 0)));
        Assert.Equal("01:35:000", preferences.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
        // The lap was driven and the small files had room: its time is the record.
        Assert.Equal(Math.Round(lap.GetProperty("lapTime").GetDouble(), 3), Math.Round(preferences.GetFloat(Pref_Keys.Round_Record(Track, 0)), 3));

        // The next race still has the older best to race.
        var next = Run(data, settings, "next.json", "--frames", "5").GetProperty("ghostRaced");
        Assert.Equal(Ghost_File_Name.Personal_Best, next.GetProperty("name").GetString());
        Assert.Equal("01:35:000", next.GetProperty("time").GetString());
    }

    private JsonElement Run(string data, string settings, string report, params string[] extra)
    {
        string file = Path.Combine(_dir, report);
        var stderr = new StringWriter();
        int code = GameLauncher.Run(["--data-dir", data, "--settings", settings, "--headless", "--scene", Track, "--report", file, .. extra], new StringWriter(), stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.Clone();
    }
}
