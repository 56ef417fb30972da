namespace Engine;

/// <summary>A persistent store of integers by key.</summary>
public interface IKeyValueStore
{
    bool TryGet(string key, out int value);
    void Set(string key, int value);
    bool Has(string key);
    void Delete(string key);
    void DeleteAll();
    /// <summary>Makes every change durable (stores that write at each change do nothing more).</summary>
    void Flush();
}

/// <summary>A store that lives only in memory; the default in tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Keys in the order of their latest write; tests use it to check write order.</summary>
    public List<string> WriteLog { get; } = new();

    public bool TryGet(string key, out int value) => _values.TryGetValue(key, out value);

    public void Set(string key, int value)
    {
        _values[key] = value;
        WriteLog.Add(key);
    }

    public bool Has(string key) => _values.ContainsKey(key);
    public void Delete(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Flush() { }
    public IReadOnlyDictionary<string, int> Values => _values;
}

/// <summary>The game's persistent integers.</summary>
public static class PlayerPrefs
{
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    public static int GetInt(string key, int defaultValue = 0) => Store.TryGet(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => Store.Set(key, value);
    public static bool HasKey(string key) => Store.Has(key);
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Flush();
}
