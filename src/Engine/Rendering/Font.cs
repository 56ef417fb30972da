namespace Engine.Rendering;

/// <summary>A TrueType font under assets/fonts. The backend loads glyphs at the pixel sizes it needs.</summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font?> Cache = new(StringComparer.Ordinal);

    /// <summary>Path relative to assets/fonts ("Neucha-Regular.ttf").</summary>
    public string path { get; }
    public string name { get; }
    /// <summary>Absolute file of the font; null for a font that no file backs.</summary>
    public string? filePath { get; }

    private Font(string path, string? filePath)
    {
        this.path = path;
        this.filePath = filePath;
        name = Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>A font no file backs; the backend draws it with its default face.</summary>
    public static Font Create(string name) => new(name, null);

    public static Font? Load(string path)
    {
        if (Cache.TryGetValue(path, out var cached)) return cached;
        var file = AssetFolder.PathOf("fonts", path);
        Font? font = null;
        if (file is not null && File.Exists(file)) font = new Font(path, file);
        else Content.Missing("font", path);
        Cache[path] = font;
        return font;
    }

    public static void ClearCache() => Cache.Clear();

    public override string ToString() => $"Font({path})";
}
