using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Audio;

namespace Game.Tests.Sounds;

/// <summary>
/// Records the final mix of a game under test, as --audio-out does, together with the sound cue
/// log, so a test can look at what the player would hear and line it up with the game's events.
/// </summary>
sealed class MixTape
{
    public const int Rate = AudioOutput.SampleRate;

    /// <summary>One line of the cue log: what happened to which sound, at which game time, at which frame of the recording, at which position of its channel.</summary>
    public sealed record Cue(string What, string Key, float Time, long Mix, int Pos);

    static readonly Regex CueLine = new("^sound (\\w+) \"(.*)\" t=([0-9.]+) mix=(\\d+) pos=(\\d+)$");

    readonly HeadlessHost _host;
    readonly MemoryStream _file = new();
    readonly int _logFrom;
    float[]? _left;

    public MixTape(HeadlessHost host)
    {
        _host = host;
        var audio = Runtime.Module<AudioModule>();
        audio.Output.Record(_file);
        audio.LogCues = true;
        lock (host.Log) _logFrom = host.Log.Count;
    }

    /// <summary>The frame of the recording at which a sound started now is heard.</summary>
    public static long Now => Runtime.Module<AudioModule>().Output.FramesRendered;

    /// <summary>Ends the recording; the left channel (the right one is the same).</summary>
    public float[] Stop()
    {
        if (_left is not null) return _left;
        Runtime.Module<AudioModule>().Output.FinishRecording();
        var wav = WavFile.Read(_file.ToArray());
        Assert.Equal((Rate, 2), (wav.Rate, wav.Channels));
        _left = wav.Channel(0);
        Assert.Equal(_left, wav.Channel(1));
        return _left;
    }

    public IReadOnlyList<Cue> Cues
    {
        get
        {
            var cues = new List<Cue>();
            lock (_host.Log)
            {
                for (int i = _logFrom; i < _host.Log.Count; i++)
                {
                    var m = CueLine.Match(_host.Log[i]);
                    if (!m.Success) continue;
                    cues.Add(new Cue(m.Groups[1].Value, m.Groups[2].Value,
                        float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                        long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture)));
                }
            }
            return cues;
        }
    }

    /// <summary>The one cue of this kind for this key.</summary>
    public Cue Single(string what, string key) => Assert.Single(Cues, c => c.What == what && c.Key == key);

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>The loudest sample from <paramref name="from"/> for <paramref name="count"/> frames.</summary>
    public static float Peak(float[] mix, long from, int count) =>
        SoundMeter.Peak(mix.AsSpan((int)from, (int)Math.Min(count, mix.Length - from)));

    /// <summary>The first frame at or after <paramref name="from"/> louder than <paramref name="dbfs"/>; -1 if none.</summary>
    public static long FirstAbove(float[] mix, long from, double dbfs)
    {
        float level = (float)Math.Pow(10, dbfs / 20);
        for (long i = from; i < mix.Length; i++)
            if (MathF.Abs(mix[i]) > level) return i;
        return -1;
    }

    /// <summary>The largest difference between a stretch of the mix and a stretch of a clip (a loop's, wrapping round).</summary>
    public static float Difference(float[] mix, long mixFrom, AudioClip clip, int clipFrom, int count)
    {
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        float worst = 0;
        for (int i = 0; i < count; i++) worst = MathF.Max(worst, MathF.Abs(mix[mixFrom + i] - data[(clipFrom + i) % data.Length]));
        return worst;
    }

    /// <summary>How alike two stretches sound, -1..1 (1: the same shape at any level).</summary>
    public static double Likeness(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            ab += a[i] * (double)b[i];
            aa += a[i] * (double)a[i];
            bb += b[i] * (double)b[i];
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }
}
