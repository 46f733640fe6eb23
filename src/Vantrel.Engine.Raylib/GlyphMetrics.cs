using Raylib_cs;

namespace Vantrel.Engine.Raylib;

/// <summary>Advance widths of a font's glyphs at its base size, measured the way raylib draws them.</summary>
internal sealed unsafe class GlyphMetrics
{
    private readonly Dictionary<int, float> _advances = [];
    private readonly float[] _ascii = new float[384];
    private readonly float _fallback;

    public GlyphMetrics(Font font)
    {
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        InkTop = 0f;
        InkBottom = BaseSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            // raylib draws a glyph's rectangle with its padding around it, from the pen and the line's top.
            float pad = font.GlyphPadding;
            InkLeft = MathF.Min(InkLeft, glyph.OffsetX - pad);
            InkRight = MathF.Max(InkRight, glyph.OffsetX + font.Recs[i].Width + pad - advance);
            InkTop = MathF.Min(InkTop, glyph.OffsetY - pad);
            InkBottom = MathF.Max(InkBottom, glyph.OffsetY + font.Recs[i].Height + pad);
            if (glyph.Value >= 0 && glyph.Value < _ascii.Length)
            {
                _ascii[glyph.Value] = advance;
            }
            else
            {
                _advances[glyph.Value] = advance;
            }
        }

        _fallback = _ascii['?'] > 0 ? _ascii['?'] : BaseSize * 0.5f;
    }

    /// <summary>Every glyph <paramref name="advance"/> wide at <paramref name="baseSize"/> (for measuring without a window).</summary>
    internal GlyphMetrics(float baseSize, float advance)
    {
        BaseSize = baseSize;
        _fallback = advance;
        InkBottom = baseSize;
    }

    /// <summary>How far any glyph's drawn rectangle reaches left of its pen (at most 0), at the base size.</summary>
    public float InkLeft { get; }

    /// <summary>How far any glyph's drawn rectangle reaches past its advance, at the base size.</summary>
    public float InkRight { get; }

    /// <summary>The highest and lowest any glyph's drawn rectangle reaches from the line's top, at the base size.</summary>
    public float InkTop { get; }

    public float InkBottom { get; }

    public float BaseSize { get; }

    /// <summary>Spacing between glyphs raylib adds, per pixel of font size.</summary>
    public static float SpacingFor(float size) => size / 32f;

    public float Advance(int codepoint)
    {
        if (codepoint >= 0 && codepoint < _ascii.Length && _ascii[codepoint] > 0)
        {
            return _ascii[codepoint];
        }

        return _advances.TryGetValue(codepoint, out var a) ? a : _fallback;
    }

    /// <summary>Width in pixels of codepoints drawn at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        if (codepoints.IsEmpty)
        {
            return 0f;
        }

        float scale = size / BaseSize;
        float width = 0f;
        foreach (var c in codepoints)
        {
            width += Advance(c) * scale;
        }

        return width + (SpacingFor(size) * (codepoints.Length - 1));
    }
}
