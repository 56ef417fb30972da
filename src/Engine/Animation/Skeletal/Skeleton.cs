using System.Numerics;

namespace Engine.Animation;

/// <summary>A bone's current local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>,
/// its placement in skeleton space (y up).</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;
    public float X, Y, Rotation, ScaleX, ScaleY;

    /// <summary>World matrix: wx = A·x + B·y + WorldX, wy = C·x + D·y + WorldY.</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Angle of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);
    public Matrix3x2 WorldMatrix => new(A, C, B, D, WorldX, WorldY);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    internal void UpdateWorld(float pa, float pb, float pc, float pd, float px, float py)
    {
        float r = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }
}

/// <summary>What a slot currently shows and with which tint.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;
    public Color Color;
    /// <summary>The key the attachment was looked up by (kept so a skin change can re-resolve it).</summary>
    public string? AttachmentName { get; private set; }
    public Attachment? Attachment { get; private set; }

    /// <summary>Shows the attachment that the skeleton's skins give for <paramref name="key"/>; null hides the slot.</summary>
    public void SetAttachment(string? key)
    {
        if (string.Equals(key, AttachmentName, StringComparison.Ordinal)) return;
        AttachmentName = key;
        Attachment = key == null ? null : Skeleton.GetAttachment(Data.Index, key);
    }

    internal void Reresolve() => Attachment = AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, AttachmentName);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        AttachmentName = Data.AttachmentName;
        Reresolve();
    }
}

/// <summary>One posed instance of a rig. Flip horizontally with a negative <see cref="ScaleX"/>.</summary>
public sealed class Skeleton
{
    readonly Dictionary<string, Bone> _bonesByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Slot> _slotsByName = new(StringComparer.Ordinal);

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            var b = new Bone(bd, bd.Parent == null ? null : Bones[bd.Parent.Index]);
            Bones[i] = b;
            _bonesByName.Add(bd.Name, b);
        }
        Slots = new Slot[data.Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
        {
            var sd = data.Slots[i];
            var s = new Slot(sd, Bones[sd.Bone.Index], this);
            Slots[i] = s;
            _slotsByName.Add(sd.Name, s);
        }
        Skin = data.DefaultSkin;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    /// <summary>Parents come before their children.</summary>
    public Bone[] Bones { get; }
    /// <summary>In draw order, back to front.</summary>
    public Slot[] Slots { get; }
    public Skin Skin { get; private set; }
    public float X, Y;
    public float ScaleX = 1f, ScaleY = 1f;
    public Color Color = Color.white;

    public Bone? RootBone => Bones.Length > 0 ? Bones[0] : null;
    public Bone? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public Slot? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);

    /// <summary>Switches to the named skin. Slots keep their attachment keys, now looked up in the new skin.
    /// An unknown name is reported as missing content and changes nothing.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null)
        {
            ContentLog.Missing("skin", Data.Name, name);
            return false;
        }
        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin skin)
    {
        Skin = skin;
        foreach (var s in Slots) s.Reresolve();
    }

    /// <summary>The attachment for a slot and key: from the current skin, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string key) =>
        Skin.Get(slotIndex, key) ?? (ReferenceEquals(Skin, Data.DefaultSkin) ? null : Data.DefaultSkin.Get(slotIndex, key));

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        var bones = Bones;
        for (int i = 0; i < bones.Length; i++) bones[i].SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        var slots = Slots;
        for (int i = 0; i < slots.Length; i++) slots[i].SetToSetupPose();
    }

    /// <summary>Computes every bone's skeleton-space matrix from the local poses. No allocation.</summary>
    public void UpdateWorldTransform()
    {
        var bones = Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var p = b.Parent;
            if (p == null) b.UpdateWorld(ScaleX, 0f, 0f, ScaleY, X, Y);
            else b.UpdateWorld(p.A, p.B, p.C, p.D, p.WorldX, p.WorldY);
        }
    }

    /// <summary>Attachment space of a slot's current attachment to skeleton space.</summary>
    public static Matrix3x2 AttachmentMatrix(Slot slot) =>
        slot.Attachment == null ? slot.Bone.WorldMatrix : slot.Attachment.LocalMatrix * slot.Bone.WorldMatrix;
}
