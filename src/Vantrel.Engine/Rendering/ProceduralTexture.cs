namespace Vantrel.Engine.Rendering;

/// <summary>Textures the drawing layer paints in code; a material picks one and tints it with its colour.</summary>
public enum ProceduralTexture
{
    None,
    Asphalt,
    Grass,
    Sand,
    Snow,
    Checker,
    KerbStripes,
    Dirt,
    Water,
    Concrete,
}
