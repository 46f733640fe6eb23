using Vantrel.Engine.Hosting;

namespace Vantrel.Engine.Input;

/// <summary>
/// Drives the engine's input from a script. At the start of every frame, before the UI and any component, it applies
/// every event whose time has come (the frame's start on the unscaled clock is at or past it), then sets steering,
/// throttle and brake to the values they hold. While a script plays it owns those three, whatever the devices say; its
/// key presses arrive like real ones, down for one frame, alongside the devices' keys.
/// </summary>
public sealed class InputScriptPlayer
{
    /// <summary>Slack for times typed by hand that the sum of frame lengths reaches a hair late.</summary>
    private const double TimeSlack = 1e-9;

    private readonly InputState _input;
    private readonly IReadOnlyList<InputEvent> _events;
    private readonly List<Key> _tapped = [];
    private int _next;
    private float _steer;
    private float _throttle;
    private bool _brake;

    public InputScriptPlayer(InputScript script, InputState input)
    {
        _events = script.Events;
        _input = input;
    }

    /// <summary>Events applied so far.</summary>
    public int Applied => _next;

    /// <summary>Plays <paramref name="script"/> into <paramref name="engine"/> from its next frame on.</summary>
    public static InputScriptPlayer Attach(GameEngine engine, InputScript script)
    {
        var player = new InputScriptPlayer(script, engine.Input);
        engine.FrameStarting += player.OnFrameStarting;
        return player;
    }

    /// <summary>Applies what is due at <paramref name="frameStart"/>; the engine calls it before the frame's input edges.</summary>
    public void OnFrameStarting(double frameStart)
    {
        // Last frame's taps go up again, as a real key let go after one frame.
        foreach (var key in _tapped)
        {
            _input.SetKey(key, false);
        }

        _tapped.Clear();
        while (_next < _events.Count && _events[_next].Time <= frameStart + TimeSlack)
        {
            Apply(_events[_next++]);
        }

        _input.SetAxis(InputScript.SteerAxis, _steer);
        _input.SetAxis(InputScript.ThrottleAxis, _throttle);
        _input.SetKey(InputScript.BrakeKey, _brake || _tapped.Contains(InputScript.BrakeKey));
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Steer:
                _steer = e.Value;
                break;
            case InputEventKind.Throttle:
                _throttle = e.Value;
                break;
            case InputEventKind.Brake:
                _brake = e.Value != 0f;
                break;
            case InputEventKind.Key:
                if (_tapped.Contains(e.Key))
                {
                    // Two presses of one key in one frame are one press, as on a keyboard.
                    break;
                }

                // Held keys are let go first so the press is a new edge even when the device holds the key.
                _input.SetKey(e.Key, false);
                _input.SetKey(e.Key, true);
                _tapped.Add(e.Key);
                break;
        }
    }
}
