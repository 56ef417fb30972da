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
