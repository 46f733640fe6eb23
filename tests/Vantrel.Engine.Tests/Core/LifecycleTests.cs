/*
 * Pins down when the engine calls a component's entry points, how the clock divides frames into
 * fixed physics steps, and what happens when an entry point throws. The tests build a scene on a
 * headless host, run a counted number of frames, and compare what small recording components put
 * into lists the test holds. Frames advance only through RunFrame and RunFrames, so the expected
 * counts follow from frame length and step length.
 */
using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Physics;
using Vantrel.Engine.UI;
using Vantrel.Engine.Tests.Support;

namespace Vantrel.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Entry_points_run_in_order_creation_start_physics_frame_after_frame()
    {
        // A frame of 0.02 s is as long as one physics step, so the single frame below holds
        // exactly one FixedUpdate per component.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        TestScenes.Load(host, "S", scene =>
        {
            var a = scene.CreateObject("a");
            a.AddComponent(new Recorder { Journal = journal, Label = "a" });
            var b = scene.CreateObject("b", a);
            b.AddComponent(new Recorder { Journal = journal, Label = "b" });
        });

        Assert.Equal(["a.awake", "b.awake"], journal);
        journal.Clear();
        host.RunFrame();
        Assert.Equal(["a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late"], journal);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_calls_until_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject? hidden = null;
        Recorder? disabled = null;
        TestScenes.Load(host, "S", scene =>
        {
            hidden = scene.CreateObject("hidden");
            hidden.AddComponent(new Recorder { Journal = journal, Label = "h" });
            // Switched off after its component was added, and still no Awake is recorded: adding a
            // component during the build does not run it at once.
            hidden.SetActive(false);
            disabled = scene.CreateObject("d").AddComponent(new Recorder { Journal = journal, Label = "d", Enabled = false });
        });

        host.RunFrames(3);
        Assert.Empty(journal);

        hidden!.SetActive(true);
        // SetActive runs Awake before it returns, while Start waits for the next frame.
        Assert.Equal(["h.awake"], journal);
        disabled!.Enabled = true;
        host.RunFrame();
        Assert.Contains("d.awake", journal);
        Assert.Contains("h.start", journal);
        Assert.Contains("d.update", journal);
    }

    [Fact]
    public void Physics_steps_follow_the_fixed_step_with_an_accumulator_and_read_the_step_length()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var seen = new List<(float Delta, float Unscaled)>();
        TestScenes.Load(host, "S", scene => scene.CreateObject("p").AddComponent(new StepProbe(seen)));

        host.RunFrames(60);
        // One second of frames holds fifty steps of 0.02 s (give or take the step in flight).
        Assert.InRange(seen.Count, 49, 50);
        // Inside FixedUpdate both deltas read the 0.02 s step, not the 1/60 s frame.
        Assert.All(seen, s => Assert.Equal((0.02f, 0.02f), s));
        Assert.Equal(seen.Count, host.Engine.Clock.PhysicsStepCount);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_capped_number_of_steps()
    {
        using var host = new HeadlessHost(frameTime: 2f);
        var seen = new List<(float, float)>();
        TestScenes.Load(host, "S", scene => scene.CreateObject("p").AddComponent(new StepProbe(seen)));
        host.RunFrame();
        // Two seconds would hold 100 steps of 0.02 s; the cap cuts them off.
        Assert.Equal(host.Engine.Clock.MaxStepsPerFrame, seen.Count);
    }

    /// <summary>Frame lengths from a fast machine to a stalled one; the last ones are longer than eight steps.</summary>
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.16f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Game_time_advances_no_further_than_the_physics_steps_of_each_frame(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var frames = new List<float>();
        TestScenes.Load(host, "S", scene => scene.CreateObject("f").AddComponent(new FrameProbe(frames)));
        var clock = host.Engine.Clock;

        host.RunFrames(40);

        // A frame longer than MaximumDeltaTime is shortened to it, so that game time does not
        // outrun what the capped steps can simulate.
        float expected = Math.Min(frameTime, clock.MaximumDeltaTime);
        Assert.All(frames, d => Assert.Equal(expected, d, 1e-6f));
        double physics = clock.PhysicsStepCount * (double)clock.FixedDeltaTime;
        // What lies between game time and simulated time is the unfinished step, so it stays
        // within one step length; the small negative bound allows for rounding. With 0.05 s
        // frames, 40 frames make 2 s, or 100 steps. If long frames were not shortened, the gap
        // would grow with each of them.
        Assert.InRange(clock.Time - physics, -1e-4, clock.FixedDeltaTime);
        // Unscaled time keeps the full frame length: 40 frames of 3 s give 120 s, with a tolerance
        // of a thousandth, 0.12 s.
        Assert.Equal(40 * frameTime, clock.UnscaledTime, 1e-3f * 40 * frameTime);
    }

    [Fact]
    public void Pause_stops_frame_time_and_physics_but_frames_go_on()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var seen = new List<(float, float)>();
        var frames = new List<float>();
        TestScenes.Load(host, "S", scene =>
        {
            scene.CreateObject("p").AddComponent(new StepProbe(seen));
            scene.CreateObject("f").AddComponent(new FrameProbe(frames));
        });

        host.Engine.Clock.Paused = true;
        host.RunFrames(10);
        Assert.Empty(seen);
        Assert.Equal(10, frames.Count);
        Assert.All(frames, d => Assert.Equal(0f, d));
        Assert.Equal(0f, host.Engine.Clock.Time);

        host.Engine.Clock.Paused = false;
        host.RunFrames(5);
        // Five frames of one step each: the 0.2 s spent paused must not be saved up, or extra
        // steps would be caught up on here.
        Assert.Equal(5, seen.Count);
    }

    private sealed class StepProbe(List<(float, float)> seen) : Component
    {
        public override void FixedUpdate() => seen.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
    }

    private sealed class FrameProbe(List<float> seen) : Component
    {
        public override void Update() => seen.Add(Time.DeltaTime);
    }
}

/// <summary>
/// Fault isolation: an exception in one component's entry point ends that call only, is logged as
/// an error, and leaves the other components, click handlers and later frames running.
/// </summary>
public class ComponentFaultTests
{
    [Fact]
    public void A_failing_step_is_logged_and_the_other_components_and_later_frames_go_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("S", scene =>
        {
            // Created before the healthy component, so its exceptions come first in each pass and
            // would cut off "fine" if they escaped.
            scene.CreateObject("broken").AddComponent<Broken>();
            scene.CreateObject("fine").AddComponent(new Recorder { Journal = journal, Label = "fine" });
        });
        host.Engine.Scenes.LoadImmediately("S");

        host.RunFrames(3);

        Assert.Equal(3, journal.Count(j => j == "fine.update"));
        var errors = host.MemoryLog!.AtLeast(Vantrel.Engine.Platform.LogLevel.Error).ToList();
        Assert.Contains(errors, e => e.Contains("Awake failed", StringComparison.Ordinal));
        // A failed Awake does not retire the component: Update is called, and fails, in each of
        // the three frames.
        Assert.Equal(3, errors.Count(e => e.Contains("Update failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// One component that throws in one entry point, beside a healthy one: the fault is logged against that step, the
    /// healthy component runs every frame and hears its own end, and the change to the next scene still happens.
    /// </summary>
    [Theory]
    [InlineData("Awake", Ending.SceneChange)]
    [InlineData("Start", Ending.SceneChange)]
    [InlineData("FixedUpdate", Ending.SceneChange)]
    [InlineData("Update", Ending.SceneChange)]
    [InlineData("LateUpdate", Ending.SceneChange)]
    [InlineData("OnTriggerEnter", Ending.SceneChange)]
    [InlineData("routine", Ending.SceneChange)]
    [InlineData("click", Ending.SceneChange)]
    [InlineData("OnDestroy", Ending.SceneChange)]
    [InlineData("OnDestroy", Ending.ObjectDestroyed)]
    [InlineData("OnDestroy", Ending.ComponentDestroyed)]
    public void A_throwing_entry_point_is_logged_and_neither_the_frame_nor_the_scene_change_is_lost(string step, Ending ending)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var journal = new List<string>();
        host.Engine.Scenes.Register("Next", scene => scene.CreateObject("next").AddComponent(new Recorder { Journal = journal, Label = "next" }));
        Thrower? thrower = null;
        ButtonWidget? button = null;
        var scene = TestScenes.Load(host, "S", scene =>
        {
            var gate = scene.CreateObject("Gate");
            // Both objects keep their default position, so the body starts inside the volume; with
            // gravity off it stays there, and OnTriggerEnter needs no movement.
            gate.AddComponent(new TriggerVolume { Size = new Vector3(10f, 10f, 10f) });
            var broken = scene.CreateObject("broken");
            broken.AddComponent(new RigidBody { UseGravity = false });
            broken.AddComponent(new BoxCollider());
            thrower = broken.AddComponent(new Thrower(step));
            scene.CreateObject("fine").AddComponent(new Recorder { Journal = journal, Label = "fine" });
            button = scene.CreateObject("Button").AddComponent(new ButtonWidget());
            button.OnClick.Add(thrower.Clicked);
            // Stands behind the throwing handler, so it is only reached if faults are caught
            // handler by handler.
            button.OnClick.Add(() => journal.Add("second click handler"));
        });

        host.RunFrames(3);
        Assert.True(button!.Click());
        host.RunFrames(2);
        if (ending == Ending.ObjectDestroyed)
        {
            // The three OnDestroy cases reach that call in different ways: here with the whole
            // object, below with the component alone, and otherwise when the scene is left.
            scene.Destroy(thrower!.SceneObject);
        }
        else if (ending == Ending.ComponentDestroyed)
        {
            scene.Destroy(thrower!);
        }

        host.Engine.Scenes.LoadScene("Next");
        host.RunFrames(2);

        Assert.Equal("Next", host.Engine.ActiveScene.Name);
        // The count is 3 + 2 + 1: the first frame after LoadScene still updates the old scene,
        // which is replaced before the second one's updates.
        Assert.Equal(6, journal.Count(j => j == "fine.update"));
        Assert.Contains("second click handler", journal);
        Assert.Contains("fine.destroy", journal);
        Assert.Contains("next.update", journal);
        var errors = host.MemoryLog!.AtLeast(Vantrel.Engine.Platform.LogLevel.Error).ToList();
        Assert.NotEmpty(errors);
        // Looks at every error, so a follow-up fault in another step or component would fail the
        // test too.
        Assert.All(errors, e => Assert.Contains($"Thrower on broken: {step} failed", e, StringComparison.Ordinal));
    }

    public enum Ending
    {
        SceneChange,
        ObjectDestroyed,
        ComponentDestroyed,
    }

    /// <summary>
    /// Each entry point passes its own name to Fail, which throws only where that name equals the
    /// one given to the constructor.
    /// </summary>
    private sealed class Thrower(string throwsIn) : Component
    {
        public override void Awake() => Fail("Awake");

        public override void Start()
        {
            // The routine is started before Start can throw, so it also exists in the case where
            // Start fails.
            StartRoutine(Steps());
            Fail("Start");
        }

        public override void FixedUpdate() => Fail("FixedUpdate");

        public override void Update() => Fail("Update");

        public override void LateUpdate() => Fail("LateUpdate");

        public override void OnTriggerEnter(SceneObject volume) => Fail("OnTriggerEnter");

        public override void OnDestroy() => Fail("OnDestroy");

        public void Clicked() => Fail("click");

        private IEnumerator Steps()
        {
            yield return null;
            Fail("routine");
        }

        private void Fail(string step)
        {
            // A name that matches no call throws nowhere, and the test then fails on its empty
            // error list.
            if (step == throwsIn)
            {
                throw new InvalidOperationException($"broken in {step}");
            }
        }
    }

    private sealed class Broken : Component
    {
        public override void Awake() => throw new InvalidOperationException("no awake");

        public override void Update() => throw new InvalidOperationException("no update");
    }
}
