namespace Engine;

/// <summary>
/// A playback channel on an object. Its state is engine logic: the position advances in real
/// (unscaled) time while it plays, so a paused game does not stop the music, and tests can check
/// it without a sound device. The backend's mixer follows this state.
/// </summary>
public sealed class AudioSource : Behaviour
{
    enum State : byte { Stopped, Playing, Paused }

    AudioClip? _clip;
    State _state;
    double _position;          // in sample frames of the clip
    bool _mute;
    float _volume = 1f;
    int _priority = 128;
    internal int registryIndex = -1;

    /// <summary>Bumped whenever the position jumps (start, seek, new clip), so the mixer re-reads it.</summary>
    internal int generation;

    // Owned by the mixer's thread only.
    internal double mixCursor;
    internal int mixGeneration = -1;
    internal float mixGain;
    internal int mixSeenBefore, mixSeenNow, mixNowGeneration;

    /// <summary>The position with its fraction, for the mixer.</summary>
    internal double exactPosition => _position;

    /// <summary>Play when the source is enabled.</summary>
    public bool playOnAwake = true;

    public bool loop;

    /// <summary>A muted source still advances; it is only not heard.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            if (_state == State.Playing) Cue(value ? "mute" : "unmute");
        }
    }

    /// <summary>The loaded clip. Setting another clip stops the source and rewinds it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_state != State.Stopped) Cue("stop");
            _clip = value;
            _state = State.Stopped;
            _position = 0;
            generation++;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 (most important) .. 256; when the mixer has too many voices the least important go quiet.</summary>
    public int priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    public bool isPlaying => _state == State.Playing;

    internal bool isPaused => _state == State.Paused;

    /// <summary>The playback position in sample frames. Setting it moves the position, playing or not.</summary>
    public int timeSamples
    {
        get => (int)_position;
        set
        {
            if (_clip is null) return;
            _position = Math.Clamp(value, 0, Math.Max(0, _clip.samples - 1));
            generation++;
        }
    }

    /// <summary>The playback position in seconds.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)(_position / _clip.frequency);
        set
        {
            if (_clip is not null) timeSamples = (int)Math.Round(value * (double)_clip.frequency);
        }
    }

    /// <summary>
    /// Plays the clip: a playing source starts again from the start; a paused one goes on where it
    /// was (as <see cref="UnPause"/>); a stopped one starts at its position, which is the start
    /// unless <see cref="timeSamples"/> was set since the stop. Does nothing without a clip or while
    /// the source is disabled.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !isActiveAndEnabled) return;
        var was = _state;
        if (was == State.Playing) _position = 0;
        _state = State.Playing;
        generation++;
        Cue(was == State.Paused ? "resume" : "play");
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from it.</summary>
    public void Pause()
    {
        if (_state != State.Playing) return;
        _state = State.Paused;
        Cue("pause");
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        generation++;
        Cue("resume");
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        if (_state == State.Stopped && _position == 0) return;
        if (_state != State.Stopped) Cue("stop");
        _state = State.Stopped;
        _position = 0;
        generation++;
    }

    /// <summary>
    /// The engine's clock moved on by <paramref name="seconds"/> of real time. It runs after the
    /// mixer took the frame's snapshot, so a source started in a frame is heard from its start.
    /// </summary>
    internal void Advance(double seconds)
    {
        if (_state != State.Playing || _clip is null) return;
        int length = _clip.samples;
        if (length == 0)
        {
            Stop();
            return;
        }
        _position += seconds * _clip.frequency;
        if (_position < length) return;
        if (loop)
        {
            _position %= length;
        }
        else
        {
            Cue("end");
            _state = State.Stopped;
            _position = 0;
            generation++;
        }
    }

    void Cue(string what) => Runtime.TryModule<AudioModule>()?.Cue(this, what);

    protected override void OnEnable()
    {
        Runtime.Module<AudioModule>().Register(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.TryModule<AudioModule>()?.Unregister(this);
    }
}
