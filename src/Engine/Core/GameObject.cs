/*
 * Keeps an object's components and active flags, and searches for components on itself, down
 * through its children or up through its parents. Construction puts the transform in place and
 * then registers with the current Runtime, which also handles attaching components, refreshing
 * activation and finding objects by name or tag. Searches skip components marked destroyed, since
 * these can still be in the list.
 */
namespace Engine;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Starts false while activeSelfFlag starts true, so child searches that leave out inactive
    /// objects find nothing here until it is set.
    /// </summary>
    internal bool activeInHierarchyFlag;
    internal Scene? owningScene;
    int _layer;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => _layer;
        set
        {
            // Checked before the write, so a rejected value such as 32 leaves the old layer in
            // place.
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            _layer = value;
        }
    }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        // Linked and listed before registration, so the runtime receives an object whose transform
        // already knows its owner; this also makes the transform the first component.
        transform.Attach(this);
        components.Add(transform);
        Runtime.Current.RegisterNewObject(this, parent);
    }

    /// <summary>Creates an object with the given components added in order.</summary>
    public GameObject(string name, Transform? parent, params Type[] componentTypes) : this(name, parent)
    {
        // The object is already registered here, so a rejected type throws with the earlier
        // components still attached.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;
    public Scene scene => owningScene ?? Runtime.Current.ActiveScene;

    public void SetActive(bool value)
    {
        // Compares the object's own flag only: under an inactive parent, SetActive(true) on an
        // object whose flag is already true does nothing.
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Runtime.Current.RefreshActivation(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Runtime.Current.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the object's one; a type
        // that passes still needs a public parameterless constructor for CreateInstance.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Runtime.Current.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        // List order decides between several matches, and T may be an interface. A component with
        // only destroyPending set is still found.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree. Otherwise the order is depth
        // first: a match on the first child's own child wins over one on the second child.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in the recursive helper, where each child would wipe out what its
        // parent and earlier siblings had added.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++)
            tr.GetChild(i).gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores active state, so it also finds components on inactive
        // ancestors.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path such as "Canvas/SmoothShader".</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindActive(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);
}
