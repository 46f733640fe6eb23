namespace Vantrel.Engine.Platform;

/// <summary>
/// One background thread that runs file steps one at a time, in the order they were queued. Flushing a file to disk
/// can take tens of milliseconds; queued here, it costs the frame that asks for it nothing, while a crash still finds
/// the steps done in their order, each whole or not at all. A step that throws is logged and the next one runs. The
/// thread starts with the first step; once the writer is disposed, a step runs at once on the caller.
/// </summary>
public sealed class OrderedWriter : IDisposable
{
    private readonly Queue<Action> _steps = new();
    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly string _name;
    private Thread? _thread;
    private bool _running;
    private bool _stopping;

    // Nothing queued and nothing running, as last set under the gate: a headless frame asks every frame whether the
    // leaderboard's writer is done, and with nothing queued the answer needs no lock, no clock and no thread lookup.
    // Set after a step's writes (under the gate), so a caller that reads it true sees what the steps wrote.
    private volatile bool _idle = true;

    public OrderedWriter(ILog log, string name = "file writer")
    {
        _log = log;
        _name = name;
    }

    /// <summary>Steps queued and not yet finished, the one running included.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _steps.Count + (_running ? 1 : 0);
            }
        }
    }

    /// <summary>True on the writer's own thread: a step that waits for the writer would wait for itself.</summary>
    public bool IsWriterThread => _thread is not null && Thread.CurrentThread == _thread;

    /// <summary>
    /// Starts the thread now rather than with the first step: starting a thread waits for the system to run it, which
    /// on a busy machine can take milliseconds the frame that queues the first step should not pay.
    /// </summary>
    public void Start()
    {
        lock (_gate)
        {
            if (!_stopping && _thread is null)
            {
                _thread = new Thread(Work) { IsBackground = true, Name = _name };
                _thread.Start();
            }
        }
    }

    /// <summary>Queues <paramref name="step"/> behind every step queued before it.</summary>
    public void Enqueue(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (_gate)
        {
            if (!_stopping)
            {
                _steps.Enqueue(step);
                _idle = false;
                Start();
                Monitor.PulseAll(_gate);
                return;
            }
        }

        // Nothing is queued any more after the end: the step runs in order with the caller's other work.
        Run(step);
    }

    /// <summary>
    /// Waits until every step queued so far, and every step those queue, has run; false when <paramref name="timeout"/>
    /// passed first. On the writer's own thread it returns false at once.
    /// </summary>
    public bool Drain(TimeSpan timeout)
    {
        // The writer's own thread asks only from inside a step, never idle then.
        if (_idle)
        {
            return true;
        }

        if (IsWriterThread)
        {
            return false;
        }

        bool forever = timeout == Timeout.InfiniteTimeSpan;
        long deadline = forever ? long.MaxValue : Environment.TickCount64 + (long)Math.Max(0, timeout.TotalMilliseconds);
        lock (_gate)
        {
            while (_steps.Count > 0 || _running)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || _thread is not { IsAlive: true })
                {
                    return false;
                }

                Monitor.Wait(_gate, forever ? Timeout.Infinite : (int)Math.Min(left, int.MaxValue));
            }

            return true;
        }
    }

    /// <summary>Waits for every step, however long the disk takes: what was queued must not be lost.</summary>
    public void Drain() => Drain(Timeout.InfiniteTimeSpan);

    /// <summary>Runs what is queued, then ends the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        if (!IsWriterThread)
        {
            _thread?.Join();
        }
    }

    private void Work()
    {
        while (true)
        {
            Action step;
            lock (_gate)
            {
                _running = false;
                _idle = _steps.Count == 0;
                Monitor.PulseAll(_gate);
                while (_steps.Count == 0)
                {
                    if (_stopping)
                    {
                        return;
                    }

                    Monitor.Wait(_gate);
                }

                step = _steps.Dequeue();
                _running = true;
            }

            Run(step);
        }
    }

    private void Run(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            // A step's own failures are its to report; this is one it did not expect.
            _log.Error($"a queued file step failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
