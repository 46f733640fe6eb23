namespace Vantrel.Engine.Input;

/// <summary>
/// Turns digital keys into a smooth axis: the value rises towards the held direction at <see cref="Sensitivity"/>
/// units a second, falls back to rest at <see cref="Gravity"/>, and snaps through 0 when the direction reverses, as
/// players know it from keyboard driving.
/// </summary>
public sealed class AxisSmoother
{
    public float Sensitivity { get; set; } = 3f;

    public float Gravity { get; set; } = 3f;

    /// <summary>Reversing the keys starts from 0 instead of sweeping through the whole range.</summary>
    public bool Snap { get; set; } = true;

    public float Value { get; private set; }

    /// <summary>Moves the value towards <paramref name="target"/> (-1, 0 or 1 from the keys) over <paramref name="seconds"/>.</summary>
    public float Step(float target, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            seconds = 0f;
        }

        target = Math.Clamp(target, -1f, 1f);
        if (Snap && target != 0f && Value != 0f && MathF.Sign(target) != MathF.Sign(Value))
        {
            Value = 0f;
        }

        float rate = target == 0f ? Gravity : Sensitivity;
        float step = rate * seconds;
        Value = Value < target ? MathF.Min(target, Value + step) : MathF.Max(target, Value - step);
        return Value;
    }

    public void Reset() => Value = 0f;
}
