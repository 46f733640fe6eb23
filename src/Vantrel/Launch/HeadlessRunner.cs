using System.Diagnostics;
using Vantrel.Engine.Hosting;

namespace Vantrel.Launch;

/// <summary>Runs the game loop without a window at a fixed frame time, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Headless runs without --frames stop after this many frames (ten simulated minutes), so none runs forever.</summary>
    public const int DefaultFrameLimit = 60 * 60 * 10;

    public static RunStatistics Run(GameEngine engine, int frames)
    {
        var stats = new RunStatistics(frames);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames && !engine.Application.QuitRequested; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(FrameTime);
            stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            stats.SampleAllocations();
        }

        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        stats.SimulatedSeconds = engine.Clock.UnscaledTime;
        stats.PhysicsSteps = engine.Clock.PhysicsStepCount;
        return stats;
    }
}
