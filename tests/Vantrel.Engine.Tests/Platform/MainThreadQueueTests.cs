using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;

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
        Assert.Equal(["posted", "update", "completed", "update"], events.Take(4));
        Assert.Equal(mainThread, ranOn);

        var worker = new Thread(() => host.Engine.MainThread.Post(() => events.Add("from-worker")));
        worker.Start();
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
        host.RunFrame();
        Assert.True(host.MemoryLog!.Contains("boom"));
    }

    private sealed class Caller(List<string> events, Action onCompleted) : Component
    {
        public override void Start()
        {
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
