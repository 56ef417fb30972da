namespace Engine.Animation;

public enum BoneProperty { Rotate, X, Y, ScaleX, ScaleY }

/// <summary>A bone property over time. Rotation and position keys are offsets from the setup pose,
/// scale keys multiply the setup scale, so an animation written for one rig reads naturally.</summary>
public sealed class BoneTimeline(int boneIndex, BoneProperty property, Curve curve)
{
    public int BoneIndex { get; } = boneIndex;
    public BoneProperty Property { get; } = property;
    public Curve Curve { get; } = curve;
}

/// <summary>Which attachment key a slot shows over time (stepped). A null key hides the slot.</summary>
public sealed class AttachmentTimeline
{
    readonly float[] _times;
    readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, ReadOnlySpan<(float time, string? name)> keys)
    {
        SlotIndex = slotIndex;
        var sorted = keys.ToArray();
        Array.Sort(sorted, (x, y) => x.time.CompareTo(y.time));
        _times = new float[sorted.Length];
        _names = new string?[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) (_times[i], _names[i]) = sorted[i];
    }

    public int SlotIndex { get; }
    public float EndTime => _times.Length == 0 ? 0f : _times[^1];

    internal void Apply(Skeleton skeleton, float t)
    {
        int i = _times.Length - 1;
        while (i >= 0 && _times[i] > t) i--;
        if (i < 0) return; // before the first key the slot keeps what it shows
        skeleton.Slots[SlotIndex].SetAttachment(_names[i]);
    }
}

/// <summary>A slot's tint over time.</summary>
public sealed class ColorTimeline
{
    readonly Curve _r, _g, _b, _a;

    public ColorTimeline(int slotIndex, ReadOnlySpan<ColorKey> keys)
    {
        SlotIndex = slotIndex;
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
        _r = new Curve(r);
        _g = new Curve(g);
        _b = new Curve(b);
        _a = new Curve(a);
    }

    public int SlotIndex { get; }
    public float EndTime => _r.EndTime;

    public Color Evaluate(float t) => new(_r.Evaluate(t), _g.Evaluate(t), _b.Evaluate(t), _a.Evaluate(t));
}

/// <summary>A named event of an animation, with optional values.</summary>
public sealed class SkeletonEvent(string name, float time, int intValue = 0, float floatValue = 0f, string? stringValue = null)
{
    public string Name { get; } = name;
    public float Time { get; } = time;
    public int Int { get; } = intValue;
    public float Float { get; } = floatValue;
    public string? String { get; } = stringValue;
    public override string ToString() => Name;
}

/// <summary>A named animation of a rig: bone and slot timelines plus events.</summary>
public sealed class SkeletonClip
{
    readonly bool[] _slotKeyed;

    public SkeletonClip(string name, float duration, BoneTimeline[] bones, AttachmentTimeline[] attachments,
        ColorTimeline[] colors, SkeletonEvent[] events, int slotCount)
    {
        Name = name;
        Duration = duration;
        BoneTimelines = bones;
        AttachmentTimelines = attachments;
        ColorTimelines = colors;
        var sorted = (SkeletonEvent[])events.Clone();
        Array.Sort(sorted, (x, y) => x.Time.CompareTo(y.Time));
        Events = sorted;
        EventTimes = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) EventTimes[i] = sorted[i].Time;
        _slotKeyed = new bool[slotCount];
        foreach (var t in attachments) _slotKeyed[t.SlotIndex] = true;
        foreach (var t in colors) _slotKeyed[t.SlotIndex] = true;
    }

    public string Name { get; }
    public float Duration { get; }
    public BoneTimeline[] BoneTimelines { get; }
    public AttachmentTimeline[] AttachmentTimelines { get; }
    public ColorTimeline[] ColorTimelines { get; }
    /// <summary>Sorted by time.</summary>
    public SkeletonEvent[] Events { get; }
    internal float[] EventTimes { get; }

    public bool KeysSlot(int slotIndex) => _slotKeyed[slotIndex];

    /// <summary>Poses the skeleton at animation time <paramref name="t"/> (already wrapped or clamped).
    /// Bones are written as setup plus the keyed offset.</summary>
    public void Apply(Skeleton skeleton, float t)
    {
        var bones = skeleton.Bones;
        foreach (var tl in BoneTimelines)
        {
            var bone = bones[tl.BoneIndex];
            var setup = bone.Data;
            float v = tl.Curve.Evaluate(t);
            switch (tl.Property)
            {
                case BoneProperty.Rotate: bone.Rotation = setup.Rotation + v; break;
                case BoneProperty.X: bone.X = setup.X + v; break;
                case BoneProperty.Y: bone.Y = setup.Y + v; break;
                case BoneProperty.ScaleX: bone.ScaleX = setup.ScaleX * v; break;
                case BoneProperty.ScaleY: bone.ScaleY = setup.ScaleY * v; break;
            }
        }
        foreach (var tl in AttachmentTimelines) tl.Apply(skeleton, t);
        var slots = skeleton.Slots;
        foreach (var tl in ColorTimelines) slots[tl.SlotIndex].Color = tl.Evaluate(t);
    }

    public override string ToString() => Name;
}
