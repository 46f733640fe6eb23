using System.Numerics;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Effects;

/// <summary>One live particle; positions are in world space, or relative to the emitter for local-space systems.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public Color StartColor;
    public float Spin;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
