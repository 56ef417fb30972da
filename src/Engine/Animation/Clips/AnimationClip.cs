namespace Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, leaves the last frame on the objects and stops.</summary>
    Once,
    Loop,
    /// <summary>Holds the last frame and keeps playing (stays <c>isPlaying</c>) until stopped.</summary>
    Clamp,
}


public enum ClipProperty
{
    PositionX, PositionY, PositionZ, RotationZ, ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA, Fill, Active, Custom,
}

/// <summary>One curve of a clip bound to the object at a path below the clip's object ("" is the object itself).</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, ClipProperty property, Curve curve, Action<GameObject, float>? custom = null)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Custom = custom;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public Curve Curve { get; }
    internal Action<GameObject, float>? Custom { get; }
}

public enum ClipEventArg { None, Int, Float, String }

/// <summary>At <see cref="Time"/>, calls the method named <see cref="Method"/> on the behaviours of the object that plays the clip.</summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string method, ClipEventArg arg, int i, float f, string? s)
    {
        Time = time;
        Method = method;
        Arg = arg;
        Int = i;
        Float = f;
        String = s;
    }

    public float Time { get; }
    public string Method { get; }
    public ClipEventArg Arg { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }
    public override string ToString() => Method;
}

/// <summary>A named clip: keyed curves on the transforms, colours, fills and active states of an object and its
/// children, plus events that call methods by name. Defined fluently, usually in a scene builder:
/// <code>
/// var appear = new AnimationClip("lvl1_Appear")
///     .Scale("", (0, 0), (0.25f, 1.15f, Ease.Out), (0.4f, 1))
///     .Alpha("glow", (0, 0), (0.4f, 1))
///     .Event(0.4f, "PlayAction", "end");
/// </code></summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = [];
    readonly List<ClipEvent> _events = [];
    ClipEvent[]? _sortedEvents;
    float[]? _eventTimes;
    float? _length;
    float _lastKey;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public string name { get; }
    public WrapMode wrapMode { get; set; }
    /// <summary>The last key or event, unless set with <see cref="Length"/>.</summary>
    public float length => _length ?? _lastKey;
    public IReadOnlyList<ClipCurve> Curves => _curves;

    public AnimationClip Length(float seconds)
    {
        _length = MathF.Max(seconds, 0f);
        return this;
    }

    public AnimationClip Wrap(WrapMode mode)
    {
        wrapMode = mode;
        return this;
    }

    /// <summary>Local position (x, y); z is left alone.</summary>
    public AnimationClip Position(string path, params Key2[] keys)
    {
        var xs = new Key[keys.Length];
        var ys = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            xs[i] = new Key(keys[i].Time, keys[i].X, keys[i].Ease);
            ys[i] = new Key(keys[i].Time, keys[i].Y, keys[i].Ease);
        }
        Add(path, ClipProperty.PositionX, xs);
        return Add(path, ClipProperty.PositionY, ys);
    }

    public AnimationClip PositionX(string path, params Key[] keys) => Add(path, ClipProperty.PositionX, keys);
    public AnimationClip PositionY(string path, params Key[] keys) => Add(path, ClipProperty.PositionY, keys);
    public AnimationClip PositionZ(string path, params Key[] keys) => Add(path, ClipProperty.PositionZ, keys);

    /// <summary>Local rotation about z in degrees (the 2D angle); keys may go past 360 for full turns.</summary>
    public AnimationClip Rotation(string path, params Key[] keys) => Add(path, ClipProperty.RotationZ, keys);

    /// <summary>Uniform local scale on x and y.</summary>
    public AnimationClip Scale(string path, params Key[] keys)
    {
        Add(path, ClipProperty.ScaleX, keys);
        return Add(path, ClipProperty.ScaleY, keys);
    }

    /// <summary>Local scale (x, y).</summary>
    public AnimationClip Scale(string path, params Key2[] keys)
    {
        var xs = new Key[keys.Length];
        var ys = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            xs[i] = new Key(keys[i].Time, keys[i].X, keys[i].Ease);
            ys[i] = new Key(keys[i].Time, keys[i].Y, keys[i].Ease);
        }
        Add(path, ClipProperty.ScaleX, xs);
        return Add(path, ClipProperty.ScaleY, ys);
    }

    public AnimationClip ScaleX(string path, params Key[] keys) => Add(path, ClipProperty.ScaleX, keys);
    public AnimationClip ScaleY(string path, params Key[] keys) => Add(path, ClipProperty.ScaleY, keys);

    /// <summary>Colour of the sprite renderer, image or text at the path.</summary>
    public AnimationClip Color(string path, params ColorKey[] keys)
    {
        var r = new Key[keys.Length];
        var g = new Key[keys.Length];
        var b = new Key[keys.Length];
        var a = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            r[i] = new Key(k.Time, k.Color.r, k.Ease);
            g[i] = new Key(k.Time, k.Color.g, k.Ease);
            b[i] = new Key(k.Time, k.Color.b, k.Ease);
            a[i] = new Key(k.Time, k.Color.a, k.Ease);
        }
        Add(path, ClipProperty.ColorR, r);
        Add(path, ClipProperty.ColorG, g);
        Add(path, ClipProperty.ColorB, b);
        return Add(path, ClipProperty.ColorA, a);
    }

    /// <summary>Only the alpha of the colour at the path.</summary>
    public AnimationClip Alpha(string path, params Key[] keys) => Add(path, ClipProperty.ColorA, keys);

    /// <summary>Fill amount (0..1) of the filled image at the path.</summary>
    public AnimationClip Fill(string path, params Key[] keys) => Add(path, ClipProperty.Fill, keys);

    /// <summary>Active state of the object at the path, switched at the key times.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        var k = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Key(keys[i].time, keys[i].active ? 1f : 0f, Ease.Stepped);
        return Add(path, ClipProperty.Active, k);
    }

    /// <summary>Any other property: the setter gets the object at the path and the curve's value.</summary>
    public AnimationClip Custom(string path, Action<GameObject, float> setter, params Key[] keys)
    {
        Touch(keys);
        _curves.Add(new ClipCurve(path, ClipProperty.Custom, new Curve(keys), setter));
        return this;
    }

    public AnimationClip Event(float time, string method) => AddEvent(new ClipEvent(time, method, ClipEventArg.None, 0, 0f, null));
    public AnimationClip Event(float time, string method, int value) => AddEvent(new ClipEvent(time, method, ClipEventArg.Int, value, 0f, null));
    public AnimationClip Event(float time, string method, float value) => AddEvent(new ClipEvent(time, method, ClipEventArg.Float, 0, value, null));
    public AnimationClip Event(float time, string method, string value) => AddEvent(new ClipEvent(time, method, ClipEventArg.String, 0, 0f, value));

    /// <summary>Sorted by time (events at the same time keep their written order).</summary>
    public ClipEvent[] Events
    {
        get
        {
            if (_sortedEvents == null)
            {
                var list = new List<ClipEvent>(_events);
                // List.Sort is not stable; order by time, then by the order written.
                var idx = new Dictionary<ClipEvent, int>(ReferenceEqualityComparer.Instance);
                for (int i = 0; i < _events.Count; i++) idx[_events[i]] = i;
                list.Sort((x, y) => x.Time != y.Time ? x.Time.CompareTo(y.Time) : idx[x].CompareTo(idx[y]));
                _sortedEvents = [.. list];
                _eventTimes = new float[_sortedEvents.Length];
                for (int i = 0; i < _sortedEvents.Length; i++) _eventTimes[i] = _sortedEvents[i].Time;
            }
            return _sortedEvents;
        }
    }

    internal float[] EventTimes
    {
        get
        {
            _ = Events;
            return _eventTimes!;
        }
    }

    AnimationClip Add(string path, ClipProperty property, Key[] keys)
    {
        Touch(keys);
        _curves.Add(new ClipCurve(path ?? "", property, new Curve(keys)));
        return this;
    }

    AnimationClip AddEvent(ClipEvent e)
    {
        if (e.Time < 0f) throw new ArgumentException($"clip \"{name}\": event \"{e.Method}\" before time 0");
        _events.Add(e);
        _sortedEvents = null;
        if (e.Time > _lastKey) _lastKey = e.Time;
        return this;
    }

    void Touch(Key[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"clip \"{name}\": a curve needs keys");
        foreach (var k in keys)
        {
            if (k.Time < 0f) throw new ArgumentException($"clip \"{name}\": a key before time 0");
            if (k.Time > _lastKey) _lastKey = k.Time;
        }
    }

    public override string ToString() => name;
}
