namespace Engine.Audio;

/// <summary>
/// The level figures of one sound as the game plays it, for the sound checks and the sound
/// report. Music is measured by its integrated loudness, an effect by its loudest 400 ms
/// (momentary loudness); both in LUFS on two speakers. Each class has one target level.
/// </summary>
public sealed record SoundFigures(
    string Key, bool Music, bool Loop, double Seconds,
    double PeakDbfs, double Lufs, double DcDbfs,
    double StartDbfs, double EndDbfs,
    double SeamJump, double JumpNearSeam)
{
    /// <summary>Music sits under the effects: about 5 dB below their loudest moments.</summary>
    public const double MusicTarget = -21;
    public const double EffectTarget = -16;

    public double Target => Music ? MusicTarget : EffectTarget;

    /// <summary>The figures of a key of the sound library (synthesised if need be); null for a key it lacks.</summary>
    public static SoundFigures? Of(string key)
    {
        if (!SoundLibrary.TryGet(key, out var clip)) return null;
        return Of(key, clip, SoundLibrary.IsMusic(key), SoundLibrary.Loops(key));
    }

    public static SoundFigures Of(string key, AudioClip clip, bool music, bool loop)
    {
        var data = new float[clip.samples];
        int frames = clip.samples;
        if (clip.channels == 1) clip.GetData(data, 0);
        else
        {
            var all = new float[clip.samples * clip.channels];
            clip.GetData(all, 0);
            for (int i = 0; i < frames; i++)
            {
                float sum = 0;
                for (int c = 0; c < clip.channels; c++) sum += all[i * clip.channels + c];
                data[i] = sum / clip.channels;
            }
        }
        double lufs = music
            ? SoundMeter.IntegratedLufs(data, clip.frequency, loop)
            : SoundMeter.MaxMomentaryLufs(data, clip.frequency, loop);
        double seam = 0, near = 0;
        if (frames > 1)
        {
            seam = Math.Abs(data[0] - data[frames - 1]);
            // The largest step from one sample to the next within a millisecond either side of the join.
            int w = Math.Max(2, clip.frequency / 1000);
            for (int i = Math.Max(0, frames - 1 - w); i < frames - 1; i++) near = Math.Max(near, Math.Abs(data[i + 1] - data[i]));
            for (int i = 0; i < Math.Min(w, frames - 1); i++) near = Math.Max(near, Math.Abs(data[i + 1] - data[i]));
        }
        return new SoundFigures(key, music, loop, clip.length,
            SoundMeter.Dbfs(SoundMeter.Peak(data)), lufs, SoundMeter.Dbfs(Math.Abs(SoundMeter.Mean(data))),
            SoundMeter.Dbfs(frames > 0 ? Math.Abs(data[0]) : 0), SoundMeter.Dbfs(frames > 0 ? Math.Abs(data[frames - 1]) : 0),
            seam, near);
    }
}
