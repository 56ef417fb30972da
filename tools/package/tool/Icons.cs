/*
 * Rasterises one SVG and packs the results as loose PNGs for an hicolor icon theme, an .ico and an
 * .icns. Write draws through a local function that keeps the PNG bytes of each size, and IconFiles
 * lays out the two containers.
 */
using Engine.RaylibBackend.Graphics;
using SkiaSharp;

namespace PackageTool;

/// <summary>Draws the game's icon (one SVG) at every size the three desktops ask for.</summary>
public static class Icons
{
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>OUTDIR/hicolor/NxN/apps/museum-night.png, museum-night.ico and museum-night.icns.</summary>
    public static int Write(string svgFile, string outDir)
    {
        // The rasterizer's messages set this flag without stopping the work: the files are still
        // written, but the result is 1.
        var failed = false;
        using var svg = new SvgRasterizer(message => { Console.Error.WriteLine($"PackageTool: {message}"); failed = true; });
        var cache = new Dictionary<int, byte[]>();
        // The three outputs ask for 22 pictures in 9 different sizes, so each size is drawn once
        // and then reused.
        byte[] Png(int size)
        {
            if (cache.TryGetValue(size, out var known)) return known;
            using var bitmap = svg.Rasterize("icon", svgFile, null, size, size)
                ?? throw new InvalidOperationException($"{svgFile} cannot be drawn");
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return cache[size] = data.ToArray();
        }

        foreach (var size in PngSizes)
        {
            var dir = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
            // This also creates outDir itself, which the .ico and .icns writes below rely on.
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, "museum-night.png"), Png(size));
        }
        File.WriteAllBytes(Path.Combine(outDir, "museum-night.ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(s => (s, Png(s))).ToList()));
        File.WriteAllBytes(Path.Combine(outDir, "museum-night.icns"), IconFiles.Icns(IconFiles.IcnsEntries.Select(e => (e.Type, Png(e.Size))).ToList()));
        return failed ? 1 : 0;
    }
}
