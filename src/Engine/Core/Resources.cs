namespace Engine;

/// <summary>A registered recipe for an object tree; instantiate it with <see cref="EngineObject.Instantiate"/>.</summary>
public sealed class Template
{
    public string path { get; }
    internal readonly Func<Transform?, GameObject> build;

    public Template(string path, Func<Transform?, GameObject> build)
    {
        this.path = path;
        this.build = build;
    }

    public override string ToString() => $"Template {path}";
}

/// <summary>The game's loadable content by resource path: templates and assets.</summary>
public static class ResourceRegistry
{
    sealed class Entry
    {
        public Template? template;
        public object? asset;
        public Func<object>? factory;
    }

    static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    public static void RegisterTemplate(string path, Func<Transform?, GameObject> build)
    {
        lock (Entries) Entries[path] = new Entry { template = new Template(path, build) };
    }

    public static void RegisterAsset(string path, object asset)
    {
        lock (Entries) Entries[path] = new Entry { asset = asset };
    }

    /// <summary>Registers an asset made on first use and then kept.</summary>
    public static void RegisterAsset(string path, Func<object> factory)
    {
        lock (Entries) Entries[path] = new Entry { factory = factory };
    }

    public static bool Has(string path)
    {
        lock (Entries) return Entries.ContainsKey(path);
    }

    public static void Unregister(string path)
    {
        lock (Entries) Entries.Remove(path);
    }

    /// <summary>The paths of every registered template (for checks that look at all of them).</summary>
    public static IReadOnlyCollection<string> TemplatePaths
    {
        get { lock (Entries) return Entries.Where(e => e.Value.template is not null).Select(e => e.Key).ToArray(); }
    }

    internal static object? Resolve(string path)
    {
        Entry? e;
        lock (Entries) Entries.TryGetValue(path, out e);
        if (e is null) return null;
        if (e.template is not null) return e.template;
        if (e.asset is null && e.factory is not null)
        {
            e.asset = e.factory();
            e.factory = null;
        }
        return e.asset;
    }
}

/// <summary>Loads registered templates and assets by path. A missing path gives null, never an exception.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class
    {
        var found = ResourceRegistry.Resolve(path) as T;
        if (found is null) Content.Missing("resource", path);
        return found;
    }

    public static object? Load(string path)
    {
        var found = ResourceRegistry.Resolve(path);
        if (found is null) Content.Missing("resource", path);
        return found;
    }

    /// <summary>Starts a load that completes on a later frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => Runtime.Current.RequestResource(path, typeof(T));

    public static ResourceRequest LoadAsync(string path) => Runtime.Current.RequestResource(path, typeof(object));
}
