using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantrel.Engine.Mathematics;
using Vantrel.Engine.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vantrel.Engine.Raylib;

/// <summary>What the kept layers need from the UI's drawing: where a widget can leave pixels, what its look
/// depends on, and drawing it.</summary>
internal interface IUiPainter
{
    /// <summary>The pixels the widget may touch, or false when it cannot be kept (it changes by itself, or is clipped).</summary>
    bool Ink(in UiElement e, out Rect ink);

    /// <summary>Everything its pixels depend on, folded into one number; a changed look changes it.</summary>
    int Look(in UiElement e);

    void Paint(in UiElement e);
}

/// <summary>
/// Keeps runs of widgets that stay the same from frame to frame in one off-screen picture and puts each run on the
/// screen as one textured rectangle. A run is a panel (or button) and the widgets after it that lie inside it: a
/// medal row with its picture and texts, the track map with its line and gate marks. On software rendering every
/// translucent layer and every glyph costs its pixels each frame; a kept run costs one layer.
/// A run is kept once its widgets have not changed for a number of frames, and drawn directly again in the frame
/// one of them changes; a run that changes again after being kept must stay unchanged twice as long the next time,
/// so a number that changes every few seconds does not redraw its picture over and over. Only the run's unchanged
/// beginning is kept: a moving dot at its end is drawn over the kept part, in the same order as before.
/// The runs are drawn with premultiplied alpha and put on with colour divided by coverage, which gives the picture
/// of drawing their widgets one by one on the screen to within rounding (a few of 255 where four layers overlap).
/// </summary>
internal sealed unsafe class StillUiLayers : IDisposable
{
    private const int FirstWait = 20;
    private const int LongestWait = 1 << 14;
    private const int Room = 48;
    private const int Pooled = 32;

    // OpenGL blend factors: colour over colour as usual, and the coverage of the layers kept as premultiplied alpha.
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int Add = 0x8006;

    private readonly Dictionary<Widget, Run> _runs = new(Pooled * 2);
    private readonly Stack<Run> _spare = new(Pooled);
    private readonly List<Widget> _gone = new(Pooled * 2);
    private RenderTexture2D _target;
    private Texture2D _picture;
    private byte* _scratch;
    private bool _copyDue;
    private int _width;
    private int _height;
    private long _frame;

    public StillUiLayers()
    {
        for (int i = 0; i < Pooled; i++)
        {
            _spare.Push(new Run());
        }
    }

    /// <summary>Off: every widget is drawn directly, as before the kept layers (to compare the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Runs put on the screen from the kept picture this frame.</summary>
    public int KeptThisFrame { get; private set; }

    /// <summary>Times a run was drawn into the kept picture since the window opened.</summary>
    public int Redrawn { get; private set; }

    public void BeginFrame(int width, int height)
    {
        _frame++;
        KeptThisFrame = 0;
        if (width != _width || height != _height)
        {
            // Kept pixels belong to the old size; the picture itself is made again when next needed.
            FreePicture();
            _width = width;
            _height = height;
            foreach (var run in _runs.Values)
            {
                run.Kept = 0;
            }
        }
    }

    /// <summary>
    /// Draws the run that starts at <paramref name="start"/> from the kept picture if it can be kept, and returns
    /// how many widgets that covered (0: draw the widget at start directly).
    /// </summary>
    public int TryDraw(List<UiElement> elements, int start, IUiPainter painter)
    {
        var first = elements[start];
        if (!Enabled || !IsBase(first.Widget) || !Unclipped(first.ClipRect) || !painter.Ink(first, out var baseInk))
        {
            return 0;
        }

        var region = Region(baseInk);
        if (region.Width <= 0 || region.Height <= 0 || TooLarge(region))
        {
            return 0;
        }

        if (!_runs.TryGetValue(first.Widget, out var run))
        {
            run = _spare.Count > 0 ? _spare.Pop() : new Run();
            run.Reset();
            _runs[first.Widget] = run;
        }

        if (run.Seen == _frame)
        {
            return 0;
        }

        run.Seen = _frame;
        if (region != run.Region)
        {
            run.Kept = 0;
            run.Region = region;
        }

        int count = Observe(run, elements, start, painter, region);
        int still = 0;
        while (still < count && _frame - run.Since[still] >= run.Wait)
        {
            still++;
        }

        if (run.Kept > 0 && !KeptIsCurrent(run, count))
        {
            run.Kept = 0;
            run.Wait = Math.Min(run.Wait * 2, LongestWait);
            return 0;
        }

        if (still > run.Kept && still >= 2 && !OverlapsKept(run))
        {
            Keep(run, elements, start, still, painter);
        }

        // A run kept in this frame is copied for the screen at its end: until then it is drawn directly.
        if (run.Kept < 2 || run.KeptAt == _frame)
        {
            return 0;
        }

        Compose(run.Region);
        KeptThisFrame++;
        return run.Kept;
    }

    /// <summary>Lets go of the runs not drawn this frame.</summary>
    public void EndFrame()
    {
        if (!Enabled)
        {
            return;
        }

        if (_copyDue)
        {
            _copyDue = false;
            CopyKept();
        }

        foreach (var (widget, run) in _runs)
        {
            if (run.Seen != _frame)
            {
                _gone.Add(widget);
            }
        }

        foreach (var widget in _gone)
        {
            Release(widget);
        }

        _gone.Clear();
    }

    /// <summary>Forgets every run (their widgets went with their scene).</summary>
    public void Forget()
    {
        foreach (var widget in _runs.Keys)
        {
            _gone.Add(widget);
        }

        foreach (var widget in _gone)
        {
            Release(widget);
        }

        _gone.Clear();
    }

    public void Dispose() => FreePicture();

    private static bool IsBase(Widget widget) => widget is ButtonWidget || widget is ImageWidget { Shape: SpriteShape.Panel };

    // The kept picture is drawn without a clip, so only widgets the window does not clip can be in it.
    private bool Unclipped(Rect clip) => clip.X <= 0.5f && clip.Y <= 0.5f && clip.XMax >= _width - 0.5f && clip.YMax >= _height - 0.5f;

    // A layer near the screen's size costs as much as what it would save, so a run covers at most a quarter of the
    // window; the scratch that straightens one run at a time (four bytes a pixel) is sized by that bound.
    private bool TooLarge(RectI r) => (long)r.Width * r.Height * 4 > (long)_width * _height;

    private RectI Region(Rect ink)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(ink.X));
        int y0 = Math.Max(0, (int)MathF.Floor(ink.Y));
        int x1 = Math.Min(_width, (int)MathF.Ceiling(ink.XMax));
        int y1 = Math.Min(_height, (int)MathF.Ceiling(ink.YMax));
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Takes in the run's widgets as they are this frame and returns how many there are.</summary>
    private int Observe(Run run, List<UiElement> elements, int start, IUiPainter painter, RectI region)
    {
        int n = 0;
        for (int j = start; j < elements.Count && n < Room; j++)
        {
            var e = elements[j];
            if (j > start && (e.ClipRect.Width <= 0f || e.ClipRect.Height <= 0f || !Unclipped(e.ClipRect) || !painter.Ink(e, out var ink) || !Inside(ink, region)))
            {
                break;
            }

            int look = painter.Look(e);
            if (n >= run.Count || !ReferenceEquals(run.Widgets[n], e.Widget) || run.Looks[n] != look)
            {
                run.Widgets[n] = e.Widget;
                run.Looks[n] = look;
                run.Since[n] = _frame;
            }

            n++;
        }

        for (int j = n; j < run.Count; j++)
        {
            run.Widgets[j] = null;
        }

        run.Count = n;
        return n;
    }

    private static bool KeptIsCurrent(Run run, int count)
    {
        if (run.Kept > count)
        {
            return false;
        }

        for (int j = 0; j < run.Kept; j++)
        {
            if (run.Since[j] > run.KeptAt)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Rect ink, RectI region) =>
        ink.X >= region.X && ink.Y >= region.Y && ink.XMax <= region.X + region.Width && ink.YMax <= region.Y + region.Height;

    // Each run has its own place in the kept picture (where it is on the screen), so two kept runs must not overlap.
    private bool OverlapsKept(Run run)
    {
        foreach (var other in _runs.Values)
        {
            if (!ReferenceEquals(other, run) && other.Kept > 0 && other.Region.Overlaps(run.Region))
            {
                return true;
            }
        }

        return false;
    }

    private void Keep(Run run, List<UiElement> elements, int start, int count, IUiPainter painter)
    {
        if (_target.Id == 0)
        {
            _target = LoadRenderTexture(_width, _height);
            if (_target.Id == 0)
            {
                Enabled = false;
                return;
            }
        }

        var r = run.Region;
        BeginTextureMode(_target);
        BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        BeginBlendMode(BlendMode.CustomSeparate);
        for (int j = start; j < start + count; j++)
        {
            painter.Paint(elements[j]);
        }

        EndBlendMode();
        EndScissorMode();
        EndTextureMode();

        _copyDue = true;
        run.Kept = count;
        run.KeptAt = _frame;
        Redrawn++;
    }

    /// <summary>
    /// Copies the runs kept this frame into the picture the screen samples, colour divided by coverage: the screen
    /// then puts it on with the same blending as every other widget, so kept runs and widgets drawn directly go
    /// out in one batch instead of one per change of blending. Software OpenGL finishes all the drawing queued so
    /// far before it samples a texture that was drawn into; sampling the copy instead keeps that wait to the
    /// frames in which a run is kept.
    /// </summary>
    private void CopyKept()
    {
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Enabled = false;
                return;
            }

            if (_picture.Id == 0)
            {
                uint id = Rlgl.LoadTexture(null, _width, _height, PixelFormat.UncompressedR8G8B8A8, 1);
                if (id == 0)
                {
                    Enabled = false;
                    return;
                }

                _picture = new Texture2D { Id = id, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Four bytes a pixel of the largest run that is not TooLarge.
                _scratch = (byte*)NativeMemory.Alloc((nuint)_width * (nuint)_height);
            }

            foreach (var run in _runs.Values)
            {
                if (run.Kept > 0 && run.KeptAt == _frame)
                {
                    Straighten(run.Region, (byte*)image.Data);
                }
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // The texture's rows run bottom-up, and so do the rows of its region handed to it.
    private void Straighten(RectI r, byte* pixels)
    {
        int bottom = _height - r.Y - r.Height;
        byte* to = _scratch;
        for (int row = bottom; row < bottom + r.Height; row++)
        {
            byte* from = pixels + ((((long)row * _width) + r.X) * 4);
            for (int x = 0; x < r.Width; x++, from += 4, to += 4)
            {
                int a = from[3];
                if (a == 0)
                {
                    *(uint*)to = 0;
                    continue;
                }

                to[0] = (byte)Math.Min(255, ((from[0] * 255) + (a / 2)) / a);
                to[1] = (byte)Math.Min(255, ((from[1] * 255) + (a / 2)) / a);
                to[2] = (byte)Math.Min(255, ((from[2] * 255) + (a / 2)) / a);
                to[3] = (byte)a;
            }
        }

        UpdateTextureRec(_picture, new Rectangle(r.X, bottom, r.Width, r.Height), _scratch);
    }

    private void Compose(RectI r)
    {
        // The picture's rows run bottom-up: the source is flipped, texel for pixel.
        var source = new Rectangle(r.X, _height - r.Y - r.Height, r.Width, -r.Height);
        DrawTextureRec(_picture, source, new Vector2(r.X, r.Y), RlColor.White);
    }

    private void Release(Widget widget)
    {
        if (_runs.Remove(widget, out var run))
        {
            run.Reset();
            if (_spare.Count < Pooled)
            {
                _spare.Push(run);
            }
        }
    }

    private void FreePicture()
    {
        if (_picture.Id != 0)
        {
            UnloadTexture(_picture);
            _picture = default;
        }

        if (_target.Id != 0)
        {
            UnloadRenderTexture(_target);
            _target = default;
        }

        if (_scratch is not null)
        {
            NativeMemory.Free(_scratch);
            _scratch = null;
        }
    }

    private readonly record struct RectI(int X, int Y, int Width, int Height)
    {
        public bool Overlaps(RectI o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;
    }

    private sealed class Run
    {
        public readonly Widget?[] Widgets = new Widget?[Room];
        public readonly int[] Looks = new int[Room];
        public readonly long[] Since = new long[Room];
        public int Count;
        public int Kept;
        public long KeptAt;
        public long Seen;
        public int Wait = FirstWait;
        public RectI Region;

        public void Reset()
        {
            Array.Clear(Widgets);
            Count = 0;
            Kept = 0;
            KeptAt = 0;
            Seen = 0;
            Wait = FirstWait;
            Region = default;
        }
    }
}
