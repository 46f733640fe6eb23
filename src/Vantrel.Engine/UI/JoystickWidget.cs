using System.Numerics;

namespace Vantrel.Engine.UI;

/// <summary>
/// An on-screen joystick: dragging the knob inside the round base gives a value from -1 to 1 on both axes (x right,
/// y up); letting go returns it to rest. The input layer feeds its value into the "Horizontal" and "Vertical" axes.
/// </summary>
public sealed class JoystickWidget : Widget
{
    public JoystickWidget()
    {
        RaycastTarget = true;
    }

    /// <summary>Current deflection, each axis from -1 to 1; y is up.</summary>
    public Vector2 Value { get; set; }

    /// <summary>Held by the pointer right now.</summary>
    public bool Dragging { get; set; }

    /// <summary>Deflections below this fraction read as 0.</summary>
    public float DeadZone { get; set; } = 0.08f;

    public float KnobFraction { get; set; } = 0.42f;

    public override string Kind => "joystick";

    /// <summary>The value for a pointer at <paramref name="offset"/> pixels from the centre (y down) of a base of <paramref name="radius"/>.</summary>
    public Vector2 ValueFor(Vector2 offset, float radius)
    {
        if (radius <= 0f)
        {
            return Vector2.Zero;
        }

        var v = new Vector2(offset.X, -offset.Y) / radius;
        float length = v.Length();
        if (length > 1f)
        {
            v /= length;
            length = 1f;
        }

        return length < DeadZone ? Vector2.Zero : v;
    }
}
