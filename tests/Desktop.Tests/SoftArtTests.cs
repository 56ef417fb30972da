/*
 * Checks when SvgRasterizer may keep a picture in fewer texels and that SoftArt's comparison tells
 * soft art from sharp. A raster shrinks only if the caller allows it, the art is large enough and
 * a measurement has found it soft. The rasterizer remembers that measurement, and Halvings reports
 * it, or null when none was made. Each test therefore starts with its own rasterizer, and the
 * order of its calls matters.
 */
using Engine.RaylibBackend.Graphics;
using SkiaSharp;

namespace Desktop.Tests;

/// <summary>Soft art is kept in fewer texels only where the magnified raster looks like the full one.</summary>
public sealed class SoftArtTests
{
    /// <summary>
    /// The opening tag shared by the pictures, each of which must close it with its own end tag.
    /// Its 1000x600 size matches the full rasters, so one unit of the drawing is one pixel.
    /// </summary>
    const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1000\" height=\"600\">";

    // A vignette: a smooth dark ramp and no edge inside.
    const string Vignette = Open + "<defs><radialGradient id=\"v\" cx=\"50%\" cy=\"50%\" r=\"70%\"><stop offset=\"0.3\" stop-color=\"#000\" stop-opacity=\"0\"/>" +
        "<stop offset=\"1\" stop-color=\"#000\" stop-opacity=\"0.85\"/></radialGradient></defs><rect width=\"1000\" height=\"600\" fill=\"url(#v)\"/></svg>";

    // A glow whose cone has hard sides: soft inside, sharp at its edges.
    const string Cone = Open + "<defs><radialGradient id=\"g\"><stop offset=\"0\" stop-color=\"#FFD36B\" stop-opacity=\"0.5\"/>" +
        "<stop offset=\"1\" stop-color=\"#FFD36B\" stop-opacity=\"0\"/></radialGradient></defs><rect width=\"1000\" height=\"600\" fill=\"url(#g)\"/>" +
        "<path d=\"M450,20 L550,20 L800,600 L200,600 Z\" fill=\"#FFF3C4\" fill-opacity=\"0.5\"/></svg>";

    // Fine detail: thin lines a half-size raster cannot hold.
    const string Lines = Open + "<rect width=\"1000\" height=\"600\" fill=\"#203040\"/><path d=\"M0,100 H1000 M0,101.5 H1000 M0,300 H1000 M500,0 V600\" stroke=\"#e0e0e0\" stroke-width=\"1.2\"/></svg>";

    public static TheoryData<string, string, bool> Pictures => new()
    {
        { "vignette", Vignette, true },
        { "cone", Cone, false },
        { "lines", Lines, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Only_art_that_looks_the_same_magnified_comes_back_smaller(string name, string svg, bool soft)
    {
        using var rasterizer = new SvgRasterizer(_ => { });
        const int w = 1000, h = 600, pad = 1;
        // Guards the test itself: if the threshold rose above 600,000 texels, nothing would be
        // measured and the soft case would no longer test shrinking.
        Assert.True((long)w * h >= SoftArt.MinTexels);
        using var bitmap = rasterizer.Rasterize(name, null, svg, w, h, pad, mayShrink: true)!;
        // Asked after Rasterize because that call does the measuring. Zero means measured and kept
        // at full size, which differs from null, never measured.
        var halvings = rasterizer.Halvings(name, null, svg, w, h);
        Assert.NotNull(halvings);
        Assert.Equal(soft, halvings > 0);
        // The padding is added after the reduction, on both sides, so it stays one texel wide
        // however small the art becomes. An unshrunk raster here is 1002x602.
        Assert.Equal((SoftArt.Reduced(w, halvings!.Value) + 2 * pad, SoftArt.Reduced(h, halvings.Value) + 2 * pad), (bitmap.Width, bitmap.Height));

        // Asked again, the measured size comes straight away, drawn the same.
        using var again = rasterizer.Rasterize(name, null, svg, w, h, pad, mayShrink: true)!;
        Assert.Equal((bitmap.Width, bitmap.Height), (again.Width, again.Height));
        // Compares every byte, so reusing the remembered size must give the same picture as the
        // call that measured it.
        Assert.True(bitmap.GetPixelSpan().SequenceEqual(again.GetPixelSpan()));
    }

    [Fact]
    public void Small_art_and_rasters_not_allowed_to_shrink_keep_their_full_size_unmeasured()
    {
        using var rasterizer = new SvgRasterizer(_ => { });
        // 300 x 180 is 54,000 texels, too few to be worth measuring even though this vignette is
        // soft and shrinking is allowed.
        using var small = rasterizer.Rasterize("small", null, Vignette, 300, 180, 1, mayShrink: true)!;
        Assert.Equal((302, 182), (small.Width, small.Height));
        Assert.Null(rasterizer.Halvings("small", null, Vignette, 300, 180));

        // The same soft vignette at a size that would shrink, but mayShrink is left out, so it
        // keeps all its texels and nothing is recorded.
        using var full = rasterizer.Rasterize("full", null, Vignette, 1000, 600, 1)!;
        Assert.Equal((1002, 602), (full.Width, full.Height));
        Assert.Null(rasterizer.Halvings("full", null, Vignette, 1000, 600));
    }

    [Fact]
    public void A_raster_a_frame_waits_for_is_not_measured_but_takes_what_a_measured_one_found()
    {
        using var rasterizer = new SvgRasterizer(_ => { });
        // With measure false and nothing known yet, the raster comes back at full size and leaves
        // no finding behind.
        using var waited = rasterizer.Rasterize("v", null, Vignette, 1000, 600, 1, mayShrink: true, measure: false)!;
        Assert.Equal((1002, 602), (waited.Width, waited.Height));
        Assert.Null(rasterizer.Halvings("v", null, Vignette, 1000, 600));

        // Only the finding is wanted here, so the bitmap is dropped at once. It must have the same
        // name, art and size as the calls around it for the next one to profit.
        rasterizer.Rasterize("v", null, Vignette, 1000, 600, 1, mayShrink: true)!.Dispose();   // a worker's
        using var known = rasterizer.Rasterize("v", null, Vignette, 1000, 600, 1, mayShrink: true, measure: false)!;
        Assert.True(known.Width < 1002 && known.Height < 602);
    }

    [Fact]
    public void A_shrunk_raster_magnified_over_the_art_box_matches_the_full_one()
    {
        // The comparison itself: the same box in half the texels, and one with a step inside it.
        using var rasterizer = new SvgRasterizer(_ => { });
        using var full = rasterizer.Rasterize("v", null, Vignette, 1000, 600, 1)!;
        // With its padding this is 502x302 against 1002x602; the comparison is told the padding so
        // that it can match the art boxes and not the whole bitmaps.
        using var half = rasterizer.Rasterize("v", null, Vignette, 500, 300, 1)!;
        Assert.True(SoftArt.LooksAlike(full, half, 1));

        // Works on a copy so that half stays as it was compared. The added square is white at
        // alpha 40 of 255, about 16 percent: a faint step, yet enough that the two must no longer
        // look alike.
        using var shifted = half.Copy();
        using (var canvas = new SKCanvas(shifted))
        using (var paint = new SKPaint { Color = new SKColor(255, 255, 255, 40), BlendMode = SKBlendMode.SrcOver })
            canvas.DrawRect(SKRect.Create(100, 100, 40, 40), paint);
        Assert.False(SoftArt.LooksAlike(full, shifted, 1));
    }
}
