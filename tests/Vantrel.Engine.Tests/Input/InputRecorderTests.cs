/*
 * Checks that a recorded drive plays back to exactly the same input. A first host runs the Driver
 * component over the Drive table while InputRecorder turns changes into script lines; a second
 * host has no driver and gets its input only from InputScriptPlayer reading that text. A Probe in
 * each writes down what components read, and the two lists must be equal. A second test covers
 * saving to disk.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using Vantrel.Engine.Tests.Support;

namespace Vantrel.Engine.Tests.Input;

public sealed class InputRecorderTests
{
    /// <summary>
    /// A driver component's inputs for frames 0 to 7, and the keys the devices press; frames 1, 4 and 6 change nothing,
    /// and frame 7's tap of Space neither: Space is the brake, read as held.
    /// </summary>
    private static readonly (float Steer, float Throttle, bool Brake, Key Press)[] Drive =
    [
        (1f / 3f, 1f, false, Key.None),
        (1f / 3f, 1f, false, Key.None),
        (-0.1f - 0.2f, 1f, false, Key.None),
        (-0.3f, 0.35f, true, Key.None),
        (-0.3f, 0.35f, true, Key.None),
        (0f, 0f, false, Key.R),
        (0f, 0f, false, Key.None),
        (0f, 0f, false, Key.Space),
    ];

    [Fact]
    public void Each_frame_that_changed_is_written_whole_at_its_start_time_and_replays_to_what_the_components_read()
    {
        using var recording = new HeadlessHost(frameTime: 1f / 60f);
        var driven = new List<string>();
        TestScenes.Load(recording, "S", scene =>
        {
            // The driver comes before the probe, so the probe reads the values set in the same
            // frame.
            scene.CreateObject("driver").AddComponent<Driver>();
            scene.CreateObject("probe").AddComponent(new Probe(driven));
        });
        var recorder = InputRecorder.Attach(recording.Engine);
        foreach (var frame in Drive)
        {
            if (frame.Press != Key.None)
            {
                // As the window's devices press keys: before the frame.
                recording.Input.PressKey(frame.Press);
            }

            recording.RunFrame();
        }

        // Adds frame by frame instead of multiplying, since a product could differ in the last
        // digit and the times are compared as text. Start(2) is 1f / 60f added twice to 0.
        double Start(int frame)
        {
            double t = 0;
            for (int i = 0; i < frame; i++)
            {
                t += 1f / 60f;
            }

            return t;
        }

        var lines = recorder.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("#", lines[0], StringComparison.Ordinal);
        // One change writes all three values: throttle 1 stands again at frame 2 although it has
        // not moved since frame 0.
        Assert.Equal(
            [
                $"0 steer {1f / 3f:R}", "0 throttle 1", "0 brake 0",
                $"{Start(2):R} steer {-0.1f - 0.2f:R}", $"{Start(2):R} throttle 1", $"{Start(2):R} brake 0",
                $"{Start(3):R} steer -0.3", $"{Start(3):R} throttle 0.35", $"{Start(3):R} brake 1",
                $"{Start(5):R} steer 0", $"{Start(5):R} throttle 0", $"{Start(5):R} brake 0", $"{Start(5):R} key R",
            ],
            lines[1..]);
        Assert.Equal(4, recorder.FramesWritten);

        using var replay = new HeadlessHost(frameTime: 1f / 60f);
        var replayed = new List<string>();
        TestScenes.Load(replay, "S", scene => scene.CreateObject("probe").AddComponent(new Probe(replayed)));
        InputScriptPlayer.Attach(replay.Engine, InputScript.Parse(recorder.Text, "rec.txt"));
        replay.RunFrames(Drive.Length);

        // The R format keeps floats exact as text, so equal lists mean equal values.
        Assert.Equal(driven, replayed);
    }

    [Fact]
    public void The_recording_is_written_in_one_piece_over_an_old_file()
    {
        var dir = Directory.CreateTempSubdirectory("vantrel-rec-").FullName;
        try
        {
            using var host = new HeadlessHost(frameTime: 0.02f);
            var recorder = InputRecorder.Attach(host.Engine);
            host.Input.SetAxis(InputState.Horizontal, 0.5f);
            host.RunFrames(2);
            var path = Path.Combine(dir, "rec.txt");
            File.WriteAllText(path, "old");

            recorder.Save(path);

            Assert.Equal(recorder.Text, File.ReadAllText(path));
            // The old file is replaced whole, and nothing such as a temporary file may be left
            // beside it.
            Assert.Equal(["rec.txt"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Sets the axes and the brake of <see cref="Drive"/> in its update, as the game's demo driver does.</summary>
    private sealed class Driver : Component
    {
        public override void Update()
        {
            // FrameCount is already 1 during the first frame, so 1 is taken off; a ninth frame
            // would run past the table's end.
            var (steer, throttle, brake, _) = Drive[Engine.Clock.FrameCount - 1];
            Input.SetAxis(InputState.Horizontal, steer);
            Input.SetAxis(InputState.Vertical, throttle);
            // In frame 7 this overrides the Space pressed before the frame, so the brake reads as
            // unchanged.
            Input.SetKey(Key.Space, brake);
        }
    }

    private sealed class Probe(List<string> seen) : Component
    {
        public override void Update()
        {
            // Space is left out of the presses: frame 7's tap is not recorded, so listing it would
            // make the replay differ.
            var pressed = string.Concat(InputScript.Keys.Where(k => k != Key.Space && Input.GetKeyDown(k)).Select(k => " " + k));
            seen.Add($"{Input.GetAxis(InputState.Horizontal):R} {Input.GetAxis(InputState.Vertical):R} {Input.GetKey(Key.Space)}{pressed}");
        }
    }
}
