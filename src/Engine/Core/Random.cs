namespace Engine;

/// <summary>Seedable randomness. Integer ranges are half-open: the upper end is never drawn.</summary>
public static class Random
{
    static ulong _state = (ulong)DateTime.UtcNow.Ticks | 1;

    public static void InitState(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 1;
        Next(); Next();
    }

    static ulong Next()
    {
        // xorshift64*: small, fast, and the same sequence on every machine
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>A value in [0, 1].</summary>
    public static float value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>An integer in [min, max); max itself is never returned. Equal ends give min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;
}
