using System.Diagnostics;

namespace Vantrel.Launch;

/// <summary>Frame-time figures of one run, for --report.</summary>
public sealed class RunStatistics
{
    private readonly List<double> _frameMs;

    /// <summary>Room for <paramref name="expectedFrames"/> up front, so keeping the figures allocates nothing per frame.</summary>
    public RunStatistics(int expectedFrames = 0)
    {
        _frameMs = new List<double>(Math.Clamp(expectedFrames, 0, 1 << 22));
    }

    public int Frames => _frameMs.Count;

    public long PhysicsSteps { get; set; }

    public double WallSeconds { get; set; }

    public double SimulatedSeconds { get; set; }

    public void AddFrame(double milliseconds) => _frameMs.Add(milliseconds);

    /// <summary>Call when the process's first frame has ended.</summary>
    public void MarkFirstFrame() => FirstFrameSeconds ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>Seconds from the process's start to the end of its first frame: start-up as a player waits for it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>The frame in which the race finished (records, ghost and leaderboard calls), in milliseconds.</summary>
    public double? FinishFrameMs { get; private set; }

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }

        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    public double Median => Percentile(0.5);

    public double Mean => _frameMs.Count == 0 ? 0 : _frameMs.Average();

    /// <summary>
    /// Managed bytes allocated per frame in steady state: from frame <see cref="WarmupFrames"/> on, up to the end of
    /// the run or the end of the race (<see cref="EndSteadyState"/>), whichever comes first. Null if too short a run.
    /// </summary>
    public double? ManagedBytesPerFrame { get; set; }

    /// <summary>All the managed bytes of those frames together.</summary>
    public long? SteadyManagedBytes { get; private set; }

    /// <summary>The process's resident memory in the last frame of a bounded window run, while the window still holds its buffers.</summary>
    public long? LastFrameResidentBytes { get; set; }

    /// <summary>Simulated seconds per wall second over the same frames as <see cref="ManagedBytesPerFrame"/>.</summary>
    public double? SteadyRealTimeFactor { get; private set; }

    /// <summary>
    /// Counts allocations and speed from frame <see cref="WarmupFrames"/> on; call once per frame after it ran, with
    /// the clock's unscaled time.
    /// </summary>
    public void SampleAllocations(double simulatedSeconds)
    {
        if (_steadyStateOver)
        {
            return;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames == WarmupFrames)
        {
            _allocatedAtWarmup = allocated;
            _simulatedAtWarmup = simulatedSeconds;
        }
        else if (Frames > WarmupFrames && _allocatedAtWarmup is { } start)
        {
            int frames = Frames - WarmupFrames;
            SteadyManagedBytes = allocated - start;
            ManagedBytesPerFrame = (allocated - start) / (double)frames;
            _steadyWallMs += _frameMs[^1];
            SteadyRealTimeFactor = _steadyWallMs > 0 ? (simulatedSeconds - _simulatedAtWarmup) * 1000.0 / _steadyWallMs : null;
        }
    }

    /// <summary>
    /// The race is over: the frames that follow (the finish with its ghost and record writes, the result screen)
    /// are no longer steady play, and the figures keep what they measured up to here.
    /// </summary>
    public void EndSteadyState()
    {
        if (!_steadyStateOver && _frameMs.Count > 0)
        {
            FinishFrameMs = _frameMs[^1];
        }

        _steadyStateOver = true;
    }

    public const int WarmupFrames = 60;

    private long? _allocatedAtWarmup;
    private double _simulatedAtWarmup;
    private double _steadyWallMs;
    private bool _steadyStateOver;
}
