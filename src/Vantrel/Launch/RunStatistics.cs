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

    /// <summary>Managed bytes allocated per frame in steady state (after the first frames settled), or null if too short a run.</summary>
    public double? ManagedBytesPerFrame { get; set; }

    /// <summary>Counts allocations from frame <see cref="WarmupFrames"/> on; call once per frame after it ran.</summary>
    public void SampleAllocations()
    {
        if (Frames == WarmupFrames)
        {
            _allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (Frames > WarmupFrames && _allocatedAtWarmup is { } start)
        {
            ManagedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)(Frames - WarmupFrames);
        }
    }

    public const int WarmupFrames = 60;

    private long? _allocatedAtWarmup;
}
