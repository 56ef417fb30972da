using Engine.RaylibBackend.Graphics;
using Engine.Rendering;

namespace Desktop.Tests;

public class TextLayoutTests
{
    // Every letter half an em wide, a space a quarter: at size 10 a letter is 5 wide, a space 2.5.
    static readonly GlyphAdvances Mono = MakeMono();

    static GlyphAdvances MakeMono()
    {
        var em = new Dictionary<int, float> { [' '] = 0.25f, ['?'] = 0.5f };
        for (var c = 'a'; c <= 'z'; c++) em[c] = 0.5f;
        for (var c = 'а'; c <= 'я'; c++) em[c] = 0.5f;
        return new GlyphAdvances(em, 0.5f);
    }

    static string[] Layout(string text, float maxWidth, out List<TextLine> lines)
    {
        var layout = new TextLayout();
        layout.Break(text, Mono, 10, maxWidth);
        lines = layout.Lines;
        return layout.Lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    [Theory]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("one two three", 40f, new[] { "one two", "three" })]
    [InlineData("one two three", 25f, new[] { "one", "two", "three" })]
    [InlineData("one two three", 20f, new[] { "one", "two", "thre", "e" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo", 0f, new[] { "one", "two" })]
    [InlineData("one\r\ntwo", 0f, new[] { "one", "two" })]
    [InlineData("one\n\ntwo", 0f, new[] { "one", "", "two" })]
    [InlineData("ночь в музее", 30f, new[] { "ночь в", "музее" })]
    [InlineData("", 50f, new[] { "" })]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float maxWidth, string[] expected)
    {
        Assert.Equal(expected, Layout(text, maxWidth, out _));
    }

    [Fact]
    public void Widths_leave_out_trailing_spaces()
    {
        Layout("ab  \ncd", 0f, out var lines);
        Assert.Equal(10f, lines[0].Width, 3);
        Assert.Equal(10f, lines[1].Width, 3);
        Layout("ab cd ef", 28f, out lines);
        Assert.Equal(new[] { 22.5f, 10f }, lines.Select(l => l.Width).ToArray());
    }

    [Fact]
    public void Missing_characters_measure_as_the_fallback()
    {
        Layout("a€b", 0f, out var lines);
        Assert.Equal(15f, lines[0].Width, 3);
    }

    // Size 10 with a line height of one em: "one two three" is 60 wide, "abcdefghij" 50.
    [Theory]
    [InlineData("one two three", 100f, 10f, 10f, true)]   // one line, room to spare
    [InlineData("one two three", 40f, 20f, 10f, true)]    // wraps to two lines, which the height holds
    [InlineData("one two three", 40f, 10f, 6f, true)]     // two lines are too tall: shrinks until it is one line
    [InlineData("abcdefghij", 40f, 100f, 8f, true)]       // a word wider than the box is not cut: it shrinks
    [InlineData("abcdefghij", 20f, 100f, 6f, false)]      // too wide even at the floor
    [InlineData("one two three", 20f, 10f, 6f, false)]    // too many lines even at the floor
    [InlineData("one two three", 40f, 0f, 10f, true)]     // no height: any number of lines
    public void Fit_shrinks_in_steps_to_the_floor_until_no_word_is_cut_and_the_lines_stand_in_the_box(
        string text, float width, float height, float size, bool fits)
    {
        var layout = new TextLayout();
        Assert.Equal(size, layout.Fit(text, Mono, 10, 1f, 1f, width, height), 3);
        Assert.Equal(fits, layout.Fits);
        Assert.Equal(fits, !layout.SplitWord && (height <= 0 || layout.BlockHeight(size, 1f, 1f) <= height + 0.5f));
    }

    [Fact]
    public void The_block_stands_from_the_first_ascent_to_the_last_descent_not_to_the_last_line_gap()
    {
        // Baselines 1.5 em apart, glyphs one em tall: two lines at size 10 stand 25 high, not 30.
        var layout = new TextLayout();
        Assert.Equal(10f, layout.Fit("one two three", Mono, 10, 1.5f, 1f, 40f, 25f), 3);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(9f, layout.Fit("one two three", Mono, 10, 1.5f, 1f, 40f, 24f), 3);
    }

    [Fact]
    public void Fit_keeps_the_lines_of_the_size_it_chose()
    {
        var layout = new TextLayout();
        var size = layout.Fit("one two three", Mono, 10, 1f, 1f, 40f, 10f);
        Assert.Single(layout.Lines);
        Assert.Equal(60f * size / 10f, layout.Lines[0].Width, 3);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.MiddleCenter, 40f, 25f)]
    [InlineData(TextAlign.LowerRight, 80f, 50f)]
    [InlineData(TextAlign.UpperRight, 80f, 0f)]
    [InlineData(TextAlign.LowerLeft, 0f, 50f)]
    public void Alignment_places_lines_and_the_block_in_the_box(TextAlign align, float x, float y)
    {
        // A 20 wide line in a 100 wide box; a 50 tall block in a 100 tall box.
        Assert.Equal(x, TextLayout.LineX(align, 100, 20));
        Assert.Equal(y, TextLayout.BlockY(align, 100, 50));
    }
}
