using System.Text.Json;

namespace Engine;

/// <summary>
/// A store kept in a small JSON file, rewritten atomically at each change (temporary file, flush
/// to disk, rename), so a crash at any moment leaves either the old or the new complete file.
/// A damaged file is moved aside, logged, and the store starts empty. A file that cannot be read
/// safely (not a regular file, far too big, no permission) is left where it is, logged, and the
/// store keeps its values in memory without saving over it; so does a second game on one folder.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    const string FormatName = "museum-night-store";

    /// <summary>The largest file read; a real settings file is a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    FileStream? _lock;

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Why changes stay in memory this run, or null while they are saved.</summary>
    public string? NotSavingReason { get; private set; }

    public bool Saves => NotSavingReason is null;

    /// <summary>The file that tells a second game on the same folder that this one saves there.</summary>
    public string LockPath => FilePath + ".lock";

    readonly Func<string, Stream> _openRead;

    public FileKeyValueStore(string filePath) : this(filePath, null) { }

    /// <summary>Tests give their own <paramref name="openRead"/> to meet read failures a test run cannot make for real (it may run as root).</summary>
    internal FileKeyValueStore(string filePath, Func<string, Stream>? openRead)
    {
        _openRead = openRead ?? (path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        TakeLock();
        Load();
        if (Saves) RemoveLeftoverTemporaries();
    }

    void TakeLock()
    {
        try
        {
            // Exclusive for as long as this store lives; the system drops it when the process dies.
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            StopSaving($"another copy of the game is running on '{Path.GetDirectoryName(FilePath)}'; this one does not save its progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the lock a second copy could write over this one's saves, so nothing is saved.
            StopSaving($"cannot take the lock file '{LockPath}' ({e.Message}); progress is not saved this run");
        }
    }

    /// <summary>
    /// Whether opening failed only because another process holds the lock, rather than for any other
    /// reason (a read-only folder, no permission, a broken link in the file's place).
    /// </summary>
    internal static bool HeldByAnother(IOException e) => e.HResult switch
    {
        // Windows: a sharing or lock violation.
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true,
        // Elsewhere the lock call's EWOULDBLOCK, as the runtime passes the system's number on.
        11 => OperatingSystem.IsLinux(),
        35 => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD(),
        _ => false,
    };

    void StopSaving(string reason)
    {
        NotSavingReason ??= reason;
        Debug.LogWarning($"Settings: {reason}.");
    }

    void Load()
    {
        switch (FileKinds.Of(FilePath))
        {
            case FileKind.Missing: return;
            case FileKind.Regular: break;
            default:
                StopSaving($"'{FilePath}' is not a regular file (a folder, a pipe or a device); it is left as it is, and this run starts with fresh settings that are not saved");
                return;
        }
        byte[] bytes;
        try
        {
            bytes = ReadBounded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StopSaving($"'{FilePath}' cannot be read ({ex.Message}); it is left as it is, and this run keeps its settings in memory without saving over it");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            StopSaving($"'{FilePath}' is larger than a settings file can be ({MaxFileBytes / 1024} KB); it is left as it is, and this run starts with fresh settings that are not saved");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException)
        {
            _values.Clear();
            Quarantine(ex.Message);
        }
    }

    /// <summary>At most one byte more than <see cref="MaxFileBytes"/>, whatever the file claims its size to be.</summary>
    byte[] ReadBounded()
    {
        using var fs = _openRead(FilePath);
        var buffer = new byte[MaxFileBytes + 1];
        int n = fs.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return buffer.AsSpan(0, n).ToArray();
    }

    void Parse(byte[] bytes)
    {
        // Editors may save a byte-order mark in front; it is not damage.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        using var doc = JsonDocument.Parse(json);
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

    void Quarantine(string reason)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        if (!Saves)
        {
            // The game that saves here owns the file; this one only reads.
            Debug.LogWarning($"Settings file '{FilePath}' is damaged ({reason}); starting with empty settings.");
            return;
        }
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

    /// <summary>Temporary files of writes cut short by a crash; only the game holding the lock writes them.</summary>
    void RemoveLeftoverTemporaries()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*tmp"))
                File.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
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
        if (!Saves) return;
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

    /// <summary>Lets another game on this folder save (the lock file itself stays).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
