/*
 * Builds the report and the UI listing of a finished run in memory, then hands the bytes to Emit,
 * which sends them to standard output or a file. WriteReport merges RaceReport's fields with
 * figures from the engine and RunStatistics into one JSON object. Because output starts after the
 * JSON is complete, a failure while building it leaves an existing target file untouched.
 */
using System.Text.Json;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.UI;

namespace Vantrel.Launch;

/// <summary>Writes what a run did at exit: the --report object and the --dump-ui listing, to a file or to "-".</summary>
public static class RunReport
{
    /// <summary>
    /// Writes an explicit null for a missing figure, so the key stays in the report. Rounds to
    /// three decimals: 1.23456 becomes 1.235.
    /// </summary>
    private static void WriteNumberOrNull(Utf8JsonWriter json, string name, double? value)
    {
        if (value is { } v)
        {
            json.WriteNumber(name, Math.Round(v, 3));
        }
        else
        {
            json.WriteNull(name);
        }
    }

    public static void WriteReport(string target, GameEngine engine, RunStatistics stats, bool windowed, bool uncapped, TextWriter stdout)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("scene", engine.ActiveScene.Name);
            // Adds its properties straight into the object opened above, so it must run before
            // WriteEndObject, and its names must not clash with those below.
            RaceReport.Write(json, engine);
            json.WriteString("mode", windowed ? "window" : "headless");
            json.WriteString("quality", engine.Quality.LevelName);
            json.WriteNumber("width", engine.Screen.Width);
            json.WriteNumber("height", engine.Screen.Height);
            json.WriteBoolean("uncapped", uncapped);
            json.WriteNumber("targetFrameRate", engine.Clock.TargetFrameRate);
            json.WriteNumber("frames", stats.Frames);
            json.WriteNumber("physicsSteps", stats.PhysicsSteps);
            json.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 3));
            WriteNumberOrNull(json, "firstFrameSeconds", stats.FirstFrameSeconds);
            json.WriteNumber("simulatedSeconds", Math.Round(stats.SimulatedSeconds, 3));
            // 120 simulated seconds in 8 wall seconds give 15. The zero test avoids a division
            // whose result JSON could not hold.
            json.WriteNumber("realTimeFactor", stats.WallSeconds > 0 ? Math.Round(stats.SimulatedSeconds / stats.WallSeconds, 1) : 0);
            // Rounded to one decimal, hence not passed to WriteNumberOrNull, which keeps three.
            if (stats.SteadyRealTimeFactor is { } factor)
            {
                json.WriteNumber("steadyRealTimeFactor", Math.Round(factor, 1));
            }
            else
            {
                json.WriteNull("steadyRealTimeFactor");
            }

            // The mean is in milliseconds per frame, so a mean of 20 gives 50; with no frames it
            // is 0 and so is this.
            json.WriteNumber("fps", stats.Mean > 0 ? Math.Round(1000.0 / stats.Mean, 1) : 0);
            json.WriteStartObject("frameMs");
            json.WriteNumber("mean", Math.Round(stats.Mean, 3));
            json.WriteNumber("median", Math.Round(stats.Median, 3));
            // An actual frame time, not an interpolated one: with 10 frames, 0.95 * 10 rounds up
            // to rank 10, the slowest frame.
            json.WriteNumber("p95", Math.Round(stats.Percentile(0.95), 3));
            json.WriteNumber("max", Math.Round(stats.Max, 3));
            WriteNumberOrNull(json, "finish", stats.FinishFrameMs);
            json.WriteEndObject();
            // SampleAllocations first sets this past the 60 warm-up frames, so a shorter run
            // reports null.
            if (stats.ManagedBytesPerFrame is { } bytes)
            {
                json.WriteNumber("managedBytesPerFrame", Math.Round(bytes, 1));
            }
            else
            {
                json.WriteNull("managedBytesPerFrame");
            }

            // What the process holds in memory (in a bounded window run, in its last frame), after how many scenes.
            json.WriteNumber("residentBytes", stats.LastFrameResidentBytes ?? Environment.WorkingSet);
            json.WriteNumber("sceneActivations", engine.Scenes.Activations);
            json.WriteEndObject();
        }

        Emit(target, stream.ToArray(), stdout);
    }

    public static void WriteUi(string target, GameEngine engine, TextWriter stdout)
    {
        using var stream = new MemoryStream();
        UiDump.Write(stream, engine.ActiveScene, engine.Screen.Width, engine.Screen.Height);
        Emit(target, stream.ToArray(), stdout);
    }

    /// <summary>
    /// Errors from the file system are not caught here and reach the caller.
    /// </summary>
    private static void Emit(string target, byte[] utf8, TextWriter stdout)
    {
        if (target == "-")
        {
            stdout.WriteLine(System.Text.Encoding.UTF8.GetString(utf8));
            return;
        }

        // The full path gives even a bare file name a parent directory, which the next line
        // creates if needed.
        var full = Path.GetFullPath(target);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, utf8);
    }
}
