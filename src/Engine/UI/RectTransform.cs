using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The box of a UI element, laid out against its parent's box by anchors and a pivot. It drives
/// the object's Transform: the transform's local position is the pivot's place in the parent, so
/// moving the transform moves the box too (and shows in <see cref="anchoredPosition"/>).
/// Inside a screen-space canvas, world coordinates are screen pixels (bottom-left origin, y up).
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private Vector2 _lastLocal, _lastRef;
    private bool _placed;

    /// <summary>Set by a root canvas, which places and sizes its own box.</summary>
    internal bool drivenByCanvas;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Place(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Place(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Place(); }
    }

    /// <summary>The size beyond the anchors' span (the size itself when both anchors are equal).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Place(); }
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); _anchored = value; Place(); }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return _anchored - _sizeDelta * _pivot; }
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchored += d * (Vector2.One - _pivot);
            Place();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return _anchored + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchored += d * _pivot;
            Place();
        }
    }

    /// <summary>The box in the element's own space, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = Size();
            return new Rect(-_pivot * s, s);
        }
    }

    public float GetWidth() => Size().X;
    public float GetHeight() => Size().Y;

    /// <summary>Stretch to fill the parent (anchors at its corners, no offsets).</summary>
    public void Stretch()
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchored = Vector2.Zero;
        Place();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parent = ParentSize();
        int i = (int)axis;
        var span = (_anchorMax - _anchorMin) * parent;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - span.X; else sd.Y = size - span.Y;
        _sizeDelta = sd;
        Place();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs 4 corners", nameof(corners));
        Sync();
        GetLocalCorners(corners);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs 4 corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The box's centre in world space.</summary>
    public Vector3 worldCenter
    {
        get
        {
            Sync();
            var c = rect.center;
            return Vector3.Transform(new Vector3(c, 0), transform.localToWorldMatrix);
        }
    }

    /// <summary>Whether a world point (a screen point, inside a canvas) lies in the box.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        Sync();
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    internal Vector2 Size()
    {
        if (drivenByCanvas) return _sizeDelta;
        return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private RectTransform? ParentRect()
    {
        var p = transform.parent;
        return p is null ? null : p.gameObject.GetComponent<RectTransform>();
    }

    private Vector2 ParentSize() => ParentRect()?.Size() ?? Vector2.Zero;

    // Where the pivot sits in the parent's space when anchoredPosition is zero.
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        if (parent is null) return Vector2.Zero;
        var size = parent.Size();
        var min = -parent._pivot * size;
        return min + size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    /// <summary>Brings the transform and the box into agreement after the parent or the transform changed.</summary>
    internal void Sync()
    {
        if (drivenByCanvas) return;
        var lp = transform.localPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_placed)
        {
            _placed = true;
            _lastRef = AnchorReference();
            _lastLocal = local;
            _anchored = local - _lastRef;
            return;
        }
        if (local != _lastLocal) _anchored = local - _lastRef;
        var reference = AnchorReference();
        if (reference != _lastRef || local != _lastLocal) Write(reference, lp.Z);
    }

    private void Place()
    {
        if (drivenByCanvas) return;
        if (!_placed) Sync();
        Write(AnchorReference(), transform.localPosition.Z);
    }

    private void Write(Vector2 reference, float z)
    {
        var local = reference + _anchored;
        _lastRef = reference;
        _lastLocal = local;
        var lp = transform.localPosition;
        if (lp.X != local.X || lp.Y != local.Y) transform.localPosition = new Vector3(local, z);
    }

    internal void SetCanvasBox(Vector2 size)
    {
        drivenByCanvas = true;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchored = Vector2.Zero;
    }
}
