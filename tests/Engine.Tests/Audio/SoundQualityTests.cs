using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Every sound definition of the game, as the player hears it: level, offset, ends and seams, and the mix it makes with the loudest others.</summary>
public class SoundQualityTests : IDisposable
{
    const double Tolerance = 3;     // dB either side of the class's target
    const double Silent = -60;      // dBFS
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Detach();

    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        foreach (var key in SoundLibrary.Keys) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_sound_is_near_its_class_level_without_offset_and_starts_ends_or_joins_without_a_click(string key)
    {
        var f = SoundFigures.Of(key)!;
        Assert.True(Math.Abs(f.Lufs - f.Target) <= Tolerance,
            $"{key}: {f.Lufs:F1} LUFS, {(f.Music ? "music" : "an effect")} should be within {Tolerance} dB of {f.Target} LUFS");
        Assert.True(f.DcDbfs <= Silent, $"{key}: offset of {f.DcDbfs:F0} dBFS");
        if (f.Loop)
        {
            // The step across the seam is no larger than the steps of the loop on either side of it.
            Assert.True(f.SeamJump <= f.JumpNearSeam + 1e-4, $"{key}: a step of {f.SeamJump:F4} at the seam, {f.JumpNearSeam:F4} around it");
        }
        else
        {
            Assert.True(f.StartDbfs <= Silent && f.EndDbfs <= Silent, $"{key}: starts at {f.StartDbfs:F0} dBFS, ends at {f.EndDbfs:F0} dBFS");
        }
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Played_over_the_loudest_music_and_effects_a_sound_stays_under_minus_1_dBFS(string key)
    {
        // Music plays over effects, one tune at a time.
        var others = (SoundLibrary.IsMusic(key) ? Loudest.Skip(1) : Loudest).Where(k => k != key).Take(4).ToList();
        var mixer = new AudioMixer();
        var sources = new List<AudioSource>();
        foreach (var k in others.Prepend(key))
        {
            var s = new GameObject(k).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = SoundLibrary.Get(k);
            s.loop = SoundLibrary.Loops(k);
            s.Play();
            sources.Add(s);
        }
        int frames = Math.Min(SoundLibrary.Get(key)!.samples, 4 * AudioOutput.SampleRate);
        var output = new float[2 * frames];
        mixer.Sync(sources, waitForClips: true);
        mixer.Render(output);
        double peak = SoundMeter.Dbfs(SoundMeter.Peak(output));
        Assert.True(peak <= -1, $"{key} with {string.Join(", ", others)}: peak {peak:F2} dBFS");
    }

    /// <summary>The loudest music by its peak, then the effects with the highest peaks.</summary>
    static readonly List<string> Loudest = LoudestKeys();

    static List<string> LoudestKeys()
    {
        var figures = SoundLibrary.Keys.Select(k => SoundFigures.Of(k)!).ToList();
        var music = figures.Where(f => f.Music).OrderByDescending(f => f.PeakDbfs).First().Key;
        return figures.Where(f => !f.Music).OrderByDescending(f => f.PeakDbfs).Select(f => f.Key).Prepend(music).ToList();
    }
}
