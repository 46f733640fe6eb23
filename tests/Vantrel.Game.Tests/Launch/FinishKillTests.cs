using System.Text.Json;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;
using Vantrel.Game.Ghost;
using Vantrel.Game.Records;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Launch;

/// <summary>
/// A real game process driving a lap to its finish, killed with SIGKILL after each file step in turn, and then the
/// next start of the game on what the kill left. Whatever the instant, the next start leaves what the finish would
/// have left, or what was there before it: no half-written file, one personal best, chosen and raced, its time the
/// record and its splits the best splits.
/// </summary>
public sealed class FinishKillTests : IDisposable
{
    private const string Track = "Netherlands_GP";
    private const float Older_Best = 95f;
    private const string Rival = "Alex";
    private const float Rival_Time = 70f;

    // A few games at once keeps the run short without crowding a shared machine.
    private const int At_Once = 4;

    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-kill-").FullName;
    private readonly string _settings;

    public FinishKillTests()
    {
        _settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(_settings, "{}");
    }

    /// <summary>What the data directory holds before the lap.</summary>
    public enum Before
    {
        /// <summary>Nothing: the lap is the first finish of the track and class.</summary>
        Nothing,

        /// <summary>An older personal best, chosen, with its record: the lap beats it.</summary>
        Older_Best,

        /// <summary>Another player's ghost, chosen, and no record: the first finish chooses its own best over it.</summary>
        Rival_Chosen,
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(Before.Nothing)]
    [InlineData(Before.Older_Best)]
    [InlineData(Before.Rival_Chosen)]
    public async Task A_finish_killed_after_any_file_step_is_whole_again_at_the_next_start(Before before)
    {
        // A run to the end lists the steps to kill at and gives the lap's time.
        string whole = Prepare("whole", before);
        var (code, output) = await Kill_Probe.Start(0, Lap(whole));
        Assert.True(code == 0, output);
        string[] steps = [.. output.Split('\n').Where(l => l.StartsWith(Kill_Probe.Step_Line, StringComparison.Ordinal)).Select(l => l.Trim().Replace(whole, "DATA", StringComparison.Ordinal))];
        Assert.Contains(steps, s => s.Contains("renamed to", StringComparison.Ordinal) && s.Contains("_Personal Best_", StringComparison.Ordinal));
        Assert.Equal(before == Before.Older_Best, steps.Any(s => s.Contains("deleted", StringComparison.Ordinal) && s.Contains("_Personal Best_95_", StringComparison.Ordinal)));
        float lap = Lap_Time(whole);
        Assert.True(lap < Older_Best, $"the lap took {lap} s");

        var runs = Enumerable.Range(1, steps.Length).Select(n => (Step: n, Data: Prepare("kill-" + n, before))).ToArray();
        foreach (var batch in runs.Chunk(At_Once))
        {
            var ends = await Task.WhenAll(batch.Select(r => Kill_Probe.Start(r.Step, Lap(r.Data))));
            for (int i = 0; i < batch.Length; i++)
            {
                Assert.True(ends[i].Code == 137, $"after file step {batch[i].Step} the game was not killed but ended with {ends[i].Code}:\n{ends[i].Output}");
            }
        }

        foreach (var (step, data) in runs)
        {
            Check_Next_Start(data, lap, before, steps[step - 1]);
        }
    }

    private string Prepare(string name, Before before)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        switch (before)
        {
            case Before.Older_Best:
                Earlier_Ghost.Write_Chosen(data, Track, Ghost_File_Name.Personal_Best, Older_Best);
                break;
            case Before.Rival_Chosen:
                Earlier_Ghost.Write_Chosen(data, Track, Rival, Rival_Time);
                break;
        }

        return data;
    }

    private string[] Lap(string data) =>
        ["--data-dir", data, "--settings", _settings, "--headless", "--autopilot", "--quit-after-finish", "--scene", Track, "--report", data + ".lap.json"];

    private static float Lap_Time(string data)
    {
        using var report = JsonDocument.Parse(File.ReadAllText(data + ".lap.json"));
        Assert.True(report.RootElement.GetProperty("finished").GetBoolean());
        return report.RootElement.GetProperty("lapTime").GetSingle();
    }

    /// <summary>The next start on what the kill left: a few frames of the track, as the player would start it.</summary>
    private void Check_Next_Start(string data, float lap, Before before, string killed_after)
    {
        string report_file = data + ".next.json";
        var stderr = new StringWriter();
        int code = GameLauncher.Run(["--data-dir", data, "--settings", _settings, "--headless", "--scene", Track, "--frames", "5", "--report", report_file], new StringWriter(), stderr);
        Assert.True(code == 0, $"killed after {killed_after}: the next start ended with {code}: {stderr}");

        Assert.DoesNotContain(Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories), f => AtomicFile.IsTemporaryName(f));

        var preferences = new PreferencesStore(data, new MemoryLog());
        float record = preferences.GetFloat(Pref_Keys.Round_Record(Track, 0));
        string chosen = preferences.GetString(Pref_Keys.Current_Ghost_Path(Track, 0));
        var bests = Personal_Best.Files_In(Path.Combine(data, Track, "0")).ToDictionary(f => f, f => Ghost_Save.Load(f).Track_Time);
        using var report = JsonDocument.Parse(File.ReadAllText(report_file));
        var raced = report.RootElement.GetProperty("ghostRaced");
        string context = $"killed after {killed_after}: record {record}, personal bests [{string.Join(", ", bests.Keys.Select(Path.GetFileName))}], chosen {Path.GetFileName(chosen)}";

        if (bests.Count == 0)
        {
            // Killed before the first ghost was on disk: the lap is lost whole, and nothing claims it.
            Assert.True(before != Before.Older_Best, context);
            Assert.True(record == 0f, context);
            if (before == Before.Rival_Chosen)
            {
                Assert.True(raced.ValueKind == JsonValueKind.Object && raced.GetProperty("name").GetString() == Rival, context);
            }
            else
            {
                Assert.True(raced.ValueKind == JsonValueKind.Null, context);
            }

            return;
        }

        Assert.True(record == bests.Values.Min(), context);
        Assert.True(Lap_Or_Older(record, lap, before), context);
        Assert.True(bests.Values.All(t => Lap_Or_Older(t, lap, before)), context);

        // The best splits belong to the record: they are those of its ghost.
        var record_ghost = Ghost_Save.Load(bests.First(b => b.Value == record).Key);
        var splits = Stored_Splits(data);
        Assert.True(record_ghost.sektor_time!.zeiten_list.SequenceEqual(splits), $"{context}, splits [{string.Join(", ", splits)}]");

        // As the whole finish leaves it: one personal best, chosen.
        Assert.True(bests.Count == 1 && bests.ContainsKey(chosen), context);
        string time = Player_Settings.Show_Time(bests[chosen]);
        Assert.Equal(time, preferences.GetString(Pref_Keys.Current_Ghost_Time(Track, 0)));
        Assert.True(raced.ValueKind == JsonValueKind.Object, context);
        Assert.Equal(Ghost_File_Name.Personal_Best, raced.GetProperty("name").GetString());
        Assert.Equal(time, raced.GetProperty("time").GetString());
        Assert.True(raced.GetProperty("samples").GetInt32() > 0, context);
    }

    private static List<float> Stored_Splits(string data)
    {
        var record = Record_File.Read(Zwischenzeiten.Split_File(data, Track, 0));
        return record is null ? [] : Zwischenzeiten.From_Record(record)!.zeiten_list;
    }

    // The report gives the lap to the thousandth.
    private static bool Lap_Or_Older(float time, float lap, Before before) =>
        Math.Round(time, 3) == Math.Round(lap, 3) || (before == Before.Older_Best && time == Older_Best);
}
