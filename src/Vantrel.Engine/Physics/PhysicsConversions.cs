using System.Numerics;
using Jitter2.LinearMath;

namespace Vantrel.Engine.Physics;

/// <summary>
/// The one place where Jitter2's vector types meet System.Numerics. Both use the same component order and the same
/// quaternion convention, so the conversions copy components one to one.
/// </summary>
internal static class PhysicsConversions
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());
}
