using System.Collections;
using Additional;

namespace Components.Sound;

/// <summary>
/// A named group of sounds that share one playback channel and one set of channel settings. It is
/// content: the level sound manager creates its channel at run time and hands it over.
/// </summary>
public sealed class SoundContainer
{
    public enum SoundType
    {
        Null = 0,
        Music = 1,
        Effect = 2,
    }

    /// <summary>Channel settings, applied when the container is initialised.</summary>
    public sealed class Settings
    {
        public SoundType type;
        public bool playOnAwake;
        public bool loopEffect;
        public int priority = 128;
        public float volume = 1f;

        public SoundType Type => type;

        public Settings() { }

        public Settings(SoundType type, float volume = 1f, bool loopEffect = false, int priority = 128, bool playOnAwake = false)
        {
            this.type = type;
            this.volume = volume;
            this.loopEffect = loopEffect;
            this.priority = priority;
            this.playOnAwake = playOnAwake;
        }

        public void Set(AudioSource source)
        {
            source.playOnAwake = playOnAwake;
            source.mute = !Load.Settings.player.sound;
            source.loop = type == SoundType.Music || loopEffect;
            source.priority = priority;
            source.volume = volume;
        }
    }

    public sealed class Sound
    {
        public string key = "";
        public SoundType type;
        public AudioClip? clip;

        public Sound() { }

        public Sound(string key, SoundType type, AudioClip? clip)
        {
            this.key = key;
            this.type = type;
            this.clip = clip;
        }

        /// <summary>
        /// Music already loaded and playing goes on; loaded but stopped, it resumes at the given
        /// position; another clip starts from the beginning. An effect always restarts.
        /// </summary>
        public void Play(AudioSource? source, int timesamples = 0)
        {
            if (!source) return;
            var s = source!;
            switch (type)
            {
                case SoundType.Music:
                    if (!ReferenceEquals(s.clip, clip))
                    {
                        s.clip = clip;
                        s.timeSamples = 0;
                        s.Play();
                    }
                    else if (!s.isPlaying)
                    {
                        if (timesamples != 0) s.timeSamples = timesamples;
                        s.Play();
                    }
                    break;
                case SoundType.Effect:
                    s.clip = clip;
                    s.timeSamples = 0;
                    s.Play();
                    if (!s.isPlaying)
                    {
                        if (timesamples != 0) s.timeSamples = timesamples;
                        s.Play();
                    }
                    break;
            }
        }

        public override string ToString() => $"{key} ({type})";
    }

    /// <summary>What a channel was playing, and where.</summary>
    public sealed class SoundMoment
    {
        public string name = "";
        public int timesamples;

        public SoundMoment() { }

        public SoundMoment(string name, int timesamples)
        {
            this.name = name;
            this.timesamples = timesamples;
        }

        public bool isEmpty => name.Length == 0;
    }

    /// <summary>A name for logs and tools.</summary>
    public string name = "";
    public AudioSource? source;
    public Settings settings = new();
    public List<Sound> sounds = new();

    public SoundContainer() { }

    public SoundContainer(string name, Settings settings, IEnumerable<Sound> sounds)
    {
        this.name = name;
        this.settings = settings;
        this.sounds = new List<Sound>(sounds);
    }

    public SoundType Type => settings.type;

    public void Hello(AudioSource source) => this.source = source;

    public void Initialize()
    {
        if (source) settings.Set(source!);
    }

    public void DestroySource()
    {
        if (source) Object.Destroy(source);
        source = null;
    }

    public Sound[] Sounds() => sounds.ToArray();

    public void Play(string name, int timesamples = 0) => Play(SoundExtansions.Find(sounds, name), timesamples);

    /// <summary>Only a sound of the container's own type is played.</summary>
    public void Play(Sound? sound, int timesamples = 0)
    {
        if (!sound.Check(settings.type)) return;
        sound!.Play(source, timesamples);
    }

    public void Pause()
    {
        if (source) source!.Pause();
    }

    /// <summary>Stops (does not pause) the channel when it holds this sound; the caller keeps the position.</summary>
    public void Pause(string name)
    {
        if (Holds(name)) source!.Stop();
    }

    public void Stop()
    {
        if (source) source!.Stop();
    }

    public void Stop(string name)
    {
        if (Holds(name)) source!.Stop();
    }

    public void Mute(bool _mute, bool b_save = true)
    {
        if (source) source!.mute = _mute;
        if (b_save)
        {
            Load.Settings.player.sound = !_mute;
            Load.Settings.Save();
        }
    }

    public bool IsPlaying(string name)
    {
        var sound = SoundExtansions.Find(sounds, name);
        return sound is not null && source && source!.isPlaying && ReferenceEquals(source.clip, sound.clip);
    }

    /// <summary>Fades the channel's volume on game time; ends at once for a zero or unusable span.</summary>
    public IEnumerator CDecayVolume(float to_point, float t_decay)
    {
        float start = Time.time;
        float from = source ? source!.volume : to_point;
        while (true)
        {
            float ratio = (Time.time - start) / t_decay;
            if (!(ratio < 1f))
            {
                if (source) source!.volume = to_point;
                yield break;
            }
            if (source) source!.volume = from.Interpolate(to_point, ratio);
            yield return null;
        }
    }

    public SoundMoment currentPlaying
    {
        get
        {
            if (!source || !source!.isPlaying) return new SoundMoment();
            var clip = source.clip;
            for (int i = 0; i < sounds.Count; i++)
                if (ReferenceEquals(sounds[i].clip, clip))
                    return new SoundMoment(sounds[i].key, source.timeSamples);
            return new SoundMoment();
        }
    }

    bool Holds(string name)
    {
        var sound = SoundExtansions.Find(sounds, name);
        return sound is not null && source && ReferenceEquals(source!.clip, sound.clip);
    }

    public override string ToString() => $"SoundContainer {name} ({settings.type}, {sounds.Count} sounds)";
}

public static class SoundExtansions
{
    /// <summary>The first sound with exactly this key, or null.</summary>
    public static SoundContainer.Sound? Find(this IReadOnlyList<SoundContainer.Sound> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].key, name, StringComparison.Ordinal)) return list[i];
        return null;
    }

    public static bool Check(this SoundContainer.Sound? sound, SoundContainer.SoundType type) =>
        sound is not null && sound.type == type;
}
