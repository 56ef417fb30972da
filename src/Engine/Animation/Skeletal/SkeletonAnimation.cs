using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>A skeletal character on an object: its skeleton, its animation state (tracks, queue, notices), and the
/// drawing of its slots in draw order at the object's transform. Advanced in the animation step on game time.</summary>
public sealed class SkeletonAnimation : Renderer, IAnimated, IColorTarget
{
    static SkeletonData? _empty;

    SkeletonData? _data;
    Skeleton? _skeleton;
    AnimationState? _state;
    float _timeScale = 1f;
    string? _skinName;
    bool _initialPending;

    AnimatedList? IAnimated.List { get; set; }
    int IAnimated.Slot { get; set; } = -1;

    /// <summary>The rig. Setting another one builds a fresh skeleton and state.</summary>
    public SkeletonData? skeletonData
    {
        get => _data;
        set
        {
            if (ReferenceEquals(value, _data)) return;
            _data = value;
            if (value != null) Initialize(true);
        }
    }

    /// <summary>Played on track 0 at the first animation step if nothing has been set by then.</summary>
    public string? animationName;
    /// <summary>Whether <see cref="animationName"/> loops.</summary>
    public bool loop = true;
    /// <summary>Tint of the whole skeleton, on top of the slots' colours.</summary>
    public Color color { get; set; } = Color.white;
    public MaskMode maskInteraction { get; set; }

    public bool valid => _skeleton != null;

    public Skeleton Skeleton
    {
        get
        {
            if (_skeleton == null) Initialize();
            return _skeleton!;
        }
    }

    /// <summary>The tracks: set and queue animations, time scale, notices.</summary>
    public AnimationState state
    {
        get
        {
            if (_state == null) Initialize();
            return _state!;
        }
    }

    public AnimationState AnimationState => state;

    /// <summary>Playback speed of this character; it stays for every animation played later until set again.</summary>
    public float timeScale
    {
        get => _state?.TimeScale ?? _timeScale;
        set
        {
            _timeScale = value;
            if (_state != null) _state.TimeScale = value;
        }
    }

    /// <summary>Horizontal scale of the skeleton; negative mirrors the character.</summary>
    public float ScaleX
    {
        get => Skeleton.ScaleX;
        set => Skeleton.ScaleX = value;
    }

    public float ScaleY
    {
        get => Skeleton.ScaleY;
        set => Skeleton.ScaleY = value;
    }

    /// <summary>The current skin's name. Setting it switches the skin and resets the slots to the setup pose;
    /// an unknown name is missing content and changes nothing.</summary>
    public string Skin
    {
        get => _data == null && _skeleton == null ? _skinName ?? Engine.Animation.Skin.DefaultName : Skeleton.Skin.Name;
        set
        {
            if (_data == null && _skeleton == null)
            {
                _skinName = value; // applied when the rig arrives
                return;
            }
            if (Skeleton.SetSkin(value))
            {
                _skinName = value;
                _skeleton!.SetSlotsToSetupPose();
            }
        }
    }

    /// <summary>Name of the animation on track 0, or null.</summary>
    public string? CurrentAnimationName => _state?.Current(0)?.Animation.Name;

    /// <summary>Builds the skeleton and state from <see cref="skeletonData"/> (again, with <paramref name="overwrite"/>).</summary>
    public void Initialize(bool overwrite = false)
    {
        if (_skeleton != null && !overwrite) return;
        var data = _data;
        if (data == null)
        {
            ContentLog.Missing("skeleton", gameObject.name, "(no skeleton data)");
            data = _empty ??= new SkeletonData("(none)", [], [], [], []);
        }
        _skeleton = new Skeleton(data);
        _state = new AnimationState(data) { TimeScale = _timeScale };
        if (_skinName != null && data.FindSkin(_skinName) != null)
        {
            _skeleton.SetSkin(_skinName);
            _skeleton.SetSlotsToSetupPose();
        }
        _skeleton.UpdateWorldTransform();
        _initialPending = true;
    }

    /// <summary>Empties every track; the character keeps its pose.</summary>
    public void ClearState() => _state?.ClearTracks();

    protected override void Awake()
    {
        if (_data != null) Initialize();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AnimationModule.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AnimationModule.Unregister(this);
    }

    void IAnimated.Animate(float dt)
    {
        if (_state == null)
        {
            if (_data == null) return;
            Initialize();
        }
        var st = _state!;
        if (_initialPending)
        {
            _initialPending = false;
            if (!string.IsNullOrEmpty(animationName) && st.Current(0) == null) st.Play(0, animationName, loop);
        }
        st.Update(dt);
        st.Apply(_skeleton!);
        _skeleton!.UpdateWorldTransform();
    }

    protected internal override void Draw(DrawEmitter emitter)
    {
        var sk = _skeleton;
        if (sk == null) return;
        var tint = color * sk.Color;
        if (tint.a <= 0f) return;
        var world = DrawEmitter.To2D(transform.localToWorldMatrix);
        var slots = sk.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var att = slot.Attachment;
            if (att?.Sprite is not { } sprite) continue;
            var c = tint * slot.Color * att.Color;
            if (c.a <= 0f) continue;
            var m = att.LocalMatrix * slot.Bone.WorldMatrix * world;
            emitter.DrawSprite(sprite, m, c, maskInteraction);
        }
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        var sk = _skeleton;
        if (sk == null) return false;
        var world = DrawEmitter.To2D(transform.localToWorldMatrix);
        bool any = false;
        float minX = 0, minY = 0, maxX = 0, maxY = 0;
        foreach (var slot in sk.Slots)
        {
            if (slot.Attachment?.Sprite is not { } sprite) continue;
            var m = DrawEmitter.SpriteToLocal(sprite) * slot.Attachment.LocalMatrix * slot.Bone.WorldMatrix * world;
            var r = BoundsOf(m, sprite.width, sprite.height);
            if (!any) { minX = r.xMin; minY = r.yMin; maxX = r.xMax; maxY = r.yMax; any = true; }
            else
            {
                minX = MathF.Min(minX, r.xMin); minY = MathF.Min(minY, r.yMin);
                maxX = MathF.Max(maxX, r.xMax); maxY = MathF.Max(maxY, r.yMax);
            }
        }
        if (any) bounds = Rect.MinMaxRect(minX, minY, maxX, maxY);
        return any;
    }

    /// <summary>Where a bone is in world space (for props that follow a hand, effects at the head).</summary>
    public Vector3 BoneWorldPosition(string bone)
    {
        var b = Skeleton.FindBone(bone);
        if (b == null) return transform.position;
        return transform.TransformPoint(new Vector3(b.WorldX, b.WorldY, 0f));
    }
}
