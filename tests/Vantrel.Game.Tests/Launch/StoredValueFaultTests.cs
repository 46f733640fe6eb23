/*
 * Starts the game on data directories prepared with extreme, unreadable, non-regular or unwritable
 * content and checks that it still ends in order and reports what it could not use. Tests that go
 * through Run call GameLauncher in process and get the JSON report parsed from its standard
 * output. The unreadable-preferences and full-disk tests hand the path of the vantrel executable
 * to a helper and judge the exit code and standard error. Calls that might block on a FIFO or
 * device run on another thread under Within, which limits the wait.
 */
using System.Text.Json;
using Vantrel.Engine.Preferences;
using Vantrel.TestSupport.Files;
using Vantrel.Game.State;
using Vantrel.Game.Tests.Support;
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Launch;

/// <summary>What the data directory can hold that the game did not write there, run through the real launcher.</summary>
public sealed class StoredValueFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no case sees files
    /// left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-stored-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Points_at_the_top_of_the_range_stay_there_after_a_won_race()
    {
        var data = Path.Combine(_dir, "data");
        // With $$ only double braces interpolate, so the single braces stay literal JSON and the
        // stored value is 2147483647.
        WritePreferences(data, $$"""{ "int": { "{{Pref_Keys.Player_Points}}": {{int.MaxValue}} } }""");

        var report = Run("--data-dir", data, "--headless", "--scene", "Netherlands_GP", "--autopilot", "--quit-after-finish", "--report", "-");

        Assert.True(report.GetProperty("finished").GetBoolean());
        // A new store reads the file back, so this checks what was saved to disk. Adding even 1
        // with wrapping int arithmetic would give -2147483648.
        Assert.Equal(int.MaxValue, new PreferencesStore(data, new Engine.Platform.MemoryLog()).GetInt(Pref_Keys.Player_Points));
    }

    /// <summary>What the chosen ghost's path can name besides a ghost file.</summary>
    public static TheoryData<string> Not_a_ghost_file() => ["fifo", "/dev/zero", "/dev/urandom", "directory"];

    [Theory]
    [MemberData(nameof(Not_a_ghost_file))]
    public async Task A_chosen_ghost_that_is_not_a_regular_file_is_raced_without_and_left_where_it_is(string kind)
    {
        var data = Path.Combine(_dir, "data");
        // For the two device rows the kind is itself the path; the other two rows replace it with
        // an entry made in the data directory.
        string ghost = kind;
        if (kind == "fifo")
        {
            // The FIFO needs an existing parent, and WritePreferences, which also creates the
            // directory, runs only later.
            Directory.CreateDirectory(data);
            ghost = Path.Combine(data, "Netherlands_GP_Alex_80_0_ghost.zt");
            NonRegularFiles.MakeFifo(ghost);
        }
        else if (kind == "directory")
        {
            ghost = Path.Combine(data, "Netherlands_GP_Alex_80_0_ghost.zt");
            Directory.CreateDirectory(ghost);
        }

        // All three keys are for Netherlands_GP and class 0, matching the --scene and --class
        // arguments below. Serialize supplies the quotes and escaping of the path, which is why
        // none surround it here.
        WritePreferences(data, $$"""
            { "string": { "{{Pref_Keys.Current_Ghost_Path("Netherlands_GP", 0)}}": {{JsonSerializer.Serialize(ghost)}},
                          "{{Pref_Keys.Current_Ghost_Name("Netherlands_GP", 0)}}": "Alex",
                          "{{Pref_Keys.Current_Ghost_Time("Netherlands_GP", 0)}}": "01:20:000" } }
            """);
        string before = NonRegularFiles.KindOf(ghost);

        // A FIFO's open waits for a writer: the run goes on a thread of its own, so a hang fails this test instead of
        // stopping the suite.
        var report = await Within(Task.Run(() => Run("--data-dir", data, "--headless", "--scene", "Netherlands_GP", "--class", "0", "--frames", "120", "--report", "-")), "the race never started: reading the chosen ghost hung");

        // GetProperty throws when the key is missing, so the report must contain ghostRaced with
        // an explicit null.
        Assert.Equal(JsonValueKind.Null, report.GetProperty("ghostRaced").ValueKind);
        Assert.Equal(120, report.GetProperty("frames").GetInt32());
        Assert.Equal(before, NonRegularFiles.KindOf(ghost));
    }

    /// <summary>
    /// Calls GameLauncher directly because Run accepts only exit code 0, while a refusal must
    /// return ExitFailure.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task Inspect_refuses_what_is_not_a_regular_file_in_one_line(string kind)
    {
        string path = kind;
        if (kind == "fifo")
        {
            path = Path.Combine(_dir, "ghost.zt");
            NonRegularFiles.MakeFifo(path);
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = await Within(Task.Run(() => GameLauncher.Run(["inspect", path], stdout, stderr)), "inspect hung on " + kind);

        Assert.Equal(GameLauncher.ExitFailure, code);
        Assert.Empty(stdout.ToString());
        // Dropping empty entries ignores the final line break, so a message spread over two lines
        // fails here.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(kind == "fifo" ? "FIFO" : "device", line, StringComparison.Ordinal);
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Preferences_the_player_may_not_read_are_said_once_and_left_exactly_as_they_were()
    {
        var data = Path.Combine(_dir, "data");
        const string Points = """{ "int": { "Player_Points": 4200 } }""";
        WritePreferences(data, Points);
        var file = Path.Combine(data, PreferencesStore.FileName);
        Unprivileged.Own(data);
        // Cleared only after the content is written. These bits do not hold back root, so the game
        // is started through Unprivileged.
        File.SetUnixFileMode(file, UnixFileMode.None);

        var (code, stderr) = Unprivileged.Run(Path.Combine(AppContext.BaseDirectory, "vantrel"), ["--data-dir", data, "--headless", "--frames", "30"], data);

        Assert.True(code == 0, stderr);
        // Assert.Single with a predicate fails on no match and on a second one, which is how "said
        // once" is checked, here and in the log file.
        Assert.Single(stderr.Split('\n'), l => l.Contains($"preferences file {file} cannot be read", StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "vantrel.log")), l => l.Contains($"preferences file {file} cannot be read", StringComparison.Ordinal));
        // The mode has to be compared before the next line restores access, and access has to be
        // restored before an ordinary user can read the content back.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file));
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Points, File.ReadAllText(file));
    }

    [FullDiskFact]
    public void A_race_on_a_disk_full_from_the_start_finishes_exits_cleanly_and_says_each_loss_once()
    {
        using var disk = new Full_Disk();
        // The report goes to the normal temporary directory, so it can be written although the
        // data directory is on the full disk.
        var report = Path.Combine(_dir, "report.json");

        var (code, stderr) = Full_Disk.Run(Path.Combine(AppContext.BaseDirectory, "vantrel"),
            ["--data-dir", Path.Combine(disk.Path, "data"), "--headless", "--autopilot", "--scene", "Netherlands_GP", "--quit-after-finish", "--report", report]);

        Assert.True(code == 0, stderr);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("[warning] log file", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("[error] preferences could not be written", StringComparison.Ordinal));
        using var written = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(written.RootElement.GetProperty("finished").GetBoolean());
    }

    /// <summary>
    /// WaitAsync gives up waiting after two minutes but does not cancel the task, so a blocked
    /// thread stays behind. Assert.Fail throws; the throw after it is there because the compiler
    /// wants every path to return or throw.
    /// </summary>
    private static async Task<T> Within<T>(Task<T> run, string hung)
    {
        try
        {
            return await run.WaitAsync(TimeSpan.FromMinutes(2));
        }
        catch (TimeoutException)
        {
            Assert.Fail(hung);
            throw;
        }
    }

    private static void WritePreferences(string data, string json)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PreferencesStore.FileName), json);
    }

    private static JsonElement Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(args, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        // The element reads from the document's memory, which is released on return, so the caller
        // needs a clone.
        return doc.RootElement.Clone();
    }
}
