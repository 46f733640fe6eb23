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
}
