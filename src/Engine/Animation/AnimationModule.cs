namespace Engine.Animation;

/// <summary>Something the animation step advances.</summary>
internal interface IAnimated
{
    AnimatedList? List { get; set; }
    int Slot { get; set; }
    void Animate(float dt);
}

/// <summary>Components enabled for animation, in enabling order. Removal leaves a hole until the step is over,
/// so components may be enabled, disabled or destroyed by the events fired during the step.</summary>
internal sealed class AnimatedList
{
    readonly List<IAnimated?> _items = [];
    int _holes;
    bool _iterating;

    public int Count => _items.Count - _holes;

    public void Add(IAnimated a)
    {
        if (ReferenceEquals(a.List, this)) return;
        a.List = this;
        a.Slot = _items.Count;
        _items.Add(a);
    }

    public void Remove(IAnimated a)
    {
        if (!ReferenceEquals(a.List, this)) return;
        _items[a.Slot] = null;
        a.List = null;
        a.Slot = -1;
        _holes++;
        if (!_iterating) Compact();
    }

    public void Step(float dt, bool rethrow)
    {
        _iterating = true;
        try
        {
            int n = _items.Count; // enabled during the step: animated from the next step on
            for (int i = 0; i < n; i++)
            {
                var a = _items[i];
                if (a == null) continue;
                if (rethrow) a.Animate(dt);
                else
                {
                    try { a.Animate(dt); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
            }
        }
        finally
        {
            _iterating = false;
            if (_holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var a = _items[r];
            if (a == null) continue;
            a.Slot = w;
            _items[w++] = a;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}

/// <summary>The animation step of the frame: clips, then animators, then skeletons, on game time.
/// Their events and notices fire here.</summary>
public sealed class AnimationModule : EngineModule
{
    internal readonly AnimatedList Clips = new();
    internal readonly AnimatedList Animators = new();
    internal readonly AnimatedList Skeletons = new();

    public override int Order => 100;

    public int ActiveClipAnimations => Clips.Count;
    public int ActiveAnimators => Animators.Count;
    public int ActiveSkeletons => Skeletons.Count;

    public override void Animate(float dt, float unscaledDt)
    {
        bool rethrow = Runtime.Current.Options.RethrowExceptions;
        Clips.Step(dt, rethrow);
        Animators.Step(dt, rethrow);
        Skeletons.Step(dt, rethrow);
    }

    public override void OnReset() => ContentLog.Reset();

    /// <summary>
    /// Every clip of the new scene, on objects shown later too (and panels built ahead), is made
    /// ready to play now, so that its first play in the scene allocates nothing.
    /// </summary>
    public override void SceneActivated(Scene scene)
    {
        foreach (var go in Runtime.Current.AllObjects())
            foreach (var c in go.components)
            {
                if (c is ClipAnimation clips) clips.Warm();
                else if (c is Animator animator) animator.Warm();
            }
    }

    static AnimationModule? Current => Runtime.TryModule<AnimationModule>();

    internal static void Register(ClipAnimation c) => Current?.Clips.Add(c);
    internal static void Register(Animator a) => Current?.Animators.Add(a);
    internal static void Register(SkeletonAnimation s) => Current?.Skeletons.Add(s);
    internal static void Unregister(IAnimated a) => a.List?.Remove(a);
}
