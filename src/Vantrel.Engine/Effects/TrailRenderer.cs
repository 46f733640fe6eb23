using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Effects;

/// <summary>
/// A ribbon laid behind its object while emitting (skid marks). The drawing layer keeps the points and fades them
/// over <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class TrailRenderer : Component
{
    public bool Emitting { get; set; }

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Lifetime { get; set; } = 3f;

    public float Width { get; set; } = 0.25f;

    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.7f);

    /// <summary>A new point is laid once the object moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.3f;

    /// <summary>Lie flat on the ground below the object rather than face the camera.</summary>
    public bool AlignToGround { get; set; } = true;

    /// <summary>The laid points, stepped by the drawing layer.</summary>
    public TrailSimulation Points { get; private set; } = new();

    /// <summary>Removes every point at once (a restart puts the car back).</summary>
    public void Clear() => Points.Clear();

    /// <summary>A copy starts with no points of its own.</summary>
    protected override void OnCopied(Component original, CopyMap map) => Points = new TrailSimulation();
}
