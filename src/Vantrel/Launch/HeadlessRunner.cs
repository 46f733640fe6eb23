using System.Diagnostics;
using Vantrel.Engine.Hosting;

namespace Vantrel.Launch;

/// <summary>Runs the game loop without a window at a fixed frame time, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Headless runs without --frames stop after this many frames (ten simulated minutes), so none runs forever.</summary>
    public const int DefaultFrameLimit = 60 * 60 * 10;

    /// <summary>Runs up to <paramref name="frames"/> frames; with a <paramref name="finish"/> watcher the steady-state figures end at the finish.</summary>
    public static RunStatistics Run(GameEngine engine, int frames, FinishWatcher? finish = null)
    {
        var stats = new RunStatistics(frames);
        engine.MainThread.SettleBackgroundWork = true;
        engine.FramesDrawn = false;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames && !engine.Application.QuitRequested; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(FrameTime);
            stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            stats.MarkFirstFrame();
            if (finish is { Finished: true })
            {
                stats.EndSteadyState();
            }

            stats.SampleAllocations(engine.Clock.UnscaledTime);
        }

        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        stats.SimulatedSeconds = engine.Clock.UnscaledTime;
        stats.PhysicsSteps = engine.Clock.PhysicsStepCount;
        return stats;
    }
}
