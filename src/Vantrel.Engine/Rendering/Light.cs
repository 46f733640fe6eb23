using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Rendering;

/// <summary>A directional sun shining along its object's forward axis, with the scene's ambient light.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f, 1f);

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.5f, 1f);
}
