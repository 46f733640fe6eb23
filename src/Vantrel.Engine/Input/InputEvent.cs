namespace Vantrel.Engine.Input;

/// <summary>What one line of an input script does.</summary>
public enum InputEventKind
{
    /// <summary>Sets the steering axis (-1 full left ... 1 full right) until the next steer event.</summary>
    Steer,

    /// <summary>Sets the throttle axis (-1 full reverse ... 1 full throttle) until the next throttle event.</summary>
    Throttle,

    /// <summary>Holds (1) or releases (0) the brake key until the next brake event.</summary>
    Brake,

    /// <summary>Presses one key for one frame.</summary>
    Key,
}

/// <summary>One event of an input script: at <see cref="Time"/> unscaled seconds, do <see cref="Kind"/>.</summary>
/// <param name="Line">The line of the file it came from, for messages; 0 for events made in code.</param>
public readonly record struct InputEvent(double Time, InputEventKind Kind, float Value, Key Key, int Line = 0);
