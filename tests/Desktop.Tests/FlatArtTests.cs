using Engine.RaylibBackend.Graphics;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>
/// Art that is one plain rectangle over its whole box (veils, dim layers, masks, each a
/// window-sized texture before) is known as a colour and gets no raster; anything more stays art.
/// </summary>
public sealed class FlatArtTests
{
    static string Doc(string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"300\" height=\"140\" viewBox=\"0 0 300 140\">{body}</svg>";

    /// <summary>Each case: the art, and its colour when it is flat (#AARRGGBB) or null.</summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "an opaque rectangle over the box", Doc("<rect width=\"300\" height=\"140\" fill=\"#0E1020\"/>"), "#FF0E1020" },
        { "a translucent veil", Doc("<rect width=\"300\" height=\"140\" fill=\"#0E1020\" fill-opacity=\"0.55\"/>"), "#8C0E1020" },
        { "a faded one (element opacity)", Doc("<rect width=\"300\" height=\"140\" fill=\"#FFFFFF\" opacity=\"0.5\"/>"), "#80FFFFFF" },
        { "larger than the box", Doc("<rect x=\"-10\" y=\"-10\" width=\"320\" height=\"160\" fill=\"#336699\"/>"), "#FF336699" },
        { "short of the box", Doc("<rect width=\"290\" height=\"140\" fill=\"#0E1020\"/>"), null },
        { "rounded corners", Doc("<rect width=\"300\" height=\"140\" rx=\"12\" fill=\"#0E1020\"/>"), null },
        { "with a stroke", Doc("<rect width=\"300\" height=\"140\" fill=\"#0E1020\" stroke=\"#FFFFFF\" stroke-width=\"4\"/>"), null },
        { "a gradient", Doc("<defs><radialGradient id=\"v\"><stop offset=\"0\" stop-color=\"#000\" stop-opacity=\"0\"/><stop offset=\"1\" stop-color=\"#000\"/></radialGradient></defs><rect width=\"300\" height=\"140\" fill=\"url(#v)\"/>"), null },
        { "a second shape on top", Doc("<rect width=\"300\" height=\"140\" fill=\"#0E1020\"/><circle cx=\"150\" cy=\"70\" r=\"20\" fill=\"#FFF\"/>"), null },
        { "a polygon mask", Doc("<path d=\"M0,0 H300 V100 H180 L160,140 H140 L120,100 H0 Z\" fill=\"#FFFFFF\"/>"), null },
        { "rotated", Doc("<rect width=\"300\" height=\"140\" fill=\"#0E1020\" transform=\"rotate(10 150 70)\"/>"), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Plain_rectangles_are_a_colour_and_get_no_raster(string what, string svg, string? expected)
    {
        using var raster = new SvgRasterizer(_ => { });
        var key = "flat/" + what;
        Assert.Null(raster.FlatColor(key, null, svg, parse: false, out var known));
        Assert.False(known);   // not parsed yet: asking does not parse

        var color = raster.FlatColor(key, null, svg, parse: true, out known);
        Assert.True(known);
        Assert.Equal(expected, color is { } c ? $"#{c.Alpha:X2}{c.Red:X2}{c.Green:X2}{c.Blue:X2}" : null);

        using var skipped = raster.Rasterize(key, null, svg, 60, 28, skipFlat: true);
        Assert.Equal(expected is null, skipped is not null);
        if (color is not { } flat) return;
        // The colour is what the art's raster shows inside.
        using var bitmap = raster.Rasterize(key, null, svg, 60, 28)!;
        var inside = bitmap.GetPixel(30, 14);
        Assert.Equal(flat.Alpha, inside.Alpha, 1f);
        Assert.Equal(flat.Red, inside.Red, 1f);
        Assert.Equal(flat.Green, inside.Green, 1f);
        Assert.Equal(flat.Blue, inside.Blue, 1f);
    }
}
