using System.Collections.Concurrent;

namespace Vantrel.Engine.Platform;

/// <summary>
/// Completions of asynchronous services, posted from any thread and run on the main thread between frames. A
/// completion is never run inside the call that posted it: even one posted by the main thread waits for the next
/// drain.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ILog _log;

    public MainThreadQueue(ILog log)
    {
        _log = log;
    }

    public int PendingCount => _queue.Count;

    public void Post(Action completion) => _queue.Enqueue(completion);

    /// <summary>Runs what was queued before this call; completions they post wait for the next drain.</summary>
    internal void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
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
    }
}
