namespace Engine.Audio;

/// <summary>
/// Mixes the playing sources into one output stream. The main thread hands over a snapshot of
/// the engine's sources with <see cref="Sync"/> every frame; the device thread calls
/// <see cref="Render"/>. Each voice plays on from where the mixer got to and is only moved to the
/// engine's position when that jumps (start, seek, unpause) or drifts too far, so frame-time
/// jitter is never heard.
/// </summary>
internal sealed class AudioMixer
{
    internal struct Voice
    {
        public AudioSource Owner;
        public float[] Data;
        public int Channels;
        public int Frequency;
        public bool Loop;
        public float Gain;
        public double Position;
        public int Generation;
        public int Priority;
    }

    sealed class ByPriority : IComparer<Voice>
    {
        public int Compare(Voice a, Voice b) => a.Priority.CompareTo(b.Priority);
    }

    static readonly ByPriority PriorityOrder = new();

    readonly object _gate = new();
    Voice[] _pending = new Voice[64];
    int _pendingCount;
    bool _pendingFresh;
    Voice[] _active = new Voice[64];
    int _activeCount;

    public AudioMixer(int outputRate = 44100, int maxVoices = 48)
    {
        OutputRate = outputRate;
        MaxVoices = maxVoices;
    }

    public int OutputRate { get; }
    public int MaxVoices { get; }

    /// <summary>Silences the output (the sources still play on in the engine).</summary>
    public volatile bool Muted;

    public float MasterVolume = 1f;

    /// <summary>How far (seconds) the mixer may run apart from the engine before it follows the engine.</summary>
    public double MaxDrift = 0.5;

    /// <summary>Voices in the last snapshot taken by <see cref="Render"/>.</summary>
    public int ActiveVoices => _activeCount;

    /// <summary>Main thread: snapshot of every playing, unmuted source with a clip.</summary>
    public void Sync(IReadOnlyList<AudioSource>? sources)
    {
        lock (_gate)
        {
            int n = 0;
            if (sources is not null)
            {
                for (int i = 0; i < sources.Count; i++)
                {
                    var s = sources[i];
                    var clip = s.clip;
                    if (!s.isPlaying || s.mute || clip is null || s.volume <= 0f) continue;
                    // A clip still being synthesised joins the mix once it is ready; the frame does not wait.
                    if (clip.DataOrRequest() is not { } data) continue;
                    if (n == _pending.Length) Array.Resize(ref _pending, n * 2);
                    ref var v = ref _pending[n++];
                    v.Owner = s;
                    v.Data = data;
                    v.Channels = clip.channels;
                    v.Frequency = clip.frequency;
                    v.Loop = s.loop;
                    v.Gain = s.volume;
                    v.Position = s.timeSamples;
                    v.Generation = s.generation;
                    v.Priority = s.priority;
                }
            }
            if (n > MaxVoices)
            {
                Array.Sort(_pending, 0, n, PriorityOrder);
                for (int i = MaxVoices; i < n; i++) _pending[i] = default;
                n = MaxVoices;
            }
            for (int i = n; i < _pendingCount; i++) _pending[i] = default; // let go of old sources
            _pendingCount = n;
            _pendingFresh = true;
        }
    }

    /// <summary>Device thread: fills <paramref name="output"/> (mono) with the mix.</summary>
    public void Render(Span<float> output)
    {
        lock (_gate)
        {
            if (_pendingFresh)
            {
                (_pending, _active) = (_active, _pending);
                (_pendingCount, _activeCount) = (_activeCount, _pendingCount);
                _pendingFresh = false;
                // The old active list now sits in _pending and is overwritten by the next Sync.
            }
        }
        output.Clear();
        if (output.Length == 0) return;
        for (int i = 0; i < _activeCount; i++) MixVoice(ref _active[i], output);
        if (Muted)
        {
            output.Clear();
            return;
        }
        float master = MasterVolume;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i] * master;
            output[i] = x > 1f ? 1f : x < -1f ? -1f : x;
        }
    }

    void MixVoice(ref Voice v, Span<float> output)
    {
        var src = v.Owner;
        int channels = v.Channels;
        int length = v.Data.Length / channels;
        if (length == 0) return;
        if (src.mixGeneration != v.Generation)
        {
            src.mixGeneration = v.Generation;
            src.mixCursor = v.Position;
            src.mixGain = v.Gain;
        }
        else
        {
            double drift = src.mixCursor - v.Position;
            if (v.Loop)
            {
                if (drift > length * 0.5) drift -= length;
                else if (drift < -length * 0.5) drift += length;
            }
            if (Math.Abs(drift) > MaxDrift * v.Frequency) src.mixCursor = v.Position;
        }

        double cursor = src.mixCursor;
        if (cursor >= length && !v.Loop) return;
        double step = (double)v.Frequency / OutputRate;
        float gain = src.mixGain, target = v.Gain;
        float gainStep = (target - gain) / output.Length; // ramp volume changes over the buffer, no zipper noise
        var data = v.Data;
        bool exact = step == 1.0;

        for (int i = 0; i < output.Length; i++)
        {
            if (cursor >= length)
            {
                if (!v.Loop) break;
                cursor -= length;
            }
            int i0 = (int)cursor;
            float s;
            if (channels == 1)
            {
                s = data[i0];
                if (!exact)
                {
                    int i1 = i0 + 1 < length ? i0 + 1 : v.Loop ? 0 : i0;
                    float frac = (float)(cursor - i0);
                    s += (data[i1] - s) * frac;
                }
            }
            else
            {
                s = 0;
                int b = i0 * channels;
                for (int c = 0; c < channels; c++) s += data[b + c];
                s /= channels;
            }
            gain += gainStep;
            output[i] += s * gain;
            cursor += step;
        }
        src.mixCursor = cursor;
        src.mixGain = target;
    }
}
