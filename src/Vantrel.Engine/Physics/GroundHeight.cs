using System.Numerics;

namespace Vantrel.Engine.Physics;

/// <summary>
/// How high a point is above the ground under it. The ray starts well above the point, so a point that sank into
/// the ground still finds the surface it sank through and reads negative, and only static colliders count, so a car
/// or a ghost over the point never stands in for the ground.
/// </summary>
public static class GroundHeight
{
    /// <summary>Metres above the point where the downward ray starts.</summary>
    public const float Probe_Above = 50f;

    /// <summary>How far down the ray looks; beyond this there is no ground.</summary>
    public const float Probe_Length = 10_000f;

    /// <summary>The point's height above the first static surface straight below the probe's start; null when there is none.</summary>
    public static float? Above(PhysicsWorld world, Vector3 point)
    {
        var origin = point + (Vector3.UnitY * Probe_Above);
        return world.RaycastStatic(origin, -Vector3.UnitY, Probe_Length, out var hit) ? point.Y - hit.Point.Y : null;
    }
}
