using System.Diagnostics;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;
using Vantrel.Engine.Raylib;

namespace Vantrel.Launch;

/// <summary>Runs the game in its window and gathers the frame times of the run.</summary>
public static class WindowRunner
{
    /// <summary>Frames left out of the statistics at the start of a windowed run.</summary>
    public const int SettleFrames = 10;

    public static RunStatistics Run(GameEngine engine, HostOptions options, FinishWatcher? finish = null) =>
        Run(engine, new RaylibHost(engine, options), options, finish);

    /// <summary>Runs <paramref name="host"/>, opened already or not, made with <paramref name="options"/>.</summary>
    public static RunStatistics Run(GameEngine engine, RaylibHost host, HostOptions options, FinishWatcher? finish = null)
    {
        var stats = new RunStatistics(options.Frames ?? 100_000);
        int seen = 0;
        host.FrameCompleted += ms =>
        {
            stats.MarkFirstFrame();
            // The first frames upload meshes, textures and the font; they say nothing about steady play.
            if (++seen > SettleFrames)
            {
                stats.AddFrame(ms);
                if (finish is { Finished: true })
                {
                    stats.EndSteadyState();
                }

                stats.SampleAllocations(engine.Clock.UnscaledTime);
            }

            // Frames after the first report their completion, so the last one of a bounded run is number limit - 1.
            // Reading the resident size allocates: after the frame's allocations were counted, not inside them.
            if (options.Frames is { } limit && seen + 1 == limit)
            {
                stats.LastFrameResidentBytes = Environment.WorkingSet;
            }
        };
        var wall = Stopwatch.StartNew();
        host.Run();
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        stats.SimulatedSeconds = engine.Clock.UnscaledTime;
        stats.PhysicsSteps = engine.Clock.PhysicsStepCount;
        if (!host.UsedTrueTypeFont)
        {
            engine.Log.Warning("no TrueType font found (install fonts-dejavu-core): text uses the built-in font");
        }

        return stats;
    }
}
