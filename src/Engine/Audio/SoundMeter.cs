namespace Engine.Audio;

/// <summary>
/// Level measures of PCM, for the sound checks and the sound report: peaks in dBFS and loudness
/// in LUFS after ITU-R BS.1770 (K-weighted, 400 ms blocks). A mono clip is measured as the game
/// plays it, on both speakers, which reads 3 dB above the same clip on one channel.
/// </summary>
public static class SoundMeter
{
    public const double Silence = -120;

    public static double Dbfs(double linear) => linear > 1e-6 ? 20 * Math.Log10(linear) : Silence;

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    public static double Mean(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples) sum += x;
        return samples.Length > 0 ? sum / samples.Length : 0;
    }

    /// <summary>
    /// Integrated loudness (LUFS) of a mono clip played on both speakers: gated at -70 LUFS and
    /// 10 LU under the mean. A loop is measured as it repeats (its end runs on into its start).
    /// </summary>
    public static double IntegratedLufs(ReadOnlySpan<float> mono, int rate, bool loop)
    {
        var powers = BlockPowers(mono, rate, loop);
        if (powers.Count == 0) return Silence;
        double sum = 0;
        int n = 0;
        foreach (var p in powers)
            if (Lufs(p) > -70) { sum += p; n++; }
        if (n == 0) return Silence;
        double relative = Lufs(sum / n) - 10;
        sum = 0;
        n = 0;
        foreach (var p in powers)
            if (Lufs(p) > -70 && Lufs(p) > relative) { sum += p; n++; }
        return n == 0 ? Silence : Lufs(sum / n);
    }

    /// <summary>The loudest 400 ms (momentary loudness, LUFS) of a mono clip on both speakers; a shorter clip counts as padded with silence.</summary>
    public static double MaxMomentaryLufs(ReadOnlySpan<float> mono, int rate, bool loop)
    {
        double max = 0;
        foreach (var p in BlockPowers(mono, rate, loop)) max = Math.Max(max, p);
        return max > 0 ? Lufs(max) : Silence;
    }

    static double Lufs(double power) => power > 1e-12 ? -0.691 + 10 * Math.Log10(power) : Silence;

    /// <summary>Mean square of the K-weighted signal over 400 ms blocks every 100 ms, times two speakers.</summary>
    static List<double> BlockPowers(ReadOnlySpan<float> mono, int rate, bool loop)
    {
        var weighted = KWeighted(mono, rate, loop);
        int block = (int)Math.Round(0.4 * rate), hop = (int)Math.Round(0.1 * rate);
        var powers = new List<double>();
        int n = weighted.Length;
        if (n == 0) return powers;
        // A loop's blocks wrap round; a one-shot's last block runs into silence.
        int starts = loop ? Math.Max(1, n / hop) : Math.Max(1, (n - 1) / hop + 1);
        for (int b = 0; b < starts; b++)
        {
            int s0 = b * hop;
            double sum = 0;
            for (int i = 0; i < block; i++)
            {
                int j = s0 + i;
                if (j >= n)
                {
                    if (!loop) break;
                    j %= n;
                }
                sum += weighted[j] * weighted[j];
            }
            powers.Add(2 * sum / block);
            if (!loop && s0 + block >= n) break;
        }
        return powers;
    }

    /// <summary>The BS.1770 K filter (a high shelf and a low cut); a loop is filtered twice round so its start is in steady state.</summary>
    static double[] KWeighted(ReadOnlySpan<float> mono, int rate, bool loop)
    {
        var shelf = Biquad.HighShelf(rate);
        var cut = Biquad.LowCut(rate);
        var y = new double[mono.Length];
        int passes = loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < mono.Length; i++)
                y[i] = cut.Next(shelf.Next(mono[i]));
        return y;
    }

    struct Biquad
    {
        double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static Biquad HighShelf(int rate)
        {
            const double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad LowCut(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad { _b0 = 1, _b1 = -2, _b2 = 1, _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0 };
        }

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
