namespace Engine;

/// <summary>A block of PCM samples (float, -1..1, interleaved when multi-channel) that an <see cref="AudioSource"/> plays.</summary>
public sealed class AudioClip
{
    volatile float[]? _data;
    Func<float[]>? _make;
    readonly object _gate = new();
    int _requested;

    internal AudioClip(string name, float[] data, int frequency, int channels)
        : this(name, data.Length / channels, frequency, channels) => _data = data;

    AudioClip(string name, int samples, int frequency, int channels)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
    }

    /// <summary>
    /// A clip of known length whose samples are made when first needed, so a scene can hold its
    /// sounds before they are synthesised. Made once, whichever thread asks first; others wait.
    /// </summary>
    internal static AudioClip Deferred(string name, int samples, int frequency, Func<float[]> make)
        => new(name, samples, frequency, 1) { _make = make };

    /// <summary>The samples, made now if they are not yet.</summary>
    internal float[] Data => _data ?? Make();

    /// <summary>Whether the samples exist (a deferred clip's are made on first use).</summary>
    public bool isReady => _data is not null;

    /// <summary>The samples if they are made; otherwise null, and they start being made on a worker.</summary>
    internal float[]? DataOrRequest()
    {
        if (_data is { } d) return d;
        if (Interlocked.Exchange(ref _requested, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(static c => c.MakeQuietly(), this, preferLocal: false);
        return null;
    }

    void MakeQuietly()
    {
        try { Make(); }
        catch (Exception e) { Debug.LogError($"Sound \"{name}\" could not be synthesised: {e.Message}"); }
    }

    float[] Make()
    {
        lock (_gate)
        {
            if (_data is { } done) return done;
            var made = _make!();
            if (made.Length != samples * channels)
                throw new InvalidOperationException($"Sound \"{name}\" came out {made.Length} samples long instead of {samples * channels}");
            return _data = made;
        }
    }

    /// <summary>
    /// Lets a deferred clip's samples go (they are made again when next needed); a clip made from
    /// samples the caller gave keeps them. A voice still playing holds its own reference.
    /// </summary>
    internal bool Release()
    {
        // Never waits: a clip being made right now is simply kept.
        if (!Monitor.TryEnter(_gate)) return false;
        try
        {
            if (_make is null || _data is null) return false;
            _data = null;
            Volatile.Write(ref _requested, 0);
            return true;
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    /// <summary>Starts making the samples on a worker unless they exist or are being made.</summary>
    internal void Prepare() => DataOrRequest();

    /// <summary>Wraps samples the caller made; the clip keeps the array, so do not change it afterwards.</summary>
    public static AudioClip Create(string name, float[] data, int frequency, int channels = 1)
        => new(name, data ?? throw new ArgumentNullException(nameof(data)), frequency, channels);

    public string name { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in sample frames.</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>; returns how many floats were copied.</summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, samples) * channels;
        var data = Data;
        int count = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    public override string ToString() => $"AudioClip({name}, {samples} samples @ {frequency} Hz)";
}
