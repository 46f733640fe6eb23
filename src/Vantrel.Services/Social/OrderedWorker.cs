using Vantrel.Engine.Platform;

namespace Vantrel.Services.Social;

/// <summary>
/// One thread that runs work in the order it was asked for. The leaderboard file takes one writer at a time, and a
/// score submitted before a board is loaded must be on that board. Ending runs what is still queued first, so a
/// submission made just before the game quits reaches the file.
/// </summary>
internal sealed class OrderedWorker
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Thread _thread;
    private int _unfinished;
    private bool _ending;

    public OrderedWorker(string name, ILog log)
    {
        _log = log;

        // A background thread: a file locked by another program must not keep the process alive after the game ends.
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Queues <paramref name="work"/>; false once the worker is ending, when it is not run.</summary>
    public bool Enqueue(Action work)
    {
        lock (_gate)
        {
            if (_ending)
            {
                return false;
            }

            _queue.Enqueue(work);
            _unfinished++;
            Monitor.PulseAll(_gate);
        }

        return true;
    }

    /// <summary>Waits until everything queued so far has run; false when <paramref name="limit"/> passed first.</summary>
    public bool WaitForPending(TimeSpan limit)
    {
        if (Thread.CurrentThread == _thread)
        {
            return _unfinished <= 1;
        }

        long deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_gate)
        {
            while (_unfinished > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(left, int.MaxValue)));
            }
        }

        return true;
    }

    /// <summary>Takes no more work, runs what is queued and ends the thread; false when that took longer than <paramref name="limit"/>.</summary>
    public bool End(TimeSpan limit)
    {
        lock (_gate)
        {
            _ending = true;
            Monitor.PulseAll(_gate);
        }

        return Thread.CurrentThread == _thread || _thread.Join(limit);
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (_queue.Count == 0)
                {
                    if (_ending)
                    {
                        return;
                    }

                    Monitor.Wait(_gate);
                }

                work = _queue.Dequeue();
            }

            try
            {
                work();
            }
            catch (Exception e)
            {
                // The caller's completion is posted by the work itself; a fault here must not end the thread for the next.
                _log.Error($"leaderboard work failed: {e}");
            }

            lock (_gate)
            {
                _unfinished--;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
