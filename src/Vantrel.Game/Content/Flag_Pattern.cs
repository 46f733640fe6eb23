namespace Vantrel.Game.Content;

/// <summary>How a flag's colours are laid out; the flag's colours are listed in the order each pattern names.</summary>
public enum Flag_Pattern
{
    /// <summary>Equal bands, the first on top.</summary>
    Horizontal,

    /// <summary>Equal bands, the first at the pole.</summary>
    Vertical,

    /// <summary>The field, then a cross set towards the pole.</summary>
    Nordic_Cross,

    /// <summary>The field, then the diagonals and the broad cross, then the narrow cross over it.</summary>
    Union,

    /// <summary>Two alternating stripe colours, the first on top, then a canton at the pole's top corner.</summary>
    Stripes_Canton,
}
