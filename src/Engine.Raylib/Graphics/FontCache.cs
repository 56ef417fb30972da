using Raylib_cs;

namespace Engine.RaylibBackend.Graphics;

/// <summary>Where one glyph sits in its set's pages, and how it stands from the pen (pixels).</summary>
public readonly record struct Glyph(int Page, Rectangle Rect, float OffsetX, float OffsetY);

/// <summary>
/// A TTF at one pixel size: the glyphs drawn at that size so far, each rasterised the first time
/// it is needed into the set's pages (textures, each glyph with <see cref="FontAtlas.Padding"/>
/// clear texels all round).
/// </summary>
public sealed class GlyphSet
{
    public required string File { get; init; }
    /// <summary>raylib's size of the font: ascent minus descent in pixels.</summary>
    public required int PixelSize { get; init; }
    public required FontMetrics Metrics { get; init; }
    /// <summary>Exact advances in ems (the rasterised glyphs round them to whole pixels).</summary>
    public required GlyphAdvances Advances { get; init; }
    /// <summary>The em size of the set in pixels.</summary>
    public float EmPixels => PixelSize / Metrics.HeightPerEm;

    public readonly List<Texture2D> Pages = new();
    internal readonly Dictionary<int, Glyph> Glyphs = new();
    internal FontAtlas.Pages Atlas = null!;
    internal Glyph Fallback;   // '?' for characters the font lacks
    internal long LastUsedFrame;

    public int GlyphCount => Glyphs.Count;

    public Glyph GlyphOf(int codepoint) => Glyphs.TryGetValue(codepoint, out var g) ? g : Fallback;
}

/// <summary>
/// Glyphs per (font file, pixel size bucket). A text at a size never seen costs only its own new
/// characters (a headline, a number that grows as it pops in), not an atlas of every character;
/// sizes between buckets are drawn from the bucket above. Sets unused for a while are unloaded.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>The characters text is measured with: Latin, Cyrillic and common punctuation.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<(string Path, int Size), GlyphSet?> _sets = new();
    readonly Dictionary<string, FontMetrics> _metrics = new(StringComparer.Ordinal);
    readonly Dictionary<string, byte[]?> _files = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly List<(string, int)> _sweep = new();
    readonly List<int> _missing = new();
    int[] _request = new int[64];
    byte[] _pixels = new byte[64 * 64 * 2];
    readonly Action<string> _log;
    long _frame;

    public int IdleFrames { get; set; } = 600;
    public int Count => _sets.Count;

    /// <summary>Glyphs rasterised since the cache was made (tools and tests).</summary>
    public int RasterizedGlyphs { get; private set; }

    /// <summary>Writes a glyph's white-and-coverage texels (two bytes each) into a page.</summary>
    public delegate void GlyphUpload(Texture2D page, Rectangle rect, ReadOnlySpan<byte> grayAlpha);

    readonly Func<int, Texture2D> _newPage;
    readonly GlyphUpload _upload;
    readonly Action<Texture2D> _unload;

    /// <summary>The pages are raylib textures unless a test gives its own.</summary>
    public FontCache(Action<string> log, Func<int, Texture2D>? newPage = null, GlyphUpload? upload = null, Action<Texture2D>? unload = null)
    {
        _log = log;
        _newPage = newPage ?? RaylibPage;
        _upload = upload ?? UploadToTexture;
        _unload = unload ?? Raylib.UnloadTexture;
    }

    /// <summary>The font's vertical metrics (read once per file).</summary>
    public FontMetrics MetricsOf(string file)
    {
        if (!_metrics.TryGetValue(file, out var m)) _metrics[file] = m = FontMetrics.ReadFile(file);
        return m;
    }

    /// <summary>
    /// The TTF <paramref name="file"/> at the size bucket covering an em of <paramref name="emPixels"/>,
    /// holding every character of <paramref name="text"/>; null when the font cannot be read.
    /// </summary>
    public GlyphSet? Get(string file, float emPixels, string text)
    {
        var metrics = MetricsOf(file);
        var size = ScaleBuckets.FontSizeBucket(emPixels * metrics.HeightPerEm);
        if (!_sets.TryGetValue((file, size), out var set))
        {
            set = Create(file, size, metrics);
            _sets[(file, size)] = set;
        }
        if (set is null) return null;
        set.LastUsedFrame = _frame;
        Ensure(set, text);
        return set;
    }

    GlyphSet? Create(string file, int size, FontMetrics metrics)
    {
        if (FileBytes(file) is null) return null;
        var set = new GlyphSet { File = file, PixelSize = size, Metrics = metrics, Advances = GlyphAdvances.ForFile(file, Codepoints) };
        set.Atlas = new FontAtlas.Pages(PageSideFor(size, 2), PageSideFor(size, 6));
        _missing.Clear();
        _missing.Add('?');
        Rasterize(set);
        if (!set.Glyphs.TryGetValue('?', out set.Fallback))
        {
            if (_reported.Add(file)) _log($"Font could not be read: {file}");
            Unload(set);
            return null;
        }
        return set;
    }

    /// <summary>A page about <paramref name="glyphs"/> glyphs wide: a new page costs its whole texture.</summary>
    static int PageSideFor(int size, int glyphs)
    {
        var side = 64;
        while (side < 1024 && side < (size + 2 * FontAtlas.Padding) * glyphs) side *= 2;
        return side;
    }

    void Ensure(GlyphSet set, string text)
    {
        _missing.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = TextLayout.CodepointAt(text, ref i);
            // Control characters are never drawn; characters the font lacks are drawn as its '?'.
            if (cp < 0x20 || set.Glyphs.ContainsKey(cp) || !set.Advances.Has(cp) || _missing.Contains(cp)) continue;
            _missing.Add(cp);
        }
        if (_missing.Count > 0) Rasterize(set);
    }

    unsafe void Rasterize(GlyphSet set)
    {
        var data = FileBytes(set.File);
        var count = _missing.Count;
        if (data is null || count == 0) return;
        if (_request.Length < count) _request = new int[Math.Max(count, _request.Length * 2)];
        _missing.CopyTo(_request);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = _request)
            glyphs = Raylib.LoadFontData(bytes, data.Length, set.PixelSize, cps, count, FontType.Default);
        if (glyphs == null)
        {
            // Not drawable at this size: those characters show the fallback from now on.
            for (var i = 0; i < count; i++) set.Glyphs[_request[i]] = set.Fallback;
            return;
        }
        for (var i = 0; i < count; i++)
        {
            ref var info = ref glyphs[i];
            ref var image = ref info.Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
            var page = set.Atlas.Place(w, h, out var x, out var y, out var newSide);
            if (newSide > 0) set.Pages.Add(_newPage(newSide));
            if (w > 0 && h > 0) Upload(set.Pages[page], x, y, w, h, (byte*)image.Data);
            set.Glyphs[_request[i]] = new Glyph(page, new Rectangle(x, y, w, h), info.OffsetX, info.OffsetY);
            RasterizedGlyphs++;
        }
        Raylib.UnloadFontData(glyphs, count);
    }

    /// <summary>
    /// White everywhere, coverage as alpha, so filtering at the glyph edges mixes no dark texels in.
    /// The blank texels are filled in native memory for the upload alone: a new page while text
    /// pops in puts nothing on the managed heap.
    /// </summary>
    static unsafe Texture2D RaylibPage(int side)
    {
        var bytes = (nuint)side * (nuint)side * 2;
        var data = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc(bytes);
        try
        {
            // Gray 255, alpha 0, as two bytes in memory order.
            new Span<ushort>(data, side * side).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            var image = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    unsafe void Upload(Texture2D page, int x, int y, int w, int h, byte* coverage)
    {
        if (_pixels.Length < w * h * 2) _pixels = new byte[Math.Max(w * h * 2, _pixels.Length * 2)];
        for (var p = 0; p < w * h; p++)
        {
            _pixels[2 * p] = 255;
            _pixels[2 * p + 1] = coverage[p];
        }
        _upload(page, new Rectangle(x, y, w, h), _pixels.AsSpan(0, w * h * 2));
    }

    static unsafe void UploadToTexture(Texture2D page, Rectangle rect, ReadOnlySpan<byte> grayAlpha)
    {
        fixed (byte* pixels = grayAlpha) Raylib.UpdateTextureRec(page, rect, pixels);
    }

    byte[]? FileBytes(string file)
    {
        if (_files.TryGetValue(file, out var data)) return data;
        data = null;
        if (!File.Exists(file))
        {
            if (_reported.Add(file)) _log($"Font not found: {file}");
        }
        else if (FontFileCheck.IsUsable(file))   // logged there, once
        {
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_reported.Add(file)) _log($"Font could not be read: {file} ({e.Message})");
            }
            // The glyph rasteriser trusts every offset in the file: these very bytes are checked too.
            if (data is not null && FontFileCheck.Problem(data) is not null) data = null;
        }
        _files[file] = data;
        return data;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _sweep.Clear();
        foreach (var pair in _sets)
            if (pair.Value is { } s && _frame - s.LastUsedFrame > IdleFrames) _sweep.Add(pair.Key);
        foreach (var k in _sweep)
            if (_sets.Remove(k, out var s) && s != null) Unload(s);
    }

    void Unload(GlyphSet set)
    {
        foreach (var page in set.Pages) _unload(page);
        set.Pages.Clear();
        set.Glyphs.Clear();
    }

    public void Dispose()
    {
        foreach (var s in _sets.Values) if (s != null) Unload(s);
        _sets.Clear();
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
