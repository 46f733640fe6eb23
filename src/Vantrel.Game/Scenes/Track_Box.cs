using System.Numerics;

namespace Vantrel.Game.Scenes;

/// <summary>An upright box in world space for the physics layer: centre, half sizes, and heading about +Y in degrees.</summary>
public readonly record struct Track_Box(Vector3 Center, Vector3 HalfExtents, float Yaw)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * (MathF.PI / 180f));

    public Vector3 Size => HalfExtents * 2f;
}
