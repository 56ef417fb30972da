/*
 * Mirrors Rigidbody2D and Collider2D components into an Aether world, steps it, and answers point
 * and ray queries from it. Registration mostly fills lists and sets flags; SyncTransforms later
 * compares transform versions, a topology counter and dirty flags to decide what to create, move
 * or rebuild. After stepping, CollectContacts stamps one record per touching pair with the step
 * number, and Dispatch turns those stamps into Enter, Stay and Exit callbacks. The solver's query
 * callbacks take their input and leave their result in private fields, so the calling method fills
 * those first. Solver values are in simulation units, and PhysicsUnits converts them where they
 * meet scene values.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine;

/// <summary>
/// The bridge between the object world and the solver (Aether.Physics2D). Each fixed step it
/// brings bodies to where game code put their transforms, applies gravity and forces, steps,
/// writes dynamic bodies back to their transforms, then reports contacts to behaviours.
/// </summary>
public sealed class PhysicsModule : EngineModule, Engine.UI.IPointerHitProvider
{
    /// <summary>
    /// The module is remembered together with the runtime it came from, so Current does the lookup
    /// again only when a different runtime is active.
    /// </summary>
    static PhysicsModule? _cached;
    static Runtime? _cachedFor;

    internal static PhysicsModule Current
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _cachedFor) || _cached is null)
            {
                _cached = rt.GetModule<PhysicsModule>() ?? throw new InvalidOperationException("The physics module is missing");
                _cachedFor = rt;
            }
            return _cached;
        }
    }

    public override int Order => 100;

    readonly World _world;
    Body? _ground;                           // anchor for the joints that hold frozen axes
    /// <summary>
    /// Each body stores its own place here in listIndex, with -1 for "not listed". Removal moves
    /// the last entry into the gap, so the order is not stable.
    /// </summary>
    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    /// <summary>
    /// Running contacts by Key. A record that is ended early leaves this table at once but stays in
    /// _active until the next Dispatch, which still has to report its exit.
    /// </summary>
    readonly Dictionary<long, ContactRecord> _records = new();
    readonly List<ContactRecord> _active = new();
    readonly List<ContactEvent> _events = new();
    readonly Stack<ContactRecord> _spareRecords = new();
    readonly List<ContactRecord> _finished = new();
    readonly List<Behaviour> _receivers = new();
    readonly List<Shape> _shapeScratch = new();
    // One distance proxy per fixture child, made with the fixture: a proxy copies its shape's points.
    readonly Dictionary<Fixture, DistanceProxy[]> _proxies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Bit b of entry a says whether layers a and b collide. The table is kept symmetric, so a pair
    /// may be tested in either order.
    /// </summary>
    readonly uint[] _layerMasks = new uint[32];
    readonly List<Collider2D> _hitScratch = new();
    /// <summary>
    /// _topology goes up whenever bodies come, go or are switched; a collider holding another value
    /// looks for its owner again. _step numbers the fixed steps and is what contact records are
    /// stamped with.
    /// </summary>
    int _topology = 1, _nextColliderId, _step;
    bool _dispatching, _offeredHits;

    internal Vector2 gravity = new(0, -9.81f);
    internal bool queriesHitTriggers = true;

    // cached delegates and their state, so queries allocate nothing
    readonly QueryReportFixtureDelegate _kinematicQuery, _pointQuery, _wakeQuery, _everyFixture = AnyFixture;
    /// <summary>
    /// The solver calls these delegates back with a fixture only, so the query's point, mask, ray
    /// and result travel through the fields below.
    /// </summary>
    readonly RayCastReportFixtureDelegate _rayQuery;
    Fixture? _scanFixture;
    int _scanChild;
    AVec _queryPoint;
    int _queryMask;
    List<Collider2D>? _queryResults;
    Collider2D? _queryFirst;
    RaycastHit2D _rayHit;
    float _rayLength;
    Vector2 _rayDir;

    public PhysicsModule()
    {
        // The world has no gravity of its own: FixedStep adds gravity as a force, so it can follow
        // each body's gravityScale.
        _world = new World(AVec.Zero);
        // The filter and the pre-solve hook stay installed for the life of the module; they read
        // layers and trigger flags from the collider in the fixture's Tag, so a fixture without
        // that tag is treated as an ordinary one.
        _world.ContactManager.ContactFilter = FilterPair;
        _world.ContactManager.PreSolve = SkipTriggers;
        Array.Fill(_layerMasks, uint.MaxValue);
        _kinematicQuery = KinematicCandidate;
        _pointQuery = PointCandidate;
        _wakeQuery = WakeCandidate;
        _rayQuery = RayCandidate;
    }

    /// <summary>
    /// Empties the solver and the lists that mirror it. Layer masks, gravity and the collider id
    /// counter are left alone here, so ids handed out afterwards do not repeat earlier ones.
    /// </summary>
    public override void OnReset()
    {
        _world.Clear();
        // The anchor body went with the world's contents; null makes ApplyConstraints create a new
        // one when a joint next needs it.
        _ground = null;
        _bodies.Clear();
        _colliders.Clear();
        _records.Clear();
        _active.Clear();
        _events.Clear();
        _proxies.Clear();
        _spareRecords.Clear();
        _finished.Clear();
    }

    /// <summary>Contacts a scene can make without allocating, at the least, on top of one per collider.</summary>
    internal const int SpareContacts = 16;

    /// <summary>
    /// The scene's bodies and shapes go into the solver while it loads, not in its first frame; and
    /// room for its contacts is made: a contact that starts later in play takes a record (with its
    /// two collision views) made now, instead of growing the pools then.
    /// </summary>
    public override void SceneActivated(Scene scene)
    {
        SyncIfNeeded();
        int want = _colliders.Count + SpareContacts;
        // Spare and active records together are topped up to the target. With 20 colliders the
        // target is 36; if 4 records are spare and 2 active, 30 more are made.
        for (int have = _spareRecords.Count + _active.Count; have < want; have++)
            _spareRecords.Push(new ContactRecord { colA = new Collision2D(), colB = new Collision2D() });
        _records.EnsureCapacity(want);
        _active.EnsureCapacity(want);
        _finished.EnsureCapacity(want);
        _events.EnsureCapacity(want); // one notice per contact a step
        _receivers.EnsureCapacity(16);
        // The solver's tree grows its search stack on the first deep search: one over everything now.
        var everywhere = new AABB(new AVec(-1e6f, -1e6f), new AVec(1e6f, 1e6f));
        // The callback always answers true, so the search does not stop early and visits what lies
        // in the box.
        _world.QueryAABB(_everyFixture, ref everywhere);
    }

    static bool AnyFixture(Fixture f) => true;

    /// <summary>Bodies in the simulation (tools and tests).</summary>
    public int BodyCount => _world.BodyList.Count;
    public int ContactCount => _active.Count;

    // ------------------------------------------------------------------ layers

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>
    /// Both layers are checked before either mask is written, so a bad number throws without
    /// leaving half a change. Existing pairs are then filtered again, because the solver would
    /// otherwise keep contacts it already accepted.
    /// </summary>
    internal void SetIgnore(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        RefilterAll();
    }

    internal int GetMask(int layer)
    {
        CheckLayer(layer);
        // The cast keeps the bit pattern: a layer that collides with everything reads as -1.
        // Unchecked keeps that from throwing where overflow checks are on.
        return unchecked((int)_layerMasks[layer]);
    }

    /// <summary>
    /// Replaces the layer's whole row and mirrors every bit into the other layers' masks.
    /// SetMask(2, 1 &lt;&lt; 5) leaves layer 2 colliding with layer 5 only, and clears bit 2 in the
    /// other 31 masks.
    /// </summary>
    internal void SetMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < 32; other++)
        {
            bool on = (mask & (1 << other)) != 0;
            if (on) { _layerMasks[layer] |= 1u << other; _layerMasks[other] |= 1u << layer; }
            else { _layerMasks[layer] &= ~(1u << other); _layerMasks[other] &= ~(1u << layer); }
        }
        RefilterAll();
    }

    static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }

    /// <summary>
    /// Reads cachedLayer, not the object's live layer, so a layer change counts from the next
    /// SyncTransforms, which updates the cache and refilters. Fixtures without a collider tag pass.
    /// </summary>
    bool FilterPair(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        return LayersCollide(ca.cachedLayer, cb.cachedLayer);
    }

    /// <summary>
    /// Trigger shapes are ordinary shapes to the solver, and their contacts are switched off
    /// before every solve, so they report overlaps and push nothing. (The solver's own sensors
    /// would do the same but produce garbage on every step.)
    /// </summary>
    static void SkipTriggers(Contact contact, ref Manifold oldManifold)
    {
        // Switching the contact off cancels only its solving. It still counts as touching, which
        // is what CollectContacts goes by.
        if ((contact.FixtureA.Tag is Collider2D a && a.isTrigger) || (contact.FixtureB.Tag is Collider2D b && b.isTrigger))
            contact.Enabled = false;
    }

    void RefilterAll()
    {
        foreach (var c in _colliders) Refilter(c);
    }

    static void Refilter(Collider2D c)
    {
        // Touching the mask makes the solver run the filter again on this fixture's pairs.
        foreach (var f in c.fixtures)
        {
            // The mask ends as it began, so the pair filtering is the lasting effect of the two
            // assignments.
            var with = f.CollidesWith;
            f.CollidesWith = Category.None;
            f.CollidesWith = with;
        }
    }

    // ------------------------------------------------------------------ registration

    internal void AddCollider(Collider2D c)
    {
        if (!_offeredHits)
        {
            // Every module exists by the time a collider is enabled; taps on colliders go through us.
            _offeredHits = true;
            Runtime.TryModule<Engine.UI.EventSystem>()?.AddHitProvider(this);
        }
        c.module = this;
        // The id is given once and survives disabling and enabling. Contact keys and the order of
        // a pair's two sides depend on it, and 0 means the collider was never registered.
        if (c.id == 0) c.id = ++_nextColliderId;
        if (c.listIndex >= 0) return;
        c.listIndex = _colliders.Count;
        _colliders.Add(c);
        c.shapeDirty = true;
        // The counter starts at 1 and goes up, so -1 does not match it and forces an owner lookup.
        c.topology = -1;
        c.cachedLayer = c.gameObject.layer;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.listIndex < 0) return;
        // Contacts end while the collider is still complete. Their exits are not sent from here
        // but by the next Dispatch, from what the records hold.
        EndContactsOf(c);
        RemoveFixtures(c);
        if (c.ownBody is not null)
        {
            _world.Remove(c.ownBody);
            c.ownBody = null;
        }
        var owner = c.attachedRigidbodyCached;
        // The remaining shapes must share the body's mass anew, as the density was worked out over
        // all of them.
        if (owner is not null && owner.attached.Remove(c)) owner.massDirty = true;
        // Fills the gap with the last entry: removing index 1 of 4 puts entry 3 into slot 1 and
        // corrects its listIndex. When the collider is itself the last, it is written over itself,
        // so its own index may be set to -1 only after this.
        int i = c.listIndex, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].listIndex = i;
        _colliders.RemoveAt(last);
        c.listIndex = -1;
        c.hostBody = null;
        c.hasRel = false;
        c.shapeDirty = true;
    }

    /// <summary>
    /// Lists the body without creating it in the solver; the next sync does that if it is
    /// simulating. The higher counter lets colliders below it discover their new owner.
    /// </summary>
    internal void AddBody(Rigidbody2D rb)
    {
        rb.module = this;
        if (rb.listIndex >= 0) return;
        rb.listIndex = _bodies.Count;
        _bodies.Add(rb);
        _topology++;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.listIndex < 0) return;
        // Must come before the list entry goes, as it detaches the colliders too. The counter
        // below then sends them to the next body up the hierarchy, or to a static body of their
        // own.
        DestroyBody(rb);
        int i = rb.listIndex, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].listIndex = i;
        _bodies.RemoveAt(last);
        rb.listIndex = -1;
        _topology++;
    }

    /// <summary>
    /// Raising the counter is enough here: the next sync calls FindOwner again, which passes over
    /// bodies marked removed or destroyed.
    /// </summary>
    internal void BodyDestroyed(Rigidbody2D rb) => _topology++;

    /// <summary>
    /// Switching off takes the body out at once. Switching on only raises the counter, and the next
    /// sync creates the body.
    /// </summary>
    internal void OnSimulatedChanged(Rigidbody2D rb)
    {
        if (!rb.simulated) DestroyBody(rb);
        _topology++;
    }

    /// <summary>Takes the body out of the solver; its colliders lose their shapes until it comes back.</summary>
    void DestroyBody(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        // The velocity is read while the solver body still exists, and is handed over in scene
        // units and degrees.
        rb.KeepVelocity(PhysicsUnits.ToScene(body.LinearVelocity), body.AngularVelocity * PhysicsUnits.Rad2Deg);
        foreach (var c in rb.attached)
        {
            EndContactsOf(c);
            // The fixtures leave the solver together with the body further down, so here only our
            // own references to them are dropped.
            foreach (var f in c.fixtures) _proxies.Remove(f);
            c.fixtures.Clear();
            c.hostBody = null;
            c.hasRel = false;
            c.shapeDirty = true;
        }
        rb.attached.Clear();
        // The joint refers to the body, so it is removed first and its field cleared; removing it
        // again later would hand the solver a joint it no longer has.
        if (rb.freezeJoint is not null)
        {
            _world.Remove(rb.freezeJoint);
            rb.freezeJoint = null;
        }
        _world.Remove(body);
        rb.body = null;
    }

    // ------------------------------------------------------------------ transforms

    /// <summary>World z angle of a transform in radians (the direction its x axis points).</summary>
    internal static float ZAngle(Transform t)
    {
        // Turns the unit x axis and measures where it points, so tilt about x or y does not break
        // it. The result lies between -pi and pi; a quarter turn about z maps x to (0, 1) and
        // gives pi / 2.
        var r = Vector3.Transform(Vector3.UnitX, t.rotation);
        return MathF.Atan2(r.Y, r.X);
    }

    static Vector2 WorldPos(Transform t)
    {
        // System.Numerics matrices work on row vectors, so the translation sits in the fourth row.
        var m = t.localToWorldMatrix;
        return new Vector2(m.M41, m.M42);
    }

    static Matrix3x2 World2D(Transform t)
    {
        // Keeps the x and y parts of the x axis, the y axis and the translation. Depth is dropped,
        // while scale and skew in the plane remain.
        var m = t.localToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    static Matrix3x2 PoseInverse(Vector2 pos, float angle)
    {
        // Rotation comes first, then translation, in row-vector order. Such a pose has determinant
        // 1, so the success flag of Invert is ignored. With position (3, 0) and angle 0, world
        // point (5, 0) becomes (2, 0).
        Matrix3x2.Invert(Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pos), out var inv);
        return inv;
    }

    static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        // The translation gets ten times the slack of the axes. The slack swallows the rounding
        // from composing and inverting matrices, which would otherwise rebuild shapes whenever a
        // body moves.
        const float lin = 1e-4f, trans = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < lin && MathF.Abs(a.M12 - b.M12) < lin &&
               MathF.Abs(a.M21 - b.M21) < lin && MathF.Abs(a.M22 - b.M22) < lin &&
               MathF.Abs(a.M31 - b.M31) < trans && MathF.Abs(a.M32 - b.M32) < trans;
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and takes the nearest body. A
    /// body that is not simulating still counts as owner, so its colliders wait for it and do not
    /// turn static.
    /// </summary>
    internal static Rigidbody2D? FindOwner(Collider2D c)
    {
        if (!c.IsAttached) return null;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.removed && !rb.destroyed) return rb;
        }
        return null;
    }

    /// <summary>Whether the solver body reflects the transform (nothing moved it since the last sync).</summary>
    internal bool BodyCurrent(Rigidbody2D rb) => rb.body is not null && rb.transform.Version == rb.syncedVersion;

    internal void SyncBodyNow(Rigidbody2D rb)
    {
        // A single-body version of the first pass of SyncTransforms. A body not yet in the solver
        // is left for the full sync to create.
        if (rb.body is not null && rb.transform.Version != rb.syncedVersion) Teleport(rb);
    }

    internal void SyncIfNeeded()
    {
        // The world is locked while it steps and refuses structural changes then, so a query made
        // from inside a solver callback sees the last synced state.
        if (!_world.IsLocked) SyncTransforms();
    }

    /// <summary>Brings the solver up to date with the object world: new bodies and shapes, moved transforms, layers.</summary>
    internal void SyncTransforms()
    {
        // Bodies go first: colliders need their host body to exist at its current pose, and
        // CreateBody raises _topology, which the collider pass below must already see.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body is null)
            {
                if (rb.IsSimulating) CreateBody(rb);
            }
            else if (rb.transform.Version != rb.syncedVersion) Teleport(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int layer = c.gameObject.layer;
            // The cache is updated before refiltering, because FilterPair reads the cached value.
            if (layer != c.cachedLayer)
            {
                c.cachedLayer = layer;
                Refilter(c);
            }
            c.CheckMaterial();
            // A collider is looked at again if its shape changed, if bodies came or went, or if
            // its transform moved. SyncCollider then decides whether fixtures must really be
            // rebuilt.
            if (c.shapeDirty || c.topology != _topology || c.transform.Version != c.syncedVersion) SyncCollider(c);
        }
        // Mass and constraints wait until the fixtures exist. Constraints go before mass, because
        // they can change the solver type or fixed rotation and so mark the mass dirty again.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body is null) continue;
            if (rb.constraintsDirty) ApplyConstraints(rb);
            if (rb.massDirty) ApplyMass(rb);
        }
    }

    static BodyType SolverType(Rigidbody2D rb) => rb.bodyType switch
    {
        RigidbodyType2D.Static => BodyType.Static,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        // Held on every axis: the solver treats it as immovable, which is what "frozen" means.
        _ => rb.constraints == RigidbodyConstraints2D.FreezeAll ? BodyType.Kinematic : BodyType.Dynamic,
    };

    /// <summary>
    /// Puts the body into the solver at the transform's pose, without fixtures. Velocity kept from
    /// an earlier stay in the solver is given back, unless the body is static.
    /// </summary>
    void CreateBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var body = _world.CreateBody(PhysicsUnits.ToSim(WorldPos(t)), ZAngle(t), SolverType(rb));
        body.Tag = rb;
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        body.SleepingAllowed = rb.sleepingAllowed;
        body.FixedRotation = rb.freezeRotation;
        rb.body = body;
        if (body.BodyType != BodyType.Static)
        {
            body.LinearVelocity = PhysicsUnits.ToSim(rb.Mask(rb.storedVelocity));
            if (!rb.freezeRotation) body.AngularVelocity = rb.storedAngularVelocity * PhysicsUnits.Deg2Rad;
        }
        rb.syncedVersion = t.Version;
        // The last pose is the baseline FixedStep compares with to see whether the solver moved
        // the body.
        rb.lastBodyPos = body.Position;
        rb.lastBodyAngle = body.Rotation;
        rb.massDirty = rb.constraintsDirty = true;
        // Colliders that were waiting for this body hold the old counter value and so attach in
        // the same sync.
        _topology++;
    }

    /// <summary>
    /// Moves the solver body to where the transform was put; rb.body must not be null. Velocity is
    /// not touched.
    /// </summary>
    void Teleport(Rigidbody2D rb)
    {
        var body = rb.body!;
        var t = rb.transform;
        var p = PhysicsUnits.ToSim(WorldPos(t));
        body.SetTransform(ref p, ZAngle(t));
        // A moved static body gives its neighbours no signal by itself, so sleepers around the new
        // place are woken: something may now be pushing into them.
        if (body.BodyType != BodyType.Static) body.Awake = true;
        else WakeAround(body);
        rb.syncedVersion = t.Version;
        rb.lastBodyPos = body.Position;
        rb.lastBodyAngle = body.Rotation;
        // The freeze joint and frozenPos still name the old place and would pull the body back, so
        // the constraints must be set up again around the new one.
        if ((rb.constraints & RigidbodyConstraints2D.FreezePosition) != 0) rb.constraintsDirty = true;
    }

    /// <summary>
    /// Finds the collider's host, works out its shape transform relative to that host, and rebuilds
    /// fixtures only if this changed. With an owner the host is the owner's body; without one it is
    /// a private static body.
    /// </summary>
    void SyncCollider(Collider2D c)
    {
        var owner = FindOwner(c);
        var previous = c.attachedRigidbodyCached;
        if (!ReferenceEquals(previous, owner))
        {
            if (previous is not null && previous.attached.Remove(c)) previous.massDirty = true;
            c.attachedRigidbodyCached = owner;
        }
        // Both stamps are set even if the collider ends up waiting for a switched-off body. That
        // is enough, since creating the body raises the counter and brings it back here.
        c.topology = _topology;
        c.syncedVersion = c.transform.Version;

        Body host;
        Matrix3x2 rel;
        var world = World2D(c.transform);
        if (owner is null)
        {
            // The private body takes only position and angle. Scale and skew cannot be part of a
            // solver pose, so they stay in rel and are baked into the shapes.
            var pos = WorldPos(c.transform);
            float angle = ZAngle(c.transform);
            var simPos = PhysicsUnits.ToSim(pos);
            if (c.ownBody is null)
            {
                c.ownBody = _world.CreateBody(simPos, angle, BodyType.Static);
                c.ownBody.Tag = c;
            }
            else if (c.ownBody.Position != simPos || c.ownBody.Rotation != angle)
            {
                c.ownBody.SetTransform(ref simPos, angle);
                WakeAround(c.ownBody);
            }
            host = c.ownBody;
            // Strips the host's pose from the world matrix. An object at (3, 0), unrotated and
            // scaled by 2, gives a pure scale of 2 with no translation, so moving the object
            // leaves rel as it is.
            rel = world * PoseInverse(pos, angle);
        }
        else
        {
            if (c.ownBody is not null)
            {
                // The collider has found an owner, so its private body must go, or it would be in
                // the simulation twice.
                RemoveFixtures(c);
                _world.Remove(c.ownBody);
                c.ownBody = null;
            }
            if (owner.body is null)
            {
                // The body is switched off: the collider waits, out of the simulation.
                RemoveFixtures(c);
                return;
            }
            host = owner.body;
            var ot = owner.transform;
            rel = world * PoseInverse(WorldPos(ot), ZAngle(ot));
            // The list must not hold a collider twice: ApplyMass would count its area double.
            if (!owner.attached.Contains(c))
            {
                owner.attached.Add(c);
                owner.massDirty = true;
            }
        }

        // The comparison is with the rel of the last rebuild, not of the last sync, so many tiny
        // drifts cannot add up unnoticed.
        if (!c.shapeDirty && c.hasRel && ReferenceEquals(c.hostBody, host) && NearlyEqual(rel, c.rel)) return;
        Rebuild(c, host, rel);
    }

    /// <summary>
    /// Replaces the collider's fixtures on the host with ones built for rel. Expects
    /// attachedRigidbodyCached to be current, as SyncCollider leaves it.
    /// </summary>
    void Rebuild(Collider2D c, Body host, in Matrix3x2 rel)
    {
        RemoveFixtures(c);
        // Recorded before the shapes are built, so a shape that fails is not tried again on each
        // sync, only once something about the collider changes.
        c.hostBody = host;
        c.rel = rel;
        c.hasRel = true;
        c.shapeDirty = false;
        _shapeScratch.Clear();
        // An object scaled to nothing (growing into view, say) has no extent yet: nothing to simulate, and nothing wrong.
        if (MathF.Abs(Collider2D.Determinant(rel)) < 1e-12f)
        {
            // The fixtures are already gone, so the owner's mass must be spread over the shapes
            // that remain.
            if (c.attachedRigidbodyCached is { } none) none.massDirty = true;
            return;
        }
        try
        {
            c.BuildShapes(rel, _shapeScratch);
        }
        catch (Exception ex)
        {
            // Building may have failed halfway; clearing the list keeps a partial shape out of the
            // solver.
            _shapeScratch.Clear();
            if (!c.warnedShape) Debug.LogWarning($"{c.GetType().Name} on '{c.name}' has a shape the physics cannot use ({ex.Message}); it is left out.");
            c.warnedShape = true;
        }
        // An empty result without an exception is reported here. The shared flag keeps a shape
        // that threw from being reported a second time, and later rebuilds quiet.
        if (_shapeScratch.Count == 0 && !c.warnedShape)
        {
            Debug.LogWarning($"{c.GetType().Name} on '{c.name}' is too small or malformed to simulate; it is left out.");
            c.warnedShape = true;
            Content.Missing("collider shape", $"{c.GetType().Name} on '{c.name}'");
        }
        float fr = c.friction, bo = c.bounciness;
        foreach (var shape in _shapeScratch)
        {
            var f = host.CreateFixture(shape);
            f.IsSensor = false;   // triggers are solid to the solver but never solved: see SkipTriggers
            f.Friction = fr;
            f.Restitution = bo;
            // The tag is the way back from solver to collider: the filter, contact collection and
            // queries all read it.
            f.Tag = c;
            c.fixtures.Add(f);
            // Made with the fixture, not at its first overlap test in play.
            for (int child = 0; child < f.Shape.ChildCount; child++) ProxyOf(f, child);
        }
        _shapeScratch.Clear();
        if (c.attachedRigidbodyCached is { } rb) rb.massDirty = true;
        // A new shape on a static or kinematic host wakes no one by itself, so a sleeping body in
        // its place would otherwise not react.
        if (host.BodyType != BodyType.Dynamic) WakeAround(host);
    }

    void RemoveFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            var b = f.Body;
            // A fixture may have lost its body, or the body its world, by the time this runs; then
            // there is nothing to detach and only our own references go.
            if (b is not null && b.World is not null) b.Remove(f);
            _proxies.Remove(f);
        }
        c.fixtures.Clear();
    }

    /// <summary>
    /// Builds the proxies of all the fixture's children on first use and keeps them until the
    /// fixture goes. A proxy holds copied points, so a changed shape needs a new fixture, which is
    /// how Rebuild works.
    /// </summary>
    DistanceProxy ProxyOf(Fixture f, int child)
    {
        if (!_proxies.TryGetValue(f, out var proxies))
        {
            proxies = new DistanceProxy[f.Shape.ChildCount];
            for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(f.Shape, i);
            _proxies[f] = proxies;
        }
        return proxies[child];
    }

    /// <summary>
    /// Brings an existing solver body in line after bodyType changed; rb.body must not be null.
    /// Velocity is cleared for static bodies, and other bodies are woken so the change shows.
    /// </summary>
    internal void ApplyBodyType(Rigidbody2D rb)
    {
        var body = rb.body!;
        var want = SolverType(rb);
        if (body.BodyType != want) body.BodyType = want;
        if (want == BodyType.Static)
        {
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0;
        }
        rb.massDirty = rb.constraintsDirty = true;
        if (want != BodyType.Static) body.Awake = true;
        // In this order, because ApplyConstraints may change the solver type and mark the mass
        // dirty, which ApplyMass then settles.
        ApplyConstraints(rb);
        ApplyMass(rb);
    }

    internal void ApplyConstraints(Rigidbody2D rb)
    {
        // Cleared even without a solver body, which loses nothing: CreateBody sets the flag again.
        rb.constraintsDirty = false;
        var body = rb.body;
        if (body is null) return;
        var want = SolverType(rb);
        // A change of constraints alone can change the type: freezing everything turns a dynamic
        // body kinematic in the solver, and unfreezing turns it back.
        if (body.BodyType != want)
        {
            body.BodyType = want;
            rb.massDirty = true;
            if (want != BodyType.Static) body.Awake = true;
        }
        bool dynamic = rb.bodyType == RigidbodyType2D.Dynamic;
        // A body frozen on all axes is kinematic to the solver, and a kinematic body keeps moving
        // at whatever velocity it has, so that must be zeroed.
        if (dynamic && want == BodyType.Kinematic)
        {
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0;
        }
        bool fixRot = dynamic && rb.freezeRotation;
        if (body.FixedRotation != fixRot)
        {
            body.FixedRotation = fixRot;
            rb.massDirty = true;
        }
        if (fixRot) body.AngularVelocity = 0;
        // The old joint goes in every case. Either nothing needs holding any more, or a new joint
        // must be anchored at the present position.
        if (rb.freezeJoint is not null)
        {
            _world.Remove(rb.freezeJoint);
            rb.freezeJoint = null;
        }
        // From here on the body is dynamic and not frozen on every axis, so any joint made below
        // leaves it some freedom.
        if (!dynamic || want != BodyType.Dynamic) return;
        bool fx = (rb.constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
        bool fy = (rb.constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        if (!fx && !fy) return;
        // The exact spot HoldFrozenAxes returns the body to after each step.
        rb.frozenPos = body.Position;
        _ground ??= _world.CreateBody(AVec.Zero, 0, BodyType.Static);
        var anchor = body.Position;
        Joint joint;
        // With both position axes frozen and rotation free, a pin through the body's position
        // fits: it can turn but not travel.
        if (fx && fy) joint = new RevoluteJoint(_ground, body, anchor, true);
        else
        {
            // The axis is the direction that stays free, not the frozen one: freezing x gives (0,
            // 1), along which the body may still slide.
            var axis = fx ? new AVec(0, 1) : new AVec(1, 0);
            // A prismatic joint also blocks turning, so it serves bodies with frozen rotation. A
            // wheel joint lets the body turn, and frequency 0 switches off its spring, so nothing
            // pulls along the free axis.
            joint = rb.freezeRotation
                ? new PrismaticJoint(_ground, body, anchor, anchor, axis, true)
                : new WheelJoint(_ground, body, anchor, axis, true) { Frequency = 0 };
        }
        _world.Add(joint);
        rb.freezeJoint = joint;
        // Speed along a frozen axis is removed at once, so the joint does not have to absorb it as
        // a jolt in the next step.
        var v = body.LinearVelocity;
        if (fx) v.X = 0;
        if (fy) v.Y = 0;
        body.LinearVelocity = v;
    }

    /// <summary>Spreads the body's mass over its solid shapes by area, so the centre of mass and inertia follow the shapes.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var body = rb.body;
        // Only dynamic bodies have a mass in the solver. The flag is already cleared, and
        // ApplyConstraints or ApplyBodyType sets it again when the type changes.
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        float area = 0;
        foreach (var c in rb.attached)
            foreach (var f in c.fixtures)
                if (!c.isTrigger) area += f.Shape.MassData.Area;
        // One density for all solid shapes. A mass of 6 over areas 1 and 2 gives density 2, so the
        // shapes weigh 2 and 4. Triggers get density 0 below and do not shift the centre of mass.
        float density = area > 0 ? rb.mass / area : 0;
        foreach (var c in rb.attached)
            foreach (var f in c.fixtures)
                f.Shape.Density = c.isTrigger || area <= 0 ? 0 : density;
        body.ResetMassData();
        // Without solid area there is no density to carry the mass, so it is set directly, after
        // ResetMassData, which would overwrite it.
        if (area <= 0) body.Mass = rb.mass;

        // The smallest extent of the solid shapes: how far the body may travel in one step
        // before it needs a sweep test not to tunnel through thin things.
        float size = float.MaxValue;
        // The boxes are taken in the body's own frame, so the result does not depend on how the
        // body is turned at the moment.
        var identity = ATransform.Identity;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            foreach (var f in c.fixtures)
            {
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out var box, ref identity, i);
                    size = MathF.Min(size, MathF.Min(box.Width, box.Height));
                }
            }
        }
        // 0 means "no solid shapes", and SubstepsFor then asks for no extra steps. Otherwise the
        // floor keeps very thin shapes from demanding endless ones: a box of 1 by 0.005 counts as
        // 0.02.
        rb.sweepSize = size == float.MaxValue ? 0 : MathF.Max(size, 0.02f);
    }

    /// <summary>
    /// Wakes sleeping dynamic bodies whose boxes meet this body's. Call it after the body has moved
    /// or gained shapes, as it looks at where they are now.
    /// </summary>
    void WakeAround(Body body)
    {
        foreach (var f in body.FixtureList)
        {
            for (int i = 0; i < f.ProxyCount; i++)
            {
                FixtureBounds(f, i, out var aabb);
                _world.QueryAABB(_wakeQuery, ref aabb);
            }
        }
    }

    /// <summary>
    /// The shape's box where its body is now. (The fixture's own cached box is not refreshed when
    /// a body is teleported, so it cannot be trusted here.)
    /// </summary>
    internal static void FixtureBounds(Fixture f, int child, out AABB aabb)
    {
        f.Body.GetTransform(out ATransform xf);
        f.Shape.ComputeAABB(out aabb, ref xf, child);
    }

    bool WakeCandidate(Fixture f)
    {
        var b = f.Body;
        // Only dynamic bodies are woken. The method answers true in every case, so the search goes
        // on to the next fixture.
        if (b.BodyType == BodyType.Dynamic && !b.Awake) b.Awake = true;
        return true;
    }

    // ------------------------------------------------------------------ the step

    public override void FixedStep(float dt)
    {
        // A step without length would divide by zero when move targets are turned into velocities,
        // so nothing happens at all, callbacks included.
        if (dt <= 0) return;
        SyncTransforms();
        var g = PhysicsUnits.ToSim(gravity);
        // The whole world is cut as finely as its most demanding body needs: if one body asks for
        // 4 and another for 2, all take 4.
        int substeps = 1;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body is null) continue;
            // The force is fixed once per fixed step and kept here, because the substep loop must
            // apply the same one several times. Sleeping bodies keep zero.
            rb.stepForce = AVec.Zero;
            rb.stepTorque = 0;
            if (body.BodyType == BodyType.Dynamic)
            {
                var v0 = body.LinearVelocity;
                // Kept for Enter callbacks: by the time they run, the impact has already changed
                // the velocity.
                rb.preStepVelocity = PhysicsUnits.ToScene(v0);
                if (body.Awake)
                {
                    // Gravity times mass is a force, so acceleration does not depend on mass. With
                    // mass 2 and gravityScale 0.5, k is 1 and the force equals g.
                    float k = rb.gravityScale * body.Mass;
                    var f = new AVec(rb.pendingForce.X + g.X * k, rb.pendingForce.Y + g.Y * k);
                    if ((rb.constraints & RigidbodyConstraints2D.FreezePositionX) != 0) f.X = 0;
                    if ((rb.constraints & RigidbodyConstraints2D.FreezePositionY) != 0) f.Y = 0;
                    rb.stepForce = f;
                    if (!body.FixedRotation) rb.stepTorque = rb.pendingTorque;
                    substeps = Math.Max(substeps, SubstepsFor(rb, body, v0, f, dt));
                }
            }
            else rb.preStepVelocity = body.BodyType == BodyType.Kinematic ? PhysicsUnits.ToScene(body.LinearVelocity) : Vector2.Zero;
            // A pending force counts for one fixed step; the substeps work from the copy in
            // stepForce.
            rb.pendingForce = AVec.Zero;
            rb.pendingTorque = 0;
            if (body.BodyType == BodyType.Static)
            {
                // A static body cannot be moved by velocity, so its requests are dropped and do
                // not linger until it changes type.
                rb.hasMoveTarget = rb.hasMoveRotation = false;
                continue;
            }
            if (rb.hasMoveTarget)
            {
                // The move is done by velocity, so the solver sees the body sweep along and push
                // things. The real velocity is set aside and returned after the step.
                rb.savedVelocity = body.LinearVelocity;
                var target = PhysicsUnits.ToSim(rb.moveTarget);
                var p = body.Position;
                // The speed that covers the gap in exactly one fixed step: 0.5 away with dt 0.02
                // gives 25. The substeps add up to the same dt, so cutting the step does not
                // change where the body arrives.
                var v = new AVec((target.X - p.X) / dt, (target.Y - p.Y) / dt);
                if (body.BodyType == BodyType.Dynamic)
                {
                    if ((rb.constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                    if ((rb.constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                }
                body.LinearVelocity = v;
                body.Awake = true;
            }
            if (rb.hasMoveRotation && !body.FixedRotation)
            {
                rb.savedAngular = body.AngularVelocity;
                float target = rb.moveRotation * PhysicsUnits.Deg2Rad;
                body.AngularVelocity = (target - body.Rotation) / dt;
                body.Awake = true;
            }
        }

        // Fast bodies are kept from passing through things by shorter steps, not by the solver's
        // sweep pass, which makes garbage on every use.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        // The parts add up to dt: 0.02 in 4 substeps gives 0.005 each.
        float sub = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.body;
                // Checked again in every substep, because a body can fall asleep or be woken by a
                // hit in between.
                if (body is null || body.BodyType != BodyType.Dynamic || !body.Awake) continue;
                // The solver uses up applied forces in a step, so they are applied again for each
                // substep; otherwise gravity would act in the first one only.
                if (rb.stepForce.X != 0 || rb.stepForce.Y != 0) body.ApplyForce(ref rb.stepForce);
                if (rb.stepTorque != 0) body.ApplyTorque(rb.stepTorque);
            }
            _world.Step(sub);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body is null || body.BodyType == BodyType.Static) continue;
            if (rb.hasMoveTarget)
            {
                // The velocity from before the move comes back, so the move leaves no momentum
                // behind.
                body.LinearVelocity = rb.savedVelocity;
                rb.hasMoveTarget = false;
            }
            if (rb.hasMoveRotation)
            {
                if (!body.FixedRotation) body.AngularVelocity = rb.savedAngular;
                rb.hasMoveRotation = false;
            }
            // Runs before WriteBack, so the transform gets the corrected position and not the
            // joint's small drift.
            if (rb.freezeJoint is not null) HoldFrozenAxes(rb, body);
            // Bodies that did not move write nothing. Their transform version stays the same, and
            // their colliders are not synced again.
            if (body.Position != rb.lastBodyPos || body.Rotation != rb.lastBodyAngle) WriteBack(rb, body);
        }

        // Raised before collecting, so a record stamped _step - 1 belongs to the step before and
        // one stamped _step to this one. Dispatch depends on every touching pair being stamped by
        // then.
        _step++;
        CollectContacts();
        Dispatch();
    }

    /// <summary>The most steps one physics step is cut into for fast bodies.</summary>
    internal const int MaxSubsteps = 16;

    /// <summary>
    /// Into how many steps this body's motion must be cut so that no step carries it further than
    /// half its smallest extent (then it cannot pass through anything it would touch).
    /// </summary>
    static int SubstepsFor(Rigidbody2D rb, Body body, AVec v0, AVec force, float dt)
    {
        // Without solid shapes of some size there is nothing to keep from passing through.
        if (body.Mass <= 0 || rb.sweepSize <= 0) return 1;
        // Estimates the velocity at the end of the step; the faster of start and end is used, so a
        // body that starts from rest under a strong force is covered too.
        var v = new AVec(v0.X + force.X / body.Mass * dt, v0.Y + force.Y / body.Mass * dt);
        float speed = MathF.Max(v0.Length(), v.Length());
        float reach = rb.sweepSize * 0.5f;
        float travel = speed * dt;
        if (travel <= reach) return 1;
        // With a size of 0.5 the reach is 0.25; speed 60 over dt 0.02 travels 1.2, and 4.8 rounds
        // up to 5 steps. The cap wins over the reach: a travel of 5 would ask for 20 and gets 16.
        return Math.Min(MaxSubsteps, (int)MathF.Ceiling(travel / reach));
    }

    /// <summary>The joint keeps frozen axes to within solver tolerance; this removes the rest.</summary>
    static void HoldFrozenAxes(Rigidbody2D rb, Body body)
    {
        bool fx = (rb.constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
        bool fy = (rb.constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        var p = body.Position;
        var v = body.LinearVelocity;
        bool moved = false;
        // Velocity on the axis is cleared only when the position had drifted; the free axis and
        // the rotation keep theirs.
        if (fx && p.X != rb.frozenPos.X) { p.X = rb.frozenPos.X; v.X = 0; moved = true; }
        if (fy && p.Y != rb.frozenPos.Y) { p.Y = rb.frozenPos.Y; v.Y = 0; moved = true; }
        if (!moved) return;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        body.LinearVelocity = v;
    }

    static void WriteBack(Rigidbody2D rb, Body body)
    {
        var t = rb.transform;
        var pos = PhysicsUnits.ToScene(body.Position);
        var old = t.position;
        // The solver knows nothing of depth, so the object keeps its own z.
        t.position = new Vector3(pos.X, pos.Y, old.Z);
        // Only the turn since the last sync is applied, about the world's z axis and on top of the
        // present rotation. An angle going from 0.1 to 0.3 turns the object by 0.2, and any tilt
        // about x or y survives.
        float turn = body.Rotation - rb.lastBodyAngle;
        if (turn != 0)
            t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * t.rotation;
        rb.lastBodyPos = body.Position;
        rb.lastBodyAngle = body.Rotation;
        // Read after the writes above, which raise the version. Otherwise the next sync would take
        // the solver's own movement for a teleport.
        rb.syncedVersion = t.Version;
        // The colliders moved with their body: their shapes relative to it did not change.
        foreach (var c in rb.attached) c.syncedVersion = c.transform.Version;
    }

    // ------------------------------------------------------------------ contacts

    enum ContactKind : byte { Enter, Stay, Exit }

    struct ContactEvent
    {
        public ContactRecord record;
        public ContactKind kind;
    }

    /// <summary>
    /// One pair of colliders in contact, however many fixtures touch. Touch fills it, Dispatch
    /// reports it and Recycle puts it back among the spares. Objects and bodies are stored here so
    /// that an exit can still be delivered after the collider has left the solver.
    /// </summary>
    sealed class ContactRecord
    {
        public long key;
        public Collider2D a = null!, b = null!;      // a has the lower id
        public GameObject objA = null!, objB = null!;
        public GameObject? bodyObjA, bodyObjB;       // the body's object when it differs from the collider's
        public Rigidbody2D? rbA, rbB;
        /// <summary>
        /// entered: the Enter callback's turn has come. ended: a collider or body was taken out,
        /// whatever the step number says. solved: the solver handled the contact this step, as
        /// opposed to the kinematic scan.
        /// </summary>
        public bool trigger, entered, ended, solved;
        public int lastStep;
        /// <summary>
        /// These objects are refilled in later steps and reused for other pairs, so a callback that
        /// keeps one will see it change.
        /// </summary>
        public Collision2D? colA, colB;              // A's and B's view of a solid contact
    }

    /// <summary>
    /// The first id must be the lower one. For ids 3 and 5 the upper half is 3 and the lower half
    /// 10, or 11 for a trigger. The trigger bit gives a pair separate records for solid and trigger
    /// contact, so switching isTrigger ends one and starts the other.
    /// </summary>
    static long Key(int idA, int idB, bool trigger) => ((long)idA << 32) | (uint)(idB * 2 + (trigger ? 1 : 0));

    /// <summary>
    /// Finds or starts the pair's record and stamps it with this step. Safe to call once per
    /// touching fixture: only the first call in a step clears the points, and later ones let them
    /// add up.
    /// </summary>
    ContactRecord Touch(Collider2D ca, Collider2D cb, bool trigger)
    {
        // The sides may be swapped here, so callers compare their collider with r.a before they
        // choose the direction of a normal.
        if (ca.id > cb.id) (ca, cb) = (cb, ca);
        long key = Key(ca.id, cb.id, trigger);
        if (!_records.TryGetValue(key, out var r))
        {
            // Records come back from ended contacts, so contacts that come and go make no garbage.
            r = _spareRecords.Count > 0 ? _spareRecords.Pop() : new ContactRecord();
            r.key = key;
            r.a = ca;
            r.b = cb;
            r.trigger = trigger;
            // No step has this number, so the block below treats a new record as not yet stamped.
            r.lastStep = -1;
            r.entered = r.ended = r.solved = false;
            r.objA = ca.gameObject;
            r.objB = cb.gameObject;
            r.rbA = ca.attachedRigidbodyCached;
            r.rbB = cb.attachedRigidbodyCached;
            r.bodyObjA = r.rbA is not null && !ReferenceEquals(r.rbA.gameObject, r.objA) ? r.rbA.gameObject : null;
            r.bodyObjB = r.rbB is not null && !ReferenceEquals(r.rbB.gameObject, r.objB) ? r.rbB.gameObject : null;
            if (!trigger)
            {
                // A record that last served a trigger may have no views yet; one that has them
                // keeps them.
                r.colA ??= new Collision2D();
                r.colB ??= new Collision2D();
                r.colA.collider = cb;
                r.colA.otherCollider = ca;
                r.colB.collider = ca;
                r.colB.otherCollider = cb;
                r.colA.points.Clear();
                r.colB.points.Clear();
            }
            _records.Add(key, r);
            _active.Add(r);
        }
        if (r.lastStep != _step)
        {
            r.lastStep = _step;
            r.solved = false;
            r.colA?.points.Clear();
            r.colB?.points.Clear();
        }
        return r;
    }

    void CollectContacts()
    {
        // The contact list is a ring with a head that is no contact itself, so the walk starts
        // after it and ends on coming back to it.
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // The list also holds pairs whose boxes are near each other without the shapes
            // touching.
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            bool trigger = ca.isTrigger || cb.isTrigger;
            // Both sides at rest: the solver left the contact as it was, and so may we.
            if (Resting(fa.Body) && Resting(fb.Body) && Keep(ca, cb, trigger)) continue;
            var r = Touch(ca, cb, trigger);
            if (!trigger)
            {
                r.solved = true;
                AddSolvedPoints(r, c, ReferenceEquals(ca, r.a));
            }
        }

        // The solver only pairs shapes when one body is dynamic; triggers on kinematic bodies
        // (and kinematic bodies that report solid contacts) are found here.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body is null || body.BodyType != BodyType.Kinematic) continue;
            foreach (var c in rb.attached)
            {
                foreach (var f in c.fixtures)
                {
                    // The fixture and child being scanned reach KinematicCandidate through these
                    // fields, as the solver's callback passes only the fixture it found.
                    _scanFixture = f;
                    for (int child = 0; child < f.ProxyCount; child++)
                    {
                        _scanChild = child;
                        FixtureBounds(f, child, out var aabb);
                        _world.QueryAABB(_kinematicQuery, ref aabb);
                    }
                }
            }
        }
        // Let go, so the field does not hold on to a fixture after the scan.
        _scanFixture = null;
    }

    /// <summary>The solver's own overlap test with proxies made once per shape (its own makes new ones each time).</summary>
    bool Overlap(Fixture f, int fi, Fixture g, int gi, ref ATransform xfF, ref ATransform xfG) =>
        Closest(f, fi, g, gi, ref xfF, ref xfG).Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;

    /// <summary>The closest points of two shapes, through the proxies made once per shape.</summary>
    DistanceOutput Closest(Fixture f, int fi, Fixture g, int gi, ref ATransform xfF, ref ATransform xfG)
    {
        // With radii used, the distance is measured between the shapes' rounded outlines and not
        // their cores; shapes that overlap give 0.
        var input = new DistanceInput
        {
            ProxyA = ProxyOf(f, fi),
            ProxyB = ProxyOf(g, gi),
            TransformA = xfF,
            TransformB = xfG,
            UseRadii = true,
        };
        Distance.ComputeDistance(out DistanceOutput output, out SimplexCache _, input);
        return output;
    }

    static bool Resting(Body b) => b.BodyType == BodyType.Static || !b.Awake;

    /// <summary>Carries a contact that was current in the last step over to this one unchanged.</summary>
    bool Keep(Collider2D ca, Collider2D cb, bool trigger)
    {
        // Puts the lower id first, as Touch does; otherwise the lookup would miss the record.
        var key = ca.id < cb.id ? Key(ca.id, cb.id, trigger) : Key(cb.id, ca.id, trigger);
        if (!_records.TryGetValue(key, out var r) || r.lastStep != _step - 1) return false;
        r.lastStep = _step;
        return true;
    }

    /// <summary>
    /// True for a body that is kinematic in the solver and either asks for full contacts or is
    /// really a dynamic one frozen on all axes. The latter should still report collisions like any
    /// dynamic body.
    /// </summary>
    static bool ReportsSolid(Rigidbody2D? rb) =>
        rb?.body is { } b && b.BodyType == BodyType.Kinematic &&
        (rb.useFullKinematicContacts || rb.bodyType == RigidbodyType2D.Dynamic);

    /// <summary>
    /// Called for each fixture whose box meets that of the scanned one. It returns true on every
    /// path so the search continues; rejecting a candidate only means not recording it.
    /// </summary>
    bool KinematicCandidate(Fixture g)
    {
        var f = _scanFixture!;
        var gb = g.Body;
        // Shapes of the same body never count as touching, and pairs with a dynamic body are
        // already in the solver's contact list.
        if (ReferenceEquals(gb, f.Body) || gb.BodyType == BodyType.Dynamic) return true;
        if (f.Tag is not Collider2D ca || g.Tag is not Collider2D cb) return true;
        // Two kinematic bodies meet twice in this scan; take the pair once.
        if (gb.BodyType == BodyType.Kinematic && cb.id < ca.id) return true;
        // The solver's filter does not run for these pairs, so the layer rule is applied by hand.
        if (!LayersCollide(ca.cachedLayer, cb.cachedLayer)) return true;
        bool trigger = ca.isTrigger || cb.isTrigger;
        if (!trigger && !ReportsSolid(ca.attachedRigidbodyCached) && !ReportsSolid(cb.attachedRigidbodyCached)) return true;
        f.Body.GetTransform(out ATransform xfA);
        gb.GetTransform(out ATransform xfB);
        int children = g.Shape.ChildCount;
        for (int j = 0; j < children; j++)
        {
            if (!Overlap(f, _scanChild, g, j, ref xfA, ref xfB)) continue;
            var r = Touch(ca, cb, trigger);
            // A solid pair gets one point per step, from the first overlap found; further fixtures
            // of the same pair add none.
            if (!trigger && r.colA!.points.Count == 0) AddUnsolvedPoint(r, f, _scanChild, g, j, ref xfA, ref xfB, ReferenceEquals(ca, r.a));
            break;
        }
        return true;
    }

    /// <summary>
    /// Adds the solver's contact points to both views. In each view the normal points towards the
    /// collider that receives the callback, so for a box resting on the ground the box sees up and
    /// the ground sees down.
    /// </summary>
    static void AddSolvedPoints(ContactRecord r, Contact c, bool fixtureAIsA)
    {
        c.GetWorldManifold(out AVec n, out var pts);
        // The point array has a fixed size, so only this many of its entries are valid.
        int count = c.Manifold.PointCount;
        // The solver's normal points from its first fixture to its second.
        var nA = fixtureAIsA ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
        for (int i = 0; i < count; i++)
        {
            var p = PhysicsUnits.ToScene(pts[i]);
            // An impulse is mass times velocity, so it scales with length once, like a velocity.
            float impulse = c.Manifold.Points[i].NormalImpulse * PhysicsUnits.UnitsPerMetre;
            r.colA!.points.Add(new ContactPoint2D { point = p, normal = nA, normalImpulse = impulse, collider = r.b, otherCollider = r.a });
            r.colB!.points.Add(new ContactPoint2D { point = p, normal = -nA, normalImpulse = impulse, collider = r.a, otherCollider = r.b });
        }
    }

    /// <summary>
    /// Makes up a contact point for a pair the solver did not handle. It lies halfway between the
    /// closest points and has no impulse, because nothing was pushed.
    /// </summary>
    void AddUnsolvedPoint(ContactRecord r, Fixture f, int fi, Fixture g, int gi, ref ATransform xfF, ref ATransform xfG, bool fIsA)
    {
        var output = Closest(f, fi, g, gi, ref xfF, ref xfG);
        var pf = PhysicsUnits.ToScene(output.PointA);
        var pg = PhysicsUnits.ToScene(output.PointB);
        var d = pf - pg;                     // from g towards f
        // Overlapping shapes have coinciding closest points and so no direction. The line between
        // the box centres stands in, and straight up if the centres coincide as well.
        if (d.LengthSquared() < 1e-8f)
        {
            FixtureBounds(f, fi, out var fa);
            FixtureBounds(g, gi, out var ga);
            d = PhysicsUnits.ToScene(fa.Center) - PhysicsUnits.ToScene(ga.Center);
        }
        var nF = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
        var point = (pf + pg) * 0.5f;
        var nA = fIsA ? nF : -nF;
        r.colA!.points.Add(new ContactPoint2D { point = point, normal = nA, separation = -output.Distance, collider = r.b, otherCollider = r.a });
        r.colB!.points.Add(new ContactPoint2D { point = point, normal = -nA, separation = -output.Distance, collider = r.a, otherCollider = r.b });
    }

    /// <summary>
    /// Only marks the records: the next Dispatch sends the exits and clears _active. The key is
    /// freed at once, so the same pair can start a new contact with a record of its own.
    /// </summary>
    void EndContactsOf(Collider2D c)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.ended || (!ReferenceEquals(r.a, c) && !ReferenceEquals(r.b, c))) continue;
            r.ended = true;
            _records.Remove(r.key);
        }
    }

    /// <summary>
    /// True from the pair's Enter callback until the contact ends. Solid and trigger contacts have
    /// different keys, so both are looked up.
    /// </summary>
    internal bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a.id == 0 || b.id == 0) return false;
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return (_records.TryGetValue(Key(lo, hi, false), out var r) && r.entered && !r.ended)
            || (_records.TryGetValue(Key(lo, hi, true), out r) && r.entered && !r.ended);
    }

    internal bool IsTouchingLayers(Collider2D c, int mask)
    {
        foreach (var r in _active)
        {
            // The same rule as in IsTouching: a contact counts once its Enter has had its turn and
            // until it ends.
            if (r.ended || !r.entered) continue;
            if (ReferenceEquals(r.a, c) && (mask & (1 << r.b.cachedLayer)) != 0) return true;
            if (ReferenceEquals(r.b, c) && (mask & (1 << r.a.cachedLayer)) != 0) return true;
        }
        return false;
    }

    static Vector2 CurrentVelocity(Rigidbody2D? rb, bool entering)
    {
        // A missing body, or one not in the solver, counts as standing still.
        if (rb?.body is not { } b) return Vector2.Zero;
        return entering ? rb.preStepVelocity : PhysicsUnits.ToScene(b.LinearVelocity);
    }

    void Dispatch()
    {
        // A callback may cause another physics step; the lists are in use then, so the inner call
        // does nothing and leaves its records for the next Dispatch.
        if (_dispatching) return;
        _events.Clear();
        // Keeps the living records in order by moving them forward: from [r0, gone, r2], r2 goes
        // to slot 1 and the last slot is cut off. Events are gathered before any callback runs, so
        // callbacks may end contacts without disturbing this loop.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            bool gone = r.ended || r.lastStep != _step;
            if (gone)
            {
                if (!r.ended) _records.Remove(r.key);
                // A contact that ended before its Enter was sent ends silently, so no one gets an
                // exit without an enter.
                if (r.entered) _events.Add(new ContactEvent { record = r, kind = ContactKind.Exit });
                _finished.Add(r);
                continue;
            }
            _events.Add(new ContactEvent { record = r, kind = r.entered ? ContactKind.Stay : ContactKind.Enter });
            _active[w++] = r;
        }
        _active.RemoveRange(w, _active.Count - w);

        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var r = e.record;
                if (e.kind != ContactKind.Exit && r.ended) continue;   // ended by an earlier callback this step
                // Set before the callbacks, so IsTouching already answers true inside them, and an
                // Exit will follow even if the collider is removed in the callback.
                if (e.kind == ContactKind.Enter) r.entered = true;
                if (r.trigger)
                {
                    Send(r.objA, r.bodyObjA, e.kind, r.b, null);
                    Send(r.objB, r.bodyObjB, e.kind, r.a, null);
                }
                else
                {
                    FillVelocities(r, e.kind);
                    Send(r.objA, r.bodyObjA, e.kind, null, r.colA);
                    Send(r.objB, r.bodyObjB, e.kind, null, r.colB);
                }
            }
        }
        finally
        {
            // Also reached when a callback's exception is passed on, so the module is not stuck in
            // the dispatching state. Records are recycled only here, because the exit events above
            // still read them.
            _dispatching = false;
            _events.Clear();
            foreach (var r in _finished) Recycle(r);
            _finished.Clear();
        }
    }

    /// <summary>
    /// Clears references and points only; Touch sets the key, flags and step number when the record
    /// is used again. The two views stay with it for reuse.
    /// </summary>
    void Recycle(ContactRecord r)
    {
        r.a = r.b = null!;
        r.objA = r.objB = null!;
        r.bodyObjA = r.bodyObjB = null;
        r.rbA = r.rbB = null;
        r.colA?.points.Clear();
        r.colB?.points.Clear();
        _spareRecords.Push(r);
    }

    /// <summary>
    /// Completes both views just before they are sent. Enter uses the velocities from before the
    /// step, Stay and Exit the present ones, and an exit has no points.
    /// </summary>
    static void FillVelocities(ContactRecord r, ContactKind kind)
    {
        bool entering = kind == ContactKind.Enter;
        var va = CurrentVelocity(r.rbA, entering);
        var vb = CurrentVelocity(r.rbB, entering);
        var colA = r.colA!;
        var colB = r.colB!;
        if (kind == ContactKind.Exit)
        {
            colA.points.Clear();
            colB.points.Clear();
        }
        // The other side's velocity minus one's own: if A moves at (3, 0) towards a resting B, A
        // sees (-3, 0) and B sees (3, 0).
        colA.relativeVelocity = vb - va;
        colB.relativeVelocity = va - vb;
        colA.enabled = colB.enabled = r.solved;
        for (int i = 0; i < colA.points.Count; i++)
        {
            var p = colA.points[i];
            p.relativeVelocity = colA.relativeVelocity;
            colA.points[i] = p;
        }
        for (int i = 0; i < colB.points.Count; i++)
        {
            var p = colB.points[i];
            p.relativeVelocity = colB.relativeVelocity;
            colB.points[i] = p;
        }
    }

    /// <summary>
    /// Delivers one side's event to the behaviours on the collider's object, then to those on its
    /// body's object if that is another one. Exactly one of other and collision is set.
    /// </summary>
    void Send(GameObject obj, GameObject? bodyObj, ContactKind kind, Collider2D? other, Collision2D? collision)
    {
        // Receivers are listed before the first call, because a callback may add or remove
        // components on the same object.
        _receivers.Clear();
        Collect(obj);
        if (bodyObj is not null) Collect(bodyObj);
        bool rethrow = Runtime.Current.Options.RethrowExceptions;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // An earlier receiver may have destroyed this one after the list was made.
            if (b.destroyed) continue;
            if (rethrow) Call(b, kind, other, collision);
            else
            {
                try { Call(b, kind, other, collision); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        _receivers.Clear();
    }

    void Collect(GameObject obj)
    {
        // Inactive or destroyed objects hear nothing; disabled behaviours on active objects still do.
        if (obj.destroyed || !obj.activeInHierarchy) return;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.awoken && !b.destroyed) _receivers.Add(b);
    }

    static void Call(Behaviour b, ContactKind kind, Collider2D? other, Collision2D? collision)
    {
        // A missing collision marks a trigger contact, and then other must be set.
        if (collision is null)
        {
            switch (kind)
            {
                case ContactKind.Enter: b.CallTriggerEnter2D(other!); break;
                case ContactKind.Stay: b.CallTriggerStay2D(other!); break;
                default: b.CallTriggerExit2D(other!); break;
            }
        }
        else
        {
            switch (kind)
            {
                case ContactKind.Enter: b.CallCollisionEnter2D(collision); break;
                case ContactKind.Stay: b.CallCollisionStay2D(collision); break;
                default: b.CallCollisionExit2D(collision); break;
            }
        }
    }

    // ------------------------------------------------------------------ queries

    bool Accepts(Fixture f, int mask, out Collider2D c)
    {
        // The collider is only meaningful when the method returns true.
        c = null!;
        if (f.Tag is not Collider2D col) return false;
        if (col.isTrigger && !queriesHitTriggers) return false;
        if ((mask & (1 << col.cachedLayer)) == 0) return false;
        c = col;
        return true;
    }

    /// <summary>
    /// With a list, gathers every match and returns their number. Without one it stops at the first
    /// match and returns 0 or 1. The list is emptied first, and first holds whichever match the
    /// solver's tree reached first, not the nearest or topmost.
    /// </summary>
    internal int OverlapPoint(Vector2 point, int mask, List<Collider2D>? results, out Collider2D? first)
    {
        SyncIfNeeded();
        _queryPoint = PhysicsUnits.ToSim(point);
        _queryMask = mask;
        _queryResults = results;
        _queryFirst = null;
        results?.Clear();
        // The tree is searched with a box, so the point gets a tiny one; PointCandidate then tests
        // the exact point.
        var e = new AVec(1e-4f, 1e-4f);
        var aabb = new AABB(_queryPoint - e, _queryPoint + e);
        _world.QueryAABB(_pointQuery, ref aabb);
        first = _queryFirst;
        _queryResults = null;
        _queryFirst = null;
        return results?.Count ?? (first is null ? 0 : 1);
    }

    bool PointCandidate(Fixture f)
    {
        if (!Accepts(f, _queryMask, out var c)) return true;
        if (!f.TestPoint(ref _queryPoint)) return true;
        if (_queryResults is null)
        {
            _queryFirst = c;
            return false;   // one is enough
        }
        // A collider made of several fixtures can match more than once but is listed once.
        if (!_queryResults.Contains(c)) _queryResults.Add(c);
        _queryFirst ??= c;
        return true;
    }

    /// <summary>For pointer events: the objects of every collider (triggers included) under the world point.</summary>
    void Engine.UI.IPointerHitProvider.OverlapPoint(Vector2 worldPoint, List<GameObject> results)
    {
        // Accepts reads this setting, so it is switched on for the one query and then put back to
        // what game code chose.
        bool triggers = queriesHitTriggers;
        queriesHitTriggers = true;
        OverlapPoint(worldPoint, Physics2D.AllLayers, _hitScratch, out _);
        queriesHitTriggers = triggers;
        foreach (var c in _hitScratch)
        {
            var go = c.gameObject;
            // An object with several colliders under the point is added once, and what the
            // caller's list already held stays.
            if (!results.Contains(go)) results.Add(go);
        }
        _hitScratch.Clear();
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        SyncIfNeeded();
        // Written as a negation so that NaN is refused too, along with zero and negative
        // distances. A direction this short cannot be normalized reliably.
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;
        var dir = Vector2.Normalize(direction);
        // A ray that starts inside a collider hits it at once.
        if (OverlapPoint(origin, mask, null, out var inside) > 0 && inside is not null)
            return new RaycastHit2D { collider = inside, point = origin, normal = -dir, distance = 0, fraction = 0 };
        // The solver needs an end point, so an endless ray is given a long finite length.
        float length = float.IsFinite(distance) ? distance : 1e6f;
        _rayHit = default;
        _rayLength = length;
        _rayDir = dir;
        _queryMask = mask;
        var p1 = PhysicsUnits.ToSim(origin);
        var p2 = PhysicsUnits.ToSim(origin + dir * length);
        // A very short ray can collapse to a single point in simulation units, and the solver
        // cannot cast a ray without length.
        if (p1 == p2) return default;
        _world.RayCast(_rayQuery, p1, p2);
        var hit = _rayHit;
        _rayHit = default;
        return hit;
    }

    /// <summary>
    /// The return value steers the solver: -1 skips the fixture and leaves the ray as it is, while
    /// the fraction shortens the ray to this hit. Later calls therefore only come from nearer
    /// fixtures, and the last one stored is the result.
    /// </summary>
    float RayCandidate(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, _queryMask, out var c)) return -1f;
        var n = new Vector2(normal.X, normal.Y);
        var p = PhysicsUnits.ToScene(point);
        float distance = fraction * _rayLength;
        if (f.Shape.ShapeType == ShapeType.Polygon)
        {
            // Rays meet a polygon's core; its outline is a skin further out (see the shape builders).
            float facing = MathF.Max(0.1f, -Vector2.Dot(n, _rayDir));
            // The skin is measured along the normal, so a slanted ray crosses more of it: head on
            // it goes back one skin, at facing 0.5 two, and the floor of 0.1 limits it to ten.
            float back = Collider2D.PolygonSkin * PhysicsUnits.UnitsPerMetre / facing;
            // Stepping back must not put the hit behind the ray's origin; the distance stops at 0.
            back = MathF.Min(back, distance);
            distance -= back;
            p -= _rayDir * back;
        }
        _rayHit = new RaycastHit2D
        {
            collider = c,
            point = p,
            normal = n,
            fraction = _rayLength > 0 ? distance / _rayLength : 0,
            distance = distance,
        };
        return fraction;   // keep looking for anything closer
    }
}
