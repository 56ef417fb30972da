/*
 * Places an object in a tree of transforms and converts between local and world space. Local
 * position, rotation and scale are the stored truth; the world matrix is a cache, built on demand
 * from the parent chain. Setters call MarkDirty, which invalidates the cache down the subtree, and
 * the next read of localToWorldMatrix rebuilds it. World setters turn their value into a local one
 * through the parent. SetParent keeps both ends of the parent and child link in step and notifies
 * Runtime.
 */
using System.Numerics;

namespace Engine;

/// <summary>Placement of an object: a local position, rotation and scale under an optional parent.</summary>
public class Transform : Component
{
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();

    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localEuler;             // the angles as last set, so reads give back what was written
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _worldDirty = true;

    /// <summary>Changes whenever the world placement of this transform changes.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Normalized so that the matrix built from it carries no extra scale.
            _localRotation = Quaternion.Normalize(value);
            _localEuler = ToEuler(_localRotation);
            MarkDirty();
        }
    }

    /// <summary>Degrees; z is the angle in the 2D plane. Applied z, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set
        {
            // The angles are stored unwrapped: after setting z to 450 a read gives 450, although
            // the rotation equals 90.
            _localEuler = value;
            _localRotation = FromEuler(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Vectors are rows here, so the factors apply from left to right: scale, rotate, translate.
    /// With scale 2 and position (3, 0, 0), the point (1, 0, 0) goes to (5, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            if (parentTransform is null) localPosition = value;
            else localPosition = parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first, so the local rotation comes before the parent's.
        // The setter undoes the parent's rotation from the left to match.
        get => parentTransform is null ? _localRotation : parentTransform.rotation * _localRotation;
        set
        {
            if (parentTransform is null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        // A root returns the angles as last set; a child's are recomputed from its world rotation
        // and so lie in [0, 360).
        get => parentTransform is null ? _localEuler : ToEuler(rotation);
        set
        {
            if (parentTransform is null) localEulerAngles = value;
            else rotation = FromEuler(value);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplies scales axis by axis and ignores rotations, so it is only approximate
            // below a rotated parent with uneven scale.
            var s = _localScale;
            for (var p = parentTransform; p is not null; p = p.parentTransform)
                s *= p._localScale;
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>
    /// The delta is in world axes; this transform's own rotation does not turn it.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;
    public void Translate(float x, float y, float z = 0) => position += new Vector3(x, y, z);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this transform under another; with worldPositionStays the object keeps its place on screen.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == this) throw new InvalidOperationException("A transform cannot be its own parent");
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("Cannot move a transform under its own child");
        // Setting the same parent again changes nothing, not even the sibling order.
        if (ReferenceEquals(newParent, parentTransform)) return;

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Must be read before the links change, because these getters go through the old
            // parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var old = parentTransform;
        old?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        Runtime.Current.OnReparented(gameObject, old, newParent);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            // Division by the new parent's scale keeps the overall size: a world scale of 3 under
            // a parent scale of 2 gives a local scale of 1.5.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when worldPositionStays is false: no setter has run then, yet the new parent
        // changes the world matrix.
        MarkDirty();
        Runtime.Current.RefreshActivation(gameObject);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of producing
    /// infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform is null
        ? gameObject.scene.IndexOfRoot(gameObject)
        : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            gameObject.scene.MoveRoot(gameObject, index);
            return;
        }
        var list = parentTransform.children;
        // Removing first makes the index a position in the final list: moving A to 1 in [A, B, C]
        // gives [B, A, C]. The clamp then turns int.MaxValue into the last place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names, such as "tablet/piece".</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        int start = 0;
        // Takes one name per round: "tablet/piece" looks up "tablet" from 0, then "piece" from 7.
        // The first live child with a matching name is taken without backtracking, so a later
        // sibling of the same name is not tried.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (!c.destroyed && segment.SequenceEqual(c.gameObject.name)) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    internal void MarkDirty()
    {
        // Reading a child's matrix cleans its parents first, so a dirty transform has no clean
        // descendants and the walk down can be skipped. The first mark, at Version 0, still walks
        // in full.
        if (_worldDirty && Version != 0) { Version++; return; }
        _worldDirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    void RecomputeWorld()
    {
        var local = LocalMatrix;
        // The parent's getter rebuilds any dirty ancestors before its matrix is used.
        _world = parentTransform is null ? local : local * parentTransform.localToWorldMatrix;
        _worldDirty = false;
    }

    static float Rad(float deg) => deg * (MathF.PI / 180f);

    public static Quaternion FromEuler(Vector3 e)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(e.Z));
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(e.X));
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(e.Y));
        // z first, then x, then y: the right-most factor is applied first
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Converts back to angles in [0, 360) for the z-x-y order used by <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Rotation matrix for Rz * Rx * Ry applied to row vectors: recover x from M32 (sin x).
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        // Asin gives x only from -90 to 90 degrees, so other inputs return as an equivalent set:
        // (120, 0, 0) comes back as (60, 180, 180).
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Within about a degree of x = ±90, y and z turn about the same axis and only their
            // combination can be recovered, so y is set to 0 and z takes all of it.
            y = 0;
            z = MathF.Atan2(-m.M21, m.M11);
        }
        return new Vector3(Norm(x), Norm(y), Norm(z));
    }

    static float Norm(float rad)
    {
        float d = rad * (180f / MathF.PI);
        d %= 360f;
        if (d < 0) d += 360f;
        // Without this, rounding to four places could return 360, outside the range. For example,
        // -90 becomes 270, while 359.9999 becomes 0.
        if (d > 359.9995f) d = 0;
        return MathF.Round(d, 4);
    }
}
