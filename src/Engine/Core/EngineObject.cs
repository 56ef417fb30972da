using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null from the
/// end of the frame in which it was destroyed, so game code can keep references and test them.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;       // gone for good (reads as null)
    internal bool destroyPending;  // Destroy was called; it goes at the end of the frame

    public virtual string name { get; set; } = "";

    protected EngineObject() { }

    internal static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? x, EngineObject? y)
    {
        bool xn = !IsAlive(x), yn = !IsAlive(y);
        if (xn || yn) return xn && yn;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(EngineObject? x, EngineObject? y) => !(x == y);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        Runtime.Current.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once, calling OnDisable and OnDestroy before it returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        Runtime.Current.DestroyNow(obj!);
    }

    /// <summary>Creates a fresh instance of a template under a parent (at the scene root when none).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Runtime.Current.InstantiateTemplate(template, parent);
    }

    /// <summary>
    /// Builds an instance of a template now (while the scene loads) for the next
    /// <see cref="Instantiate(Template, Transform?)"/> of it under the same parent: it waits
    /// inactive, and nothing of it runs until then, so showing it later builds nothing and its
    /// art is made with the scene's.
    /// </summary>
    public static void Prepare(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Runtime.Current.PrepareTemplate(template, parent);
    }

    /// <summary>Keeps the root of this object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (!IsAlive(go)) return;
        Runtime.Current.MakePersistent(go!.transform.root.gameObject);
    }
}
