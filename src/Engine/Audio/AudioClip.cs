namespace Engine;

/// <summary>A block of PCM samples (float, -1..1, interleaved when multi-channel) that an <see cref="AudioSource"/> plays.</summary>
public sealed class AudioClip
{
    internal readonly float[] Data;

    internal AudioClip(string name, float[] data, int frequency, int channels)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        Data = data;
        this.frequency = frequency;
        this.channels = channels;
        samples = data.Length / channels;
    }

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
        int count = Math.Min(destination.Length, Data.Length - start);
        Data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    public override string ToString() => $"AudioClip({name}, {samples} samples @ {frequency} Hz)";
}
