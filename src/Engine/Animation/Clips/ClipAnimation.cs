namespace Engine.Animation;

/// <summary>Plays named clips on its object and the object's children, on game time (a time scale of 0 freezes it).
/// Clip events call methods by name on the behaviours of this object. One clip plays at a time.</summary>
public sealed class ClipAnimation : Behaviour, IAnimated
{
    AnimatedList? IAnimated.List { get; set; }
    int IAnimated.Slot { get; set; } = -1;

    readonly List<AnimationClip> _clips = [];
    readonly ClipPlayer _player;
    AnimationClip? _default;
    bool _autoPending;

    public ClipAnimation() => _player = new ClipPlayer(this);

    /// <summary>The default clip, played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>, when enabled.
    /// Setting it also adds it to the clips.</summary>
    public AnimationClip? clip
    {
        get => _default;
        set
        {
            _default = value;
            if (value != null && !_clips.Contains(value)) _clips.Add(value);
        }
    }

    /// <summary>Play the default clip when the component is enabled (checked in the next animation step, so a builder
    /// may set the clip after adding the component).</summary>
    public bool playAutomatically = true;

    /// <summary>Playback speed on top of game time.</summary>
    public float speed
    {
        get => _player.Speed;
        set => _player.Speed = value;
    }

    public IReadOnlyList<AnimationClip> clips => _clips;
    public bool isPlaying => _player.Playing && _player.Clip != null;
    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? currentClip => _player.Clip;

    /// <summary>Seconds into the current clip (not wrapped). Setting it seeks; the next step samples there.</summary>
    public float time
    {
        get => _player.Time;
        set => _player.Time = value;
    }

    public void AddClip(AnimationClip c)
    {
        ArgumentNullException.ThrowIfNull(c);
        int i = _clips.FindIndex(x => x.name == c.name);
        if (i >= 0) _clips[i] = c; else _clips.Add(c);
        _default ??= c;
    }

    /// <summary>Adds several clips; the first becomes the default when there is none.</summary>
    public ClipAnimation With(params AnimationClip[] list)
    {
        foreach (var c in list) AddClip(c);
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips)
            if (c.name == name) return c;
        return null;
    }

    public AnimationClip? this[string name] => GetClip(name);

    /// <summary>Plays the default clip from its start. False when there is none.</summary>
    public bool Play()
    {
        _autoPending = false;
        if (_default == null)
        {
            ContentLog.Missing("clip", gameObject.name, "(default clip)");
            return false;
        }
        _player.Play(_default);
        return true;
    }

    /// <summary>Plays the named clip from its start, replacing the one playing. An unknown name is missing content.</summary>
    public bool Play(string name)
    {
        _autoPending = false;
        var c = GetClip(name);
        if (c == null)
        {
            ContentLog.Missing("clip", gameObject.name, name);
            return false;
        }
        _player.Play(c);
        return true;
    }

    /// <summary>Stops; the objects keep the last sampled pose and no further events fire.</summary>
    public void Stop()
    {
        _autoPending = false;
        _player.Stop();
    }

    public void Stop(string name)
    {
        if (IsPlaying(name)) Stop();
    }

    public bool IsPlaying(string name) => isPlaying && _player.Clip!.name == name;

    protected override void OnEnable()
    {
        _autoPending = playAutomatically;
        AnimationModule.Register(this);
    }

    protected override void OnDisable() => AnimationModule.Unregister(this);

    /// <summary>Does ahead what the first play of each clip would allocate.</summary>
    internal void Warm()
    {
        foreach (var c in _clips) _player.Warm(c);
        _player.Warmed(_clips.Count);
    }

    void IAnimated.Animate(float dt)
    {
        // Made later than its scene, or changed since: ready before a clip first plays.
        if (_player.Cold(_clips.Count)) Warm();
        if (_autoPending)
        {
            _autoPending = false;
            if (playAutomatically && !isPlaying && _default != null) _player.Play(_default);
        }
        _player.Advance(dt);
    }
}
