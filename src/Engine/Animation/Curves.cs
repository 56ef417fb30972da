namespace Engine.Animation;

/// <summary>How a value travels from one key to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the key's value until the next key's time.</summary>
    Stepped,
    /// <summary>Cubic: starts slow.</summary>
    In,
    /// <summary>Cubic: ends slow.</summary>
    Out,
    /// <summary>Cubic: slow at both ends.</summary>
    InOut,
    /// <summary>Sine in-out: softer than InOut, good for breathing loops.</summary>
    Smooth,
    /// <summary>Pulls back before leaving.</summary>
    BackIn,
    /// <summary>Overshoots the target and settles: squash and stretch.</summary>
    BackOut,
    BackInOut,
}

public static class Easing
{
    const float Back = 1.70158f;

    /// <summary>Maps progress u in [0, 1] through the ease. Back eases leave [0, 1] on purpose.</summary>
    public static float Apply(Ease ease, float u)
    {
        if (u <= 0f) return 0f;
        if (u >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Stepped: return 0f;
            case Ease.In: return u * u * u;
            case Ease.Out: { float v = 1f - u; return 1f - v * v * v; }
            case Ease.InOut:
                if (u < 0.5f) return 4f * u * u * u;
                { float v = -2f * u + 2f; return 1f - v * v * v / 2f; }
            case Ease.Smooth: return 0.5f - 0.5f * MathF.Cos(MathF.PI * u);
            case Ease.BackIn: return (Back + 1f) * u * u * u - Back * u * u;
            case Ease.BackOut: { float v = u - 1f; return 1f + (Back + 1f) * v * v * v + Back * v * v; }
            case Ease.BackInOut:
                {
                    const float c = Back * 1.525f;
                    if (u < 0.5f) { float w = 2f * u; return w * w * ((c + 1f) * w - c) / 2f; }
                    { float w = 2f * u - 2f; return (w * w * ((c + 1f) * w + c) + 2f) / 2f; }
                }
            default: return u;
        }
    }
}

/// <summary>A key of a one-value curve. The ease shapes the way to the next key.
/// Written as tuples: <c>(0.2f, 30)</c> or <c>(0.2f, 30, Ease.Out)</c>.</summary>
public readonly struct Key(float time, float value, Ease ease = Ease.Linear)
{
    public readonly float Time = time;
    public readonly float Value = value;
    public readonly Ease Ease = ease;

    public static implicit operator Key((float time, float value) k) => new(k.time, k.value);
    public static implicit operator Key((float time, float value, Ease ease) k) => new(k.time, k.value, k.ease);
}

/// <summary>A key of a two-value curve (x/y of a move or a scale): <c>(t, x, y)</c> or <c>(t, x, y, Ease.Out)</c>.</summary>
public readonly struct Key2(float time, float x, float y, Ease ease = Ease.Linear)
{
    public readonly float Time = time;
    public readonly float X = x;
    public readonly float Y = y;
    public readonly Ease Ease = ease;

    public static implicit operator Key2((float time, float x, float y) k) => new(k.time, k.x, k.y);
    public static implicit operator Key2((float time, float x, float y, Ease ease) k) => new(k.time, k.x, k.y, k.ease);
}

/// <summary>A colour key: <c>(t, color)</c> or <c>(t, color, Ease.In)</c>.</summary>
public readonly struct ColorKey(float time, Color color, Ease ease = Ease.Linear)
{
    public readonly float Time = time;
    public readonly Color Color = color;
    public readonly Ease Ease = ease;

    public static implicit operator ColorKey((float time, Color color) k) => new(k.time, k.color);
    public static implicit operator ColorKey((float time, Color color, Ease ease) k) => new(k.time, k.color, k.ease);
}

/// <summary>A keyed float over time. Before the first key it holds the first value, after the last the last.</summary>
public sealed class Curve
{
    readonly float[] _times;
    readonly float[] _values;
    readonly Ease[] _eases;

    public Curve(ReadOnlySpan<Key> keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        var sorted = keys.ToArray();
        // Stable by time so that two keys at the same time keep their written order (a jump).
        var order = new int[sorted.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (x, y) => sorted[x].Time != sorted[y].Time ? sorted[x].Time.CompareTo(sorted[y].Time) : x.CompareTo(y));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        _eases = new Ease[sorted.Length];
        for (int i = 0; i < order.Length; i++)
        {
            var k = sorted[order[i]];
            _times[i] = k.Time;
            _values[i] = k.Value;
            _eases[i] = k.Ease;
        }
    }

    public int KeyCount => _times.Length;
    public float StartTime => _times[0];
    public float EndTime => _times[^1];
    public float FirstValue => _values[0];

    public float Evaluate(float t)
    {
        var times = _times;
        int n = times.Length;
        if (t <= times[0]) return _values[0];
        if (t >= times[n - 1]) return _values[n - 1];
        // Last key with time <= t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        if (span <= 0f) return _values[hi];
        float e = Easing.Apply(_eases[lo], (t - times[lo]) / span);
        return _values[lo] + (_values[hi] - _values[lo]) * e;
    }
}
