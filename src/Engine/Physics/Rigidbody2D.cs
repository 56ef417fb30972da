using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// Puts its object under the physics simulation. Dynamic bodies fall with
/// <see cref="Physics2D.gravity"/> × <see cref="gravityScale"/> and are pushed by contacts; kinematic
/// bodies move only as game code says (transform, <see cref="velocity"/>, <see cref="MovePosition"/>)
/// and push dynamic ones; static bodies never move on their own. Positions, velocities and forces
/// are in scene units; rotations in degrees.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    internal PhysicsModule? module;
    internal int listIndex = -1;
    internal Body? body;
    internal Joint? freezeJoint;
    internal readonly List<Collider2D> attached = new(2);
    internal int syncedVersion = int.MinValue;
    internal bool massDirty = true, constraintsDirty = true, removed;
    internal AVec frozenPos;                 // simulation position held on frozen axes
    internal AVec lastBodyPos;               // after the last write-back, to skip bodies that did not move
    internal float lastBodyAngle;
    internal float sweepSize;                // metres: the smallest extent of its solid shapes; 0 = none
    internal Vector2 preStepVelocity;        // units/s, for the approach speed of new contacts
    internal AVec pendingForce;              // simulation units, applied at the next step
    internal float pendingTorque;
    internal AVec stepForce;                 // gravity and pushes of this step, applied in each substep
    internal float stepTorque;
    internal bool hasMoveTarget, hasMoveRotation;
    internal Vector2 moveTarget;
    internal float moveRotation;
    internal AVec savedVelocity;
    internal float savedAngular;

    RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    RigidbodyConstraints2D _constraints;
    float _gravityScale = 1f, _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _simulated = true, _fullKinematic, _sleepAllowed = true;
    Vector2 _velocity;                       // used while there is no simulation body
    float _angularVelocity;

    public RigidbodyType2D bodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (body is not null) module!.ApplyBodyType(this);
        }
    }

    /// <summary>Legacy switch between Kinematic and Dynamic.</summary>
    public bool isKinematic
    {
        get => _type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Multiplies <see cref="Physics2D.gravity"/> for this body (scenes use 20, 100, 600...).</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (value != 0) WakeUp(); }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            value &= RigidbodyConstraints2D.FreezeAll;
            if (_constraints == value) return;
            _constraints = value;
            constraintsDirty = true;
            if (body is not null) module!.ApplyConstraints(this);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Mass in kilograms, spread over the body's solid colliders (1 by default).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? Math.Max(value, 0.0001f) : 1f;
            if (_mass == m) return;
            _mass = m;
            massDirty = true;
            if (body is not null) module!.ApplyMass(this);
        }
    }

    /// <summary>Linear damping; 0 keeps velocity.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = Math.Max(0, value); if (body is not null) body.LinearDamping = _drag; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0, value); if (body is not null) body.AngularDamping = _angularDrag; }
    }

    /// <summary>
    /// When false the body and its colliders leave the simulation: no movement, no contacts (their
    /// contacts end with Exit), no queries.
    /// </summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            module?.OnSimulatedChanged(this);
        }
    }

    /// <summary>A kinematic body also reports solid contacts with static and kinematic colliders (without pushing).</summary>
    public bool useFullKinematicContacts
    {
        get => _fullKinematic;
        set => _fullKinematic = value;
    }

    /// <summary>Whether the body may go to sleep when it comes to rest.</summary>
    public bool sleepingAllowed
    {
        get => _sleepAllowed;
        set { _sleepAllowed = value; if (body is not null) body.SleepingAllowed = value; }
    }

    internal bool IsSimulating => _simulated && isActiveAndEnabled && !removed;

    /// <summary>Units per second.</summary>
    public Vector2 velocity
    {
        get => body is not null ? PhysicsUnits.ToScene(body.LinearVelocity) : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _velocity = value;
            if (body is null || body.BodyType == BodyType.Static) return;
            var v = PhysicsUnits.ToSim(Mask(value));
            body.LinearVelocity = v;
            if (v.X != 0 || v.Y != 0) body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is not null ? body.AngularVelocity * PhysicsUnits.Rad2Deg : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularVelocity = value;
            if (body is null || body.BodyType == BodyType.Static || freezeRotation) return;
            body.AngularVelocity = value * PhysicsUnits.Deg2Rad;
            if (value != 0) body.Awake = true;
        }
    }

    /// <summary>World position of the body in units. Setting it teleports the body (and its transform).</summary>
    public Vector2 position
    {
        get
        {
            if (body is not null && module is not null && module.BodyCurrent(this)) return PhysicsUnits.ToScene(body.Position);
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
            module?.SyncBodyNow(this);
        }
    }

    /// <summary>World z angle in degrees. Setting it turns the body (and its transform) at once.</summary>
    public float rotation
    {
        get
        {
            if (body is not null && module is not null && module.BodyCurrent(this)) return body.Rotation * PhysicsUnits.Rad2Deg;
            return PhysicsModule.ZAngle(transform) * PhysicsUnits.Rad2Deg;
        }
        set
        {
            float delta = value - rotation;
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta * PhysicsUnits.Deg2Rad) * transform.rotation;
            module?.SyncBodyNow(this);
        }
    }

    /// <summary>World centre of mass in units.</summary>
    public Vector2 worldCenterOfMass
    {
        get
        {
            module?.SyncIfNeeded();
            return body is not null ? PhysicsUnits.ToScene(body.WorldCenter) : position;
        }
    }

    /// <summary>Rotational inertia in kg·units².</summary>
    public float inertia
    {
        get
        {
            module?.SyncIfNeeded();
            return body is null ? 0 : body.Inertia * PhysicsUnits.UnitsPerMetre * PhysicsUnits.UnitsPerMetre;
        }
    }

    /// <summary>
    /// Force mode: applied over the next physics step (units·kg/s²). Impulse mode: changes the
    /// velocity at once by impulse / mass (units/s). Axes frozen by <see cref="constraints"/> are left alone.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (_type != RigidbodyType2D.Dynamic) return;
        force = Mask(force);
        if (mode == ForceMode2D.Impulse)
        {
            velocity += force / _mass;
            return;
        }
        pendingForce += PhysicsUnits.ToSim(force);
        if (force != Vector2.Zero) WakeUp();
    }

    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        float a = rotation * PhysicsUnits.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        AddForce(new Vector2(relativeForce.X * c - relativeForce.Y * s, relativeForce.X * s + relativeForce.Y * c), mode);
    }

    /// <summary>A force at a world point (units), which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        AddForce(force, mode);
        var arm = point - worldCenterOfMass;
        float torque = arm.X * force.Y - arm.Y * force.X;
        AddTorque(torque, mode);
    }

    /// <summary>Torque in kg·units²/s² (Force) or kg·units²/s (Impulse); counter-clockwise is positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque) || _type != RigidbodyType2D.Dynamic || freezeRotation) return;
        float t = torque * PhysicsUnits.MetresPerUnit * PhysicsUnits.MetresPerUnit;
        if (mode == ForceMode2D.Impulse)
        {
            module?.SyncIfNeeded();
            if (body is null) return;
            body.ApplyAngularImpulse(t);
            body.Awake = true;
            return;
        }
        pendingTorque += t;
        if (t != 0) WakeUp();
    }

    /// <summary>Moves the body to the world point over the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y)) return;
        moveTarget = target;
        hasMoveTarget = true;
        WakeUp();
    }

    /// <summary>Turns the body to the world angle (degrees) over the next physics step.</summary>
    public void MoveRotation(float angle)
    {
        if (!float.IsFinite(angle)) return;
        moveRotation = angle;
        hasMoveRotation = true;
        WakeUp();
    }

    public bool IsSleeping() => body is not null && body.BodyType != BodyType.Static && !body.Awake;
    public bool IsAwake() => body is not null && body.Awake;
    public void WakeUp() { if (body is not null && body.BodyType != BodyType.Static) body.Awake = true; }
    public void Sleep() { if (body is not null) body.Awake = false; }

    /// <summary>Whether this body's colliders touch the other collider as of the last physics step.</summary>
    public bool IsTouching(Collider2D other)
    {
        foreach (var c in attached)
            if (c.IsTouching(other)) return true;
        return false;
    }

    /// <summary>Number of colliders attached (as of the last synchronisation).</summary>
    public int attachedColliderCount
    {
        get { module?.SyncIfNeeded(); return attached.Count; }
    }

    internal Vector2 Mask(Vector2 v)
    {
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    internal Vector2 storedVelocity => _velocity;

    internal void KeepVelocity(Vector2 v, float degreesPerSecond)
    {
        _velocity = v;
        _angularVelocity = degreesPerSecond;
    }

    internal float storedAngularVelocity => _angularVelocity;

    protected override void OnEnable() => PhysicsModule.Current.AddBody(this);
    protected override void OnDisable() => module?.RemoveBody(this);
    protected override void OnDestroy()
    {
        removed = true;
        module?.BodyDestroyed(this);
    }
}
