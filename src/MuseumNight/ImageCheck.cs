using SkiaSharp;

namespace MuseumNight;

/// <summary>
/// Tells a real picture from a blank one: a screenshot passes when it has many distinct colours
/// and a good share of pixels that differ from its most common (background) colour.
/// </summary>
public static class ImageCheck
{
    public const int MinDistinctColours = 16;
    public const double MinForegroundShare = 0.05;

    public readonly record struct Result(bool Ok, int Width, int Height, int DistinctColours, double ForegroundShare, string Message);

    /// <summary>A channel difference above this counts a pixel as clearly different.</summary>
    public const int ClearDifference = 64;
    public const double MaxDifferentShare = 0.02;

    public readonly record struct Comparison(bool Ok, double DifferentShare, string Message);

    /// <summary>Whether two pictures of one frame agree, apart from small antialiasing and glyph placement differences.</summary>
    public static Comparison CompareFiles(string a, string b)
    {
        using var x = File.Exists(a) ? SKBitmap.Decode(a) : null;
        using var y = File.Exists(b) ? SKBitmap.Decode(b) : null;
        if (x is null || y is null) return new Comparison(false, 1, $"{(x is null ? a : b)}: not a readable image");
        if (x.Width != y.Width || x.Height != y.Height)
            return new Comparison(false, 1, $"{a} is {x.Width}x{x.Height} but {b} is {y.Width}x{y.Height}");
        long different = 0;
        for (var j = 0; j < x.Height; j++)
            for (var i = 0; i < x.Width; i++)
            {
                SKColor p = x.GetPixel(i, j), q = y.GetPixel(i, j);
                if (Math.Abs(p.Red - q.Red) > ClearDifference || Math.Abs(p.Green - q.Green) > ClearDifference || Math.Abs(p.Blue - q.Blue) > ClearDifference)
                    different++;
            }
        var share = (double)different / ((long)x.Width * x.Height);
        var ok = share <= MaxDifferentShare;
        return new Comparison(ok, share, $"{a} vs {b}: {share:P2} of pixels clearly different: {(ok ? "alike" : "DIFFERENT")}");
    }

    public static Result CheckFile(string file)
    {
        if (!File.Exists(file)) return new Result(false, 0, 0, 0, 0, $"{file}: no such file");
        using var bitmap = SKBitmap.Decode(file);
        if (bitmap is null) return new Result(false, 0, 0, 0, 0, $"{file}: not a readable image");
        return Check(bitmap, file);
    }

    public static Result Check(SKBitmap bitmap, string name)
    {
        var counts = new Dictionary<int, int>();
        int w = bitmap.Width, h = bitmap.Height;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // 5 bits per channel: tiny gradients and filtering noise do not count as colours.
                var key = (c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        var total = (long)w * h;
        var top = 0;
        foreach (var n in counts.Values) top = Math.Max(top, n);
        var share = total == 0 ? 0 : 1.0 - (double)top / total;
        var ok = counts.Count >= MinDistinctColours && share >= MinForegroundShare;
        var verdict = ok ? "ok" : "looks blank";
        return new Result(ok, w, h, counts.Count, share,
            $"{name}: {w}x{h}, {counts.Count} distinct colours, {share:P1} of pixels off the background colour: {verdict}");
    }
}
