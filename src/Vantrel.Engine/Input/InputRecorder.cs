using System.Text;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Platform;

namespace Vantrel.Engine.Input;

/// <summary>
/// Records the driving as an input script: after each frame's updates it reads steering, throttle and brake as the
/// components read them, whoever set them (keyboard, gamepad, a driver component or a script), and for every frame
/// in which one changed writes all three at that frame's start time. Presses of the script's keys are written too.
/// Replayed with <see cref="InputScriptPlayer"/> on the same fixed frame length, the components read the same values
/// in the same frames.
/// </summary>
public sealed class InputRecorder
{
    private static readonly Key[] RecordedKeys = [.. InputScript.Keys.Where(k => k != InputScript.BrakeKey)];

    private readonly InputState _input;
    private readonly StringBuilder _text = new();
    private double _frameStart;
    private float _steer;
    private float _throttle;
    private bool _brake;

    public InputRecorder(InputState input)
    {
        _input = input;
        _text.Append("# Vantrel input recording: TIME NAME [VALUE], TIME in unscaled seconds since the first frame\n");
    }

    /// <summary>Frames in which something was written.</summary>
    public int FramesWritten { get; private set; }

    /// <summary>The recording so far, in the input script format.</summary>
    public string Text => _text.ToString();

    /// <summary>Records <paramref name="engine"/>'s input from its next frame on.</summary>
    public static InputRecorder Attach(GameEngine engine)
    {
        var recorder = new InputRecorder(engine.Input);
        engine.FrameStarting += recorder.OnFrameStarting;
        engine.UpdatesCompleted += recorder.OnUpdatesCompleted;
        return recorder;
    }

    public void OnFrameStarting(double frameStart) => _frameStart = frameStart;

    /// <summary>Reads the input as the frame's components saw it.</summary>
    public void OnUpdatesCompleted()
    {
        float steer = _input.GetAxis(InputScript.SteerAxis);
        float throttle = _input.GetAxis(InputScript.ThrottleAxis);
        bool brake = _input.GetKey(InputScript.BrakeKey);
        bool changed = false;
        if (steer != _steer || throttle != _throttle || brake != _brake)
        {
            _steer = steer;
            _throttle = throttle;
            _brake = brake;
            Line(new InputEvent(_frameStart, InputEventKind.Steer, steer, Key.None));
            Line(new InputEvent(_frameStart, InputEventKind.Throttle, throttle, Key.None));
            Line(new InputEvent(_frameStart, InputEventKind.Brake, brake ? 1f : 0f, Key.None));
            changed = true;
        }

        foreach (var key in RecordedKeys)
        {
            if (_input.GetKeyDown(key))
            {
                Line(new InputEvent(_frameStart, InputEventKind.Key, 0f, key));
                changed = true;
            }
        }

        if (changed)
        {
            FramesWritten++;
        }
    }

    /// <summary>Writes the recording to <paramref name="path"/> in one piece: a crash leaves the old file or the new one.</summary>
    public void Save(string path) => AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(_text.ToString()));

    private void Line(InputEvent e) => _text.Append(InputScript.FormatLine(e)).Append('\n');
}
