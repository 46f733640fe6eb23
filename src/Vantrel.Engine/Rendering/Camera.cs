using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Rendering;

/// <summary>A view into the scene from its object's transform, drawn into a normalised viewport rectangle.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.5f;

    public float FarClip { get; set; } = 1500f;

    /// <summary>Part of the screen drawn into, from 0 to 1; (0,0) is the lower left, as viewports are given.</summary>
    public Rect Viewport { get; set; } = Rect.Unit;

    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f, 1f);

    /// <summary>Distance at which fog starts and where it is complete; 0 for no fog.</summary>
    public float FogStart { get; set; } = 250f;

    public float FogEnd { get; set; } = 900f;

    /// <summary>Lower draws first; the highest depth is the main view.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Where a world point lands on a screen of the given size in pixels (origin top left, y down), with its depth
    /// along the view; a depth of 0 or less means the point is behind the camera.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float width = screenWidth * Viewport.Width;
        float height = screenHeight * Viewport.Height;
        float left = screenWidth * Viewport.X;
        float top = screenHeight * (1f - Viewport.Y - Viewport.Height);
        float focal = height * 0.5f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
        float depth = local.Z;
        float inverse = depth > 1e-6f ? 1f / depth : 0f;
        return new Vector3(left + (width * 0.5f) + (local.X * focal * inverse), top + (height * 0.5f) - (local.Y * focal * inverse), depth);
    }
}
