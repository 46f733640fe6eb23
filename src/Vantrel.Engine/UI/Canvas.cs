using Vantrel.Engine.Core;

namespace Vantrel.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out at a reference size of 1920x1080 layout units and scaled to the window so
/// the shorter side fits. Layout units run from the top-left corner, y downwards.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Higher sort orders draw on top and take clicks first.</summary>
    public int SortOrder { get; set; }
}
