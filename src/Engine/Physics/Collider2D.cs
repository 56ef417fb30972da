using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine;

/// <summary>
/// A 2D shape on an object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a
/// parent; without one it is static. It follows the lossy scale of its transform. Disabling it,
/// or deactivating or destroying its object, ends its contacts (the other side gets an Exit).
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal int id;
    internal PhysicsModule? module;
    internal int listIndex = -1;
    internal readonly List<Fixture> fixtures = new(1);
    internal Body? ownBody;                  // private static body when no rigidbody owns the collider
    internal Body? hostBody;                 // the body the fixtures live on
    internal Rigidbody2D? attachedRigidbodyCached;
    internal int syncedVersion = int.MinValue, topology = -1, cachedLayer, materialVersion;
    internal bool shapeDirty = true;
    internal Matrix3x2 rel;                  // collider-local units -> host-body-local units
    internal bool hasRel;
    internal bool warnedShape;

    bool _isTrigger;
    Vector2 _offset;
    PhysicsMaterial2D? _material;
    float _friction = 0.4f, _bounciness;

    /// <summary>A trigger reports overlaps (OnTrigger...) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Invalidate(); } }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; Invalidate(); } }
    }

    /// <summary>Shared friction and bounciness; when null the collider's own values apply.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set { _material = value; materialVersion = value?.version ?? 0; ApplyMaterial(); }
    }

    /// <summary>Friction of this collider (0.4 by default); the material's when one is set.</summary>
    public float friction
    {
        get => _material?.friction ?? _friction;
        set { _friction = Math.Max(0, value); ApplyMaterial(); }
    }

    /// <summary>Bounciness from 0 (none) to 1; the material's when one is set.</summary>
    public float bounciness
    {
        get => _material?.bounciness ?? _bounciness;
        set { _bounciness = Math.Clamp(value, 0, 1); ApplyMaterial(); }
    }

    /// <summary>The body this collider moves with: the nearest Rigidbody2D on its object or a parent.</summary>
    public Rigidbody2D? attachedRigidbody => PhysicsModule.FindOwner(this);

    /// <summary>Number of solver shapes this collider is made of (0 while it is not in the simulation).</summary>
    public int shapeCount
    {
        get { module?.SyncIfNeeded(); return fixtures.Count; }
    }

    /// <summary>World-space box around the shape; empty (at the object's position) while not in the simulation.</summary>
    public Bounds bounds
    {
        get
        {
            module?.SyncIfNeeded();
            if (fixtures.Count == 0)
            {
                var p = gameObjectOrNull?.transform.position ?? Vector3.Zero;
                return new Bounds(p, Vector3.Zero);
            }
            bool any = false;
            var b = new Bounds();
            foreach (var f in fixtures)
            {
                for (int i = 0; i < f.ProxyCount; i++)
                {
                    f.Body.GetTransform(out var xf);
                    f.Shape.ComputeAABB(out var aabb, ref xf, i);
                    var lo = new Vector3(aabb.LowerBound.X * PhysicsUnits.UnitsPerMetre, aabb.LowerBound.Y * PhysicsUnits.UnitsPerMetre, 0);
                    var hi = new Vector3(aabb.UpperBound.X * PhysicsUnits.UnitsPerMetre, aabb.UpperBound.Y * PhysicsUnits.UnitsPerMetre, 0);
                    if (!any) { b.SetMinMax(lo, hi); any = true; }
                    else { b.Encapsulate(lo); b.Encapsulate(hi); }
                }
            }
            return b;
        }
    }

    GameObject? gameObjectOrNull => IsAttached ? gameObject : null;

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        module?.SyncIfNeeded();
        var p = PhysicsUnits.ToSim(point);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider is in contact (solid or trigger) with the other one as of the last physics step.</summary>
    public bool IsTouching(Collider2D other) => module is not null && module.IsTouching(this, other);

    /// <summary>Whether this collider touches any collider on the given layers as of the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => module is not null && module.IsTouchingLayers(this, layerMask);

    /// <summary>Shape parameters changed: rebuilt before the next step or query.</summary>
    internal void Invalidate()
    {
        shapeDirty = true;
    }

    void ApplyMaterial()
    {
        float fr = friction, bo = bounciness;
        foreach (var f in fixtures)
        {
            f.Friction = fr;
            f.Restitution = bo;
        }
    }

    internal void CheckMaterial()
    {
        if (_material is not null && _material.version != materialVersion)
        {
            materialVersion = _material.version;
            ApplyMaterial();
        }
    }

    protected sealed override void OnEnable() => PhysicsModule.Current.AddCollider(this);
    protected sealed override void OnDisable() => module?.RemoveCollider(this);

    /// <summary>
    /// Adds the solver shapes for this collider. <paramref name="m"/> maps the collider's local
    /// units (offset included by the caller's points) to the host body's local units.
    /// </summary>
    internal abstract void BuildShapes(in Matrix3x2 m, List<Shape> into);

    // ---- helpers for the shape builders ----

    internal static AVec Sim(Vector2 bodyLocalUnits) =>
        new(bodyLocalUnits.X * PhysicsUnits.MetresPerUnit, bodyLocalUnits.Y * PhysicsUnits.MetresPerUnit);

    internal static AVec SimPoint(in Matrix3x2 m, Vector2 p) => Sim(Vector2.Transform(p, m));

    /// <summary>Scale of the mapping along its local x and y axes.</summary>
    internal static Vector2 AxisScale(in Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    internal static float Determinant(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21;

    /// <summary>A convex polygon from body-local points (metres), ordered counter-clockwise; null when degenerate.</summary>
    internal static PolygonShape? ConvexPolygon(Vertices v)
    {
        if (v.Count < 3) return null;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.GetArea() < 1e-6f) return null;
        ShrinkBySkin(v);
        return new PolygonShape(v, 1f);
    }

    /// <summary>How far polygon corners are pulled in, in simulation metres.</summary>
    internal static float PolygonSkin => nkast.Aether.Physics2D.Settings.PolygonRadius - nkast.Aether.Physics2D.Settings.LinearSlop * 0.5f;

    /// <summary>
    /// The solver keeps a thin skin (a centimetre of simulation, one scene unit) around polygons
    /// and lets resting shapes sink into each other's skin by its slop. Pulling the corners in by
    /// the skin less half the slop puts resting outlines against each other, so a stack of boxes
    /// neither floats apart nor sinks. Shapes too thin for it are left as they are.
    /// </summary>
    static void ShrinkBySkin(Vertices v)
    {
        float r = PolygonSkin;
        int n = v.Count;
        var c = v.GetCentroid();
        Span<AVec> normals = stackalloc AVec[n];
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % n];
            float ex = b.X - a.X, ey = b.Y - a.Y;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            if (len < 1e-6f) return;
            var nrm = new AVec(ey / len, -ex / len);          // outward for counter-clockwise order
            float inset = (a.X - c.X) * nrm.X + (a.Y - c.Y) * nrm.Y;
            if (inset < r * 3f) return;                       // too thin to shrink
            normals[i] = nrm;
        }
        Span<AVec> moved = stackalloc AVec[n];
        for (int i = 0; i < n; i++)
        {
            var n1 = normals[(i + n - 1) % n];
            var n2 = normals[i];
            float d = 1f + n1.X * n2.X + n1.Y * n2.Y;
            if (d < 0.2f) return;                             // a very sharp corner: keep the shape
            float k = r / d;
            moved[i] = new AVec(v[i].X - (n1.X + n2.X) * k, v[i].Y - (n1.Y + n2.Y) * k);
        }
        for (int i = 0; i < n; i++) v[i] = moved[i];
    }

    /// <summary>Any simple polygon (metres): split into convex pieces the solver accepts.</summary>
    internal static void AddPolygon(Vertices v, List<Shape> into)
    {
        RemoveNearDuplicates(v);
        if (v.Count < 3) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            var p = ConvexPolygon(v);
            if (p is not null) into.Add(p);
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            return;
        }
        foreach (var part in parts)
        {
            RemoveNearDuplicates(part);
            if (part.Count < 3) continue;
            if (part.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
            {
                // Still too many corners: fall back to triangles.
                foreach (var tri in nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                             part, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Earclip, true, 0.001f, false))
                {
                    var t = ConvexPolygon(tri);
                    if (t is not null) into.Add(t);
                }
                continue;
            }
            var shape = ConvexPolygon(part);
            if (shape is not null) into.Add(shape);
        }
    }

    internal static void RemoveNearDuplicates(Vertices v)
    {
        float min = nkast.Aether.Physics2D.Settings.LinearSlop;
        float min2 = min * min;
        for (int i = v.Count - 1; i >= 0 && v.Count > 1; i--)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            float dx = a.X - b.X, dy = a.Y - b.Y;
            if (dx * dx + dy * dy < min2) v.RemoveAt(i);
        }
    }

    internal static CircleShape? Circle(in Matrix3x2 m, Vector2 center, float radius)
    {
        var s = AxisScale(m);
        float r = radius * MathF.Max(s.X, s.Y) * PhysicsUnits.MetresPerUnit;
        if (!(r > 0) || float.IsInfinity(r)) return null;
        return new CircleShape(r, 1f) { Position = SimPoint(m, center) };
    }
}
