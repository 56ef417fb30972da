using System.Numerics;
using System.Runtime.Intrinsics;
using SkiaSharp;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Soft art (a glow, a vignette, a shaft of light: smooth ramps and no sharp edge inside) looks
/// the same rasterised at half or a quarter of its scale and magnified by the GPU's bilinear
/// filter, for a quarter or a sixteenth of the memory. Whether a picture is soft is measured, not
/// guessed: the smaller raster is magnified the way the GPU will and compared with the full one.
/// </summary>
public static class SoftArt
{
    /// <summary>Pictures smaller than this are kept as they are (the saving would be small).</summary>
    public const long MinTexels = 256 * 1024;

    /// <summary>Halvings tried: half, then a quarter of the scale.</summary>
    public const int MaxHalvings = 2;

    /// <summary>No channel of any pixel may differ by more than this (of 255).</summary>
    public const int MaxDifference = 6;

    /// <summary>At most this share of channels may differ by more than <see cref="SmallDifference"/> (dithering, the last bit of a ramp).</summary>
    public const double MaxSmallShare = 0.002;
    public const int SmallDifference = 2;

    /// <summary>The size a picture of <paramref name="pixels"/> is rasterised at after <paramref name="halvings"/> halvings.</summary>
    public static int Reduced(int pixels, int halvings) => Math.Max(1, (pixels + (1 << halvings) - 1) >> halvings);

    /// <summary>
    /// Whether <paramref name="small"/> (the same art box in fewer texels, both with
    /// <paramref name="pad"/> transparent texels around) magnified with a bilinear filter looks
    /// like <paramref name="full"/>. The outermost two texels of the full raster are left out: there
    /// only the box's own edge softens by a texel.
    /// </summary>
    public static bool LooksAlike(SKBitmap full, SKBitmap small, int pad)
    {
        int w = full.Width - 2 * pad, h = full.Height - 2 * pad, sw = small.Width - 2 * pad, sh = small.Height - 2 * pad;
        if (w <= 4 || h <= 4 || sw <= 0 || sh <= 0) return false;
        // The small raster's art box onto the full one's.
        var m = SKMatrix.CreateTranslation(pad, pad).PreConcat(SKMatrix.CreateScale((float)w / sw, (float)h / sh))
            .PreConcat(SKMatrix.CreateTranslation(-pad, -pad));
        using var image = SKImage.FromBitmap(small);
        const int rowsPerBand = 64;
        var bands = (full.Height + rowsPerBand - 1) / rowsPerBand;
        long over = 0;
        var worst = 0;
        var gate = new object();
        Parallel.For(0, bands, () => (Small: 0L, Worst: 0), (b, _, acc) =>
        {
            var top = b * rowsPerBand;
            var rows = Math.Min(rowsPerBand, full.Height - top);
            using var band = new SKBitmap(new SKImageInfo(full.Width, rows, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(band))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.SetMatrix(SKMatrix.CreateTranslation(0, -top).PreConcat(m));
                using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
                canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
            }
            var stride = full.RowBytes;
            var a = full.GetPixelSpan();
            var c = band.GetPixelSpan();
            for (var y = Math.Max(top, 2); y < Math.Min(top + rows, full.Height - 2); y++)
            {
                var row = a.Slice(y * stride + 8, (full.Width - 4) * 4);
                var up = c.Slice((y - top) * band.RowBytes + 8, (full.Width - 4) * 4);
                Compare(row, up, ref acc.Small, ref acc.Worst);
            }
            return acc;
        }, acc =>
        {
            lock (gate)
            {
                over += acc.Small;
                worst = Math.Max(worst, acc.Worst);
            }
        });
        var channels = (long)(full.Width - 4) * (full.Height - 4) * 4;
        return worst <= MaxDifference && over <= channels * MaxSmallShare;
    }

    /// <summary>Adds the channels differing by more than <see cref="SmallDifference"/> and raises the largest difference.</summary>
    static void Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ref long over, ref int worst)
    {
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var limit = Vector128.Create((byte)SmallDifference);
            var top = Vector128<byte>.Zero;
            for (; i + 16 <= a.Length; i += 16)
            {
                var x = Vector128.Create(a.Slice(i, 16));
                var y = Vector128.Create(b.Slice(i, 16));
                var d = Vector128.Max(x, y) - Vector128.Min(x, y);
                top = Vector128.Max(top, d);
                over += BitOperations.PopCount(Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(d, limit)));
            }
            for (var k = 0; k < 16; k++) worst = Math.Max(worst, top.GetElement(k));
        }
        for (; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            if (d > SmallDifference) over++;
            worst = Math.Max(worst, d);
        }
    }
}
