using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.Rendering;

/// <summary>How a surface looks: a colour, optionally the mesh's vertex colours and a procedural texture.</summary>
public sealed class Material
{
    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiply by the mesh's vertex colours.</summary>
    public bool UseVertexColors { get; set; }

    public ProceduralTexture Texture { get; set; } = ProceduralTexture.None;

    /// <summary>World metres per texture repeat along the mesh's texture coordinates.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Drawn after opaque things with the colour's alpha (the ghost car, glass).</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient light (sky, lamps, markings that glow).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn from both sides (thin signs, flags, leaves).</summary>
    public bool DoubleSided { get; set; }

    public static Material Solid(Color color, string name = "solid") => new() { Color = color, Name = name };
}
