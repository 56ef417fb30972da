/*
 * Renders a sound definition to a mono float buffer in one offline pass. Render allocates the
 * buffer, hashes the key into a seed and hands both to RenderEffect or RenderMusic, which turn
 * repeats, beats and chords into RenderVoice calls. RenderVoice adds each voice onto what is
 * already in the buffer, and Finish then runs echo, low cut, level and end fade in that order. The
 * wrap flag ties the stages together: when set, the buffer is a ring, and tails, echoes and filter
 * state carry over from its end to its start. Random choices come from seeds derived through Mix,
 * so changing a seed's index or constant changes how existing sounds come out.
 */
namespace Engine.Audio.Synthesis;

/// <summary>
/// Turns parsed definitions into samples. Everything is seeded from the sound's key, so the same
/// text always gives the same samples.
/// </summary>
internal static class Synthesizer
{
    private const float TwoPi = MathF.PI * 2f;

    public static float[] Render(SoundDef def)
    {
        // Starts as silence, which the voices need because they add to the buffer instead of
        // overwriting it.
        var buf = new float[def.SampleCount];
        uint seed = Hash(def.Key);
        bool wrap;
        if (def is EffectDef fx)
        {
            wrap = fx.Loop;
            RenderEffect(fx, buf, seed);
        }
        else
        {
            wrap = true;
            // Anything that is not an EffectDef must be a MusicDef, or this cast throws. Music
            // wraps without exception.
            RenderMusic((MusicDef)def, buf, seed);
        }
        Finish(def, buf, wrap);
        return buf;
    }

    private static void RenderEffect(EffectDef fx, float[] buf, uint seed)
    {
        for (int vi = 0; vi < fx.Voices.Count; vi++)
        {
            var v = fx.Voices[vi];
            // Without a seed of its own a voice is seeded by its position in the list, so
            // inserting or reordering voices changes the sound of the unseeded ones.
            uint vseed = v.Seed.HasValue ? (uint)v.Seed.Value : Mix(seed, (uint)vi);
            // With no duration of its own a voice lasts from its start to the end of the clip.
            double dur = v.Dur > 0 ? v.Dur : fx.Length - v.At;
            if (dur <= 0) continue;
            float oct = MathF.Pow(2f, v.Octave);
            for (int k = 0; k < v.RepeatCount; k++)
            {
                double start = v.At + k * (double)v.RepeatEvery;
                // Later repeats start later still, so the first one past the end stops the loop.
                // In a looping effect they wrap round to the start instead.
                if (!fx.Loop && start >= fx.Length) break;
                float mul = oct * Scatter(v.Vary, vseed, k);
                RenderVoice(v, v.F0 * mul, v.F1 * mul, start, dur, 1f, buf, fx.Rate, fx.Loop, Mix(vseed, (uint)k + 1));
            }
        }
    }

    private static void RenderMusic(MusicDef m, float[] buf, uint seed)
    {
        double secPerBeat = 60.0 / m.Tempo;
        float total = m.TotalBeats;
        for (int ti = 0; ti < m.Tracks.Count; ti++)
        {
            var tr = m.Tracks[ti];
            var v = tr.Voice;
            uint tseed = v.Seed.HasValue ? (uint)v.Seed.Value : Mix(seed, (uint)ti + 101);
            float oct = MathF.Pow(2f, v.Octave);
            int count = 0;
            // The pattern is laid end to end until the piece is full: 16 beats of a 4-beat track
            // start at 0, 4, 8 and 12. The small tolerance keeps rounding from adding a pass at
            // the very end. LengthBeats must be above zero for the offset to advance.
            for (double offset = 0; offset < total - 1e-4; offset += tr.LengthBeats)
            {
                foreach (var ev in tr.Events)
                {
                    double b = offset + ev.StartBeat;
                    // Leaving the loop here relies on events being sorted by StartBeat.
                    if (b >= total - 1e-4) break;
                    double start = Warp(b, m.Swing) * secPerBeat;
                    // The counter runs on across passes of the pattern, so a repeated note gets a
                    // different seed each time round.
                    uint eseed = Mix(tseed, (uint)count++);
                    // Drawn once per event, so the notes of a chord shift together and keep their
                    // intervals.
                    float scatter = Scatter(v.Vary, eseed, 0);
                    if (tr.IsDrum)
                    {
                        double dur = v.Dur > 0 ? v.Dur : ev.Beats * secPerBeat;
                        float mul = oct * scatter;
                        RenderVoice(v, v.F0 * mul, v.F1 * mul, start, dur, ev.Velocity, buf, m.Rate, true, eseed);
                    }
                    else
                    {
                        // Both ends are warped before subtracting, so a swung note still reaches
                        // the next one. At tempo 120 and swing 0.1, a half-beat note on the beat
                        // ends at 0.6 beat and lasts 0.3 s before Gate scales it.
                        double dur = (Warp(b + ev.Beats, m.Swing) * secPerBeat - start) * v.Gate;
                        for (int c = 0; c < ev.Freqs.Length; c++)
                        {
                            float f = ev.Freqs[c] * oct * scatter;
                            RenderVoice(v, f, f, start, dur, ev.Velocity, buf, m.Rate, true, Mix(eseed, (uint)c));
                        }
                    }
                }
            }
        }
    }

    /// <summary>Swing: the off-beat eighth of every beat moves later by <paramref name="swing"/> of a beat.</summary>
    internal static double Warp(double beat, float swing)
    {
        if (swing <= 0) return beat;
        double whole = Math.Floor(beat);
        double frac = beat - whole;
        double mid = 0.5 + swing;
        // Stretches the first half of the beat and squeezes the second so that whole beats stay
        // put. With swing 0.1, 0.25 becomes 0.3, 0.5 becomes 0.6 and 0.75 becomes 0.8. Swing has
        // to stay below 0.5 for notes to keep their order.
        double warped = frac < 0.5 ? frac * (mid / 0.5) : mid + (frac - 0.5) * ((1 - mid) / 0.5);
        return whole + warped;
    }

    private static float Scatter(float semitones, uint seed, int k)
    {
        if (semitones <= 0) return 1f;
        // Maps the draw to -1..1, so a spread of 12 semitones gives factors from 0.5 up to 2.
        float r = Unit(Mix(seed, (uint)k + 7777)) * 2f - 1f;
        return MathF.Pow(2f, semitones * r / 12f);
    }

    /// <summary>
    /// Synthesizes one voice sample by sample and adds it to buf: pitch, oscillator, filters,
    /// drive, then envelope and tremolo. With wrap the voice runs over the end onto the start;
    /// without it the voice is cut at the end.
    /// </summary>
    internal static void RenderVoice(VoiceSpec v, float f0, float f1, double startSec, double durSec, float velocity,
        float[] buf, int rate, bool wrap, uint seed)
    {
        int len = buf.Length;
        if (len == 0) return;
        if (v.Detune != 0)
        {
            // Detune is in cents, 1200 to the octave. Both ends are scaled alike, so the sweep
            // keeps its ratio.
            float d = MathF.Pow(2f, v.Detune / 1200f);
            f0 *= d;
            f1 *= d;
        }
        int n = (int)Math.Round(durSec * rate);
        int s0 = (int)Math.Round(startSec * rate);
        // With no sustain the voice is silent once attack and decay are over.
        if (v.S <= 0) n = Math.Min(n, (int)Math.Ceiling((v.A + v.D) * rate) + 1);
        if (n <= 0) return;
        if (wrap)
        {
            s0 %= len;
            // At most one trip round the ring, so a voice longer than the loop is cut and the
            // index below needs only one subtraction to wrap.
            n = Math.Min(n, len);
        }
        else
        {
            if (s0 >= len) return;
            n = Math.Min(n, len - s0);
        }

        float invRate = 1f / rate;
        // Uses the requested duration even when n was cut, so envelope and sweeps keep their
        // timing and are not squeezed into what is left.
        float dur = (float)durSec;
        // The release lies inside the duration: 0.5 s with a release of 0.2 s lets go at 0.3 s. It
        // falls from the level reached by then, so letting go during attack or decay makes no
        // jump.
        float gateOff = MathF.Max(0f, dur - v.R);
        float levelAtOff = Ads(v, gateOff);
        // The logarithm needs both ends above zero. Otherwise the ratio is 0 and an exponential
        // sweep stays at f0.
        float logRatio = f0 > 0 && f1 > 0 ? MathF.Log(f1 / f0) : 0f;
        bool sweep = f1 != f0;
        float amp = v.Gain * velocity;
        const float SemitoneLog = 0.057762265f; // ln 2 / 12
        // Converts semitones to natural log units so that one Exp gives the factor. A Bend of 12
        // doubles the frequency by the end of the voice.
        float bendK = v.Bend * SemitoneLog, vibK = v.VibDepth * SemitoneLog;
        // Scales the tanh curve so that an input of 1 still comes out as 1 at any drive.
        float driveNorm = v.Drive > 0 ? 1f / MathF.Tanh(v.Drive) : 1f;

        var lp = new Svf();
        var hp = new Svf();
        bool useLp = v.Lp0 > 0, useHp = v.Hp0 > 0;
        float lpLog = useLp ? MathF.Log(v.Lp1 / v.Lp0) : 0, hpLog = useHp ? MathF.Log(v.Hp1 / v.Hp0) : 0;

        // hold starts at 1 so that pitched noise draws a value on its first sample.
        double phase = 0, modPhase = 0, hold = 1;
        // The generator would stay at zero forever from a zero state, so the lowest bit is forced
        // on.
        uint rng = seed | 1u;
        float held = 0;

        for (int i = 0; i < n; i++)
        {
            float t = i * invRate;
            float x = t / dur;

            // Filter coefficients cost a Tan and perhaps an Exp, so they are refreshed every 16
            // samples. Sample 0 is included, which sets them before first use.
            if ((i & 15) == 0)
            {
                if (useLp) lp.Set(LpSweeps(v) ? v.Lp0 * MathF.Exp(lpLog * x) : v.Lp0, v.Q, rate);
                if (useHp) hp.Set(HpSweeps(v) ? v.Hp0 * MathF.Exp(hpLog * x) : v.Hp0, v.Q, rate);
            }

            float f = f0;
            // Halfway from 400 to 100 Hz the exponential sweep is at 200 and the linear one at
            // 250.
            if (sweep) f = v.ExpSweep ? f0 * MathF.Exp(logRatio * x) : f0 + (f1 - f0) * x;
            if (v.Bend != 0) f *= MathF.Exp(bendK * x);
            if (v.VibDepth != 0) f *= MathF.Exp(vibK * Sin01(v.VibRate * t));
            float dp = f * invRate;

            float env = t < gateOff ? Ads(v, t) : Release(v, levelAtOff, t - gateOff);

            float s;
            float p = (float)phase;
            switch (v.Wave)
            {
                case Wave.Sine:
                    if (v.FmIndex > 0)
                    {
                        // FmIndex is in radians while Sin01 takes turns, hence the division. The
                        // envelope also scales the modulation, so the tone gets plainer as it
                        // fades.
                        s = Sin01(p + v.FmIndex * env * Sin01((float)modPhase) * (1f / TwoPi));
                        modPhase += dp * v.FmRatio;
                        modPhase -= Math.Floor(modPhase);
                    }
                    else
                    {
                        s = Sin01(p);
                    }
                    break;
                case Wave.Square:
                {
                    s = p < v.Duty ? 1f : -1f;
                    // Smooths the rising step at phase 0; the second call, on a phase shifted by
                    // Duty, smooths the falling one.
                    s += PolyBlep(p, dp);
                    float p2 = p - v.Duty;
                    if (p2 < 0) p2 += 1f;
                    s -= PolyBlep(p2, dp);
                    s -= 2f * v.Duty - 1f; // a narrow pulse sits off centre: take its mean out
                    break;
                }
                case Wave.Triangle:
                    // Runs from 1 at phase 0 to -1 at 0.5 and back. It has corners but no steps,
                    // so it needs no PolyBlep.
                    s = 4f * MathF.Abs(p - 0.5f) - 1f;
                    break;
                case Wave.Saw:
                    s = 2f * p - 1f - PolyBlep(p, dp);
                    break;
                default:
                    if (v.HasPitch)
                    {
                        // Pitched noise holds each random value for one cycle: at 44100 samples a
                        // second, 441 Hz gives a new value every 100 samples.
                        hold += dp;
                        if (hold >= 1)
                        {
                            hold -= Math.Floor(hold);
                            held = NextNoise(ref rng);
                        }
                        s = held;
                    }
                    else
                    {
                        s = NextNoise(ref rng);
                    }
                    break;
            }
            phase += dp;
            // Kept within one turn because the waveforms and PolyBlep expect a phase from 0 to 1.
            phase -= Math.Floor(phase);

            if (useLp) s = lp.Low(s);
            if (useHp) s = hp.High(s);
            // Drive comes before the envelope, so the amount of distortion does not change as the
            // voice fades.
            if (v.Drive > 0) s = MathF.Tanh(s * v.Drive) * driveNorm;
            // The quarter-turn offset starts tremolo at full level. A depth of 0.4 swings the gain
            // between 1 and 0.6.
            float trem = v.TremDepth > 0 ? 1f - v.TremDepth * 0.5f * (1f - Sin01(v.TremRate * t + 0.25f)) : 1f;

            int idx = s0 + i;
            if (idx >= len) idx -= len;
            buf[idx] += s * env * amp * trem;
        }
    }

    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        // One extra entry lets the interpolation read i + 1 in the last interval.
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·x) from a table with linear interpolation (error below 1e-6), for any x.</summary>
    private static float Sin01(float x)
    {
        x -= MathF.Floor(x);
        float pos = x * TableSize;
        int i = (int)pos;
        // A tiny negative x can round up to exactly 1 after the Floor step; this keeps the lookup
        // inside the table.
        if (i >= TableSize) i = TableSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (pos - i);
    }

    private static bool LpSweeps(VoiceSpec v) => v.Lp1 != v.Lp0;
    private static bool HpSweeps(VoiceSpec v) => v.Hp1 != v.Hp0;

    /// <summary>
    /// Level while the note is held: linear attack to 1, squared decay to S, then S. With S at 0.5,
    /// halfway through the decay gives 0.625. A zero A or D skips its branch, so nothing is divided
    /// by zero.
    /// </summary>
    private static float Ads(VoiceSpec v, float t)
    {
        if (t < v.A) return t / v.A;
        t -= v.A;
        if (t < v.D)
        {
            float u = 1f - t / v.D;
            return v.S + (1f - v.S) * u * u;
        }
        return v.S;
    }

    private static float Release(VoiceSpec v, float from, float t)
    {
        if (v.R <= 0 || t >= v.R) return 0f;
        float u = 1f - t / v.R;
        return from * u * u;
    }

    /// <summary>
    /// Correction that rounds off a step of height 2 at phase 0, within one sample either side. Add
    /// it for a rising step and subtract it for a falling one. With dt 0.1 and t 0.05 it returns
    /// -0.25.
    /// </summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// Xorshift step that updates the caller's state; the top 24 bits become a value from -1 up to
    /// just under 1.
    /// </summary>
    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }

    private static void Finish(SoundDef def, float[] buf, bool wrap)
    {
        int n = buf.Length;
        if (def.EchoTime > 0 && def.EchoFeedback > 0) Echo(buf, (int)Math.Round(def.EchoTime * def.Rate), def.EchoFeedback, wrap);
        // Runs before the peak is measured, since the filter changes the peak.
        BlockDc(buf, def.Rate, wrap);

        float peak = 0;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(buf[i]));
        float scale = def.Gain;
        // A set Peak replaces Gain altogether. Otherwise Gain applies, lowered only where the
        // result would pass 0.98: a peak of 2 with Gain 1 is scaled by 0.49.
        if (def.Peak > 0 && peak > 0) scale = def.Peak / peak;
        else if (peak * scale > 0.98f) scale = 0.98f / peak;
        if (scale != 1f)
            for (int i = 0; i < n; i++) buf[i] *= scale;

        if (!wrap)
        {
            // A short fade so a voice cut by the clip's end does not click.
            int fade = Math.Min(n, def.Rate / 400);
            // Works backwards from the last sample, which becomes 0. Loops skip this because it
            // would leave a dip at the seam.
            for (int i = 0; i < fade; i++) buf[n - 1 - i] *= (float)i / fade;
        }
    }

    /// <summary>
    /// A gentle low cut at 10 Hz: what no speaker plays only eats headroom and thumps where a
    /// sound starts or stops. A loop is filtered round twice, so its start is as settled as its end.
    /// </summary>
    private static void BlockDc(float[] buf, int rate, bool wrap)
    {
        int n = buf.Length;
        if (n == 0) return;
        double r = Math.Exp(-2 * Math.PI * 10.0 / rate);
        double x1 = 0, y1 = 0;
        if (wrap)
        {
            // The first trip only warms up the filter state and leaves the buffer untouched.
            for (int i = 0; i < n; i++)
            {
                double x = buf[i];
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (int i = 0; i < n; i++)
        {
            double x = buf[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            buf[i] = (float)y1;
        }
    }

    private static void Echo(float[] buf, int delay, float feedback, bool wrap)
    {
        int n = buf.Length;
        if (delay <= 0 || delay >= n && !wrap) return;
        if (!wrap)
        {
            // Reads samples that already hold their own echoes, so one pass gives the whole tail:
            // feedback 0.5 yields 0.5, 0.25, 0.125.
            for (int i = delay; i < n; i++) buf[i] += feedback * buf[i - delay];
            return;
        }
        // In a loop the echoes of the end fall on the start: settle y = x + fb * y(t - d) around the ring.
        var dry = (float[])buf.Clone();
        var wet = new float[n];
        // Each pass adds one more generation of echoes, so six reach feedback to the sixth power,
        // about 0.016 for 0.5.
        for (int pass = 0; pass < 6; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay % n;
                if (j < 0) j += n;
                wet[i] = dry[i] + feedback * buf[j];
            }
            Array.Copy(wet, buf, n);
        }
    }

    /// <summary>
    /// Filter with two state values, giving low or high output. Set changes only the coefficients,
    /// so a sweep goes on without a jump. Low and High both advance the state, so call just one of
    /// them, once per sample.
    /// </summary>
    private struct Svf
    {
        private float _a1, _a2, _a3, _k, _ic1, _ic2;

        public void Set(float cutoff, float q, int rate)
        {
            // Tan grows without bound towards half the sample rate, so the cutoff stops at 0.45 of
            // it.
            float fc = MathF.Min(cutoff, rate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / rate);
            _k = 1f / q;
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        private void Tick(float v0, out float v1, out float v2)
        {
            float v3 = v0 - _ic2;
            v1 = _a1 * _ic1 + _a2 * v3;
            v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
        }

        public float Low(float x)
        {
            Tick(x, out _, out float low);
            return low;
        }

        public float High(float x)
        {
            Tick(x, out float band, out float low);
            return x - _k * band - low;
        }
    }

    /// <summary>FNV-1a: stable across runs, unlike string.GetHashCode.</summary>
    internal static uint Hash(string s)
    {
        // Mixes in whole 16-bit chars, and relies on uint overflow wrapping.
        uint h = 2166136261;
        foreach (char c in s)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }

    /// <summary>
    /// Scrambles a seed and an index into a new seed, so that neighbouring indexes give unrelated
    /// results. The + 1 makes index 0 change the seed too.
    /// </summary>
    private static uint Mix(uint a, uint b)
    {
        uint z = a + 0x9E3779B9u * (b + 1);
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>
    /// Keeps 24 bits, which a float holds exactly, so the result stays below 1.
    /// </summary>
    private static float Unit(uint x) => (x >> 8) * (1f / 16777216f);
}
