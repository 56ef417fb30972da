namespace Engine;

/// <summary>A loaded scene: its path and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string path { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string path)
    {
        this.path = path;
        int slash = path.LastIndexOf('/');
        name = slash < 0 ? path : path[(slash + 1)..];
    }

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => path;
}

/// <summary>The builders of the game's scenes, by path.</summary>
public static class SceneRegistry
{
    static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers the code that creates a scene's objects. A later registration replaces an earlier one.</summary>
    public static void Register(string path, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        lock (Builders) Builders[path] = build;
    }

    public static bool Has(string path)
    {
        lock (Builders) return Builders.ContainsKey(path);
    }

    internal static Action? Get(string path)
    {
        lock (Builders) return Builders.TryGetValue(path, out var b) ? b : null;
    }

    /// <summary>The builder registered under a path, for content that wraps another area's scene.</summary>
    public static bool TryGet(string path, out Action build)
    {
        lock (Builders)
        {
            if (Builders.TryGetValue(path, out var b)) { build = b; return true; }
        }
        build = null!;
        return false;
    }

    public static IReadOnlyCollection<string> Paths
    {
        get { lock (Builders) return Builders.Keys.ToArray(); }
    }

    public static void Unregister(string path)
    {
        lock (Builders) Builders.Remove(path);
    }
}

/// <summary>Single-scene loading: a new scene replaces the current one; persistent objects stay.</summary>
public static class SceneManager
{
    /// <summary>Raised after the new scene's objects ran Awake and OnEnable, before their Start.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Current.SceneLoadedHandlers += value;
        remove => Runtime.Current.SceneLoadedHandlers -= value;
    }

    public static AsyncOperation LoadSceneAsync(string path) => Runtime.Current.RequestSceneLoad(path);

    public static Scene GetActiveScene() => Runtime.Current.ActiveScene;

    /// <summary>The path of the scene that comes in next (loading, maybe held back), or null. For the backend, which prepares its art.</summary>
    public static string? nextScenePath => Runtime.Current.NextScenePath;
}
