namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Raster scales snap up to steps of the fourth root of two: a texture holds at most 41% more
/// texels than the screen shows of it (19% more on each side), is never magnified by the GPU, and
/// a sprite is rasterised again only when its on-screen size changes by more than ~19% (in the
/// background, the old scale standing in meanwhile).
/// </summary>
public static class ScaleBuckets
{
    public const int StepsPerOctave = 4;
    public const int MinBucket = -40;   // ~0.001 px per unit
    public const int MaxBucket = 16;    // 16 px per unit

    /// <summary>The smallest bucket whose scale is at least <paramref name="pixelsPerUnit"/>.</summary>
    public static int BucketFor(float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0)) return MinBucket;
        // A small tolerance keeps an exact step (1.0, 2.0...) in its own bucket despite rounding.
        var b = (int)MathF.Ceiling(StepsPerOctave * MathF.Log2(pixelsPerUnit) - 1e-3f);
        return Math.Clamp(b, MinBucket, MaxBucket);
    }

    public static float ScaleOf(int bucket) => MathF.Pow(2f, (float)bucket / StepsPerOctave);

    public const int MaxFontSize = 1024;

    /// <summary>Font sizes up to this many pixels get a glyph set of their own.</summary>
    public const int ExactFontSizes = 24;

    /// <summary>
    /// The pixel size of the glyph set that draws text of <paramref name="pixels"/>: the size
    /// itself when small, above that the next step of the fourth root of two (text is drawn at
    /// most 19% smaller than its glyphs, and a text that grows or shrinks meets few sets).
    /// </summary>
    public static int FontSizeBucket(float pixels)
    {
        if (!(pixels > 0)) return 4;
        var p = (int)MathF.Ceiling(pixels - 1e-3f);
        if (p <= 4) return 4;
        if (p <= ExactFontSizes) return p;
        var steps = MathF.Ceiling(4f * MathF.Log2(pixels / ExactFontSizes) - 1e-3f);
        return Math.Min((int)MathF.Ceiling(ExactFontSizes * MathF.Pow(2f, steps / 4f) - 1e-3f), MaxFontSize);
    }
}
