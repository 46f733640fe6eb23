using System.Numerics;

namespace Vantrel.Engine.Physics;

/// <summary>A box in world space: centre, half sizes and rotation. Overlap by the separating-axis test.</summary>
internal readonly record struct OrientedBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= HalfExtents.X && MathF.Abs(local.Y) <= HalfExtents.Y && MathF.Abs(local.Z) <= HalfExtents.Z;
    }

    /// <summary>True when the boxes touch or overlap: no separating axis among the 15 candidates.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        // Centres farther apart than this fail the test on this box's own three axes whatever the rotations: the
        // other box reaches at most the sum of its half sizes along each (and this one its half size), and rounding
        // is far below the metre of room. A far box costs a distance instead of six rotated axes.
        var other_half = Vector3.Abs(other.HalfExtents);
        float far = Vector3.Abs(HalfExtents).Length() + (1.7320508f * (other_half.X + other_half.Y + other_half.Z)) + 1f;
        if (Vector3.DistanceSquared(other.Center, Center) > far * far)
        {
            return false;
        }

        Span<Vector3> a = [Axis(Rotation, Vector3.UnitX), Axis(Rotation, Vector3.UnitY), Axis(Rotation, Vector3.UnitZ)];
        Span<Vector3> b = [Axis(other.Rotation, Vector3.UnitX), Axis(other.Rotation, Vector3.UnitY), Axis(other.Rotation, Vector3.UnitZ)];
        var d = other.Center - Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a[i], d, a, b, other))
            {
                return false;
            }

            if (Separated(b[i], d, a, b, other))
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                if (axis.LengthSquared() > 1e-8f && Separated(axis, d, a, b, other))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, in OrientedBox other)
    {
        float ra = (HalfExtents.X * MathF.Abs(Vector3.Dot(a[0], axis))) + (HalfExtents.Y * MathF.Abs(Vector3.Dot(a[1], axis)))
            + (HalfExtents.Z * MathF.Abs(Vector3.Dot(a[2], axis)));
        float rb = (other.HalfExtents.X * MathF.Abs(Vector3.Dot(b[0], axis))) + (other.HalfExtents.Y * MathF.Abs(Vector3.Dot(b[1], axis)))
            + (other.HalfExtents.Z * MathF.Abs(Vector3.Dot(b[2], axis)));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    private static Vector3 Axis(Quaternion rotation, Vector3 unit) => Vector3.Transform(unit, rotation);
}
