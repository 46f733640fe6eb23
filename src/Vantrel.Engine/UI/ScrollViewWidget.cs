namespace Vantrel.Engine.UI;

/// <summary>
/// A vertical scroll view: its object's rectangle is the visible area; <see cref="Content"/> (a child's rectangle
/// transform, its height in layout units) scrolls inside it and is clipped to it.
/// </summary>
public sealed class ScrollViewWidget : Widget
{
    public ScrollViewWidget()
    {
        RaycastTarget = true;
    }

    public RectTransform? Content { get; set; }

    /// <summary>How far the content is scrolled down, in layout units, from 0 (top).</summary>
    public float ScrollOffset { get; set; }

    /// <summary>Layout units per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;

    public override string Kind => "scrollView";

    public void ScrollToTop() => ScrollOffset = 0f;

    /// <summary>Keeps the offset within the content, given the visible height.</summary>
    public void Clamp(float visibleHeight)
    {
        float contentHeight = Content?.SizeDelta.Y ?? 0f;
        ScrollOffset = Math.Clamp(ScrollOffset, 0f, Math.Max(0f, contentHeight - visibleHeight));
    }
}
