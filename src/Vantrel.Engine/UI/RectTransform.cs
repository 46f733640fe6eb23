using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Mathematics;

namespace Vantrel.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in layout units (y downwards). The anchors are fractions
/// of the parent's rectangle; the pivot is the point of this element that sits at the anchor plus
/// <see cref="AnchoredPosition"/>; the size is the anchors' span plus <see cref="SizeDelta"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>This element's rectangle inside <paramref name="parent"/>, in the same units.</summary>
    public Rect Resolve(Rect parent)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float width = maxX - minX + SizeDelta.X;
        float height = maxY - minY + SizeDelta.Y;
        float pivotX = minX + ((maxX - minX) * Pivot.X) + AnchoredPosition.X;
        float pivotY = minY + ((maxY - minY) * Pivot.Y) + AnchoredPosition.Y;
        return new Rect(pivotX - (width * Pivot.X), pivotY - (height * Pivot.Y), width, height);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed size at an anchor point of the parent, placed by that same point of itself plus an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }
}
