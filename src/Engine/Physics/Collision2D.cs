using System.Numerics;

namespace Engine;

/// <summary>One point of a solid contact, seen from one of the two colliders.</summary>
public struct ContactPoint2D
{
    /// <summary>Where the colliders touch, in world units.</summary>
    public Vector2 point { get; internal set; }
    /// <summary>Unit normal pointing from the other collider towards this one (the way this one is pushed).</summary>
    public Vector2 normal { get; internal set; }
    /// <summary>Velocity of the other body relative to this one, in units per second.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>Negative when the shapes overlap; units.</summary>
    public float separation { get; internal set; }
    /// <summary>Impulse the solver applied along the normal in this step (scene units: mass × units/s).</summary>
    public float normalImpulse { get; internal set; }
    /// <summary>The other collider (the one this collider touched).</summary>
    public Collider2D collider { get; internal set; }
    /// <summary>This collider.</summary>
    public Collider2D otherCollider { get; internal set; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider?.attachedRigidbody;
}

/// <summary>
/// A solid contact as one of its two sides sees it. As in other 2D engines, <see cref="collider"/>,
/// <see cref="rigidbody"/>, <see cref="gameObject"/> and <see cref="transform"/> describe the OTHER
/// side; <see cref="otherCollider"/> and <see cref="otherRigidbody"/> are this side. The object is
/// reused for the life of the contact (its points are refreshed every step) and afterwards for
/// other contacts, so copy what you keep.
/// </summary>
public sealed class Collision2D
{
    internal readonly List<ContactPoint2D> points = new(2);

    internal Collision2D() { }

    /// <summary>The collider on the other side.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbodyCached;
    /// <summary>This side's body, if it has one.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbodyCached;
    /// <summary>The other side's object: its body's object when it has a body, else its collider's object.</summary>
    public GameObject gameObject => (rigidbody is { } rb ? (Component)rb : collider).gameObject;
    public Transform transform => gameObject.transform;
    /// <summary>Velocity of the other body relative to this one (units per second). On the first contact it is the approach speed before the solver stopped them.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>Whether the contact is being solved (false for contacts reported without pushing, such as kinematic ones).</summary>
    public bool enabled { get; internal set; } = true;

    public int contactCount => points.Count;

    public ContactPoint2D GetContact(int index) => points[index];

    /// <summary>Copies the contact points into the list; returns how many.</summary>
    public int GetContacts(List<ContactPoint2D> results)
    {
        results.Clear();
        results.AddRange(points);
        return points.Count;
    }

    /// <summary>A fresh copy of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint2D[] contacts => points.ToArray();

    /// <summary>The first contact's normal, or zero when there is no contact point (an exit).</summary>
    public Vector2 normal => points.Count > 0 ? points[0].normal : Vector2.Zero;
}

/// <summary>The result of a ray query; tests as false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider { get; internal set; }
    public Vector2 point { get; internal set; }
    public Vector2 normal { get; internal set; }
    /// <summary>Distance from the ray's origin, in units.</summary>
    public float distance { get; internal set; }
    /// <summary>Fraction of the ray's length at which it hit.</summary>
    public float fraction { get; internal set; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbodyCached;
    public Transform? transform => collider is null ? null : (rigidbody is { } rb ? rb.transform : collider.transform);

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
