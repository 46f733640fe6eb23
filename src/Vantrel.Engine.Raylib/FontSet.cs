using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// The UI's TrueType fonts (DejaVu Sans regular and bold from the system's fonts), with the advances of their glyphs
/// kept on the managed side so text is measured and wrapped without calls or allocations. The built-in bitmap font
/// is the fallback where no TrueType file is found.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>
    /// Height in pixels at which glyphs are rasterised; other sizes scale the atlas, so text at 16
    /// shrinks it to a quarter.
    /// </summary>
    public const int BaseSize = 64;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private static Task<(Glyphs? Regular, Glyphs? Bold)>? _preparing;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>
    /// The fonts as textures: needs the window. Takes the glyphs <see cref="PrepareInBackground"/> drew, waiting for
    /// them if need be, or draws them now.
    /// </summary>
    public FontSet()
    {
        var preparing = Interlocked.Exchange(ref _preparing, null);
        var (regular, bold) = preparing is not null ? preparing.GetAwaiter().GetResult() : Prepare();
        (Regular, _ownsRegular) = Upload(regular);
        (Bold, _ownsBold) = Upload(bold);
        IsTrueType = _ownsRegular;
        RegularMetrics = new GlyphMetrics(Regular);
        BoldMetrics = new GlyphMetrics(Bold);
    }

    /// <summary>
    /// Starts drawing the glyphs of both fonts into their atlases on a pool thread: a window's start has them ready
    /// by the time the window is open (about 0.2 s of work on software rendering's machines).
    /// </summary>
    public static void PrepareInBackground() => _preparing ??= Task.Run(Prepare);

    public Font Regular { get; }

    public Font Bold { get; }

    public GlyphMetrics RegularMetrics { get; }

    public GlyphMetrics BoldMetrics { get; }

    public bool IsTrueType { get; }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            UnloadFont(Bold);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        // Printable ASCII; it includes '?', whose advance GlyphMetrics uses for codepoints the
        // font lacks.
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        // These lie above 383, so GlyphMetrics keeps their advances in its dictionary, not its
        // array.
        list.AddRange([0x2022, 0x2190, 0x2192, 0x2191, 0x2193, 0x20AC, 0x2013, 0x2014, 0x2026, 0x2605, 0x2713]);
        return [.. list];
    }

    private static (Glyphs? Regular, Glyphs? Bold) Prepare()
    {
        var codepoints = Codepoints();
        var r = Draw(RegularCandidates, codepoints);
        var b = Draw(BoldCandidates, codepoints);
        return (r, b);
    }

    /// <summary>The glyphs of the first font file found, drawn and packed into one atlas image: no window needed.</summary>
    private static Glyphs? Draw(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            fixed (byte* data = file)
            fixed (int* points = codepoints)
            {
                var glyphs = LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
                if (glyphs is null)
                {
                    continue;
                }

                Rectangle* recs = null;
                var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
                // Each glyph keeps its own picture cut from the atlas, as raylib's own font loading leaves it.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = ImageFromImage(atlas, recs[i]);
                }

                int bytes = BytesPerPixel(atlas.Format);
                if (bytes == 0)
                {
                    // Not a raylib this code knows: the built-in font rather than a wrong picture.
                    UnloadImage(atlas);
                    UnloadFontData(glyphs, codepoints.Length);
                    MemFree(recs);
                    return null;
                }

                var levels = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytes), atlas.Width, atlas.Height, bytes, out int count);
                var picture = new Picture(levels, atlas.Width, atlas.Height, count, atlas.Format);
                UnloadImage(atlas);
                return new Glyphs(glyphs, recs, codepoints.Length, picture);
            }
        }

        return null;
    }

    /// <summary>The font of drawn glyphs, its atlas now a texture; raylib's built-in font without them.</summary>
    private static (Font Font, bool Owned) Upload(Glyphs? glyphs)
    {
        if (glyphs is null)
        {
            return (GetFontDefault(), false);
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Infos,
        };
        var atlas = glyphs.Atlas;
        fixed (byte* levels = atlas.Levels)
        {
            font.Texture = LoadTextureFromImage(new Image { Data = levels, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Count, Format = atlas.Format });
        }

        if (font.Texture.Id == 0)
        {
            UnloadFont(font);
            return (GetFontDefault(), false);
        }

        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    // raylib's own padding around each glyph in the atlas of a TrueType font.
    private const int GlyphPadding = 4;

    // raylib makes the atlas grey and alpha.
    private static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>The atlas with its smaller levels (<see cref="MipChain"/>).</summary>
    private sealed record Picture(byte[] Levels, int Width, int Height, int Count, PixelFormat Format);

    /// <summary>A font's glyphs and atlas in raylib's memory, before there is a window to make the texture in.</summary>
    private sealed class Glyphs(GlyphInfo* infos, Rectangle* recs, int count, Picture atlas)
    {
        public GlyphInfo* Infos { get; } = infos;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Picture Atlas { get; } = atlas;
    }
}
