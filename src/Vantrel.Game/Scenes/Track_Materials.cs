/*
 * Gathers the materials that a track world draws with, so that its objects can share one instance
 * of each. Ground, verge and barrier take their colours from the theme in the constructor, while
 * the others are fixed and set by their initialisers. Changing a property on one of them therefore
 * affects every object that uses it.
 */
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;

namespace Vantrel.Game.Scenes;

/// <summary>The materials of one track world, coloured by its theme and shared by all its objects.</summary>
internal sealed class Track_Materials
{
    public Track_Materials(Track_Theme theme)
    {
        Ground = new Material { Name = "Ground", Color = Track_Checks.ParseColor(theme.Ground), Texture = theme.GroundTexture, TextureScale = 14f };
        Verge = new Material { Name = "Verge", Color = Track_Checks.ParseColor(theme.Verge), Texture = theme.VergeTexture, TextureScale = 8f };
        // Only the colour follows the theme here; the concrete texture is fixed. Double-sided, so
        // the barrier can be seen from either side.
        Barrier = new Material { Name = "Barrier", Color = Track_Checks.ParseColor(theme.Barrier), Texture = ProceduralTexture.Concrete, TextureScale = 4f, DoubleSided = true };
    }

    /// <summary>
    /// White here because the colouring comes from the mesh's vertices.
    /// </summary>
    public Material Road { get; } = new() { Name = "Asphalt", Color = Color.White, UseVertexColors = true, Texture = ProceduralTexture.Asphalt, TextureScale = 6f };

    public Material Kerb { get; } = new() { Name = "Kerb", Color = Color.White, Texture = ProceduralTexture.KerbStripes, TextureScale = 3f };

    public Material Checker { get; } = new() { Name = "Checker", Color = Color.White, Texture = ProceduralTexture.Checker, TextureScale = 3f };

    public Material Scenery { get; } = new() { Name = "Scenery", Color = Color.White, UseVertexColors = true };

    /// <summary>Palm fronds are thin: seen from both sides.</summary>
    public Material Fronds { get; } = new() { Name = "Fronds", Color = Color.White, UseVertexColors = true, DoubleSided = true };

    public Material Ground { get; }

    public Material Verge { get; }

    public Material Barrier { get; }
}
