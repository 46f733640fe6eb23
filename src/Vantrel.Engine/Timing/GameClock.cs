namespace Vantrel.Engine.Timing;

/// <summary>
/// The engine's clock. Frame time is the time since the previous frame (0 while paused), at most
/// <see cref="MaximumDeltaTime"/>; the physics step is a fixed 0.02 s fed from an accumulator with that same time, so
/// game time and physics always agree: a slow machine slows the game down instead of letting timers run ahead of
/// the car. During a physics step both the frame time and the unscaled frame time read the step length.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedStep = 0.02f;

    private double _accumulator;
    private double _time;
    private double _unscaledTime;
    private float _frameDelta;
    private float _frameUnscaledDelta;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>The most game time one frame advances: what its physics steps can cover. Unscaled time is not capped.</summary>
    public float MaximumDeltaTime => MaxStepsPerFrame * FixedDeltaTime;

    /// <summary>Seconds since the previous frame, 0 while paused; the step length inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? (Paused ? 0f : FixedDeltaTime) : _frameDelta;

    /// <summary>Seconds since the previous frame whatever the pause; the step length inside a physics step.</summary>
    public float UnscaledDeltaTime => InFixedStep ? FixedDeltaTime : _frameUnscaledDelta;

    /// <summary>Game time in seconds since start, standing still while paused.</summary>
    public float Time => (float)_time;

    /// <summary>Seconds since start, running on while paused.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary><see cref="UnscaledTime"/> at full precision, for timers that must not drift over a long session.</summary>
    public double UnscaledTimeExact => _unscaledTime;

    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Paused: frame time reads 0 and no physics steps run; frames (and the UI) go on.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames per second the application asks for; 0 or less means no cap.</summary>
    public int TargetFrameRate { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        _frameUnscaledDelta = unscaledDelta;
        _frameDelta = Paused ? 0f : Math.Min(unscaledDelta, MaximumDeltaTime);
        _unscaledTime += unscaledDelta;
        _time += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>Whether another physics step is due in this frame; takes its time out of the accumulator.</summary>
    internal bool TryBeginFixedStep(int stepsSoFar)
    {
        if (Paused)
        {
            return false;
        }

        if (stepsSoFar >= MaxStepsPerFrame)
        {
            // Only rounding can be left here, since a frame's game time is capped at these steps; never spiral.
            _accumulator = Math.Min(_accumulator, FixedDeltaTime);
            return false;
        }

        // A little slack so that frames of exactly one step length do not lose steps to rounding.
        if (_accumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }

        _accumulator -= FixedDeltaTime;
        InFixedStep = true;
        PhysicsStepCount++;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
