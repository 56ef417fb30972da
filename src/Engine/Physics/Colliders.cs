using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine;

// Default sizes are one metre of simulation (100 units) so that a collider added without
// settings is visible and simulates sensibly; scene builders set their own sizes.

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = new(100, 100);

    public Vector2 size
    {
        get => _size;
        set
        {
            var v = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            if (_size != v) { _size = v; Invalidate(); }
        }
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = offset;
        var v = new Vertices(4)
        {
            SimPoint(m, o + new Vector2(-h.X, -h.Y)),
            SimPoint(m, o + new Vector2(h.X, -h.Y)),
            SimPoint(m, o + new Vector2(h.X, h.Y)),
            SimPoint(m, o + new Vector2(-h.X, h.Y)),
        };
        var p = ConvexPolygon(v);
        if (p is not null) into.Add(p);
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; scaled by the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 50;

    public float radius
    {
        get => _radius;
        set
        {
            float r = MathF.Abs(value);
            if (_radius != r) { _radius = r; Invalidate(); }
        }
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> into)
    {
        var c = Circle(m, offset, _radius);
        if (c is not null) into.Add(c);
    }
}

/// <summary>
/// A rectangle with round ends fitted in <see cref="size"/>: the ends are along y when
/// <see cref="direction"/> is Vertical, along x when Horizontal. A capsule no longer than it is
/// wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 _size = new(50, 100);
    CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    public Vector2 size
    {
        get => _size;
        set
        {
            var v = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            if (_size != v) { _size = v; Invalidate(); }
        }
    }

    public CapsuleDirection2D direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; Invalidate(); } }
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> into)
    {
        var s = AxisScale(m);
        if (s.X <= 0 || s.Y <= 0) return;
        var u = new Vector2(m.M11, m.M12) / s.X;   // the collider's x axis in body space
        var v = new Vector2(m.M21, m.M22) / s.Y;   // its y axis
        var c = Vector2.Transform(offset, m);
        float w = _size.X * s.X, h = _size.Y * s.Y;
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float across = vertical ? w : h, along = vertical ? h : w;
        var axis = vertical ? v : u;
        var side = vertical ? u : v;
        float r = across * 0.5f;
        if (r <= 0) return;
        if (along <= across)
        {
            into.Add(new CircleShape(r * PhysicsUnits.MetresPerUnit, 1f) { Position = Sim(c) });
            return;
        }
        float half = along * 0.5f - r;
        var a = c + axis * half;
        var b = c - axis * half;
        into.Add(new CircleShape(r * PhysicsUnits.MetresPerUnit, 1f) { Position = Sim(a) });
        into.Add(new CircleShape(r * PhysicsUnits.MetresPerUnit, 1f) { Position = Sim(b) });
        var box = ConvexPolygon(new Vertices(4)
        {
            Sim(b - side * r), Sim(b + side * r), Sim(a + side * r), Sim(a - side * r),
        });
        if (box is not null) into.Add(box);
    }
}

/// <summary>
/// One or more closed outlines (paths) in the object's local units. Concave outlines and outlines
/// with many corners are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2[]> _paths = new()
    {
        new[] { new Vector2(-50, -50), new Vector2(50, -50), new Vector2(50, 50), new Vector2(-50, 50) },
    };

    /// <summary>The first path.</summary>
    public Vector2[] points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            if (_paths.Count == 0) _paths.Add(Array.Empty<Vector2>());
            _paths[0] = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone();
            Invalidate();
        }
    }

    public int pathCount
    {
        get => _paths.Count;
        set
        {
            value = Math.Max(0, value);
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            Invalidate();
        }
    }

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    public void SetPath(int index, Vector2[] path)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_paths.Count <= index) _paths.Add(Array.Empty<Vector2>());
        _paths[index] = (Vector2[])(path ?? Array.Empty<Vector2>()).Clone();
        Invalidate();
    }

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> into)
    {
        var o = offset;
        foreach (var path in _paths)
        {
            if (path.Length < 3) continue;
            var v = new Vertices(path.Length);
            foreach (var p in path) v.Add(SimPoint(m, p + o));
            AddPolygon(v, into);
        }
    }
}

/// <summary>An open line through <see cref="points"/> (at least two) in the object's local units. It has no area, so it adds no mass.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] _points = { new(-50, 0), new(50, 0) };

    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set { _points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); Invalidate(); }
    }

    public int pointCount => _points.Length;

    internal override void BuildShapes(in Matrix3x2 m, List<Shape> into)
    {
        var o = offset;
        var v = new Vertices(_points.Length);
        float min2 = nkast.Aether.Physics2D.Settings.LinearSlop * nkast.Aether.Physics2D.Settings.LinearSlop;
        foreach (var p in _points)
        {
            var q = SimPoint(m, p + o);
            if (v.Count > 0)
            {
                var last = v[^1];
                float dx = q.X - last.X, dy = q.Y - last.Y;
                if (dx * dx + dy * dy < min2) continue;
            }
            v.Add(q);
        }
        if (v.Count < 2) return;
        if (v.Count == 2) into.Add(new EdgeShape(v[0], v[1]));
        else into.Add(new ChainShape(v, false));
    }
}
