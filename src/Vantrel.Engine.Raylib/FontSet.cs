/*
 * Tries fixed paths in order for a regular and a bold face, rasterises the first usable file of
 * each into a glyph atlas, and builds a width table from the result. The constructor does all of
 * this and needs an open window, because loading a font creates a texture; Dispose needs that
 * window still open. A flag kept per face tells a font loaded here from raylib's shared default,
 * which Dispose leaves alone.
 */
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

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet()
    {
        var codepoints = Codepoints();
        (Regular, _ownsRegular) = Load(RegularCandidates, codepoints);
        (Bold, _ownsBold) = Load(BoldCandidates, codepoints);
        // The regular face alone decides; a missing bold file leaves this true.
        IsTrueType = _ownsRegular;
        RegularMetrics = new GlyphMetrics(Regular);
        BoldMetrics = new GlyphMetrics(Bold);
    }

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

    private static (Font Font, bool Owned) Load(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                // Trilinear filtering blends between mipmap levels, so they must exist first;
                // passing by ref updates the texture inside the returned font.
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
        }

        return (GetFontDefault(), false);
    }
}
