using System.Numerics;

namespace Vantrel.Engine.Effects;

/// <summary>A point of a trail: where it was laid, its age, and whether it starts a new piece after a gap.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public Vector3 Side;
    public float Age;
    public bool BreakBefore;
}
