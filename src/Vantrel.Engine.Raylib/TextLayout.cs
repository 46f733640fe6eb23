/*
 * Decodes text into codepoints and splits them into lines, each kept as a start, a length and a
 * measured width. Update is the cached way in: it compares the widget's state with that of the
 * last build and calls Build only on a difference. Build can also be called directly, and then
 * rebuilds without a check. The lines are offsets into the one codepoint buffer, so both belong
 * together and hold until the next build.
 */
using System.Text;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// A text widget's codepoints broken into lines for one width and size; rebuilt only when the text, the width or the
/// size changes, so steady frames allocate nothing.
/// </summary>
internal sealed class TextLayout
{
    private int[] _codepoints;
    private readonly List<(int Start, int Length, float Width)> _lines = new(4);
    private int _version = -1;
    private float _width = -1f;
    private float _size = -1f;
    private bool _bold;
    private bool _wrap;

    /// <param name="room">Codepoints held before the buffer grows.</param>
    public TextLayout(int room = 32)
    {
        _codepoints = new int[room];
    }

    /// <summary>Drops what it was built for, so the next <see cref="Update"/> builds it for whichever widget uses it.</summary>
    public void Forget()
    {
        // The cleared lines alone would not force a rebuild; the version and width have to stop
        // matching too.
        _version = -1;
        _width = -1f;
        _lines.Clear();
    }

    public ReadOnlySpan<int> Codepoints(int start, int length) => _codepoints.AsSpan(start, length);

    public int[] Buffer => _codepoints;

    public List<(int Start, int Length, float Width)> Lines => _lines;

    public void Update(TextWidget widget, ReadOnlySpan<char> text, float maxWidth, float size, GlyphMetrics metrics)
    {
        if (widget.TextVersion == _version && maxWidth == _width && size == _size && widget.Bold == _bold && widget.Wrap == _wrap)
        {
            return;
        }

        _version = widget.TextVersion;
        _width = maxWidth;
        _size = size;
        _bold = widget.Bold;
        _wrap = widget.Wrap;
        // An infinite width tells Build not to wrap, so it skips measuring while scanning and
        // breaks at newlines alone.
        Build(text, widget.Wrap ? maxWidth : float.PositiveInfinity, size, metrics);
    }

    public void Build(ReadOnlySpan<char> text, float maxWidth, float size, GlyphMetrics metrics)
    {
        int count = Decode(text);
        _lines.Clear();
        int lineStart = 0;
        int lastSpace = -1;
        // Runs one step past the end so the last line is added too; empty text therefore still
        // gives one line of length zero.
        for (int i = 0; i <= count; i++)
        {
            if (i == count || _codepoints[i] == '\n')
            {
                AddLine(lineStart, i - lineStart, size, metrics);
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }

            if (_codepoints[i] == ' ')
            {
                lastSpace = i;
            }

            // The first codepoint of a line is accepted at whatever width, so a very narrow widget
            // still moves forward.
            if (float.IsPositiveInfinity(maxWidth) || i == lineStart)
            {
                continue;
            }

            if (metrics.Measure(_codepoints.AsSpan(lineStart, i - lineStart + 1), size) > maxWidth)
            {
                // Breaks at the last space, which is dropped, or else before the codepoint that
                // did not fit. With room for four equal glyphs, "ab cd" overflows at index 4, adds
                // (0, 2) and restarts at 3.
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                AddLine(lineStart, breakAt - lineStart, size, metrics);
                lineStart = lastSpace > lineStart ? breakAt + 1 : breakAt;
                lastSpace = -1;
                i = lineStart - 1;
            }
        }
    }

    private void AddLine(int start, int length, float size, GlyphMetrics metrics)
    {
        length = Math.Max(0, length);
        _lines.Add((start, length, metrics.Measure(_codepoints.AsSpan(start, length), size)));
    }

    private int Decode(ReadOnlySpan<char> text)
    {
        if (_codepoints.Length < text.Length + 1)
        {
            _codepoints = new int[Math.Max(text.Length + 1, _codepoints.Length * 2)];
        }

        int count = 0;
        int i = 0;
        while (i < text.Length)
        {
            // A lone surrogate becomes a question mark and uses up one char, so the loop advances
            // on malformed text.
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = new Rune('?');
                used = 1;
            }

            _codepoints[count++] = rune.Value == '\t' ? ' ' : rune.Value;
            i += used;
        }

        return count;
    }
}
