using System.Buffers.Binary;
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
        foreach (var f in new[] { a, b })
            if (Unreadable(f) is { } why) return new Comparison(false, 1, why);
        using var x = SKBitmap.Decode(a);
        using var y = SKBitmap.Decode(b);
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
        if (Unreadable(file) is { } why) return new Result(false, 0, 0, 0, 0, why);
        using var bitmap = SKBitmap.Decode(file);
        if (bitmap is null) return new Result(false, 0, 0, 0, 0, $"{file}: not a readable image");
        return Check(bitmap, file);
    }

    /// <summary>The largest picture read: the game's largest window side, and 64 megapixels (256 MB decoded).</summary>
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Why a file cannot be decoded safely, or null: its header's size is checked before any pixel is.</summary>
    static string? Unreadable(string file)
    {
        if (!File.Exists(file)) return $"{file}: no such file";
        if (HeaderSize(file) is not var (w, h)) return $"{file}: not a readable image";
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || w * h > MaxPixels)
            return $"{file}: the header says {w}x{h} pixels, too big to check (at most {MaxSide} a side and {MaxPixels / (1024 * 1024)} megapixels)";
        return null;
    }

    /// <summary>The picture's size from its header: read directly for PNG, else by the decoder without decoding.</summary>
    static (long W, long H)? HeaderSize(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using (var fs = File.OpenRead(file))
            {
                int n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                // Signature, then the IHDR chunk: length, type, width, height (big-endian).
                if (n == head.Length && head[..8].SequenceEqual(PngSignature) && head[12..16].SequenceEqual("IHDR"u8))
                    return (BinaryPrimitives.ReadUInt32BigEndian(head[16..]), BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
            }
            using var codec = SKCodec.Create(file);
            return codec is null ? null : (codec.Info.Width, codec.Info.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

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
