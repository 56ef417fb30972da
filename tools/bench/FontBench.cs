using Engine.Rendering;
using Engine.RaylibBackend.Graphics;
using Raylib_cs;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Bench;

/// <summary>
/// Glyph rasterising on the CPU (the GPU side left out): a headline, a text that pops in from
/// nothing to headline size, and the per-frame cost of asking for text whose glyphs exist.
/// </summary>
public static class FontBench
{
    public static void Run()
    {
        var font = AssetFolder.PathOf("fonts", "Arimo-Regular.ttf");
        if (font is null || !File.Exists(font)) { Console.WriteLine("no font"); return; }
        uint id = 1;
        using var cache = new FontCache(_ => { }, side => new Texture2D { Id = id++, Width = side, Height = side }, (_, _, _) => { }, _ => { });
        cache.Get(font, 12, "warm up");

        var sw = Stopwatch.StartNew();
        cache.Get(font, 240, "MUSEUM NIGHT");
        Console.WriteLine($"headline of 10 letters at 240 px: {sw.Elapsed.TotalMilliseconds:0.0} ms");

        var sizes = 0;
        double worst = 0;
        for (var px = 2f; px < 300f; px *= 1.02f)
        {
            sw.Restart();
            cache.Get(font, px, "3");
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            sizes++;
        }
        Console.WriteLine($"a number growing from 2 to 300 px over {sizes} frames: worst frame {worst:0.00} ms, {cache.Count} glyph sets");

        const string text = "Tap the cloth that hides the thief. Three tries!";
        cache.Get(font, 48, text);
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < 10_000; i++) cache.Get(font, 48, text);
        var each = sw.Elapsed.TotalMilliseconds * 1000 / 10_000;
        Console.WriteLine($"asking again for a drawn text of {text.Length} characters: {each:0.00} µs, {(GC.GetAllocatedBytesForCurrentThread() - before) / 10_000.0:0.#} B allocated");
    }
}
