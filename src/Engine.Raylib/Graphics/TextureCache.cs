using Raylib_cs;
using SkiaSharp;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// GPU textures of rasterised SVG art, keyed by (art key, scale bucket). Textures hold
/// premultiplied alpha and are sampled bilinearly. Entries unused for a while are unloaded,
/// and the least recently used go first when the cache grows past its budget.
/// </summary>
public sealed class TextureCache : IDisposable
{
    struct Entry
    {
        public Texture2D Texture;   // Id 0 when the art could not be rasterised
        public long Bytes;
        public long LastUsedFrame;
    }

    /// <summary>The largest texture side; bigger sprites are rasterised at a lower scale.</summary>
    public const int MaxTextureSide = 4096;

    /// <summary>Transparent texels around every picture (see <see cref="SvgRasterizer.Rasterize"/>).</summary>
    public const int Pad = 1;

    readonly SvgRasterizer _rasterizer;
    readonly Dictionary<(string Key, int Bucket), Entry> _entries = new();
    readonly List<(string Key, int Bucket)> _sweep = new();
    long _frame;

    /// <summary>Frames a texture may stay unused before it is unloaded.</summary>
    public int IdleFrames { get; set; } = 600;

    /// <summary>GPU bytes above which the least recently used textures are unloaded at once.</summary>
    public long BudgetBytes { get; set; } = 768L * 1024 * 1024;

    public long TotalBytes { get; private set; }

    /// <summary>The textures held now: art key, scale bucket, size in texels (tools).</summary>
    public IEnumerable<(string Key, int Bucket, int Width, int Height)> Held()
    {
        foreach (var pair in _entries)
            if (pair.Value.Texture.Id != 0) yield return (pair.Key.Key, pair.Key.Bucket, pair.Value.Texture.Width, pair.Value.Texture.Height);
    }
    public int Count => _entries.Count;
    public int RasterCount { get; private set; }

    readonly Func<SKBitmap, Texture2D> _upload;
    readonly Action<Texture2D> _unload;

    /// <summary>The GPU side is raylib's unless a test gives its own upload and unload.</summary>
    public TextureCache(SvgRasterizer rasterizer, Func<SKBitmap, Texture2D>? upload = null, Action<Texture2D>? unload = null)
    {
        _rasterizer = rasterizer;
        _upload = upload ?? Upload;
        _unload = unload ?? Raylib.UnloadTexture;
    }

    /// <summary>
    /// A texture for the art (read from <paramref name="svgText"/> or <paramref name="file"/>) drawn at about <paramref name="pixelsPerUnit"/> screen pixels per
    /// SVG unit. <paramref name="width"/> and <paramref name="height"/> are the art's size in
    /// units. The texture holds <see cref="Pad"/> transparent texels on every side. Returns false
    /// when the art is unusable.
    /// </summary>
    public bool TryGet(string key, string? file, string? svgText, float width, float height, float pixelsPerUnit, out Texture2D texture)
    {
        var bucket = BucketFor(width, height, pixelsPerUnit);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_entries, (key, bucket));
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot))
        {
            slot.LastUsedFrame = _frame;
            texture = slot.Texture;
            return texture.Id != 0;
        }
        var (pw, ph) = PixelSize(width, height, bucket);
        using var bitmap = _rasterizer.Rasterize(key, file, svgText, pw, ph, Pad);
        texture = Add(key, bucket, bitmap);
        return texture.Id != 0;
    }

    /// <summary>The scale bucket for art of this size at this many pixels per unit, within the texture limit.</summary>
    static int BucketFor(float width, float height, float pixelsPerUnit)
    {
        var bucket = ScaleBuckets.BucketFor(pixelsPerUnit);
        // Keep within the texture limit: lower the bucket until the bigger side fits.
        while (bucket > ScaleBuckets.MinBucket && MathF.Max(width, height) * ScaleBuckets.ScaleOf(bucket) > MaxTextureSide)
            bucket--;
        return bucket;
    }

    static (int W, int H) PixelSize(float width, float height, int bucket)
    {
        var scale = ScaleBuckets.ScaleOf(bucket);
        return (Math.Clamp((int)MathF.Ceiling(width * scale - 1e-3f), 1, MaxTextureSide - 2 * Pad),
                Math.Clamp((int)MathF.Ceiling(height * scale - 1e-3f), 1, MaxTextureSide - 2 * Pad));
    }

    Texture2D Add(string key, int bucket, SKBitmap? bitmap)
    {
        var entry = new Entry { LastUsedFrame = _frame };
        if (bitmap != null)
        {
            entry.Texture = _upload(bitmap);
            entry.Bytes = (long)bitmap.Width * bitmap.Height * 4;
            TotalBytes += entry.Bytes;
            RasterCount++;
        }
        _entries[(key, bucket)] = entry;
        return entry.Texture;
    }

    /// <summary>Art the next frame draws that has no texture yet.</summary>
    public readonly struct Request
    {
        public readonly string Key;
        public readonly string? File, SvgText;
        public readonly int Bucket, Width, Height;

        public Request(string key, string? file, string? svgText, int bucket, int width, int height)
        {
            Key = key; File = file; SvgText = svgText; Bucket = bucket; Width = width; Height = height;
        }
    }

    readonly List<Request> _requests = new();
    SKBitmap?[] _rasters = new SKBitmap?[16];

    /// <summary>
    /// Notes art that will be drawn at about <paramref name="pixelsPerUnit"/> and has no texture
    /// yet, for <see cref="RasterizeRequested"/>. Cheap when the texture exists.
    /// </summary>
    public void Want(string key, string? file, string? svgText, float width, float height, float pixelsPerUnit)
    {
        if (width <= 0 || height <= 0 || !(pixelsPerUnit > 0)) return;
        var bucket = BucketFor(width, height, pixelsPerUnit);
        if (_entries.ContainsKey((key, bucket))) return;
        foreach (var r in _requests)
            if (r.Bucket == bucket && r.Key == key) return;
        var (pw, ph) = PixelSize(width, height, bucket);
        _requests.Add(new Request(key, file, svgText, bucket, pw, ph));
    }

    /// <summary>
    /// Rasterises every wanted texture at once, on all cores (a new scene's art comes in one
    /// frame), then uploads them. The drawing that follows finds them in the cache.
    /// </summary>
    public void RasterizeRequested()
    {
        var n = _requests.Count;
        if (n == 0) return;
        if (_rasters.Length < n) _rasters = new SKBitmap?[Math.Max(n, _rasters.Length * 2)];
        if (n == 1)
        {
            var r = _requests[0];
            _rasters[0] = _rasterizer.Rasterize(r.Key, r.File, r.SvgText, r.Width, r.Height, Pad);
        }
        else
        {
            Parallel.For(0, n, i =>
            {
                var r = _requests[i];
                _rasters[i] = _rasterizer.Rasterize(r.Key, r.File, r.SvgText, r.Width, r.Height, Pad);
            });
        }
        for (var i = 0; i < n; i++)
        {
            var r = _requests[i];
            Add(r.Key, r.Bucket, _rasters[i]);
            _rasters[i]?.Dispose();
            _rasters[i] = null;
        }
        _requests.Clear();
    }

    /// <summary>Uploads a premultiplied RGBA bitmap as a bilinear-filtered texture.</summary>
    public static unsafe Texture2D Upload(SKBitmap bitmap)
    {
        // The Image only borrows the bitmap's pixels for the upload; raylib copies them to the GPU.
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return texture;
    }

    /// <summary>Call once per rendered frame: ages entries and unloads idle or over-budget ones.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0 && TotalBytes <= BudgetBytes) return;
        _sweep.Clear();
        foreach (var pair in _entries)
            if (_frame - pair.Value.LastUsedFrame > IdleFrames) _sweep.Add(pair.Key);
        foreach (var k in _sweep) Remove(k);

        while (TotalBytes > BudgetBytes && _entries.Count > 0)
        {
            (string, int) oldest = default;
            long oldestFrame = long.MaxValue;
            foreach (var pair in _entries)
                if (pair.Value.Bytes > 0 && pair.Value.LastUsedFrame < oldestFrame)
                {
                    oldestFrame = pair.Value.LastUsedFrame;
                    oldest = pair.Key;
                }
            if (oldestFrame == long.MaxValue || oldestFrame >= _frame - 1) break; // everything is in use
            Remove(oldest);
        }
    }

    /// <summary>Drops every texture of one art key (generated art whose text changed).</summary>
    public void Invalidate(string key)
    {
        _sweep.Clear();
        foreach (var k in _entries.Keys) if (k.Key == key) _sweep.Add(k);
        foreach (var k in _sweep) Remove(k);
        _rasterizer.Forget(key);
    }

    void Remove((string, int) key)
    {
        if (!_entries.Remove(key, out var e)) return;
        if (e.Texture.Id != 0) _unload(e.Texture);
        TotalBytes -= e.Bytes;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Texture.Id != 0) _unload(e.Texture);
        _entries.Clear();
        TotalBytes = 0;
    }
}
