namespace Engine.Audio;

/// <summary>
/// The final mix of the engine's sources, 48 kHz stereo: what a sound device is fed, and what
/// <see cref="Record(Stream)"/> writes to a WAV file. A device pulls it from its own thread; with no
/// device the frame loop pulls each frame's span of real time, so a headless run of 1/60 s frames
/// gets exactly 800 frames of sound per frame and comes out the same every time. Nothing is mixed
/// while neither a device nor a recording wants it.
/// </summary>
public sealed class AudioOutput
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    internal readonly AudioMixer Mixer = new(SampleRate);
    long _framesRendered;
    double _carry;
    float[] _frameBuffer = Array.Empty<float>();

    WavFile.Writer? _recording;
    volatile bool _tap;
    float[] _ring = Array.Empty<float>();
    long _ringWritten, _ringRead, _ringLost;

    /// <summary>Silence: the sources play on, the output is zeros (--mute).</summary>
    public bool Muted
    {
        get => Mixer.Muted;
        set => Mixer.Muted = value;
    }

    /// <summary>0..1 over everything, before the limiter.</summary>
    public float Volume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while a device thread pulls the mix through <see cref="Render"/>.</summary>
    public bool DeviceAttached { get; private set; }

    /// <summary>A backend's device starts pulling; a recording under way goes on from its thread.</summary>
    public void AttachDevice()
    {
        DeviceAttached = true;
        if (_recording is not null) StartTap();
    }

    /// <summary>The device stopped pulling (after its last <see cref="Render"/>): the frame loop mixes again.</summary>
    public void DetachDevice()
    {
        _tap = false;
        Drain();
        DeviceAttached = false;
    }

    void StartTap()
    {
        if (_ring.Length == 0) _ring = new float[SampleRate * Channels * 4];
        Interlocked.Exchange(ref _ringRead, Interlocked.Read(ref _ringWritten));
        _tap = true;
    }

    public bool IsRecording => _recording is not null;

    /// <summary>Frames of output made so far: where the next sound to start will begin in a recording.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    /// <summary>Starts writing the mix to a WAV stream (the output owns the stream from now on).</summary>
    public void Record(Stream stream)
    {
        FinishRecording();
        _recording = new WavFile.Writer(stream, SampleRate, Channels);
        if (DeviceAttached) StartTap();
    }

    public void Record(string path) => Record(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));

    /// <summary>Writes what is left, completes the file and closes it. Returns the frames written.</summary>
    public long FinishRecording()
    {
        var writer = _recording;
        if (writer is null) return 0;
        _tap = false;
        Drain();
        _recording = null;
        long frames = writer.Frames;
        writer.Dispose();
        long lost = Interlocked.Exchange(ref _ringLost, 0);
        if (lost > 0) Debug.LogWarning($"The recording missed {lost / Channels} frames of sound: the game stalled longer than its buffer");
        return frames;
    }

    /// <summary>
    /// The frame loop, before the sources advance by <paramref name="seconds"/>: hands the device the
    /// frame's state of the sources, or, with no device, mixes that span itself.
    /// </summary>
    internal void OnFrame(IReadOnlyList<AudioSource> sources, double seconds)
    {
        if (!DeviceAttached && _recording is null) return;
        Mixer.Sync(sources, waitForClips: !DeviceAttached);
        if (DeviceAttached)
        {
            Drain();
            return;
        }
        int frames = FramesFor(seconds);
        if (frames == 0) return;
        if (_frameBuffer.Length < frames * Channels) _frameBuffer = new float[frames * Channels];
        var span = _frameBuffer.AsSpan(0, frames * Channels);
        Mixer.Render(span);
        Interlocked.Add(ref _framesRendered, frames);
        _recording!.Write(span);
    }

    /// <summary>Whole frames for a span of time; what a frame leaves over goes to the next.</summary>
    int FramesFor(double seconds)
    {
        if (!(seconds > 0)) return 0;
        double exact = seconds * SampleRate;
        double whole = Math.Round(exact);
        // 1/60 s in single precision is 800.00004 frames: count it as the 800 it means.
        if (Math.Abs(exact - whole) < 1e-3) return (int)whole;
        exact += _carry;
        whole = Math.Floor(exact);
        _carry = exact - whole;
        return (int)whole;
    }

    /// <summary>Device thread: the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        Mixer.Render(stereo);
        Interlocked.Add(ref _framesRendered, stereo.Length / Channels);
        if (_tap) Push(stereo);
    }

    void Push(ReadOnlySpan<float> samples)
    {
        long written = Interlocked.Read(ref _ringWritten);
        long free = _ring.Length - (written - Interlocked.Read(ref _ringRead));
        if (samples.Length > free)
        {
            Interlocked.Add(ref _ringLost, samples.Length);
            return;
        }
        for (int i = 0; i < samples.Length; i++) _ring[(written + i) % _ring.Length] = samples[i];
        Interlocked.Exchange(ref _ringWritten, written + samples.Length);
    }

    /// <summary>Main thread: moves what the device thread mixed into the recording.</summary>
    void Drain()
    {
        if (_recording is null || _ring.Length == 0) return;
        long read = Interlocked.Read(ref _ringRead), written = Interlocked.Read(ref _ringWritten);
        while (read < written)
        {
            int start = (int)(read % _ring.Length);
            int n = (int)Math.Min(written - read, _ring.Length - start);
            _recording.Write(_ring.AsSpan(start, n));
            read += n;
        }
        Interlocked.Exchange(ref _ringRead, read);
    }
}
