/*
 * Tells the kept layers, which get this renderer as their painter, where an element can leave
 * pixels and whether its appearance has changed. Ink gives a bounding rectangle, or false for
 * widgets that must be drawn directly, and Look folds the values behind the drawing into one hash.
 * The bounds repeat the geometry of the matching draw methods in the other half of the class, so
 * the two have to change together. Text bounds go through the same cached layout that drawing
 * uses.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Raylib;

/// <summary>What the kept UI layers ask of the drawing: where each widget can leave pixels and what its look depends on.</summary>
internal sealed partial class UiRenderer
{
    public bool Ink(in UiElement e, out Rect ink)
    {
        var r = e.ScreenRect;
        switch (e.Widget)
        {
            case ButtonWidget b:
                // The focus outline lies around the button, so the bounds grow by the same width
                // that DrawButton gives it.
                ink = b.Focused ? Grow(r, MathF.Max(2f, 3f * e.Scale)) : r;
                return true;
            case ImageWidget { Shape: SpriteShape.Panel } i:
                ink = i.OutlineWidth > 0f ? Grow(r, i.OutlineWidth * e.Scale) : r;
                return true;
            case ImageWidget { Shape: SpriteShape.Picture } i:
                ink = PictureInk(i.Picture, r);
                return true;
            case ImageWidget { Shape: SpriteShape.Path } i:
                ink = PathInk(i, r, e.Scale);
                return true;
            case ImageWidget:
                // A circle's centre is drawn at whole pixels.
                ink = Grow(r, 1f);
                return true;
            case TextWidget t:
                ink = TextInk(t, e);
                return true;
            default:
                // A scroll view's bar and a text entry's caret move by themselves; the joystick follows a finger.
                ink = default;
                return false;
        }
    }

    /// <summary>
    /// Combines the widget's identity, place and drawn properties. A property that the drawing
    /// starts to read has to be added here, or a change to it leaves the hash as it was. HashCode
    /// is seeded per process, so results compare only within one run.
    /// </summary>
    public int Look(in UiElement e)
    {
        var h = default(HashCode);
        h.Add(RuntimeHelpers.GetHashCode(e.Widget));
        Add(ref h, e.ScreenRect);
        h.Add(e.Scale);
        Add(ref h, e.Widget.Color);
        switch (e.Widget)
        {
            case ButtonWidget b:
                Add(ref h, b.CurrentColor);
                h.Add(b.CornerRadius);
                h.Add(b.Interactable);
                h.Add(b.Pressed);
                h.Add(b.Hovered);
                h.Add(b.Focused);
                break;
            case ImageWidget i:
                h.Add(i.Shape);
                h.Add(i.CornerRadius);
                h.Add(i.FillAmount);
                h.Add(i.OutlineWidth);
                Add(ref h, i.OutlineColor);
                h.Add(i.LineWidth);
                // The picture counts by reference, so swapping in another object changes the hash
                // without walking its parts.
                h.Add(RuntimeHelpers.GetHashCode(i.Picture));
                if (i.Shape == SpriteShape.Path)
                {
                    // A line's points may be written in place.
                    var points = i.Points;
                    h.Add(points.Length);
                    for (int k = 0; k < points.Length; k++)
                    {
                        h.Add(points[k].X);
                        h.Add(points[k].Y);
                    }
                }

                break;
            case TextWidget t:
                // The version stands in for the text itself, which saves hashing its characters.
                h.Add(t.TextVersion);
                h.Add(t.FontSize);
                h.Add(t.Bold);
                h.Add(t.Alignment);
                h.Add(t.Shadow);
                h.Add(t.Wrap);
                break;
        }

        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, Rect r)
    {
        h.Add(r.X);
        h.Add(r.Y);
        h.Add(r.Width);
        h.Add(r.Height);
    }

    private static void Add(ref HashCode h, Mathematics.Color c)
    {
        h.Add(c.R);
        h.Add(c.G);
        h.Add(c.B);
        h.Add(c.A);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    private static Rect Bounds(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    /// <summary>
    /// Part coordinates are shares of the shorter side, measured from the centre. In a 200 by 100
    /// rectangle at the origin, a circle at (0, 0) with radius 0.5 covers x 50 to 150 and y 0 to
    /// 100, before the extra pixel.
    /// </summary>
    private static Rect PictureInk(VectorPicture? picture, Rect r)
    {
        if (picture is null)
        {
            return new Rect(r.X, r.Y, 0f, 0f);
        }

        float s = MathF.Min(r.Width, r.Height);
        var c = Center(r);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var parts = picture.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            Vector2 lo, hi;
            switch (part.Kind)
            {
                case PicturePartKind.Triangle:
                    lo = Vector2.Min(part.A, Vector2.Min(part.B, part.C));
                    hi = Vector2.Max(part.A, Vector2.Max(part.B, part.C));
                    break;
                case PicturePartKind.Box:
                    // B is the box's size, not its second corner, so it is added to A.
                    lo = Vector2.Min(part.A, part.A + part.B);
                    hi = Vector2.Max(part.A, part.A + part.B);
                    break;
                // Circles, rings, sectors and stars are bounded by their full outer radius; for a
                // sector this can be more than it paints.
                default:
                    lo = part.A - new Vector2(part.Radius);
                    hi = part.A + new Vector2(part.Radius);
                    break;
            }

            x0 = MathF.Min(x0, c.X + (lo.X * s));
            y0 = MathF.Min(y0, c.Y + (lo.Y * s));
            x1 = MathF.Max(x1, c.X + (hi.X * s));
            y1 = MathF.Max(y1, c.Y + (hi.Y * s));
        }

        // A pixel of room for the shapes' own rounding.
        return parts.Count == 0 ? new Rect(r.X, r.Y, 0f, 0f) : Bounds(x0 - 1f, y0 - 1f, x1 + 1f, y1 + 1f);
    }

    /// <summary>
    /// The bevelled corners stay within half the line width of a point, so the points' bounds plus
    /// that half cover the line. A width of 4 at scale 1 grows them by 2, plus one pixel of room.
    /// </summary>
    private static Rect PathInk(ImageWidget i, Rect r, float scale)
    {
        var points = i.Points;
        if (points.Length < 2)
        {
            return new Rect(r.X, r.Y, 0f, 0f);
        }

        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int k = 0; k < points.Length; k++)
        {
            var p = Screen(points[k], r);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        float half = (MathF.Max(1f, i.LineWidth * scale) * 0.5f) + 1f;
        return Bounds(lo.X - half, lo.Y - half, hi.X + half, hi.Y + half);
    }

    private Rect TextInk(TextWidget t, in UiElement e)
    {
        var r = e.ScreenRect;
        if (t.TextSpan.IsEmpty || t.Color.A <= 0f)
        {
            return new Rect(r.X, r.Y, 0f, 0f);
        }

        // This brings the widget's layout up to date, so a DrawText that follows with the same
        // size and width finds it built.
        var (layout, metrics, size) = LayoutFor(t, e);
        float scale = size / metrics.BaseSize;
        float lineHeight = size * 1.18f;
        var lines = layout.Lines;
        float blockHeight = (lines.Count * lineHeight) - (lineHeight - size);
        float y = TopOf(t.Alignment, r, blockHeight);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int k = 0; k < lines.Count; k++)
        {
            // Rounded in the same way as in DrawLines, so the bounds sit on the pixels the glyphs
            // start from.
            float x = MathF.Round(LeftOf(t.Alignment, r, lines[k].Width));
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + lines[k].Width);
        }

        float top = MathF.Round(y);
        // This is the top of the last line, not its lower edge; the metrics' ink extent, scaled
        // from the base size, is added below.
        float bottom = MathF.Round(y + ((lines.Count - 1) * lineHeight));
        // The shadow falls to the right and down, so it widens those two sides alone.
        float shadow = t.Shadow ? MathF.Max(1f, size * 0.06f) : 0f;
        // A pixel of room for the glyphs' sampling.
        return Bounds(
            x0 + (metrics.InkLeft * scale) - 1f,
            top + (metrics.InkTop * scale) - 1f,
            x1 + (metrics.InkRight * scale) + shadow + 1f,
            bottom + (metrics.InkBottom * scale) + shadow + 1f);
    }
}
