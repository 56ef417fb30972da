/*
 * Gives the physics tests a contact recorder and a common base class. The base class constructor
 * builds a headless host and clears the global gravity, and Dispose detaches the host; xUnit
 * creates a new instance for each test case, so each gets its own host. Tests build objects with
 * Make, attach a ContactLog where callbacks matter, advance with Steps and then read the log.
 */
namespace Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives, in order.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision2D> Collisions = new();
    public readonly List<ContactPoint2D> EnterPoints = new();
    /// <summary>
    /// Overwritten by each new collision, so it holds the value of the latest enter only.
    /// </summary>
    public Vector2 EnterRelativeVelocity;

    protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter " + other.name);
    protected override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay " + other.name);
    protected override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit " + other.name);

    protected override void OnCollisionEnter2D(Collision2D c)
    {
        Events.Add("CollisionEnter " + c.gameObject.name);
        Collisions.Add(c);
        EnterRelativeVelocity = c.relativeVelocity;
        c.GetContacts(EnterPoints);
    }

    protected override void OnCollisionStay2D(Collision2D c) => Events.Add("CollisionStay " + c.gameObject.name);
    protected override void OnCollisionExit2D(Collision2D c) => Events.Add("CollisionExit " + c.gameObject.name);

    /// <summary>
    /// Matches the start of "Kind name", so "CollisionEnter" counts every partner, while a name
    /// added after it narrows the count.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The log squeezed to "Kind xN" runs, which reads well in assertion messages.</summary>
    public string Summary()
    {
        var parts = new List<string>();
        foreach (var e in Events)
        {
            // Only the kind is kept, so neighbouring events with different partners share a run.
            // One enter followed by two stays gives "CollisionEnter x1, CollisionStay x2", and a
            // kind that returns later starts a new run.
            var kind = e.Split(' ')[0];
            if (parts.Count > 0 && parts[^1].StartsWith(kind + " x", StringComparison.Ordinal))
            {
                // Skips the kind and the two characters " x" to read the number.
                int n = int.Parse(parts[^1][(kind.Length + 2)..]);
                parts[^1] = $"{kind} x{n + 1}";
            }
            else parts.Add($"{kind} x1");
        }
        return string.Join(", ", parts);
    }
}

/// <summary>A fresh engine stepped at exactly one physics step per frame, gravity off unless a test turns it on.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected const float Dt = 0.02f;
    protected readonly HeadlessHost Host;

    protected PhysicsTestBase()
    {
        Host = new HeadlessHost { StepSeconds = Dt };
        Physics2D.gravity = Vector2.Zero;
    }

    public void Dispose() => Host.Detach();

    protected void Steps(int n) => Host.Step(n, Dt);

    /// <summary>
    /// Passing null for body gives a collider without a rigid body, which serves as fixed scenery.
    /// size is the side of the box or the diameter of the circle.
    /// </summary>
    protected static GameObject Make(string name, Vector2 pos, RigidbodyType2D? body, bool trigger = false,
        float size = 100, int layer = 0, bool circle = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(pos.X, pos.Y, 0);
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
        }
        if (circle)
        {
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = size / 2;
            c.isTrigger = trigger;
        }
        else
        {
            var c = go.AddComponent<BoxCollider2D>();
            c.size = new Vector2(size, size);
            c.isTrigger = trigger;
        }
        return go;
    }

    /// <summary>
    /// Moves the transform alone and leaves the body's velocity untouched. Leaving out y puts the
    /// object at height 0.
    /// </summary>
    protected static void Place(GameObject go, float x, float y = 0) => go.transform.position = new Vector3(x, y, 0);
}
