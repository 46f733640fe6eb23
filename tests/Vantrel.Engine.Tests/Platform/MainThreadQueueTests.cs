/*
 * Checks when work posted to the engine's main-thread queue runs, and on which thread. A post
 * waits for the next frame, where it runs before the components' Update; a delayed post waits for
 * enough unscaled time. Tracked background work is waited for by a headless frame but not by a
 * plain engine frame. Caller records the order of events, and HeldWork counts the waits and holds
 * its answer back until one comes.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Tests.Platform;

public class MainThreadQueueTests
{
    [Fact]
    public void A_completion_posted_by_a_service_runs_between_frames_on_the_main_thread_never_inside_the_call()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var events = new List<string>();
        int? ranOn = null;
        host.Engine.Scenes.Register("S", s => s.CreateObject("o").AddComponent(new Caller(events, () => ranOn = Environment.CurrentManagedThreadId)));
        host.Engine.Scenes.LoadImmediately("S");

        host.RunFrame(); // Start posts from the main thread, and a worker posts too
        Assert.Equal(["posted", "update"], events);
        host.RunFrame();
        // The post made in the first frame's Start runs in the second frame, ahead of that frame's
        // Update.
        Assert.Equal(["posted", "update", "completed", "update"], events.Take(4));
        Assert.Equal(mainThread, ranOn);

        var worker = new Thread(() => host.Engine.MainThread.Post(() => events.Add("from-worker")));
        worker.Start();
        // Join makes sure the post has been made, so its absence from the list shows that it is
        // queued, not late.
        worker.Join();
        Assert.DoesNotContain("from-worker", events);
        host.RunFrame();
        Assert.Contains("from-worker", events);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        host.Engine.MainThread.Post(() => throw new InvalidOperationException("boom"));
        // The exception must not come out of RunFrame; it is caught and its message logged.
        host.RunFrame();
        Assert.True(host.MemoryLog!.Contains("boom"));
    }

    [Fact]
    public void A_delayed_completion_runs_on_the_first_frame_its_unscaled_delay_has_passed_even_while_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // Pausing shows that the delay does not depend on scaled time.
        host.Engine.Clock.Paused = true;
        var ran = new List<string>();
        host.Engine.MainThread.PostAfter(0.25, () => ran.Add("late"));
        // Both delays of 0.25 s fall due in the third frame, 0.2 being too early and 0.3 enough;
        // equal delays run in the order they were posted.
        host.Engine.MainThread.PostAfter(0.25, () => ran.Add("late, posted second"));
        host.Engine.MainThread.PostAfter(0, () => ran.Add("next frame"));
        Assert.Empty(ran);

        host.RunFrame(); // 0.1 s
        Assert.Equal(["next frame"], ran);
        host.RunFrame(); // 0.2 s
        Assert.Single(ran);
        host.RunFrame(); // 0.3 s
        Assert.Equal(["next frame", "late", "late, posted second"], ran);
        Assert.Equal(0, host.Engine.MainThread.PendingCount);
    }

    [Fact]
    public void A_headless_frame_waits_for_tracked_background_work_so_its_answer_lands_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var work = new HeldWork();
        host.Engine.MainThread.Track(work);
        bool answered = false;

        // The worker posts only once the frame is waiting for it: the frame must wait, then run the answer.
        work.Ask(host.Engine.MainThread, () => answered = true);
        // One frame is enough only if it waits for the tracked work before it runs the queue.
        host.RunFrame();

        Assert.True(answered);
        Assert.Equal(1, work.Waits);
    }

    [Fact]
    public void A_window_frame_never_waits_for_background_work()
    {
        // The engine is driven directly with a frame time, without the headless host that makes
        // frames wait.
        var engine = new GameEngine(new EngineOptions { Log = new MemoryLog() });
        var work = new HeldWork();
        engine.MainThread.Track(work);

        engine.RunFrame(1f / 60f);

        Assert.Equal(0, work.Waits);
    }

    /// <summary>Work that answers only once someone waits for it.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        private readonly ManualResetEventSlim _waited = new();
        /// <summary>
        /// Starts out completed, so a wait before any Ask returns at once.
        /// </summary>
        private Task _task = Task.CompletedTask;

        public int Waits { get; private set; }

        public void Ask(MainThreadQueue queue, Action answer) => _task = Task.Run(() =>
        {
            _waited.Wait();
            queue.Post(answer);
        });

        public bool WaitForPending(TimeSpan limit)
        {
            Waits++;
            // Must come before the wait below: the task is blocked on this event and would
            // otherwise hold the frame until the limit runs out.
            _waited.Set();
            return _task.Wait(limit);
        }
    }

    private sealed class Caller(List<string> events, Action onCompleted) : Component
    {
        public override void Start()
        {
            // Posted before "posted" is added, so a queue that ran it inside the call would put
            // "completed" first.
            Engine.MainThread.Post(() =>
            {
                events.Add("completed");
                onCompleted();
            });
            events.Add("posted");
        }

        public override void Update() => events.Add("update");
    }
}
