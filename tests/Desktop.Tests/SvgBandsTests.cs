/*
 * Draws one picture twice at the same pixel size, once through SvgRasterizer.Rasterize and once by
 * replaying the parsed picture on a plain SKCanvas, then compares the two bitmaps byte by byte.
 * The second drawing is the reference, so its matrix, pixel format and one-texel padding have to
 * match what the rasterizer produces.
 */
using Engine.RaylibBackend.Graphics;
using SkiaSharp;

namespace Desktop.Tests;

public sealed class SvgBandsTests
{
    [Fact]
    public void A_big_picture_drawn_in_bands_on_several_cores_looks_as_drawn_whole()
    {
        // Shapes that cross every band edge: a slanted stroke, a circle, a gradient, text-free.
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1500\" height=\"900\">" +
            "<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#203060\"/><stop offset=\"1\" stop-color=\"#e0b040\"/></linearGradient></defs>" +
            "<rect width=\"1500\" height=\"900\" fill=\"url(#g)\"/><circle cx=\"750\" cy=\"450\" r=\"400\" fill=\"#c04030\" opacity=\"0.6\"/>" +
            "<path d=\"M20,880 L1480,30\" stroke=\"#101010\" stroke-width=\"9\" stroke-linecap=\"round\"/></svg>";
        using var rasterizer = new SvgRasterizer(_ => { });
        const int w = 1333, h = 800;   // not a multiple of any band count
        // Holds the test's premise: 1335 x 802 is 1,070,670 texels, which must be more than two
        // bands' worth, or the comparison would say little about band edges.
        Assert.True((long)(w + 2) * (h + 2) > SvgRasterizer.BandTexels * 2);
        using var banded = rasterizer.Rasterize("big", null, svg, w, h, pad: 1)!;

        var picture = rasterizer.Picture("big", null, svg)!;
        using var whole = new SKBitmap(new SKImageInfo(w + 2, h + 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(whole))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            // PreConcat puts the later matrix first in effect: the cull rectangle moves to the
            // origin, is scaled to w x h, and is then shifted past the padding.
            var m = SKMatrix.CreateTranslation(1, 1).PreConcat(SKMatrix.CreateScale(w / cull.Width, h / cull.Height)).PreConcat(SKMatrix.CreateTranslation(-cull.Left, -cull.Top));
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawPicture(picture, in m, paint);
        }
        var a = banded.GetPixelSpan();
        var b = whole.GetPixelSpan();
        int largest = 0, over = 0;
        // Steps by byte, four to a pixel: 4,282,680 bytes allow fewer than 428 to differ by more
        // than 8.
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            largest = Math.Max(largest, d);
            if (d > 8) over++;
        }
        // Skia may pick another antialiasing pass for a path cut by a band: a level or two on some edges.
        Assert.True(largest <= 48 && over < a.Length / 10000, $"largest difference {largest}, {over} of {a.Length} bytes over 8");
    }
}
