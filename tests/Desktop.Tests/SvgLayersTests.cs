/*
 * Checks the simplifying of layers from two sides for each case. The art is rasterized at three
 * scales with and without simplification and the pixels are compared through Differences; then the
 * same SVG is parsed again, its command list is simplified and the layers left are counted. Both
 * halves are needed: pixels alone would also match if nothing were simplified, and a count alone
 * says nothing of how the art looks.
 */
using Engine.RaylibBackend.Graphics;
using ShimSkiaSharp;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>
/// Translucent art drawn without needless offscreen layers looks the same as drawn through them,
/// and the layers that do change the picture (overlapping shapes faded together) stay.
/// </summary>
public sealed class SvgLayersTests
{
    /// <summary>
    /// The opaque backdrop gives translucent art something to blend with, so a wrong opacity shows
    /// up as a wrong colour. The body goes in as raw markup and must be well-formed.
    /// </summary>
    static string Doc(string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120\" height=\"80\" viewBox=\"0 0 120 80\">" +
        $"<rect width=\"120\" height=\"80\" fill=\"#e8e0c8\"/>{body}</svg>";

    /// <summary>Each case: the art, and how many layers are left once it is simplified.</summary>
    public static TheoryData<string, string, int> Cases => new()
    {
        { "a translucent line (its layer had no bounds)", Doc("<path d=\"M0,40 L120,40\" stroke=\"#203050\" stroke-width=\"6\" opacity=\"0.6\"/>"), 0 },
        { "a line with the default black fill too", Doc("<path d=\"M10,10 L10,70\" fill=\"#000\" stroke=\"#a02020\" stroke-width=\"4\" opacity=\"0.5\"/>"), 0 },
        { "a faded circle with translucent paint of its own", Doc("<circle cx=\"60\" cy=\"40\" r=\"30\" fill=\"#3060c0\" fill-opacity=\"0.5\" opacity=\"0.5\"/>"), 0 },
        { "a faded gradient", Doc("<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#f00\"/><stop offset=\"1\" stop-color=\"#00f\" stop-opacity=\"0.3\"/></linearGradient></defs>" +
                                  "<rect x=\"10\" y=\"10\" width=\"100\" height=\"60\" rx=\"8\" fill=\"url(#g)\" opacity=\"0.7\"/>"), 0 },
        { "a rotated faded shape", Doc("<rect x=\"40\" y=\"20\" width=\"40\" height=\"40\" fill=\"#208040\" opacity=\"0.4\" transform=\"rotate(30 60 40)\"/>"), 0 },
        { "fill and stroke faded together (the stroke covers the fill's edge)", Doc("<rect x=\"20\" y=\"20\" width=\"80\" height=\"40\" fill=\"#c04040\" stroke=\"#101010\" stroke-width=\"8\" opacity=\"0.5\"/>"), 1 },
        { "overlapping shapes faded as a group", Doc("<g opacity=\"0.5\"><circle cx=\"45\" cy=\"40\" r=\"25\" fill=\"#204080\"/><circle cx=\"75\" cy=\"40\" r=\"25\" fill=\"#204080\"/></g>"), 1 },
        { "two faded lines in a faded group (the group's layer gets bounds)",
            Doc("<g opacity=\"0.7\"><path d=\"M0,20 L120,20\" stroke=\"#000\" stroke-width=\"6\" opacity=\"0.5\"/><path d=\"M0,24 L120,24\" stroke=\"#000\" stroke-width=\"6\"/></g>"), 1 },
        { "a faded line under a clip", Doc("<clipPath id=\"c\"><rect x=\"30\" y=\"0\" width=\"60\" height=\"80\"/></clipPath>" +
                                          "<g clip-path=\"url(#c)\"><path d=\"M0,50 L120,50\" stroke=\"#602080\" stroke-width=\"10\" stroke-linecap=\"square\" opacity=\"0.5\"/></g>"), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Simplified_art_draws_the_same_picture(string what, string svg, int layersLeft)
    {
        // The pixel comparison means something only while simplifyLayers defaults to true, since
        // the second rasterizer relies on that default.
        using var plain = new SvgRasterizer(_ => { }, simplifyLayers: false);
        using var fast = new SvgRasterizer(_ => { });
        foreach (var scale in new[] { 0.7f, 1f, 2.5f })
        {
            // Asks for 84 x 56, 120 x 80 and 300 x 200 pixels, so edges fall differently on the
            // pixel grid at each scale.
            int w = (int)MathF.Ceiling(120 * scale), h = (int)MathF.Ceiling(80 * scale);
            using var a = plain.Rasterize("a", null, svg, w, h)!;
            using var b = fast.Rasterize("b", null, svg, w, h)!;
            var (max, over) = Differences(a, b);
            // Edge pixels may round their coverage differently; nothing else may change.
            Assert.True(max <= 24 && over <= a.Width * a.Height / 500, $"{what} at {scale}: largest difference {max}, {over} pixels over 8");
        }

        // Simplify edits the list it is handed, and the checks below read that same list back, so
        // the document is parsed afresh here.
        var doc = new Svg.Skia.SKSvg();
        doc.FromSvg(svg);
        SvgLayers.Simplify(doc.Model!.Commands!);
        Assert.Equal(layersLeft, doc.Model.Commands!.Count(c => c is SaveLayerCanvasCommand));
        // Skia sizes a layer without bounds by the current clip, which can be the whole picture,
        // so a layer that stays must carry bounds. Where none are left, this passes on an empty
        // sequence.
        Assert.All(doc.Model.Commands!.OfType<SaveLayerCanvasCommand>(), l => Assert.NotNull(l.Bounds));
    }

    /// <summary>
    /// A pixel's difference is that of its worst channel: channels off by 0, 3, 12 and 0 give 12
    /// and add one to Over. Both bitmaps must have the same size and four bytes a pixel, as b is
    /// read at a's offsets.
    /// </summary>
    static (int Max, int Over) Differences(SKBitmap a, SKBitmap b)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int max = 0, over = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            var d = 0;
            for (var k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            max = Math.Max(max, d);
            if (d > 8) over++;
        }
        return (max, over);
    }
}
