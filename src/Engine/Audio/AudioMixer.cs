namespace Engine.Audio;

/// <summary>
/// Mixes the playing sources into one stereo stream. The main thread hands over a snapshot of
/// the engine's sources with <see cref="Sync"/>; whoever pulls the sound (the device thread, or
/// the frame loop when there is none) calls <see cref="Render"/>. Each voice plays on from where
/// the mixer got to and is only moved to the engine's position when that jumps (start, seek,
/// unpause) or drifts too far, so frame-time jitter is never heard. A voice that stops is faded
/// out over a few milliseconds and one that comes back mid-clip is faded in, so neither clicks;
/// the sum goes through a soft limiter that keeps every sample under <see cref="Ceiling"/>.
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
        public bool Fresh;
    }

    /// <summary>A voice that left the mix, still sounding while it fades to nothing.</summary>
    struct Tail
    {
        public float[] Data;
        public int Channels;
        public int Frequency;
        public bool Loop;
        public double Cursor;
        public float Gain;
        public int Left;
    }

    sealed class ByPriority : IComparer<Voice>
    {
        public int Compare(Voice a, Voice b) => a.Priority.CompareTo(b.Priority);
    }

    static readonly ByPriority PriorityOrder = new();

    /// <summary>-1 dBFS, a little under so that rounding to 16 bits stays below it.</summary>
    public const float Ceiling = 0.885f;

    /// <summary>Where the limiter starts to bend the level down (-6 dBFS).</summary>
    public const float Knee = 0.5f;

    readonly object _gate = new();
    Voice[] _pending = new Voice[64];
    int _pendingCount;
    bool _pendingFresh;
    Voice[] _active = new Voice[64];
    int _activeCount;
    Tail[] _tails = new Tail[64];
    int _tailCount;
    int _swapSerial;
    float[] _mono = new float[2048];
    double _envelope;
    readonly double _release;

    public AudioMixer(int outputRate = AudioOutput.SampleRate, int maxVoices = 48)
    {
        OutputRate = outputRate;
        MaxVoices = maxVoices;
        FadeFrames = Math.Max(1, outputRate / 200);
        _release = Math.Exp(-1.0 / (0.15 * outputRate));
    }

    public int OutputRate { get; }
    public int MaxVoices { get; }

    /// <summary>Length of the fade of a voice that stops or comes back mid-clip (5 ms).</summary>
    public int FadeFrames { get; }

    /// <summary>Silences the output (the sources still play on in the engine).</summary>
    public volatile bool Muted;

    public float MasterVolume = 1f;

    /// <summary>How far (seconds) the mixer may run apart from the engine before it follows the engine.</summary>
    public double MaxDrift = 0.5;

    /// <summary>Voices in the last snapshot taken by <see cref="Render"/>.</summary>
    public int ActiveVoices => _activeCount;

    /// <summary>
    /// Main thread: snapshot of every playing, unmuted source with a clip. A clip still being
    /// synthesised is left out until it is ready, unless <paramref name="waitForClips"/> (a mix
    /// made by the frame loop, which must come out the same every run, waits for it).
    /// </summary>
    public void Sync(IReadOnlyList<AudioSource>? sources, bool waitForClips = false)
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
                    var data = waitForClips ? clip.Data : clip.DataOrRequest();
                    if (data is null) continue;
                    if (n == _pending.Length) Array.Resize(ref _pending, n * 2);
                    ref var v = ref _pending[n++];
                    v.Owner = s;
                    v.Data = data;
                    v.Channels = clip.channels;
                    v.Frequency = clip.frequency;
                    v.Loop = s.loop;
                    v.Gain = s.volume;
                    v.Position = s.exactPosition;
                    v.Generation = s.generation;
                    v.Priority = s.priority;
                    v.Fresh = false;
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

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the mix.</summary>
    public void Render(Span<float> stereo)
    {
        lock (_gate)
        {
            if (_pendingFresh)
            {
                TakeSnapshot();
                _pendingFresh = false;
            }
        }
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        if (_mono.Length < frames) _mono = new float[Math.Max(frames, _mono.Length * 2)];
        var mono = _mono.AsSpan(0, frames);
        mono.Clear();
        for (int i = 0; i < _activeCount; i++) MixVoice(ref _active[i], mono);
        MixTails(mono);
        if (Muted)
        {
            stereo.Clear();
            return;
        }
        Limit(mono);
        for (int i = 0; i < frames; i++) stereo[2 * i] = stereo[2 * i + 1] = mono[i];
    }

    /// <summary>
    /// Swaps in the main thread's snapshot. A voice that is gone from it, or that the engine
    /// restarted, leaves a tail that fades out; one that comes back after an absence starts where
    /// the engine has it.
    /// </summary>
    void TakeSnapshot()
    {
        int serial = ++_swapSerial;
        for (int i = 0; i < _activeCount; i++) _active[i].Owner.mixSeenBefore = serial;
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var v = ref _pending[i];
            v.Owner.mixSeenNow = serial;
            v.Owner.mixNowGeneration = v.Generation;
            v.Fresh = v.Owner.mixSeenBefore != serial;
        }
        for (int i = 0; i < _activeCount; i++)
        {
            ref var old = ref _active[i];
            var src = old.Owner;
            bool gone = src.mixSeenNow != serial || src.mixNowGeneration != old.Generation;
            if (gone && src.mixGeneration == old.Generation) AddTail(ref old, src);
        }
        (_pending, _active) = (_active, _pending);
        (_pendingCount, _activeCount) = (_activeCount, _pendingCount);
        // The old active list now sits in _pending and is overwritten by the next Sync.
    }

    void AddTail(ref Voice v, AudioSource src)
    {
        int length = v.Data.Length / v.Channels;
        if (length == 0 || src.mixCursor >= length && !v.Loop) return;
        if (_tailCount == _tails.Length) Array.Resize(ref _tails, _tailCount * 2);
        _tails[_tailCount++] = new Tail
        {
            Data = v.Data, Channels = v.Channels, Frequency = v.Frequency, Loop = v.Loop,
            Cursor = src.mixCursor, Gain = src.mixGain, Left = FadeFrames,
        };
    }

    void MixVoice(ref Voice v, Span<float> output)
    {
        var src = v.Owner;
        int length = v.Data.Length / v.Channels;
        if (length == 0) return;
        if (v.Fresh || src.mixGeneration != v.Generation)
        {
            // A start from the top is heard at once; a resume mid-clip fades in.
            src.mixGain = v.Position >= 1 ? 0f : v.Gain;
            src.mixGeneration = v.Generation;
            src.mixCursor = v.Position;
            v.Fresh = false;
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
        float gain = src.mixGain, target = v.Gain;
        // Volume changes ramp over the fade length, no zipper noise.
        float gainStep = (target - gain) / FadeFrames;
        src.mixCursor = Resample(v.Data, v.Channels, v.Frequency, v.Loop, cursor, output, ref gain, gainStep, target);
        src.mixGain = gain;
    }

    void MixTails(Span<float> output)
    {
        for (int i = _tailCount - 1; i >= 0; i--)
        {
            ref var t = ref _tails[i];
            int n = Math.Min(t.Left, output.Length);
            float step = -t.Gain / t.Left;
            t.Cursor = Resample(t.Data, t.Channels, t.Frequency, t.Loop, t.Cursor, output[..n], ref t.Gain, step, 0f);
            t.Left -= n;
            int length = t.Data.Length / t.Channels;
            if (t.Left > 0 && (t.Loop || t.Cursor < length)) continue;
            _tails[i] = _tails[--_tailCount];
            _tails[_tailCount] = default;
        }
    }

    /// <summary>Adds a clip from <paramref name="cursor"/> at its own rate, moving the gain by <paramref name="gainStep"/> a frame until it reaches <paramref name="target"/>.</summary>
    double Resample(float[] data, int channels, int frequency, bool loop, double cursor, Span<float> output,
        ref float gain, float gainStep, float target)
    {
        int length = data.Length / channels;
        double step = (double)frequency / OutputRate;
        bool exact = step == 1.0;
        for (int i = 0; i < output.Length; i++)
        {
            if (cursor >= length)
            {
                if (!loop) break;
                cursor -= length;
            }
            int i0 = (int)cursor;
            float s;
            if (channels == 1)
            {
                s = data[i0];
                if (!exact)
                {
                    int i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : i0;
                    s += (data[i1] - s) * (float)(cursor - i0);
                }
            }
            else
            {
                s = 0;
                int b = i0 * channels;
                for (int c = 0; c < channels; c++) s += data[b + c];
                s /= channels;
            }
            if (gain != target)
            {
                gain += gainStep;
                if (gainStep > 0 ? gain > target : gain < target) gain = target;
            }
            output[i] += s * gain;
            cursor += step;
        }
        return cursor;
    }

    /// <summary>
    /// Master volume, then a peak limiter: the envelope jumps to every peak and falls back over
    /// 150 ms, and levels above <see cref="Knee"/> bend smoothly towards <see cref="Ceiling"/>.
    /// As no sample is above its envelope, none comes out above the ceiling.
    /// </summary>
    void Limit(Span<float> mono)
    {
        float master = MasterVolume;
        double env = _envelope, release = _release;
        const double range = Ceiling - Knee;
        for (int i = 0; i < mono.Length; i++)
        {
            double x = mono[i] * master;
            double a = Math.Abs(x);
            env = Math.Max(a, env * release);
            if (env > Knee) x *= (Knee + range * Math.Tanh((env - Knee) / range)) / env;
            mono[i] = (float)x;
        }
        _envelope = env;
    }
}
