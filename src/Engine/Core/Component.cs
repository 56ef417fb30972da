/*
 * Ties a component to its owning game object and forwards tag, transform and component lookups to
 * it, so a behaviour can query its owner directly. Attach sets the link, and the forwarding
 * members throw until it has run. The Internal hooks do nothing unless a subclass overrides them.
 */
namespace Engine;

/// <summary>A piece of an object: its transform, a renderer, a behaviour.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;

    /// <summary>
    /// Throws instead of returning null, and transform, tag and the lookups below rely on this as
    /// their only attachment check.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool IsAttached => _gameObject is not null;

    public override string name
    {
        // Reads the field and not the throwing property, so an unattached component has an empty
        // name, ignores a written one, and can still be printed by ToString.
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);

    // Engine-internal lifecycle used by the runtime; behaviours forward these to their virtuals.
    internal virtual void InternalAwake() { }
    internal virtual void InternalActivated() { }
    internal virtual void InternalDeactivated() { }
    internal virtual void InternalDestroy() { }
}
