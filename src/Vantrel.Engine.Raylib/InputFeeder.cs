/*
 * Copies Raylib's polled device state into the engine's `InputState` once per frame. `Feed` is the
 * entry point: held keys go first, then single key presses from the queue, auto-repeat and pad
 * buttons, then typed text and the mouse, and `FeedAxes` last. `FeedAxes` merges keyboard, pad and
 * on-screen stick into two axis values. What lasts between calls is the two smoothers and
 * `_gamepadSpace`, which `Gamepad` sets at the end of one call for the key loop of the next, so
 * the order of these steps matters.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Input;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// Feeds the window's devices into the engine's input before each frame: keys, typed text, the mouse, and the two
/// driving axes from the keyboard (smoothed), the gamepad's left stick and triggers, and the on-screen joystick;
/// of these the one deflected furthest wins.
/// </summary>
internal sealed class InputFeeder
{
    /// <summary>
    /// Also applied to the triggers, after they are mapped to 0..1: a raw reading of -0.72 becomes
    /// 0.14 and counts as released.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// A Raylib key may stand here only once, because `Queued` is built from this table with
    /// `ToDictionary`, which throws on a duplicate. The table must also stay above `Queued`, as
    /// static fields are initialised in textual order.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D), (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12), (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
    ];

    /// <summary>
    /// Keys whose auto-repeat while held counts as further presses, for editing text and moving
    /// through it; other keys give no repeats.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Repeating =
    [
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
    ];

    /// <summary>Gamepad buttons that work menus as their keys do: the pad moves the focus, A selects, B and Start go back.</summary>
    private static readonly (Key Key, GamepadButton Button)[] PadKeys =
    [
        (Key.Up, GamepadButton.LeftFaceUp), (Key.Down, GamepadButton.LeftFaceDown), (Key.Left, GamepadButton.LeftFaceLeft),
        (Key.Right, GamepadButton.LeftFaceRight), (Key.Enter, GamepadButton.RightFaceDown), (Key.Escape, GamepadButton.RightFaceRight),
        (Key.Escape, GamepadButton.MiddleRight),
    ];

    /// <summary>The mapped keys by Raylib's code, the right-hand modifiers and the keypad's Enter as their main keys.</summary>
    private static readonly Dictionary<KeyboardKey, Key> Queued = KeyMap
        .Select(m => KeyValuePair.Create(m.Raylib, m.Key))
        .Concat([
            KeyValuePair.Create(KeyboardKey.RightControl, Key.LeftControl), KeyValuePair.Create(KeyboardKey.RightShift, Key.LeftShift),
            KeyValuePair.Create(KeyboardKey.RightAlt, Key.LeftAlt), KeyValuePair.Create(KeyboardKey.KpEnter, Key.Enter),
        ])
        .ToDictionary();

    private readonly AxisSmoother _horizontal = new();
    private readonly AxisSmoother _vertical = new();
    /// <summary>
    /// Whether the pad's lower face button was down at the end of the last `Feed`; the next call's
    /// key loop reads it as Space.
    /// </summary>
    private bool _gamepadSpace;

    /// <summary>Alt+Enter or F11 was pressed in this frame.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Feed(GameEngine engine, float dt)
    {
        var input = engine.Input;
        // Every mapped key is set each frame, up as well as down, so that releases reach the input
        // too.
        foreach (var (key, rl) in KeyMap)
        {
            bool down = IsKeyDown(rl);
            if (rl == KeyboardKey.LeftControl)
            {
                down |= IsKeyDown(KeyboardKey.RightControl);
            }
            else if (rl == KeyboardKey.LeftShift)
            {
                down |= IsKeyDown(KeyboardKey.RightShift);
            }
            else if (rl == KeyboardKey.LeftAlt)
            {
                down |= IsKeyDown(KeyboardKey.RightAlt);
            }
            else if (rl == KeyboardKey.Enter)
            {
                down |= IsKeyDown(KeyboardKey.KpEnter);
            }

            input.SetKey(key, down || (key == Key.Space && _gamepadSpace));
        }

        // A key pressed and released within one poll leaves its state up; Raylib's queue of pressed keys still holds it.
        int queued;
        // Each call takes one key off the queue and 0 means it is empty, so several keys pressed
        // in one frame all get through. Keys missing from `Queued` are dropped.
        while ((queued = GetKeyPressed()) != 0)
        {
            if (Queued.TryGetValue((KeyboardKey)queued, out var tapped))
            {
                input.PressKey(tapped);
            }
        }

        foreach (var (key, rl) in Repeating)
        {
            if (IsKeyPressedRepeat(rl))
            {
                input.PressKey(key);
            }
        }

        if (IsGamepadAvailable(0))
        {
            foreach (var (key, button) in PadKeys)
            {
                // True only in the frame the button goes down, so holding it sends a single press.
                if (IsGamepadButtonPressed(0, button))
                {
                    input.PressKey(key);
                }
            }
        }

        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        // Assigned anew on each call, so a request lasts until the next `Feed` and has to be read
        // before then.
        FullscreenToggleRequested = IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter));

        int codepoint;
        while ((codepoint = GetCharPressed()) != 0)
        {
            // `ConvertFromUtf32` throws on surrogates and on values beyond 0x10FFFF, so those are
            // skipped. A codepoint above 0xFFFF arrives as a string of two chars.
            if (codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                input.Type(char.ConvertFromUtf32(codepoint));
            }
        }

        input.PointerPosition = GetMousePosition();
        input.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        // Raylib sees only the button's state after each poll; the events themselves also show a press and its release
        // that came in the same poll, which leave that state as it was.
        var (presses, releases) = MouseButtonEvents.Take();
        // Or-ed in, as the scroll is added, so that whatever is already pending is kept; nothing
        // here resets these values.
        input.PointerPressed |= IsMouseButtonPressed(MouseButton.Left) || presses > 0;
        input.PointerReleased |= IsMouseButtonReleased(MouseButton.Left) || releases > 0;
        input.ScrollDelta += GetMouseWheelMove();

        FeedAxes(engine, dt);
    }

    private void FeedAxes(GameEngine engine, float dt)
    {
        // Opposite keys held together cancel out: 1 - 1 = 0.
        float keysH = (Held(KeyboardKey.Right, KeyboardKey.D) ? 1f : 0f) - (Held(KeyboardKey.Left, KeyboardKey.A) ? 1f : 0f);
        float keysV = (Held(KeyboardKey.Up, KeyboardKey.W) ? 1f : 0f) - (Held(KeyboardKey.Down, KeyboardKey.S) ? 1f : 0f);
        // While a text entry has the focus, W, A, S, D and the arrows belong to it. The smoothers
        // are still stepped, with 0 as their input, while pad and on-screen stick keep working.
        bool typing = engine.Ui.FocusedEntry is not null;
        float h = _horizontal.Step(typing ? 0f : keysH, dt);
        float v = _vertical.Step(typing ? 0f : keysV, dt);

        var pad = Gamepad();
        var stick = engine.Ui.JoystickValue ?? Vector2.Zero;
        engine.Input.SetAxis(InputState.Horizontal, Furthest(h, pad.X, stick.X));
        engine.Input.SetAxis(InputState.Vertical, Furthest(v, pad.Y, stick.Y));
    }

    private Vector2 Gamepad()
    {
        // Cleared before the early return, so that unplugging the pad with the button down does
        // not leave Space held.
        _gamepadSpace = false;
        if (!IsGamepadAvailable(0))
        {
            return Vector2.Zero;
        }

        float x = DeadZone(GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        // Raylib reports the stick pushed up as negative; negating it makes up positive, as with
        // the keys.
        float y = -DeadZone(GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // Triggers rest at -1 and read 1 fully pulled.
        float throttle = (GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        float brake = (GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        // Pulling both triggers fully gives 0; throttle 0.8 with brake 0.1 gives 0.8, as the brake
        // falls within the dead zone.
        float triggers = DeadZone(throttle) - DeadZone(brake);
        // Read as held, unlike the same button's entry in `PadKeys`, which sends one Enter when it
        // goes down.
        _gamepadSpace = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        return new Vector2(x, MathF.Abs(triggers) > MathF.Abs(y) ? triggers : y);
    }

    /// <summary>
    /// Values outside the zone are not rescaled: 0.14 gives 0, but 0.15 stays 0.15.
    /// </summary>
    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    /// <summary>
    /// Compares by size and keeps the sign: 0.4, -0.7 and 0.7 give -0.7, since on a tie the earlier
    /// argument stays.
    /// </summary>
    private static float Furthest(float a, float b, float c)
    {
        float best = a;
        if (MathF.Abs(b) > MathF.Abs(best))
        {
            best = b;
        }

        if (MathF.Abs(c) > MathF.Abs(best))
        {
            best = c;
        }

        return best;
    }

    private static bool Held(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b);
}
