using Raylib_cs;

namespace Engine.RaylibBackend.Graphics;

/// <summary>A TTF loaded at one pixel size, with a codepoint -> glyph index map.</summary>
public sealed class LoadedFont
{
    public Font Font;
    /// <summary>raylib's size of the atlas: ascent minus descent in pixels.</summary>
    public int PixelSize;
    public FontMetrics Metrics;
    /// <summary>The em size of the atlas in pixels.</summary>
    public float EmPixels => PixelSize / Metrics.HeightPerEm;
    public readonly Dictionary<int, int> GlyphIndex = new();
    public int FallbackIndex;   // '?' (or the first glyph) for characters the font lacks
    public bool Valid => Font.Texture.Id != 0;

    public int IndexOf(int codepoint) => GlyphIndex.TryGetValue(codepoint, out var i) ? i : FallbackIndex;

    /// <summary>Exact advances in ems (the atlas rounds them to whole pixels).</summary>
    public GlyphAdvances Advances = null!;
}

/// <summary>
/// Glyph atlases per (font file, pixel size bucket), Latin and Cyrillic. Headline sizes above
/// <see cref="ScaleBuckets.FullAtlasMaxSize"/> get an atlas of just the characters of their
/// text, so big titles stay sharp without atlases of every glyph at that size. Atlases unused
/// for a while are unloaded.
/// </summary>
public sealed class FontCache : IDisposable
{
    sealed class Entry
    {
        public LoadedFont? Font;    // null when the file is missing or unreadable
        public long LastUsedFrame;
    }

    /// <summary>The characters every atlas holds: Latin, Cyrillic and common punctuation.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    // The text is part of the key only for headline sizes (null otherwise).
    readonly Dictionary<(string Path, int Size, string? Text), Entry> _entries = new();
    readonly Dictionary<string, FontMetrics> _metrics = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly List<(string, int, string?)> _sweep = new();
    readonly Action<string> _log;
    long _frame;

    public int IdleFrames { get; set; } = 600;
    public int Count => _entries.Count;

    public FontCache(Action<string> log) => _log = log;

    /// <summary>The font's vertical metrics (read once per file).</summary>
    public FontMetrics MetricsOf(string file)
    {
        if (!_metrics.TryGetValue(file, out var m)) _metrics[file] = m = FontMetrics.ReadFile(file);
        return m;
    }

    /// <summary>
    /// The TTF <paramref name="file"/> at the cached size bucket covering an em of
    /// <paramref name="emPixels"/>, able to draw <paramref name="text"/>.
    /// </summary>
    public LoadedFont? Get(string file, float emPixels, string text)
    {
        var metrics = MetricsOf(file);
        var size = ScaleBuckets.FontSizeBucket(emPixels * metrics.HeightPerEm);
        var key = (file, size, size > ScaleBuckets.FullAtlasMaxSize ? text : null);
        if (_entries.TryGetValue(key, out var e))
        {
            e.LastUsedFrame = _frame;
            return e.Font;
        }
        var codepoints = key.Item3 is null ? Codepoints : CodepointsOf(text);
        e = new Entry { LastUsedFrame = _frame, Font = Load(file, size, metrics, codepoints) };
        _entries[key] = e;
        return e.Font;
    }

    static int[] CodepointsOf(string text)
    {
        var set = new SortedSet<int> { ' ', '?' };
        for (var i = 0; i < text.Length; i++)
        {
            var cp = TextLayout.CodepointAt(text, ref i);
            if (cp >= ' ') set.Add(cp);
        }
        return set.ToArray();
    }

    unsafe LoadedFont? Load(string file, int size, FontMetrics metrics, int[] codepoints)
    {
        if (!File.Exists(file))
        {
            if (_reported.Add(file)) _log($"Font not found: {file}");
            return null;
        }
        if (!FontFileCheck.IsUsable(file)) return null;   // logged there, once
        var font = FontAtlas.Load(file, size, codepoints);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (_reported.Add(file)) _log($"Font could not be read: {file}");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var loaded = new LoadedFont { Font = font, PixelSize = size, Metrics = metrics, Advances = GlyphAdvances.ForFile(file, Codepoints) };
        for (var i = 0; i < font.GlyphCount; i++) loaded.GlyphIndex[font.Glyphs[i].Value] = i;
        loaded.FallbackIndex = loaded.GlyphIndex.TryGetValue('?', out var q) ? q : 0;
        return loaded;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _sweep.Clear();
        foreach (var pair in _entries)
            if (_frame - pair.Value.LastUsedFrame > IdleFrames) _sweep.Add(pair.Key);
        foreach (var k in _sweep)
            if (_entries.Remove(k, out var e) && e.Font != null) Raylib.UnloadFont(e.Font.Font);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Font != null) Raylib.UnloadFont(e.Font.Font);
        _entries.Clear();
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (var c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);      // ASCII
        Range(0xA0, 0x17F);     // Latin-1 and Latin Extended-A
        Range(0x400, 0x45F);    // Cyrillic
        Range(0x490, 0x491);    // Ukrainian ghe
        Range(0x2010, 0x2026);  // dashes, quotes, bullet, ellipsis
        list.Add(0x2039); list.Add(0x203A); list.Add(0x20AC); list.Add(0x2116); list.Add(0x2122);
        return list.ToArray();
    }
}
