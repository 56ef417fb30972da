using System.Globalization;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Flat shapes a rig can draw without an SVG file. A capsule is a rectangle with fully rounded ends (a limb).</summary>
public enum ShapeKind { Rect, Ellipse, Capsule }

/// <summary>Builds a <see cref="SkeletonData"/> in code from SVG parts. Bones are listed parents first; a slot shows
/// the attachment keyed by its own name in the setup pose. Mistakes in a rig (an unknown bone, a slot defined twice)
/// throw at <see cref="Build"/> time, so a broken rig never reaches a scene.</summary>
/// <example><code>
/// var thief = new RigBuilder("thief")
///     .Bone("hip", null, 0, 170)
///     .Bone("leg_l", "hip", -12, 0, rotation: -90, length: 80)
///     .Slot("leg_l", "leg_l", "characters/thief/leg.svg", x: 40, rotation: 90)
///     .Skin("laugh3", s => s.Attach("mouth", "characters/thief/mouth_laugh.svg"))
///     .Animation("run", a => a
///         .Rotate("leg_l", (0, 20), (0.15f, -30, Ease.Out), (0.3f, 20))
///         .Event(0.15f, "step"))
///     .Build();
/// </code></example>
public sealed class RigBuilder
{
    sealed class BoneDef
    {
        public required string Name;
        public string? Parent;
        public float X, Y, Rotation, ScaleX, ScaleY, Length;
    }

    sealed class SlotDef
    {
        public required string Name;
        public required string Bone;
        public string? Setup;
        public Color Color;
    }

    readonly record struct AttachDef(string Skin, string Slot, string Key, Func<Attachment> Make);

    readonly string _name;
    readonly List<BoneDef> _bones = [];
    readonly List<SlotDef> _slots = [];
    readonly List<AttachDef> _attachments = [];
    readonly List<string> _skinNames = [Engine.Animation.Skin.DefaultName];
    readonly List<(string name, float? duration, Action<AnimationBuilder> build)> _animations = [];
    float _mix = 0.15f;

    public RigBuilder(string name) => _name = name;

    /// <summary>A bone at (x, y) in its parent's space; rotation in degrees, counter-clockwise.</summary>
    public RigBuilder Bone(string name, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f,
        float length = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        _bones.Add(new BoneDef { Name = name, Parent = parent, X = x, Y = y, Rotation = rotation, Length = length, ScaleX = scaleX, ScaleY = scaleY });
        return this;
    }

    /// <summary>A slot on <paramref name="bone"/> showing <paramref name="sprite"/> (its pivot at x, y in bone space).
    /// The slot draws in front of the slots defined before it.</summary>
    public RigBuilder Slot(string name, string bone, Sprite? sprite, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, Color? color = null)
    {
        _slots.Add(new SlotDef { Name = name, Bone = bone, Setup = sprite == null ? null : name, Color = color ?? Color.white });
        if (sprite != null) Attach(name, name, sprite, x, y, rotation, scaleX, scaleY);
        return this;
    }

    /// <summary>A slot showing the SVG at <paramref name="spritePath"/> (relative to assets/art).</summary>
    public RigBuilder Slot(string name, string bone, string spritePath, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, Color? color = null) =>
        Slot(name, bone, Sprite.Load(spritePath), x, y, rotation, scaleX, scaleY, color);

    /// <summary>A slot that shows a flat shape (a shadow, a prop), drawn from generated SVG.</summary>
    public RigBuilder Shape(string name, string bone, ShapeKind kind, float width, float height, Color fill,
        float x = 0f, float y = 0f, float rotation = 0f)
    {
        var sprite = ShapeSprite(_name + "/" + name, kind, width, height, fill);
        return Slot(name, bone, sprite, x, y, rotation);
    }

    /// <summary>Another attachment for a slot in the default skin, shown when an animation or code asks for <paramref name="key"/>.</summary>
    public RigBuilder Attach(string slot, string key, Sprite? sprite, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f)
    {
        AddAttachment(Engine.Animation.Skin.DefaultName, slot, key, sprite, x, y, rotation, scaleX, scaleY);
        return this;
    }

    public RigBuilder Attach(string slot, string key, string spritePath, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f) =>
        Attach(slot, key, Sprite.Load(spritePath), x, y, rotation, scaleX, scaleY);

    /// <summary>A named skin: the attachments it swaps. Keys it does not name come from the default skin.</summary>
    public RigBuilder Skin(string name, Action<SkinBuilder> build)
    {
        if (!_skinNames.Contains(name)) _skinNames.Add(name);
        build(new SkinBuilder(this, name));
        return this;
    }

    /// <summary>An animation whose length is its last key or event.</summary>
    public RigBuilder Animation(string name, Action<AnimationBuilder> build)
    {
        _animations.Add((name, null, build));
        return this;
    }

    /// <summary>An animation of a fixed length (a held pose, or a loop longer than its last key).</summary>
    public RigBuilder Animation(string name, float duration, Action<AnimationBuilder> build)
    {
        _animations.Add((name, duration, build));
        return this;
    }

    /// <summary>The crossfade between animations on a track, seconds (default 0.15).</summary>
    public RigBuilder Mix(float seconds)
    {
        _mix = seconds;
        return this;
    }

    public SkeletonData Build()
    {
        var bones = new BoneData[_bones.Count];
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _bones.Count; i++)
        {
            var d = _bones[i];
            if (boneIndex.ContainsKey(d.Name)) throw Fail($"bone \"{d.Name}\" is defined twice");
            BoneData? parent = null;
            if (d.Parent != null)
            {
                if (!boneIndex.TryGetValue(d.Parent, out int p)) throw Fail($"bone \"{d.Name}\": parent \"{d.Parent}\" must be defined before it");
                parent = bones[p];
            }
            bones[i] = new BoneData(i, d.Name, parent)
            {
                X = d.X, Y = d.Y, Rotation = d.Rotation, ScaleX = d.ScaleX, ScaleY = d.ScaleY, Length = d.Length,
            };
            boneIndex.Add(d.Name, i);
        }

        var slots = new SlotData[_slots.Count];
        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _slots.Count; i++)
        {
            var d = _slots[i];
            if (slotIndex.ContainsKey(d.Name)) throw Fail($"slot \"{d.Name}\" is defined twice");
            if (!boneIndex.TryGetValue(d.Bone, out int b)) throw Fail($"slot \"{d.Name}\": unknown bone \"{d.Bone}\"");
            slots[i] = new SlotData(i, d.Name, bones[b]) { AttachmentName = d.Setup, Color = d.Color };
            slotIndex.Add(d.Name, i);
        }

        var skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
        foreach (var n in _skinNames) skins.Add(n, new Skin(n, slots.Length));
        foreach (var a in _attachments)
        {
            if (!slotIndex.TryGetValue(a.Slot, out int s)) throw Fail($"skin \"{a.Skin}\": unknown slot \"{a.Slot}\"");
            skins[a.Skin].Set(s, a.Key, a.Make());
        }

        var anims = new SkeletonClip[_animations.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _animations.Count; i++)
        {
            var (name, duration, build) = _animations[i];
            if (!names.Add(name)) throw Fail($"animation \"{name}\" is defined twice");
            var ab = new AnimationBuilder(this, name, boneIndex, slotIndex, slots);
            build(ab);
            anims[i] = ab.Build(duration, slots.Length);
        }

        return new SkeletonData(_name, bones, slots, [.. skins.Values], anims) { DefaultMix = _mix };
    }

    internal Exception Fail(string what) => new ArgumentException($"rig \"{_name}\": {what}");

    internal void AddAttachment(string skin, string slot, string key, Sprite? sprite, float x, float y, float rotation,
        float scaleX, float scaleY) =>
        _attachments.Add(new AttachDef(skin, slot, key, () => new Attachment(key, sprite)
        {
            X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY,
        }));

    internal static Sprite ShapeSprite(string key, ShapeKind kind, float width, float height, Color fill)
    {
        var inv = CultureInfo.InvariantCulture;
        string w = width.ToString(inv), h = height.ToString(inv);
        string hex = string.Create(inv, $"#{To255(fill.r):X2}{To255(fill.g):X2}{To255(fill.b):X2}");
        string opacity = fill.a.ToString(inv);
        string radius = (MathF.Min(width, height) / 2).ToString(inv);
        string body = kind switch
        {
            ShapeKind.Ellipse => $"<ellipse cx=\"{(width / 2).ToString(inv)}\" cy=\"{(height / 2).ToString(inv)}\" rx=\"{(width / 2).ToString(inv)}\" ry=\"{(height / 2).ToString(inv)}\" fill=\"{hex}\" fill-opacity=\"{opacity}\"/>",
            ShapeKind.Capsule => $"<rect width=\"{w}\" height=\"{h}\" rx=\"{radius}\" ry=\"{radius}\" fill=\"{hex}\" fill-opacity=\"{opacity}\"/>",
            _ => $"<rect width=\"{w}\" height=\"{h}\" fill=\"{hex}\" fill-opacity=\"{opacity}\"/>",
        };
        string svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\">{body}</svg>";
        return Sprite.FromSvgText($"rig-shape:{key}:{kind}:{w}x{h}:{hex}:{opacity}", svg);
    }

    static int To255(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>The attachments a named skin swaps in.</summary>
public sealed class SkinBuilder
{
    readonly RigBuilder _rig;
    readonly string _skin;

    internal SkinBuilder(RigBuilder rig, string skin)
    {
        _rig = rig;
        _skin = skin;
    }

    /// <summary>Shows <paramref name="sprite"/> on <paramref name="slot"/> wherever the slot shows its own key (its setup picture).</summary>
    public SkinBuilder Attach(string slot, Sprite? sprite, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f) =>
        Attach(slot, slot, sprite, x, y, rotation, scaleX, scaleY);

    public SkinBuilder Attach(string slot, string spritePath, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f) =>
        Attach(slot, slot, Sprite.Load(spritePath), x, y, rotation, scaleX, scaleY);

    /// <summary>Shows <paramref name="sprite"/> on <paramref name="slot"/> for attachment key <paramref name="key"/>.</summary>
    public SkinBuilder Attach(string slot, string key, Sprite? sprite, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        _rig.AddAttachment(_skin, slot, key, sprite, x, y, rotation, scaleX, scaleY);
        return this;
    }

    public SkinBuilder Attach(string slot, string key, string spritePath, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f) =>
        Attach(slot, key, Sprite.Load(spritePath), x, y, rotation, scaleX, scaleY);

    /// <summary>Hides the slot's picture in this skin (for example a sack the thief does not carry).</summary>
    public SkinBuilder Hide(string slot, string? key = null)
    {
        _rig.AddAttachment(_skin, slot, key ?? slot, null, 0f, 0f, 0f, 1f, 1f);
        return this;
    }
}

/// <summary>The timelines and events of one animation. Calls for the same bone property or slot add keys to one timeline.
/// Rotation and move keys are offsets from the setup pose; scale keys multiply the setup scale.</summary>
public sealed class AnimationBuilder
{
    readonly RigBuilder _rig;
    readonly string _name;
    readonly Dictionary<string, int> _bones;
    readonly Dictionary<string, int> _slots;
    readonly SlotData[] _slotData;
    readonly Dictionary<(int bone, BoneProperty prop), List<Key>> _boneKeys = [];
    readonly List<(int bone, BoneProperty prop)> _boneOrder = [];
    readonly Dictionary<int, List<(float, string?)>> _attachKeys = [];
    readonly Dictionary<int, List<ColorKey>> _colorKeys = [];
    readonly List<SkeletonEvent> _events = [];
    float _lastTime;

    internal AnimationBuilder(RigBuilder rig, string name, Dictionary<string, int> bones, Dictionary<string, int> slots, SlotData[] slotData)
    {
        _rig = rig;
        _name = name;
        _bones = bones;
        _slots = slots;
        _slotData = slotData;
    }

    /// <summary>Rotation offset in degrees from the setup pose.</summary>
    public AnimationBuilder Rotate(string bone, params Key[] keys) => AddBone(bone, BoneProperty.Rotate, keys);

    /// <summary>Position offset (x, y) from the setup pose.</summary>
    public AnimationBuilder Move(string bone, params Key2[] keys)
    {
        Split(keys, out var xs, out var ys);
        AddBone(bone, BoneProperty.X, xs);
        return AddBone(bone, BoneProperty.Y, ys);
    }

    public AnimationBuilder MoveX(string bone, params Key[] keys) => AddBone(bone, BoneProperty.X, keys);
    public AnimationBuilder MoveY(string bone, params Key[] keys) => AddBone(bone, BoneProperty.Y, keys);

    /// <summary>Scale factors (x, y) on the setup scale: squash with (t, 1.2f, 0.8f).</summary>
    public AnimationBuilder Scale(string bone, params Key2[] keys)
    {
        Split(keys, out var xs, out var ys);
        AddBone(bone, BoneProperty.ScaleX, xs);
        return AddBone(bone, BoneProperty.ScaleY, ys);
    }

    /// <summary>The same scale factor on both axes.</summary>
    public AnimationBuilder Scale(string bone, params Key[] keys)
    {
        AddBone(bone, BoneProperty.ScaleX, keys);
        return AddBone(bone, BoneProperty.ScaleY, keys);
    }

    /// <summary>Shows the attachment <paramref name="key"/> on the slot from <paramref name="time"/> on; null hides it.</summary>
    public AnimationBuilder Show(string slot, float time, string? key)
    {
        int s = SlotIndex(slot);
        if (!_attachKeys.TryGetValue(s, out var list)) _attachKeys[s] = list = [];
        list.Add((time, key));
        Touch(time);
        return this;
    }

    public AnimationBuilder Hide(string slot, float time) => Show(slot, time, null);

    /// <summary>Slot tint over time (multiplies the picture's colours and alpha).</summary>
    public AnimationBuilder Tint(string slot, params ColorKey[] keys)
    {
        int s = SlotIndex(slot);
        if (!_colorKeys.TryGetValue(s, out var list)) _colorKeys[s] = list = [];
        foreach (var k in keys)
        {
            list.Add(k);
            Touch(k.Time);
        }
        return this;
    }

    /// <summary>Slot alpha over time, keeping the slot's setup colour.</summary>
    public AnimationBuilder Fade(string slot, params Key[] keys)
    {
        var setup = _slotData[SlotIndex(slot)].Color;
        var ck = new ColorKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) ck[i] = new ColorKey(keys[i].Time, setup.WithAlpha(keys[i].Value), keys[i].Ease);
        return Tint(slot, ck);
    }

    /// <summary>A named event; listeners read its optional values from the event.</summary>
    public AnimationBuilder Event(float time, string name, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        _events.Add(new SkeletonEvent(name, time, intValue, floatValue, stringValue));
        Touch(time);
        return this;
    }

    internal SkeletonClip Build(float? duration, int slotCount)
    {
        var bones = new BoneTimeline[_boneOrder.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var k = _boneOrder[i];
            bones[i] = new BoneTimeline(k.bone, k.prop, new Curve([.. _boneKeys[k]]));
        }
        var attach = new List<AttachmentTimeline>();
        foreach (var (s, list) in _attachKeys) attach.Add(new AttachmentTimeline(s, [.. list]));
        var colors = new List<ColorTimeline>();
        foreach (var (s, list) in _colorKeys) colors.Add(new ColorTimeline(s, [.. list]));
        float d = duration ?? _lastTime;
        if (d < 0f) throw _rig.Fail($"animation \"{_name}\": negative length");
        return new SkeletonClip(_name, d, bones, [.. attach], [.. colors], [.. _events], slotCount);
    }

    AnimationBuilder AddBone(string bone, BoneProperty prop, Key[] keys)
    {
        if (!_bones.TryGetValue(bone, out int b)) throw _rig.Fail($"animation \"{_name}\": unknown bone \"{bone}\"");
        if (keys.Length == 0) throw _rig.Fail($"animation \"{_name}\": no keys for bone \"{bone}\"");
        var id = (b, prop);
        if (!_boneKeys.TryGetValue(id, out var list))
        {
            _boneKeys[id] = list = [];
            _boneOrder.Add(id);
        }
        foreach (var k in keys)
        {
            list.Add(k);
            Touch(k.Time);
        }
        return this;
    }

    int SlotIndex(string slot) =>
        _slots.TryGetValue(slot, out int s) ? s : throw _rig.Fail($"animation \"{_name}\": unknown slot \"{slot}\"");

    void Touch(float time)
    {
        if (time < 0f) throw _rig.Fail($"animation \"{_name}\": a key before time 0");
        if (time > _lastTime) _lastTime = time;
    }

    static void Split(Key2[] keys, out Key[] xs, out Key[] ys)
    {
        xs = new Key[keys.Length];
        ys = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            xs[i] = new Key(keys[i].Time, keys[i].X, keys[i].Ease);
            ys[i] = new Key(keys[i].Time, keys[i].Y, keys[i].Ease);
        }
    }
}
