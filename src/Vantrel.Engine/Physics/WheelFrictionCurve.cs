namespace Vantrel.Engine.Physics;

/// <summary>
/// Grip of a tyre against slip, as a share of the load: rising straight from 0 to <see cref="ExtremumValue"/> at
/// <see cref="ExtremumSlip"/>, then falling (or rising) linearly to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and flat beyond. <see cref="Stiffness"/> scales the whole curve (a wet road, a kerb).
/// Longitudinal slip is the slip ratio, lateral slip the tangent of the slip angle.
/// </summary>
public sealed record WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness = 1f)
{
    /// <summary>Grip share for a slip of any sign; symmetric in the slip.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
        {
            value = ExtremumSlip > 0f ? ExtremumValue * s / ExtremumSlip : ExtremumValue;
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }
        else
        {
            value = AsymptoteValue;
        }

        return value * Stiffness;
    }

    /// <summary>Force share per unit slip in the straight first part.</summary>
    public float InitialSlope => ExtremumSlip > 0f ? ExtremumValue * Stiffness / ExtremumSlip : 0f;

    public float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;
}
