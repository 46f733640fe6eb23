/*
 * Runs GameLauncher.Run in-process with command-line arguments and checks what the run leaves
 * behind: exit code, JSON files, standard output and standard error. xUnit builds a new instance
 * of the class for each test and disposes it afterwards, so every test works in its own temporary
 * directory. The JSON is parsed again from the written text, so the checks hold the property names
 * and value kinds a reader of the output depends on.
 */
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
        // Nothing here creates the out or data directories, so the run has to create them itself.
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
            // A loose lower bound: ninety frames must bring more than 60 physics steps, without
            // fixing the exact number.
            Assert.True(root.GetProperty("physicsSteps").GetInt64() > 60);
            var frameMs = root.GetProperty("frameMs");
            // Frame times differ between machines, so only their order is checked: median, then
            // p95, then max.
            Assert.True(frameMs.GetProperty("median").GetDouble() <= frameMs.GetProperty("p95").GetDouble());
            Assert.True(frameMs.GetProperty("p95").GetDouble() <= frameMs.GetProperty("max").GetDouble());
            Assert.Equal(JsonValueKind.Number, root.GetProperty("managedBytesPerFrame").ValueKind);
        }

        using (var doc = JsonDocument.Parse(File.ReadAllText(ui)))
        {
            Assert.Equal(1920, doc.RootElement.GetProperty("screenWidth").GetInt32());
            // Single throws when no widget or more than one has this name, so a duplicate title
            // also fails the test.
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
}
