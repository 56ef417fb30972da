using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture: an SVG file under assets/art (or SVG text made by code). The engine knows only its
/// size and pivot; the backend rasterises it at whatever scale the window needs.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Generated = new(StringComparer.Ordinal);

    /// <summary>Path relative to assets/art ("characters/thief/head.svg"), or the key of generated art.</summary>
    public string path { get; }
    /// <summary>File name without folder and extension.</summary>
    public string name { get; }
    /// <summary>Size in SVG units, which are scene units.</summary>
    public float width { get; }
    public float height { get; }
    /// <summary>Normalised pivot from the bottom-left corner; (0.5, 0.5) unless the SVG says otherwise.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; } = 1f;
    /// <summary>Absolute file to rasterise; null for generated art.</summary>
    public string? filePath { get; }
    /// <summary>SVG text to rasterise for generated art; null for files.</summary>
    public string? svgText { get; }
    /// <summary>Art asked for by a path that has no readable file; the backend draws a missing-art mark in its place.</summary>
    public bool isMissing { get; private init; }

    /// <summary>The size a missing picture takes where nothing else gives one.</summary>
    public const float MissingSize = 100f;

    public Vector2 size => new(width, height);

    private Sprite(string path, string? filePath, string? svgText, SvgHeader.Info info)
    {
        this.path = path;
        name = Path.GetFileNameWithoutExtension(path);
        this.filePath = filePath;
        this.svgText = svgText;
        width = info.Width;
        height = info.Height;
        pivot = info.Pivot;
    }

    /// <summary>A sprite of a given size that no file backs (tests, placeholders made by code).</summary>
    public static Sprite Create(string key, float width, float height, Vector2? pivot = null) =>
        new(key, null, null, new SvgHeader.Info(width, height, pivot ?? new Vector2(0.5f, 0.5f)));

    /// <summary>
    /// Loads (once) the SVG at assets/art/<paramref name="path"/>. A missing or unreadable file is
    /// logged once and gives a sprite marked <see cref="isMissing"/> (strict content mode throws).
    /// </summary>
    public static Sprite Load(string path)
    {
        if (Cache.TryGetValue(path, out var cached)) return cached;
        Sprite sprite;
        var file = AssetFolder.PathOf("art", path);
        if (file is null || !File.Exists(file))
        {
            Content.Missing("sprite", path);
            Debug.LogWarning($"Sprite art not found: {path}; a missing-art mark is drawn in its place");
            sprite = Missing(path);
        }
        else
        {
            try
            {
                using var stream = File.OpenRead(file);
                sprite = new Sprite(path, file, null, SvgHeader.Read(stream));
            }
            catch (Exception e) when (e is FormatException or System.Xml.XmlException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Sprite \"{path}\" is not a readable SVG: {e.Message}; a missing-art mark is drawn in its place");
                sprite = Missing(path);
            }
        }
        Cache[path] = sprite;
        return sprite;
    }

    static Sprite Missing(string path) =>
        new(path, null, null, new SvgHeader.Info(MissingSize, MissingSize, new Vector2(0.5f, 0.5f))) { isMissing = true };

    /// <summary>Art generated as SVG text. The same key returns the same sprite.</summary>
    public static Sprite FromSvgText(string key, string svg)
    {
        if (Generated.TryGetValue(key, out var existing)) return existing;
        var sprite = new Sprite(key, null, svg, SvgHeader.ReadText(svg));
        Generated[key] = sprite;
        return sprite;
    }

    /// <summary>Every path asked of <see cref="Load"/> since the cache was last cleared, found or not.</summary>
    public static IReadOnlyCollection<string> RequestedPaths => Cache.Keys;

    /// <summary>Forgets loaded files (after the assets folder changes).</summary>
    public static void ClearCache() => Cache.Clear();

    public override string ToString() => $"Sprite({path}, {width}x{height})";
}
