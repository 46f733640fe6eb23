using System.Numerics;

namespace Vantrel.Engine.Raylib;

/// <summary>Sphere tests against a camera's view in engine space: behind, beyond the distance, or outside the sides.</summary>
internal readonly struct ViewCuller
{
    private readonly Vector3 _position;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanHalfV;
    private readonly float _tanHalfH;
    /// <summary>
    /// Secant of the half angle, from sqrt(1 + tan²); it stretches a radius measured square to the
    /// slanted side plane into an offset along the up axis.
    /// </summary>
    private readonly float _secV;
    private readonly float _secH;
    private readonly float _far;

    public ViewCuller(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float far)
    {
        _position = position;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        // PI / 360 halves the angle and converts degrees to radians, so 90 gives tan(45°) = 1.
        _tanHalfV = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        _tanHalfH = _tanHalfV * aspect;
        _secV = MathF.Sqrt(1f + (_tanHalfV * _tanHalfV));
        _secH = MathF.Sqrt(1f + (_tanHalfH * _tanHalfH));
        _far = far;
    }

    public bool Sees(Vector3 center, float radius, float maxDistance, out float distance)
    {
        var v = center - _position;
        distance = v.Length();
        float z = Vector3.Dot(v, _forward);
        // Compares the sphere's nearest point: distance 101 with radius 2 passes a limit of 100.
        if (z < -radius || distance - radius > MathF.Min(maxDistance, _far))
        {
            return false;
        }

        float x = MathF.Abs(Vector3.Dot(v, _right));
        float y = MathF.Abs(Vector3.Dot(v, _up));
        return x <= (z * _tanHalfH) + (radius * _secH) && y <= (z * _tanHalfV) + (radius * _secV);
    }

    /// <summary>
    /// False when the eight corners all lie outside one side of the view, or behind it: nothing in the box can be
    /// seen. A box across a corner of the view outside two sides at once passes, as does one its sphere would.
    /// </summary>
    public bool MaySee(ReadOnlySpan<Vector3> corners)
    {
        bool right = true, left = true, top = true, bottom = true, behind = true;
        foreach (var corner in corners)
        {
            var v = corner - _position;
            float z = Vector3.Dot(v, _forward);
            float x = Vector3.Dot(v, _right);
            float y = Vector3.Dot(v, _up);
            right &= x > z * _tanHalfH;
            left &= -x > z * _tanHalfH;
            top &= y > z * _tanHalfV;
            bottom &= -y > z * _tanHalfV;
            behind &= z < 0f;
        }

        return !(right || left || top || bottom || behind);
    }
}
