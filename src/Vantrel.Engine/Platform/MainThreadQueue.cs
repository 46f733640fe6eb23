using System.Collections.Concurrent;

namespace Vantrel.Engine.Platform;

/// <summary>
/// Completions of asynchronous services, posted from any thread and run on the main thread between frames. A
/// completion is never run inside the call that posted it: even one posted by the main thread waits for the next
/// drain. A delayed completion waits until the engine's unscaled clock has run on by its delay, so that it keeps the
/// same frame on every run of a fixed-step host.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ConcurrentQueue<Delayed> _incoming = new();
    // Made with room, so the first delayed answer of a run (an advertisement's) grows nothing while it is played.
    private readonly List<Delayed> _waiting = new(16);
    private readonly List<Delayed> _due = new(16);
    private readonly List<IBackgroundWork> _background = [];
    private readonly ILog _log;
    private readonly Func<double> _now;
    private long _sequence;

    public MainThreadQueue(ILog log, Func<double>? unscaledNow = null)
    {
        _log = log;
        _now = unscaledNow ?? (() => 0d);
    }

    /// <summary>Completions waiting for the next drain, delayed ones included.</summary>
    public int PendingCount => _queue.Count + _incoming.Count + _waiting.Count;

    public void Post(Action completion) => _queue.Enqueue(completion);

    /// <summary>
    /// Set by hosts with a fixed frame time: each drain first waits for the tracked services to finish what was asked
    /// of them, so an answer lands in the frame after its request on every run, however busy the machine. A window
    /// leaves it off and never waits.
    /// </summary>
    public bool SettleBackgroundWork { get; set; }

    /// <summary>How long a settling drain waits for one service before it goes on without its answers.</summary>
    public TimeSpan SettleLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>A service whose work runs off the main thread and posts its completions here; called on the main thread.</summary>
    public void Track(IBackgroundWork work) => _background.Add(work);

    /// <summary>
    /// Runs <paramref name="completion"/> on the first drain at which <paramref name="seconds"/> of unscaled time have
    /// passed since this call (never earlier than the next drain). Delayed completions that fall due together run in
    /// the order they were posted.
    /// </summary>
    public void PostAfter(double seconds, Action completion)
    {
        double due = _now() + Math.Max(0d, double.IsFinite(seconds) ? seconds : 0d);
        _incoming.Enqueue(new Delayed(due, Interlocked.Increment(ref _sequence), completion));
    }

    /// <summary>Runs what was queued before this call; completions they post wait for the next drain.</summary>
    internal void Drain()
    {
        if (SettleBackgroundWork)
        {
            foreach (var work in _background)
            {
                if (!work.WaitForPending(SettleLimit))
                {
                    _log.Warning($"background work still running after {SettleLimit.TotalSeconds:0} s; the frame goes on without it");
                }
            }
        }

        int count = _queue.Count;
        while (_incoming.TryDequeue(out var delayed))
        {
            _waiting.Add(delayed);
        }

        double now = _now();
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            if (_waiting[i].Due <= now)
            {
                _due.Add(_waiting[i]);
                _waiting.RemoveAt(i);
            }
        }

        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            Run(action);
        }

        foreach (var delayed in _due)
        {
            Run(delayed.Completion);
        }

        _due.Clear();
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A broken completion must not take the frame loop with it.
            _log.Error($"completion failed: {e}");
        }
    }

    private readonly record struct Delayed(double Due, long Sequence, Action Completion);
}
