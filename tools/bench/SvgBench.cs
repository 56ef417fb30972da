using System.Globalization;
using Engine.Rendering;
using Engine.RaylibBackend.Graphics;
using SkiaSharp;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Bench;

/// <summary>
/// Rasterising every SVG of the game at 1 px per unit (its size at 1920x1080), as parsed and with
/// the needless layers taken out, interleaved file by file; and the two pictures compared. A file
/// whose pictures differ beyond antialiasing noise fails the run (exit code 1).
/// </summary>
public static class SvgBench
{
    /// <summary>A channel may differ this much (out of 255) anywhere: edge coverage rounds differently.</summary>
    const int Noise = 8;
    /// <summary>Share of a file's pixels that may differ by more than <see cref="Noise"/>.</summary>
    const double MaxShare = 0.001;

    public static void Run()
    {
        var root = AssetFolder.PathOf("art", "");
        if (root is null || !Directory.Exists(root)) { Console.WriteLine("no art folder"); return; }
        using var plain = new SvgRasterizer(_ => { }, simplifyLayers: false);
        using var fast = new SvgRasterizer(_ => { });
        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var rows = new List<(string File, double Before, double After, int MaxDiff, double Share)>();
        foreach (var file in files)
        {
            var (w, h) = plain.Size(file, file, null);
            if (w <= 0 || h <= 0) continue;
            fast.Size(file, file, null);   // parse both outside the timing
            int pw = (int)MathF.Ceiling(w), ph = (int)MathF.Ceiling(h);
            var sw = Stopwatch.StartNew();
            using var a = plain.Rasterize(file, file, null, pw, ph);
            var before = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            using var b = fast.Rasterize(file, file, null, pw, ph);
            var after = sw.Elapsed.TotalMilliseconds;
            var (maxDiff, share) = Compare(a!, b!);
            rows.Add((Path.GetRelativePath(root, file), before, after, maxDiff, share));
        }
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"{rows.Count} files at 1 px/unit: {rows.Sum(r => r.Before):0} ms as parsed, {rows.Sum(r => r.After):0} ms without needless layers"));
        foreach (var r in rows.OrderByDescending(r => r.Before).Take(8))
            Console.WriteLine(string.Create(ci, $"  {r.File,-44} {r.Before,7:0.0} ms -> {r.After,6:0.0} ms"));
        Console.WriteLine(string.Create(ci, $"slowest now: {rows.MaxBy(r => r.After).File} {rows.Max(r => r.After):0.0} ms; largest difference {rows.Max(r => r.MaxDiff)}/255, at most {rows.Max(r => r.Share) * 100:0.000}% of a file's pixels over {Noise}/255"));
        var failed = rows.Where(r => r.Share > MaxShare).ToList();
        foreach (var r in failed)
            Console.WriteLine(string.Create(ci, $"DIFFERS {r.File}: {r.Share * 100:0.00}% of pixels over {Noise}/255 (largest {r.MaxDiff})"));
        if (failed.Count > 0) Environment.ExitCode = 1;
    }

    /// <summary>The largest channel difference, and the share of pixels differing by more than the noise.</summary>
    static (int Max, double Share) Compare(SKBitmap a, SKBitmap b)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int max = 0, over = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            var d = 0;
            for (var k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            if (d > max) max = d;
            if (d > Noise) over++;
        }
        return (max, over / (pa.Length / 4.0));
    }
}
