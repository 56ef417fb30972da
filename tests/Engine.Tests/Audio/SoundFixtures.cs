namespace Engine.Tests.Audio;

/// <summary>A folder of definition files the sound library reads for one test; puts the game's own back after.</summary>
sealed class TempSounds : IDisposable
{
    readonly string _previous = SoundLibrary.Root;
    public readonly string Dir;

    public TempSounds(params (string file, string text)[] files)
    {
        Dir = Path.Combine(Path.GetTempPath(), "mn-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(Dir, file), text);
        SoundLibrary.Root = Dir;
    }

    public TempSounds(string text) : this(("test.snd", text)) { }

    public void Dispose()
    {
        SoundLibrary.Root = _previous;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

static class Signal
{
    /// <summary>Root mean square of a stretch of samples, in seconds.</summary>
    public static double Rms(AudioClip clip, double from, double to)
    {
        int a = (int)(from * clip.frequency), b = Math.Min(clip.samples, (int)(to * clip.frequency));
        double sum = 0;
        for (int i = a; i < b; i++) sum += clip.Data[i] * (double)clip.Data[i];
        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    /// <summary>A clip whose sample i holds 0.4 i / length, so a mixed value tells the position it came from (and stays under the limiter).</summary>
    public static AudioClip Ramp(int samples, int frequency = 48000, string name = "ramp")
    {
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = 0.4f * i / samples;
        return AudioClip.Create(name, data, frequency);
    }

    public static AudioClip Constant(int samples, float value, int frequency = 48000)
    {
        var data = new float[samples];
        Array.Fill(data, value);
        return AudioClip.Create("const", data, frequency);
    }
}
