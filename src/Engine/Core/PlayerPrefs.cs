using System.Text.Json;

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

/// <summary>
/// A store kept in a small JSON file, rewritten atomically at each change (temporary file, flush
/// to disk, rename), so a crash at any moment leaves either the old or the new complete file.
/// A damaged file is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    const string FormatName = "museum-night-store";
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    public FileKeyValueStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Load();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var fmt) || fmt.GetString() != FormatName
                || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("not a store file");
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    throw new InvalidDataException($"value of '{p.Name}' is not a 32-bit integer");
                _values[p.Name] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            Quarantine(ex.Message);
        }
    }

    void Quarantine(string reason)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(FilePath, aside);
            QuarantinedPath = aside;
            Debug.LogWarning($"Settings file '{FilePath}' is damaged ({reason}); moved it to '{aside}' and started with empty settings.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file '{FilePath}' is damaged ({reason}) and could not be moved aside ({ex.Message}); starting with empty settings.");
        }
    }

    public bool TryGet(string key, out int value) => _values.TryGetValue(key, out value);

    public void Set(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath)) return;
        _values[key] = value;
        Write();
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public void Delete(string key)
    {
        if (_values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Write();
    }

    public void Flush() => Write();

    void Write()
    {
        try
        {
            AtomicFile.Write(FilePath, fs =>
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteString("format", FormatName);
                w.WriteNumber("version", 1);
                w.WriteStartObject("values");
                foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
                    w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not save settings to '{FilePath}': {ex.Message}");
        }
    }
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
