using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Casts a shadow on the quality levels that draw shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Beyond this distance from the camera the object is not drawn; 0 uses the quality level's draw distance.</summary>
    public float DrawDistance { get; set; }

    /// <summary>Scenery detail: skipped on lower quality levels (0 always drawn, 1 from Medium up, 2 on High only).</summary>
    public int DetailLevel { get; set; }

    /// <summary>
    /// Lies under the other surfaces (the wide ground of a world): a window rendering in software may draw it before
    /// the other opaque surfaces of a view, to fill its many pixels while the rest is still being issued. Where
    /// another surface lies at exactly its depth (the foot of a plant), either may show.
    /// </summary>
    public bool Underlay { get; set; }
}
