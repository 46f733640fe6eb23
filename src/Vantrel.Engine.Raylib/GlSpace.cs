using System.Numerics;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed world (+X right, +Y up, +Z forward) meets OpenGL's right-handed
/// one: Z is mirrored. Mesh vertices are mirrored and their triangles reversed when uploaded, so a face that points
/// out in the engine is a counter-clockwise front face for OpenGL; transforms are conjugated by the mirror, which
/// keeps their handedness. Matrices here use System.Numerics' row-vector convention; <see cref="ToRaylib"/> turns
/// one into raylib's column-vector layout.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine transform (object to world) as the same transform of OpenGL space.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 engine) => Mirror * engine * Mirror;

    /// <summary>raylib reads matrices with the translation in the last column.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>View matrix (OpenGL space, row-vector convention) of a camera at an engine pose.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = ToGl(position);
        return Matrix4x4.CreateLookAt(eye, eye + ToGl(forward), ToGl(up));
    }

    /// <summary>OpenGL perspective projection (depth to -1..1) in row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));
        aspect = MathF.Max(aspect, 1e-4f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// Where an engine world point lands in a viewport of <paramref name="width"/> x <paramref name="height"/>
    /// pixels (origin top-left, y down); null when it is behind the camera.
    /// </summary>
    public static Vector2? ProjectToPixels(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView, float width, float height, float near = 0.5f, float far = 1500f)
    {
        var clip = Vector4.Transform(new Vector4(ToGl(world), 1f), View(cameraPosition, cameraRotation) * Perspective(fieldOfView, width / height, near, far));
        if (clip.W <= 1e-6f)
        {
            return null;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
    }
}
