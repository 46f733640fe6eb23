using System.Text.Json;
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Launch;

/// <summary>--inputs and --record-inputs through the executable's own entry point.</summary>
public sealed class InputFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-inputs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("0 steer 0\n1 throttle 2\n", "{0}:2: throttle takes a number from -1 to 1, not '2'")]
    [InlineData("# ok\n\n1 key Esc\n", "{0}:3: key takes one of R, F, Escape, Backspace, Enter, Tab, Space, Up, Down, Left, Right, not 'Esc'")]
    [InlineData(null, "{0}: cannot be read: no such file")]
    public void A_bad_or_missing_inputs_file_is_one_line_and_exit_2_before_anything_starts(string? text, string message)
    {
        var file = Path.Combine(_dir, "drive.txt");
        if (text is not null)
        {
            File.WriteAllText(file, text);
        }

        var data = Path.Combine(_dir, "data");
        var (code, _, err) = Run("--data-dir", data, "--headless", "--frames", "5", "--inputs", file);

        Assert.Equal(2, code);
        Assert.Equal($"vantrel: {string.Format(null, message, file)}\n", err.Replace("\r", string.Empty, StringComparison.Ordinal));
        Assert.False(Directory.Exists(data), "nothing may start before the script is known to be good");
    }

    [Fact]
    public void Inputs_with_the_autopilot_is_one_line_and_exit_2()
    {
        var file = Path.Combine(_dir, "drive.txt");
        File.WriteAllText(file, "0 throttle 1\n");
        var (code, _, err) = Run("--data-dir", Path.Combine(_dir, "data"), "--headless", "--autopilot", "--inputs", file);
        Assert.Equal(2, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--autopilot", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Austria_GP", "2")]
    [InlineData("Germany_GP", "1")]
    public void A_recorded_headless_autopilot_lap_replayed_without_the_autopilot_drives_the_same_lap(string track, string speedClass)
    {
        var recording = Path.Combine(_dir, "lap.txt");
        var first = Lap(track, speedClass, "--autopilot", "--record-inputs", recording);
        Assert.True(first.GetProperty("finished").GetBoolean());
        Assert.True(File.ReadAllLines(recording).Length > 1000);

        var again = Lap(track, speedClass, "--inputs", recording);

        Assert.True(again.GetProperty("finished").GetBoolean());
        Assert.Equal(first.GetProperty("lapTime").GetDouble(), again.GetProperty("lapTime").GetDouble());
        Assert.Equal(Splits(first), Splits(again));
        Assert.NotEmpty(Splits(first));
        Assert.Equal(["lap.txt"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_scripted_escape_pauses_the_race_like_the_key()
    {
        var go = Path.Combine(_dir, "go.txt");
        File.WriteAllText(go, "0 throttle 1\n");
        var paused = Path.Combine(_dir, "pause.txt");
        File.WriteAllText(paused, "0 throttle 1\n2 key Escape\n");

        double running = Race(go).GetProperty("lapTime").GetDouble();
        double stopped = Race(paused).GetProperty("lapTime").GetDouble();

        // Four seconds of frames; the clock stood still for the last two.
        Assert.True(stopped > 0 && stopped < running - 1.9, $"paused at {stopped} s, running {running} s");

        JsonElement Race(string inputs) => Report("--scene", "Austria_GP", "--headless", "--frames", "240", "--inputs", inputs);
    }

    private JsonElement Lap(string track, string speedClass, params string[] extra) =>
        Report(["--scene", track, "--class", speedClass, "--headless", "--quit-after-finish", .. extra]);

    private JsonElement Report(params string[] args)
    {
        var data = Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N"));
        var (code, output, err) = Run([.. args, "--data-dir", data, "--report", "-"]);
        Assert.True(code == 0, err);
        Directory.Delete(data, recursive: true);
        using var doc = JsonDocument.Parse(output);
        return doc.RootElement.Clone();
    }

    private static double[] Splits(JsonElement report) => [.. report.GetProperty("splits").EnumerateArray().Select(s => s.GetDouble())];

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
