using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>One active widget as laid out for this frame: its rectangle and clip in window pixels.</summary>
public readonly record struct UiElement(Widget Widget, Rect ScreenRect, Rect ClipRect, float Scale, int CanvasOrder);
