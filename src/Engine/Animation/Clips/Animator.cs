namespace Engine.Animation;

/// <summary>A state of an <see cref="Animator"/>: a clip, or a procedural action called every step with the state's time.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, Action<Animator, float>? action, float length, string? next)
    {
        Name = name;
        Clip = clip;
        Action = action;
        Length = length;
        Next = next;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public Action<Animator, float>? Action { get; }
    /// <summary>For a procedural state: seconds after which it moves on to <see cref="Next"/> (0 = never).</summary>
    public float Length { get; }
    /// <summary>The state that follows when a non-looping state ends; null holds the end.</summary>
    public string? Next { get; }
}

/// <summary>A minimal state machine: the default state (the first added) loops; named states are entered with
/// <see cref="Play"/> and may hand over to a next state when they end. <see cref="speed"/> 0 freezes it.</summary>
public sealed class Animator : Behaviour, IAnimated
{
    AnimatedList? IAnimated.List { get; set; }
    int IAnimated.Slot { get; set; } = -1;

    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly ClipPlayer _player;
    AnimatorState? _default;
    AnimatorState? _current;
    float _stateTime;
    bool _fresh;

    public Animator() => _player = new ClipPlayer(this);

    public float speed = 1f;

    public AnimatorState? defaultState => _default;
    public AnimatorState? currentState => _current;
    public string? currentStateName => _current?.Name;
    /// <summary>Seconds spent in the current state, at the animator's speed.</summary>
    public float stateTime => _stateTime;

    public bool IsInState(string name) => _current != null && _current.Name == name;

    /// <summary>A clip state. A state's clip plays with its own wrap mode, except the default state, which loops.</summary>
    public Animator State(string name, AnimationClip clip, string? next = null) =>
        Add(new AnimatorState(name, clip, null, 0f, next));

    /// <summary>A procedural state: <paramref name="action"/> gets the animator and the seconds spent in the state.</summary>
    public Animator State(string name, Action<Animator, float> action, float length = 0f, string? next = null) =>
        Add(new AnimatorState(name, null, action, length, next));

    /// <summary>Enters the named state from its start. An unknown name is missing content and changes nothing.</summary>
    public bool Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var s))
        {
            ContentLog.Missing("animator state", gameObject.name, stateName);
            return false;
        }
        Enter(s);
        return true;
    }

    Animator Add(AnimatorState s)
    {
        _states[s.Name] = s;
        if (_default == null)
        {
            _default = s;
            if (_current == null) Enter(s);
        }
        return this;
    }

    void Enter(AnimatorState s)
    {
        _current = s;
        _stateTime = 0f;
        _fresh = true;
        if (s.Clip != null) _player.Play(s.Clip, forceLoop: ReferenceEquals(s, _default));
        else _player.Stop();
    }

    protected override void OnEnable() => AnimationModule.Register(this);
    protected override void OnDisable() => AnimationModule.Unregister(this);

    /// <summary>Does ahead what the first play of each state's clip would allocate.</summary>
    internal void Warm()
    {
        // Over the pairs: the dictionary's value view would be made (allocated) on first use.
        foreach (var pair in _states)
            if (pair.Value.Clip is { } clip) _player.Warm(clip);
        _player.Warmed(_states.Count);
    }

    void IAnimated.Animate(float dt)
    {
        // Made later than its scene, or changed since: ready before a state's clip first plays.
        if (_player.Cold(_states.Count)) Warm();
        var s = _current;
        if (s == null) return;
        float step = dt * speed;
        if (step <= 0f && !_fresh) return;
        if (!_fresh) _stateTime += step;
        _fresh = false;

        if (s.Clip != null)
        {
            _player.Speed = 1f;
            _player.Advance(step);
            if (ReferenceEquals(_current, s) && _player.Finished && s.Next != null && _states.TryGetValue(s.Next, out var n)) Enter(n);
            return;
        }

        s.Action!(this, _stateTime);
        if (ReferenceEquals(_current, s) && s.Length > 0f && _stateTime >= s.Length && !ReferenceEquals(s, _default)
            && s.Next != null && _states.TryGetValue(s.Next, out var next))
            Enter(next);
    }
}
