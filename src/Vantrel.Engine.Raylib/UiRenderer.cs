/*
 * Draws a frame's laid-out elements in list order. For each visible one, Draw sets the scissor,
 * offers the run starting there to the kept layers, and otherwise calls Paint, which picks a draw
 * method by widget type. Text passes through LayoutFor, which holds one TextLayout per widget, and
 * then DrawLines. The first frames of a scene stock spare layouts, and ForgetScene has to run when
 * the scene goes, to release its widgets and start that stocking again.
 */
using System.Numerics;
using Raylib_cs;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vantrel.Engine.Raylib;

/// <summary>Draws laid-out widgets: panels with rounded corners, sprites drawn in code, TrueType text, buttons,
/// scroll views with their clip, text entries with a caret and the on-screen joystick.</summary>
internal sealed unsafe partial class UiRenderer : IUiPainter, IDisposable
{
    private const int CornerSegments = 8;

    private readonly FontSet _fonts = new();
    // A scene's first frames make the text layouts it draws and keep some spare, with room for a long line: a text
    // that first shows later (a banner that arrives, a dialog that opens) takes one rather than making one mid-play.
    private const int SpareLayouts = 32;
    private const int SpareMakingFrames = 30;
    private const int SpareRoom = 128;
    /// <summary>
    /// The keys hold their widgets alive until ForgetScene clears them.
    /// </summary>
    private readonly Dictionary<Widget, TextLayout> _layouts = [];
    private readonly Stack<TextLayout> _spareLayouts = new(SpareLayouts);
    private int _framesInScene;
    /// <summary>
    /// Shared by the text entries and rebuilt at each use, so nothing in it lasts from one entry to
    /// the next.
    /// </summary>
    private readonly TextLayout _entryLayout = new();
    /// <summary>
    /// Room for a star's centre, its ten rim points and the first rim point again to close the fan.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[12];
    private readonly StillUiLayers _still = new();
    /// <summary>
    /// Has meaning only while _scissorOn is true; it lets Clip recognise a region that is already
    /// set.
    /// </summary>
    private Rect _scissor;
    private bool _scissorOn;
    /// <summary>
    /// Kept from Draw because Paint takes no time, yet the entry's caret blinks by it.
    /// </summary>
    private float _time;

    public bool HasTrueTypeFont => _fonts.IsTrueType;

    public void Draw(List<UiElement> elements, int screenWidth, int screenHeight, float time)
    {
        var full = new Rect(0f, 0f, screenWidth, screenHeight);
        _scissorOn = false;
        _time = time;
        _still.BeginFrame(screenWidth, screenHeight);
        for (int k = 0; k < elements.Count; k++)
        {
            var e = elements[k];
            // An empty clip means that nothing of the element can show.
            if (e.ClipRect.Width <= 0f || e.ClipRect.Height <= 0f)
            {
                continue;
            }

            // The clip has to be set before either path below, since neither a kept run nor Paint
            // is handed the scissor state.
            Clip(e.ClipRect, full);
            int kept = _still.TryDraw(elements, k, this);
            if (kept > 0)
            {
                // The loop adds the last step itself: a run of 4 from index 3 sets k to 6, and the
                // next element looked at is 7.
                k += kept - 1;
                continue;
            }

            Paint(e);
        }

        _still.EndFrame();
        // A scissor left on would also cut whatever is drawn after the interface.
        if (_scissorOn)
        {
            EndScissorMode();
            _scissorOn = false;
        }

        // For the first 30 frames the stack is topped up to 32, replacing what the scene's texts
        // took. Later it only shrinks until ForgetScene, and LayoutFor makes a layout when it is
        // empty.
        if (_framesInScene < SpareMakingFrames)
        {
            _framesInScene++;
            while (_spareLayouts.Count < SpareLayouts)
            {
                _spareLayouts.Push(new TextLayout(SpareRoom));
            }

            // Room for as many new entries as there are spares, so adding them does not resize the
            // table mid-play.
            _layouts.EnsureCapacity(_layouts.Count + SpareLayouts);
        }
    }

    /// <summary>Off: every widget is drawn directly each frame (to compare with the kept layers).</summary>
    public bool KeepStillLayers
    {
        get => _still.Enabled;
        set => _still.Enabled = value;
    }

    public int KeptRuns => _still.KeptThisFrame;

    /// <summary>
    /// Draws one element under whatever scissor is in force and sets none itself. A widget type
    /// without a case draws nothing.
    /// </summary>
    public void Paint(in UiElement e)
    {
        switch (e.Widget)
        {
            case ButtonWidget b:
                DrawButton(b, e);
                break;
            case ImageWidget i:
                DrawImage(i, e);
                break;
            case TextWidget t:
                DrawText(t, e);
                break;
            case ScrollViewWidget s:
                DrawScrollView(s, e);
                break;
            case TextEntryWidget t:
                DrawEntry(t, e, _time);
                break;
            case JoystickWidget j:
                DrawJoystick(j, e);
                break;
        }
    }

    /// <summary>Forgets cached text of widgets that went with their scene; their layouts serve as the next scene's spares.</summary>
    public void ForgetScene()
    {
        _still.Forget();
        foreach (var layout in _layouts.Values)
        {
            // The stack is held to its planned size; layouts beyond that are left to the garbage
            // collector.
            if (_spareLayouts.Count == SpareLayouts)
            {
                break;
            }

            // Must come before the layout is reused: a new widget with the same version, width,
            // size and style would otherwise match the old key and show the old text.
            layout.Forget();
            _spareLayouts.Push(layout);
        }

        _layouts.Clear();
        _framesInScene = 0;
    }

    public void Dispose()
    {
        _still.Dispose();
        _fonts.Dispose();
    }

    private void Clip(Rect clip, Rect full)
    {
        // A clip within half a pixel of the screen's edges counts as no clip, so rounding in the
        // layout does not turn the scissor on.
        bool needed = clip.X > full.X + 0.5f || clip.Y > full.Y + 0.5f || clip.XMax < full.XMax - 0.5f || clip.YMax < full.YMax - 0.5f;
        if (!needed)
        {
            if (_scissorOn)
            {
                EndScissorMode();
                _scissorOn = false;
            }

            return;
        }

        // Changing the scissor makes raylib flush its batch, so neighbours with the same clip
        // share one setting.
        if (_scissorOn && clip == _scissor)
        {
            return;
        }

        // Raylib keeps one region rather than a stack, so a new one replaces the old without
        // ending it first. The origin is cut to whole pixels and the size rounded up: X 10.6 with
        // width 20.2 becomes 10 and 21.
        BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        _scissor = clip;
        _scissorOn = true;
    }

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Turns a radius in pixels into raylib's share of half the shorter side. A radius of 10 on a
    /// 100 by 40 rectangle gives 2 * 10 / 40 = 0.5; from 20 upwards it stays at 1, fully round
    /// ends. An empty side returns 0 and avoids the division.
    /// </summary>
    private static float Roundness(Rect r, float radiusPx)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radiusPx / shorter, 0f, 1f);
    }

    private static void Panel(Rect r, float radiusPx, RlColor color)
    {
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // A corner of half a pixel or less would not show, so the plain rectangle is used.
        if (radiusPx <= 0.5f)
        {
            DrawRectangleRec(R(r), color);
        }
        else
        {
            DrawRectangleRounded(R(r), Roundness(r, radiusPx), CornerSegments, color);
        }
    }

    private void DrawButton(ButtonWidget b, in UiElement e)
    {
        var r = e.ScreenRect;
        float radius = b.CornerRadius * e.Scale;
        var color = b.CurrentColor;
        Panel(r, radius, Colors.ToRaylib(color));
        if (b.Interactable && !b.Pressed)
        {
            // A soft light along the top edge, so buttons read as raised.
            var top = r with { Height = r.Height * 0.45f };
            // The strip keeps the button's radius, but Roundness limits it to the strip's own
            // height: on a button 40 high the strip is 18, so a radius of 12 is drawn as 9.
            Panel(top, radius, new RlColor(255, 255, 255, b.Hovered ? 34 : 18));
        }

        if (b.Focused)
        {
            // Ink grows the button's bounds by this same width; change both together.
            DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), CornerSegments, MathF.Max(2f, 3f * e.Scale), new RlColor(255, 255, 255, 200));
        }
    }

    private void DrawImage(ImageWidget i, in UiElement e)
    {
        var r = e.ScreenRect;
        var color = Colors.ToRaylib(i.Color);
        float fill = Math.Clamp(i.FillAmount, 0f, 1f);
        switch (i.Shape)
        {
            case SpriteShape.Panel:
                if (fill < 1f)
                {
                    // Fills from the left: a fill of 0.25 on a width of 200 draws 50. The outline
                    // below uses the element's full rectangle, so a bar empties inside a fixed
                    // frame.
                    r = r with { Width = r.Width * fill };
                }

                Panel(r, i.CornerRadius * e.Scale, color);
                if (i.OutlineWidth > 0f)
                {
                    DrawRectangleRoundedLinesEx(R(e.ScreenRect), Roundness(e.ScreenRect, i.CornerRadius * e.Scale), CornerSegments, i.OutlineWidth * e.Scale, Colors.ToRaylib(i.OutlineColor));
                }

                break;
            case SpriteShape.Circle:
                DrawEllipse((int)(r.X + (r.Width / 2f)), (int)(r.Y + (r.Height / 2f)), r.Width / 2f, r.Height / 2f, color);
                break;
            case SpriteShape.ArrowLeft:
            case SpriteShape.ArrowRight:
                DrawArrow(r, color, i.Shape == SpriteShape.ArrowRight);
                break;
            case SpriteShape.Star:
                DrawStar(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case SpriteShape.Picture:
                DrawPicture(i.Picture, r, color);
                break;
            case SpriteShape.Path:
                DrawPath(i, r, color, e.Scale);
                break;
        }
    }

    private static Vector2 Center(Rect r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

    /// <summary>
    /// A factor above 1 lightens, and the clamp keeps the result within a byte: 200 at 1.5 would be
    /// 300 and stops at 255. Alpha is left alone.
    /// </summary>
    private static RlColor Shade(RlColor c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);

    private void DrawArrow(Rect r, RlColor color, bool right)
    {
        var c = Center(r);
        float hw = r.Width * 0.35f;
        float hh = r.Height * 0.4f;
        if (right)
        {
            // Both arrows list their corners counter-clockwise on screen, which raylib needs to
            // fill them, so the mirrored one has its own order.
            DrawTriangle(new Vector2(c.X - hw, c.Y - hh), new Vector2(c.X - hw, c.Y + hh), new Vector2(c.X + hw, c.Y), color);
        }
        else
        {
            DrawTriangle(new Vector2(c.X + hw, c.Y - hh), new Vector2(c.X - hw, c.Y), new Vector2(c.X + hw, c.Y + hh), color);
        }
    }

    private void DrawStar(Vector2 c, float radius, RlColor color)
    {
        // A five-pointed star as a fan around its centre, counter-clockwise on screen.
        _fan[0] = c;
        for (int k = 0; k <= 10; k++)
        {
            // Starts straight up and turns back 36 degrees a step, which is counter-clockwise with
            // y pointing down. Even steps are the tips, odd ones the notches, and step 10 lands on
            // step 0 again.
            float a = (-MathF.PI / 2f) - (k * MathF.PI / 5f);
            float rr = k % 2 == 0 ? radius : radius * 0.45f;
            _fan[k + 1] = new Vector2(c.X + (MathF.Cos(a) * rr), c.Y + (MathF.Sin(a) * rr));
        }

        fixed (Vector2* p = _fan)
        {
            DrawTriangleFan(p, 12, color);
        }
    }

    /// <summary>The pieces of a picture in order, fitted into the centred square of the rectangle's shorter side.</summary>
    private void DrawPicture(VectorPicture? picture, Rect r, RlColor color)
    {
        if (picture is null)
        {
            return;
        }

        float s = MathF.Min(r.Width, r.Height);
        var c = Center(r);
        Vector2 At(Vector2 p) => c + (p * s);
        // By index: a picture's parts are a list behind an interface, whose enumerator would be made every frame.
        var parts = picture.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            // A part with a fixed colour keeps its own red, green and blue but takes the widget's
            // alpha, so the whole picture fades together. Other parts shade the widget's colour.
            var tint = part.Fixed is { } own ? Colors.ToRaylib(own with { A = color.A / 255f }) : part.Shade == 1f ? color : Shade(color, part.Shade);
            switch (part.Kind)
            {
                case PicturePartKind.Circle:
                    DrawCircleV(At(part.A), part.Radius * s, tint);
                    break;
                case PicturePartKind.Ring:
                    DrawRing(At(part.A), part.Inner * s, part.Radius * s, part.From, part.To, part.Segments, tint);
                    break;
                case PicturePartKind.Sector:
                    DrawCircleSector(At(part.A), part.Radius * s, part.From, part.To, part.Segments, tint);
                    break;
                case PicturePartKind.Triangle:
                    FilledTriangle(At(part.A), At(part.B), At(part.C), tint);
                    break;
                case PicturePartKind.Box:
                    var corner = At(part.A);
                    // For a box, A is the top left corner, B the size and Radius the corner
                    // radius. With s at 100, a B of (0.4, 0.2) draws 40 by 20.
                    Panel(new Rect(corner.X, corner.Y, part.B.X * s, part.B.Y * s), part.Radius * s, tint);
                    break;
                case PicturePartKind.Star:
                    DrawStar(At(part.A), part.Radius * s, tint);
                    break;
            }
        }
    }

    // The library fills only triangles wound counter-clockwise on screen.
    private static void FilledTriangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // With y pointing down, a positive cross product means clockwise on screen. (0, 0), (1,
        // 0), (0, 1) gives 1, so b and c change places.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// A closed line through the widget's points, its corners filled with bevels. Segments and corners go out as
    /// plain triangles in one run: mixing the library's line and circle calls switches the draw mode at every point,
    /// and on software OpenGL each switch costs a draw call (a 128-point track picture then took some 8 ms).
    /// </summary>
    private static void DrawPath(ImageWidget i, Rect r, RlColor color, float scale)
    {
        var points = i.Points;
        // One point has no direction to draw along; PathInk returns empty bounds for the same
        // case.
        if (points.Length < 2)
        {
            return;
        }

        // A line is at least one pixel wide, however small the scale.
        float half = MathF.Max(1f, i.LineWidth * scale) * 0.5f;
        var first = Screen(points[0], r);
        var last = Screen(points[^1], r);
        // Starts with the closing segment's offset, so the corner at the first point is filled
        // like the others.
        var side_in = Side(last, first, half);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int k = 0; k < points.Length; k++)
        {
            var a = Screen(points[k], r);
            // The remainder joins the last point to the first: of four points, index 3 connects to
            // 0.
            var b = Screen(points[(k + 1) % points.Length], r);
            var side = Side(a, b, half);
            // One pass writes four triangles, so room for 12 vertices is secured before the first
            // of them.
            Rlgl.CheckRenderBatchLimit(12);
            Triangle(a + side, a - side, b - side);
            Triangle(a + side, b - side, b + side);

            // The wedges the turn at this point leaves open, on whichever side is the outer one.
            Triangle(a, a + side_in, a + side);
            Triangle(a, a - side_in, a - side);
            side_in = side;
        }

        Rlgl.End();
    }

    /// <summary>
    /// Path points are shares of the whole rectangle, so (0.5, 0.5) is its middle and a wide widget
    /// stretches the line, unlike a picture.
    /// </summary>
    private static Vector2 Screen(Vector2 p, Rect r) => new(r.X + (p.X * r.Width), r.Y + (p.Y * r.Height));

    /// <summary>
    /// The offset from a segment's middle line to its edge, at a right angle to it. From (0, 0) to
    /// (10, 0) with half 2 it is (0, 2). Points that nearly coincide give zero, which avoids
    /// dividing by their length.
    /// </summary>
    private static Vector2 Side(Vector2 a, Vector2 b, float half)
    {
        var along = b - a;
        float length = along.Length();
        return length < 1e-4f ? Vector2.Zero : new Vector2(-along.Y, along.X) * (half / length);
    }

    // The library culls back faces in 2D as well: every triangle goes out in the winding its own shape calls use.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private void DrawText(TextWidget t, in UiElement e)
    {
        // TextInk leaves under the same condition, so text that draws nothing also claims no
        // pixels.
        if (t.TextSpan.IsEmpty || t.Color.A <= 0f)
        {
            return;
        }

        var (layout, _, size) = LayoutFor(t, e);
        DrawLines(layout, t.Bold ? _fonts.Bold : _fonts.Regular, size, e.ScreenRect, t.Alignment, Colors.ToRaylib(t.Color), t.Shadow);
    }

    /// <summary>
    /// Gets the layout by widget, taking a spare on first use, and brings it up to date. Measuring
    /// and drawing both come through here, so they agree on size and lines. The size is held at 1
    /// or more.
    /// </summary>
    private (TextLayout Layout, GlyphMetrics Metrics, float Size) LayoutFor(TextWidget t, in UiElement e)
    {
        var metrics = t.Bold ? _fonts.BoldMetrics : _fonts.RegularMetrics;
        float size = MathF.Max(1f, t.FontSize * e.Scale);
        if (!_layouts.TryGetValue(t, out var layout))
        {
            layout = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new TextLayout();
            _layouts[t] = layout;
        }

        layout.Update(t, t.TextSpan, e.ScreenRect.Width, size, metrics);
        return (layout, metrics, size);
    }

    /// <summary>
    /// Places the whole block of lines. A block of 40 in a height of 100 is centred 30 below the
    /// top; one taller than the rectangle sticks out equally at both ends.
    /// </summary>
    private static float TopOf(TextAlignment alignment, Rect r, float blockHeight) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.Y,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.YMax - blockHeight,
        _ => r.Y + ((r.Height - blockHeight) * 0.5f),
    };

    /// <summary>
    /// Called once per line with that line's width, so the lines of a centred text are centred one
    /// by one.
    /// </summary>
    private static float LeftOf(TextAlignment alignment, Rect r, float width) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.X,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.XMax - width,
        _ => r.X + ((r.Width - width) * 0.5f),
    };

    private static void DrawLines(TextLayout layout, Font font, float size, Rect r, TextAlignment alignment, RlColor color, bool shadow)
    {
        float lineHeight = size * 1.18f;
        var lines = layout.Lines;
        // The last line adds no gap below it: two lines at size 20 take 2 * 23.6 - 3.6 = 43.6.
        // TextInk repeats this sum and the 1.18, and must stay in step.
        float blockHeight = (lines.Count * lineHeight) - (lineHeight - size);
        float y = TopOf(alignment, r, blockHeight);
        float spacing = GlyphMetrics.SpacingFor(size);
        // The shadow's alpha follows the text's, so both fade together.
        var shadowColor = new RlColor(0, 0, 0, (int)(color.A * 0.6f));
        // At size 50 the shadow is moved 3 pixels; small text keeps a full pixel.
        float offset = MathF.Max(1f, size * 0.06f);
        var buffer = layout.Buffer;
        // The array stays pinned while native code reads from it; line starts are offsets from
        // this pointer.
        fixed (int* codepoints = buffer)
        {
            for (int k = 0; k < lines.Count; k++)
            {
                var (start, length, width) = lines[k];
                if (length > 0)
                {
                    float x = LeftOf(alignment, r, width);
                    // Rounding the position and not y itself keeps errors from adding up: from 0
                    // with a step of 23.6, lines land on 0, 24 and 47.
                    var position = new Vector2(MathF.Round(x), MathF.Round(y));
                    if (shadow)
                    {
                        DrawTextCodepoints(font, codepoints + start, length, position + new Vector2(offset, offset), size, spacing, shadowColor);
                    }

                    DrawTextCodepoints(font, codepoints + start, length, position, size, spacing, color);
                }

                // Outside the length check, so an empty line still takes up its height.
                y += lineHeight;
            }
        }
    }

    private static void DrawScrollView(ScrollViewWidget s, in UiElement e)
    {
        var r = e.ScreenRect;
        Panel(r, 12f * e.Scale, Colors.ToRaylib(s.Color));
        // Taken back from screen pixels to unscaled units, to compare with the content's size and
        // the scroll offset.
        float visible = r.Height / e.Scale;
        float content = s.Content?.SizeDelta.Y ?? 0f;
        // Content that fits needs no bar. Leaving here also keeps the divisors below above zero,
        // and covers a view without content.
        if (content <= visible + 0.5f)
        {
            return;
        }

        float track = r.Height - (8f * e.Scale);
        float thumb = MathF.Max(30f * e.Scale, track * visible / content);
        // At scale 1 with 300 visible of 900, the track is 292 and the thumb about 97. An offset
        // of 300 gives t = 0.5, so the thumb has moved half of the 195 that remain.
        float t = s.ScrollOffset / (content - visible);
        var bar = new Rect(r.XMax - (10f * e.Scale), r.Y + (4f * e.Scale) + ((track - thumb) * t), 6f * e.Scale, thumb);
        Panel(bar, 3f * e.Scale, new RlColor(255, 255, 255, 110));
    }

    private void DrawEntry(TextEntryWidget t, in UiElement e, float time)
    {
        var r = e.ScreenRect;
        Panel(r, 10f * e.Scale, Colors.ToRaylib(t.Color));
        if (t.Focused)
        {
            DrawRectangleRoundedLinesEx(R(r), Roundness(r, 10f * e.Scale), CornerSegments, MathF.Max(2f, 3f * e.Scale), new RlColor(90, 170, 255, 230));
        }

        float size = MathF.Max(1f, t.FontSize * e.Scale);
        float pad = 14f * e.Scale;
        var inner = new Rect(r.X + pad, r.Y, r.Width - (2f * pad), r.Height);
        bool placeholder = t.Text.Length == 0;
        var metrics = _fonts.RegularMetrics;
        // Uses Build and not Update, because the layout is shared and carries no key for this
        // entry. The infinite width keeps the text from wrapping.
        _entryLayout.Build(placeholder ? t.Placeholder : t.Text, float.PositiveInfinity, size, metrics);
        DrawLines(_entryLayout, _fonts.Regular, size, inner, TextAlignment.Left, placeholder ? new RlColor(255, 255, 255, 110) : new RlColor(255, 255, 255, 255), false);
        // Whole halves of time alternate, so the caret shows from 0 to 0.5 and hides from 0.5 to
        // 1.
        if (t.Focused && ((int)(time * 2f) % 2 == 0))
        {
            // An index beyond the text would make the slice below throw.
            int caret = Math.Clamp(t.CaretIndex, 0, t.Text.Length);
            // Measures the text before the caret by laying it out again, which overwrites the
            // lines just drawn, so it has to follow DrawLines.
            _entryLayout.Build(t.Text.AsSpan(0, caret), float.PositiveInfinity, size, metrics);
            float x = inner.X + (caret == 0 ? 0f : _entryLayout.Lines[0].Width) + (2f * e.Scale);
            // Centred by the text size, which is where DrawLines puts a single line.
            DrawRectangleRec(new Rectangle(x, r.Y + ((r.Height - size) * 0.5f), MathF.Max(2f, 2.5f * e.Scale), size), RlColor.White);
        }
    }

    private static void DrawJoystick(JoystickWidget j, in UiElement e)
    {
        var r = e.ScreenRect;
        var c = Center(r);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var baseColor = Colors.ToRaylib(j.Color);
        DrawCircleV(c, radius, new RlColor(baseColor.R, baseColor.G, baseColor.B, (byte)(baseColor.A * 0.35f)));
        DrawRing(c, radius - MathF.Max(2f, 3f * e.Scale), radius, 0f, 360f, 40, new RlColor(baseColor.R, baseColor.G, baseColor.B, (byte)(baseColor.A * 0.8f)));
        float knob = radius * j.KnobFraction;
        // Screen y points down, so the stick's y is turned over. Travel stops a knob's radius
        // short of the rim: with radius 50 and a fraction of 0.4 the knob is 20, and a full push
        // moves it 30, just touching the edge.
        var offset = new Vector2(j.Value.X, -j.Value.Y) * (radius - knob);
        DrawCircleV(c + offset, knob, new RlColor(baseColor.R, baseColor.G, baseColor.B, (byte)(baseColor.A * (j.Dragging ? 0.95f : 0.7f))));
    }
}
