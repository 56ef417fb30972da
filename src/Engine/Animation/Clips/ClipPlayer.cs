using System.Numerics;

namespace Engine.Animation;

/// <summary>Plays one clip at a time on an object: samples its curves onto the object and its children and fires
/// its events on the object's behaviours. Shared by <see cref="ClipAnimation"/> and <see cref="Animator"/>.</summary>
internal sealed class ClipPlayer
{
    struct Binding
    {
        public GameObject? Target;
        public IColorTarget? Color;
        public IFillTarget? Fill;
        public bool Warned;
    }

    struct Visitor(ClipPlayer player, int generation) : IPassVisitor
    {
        public bool OnEvent(int index, int pass)
        {
            player.Fire(player._clip!.Events[index]);
            // An event may have played another clip, stopped this one or switched the object off.
            return player._generation == generation && player.Playing && player._owner.isActiveAndEnabled;
        }

        public bool OnComplete(int pass)
        {
            player.CompletedPasses++;
            if (player._forceLoop || player._clip!.wrapMode == WrapMode.Loop) return true;
            player.Finished = true;
            if (player._clip.wrapMode == WrapMode.Once) player.Playing = false;
            return false;
        }
    }

    readonly Behaviour _owner;
    readonly List<Behaviour> _receivers = new(8);
    Binding[] _bindings = [];
    AnimationClip? _clip;
    float _time;
    bool _fresh;
    bool _forceLoop;
    int _generation;

    public ClipPlayer(Behaviour owner) => _owner = owner;

    public AnimationClip? Clip => _clip;
    public bool Playing { get; private set; }
    /// <summary>A non-looping clip reached its end.</summary>
    public bool Finished { get; private set; }
    public int CompletedPasses { get; private set; }
    public float Speed = 1f;

    /// <summary>Seconds since the clip started (not wrapped).</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = MathF.Max(value, 0f);
            _fresh = true;
        }
    }

    /// <summary>Starts the clip from its beginning; the first sample (at time 0) happens in the next animation step.</summary>
    public void Play(AnimationClip clip, bool forceLoop = false)
    {
        _generation++;
        if (!ReferenceEquals(clip, _clip)) Bind(clip);
        _clip = clip;
        _forceLoop = forceLoop;
        _time = 0f;
        _fresh = true;
        Finished = false;
        CompletedPasses = 0;
        Playing = true;
    }

    /// <summary>Stops where it is; the objects keep the pose of the last sample.</summary>
    public void Stop()
    {
        _generation++;
        Playing = false;
    }

    int _warmComponents = -1, _warmClips = -1;

    /// <summary>
    /// Whether the object gained or lost components, or the owner clips (<paramref name="clipCount"/>),
    /// since <see cref="Warm"/> last ran for them.
    /// </summary>
    public bool Cold(int clipCount) => _owner.gameObject.components.Count != _warmComponents || clipCount != _warmClips;

    /// <summary>
    /// Does ahead what a clip's first play would: room for its bindings, and the look-up of the
    /// methods its events call on the object's behaviours, so that playing it allocates nothing.
    /// </summary>
    public void Warm(AnimationClip clip)
    {
        if (_bindings.Length < clip.Curves.Count) Array.Resize(ref _bindings, clip.Curves.Count);
        var events = clip.Events;
        if (events.Length == 0) return;
        _owner.gameObject.GetComponents(_receivers);
        for (int i = 0; i < events.Length; i++)
            for (int j = 0; j < _receivers.Count; j++)
                ClipEventMethods.Find(_receivers[j].GetType(), events[i].Method, events[i].Arg);
        _receivers.Clear();
    }

    /// <summary>Notes that every clip of the owner (<paramref name="clipCount"/>) was warmed for the components there are now.</summary>
    public void Warmed(int clipCount)
    {
        _warmComponents = _owner.gameObject.components.Count;
        _warmClips = clipCount;
    }

    /// <summary>Advances by dt (game seconds), samples the curves, then fires the events passed, in time order.</summary>
    public void Advance(float dt)
    {
        if (!Playing || _clip == null) return;
        var clip = _clip;
        float prev = _time;
        bool first = _fresh;
        float now = first ? prev : prev + dt * Speed;
        _fresh = false;
        if (now < prev) now = prev; // playing backwards is not supported
        _time = now;

        float len = clip.length;
        bool loop = _forceLoop || clip.wrapMode == WrapMode.Loop;
        float at = len <= 0f ? 0f : loop ? now % len : MathF.Min(now, len);
        Sample(clip, at);

        var v = new Visitor(this, _generation);
        Passes.Walk(len, loop, prev, now, first, clip.EventTimes, ref v);
    }

    void Bind(AnimationClip clip)
    {
        int n = clip.Curves.Count;
        if (_bindings.Length < n) _bindings = new Binding[n];
        for (int i = 0; i < n; i++) _bindings[i] = default;
    }

    bool Resolve(AnimationClip clip, int i, ref Binding b)
    {
        if (b.Target is { } live && live) return true;
        var curve = clip.Curves[i];
        var root = _owner.transform;
        var t = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (t == null)
        {
            // An object the game destroyed while the clip runs was taken away on purpose; only a path that never matched is a fault.
            if (!b.Warned && b.Target is null)
            {
                Debug.LogWarning($"Clip \"{clip.name}\" on {_owner.gameObject.name}: no object at \"{curve.Path}\"");
                Content.Missing("clip object", $"{clip.name}: {curve.Path}");
            }
            b.Warned = true;
            return false;
        }
        b.Target = t.gameObject;
        b.Color = t.gameObject.GetComponent<IColorTarget>();
        b.Fill = t.gameObject.GetComponent<IFillTarget>();
        return true;
    }

    void Sample(AnimationClip clip, float at)
    {
        var curves = clip.Curves;
        if (_bindings.Length < curves.Count) Array.Resize(ref _bindings, curves.Count); // curves added after Play
        for (int i = 0; i < curves.Count; i++)
        {
            ref var b = ref _bindings[i];
            if (!Resolve(clip, i, ref b)) continue;
            var c = curves[i];
            float v = c.Curve.Evaluate(at);
            var go = b.Target!;
            var tr = go.transform;
            switch (c.Property)
            {
                case ClipProperty.PositionX: { var p = tr.localPosition; if (p.X != v) tr.localPosition = new Vector3(v, p.Y, p.Z); break; }
                case ClipProperty.PositionY: { var p = tr.localPosition; if (p.Y != v) tr.localPosition = new Vector3(p.X, v, p.Z); break; }
                case ClipProperty.PositionZ: { var p = tr.localPosition; if (p.Z != v) tr.localPosition = new Vector3(p.X, p.Y, v); break; }
                case ClipProperty.RotationZ: { var e = tr.localEulerAngles; if (e.Z != v) tr.localEulerAngles = new Vector3(e.X, e.Y, v); break; }
                case ClipProperty.ScaleX: { var s = tr.localScale; if (s.X != v) tr.localScale = new Vector3(v, s.Y, s.Z); break; }
                case ClipProperty.ScaleY: { var s = tr.localScale; if (s.Y != v) tr.localScale = new Vector3(s.X, v, s.Z); break; }
                case ClipProperty.ScaleZ: { var s = tr.localScale; if (s.Z != v) tr.localScale = new Vector3(s.X, s.Y, v); break; }
                case ClipProperty.ColorR: if (b.Color != null) { var col = b.Color.color; col.r = v; b.Color.color = col; } else MissingTarget(clip, c, ref b); break;
                case ClipProperty.ColorG: if (b.Color != null) { var col = b.Color.color; col.g = v; b.Color.color = col; } else MissingTarget(clip, c, ref b); break;
                case ClipProperty.ColorB: if (b.Color != null) { var col = b.Color.color; col.b = v; b.Color.color = col; } else MissingTarget(clip, c, ref b); break;
                case ClipProperty.ColorA: if (b.Color != null) { var col = b.Color.color; col.a = v; b.Color.color = col; } else MissingTarget(clip, c, ref b); break;
                case ClipProperty.Fill: if (b.Fill != null) b.Fill.fillAmount = v; else MissingTarget(clip, c, ref b); break;
                case ClipProperty.Active: { bool on = v >= 0.5f; if (go.activeSelf != on) go.SetActive(on); break; }
                case ClipProperty.Custom: c.Custom!(go, v); break;
            }
        }
    }

    void MissingTarget(AnimationClip clip, ClipCurve c, ref Binding b)
    {
        if (b.Warned) return;
        b.Warned = true;
        string what = c.Property == ClipProperty.Fill ? "a filled image" : "a colour (sprite renderer, image or text)";
        Debug.LogWarning($"Clip \"{clip.name}\" on {_owner.gameObject.name}: \"{c.Path}\" has no {what}");
    }

    void Fire(ClipEvent e)
    {
        var go = _owner.gameObject;
        go.GetComponents(_receivers);
        bool any = false;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            var inv = ClipEventMethods.Find(r.GetType(), e.Method, e.Arg);
            if (inv == null) continue;
            any = true;
            inv(r, e);
        }
        _receivers.Clear();
        if (!any) ContentLog.Missing("clip event", go.name, e.Method);
    }
}
