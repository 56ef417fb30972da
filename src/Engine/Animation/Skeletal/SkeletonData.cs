using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Setup pose of a bone. Angles in degrees, counter-clockwise; y up.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X, Y, Rotation, ScaleX = 1f, ScaleY = 1f, Length;
}

/// <summary>A place on a bone where one attachment at a time is drawn. Slots draw in index order.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>The attachment key shown in the setup pose; null shows nothing.</summary>
    public string? AttachmentName;
    public Color Color = Color.white;
}

/// <summary>A picture (an SVG part) placed on a slot's bone: offset, rotation and scale in bone space.
/// The sprite's pivot sits at the offset, as it would on a sprite renderer.</summary>
public sealed class Attachment
{
    public Attachment(string name, Sprite? sprite)
    {
        Name = name;
        Sprite = sprite;
    }

    public string Name { get; }
    public Sprite? Sprite { get; }
    public float X, Y, Rotation, ScaleX = 1f, ScaleY = 1f;
    public Color Color = Color.white;

    /// <summary>Attachment space to bone space (row-vector convention, as System.Numerics).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            return new Matrix3x2(c * ScaleX, s * ScaleX, -s * ScaleY, c * ScaleY, X, Y);
        }
    }
}

/// <summary>A named map from (slot, attachment key) to the attachment shown. A skeleton looks a key up in
/// its current skin first and then in the "default" skin, so a skin needs only the parts it changes.</summary>
public sealed class Skin
{
    public const string DefaultName = "default";
    readonly Dictionary<string, Attachment>?[] _bySlot;

    public Skin(string name, int slotCount)
    {
        Name = name;
        _bySlot = new Dictionary<string, Attachment>?[slotCount];
    }

    public string Name { get; }

    public void Set(int slotIndex, string key, Attachment attachment)
    {
        var map = _bySlot[slotIndex] ??= new Dictionary<string, Attachment>(StringComparer.Ordinal);
        map[key] = attachment;
    }

    public Attachment? Get(int slotIndex, string key)
    {
        var map = _bySlot[slotIndex];
        return map != null && map.TryGetValue(key, out var a) ? a : null;
    }

    /// <summary>Every attachment of the skin, in every slot (to rasterise parts before they show).</summary>
    internal IEnumerable<Attachment> Attachments
    {
        get
        {
            foreach (var map in _bySlot)
                if (map != null)
                    foreach (var a in map.Values) yield return a;
        }
    }
}

/// <summary>Everything shared by all skeletons of one rig: bones, slots, skins and animations.</summary>
public sealed class SkeletonData
{
    readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, SkeletonClip[] animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        foreach (var b in bones) _bonesByName.Add(b.Name, b);
        foreach (var s in slots) _slotsByName.Add(s.Name, s);
        foreach (var s in skins) _skins.Add(s.Name, s);
        if (!_skins.TryGetValue(Skin.DefaultName, out var def))
        {
            def = new Skin(Skin.DefaultName, slots.Length);
            _skins.Add(def.Name, def);
        }
        DefaultSkin = def;
        Skins = [.. _skins.Values];
        foreach (var a in animations) _animations.Add(a.Name, a);
        Animations = animations;
    }

    public string Name { get; }
    public BoneData[] Bones { get; }
    public SlotData[] Slots { get; }
    public Skin DefaultSkin { get; }
    public IReadOnlyList<Skin> Skins { get; }
    public IReadOnlyList<SkeletonClip> Animations { get; }
    /// <summary>Crossfade used when one animation replaces another on a track, in seconds.</summary>
    public float DefaultMix = 0.15f;

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => _skins.GetValueOrDefault(name);
    public SkeletonClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);
}
