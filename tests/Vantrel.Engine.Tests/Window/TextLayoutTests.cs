/*
 * Checks how TextLayout breaks text into lines, measures them and moves from one widget to
 * another. Build takes a string directly, while Update takes a widget and its text span and needs
 * Forget before the layout goes to a different widget. The results are read through Lines, whose
 * Start and Length select a run of Codepoints.
 */
using Vantrel.Engine.Raylib;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.Window;

public sealed class TextLayoutTests
{
    // Every glyph 10 px wide at size 10, with raylib's spacing of size/32 between glyphs.
    private static readonly GlyphMetrics Metrics = new(10f, 10f);

    /// <summary>
    /// The cast of each codepoint to one char is enough for the ASCII inputs here; a codepoint
    /// above U+FFFF would be cut short.
    /// </summary>
    private static List<string> Lines(string text, float width)
    {
        var layout = new TextLayout();
        layout.Build(text, width, 10f, Metrics);
        return layout.Lines.Select(l => new string(layout.Codepoints(l.Start, l.Length).ToArray().Select(c => (char)c).ToArray())).ToList();
    }

    [Theory]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefghij", 45f, new[] { "abcd", "efgh", "ij" })]   // a word longer than the line breaks inside
    [InlineData("top\nbottom", 1000f, new[] { "top", "bottom" })]
    [InlineData("", 100f, new[] { "" })]
    public void Text_breaks_at_spaces_within_the_width_then_inside_words_and_at_newlines(string text, float width, string[] expected)
    {
        // At width 75, "one two" takes 7 * 10 + 6 * 0.3125 = 71.875, and an eighth glyph would
        // pass the limit.
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void A_line_is_measured_as_raylib_draws_it()
    {
        var layout = new TextLayout();
        layout.Build("abc", float.PositiveInfinity, 20f, Metrics);
        Assert.Equal((3 * 20f) + (2 * (20f / 32f)), layout.Lines[0].Width, 3);
    }

    [Fact]
    public void A_layout_handed_to_another_widget_lays_out_that_widgets_text()
    {
        // Both widgets had their text set once, so their text versions are the same number.
        var first = new TextWidget { Text = "first" };
        var second = new TextWidget { Text = "second text" };
        var layout = new TextLayout(128);
        layout.Update(first, first.TextSpan, 1000f, 10f, Metrics);

        // Version, width, size and metrics are equal in both updates, so nothing else tells the
        // layout that its text changed.
        layout.Forget();
        layout.Update(second, second.TextSpan, 1000f, 10f, Metrics);

        var line = Assert.Single(layout.Lines);
        Assert.Equal("second text", new string(layout.Codepoints(line.Start, line.Length).ToArray().Select(c => (char)c).ToArray()));
    }
}
