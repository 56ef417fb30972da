using SkiaSharp;
using Svg.Skia;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Turns SVG documents into premultiplied RGBA bitmaps at a requested scale. Parsed documents
/// are kept per key so a new scale bucket costs only the raster pass.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    // One parse per document, however many threads ask for it (the preloader, raster workers).
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SKPicture?>> _documents = new(StringComparer.Ordinal);
    // Documents that are one plain rectangle over their whole box, and its colour (see SvgLayers.FlatColor).
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, SKColor> _flat = new(StringComparer.Ordinal);
    readonly Action<string> _log;
    Thread? _preloader;
    volatile bool _stopPreload;

    readonly bool _simplify;

    /// <summary><paramref name="simplifyLayers"/> off keeps every layer as parsed (to compare against).</summary>
    public SvgRasterizer(Action<string> log, bool simplifyLayers = true)
    {
        _log = log;
        _simplify = simplifyLayers;
    }

    /// <summary>
    /// Rasterises the document known by <paramref name="key"/> so that the whole picture fills a
    /// bitmap of <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>. The document is
    /// read from <paramref name="svgText"/> (generated art) or else from <paramref name="file"/>.
    /// Returns null (logged once) for a missing or unreadable document; art with neither source
    /// (a placeholder made by code) draws nothing.
    /// </summary>
    /// <paramref name="pad"/> transparent pixels surround the picture, so a quad drawn a little
    /// larger than the art gets a smooth, filtered edge even where the art fills its box.
    /// <paramref name="skipFlat"/>: none for a plain rectangle of one colour (<see cref="FlatColor"/>), which needs no texture.
    /// <paramref name="mayShrink"/>: soft art (<see cref="SoftArt"/>) comes back in fewer pixels, its
    /// art box still filling the bitmap inside the pad, for the GPU to magnify. Whether it is soft is
    /// measured with this raster unless <paramref name="measure"/> is off (a frame waiting for the
    /// art: measuring costs two to three times the raster), when only what is known already counts.
    public SKBitmap? Rasterize(string key, string? file, string? svgText, int pixelWidth, int pixelHeight, int pad = 0, bool skipFlat = false,
        bool mayShrink = false, bool measure = true)
    {
        if (Document(key, file, svgText) is not { } picture) return null;
        var id = IdOf(key, file, svgText);
        if (skipFlat && _flat.ContainsKey(id)) return null;
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0 || pixelWidth <= 0 || pixelHeight <= 0) return null;
        if (!mayShrink || (long)pixelWidth * pixelHeight < SoftArt.MinTexels) return Draw(picture, pixelWidth, pixelHeight, pad);

        // Measured once per picture and size: the full raster against smaller ones magnified.
        if (_halvings.TryGetValue((id, pixelWidth, pixelHeight), out var known))
            return Draw(picture, SoftArt.Reduced(pixelWidth, known), SoftArt.Reduced(pixelHeight, known), pad);
        var full = Draw(picture, pixelWidth, pixelHeight, pad);
        if (!measure) return full;
        SKBitmap? kept = null;
        var halvings = 0;
        for (var h = 1; h <= SoftArt.MaxHalvings; h++)
        {
            var small = Draw(picture, SoftArt.Reduced(pixelWidth, h), SoftArt.Reduced(pixelHeight, h), pad);
            if (!SoftArt.LooksAlike(full, small, pad))
            {
                small.Dispose();
                break;
            }
            kept?.Dispose();
            kept = small;
            halvings = h;
        }
        _halvings[(id, pixelWidth, pixelHeight)] = halvings;
        if (kept is null) return full;
        full.Dispose();
        return kept;
    }

    // Per picture and full size: how many halvings of the scale still look the same (SoftArt).
    readonly System.Collections.Concurrent.ConcurrentDictionary<(string Id, int Width, int Height), int> _halvings = new();

    /// <summary>How many halvings of its scale the picture was found to bear at that size (tools, tests); null when not measured.</summary>
    public int? Halvings(string key, string? file, string? svgText, int pixelWidth, int pixelHeight) =>
        _halvings.TryGetValue((IdOf(key, file, svgText), pixelWidth, pixelHeight), out var h) ? h : null;

    static SKBitmap Draw(SKPicture picture, int pixelWidth, int pixelHeight, int pad)
    {
        var cull = picture.CullRect;
        var bitmap = new SKBitmap(new SKImageInfo(pixelWidth + 2 * pad, pixelHeight + 2 * pad, SKColorType.Rgba8888, SKAlphaType.Premul));
        var m = SKMatrix.CreateTranslation(pad, pad).PreConcat(SKMatrix.CreateScale(pixelWidth / cull.Width, pixelHeight / cull.Height));
        m = m.PreConcat(SKMatrix.CreateTranslation(-cull.Left, -cull.Top));
        // A big picture is drawn in bands of rows on several cores at once (the picture is only
        // read); each band sees the same picture through a clip, so the pixels are the same.
        var bands = Math.Clamp((int)((long)bitmap.Width * bitmap.Height / BandTexels), 1, Environment.ProcessorCount);
        if (bands == 1) DrawBand(bitmap, picture, m, 0, bitmap.Height);
        else
        {
            var rows = ((bitmap.Height + bands - 1) / bands + 15) / 16 * 16;   // whole dither tiles
            Parallel.For(0, bands, b => DrawBand(bitmap, picture, m, b * rows, Math.Min(bitmap.Height, (b + 1) * rows)));
        }
        return bitmap;
    }

    /// <summary>Pictures of more texels than this are drawn in bands, one per core.</summary>
    public const long BandTexels = 512 * 1024;

    static void DrawBand(SKBitmap bitmap, SKPicture picture, SKMatrix m, int top, int bottom)
    {
        if (bottom <= top) return;
        using var band = new SKBitmap();
        if (!bitmap.ExtractSubset(band, SKRectI.Create(0, top, bitmap.Width, bottom - top))) return;
        using var canvas = new SKCanvas(band);
        canvas.Clear(SKColors.Transparent);
        var shifted = SKMatrix.CreateTranslation(0, -top).PreConcat(m);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawPicture(picture, in shifted, paint);
        canvas.Flush();
    }

    /// <summary>The parsed picture (owned by this rasteriser), or null when unreadable.</summary>
    public SKPicture? Picture(string key, string? file, string? svgText) => Document(key, file, svgText);

    /// <summary>The document's own size in SVG units (its picture bounds), or zero when unreadable.</summary>
    public (float Width, float Height) Size(string key, string? file, string? svgText)
    {
        if (Document(key, file, svgText) is not { } picture) return (0, 0);
        return (picture.CullRect.Width, picture.CullRect.Height);
    }

    /// <summary>
    /// The colour of art that is one plain rectangle over its whole box, or null when it is
    /// anything else. With <paramref name="parse"/> false it only looks at documents already
    /// parsed (<paramref name="known"/> false when not yet), so asking never waits for a parse.
    /// </summary>
    public SKColor? FlatColor(string key, string? file, string? svgText, bool parse, out bool known)
    {
        var id = IdOf(key, file, svgText);
        known = parse || _documents.TryGetValue(id, out var lazy) && lazy.IsValueCreated;
        if (!known) return null;
        if (parse) Document(key, file, svgText);
        return _flat.TryGetValue(id, out var color) ? color : null;
    }

    // Files are known by their path (the preloader finds them so); generated art by its key.
    static string IdOf(string key, string? file, string? svgText) =>
        svgText is null && file is not null ? Path.GetFullPath(file) : key;

    SKPicture? Document(string key, string? file, string? svgText)
    {
        var id = IdOf(key, file, svgText);
        if (_documents.TryGetValue(id, out var known)) return known.Value;
        return _documents.GetOrAdd(id, _ => new Lazy<SKPicture?>(() => Parse(id, key, file, svgText, report: true))).Value;
    }

    /// <summary>
    /// The document's picture on its own: the parsed document and its drawing model are let go at
    /// once (for all the game's art they held some 25 MB that drawing never needs again).
    /// </summary>
    SKPicture? Parse(string id, string key, string? file, string? svgText, bool report)
    {
        using var svg = ParseDocument(key, file, svgText, report);
        if (svg?.Picture is not { } parsed) return null;
        if (svg.Model is { } model && SvgLayers.FlatColor(model) is { } flat)
            _flat[id] = new SKColor(flat.Red, flat.Green, flat.Blue, flat.Alpha);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(parsed.CullRect);
        canvas.DrawPicture(parsed);
        return recorder.EndRecording();
    }

    SKSvg? ParseDocument(string key, string? file, string? svgText, bool report)
    {
        SKSvg? svg = null;
        try
        {
            // Checked in managed code first: the parser and the native renderer trust what they get.
            var problem = svgText != null ? SvgFileCheck.ProblemOfText(svgText) : file != null && File.Exists(file) ? SvgFileCheck.ProblemOfFile(file) : null;
            if (problem != null)
            {
                if (report) _log($"Sprite art could not be read: {key} ({problem})");
            }
            else if (svgText != null)
            {
                svg = new SKSvg();
                svg.FromSvg(svgText);
            }
            else if (file != null)
            {
                if (!File.Exists(file))
                {
                    if (report) _log($"Sprite art not found: {key}");
                }
                else
                {
                    svg = new SKSvg();
                    svg.Load(file);
                }
            }
            // Element opacity otherwise costs a bitmap-sized layer per element.
            if (_simplify && svg?.Model?.Commands is { } commands && SvgLayers.Simplify(commands) > 0) svg.RebuildFromModel();
            if (svg != null && svg.Picture == null)
            {
                if (report) _log($"Sprite art could not be read: {key}");
                svg.Dispose();
                svg = null;
            }
        }
        catch (Exception e)
        {
            if (report) _log($"Sprite art could not be read: {key} ({e.GetType().Name}: {e.Message})");
            svg?.Dispose();
            svg = null;
        }
        return svg;
    }

    /// <summary>
    /// Parses every SVG under <paramref name="folder"/> on a background thread, so the first
    /// frames of a scene only rasterise (parsing, and compiling the parser, cost far more). Files
    /// the game asks for first are parsed on demand as usual; no file is parsed twice.
    /// </summary>
    public void PreloadFolder(string folder)
    {
        if (_preloader != null || !Directory.Exists(folder)) return;
        _preloader = new Thread(() =>
        {
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            foreach (var file in files)
            {
                if (_stopPreload) return;
                var full = Path.GetFullPath(file);
                // Quiet here: a file the game really uses reports its problem when drawn.
                var lazy = new Lazy<SKPicture?>(() => Parse(full, full, full, null, report: false));
                if (_documents.TryAdd(full, lazy))
                {
                    // A file that does not parse is left to the on-demand path, which says why.
                    if (lazy.Value is null) _documents.TryRemove(new KeyValuePair<string, Lazy<SKPicture?>>(full, lazy));
                    PreloadedCount++;
                }
            }
            // Parsing leaves much freed memory in the C heap; only the pictures stay.
            NativeHeap.TrimSoon();
        })
        { IsBackground = true, Name = "SVG preload", Priority = ThreadPriority.BelowNormal };
        _preloader.Start();
    }

    /// <summary>Documents the preloader has parsed so far.</summary>
    public int PreloadedCount { get; private set; }

    /// <summary>Waits for the preloader (tests, tools).</summary>
    public void WaitForPreload() => _preloader?.Join();

    /// <summary>Forgets a generated document so its key can be reused with new text.</summary>
    public void Forget(string key)
    {
        if (_documents.TryRemove(key, out var lazy) && lazy.IsValueCreated) lazy.Value?.Dispose();
        _flat.TryRemove(key, out _);
        foreach (var k in _halvings.Keys)
            if (k.Id == key) _halvings.TryRemove(k, out _);
    }

    public void Dispose()
    {
        _stopPreload = true;
        _preloader?.Join();
        foreach (var lazy in _documents.Values)
            if (lazy.IsValueCreated) lazy.Value?.Dispose();
        _documents.Clear();
    }
}
