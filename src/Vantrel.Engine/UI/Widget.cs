using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>A drawable UI element; its rectangle comes from the <see cref="RectTransform"/> on the same object.</summary>
public abstract class Widget : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer clicks (and so blocks them for widgets below).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The widget's kind as the UI dump names it.</summary>
    public abstract string Kind { get; }
}
