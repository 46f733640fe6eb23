/*
 * Checks a writer that runs queued steps one by one on its own thread. Most tests queue a step
 * that blocks on _disk, look at the writer while it is stuck, then open the gate and use Drain or
 * Dispose to wait for the end. Results are read after that wait, since the steps fill plain lists
 * and variables from the other thread. The last test puts a preferences store on the same writer
 * to check the order of its file writes.
 */
using Vantrel.Engine.Platform;
using Vantrel.Engine.Preferences;

namespace Vantrel.Engine.Tests.Platform;

/// <summary>
/// The writer the file steps queue on: each step behind the ones before it, off the caller's thread, none lost at
/// the end. A step held on a gate stands for a slow disk.
/// </summary>
public sealed class OrderedWriterTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly OrderedWriter _writer;
    private readonly ManualResetEventSlim _disk = new(false);
    private readonly string _directory = Directory.CreateTempSubdirectory("vantrel-writer-").FullName;

    public OrderedWriterTests() => _writer = new OrderedWriter(_log);

    public void Dispose()
    {
        // The gate opens first because the writer's Dispose runs what is still queued and would
        // hang on a step waiting for it. The gate itself goes after the writer, whose steps may
        // still use it.
        _disk.Set();
        _writer.Dispose();
        _disk.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void Steps_run_one_at_a_time_in_their_order_on_one_other_thread_while_the_caller_goes_on()
    {
        var ran = new List<int>();
        var threads = new HashSet<int>();
        int running = 0, overlapped = 0;
        _writer.Enqueue(() => _disk.Wait());
        for (int i = 0; i < 200; i++)
        {
            // A copy for this turn of the loop; the steps run later and would otherwise share i,
            // by then 200.
            int n = i;
            _writer.Enqueue(() =>
            {
                // A count above 1 means another step is still between its increment and decrement.
                if (Interlocked.Increment(ref running) > 1)
                {
                    overlapped++;
                }

                ran.Add(n);
                threads.Add(Environment.CurrentManagedThreadId);
                Interlocked.Decrement(ref running);
            });
        }

        // Every step was queued while the first one still waits for the disk.
        Assert.Equal(201, _writer.Pending);
        // Running out of time gives false and drops nothing; the steps still run below.
        Assert.False(_writer.Drain(TimeSpan.FromMilliseconds(20)));

        _disk.Set();
        Assert.True(_writer.Drain(TimeSpan.FromMinutes(1)));
        Assert.Equal(Enumerable.Range(0, 200), ran);
        Assert.Equal(0, overlapped);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Single(threads);
        Assert.Equal(0, _writer.Pending);
    }

    [Fact]
    public void Once_idle_it_answers_at_once_and_waits_again_for_a_step_queued_later()
    {
        _writer.Enqueue(() => { });
        Assert.True(_writer.Drain(TimeSpan.FromMinutes(1)));
        // With nothing pending, even a zero limit succeeds.
        Assert.True(_writer.Drain(TimeSpan.Zero));

        int written = 0;
        _writer.Enqueue(() =>
        {
            _disk.Wait();
            written = 1;
        });
        Assert.False(_writer.Drain(TimeSpan.FromMilliseconds(20)));
        _disk.Set();
        Assert.True(_writer.Drain(TimeSpan.FromMinutes(1)));
        Assert.Equal(1, written);
        Assert.True(_writer.Drain(TimeSpan.Zero));
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_next_step_runs()
    {
        bool next = false;
        _writer.Enqueue(() => throw new IOException("disk gone"));
        _writer.Enqueue(() => next = true);
        _writer.Drain();
        Assert.True(next);
        Assert.True(_log.Contains("disk gone"));
    }

    [Fact]
    public void A_step_that_waits_for_the_writer_is_told_no_at_once_instead_of_waiting_for_itself()
    {
        bool? drained = null;
        // The step is itself pending until it returns, so waiting here could not succeed; Drain
        // answers false without using up its minute.
        _writer.Enqueue(() => drained = _writer.Drain(TimeSpan.FromMinutes(1)));
        Assert.True(_writer.Drain(TimeSpan.FromMinutes(1)));
        Assert.False(drained);
    }

    [Fact]
    public void The_end_runs_what_was_queued_first_and_a_step_queued_after_it_runs_on_the_caller()
    {
        var ran = new List<string>();
        _writer.Enqueue(() => _disk.Wait());
        _writer.Enqueue(() => ran.Add("queued"));
        _disk.Set();
        // Returns after the queued steps have run. The fixture disposes the writer again
        // afterwards, so a second call must be accepted.
        _writer.Dispose();
        Assert.Equal(["queued"], ran);

        int caller = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        // With the writer's thread gone, Enqueue runs the step itself before it returns, so ranOn
        // is set by the next line.
        _writer.Enqueue(() => ranOn = Environment.CurrentManagedThreadId);
        Assert.Equal(caller, ranOn);
    }

    [Fact]
    public void Preferences_flushed_through_the_writer_reach_the_disk_behind_the_steps_queued_before_them()
    {
        var store = new PreferencesStore(_directory, _log, _writer);
        string file = Path.Combine(_directory, PreferencesStore.FileName);
        bool? written = null;
        _writer.Enqueue(() => _disk.Wait());
        store.SetInt("points", 5);
        // Takes the values as they are now; the write and the callback wait behind the held step.
        store.FlushQueued(ok => written = ok);
        store.SetInt("points", 6); // after the snapshot: the queued write keeps 5

        Assert.False(File.Exists(file));
        Assert.Null(written);
        _disk.Set();
        _writer.Drain();

        Assert.True(written);
        // A fresh store without a writer reads what is really on disk.
        Assert.Equal(5, new PreferencesStore(_directory, _log).GetInt("points"));
        // The finished write carried 5, so the later 6 still has to be saved.
        Assert.True(store.IsDirty);
        Assert.True(store.Flush()); // waits for its own write
        Assert.Equal(6, new PreferencesStore(_directory, _log).GetInt("points"));
    }
}
