namespace Vantrel.Engine.Physics;

/// <summary>
/// What a static collider is made of, as a tyre feels it: <see cref="Grip"/> scales the tyre's friction and
/// <see cref="RollingResistance"/> is the share of a wheel's load that holds it back while it rolls. Rolling
/// resistance never holds a standing car, so any throttle drives off a slow surface.
/// </summary>
public readonly record struct PhysicsSurface(string Name, float Grip, float RollingResistance)
{
    /// <summary>Tarmac: full grip, no extra resistance. Colliders without a surface of their own are this.</summary>
    public static PhysicsSurface Tarmac { get; } = new("Tarmac", 1f, 0f);
}
