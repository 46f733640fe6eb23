using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived from the
/// parent chain on every read, so moving a parent moves its children at once.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    /// <summary>
    /// Counts the changes of the local position, rotation and scale, for world values kept by a reader: unchanged
    /// counts up the same chain of parents mean unchanged world values.
    /// </summary>
    internal int Changes { get; private set; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changes++;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changes++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changes++;
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.EulerAngles.FromQuaternion(_localRotation);
        set
        {
            _localRotation = Mathematics.EulerAngles.ToQuaternion(value);
            Changes++;
        }
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localPosition : parent.TransformPoint(_localPosition);
        }
        set
        {
            var parent = Parent;
            _localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Changes++;
        }
    }

    public Quaternion Rotation
    {
        // Compiled for this machine at first use rather than precompiled: a headless lap runs before the background
        // recompilation reaches it, and the precompiled form calls the quaternion product out of line at every level
        // of the parent chain (5 % of a lap's steady play, the most of any one method).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var parent = Parent;
            return parent is null ? _localRotation : parent.Rotation * _localRotation;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        set
        {
            var parent = Parent;
            _localRotation = Quaternion.Normalize(parent is null ? value : Quaternion.Inverse(parent.Rotation) * value);
            Changes++;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Mathematics.EulerAngles.ToQuaternion(value);
    }

    /// <summary>Product of the local scales up the parent chain (ignores rotation-induced shear, as scales are kept uniform-ish).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Object-to-world matrix (scale, then rotation, then translation), for the drawing layer.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            var parent = Parent;
            return parent is null ? local : local * parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, keeping <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(worldUp, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking along the up axis: any right vector perpendicular to forward will do.
            right = Vector3.Cross(Vector3.UnitX, forward);
            if (right.LengthSquared() < 1e-12f)
            {
                right = Vector3.Cross(Vector3.UnitZ, forward);
            }
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        Rotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changes++;
    }

    private static float Divide(float value, float scale) => scale == 0f ? 0f : value / scale;
}
