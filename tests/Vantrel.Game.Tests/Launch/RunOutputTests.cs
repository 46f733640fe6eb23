using System.Numerics;
using System.Text.Json;
using Vantrel.Engine.Core;
using Vantrel.Launch;

namespace Vantrel.Game.Tests.Launch;

/// <summary>The run's outputs without a window: the report, the UI dump and the one-run quality level.</summary>
public sealed class RunOutputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vantrel-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_report_and_ui_dump_are_written_at_exit_and_the_quality_of_one_run_is_not_kept()
    {
        var report = Path.Combine(_dir, "out", "report.json");
        var ui = Path.Combine(_dir, "out", "ui.json");
        var data = Path.Combine(_dir, "data");

        int code = GameLauncher.Run(
            ["--data-dir", data, "--headless", "--scene", "Demo", "--frames", "90", "--quality", "0", "--width", "1920", "--height", "1080", "--report", report, "--dump-ui", ui],
            new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
        {
            var root = doc.RootElement;
            Assert.Equal("Demo", root.GetProperty("scene").GetString());
            Assert.Equal("Low", root.GetProperty("quality").GetString());
            Assert.Equal(90, root.GetProperty("frames").GetInt32());
            Assert.True(root.GetProperty("physicsSteps").GetInt64() > 60);
            var frameMs = root.GetProperty("frameMs");
            Assert.True(frameMs.GetProperty("median").GetDouble() <= frameMs.GetProperty("p95").GetDouble());
            Assert.True(frameMs.GetProperty("p95").GetDouble() <= frameMs.GetProperty("max").GetDouble());
            Assert.Equal(JsonValueKind.Number, root.GetProperty("managedBytesPerFrame").ValueKind);
            Assert.Equal(1, root.GetProperty("sceneActivations").GetInt32());
            Assert.True(root.GetProperty("residentBytes").GetInt64() > 0);
        }

        using (var doc = JsonDocument.Parse(File.ReadAllText(ui)))
        {
            Assert.Equal(1920, doc.RootElement.GetProperty("screenWidth").GetInt32());
            var title = doc.RootElement.GetProperty("widgets").EnumerateArray().Single(w => w.GetProperty("name").GetString() == "Title_Text");
            Assert.Equal(60.0, title.GetProperty("rect").GetProperty("x").GetDouble(), 1); // unscaled at 1920x1080
        }

        Assert.False(File.Exists(Path.Combine(data, QualitySettings.FileName)), "a level for one run must not be kept");
    }

    [Fact]
    public void Report_to_dash_goes_to_standard_output()
    {
        var stdout = new StringWriter();
        // The dash stands in place of a file path. The whole captured output is parsed as one JSON
        // document, so a single log line written to standard output would break the test.
        int code = GameLauncher.Run(["--data-dir", _dir, "--headless", "--frames", "5", "--report", "-"], stdout, new StringWriter());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(5, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_with_a_hint_instead_of_crashing()
    {
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block even when an assertion fails. Setting one to null removes it, which
        // also restores a variable that was not set before.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var stderr = new StringWriter();
            int code = GameLauncher.Run(["--data-dir", _dir, "--frames", "5"], new StringWriter(), stderr);
            Assert.Equal(1, code);
            // The exit code alone would not tell the player what to do, so the message must name
            // the option that runs without a window.
            Assert.Contains("--headless", stderr.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>Scripts of one race start: standing, a straight burst of throttle, and a scene with no car at all.</summary>
    [Theory]
    [InlineData("Austria_GP", "", 0.0)]
    [InlineData("Austria_GP", "0 throttle 1\n", 15.0)]
    [InlineData("USA_GP", "0 throttle 1\n1 steer 0.3\n1.5 steer 0\n", 15.0)]
    [InlineData("Settings", "", null)]
    public void The_report_says_where_the_car_ended_and_how_high_above_the_ground(string scene, string script, double? movedAtLeast)
    {
        var inputs = Path.Combine(_dir, "drive.txt");
        File.WriteAllText(inputs, script);
        var start = Placement(Report(scene, "10", inputs: null));
        var end = Placement(Report(scene, "180", inputs));

        if (movedAtLeast is null)
        {
            Assert.Null(start.Position);
            Assert.Null(end.Position);
            Assert.Null(end.Height);
            return;
        }

        Assert.True(Vector3.Distance(start.Position!.Value, end.Position!.Value) >= movedAtLeast.Value, $"from {start.Position} to {end.Position}");
        Assert.NotNull(end.Height);
        Assert.InRange(end.Height.Value, -0.05, 0.5); // on its wheels on the road, not sunk, not flying
    }

    private JsonElement Report(string scene, string frames, string? inputs)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string[] args = ["--data-dir", Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N")), "--headless", "--scene", scene, "--frames", frames, "--report", "-"];
        int code = GameLauncher.Run(inputs is null ? args : [.. args, "--inputs", inputs], stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        return doc.RootElement.Clone();
    }

    private static (Vector3? Position, double? Height) Placement(JsonElement report)
    {
        var position = report.GetProperty("carPosition");
        var height = report.GetProperty("carHeightAboveGround");
        Vector3? at = position.ValueKind == JsonValueKind.Null
            ? null
            : new Vector3([.. position.EnumerateArray().Select(v => v.GetSingle())]);
        return (at, height.ValueKind == JsonValueKind.Null ? null : height.GetDouble());
    }
}
