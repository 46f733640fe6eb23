using System.Numerics;

namespace Vantrel.Engine.Input;

/// <summary>
/// What the player does, as the game reads it: named axes from -1 to 1 (0 at rest), keys held, keys pressed this
/// frame, typed text and the pointer. Whoever drives the game feeds it: the window, a test, the autopilot.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal) { [Horizontal] = 0f, [Vertical] = 0f };
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _pressedNext = [];
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>An axis value from -1 to 1; 0 for an axis nobody set.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value)
    {
        _axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>True in the one frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    /// <summary>Holds or releases a key; holding a key that was up also counts as a press for the next frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held && _held.Add(key))
        {
            _pressedNext.Add(key);
        }
        else if (!held)
        {
            _held.Remove(key);
        }
    }

    /// <summary>A press and release, as a tap: seen by <see cref="GetKeyDown"/> in the next frame.</summary>
    public void PressKey(Key key) => _pressedNext.Add(key);

    /// <summary>Text typed since the last frame, for text entry widgets.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public void Type(string text) => _typed.Append(text);

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up this frame. It can share a frame with <see cref="PointerPressed"/>, in either order.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Moves the queued presses and typed text into this frame; the host calls it before each frame.</summary>
    internal void BeginFrame()
    {
        _pressed.Clear();
        foreach (var k in _pressedNext)
        {
            _pressed.Add(k);
        }

        _pressedNext.Clear();
        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
        _typed.Clear();
    }

    /// <summary>Clears the one-frame pointer events after the frame used them.</summary>
    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0f;
    }
}
