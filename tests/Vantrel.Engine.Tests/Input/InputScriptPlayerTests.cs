/*
 * Checks when scripted input reaches components. Each test attaches an InputScriptPlayer to a
 * headless host, runs frames of a known length, and compares the lines a probe component wrote
 * about the input it read. Script times are measured against frame starts, so the frame an event
 * lands in follows from the frame length. The probes number frames from 0 by taking 1 off the
 * clock's FrameCount.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Tests.Support;

namespace Vantrel.Engine.Tests.Input;

public sealed class InputScriptPlayerTests
{
    [Fact]
    public void Events_apply_in_the_first_frame_starting_at_or_after_their_time_before_any_component_step()
    {
        // Frames of 0.25 s start at 0, 0.25, 0.5, 0.75, 1, 1.25 ...
        using var host = new HeadlessHost(frameTime: 0.25f);
        var seen = new List<string>();
        TestScenes.Load(host, "S", scene => scene.CreateObject("probe").AddComponent(new InputProbe(seen)));
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse(
            """
            0 throttle 0.5
            0.3 steer -1
            0.5 brake 1
            0.75 key Escape
            1 brake 0
            1 key R
            """,
            "s.txt"));

        // Steer at 0.3 misses frame 1, which starts at 0.25, and lands in frame 2 at 0.5. The
        // length 0.25 is exact in binary, so the events at 0.5, 0.75 and 1 meet their frames
        // without rounding.
        host.RunFrames(6);

        Assert.Equal(
            [
                "0 fixed v=0.5 h=0 space=False",
                "0 update v=0.5 h=0 space=False",
                "1 fixed v=0.5 h=0 space=False",
                "1 update v=0.5 h=0 space=False",
                "2 fixed v=0.5 h=-1 space=True",
                "2 update v=0.5 h=-1 space=True",
                "3 fixed v=0.5 h=-1 space=True Escape",
                "3 update v=0.5 h=-1 space=True Escape",
                "4 fixed v=0.5 h=-1 space=False R",
                "4 update v=0.5 h=-1 space=False R",
                "5 fixed v=0.5 h=-1 space=False",
                "5 update v=0.5 h=-1 space=False",
            ],
            seen);
    }

    [Fact]
    public void A_pressed_key_is_down_and_held_for_one_frame_and_the_time_runs_on_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var seen = new List<string>();
        TestScenes.Load(host, "S", scene => scene.CreateObject("probe").AddComponent(new KeyProbe(seen)));
        // Game time stands still from here, so the events can only come due by a time that ignores
        // the pause.
        host.Engine.Clock.Paused = true;
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("0.2 key Escape\n0.2 key Escape\n0.3 key Escape\n0.5 key Space", "k.txt"));

        // Frame 6 lies after the last event and shows that Space is up again.
        host.RunFrames(7);

        // Two presses in one frame are one; a press in the next frame is a new edge; Space held one frame only.
        Assert.Equal(["2 down held", "3 down held", "5 space"], seen);
    }

    [Fact]
    public void While_a_script_plays_it_owns_the_driving_axes_and_the_brake_whatever_the_devices_set()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var seen = new List<string>();
        TestScenes.Load(host, "S", scene => scene.CreateObject("probe").AddComponent(new InputProbe(seen)));
        InputScriptPlayer.Attach(host.Engine, InputScript.Parse("0 steer 0.25", "o.txt"));

        // As the window's devices do before each frame.
        host.Input.SetAxis(InputState.Horizontal, 1f);
        // The script names neither throttle nor brake, yet they must read as 0 and released rather
        // than keep these device values.
        host.Input.SetAxis(InputState.Vertical, -1f);
        host.Input.SetKey(Key.Space, true);
        host.RunFrame();

        Assert.Equal("0 update v=0 h=0.25 space=False", seen.Last());
    }

    /// <summary>Writes what the first physics step and the update of each frame read.</summary>
    private sealed class InputProbe(List<string> seen) : Component
    {
        private long _steppedFrame = -1;

        public override void FixedUpdate()
        {
            // A 0.25 s frame holds several physics steps; comparing frame counts keeps only the
            // first, and the initial -1 matches no frame.
            if (_steppedFrame != Engine.Clock.FrameCount)
            {
                _steppedFrame = Engine.Clock.FrameCount;
                seen.Add(Describe("fixed"));
            }
        }

        public override void Update() => seen.Add(Describe("update"));

        private string Describe(string step)
        {
            // Space is reported as held in its own field, so it is left out of the presses.
            var pressed = string.Concat(InputScript.Keys.Where(k => k != Key.Space && Input.GetKeyDown(k)).Select(k => " " + k));
            return $"{Engine.Clock.FrameCount - 1} {step} v={Input.GetAxis(InputState.Vertical)} h={Input.GetAxis(InputState.Horizontal)} space={Input.GetKey(Key.Space)}{pressed}";
        }
    }

    private sealed class KeyProbe(List<string> seen) : Component
    {
        public override void Update()
        {
            long frame = Engine.Clock.FrameCount - 1;
            if (Input.GetKeyDown(Key.Escape))
            {
                seen.Add($"{frame} down" + (Input.GetKey(Key.Escape) ? " held" : string.Empty));
            }
            else if (Input.GetKey(Key.Escape))
            {
                // No test expects this entry: it would appear if a press stayed held past its
                // frame without a new edge.
                seen.Add($"{frame} held only");
            }

            // Separate from the Escape branches, so both keys can be reported for one frame.
            if (Input.GetKey(Key.Space))
            {
                seen.Add($"{frame} space");
            }
        }
    }
}
