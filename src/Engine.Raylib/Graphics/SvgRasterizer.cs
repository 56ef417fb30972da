using SkiaSharp;
using Svg.Skia;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Turns SVG documents into premultiplied RGBA bitmaps at a requested scale. Parsed documents
/// are kept per key so a new scale bucket costs only the raster pass.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    readonly Dictionary<string, SKSvg?> _documents = new(StringComparer.Ordinal);
    readonly Action<string> _log;

    public SvgRasterizer(Action<string> log) => _log = log;

    /// <summary>
    /// Rasterises the document known by <paramref name="key"/> so that the whole picture fills a
    /// bitmap of <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/>. The document is
    /// read from <paramref name="svgText"/> (generated art) or else from <paramref name="file"/>.
    /// Returns null (logged once) for a missing or unreadable document; art with neither source
    /// (a placeholder made by code) draws nothing.
    /// </summary>
    /// <paramref name="pad"/> transparent pixels surround the picture, so a quad drawn a little
    /// larger than the art gets a smooth, filtered edge even where the art fills its box.
    public SKBitmap? Rasterize(string key, string? file, string? svgText, int pixelWidth, int pixelHeight, int pad = 0)
    {
        var svg = Document(key, file, svgText);
        if (svg?.Picture is not { } picture) return null;
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0 || pixelWidth <= 0 || pixelHeight <= 0) return null;

        var bitmap = new SKBitmap(new SKImageInfo(pixelWidth + 2 * pad, pixelHeight + 2 * pad, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var m = SKMatrix.CreateTranslation(pad, pad).PreConcat(SKMatrix.CreateScale(pixelWidth / cull.Width, pixelHeight / cull.Height));
            m = m.PreConcat(SKMatrix.CreateTranslation(-cull.Left, -cull.Top));
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawPicture(picture, in m, paint);
            canvas.Flush();
        }
        return bitmap;
    }

    /// <summary>The parsed picture (owned by this rasteriser), or null when unreadable.</summary>
    public SKPicture? Picture(string key, string? file, string? svgText) => Document(key, file, svgText)?.Picture;

    /// <summary>The document's own size in SVG units (its picture bounds), or zero when unreadable.</summary>
    public (float Width, float Height) Size(string key, string? file, string? svgText)
    {
        var svg = Document(key, file, svgText);
        if (svg?.Picture is not { } picture) return (0, 0);
        return (picture.CullRect.Width, picture.CullRect.Height);
    }

    SKSvg? Document(string key, string? file, string? svgText)
    {
        if (_documents.TryGetValue(key, out var cached)) return cached;
        SKSvg? svg = null;
        try
        {
            if (svgText != null)
            {
                svg = new SKSvg();
                svg.FromSvg(svgText);
            }
            else if (file != null)
            {
                if (!File.Exists(file))
                {
                    _log($"Sprite art not found: {key}");
                }
                else
                {
                    svg = new SKSvg();
                    svg.Load(file);
                }
            }
            if (svg != null && svg.Picture == null)
            {
                _log($"Sprite art could not be read: {key}");
                svg.Dispose();
                svg = null;
            }
        }
        catch (Exception e)
        {
            _log($"Sprite art could not be read: {key} ({e.GetType().Name}: {e.Message})");
            svg?.Dispose();
            svg = null;
        }
        _documents[key] = svg;
        return svg;
    }

    /// <summary>Forgets a generated document so its key can be reused with new text.</summary>
    public void Forget(string key)
    {
        if (_documents.Remove(key, out var svg)) svg?.Dispose();
    }

    public void Dispose()
    {
        foreach (var svg in _documents.Values) svg?.Dispose();
        _documents.Clear();
    }
}
