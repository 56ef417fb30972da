namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Raster scales snap up to steps of the square root of two, so a sprite is re-rasterised only
/// when its on-screen size changes by more than ~41%, and is never magnified by the GPU.
/// </summary>
public static class ScaleBuckets
{
    public const int MinBucket = -20;   // ~0.001 px per unit
    public const int MaxBucket = 8;     // 16 px per unit

    /// <summary>The smallest bucket whose scale is at least <paramref name="pixelsPerUnit"/>.</summary>
    public static int BucketFor(float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0)) return MinBucket;
        // A small tolerance keeps an exact step (1.0, 2.0...) in its own bucket despite rounding.
        var b = (int)MathF.Ceiling(2f * MathF.Log2(pixelsPerUnit) - 1e-3f);
        return Math.Clamp(b, MinBucket, MaxBucket);
    }

    public static float ScaleOf(int bucket) => MathF.Pow(2f, bucket * 0.5f);

    /// <summary>Atlases above this size hold only the characters of one text.</summary>
    public const int FullAtlasMaxSize = 160;
    public const int MaxFontSize = 1024;

    /// <summary>Font pixel sizes are cached in coarser steps above small sizes.</summary>
    public static int FontSizeBucket(float pixels)
    {
        if (!(pixels > 0)) return 4;
        var p = (int)MathF.Ceiling(pixels - 1e-3f);
        if (p <= 4) return 4;
        if (p <= 40) return p;
        if (p <= 96) return (p + 3) / 4 * 4;
        if (p <= FullAtlasMaxSize) return (p + 7) / 8 * 8;
        return Math.Min((p + 15) / 16 * 16, MaxFontSize);
    }
}
