using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// GPU textures of rasterised SVG art, keyed by (art key, scale bucket). Textures hold
/// premultiplied alpha and are sampled bilinearly. Art seen for the first time is rasterised
/// before the frame draws it; art that already has a texture at another scale is drawn from that
/// one while the new scale is rasterised in the background, and so is art asked for ahead
/// (<see cref="Prefetch"/>). Entries unused for a while are unloaded, a scale given up for another
/// soon after; the least recently used go first when the cache grows past its budget.
/// </summary>
public sealed class TextureCache : IDisposable
{
    struct Entry
    {
        public Texture2D Texture;   // Id 0 when the art could not be rasterised
        public long Bytes;
        public long LastUsedFrame;
        public bool Pinned;         // asked for ahead: kept until the scene changes
    }

    /// <summary>Per art key: the buckets it has textures in, and when one of them was last drawn.</summary>
    sealed class KeyInfo
    {
        public long Buckets;        // bit (bucket - MinBucket)
        public long LastUsedFrame = -1;
        public int Generation;      // a new text for generated art outdates rasters in flight
        public long MagnifiedSince = -1, MagnifiedLast = -1;   // frames wanted a step above its best texture
    }

    /// <summary>The largest texture side; bigger sprites are rasterised at a lower scale.</summary>
    public const int MaxTextureSide = 4096;

    /// <summary>Transparent texels around every picture (see <see cref="SvgRasterizer.Rasterize"/>).</summary>
    public const int Pad = 1;

    /// <summary>
    /// Texels of background rasters uploaded per frame at most (a software GL copies about a
    /// megatexel in a few milliseconds), and how many textures; bigger rasters go up in bands.
    /// </summary>
    public const long UploadTexelsPerFrame = 1024 * 1024;
    public const int UploadsPerFrame = 12;

    /// <summary>Frames a scale may stay unused while another scale of the same art is drawn.</summary>
    public const int ReplacedFrames = 30;

    readonly SvgRasterizer _rasterizer;
    readonly Dictionary<(string Key, int Bucket), Entry> _entries = new();
    readonly Dictionary<string, KeyInfo> _keys = new(StringComparer.Ordinal);
    readonly List<(string Key, int Bucket)> _sweep = new();
    long _frame;

    /// <summary>
    /// Frames a texture may stay unused before it is unloaded. Short, because what a scene may show
    /// later is asked for ahead and kept (<see cref="Prefetch"/>), so the last scene's art goes soon.
    /// </summary>
    public int IdleFrames { get; set; } = 120;

    /// <summary>GPU bytes above which the least recently used textures are unloaded at once.</summary>
    public long BudgetBytes { get; set; } = 768L * 1024 * 1024;

    public long TotalBytes { get; private set; }

    /// <summary>The textures held now: art key, scale bucket, size in texels, kept for the scene, frames since last drawn (tools).</summary>
    public IEnumerable<(string Key, int Bucket, int Width, int Height, bool Pinned, long Idle)> Held()
    {
        foreach (var pair in _entries)
            if (pair.Value.Texture.Id != 0)
                yield return (pair.Key.Key, pair.Key.Bucket, pair.Value.Texture.Width, pair.Value.Texture.Height, pair.Value.Pinned,
                    pair.Value.LastUsedFrame < 0 ? -1 : _frame - pair.Value.LastUsedFrame);
    }

    public int Count => _entries.Count;
    public int RasterCount { get; private set; }

    /// <summary>Rasters running or waiting on other threads.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>Background rasters made and waiting for the main thread to upload them (tests, tools).</summary>
    public int Made => _done.Count;

    readonly Func<SKBitmap, Texture2D> _upload;
    readonly Action<Texture2D> _unload;
    readonly Func<int, int, Texture2D> _create;
    readonly Action<Texture2D, SKBitmap, int, int> _uploadRows;

    /// <summary>
    /// The GPU side is raylib's unless a test gives its own: a whole upload, an unload, and for big
    /// rasters an empty texture filled a band of rows at a time.
    /// </summary>
    public TextureCache(SvgRasterizer rasterizer, Func<SKBitmap, Texture2D>? upload = null, Action<Texture2D>? unload = null,
        Func<int, int, Texture2D>? create = null, Action<Texture2D, SKBitmap, int, int>? uploadRows = null)
    {
        _rasterizer = rasterizer;
        _upload = upload ?? Upload;
        _unload = unload ?? Raylib.UnloadTexture;
        _create = create ?? Create;
        _uploadRows = uploadRows ?? UploadRows;
    }

    /// <summary>
    /// A texture for the art (read from <paramref name="svgText"/> or <paramref name="file"/>)
    /// drawn at about <paramref name="pixelsPerUnit"/> screen pixels per SVG unit.
    /// <paramref name="width"/> and <paramref name="height"/> are the art's size in units. The
    /// texture holds <see cref="Pad"/> transparent texels on every side. While the art's scale
    /// is being rasterised, its nearest other scale stands in. Returns false when the art is unusable.
    /// </summary>
    public bool TryGet(string key, string? file, string? svgText, float width, float height, float pixelsPerUnit, out Texture2D texture)
    {
        var bucket = BucketFor(width, height, pixelsPerUnit);
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, (key, bucket));
        if (!Unsafe.IsNullRef(ref slot))
        {
            slot.LastUsedFrame = _frame;
            MarkUsed(key);
            texture = slot.Texture;
            return texture.Id != 0;
        }
        if (NearestBucket(key, bucket) is int near)
        {
            ref var stand = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, (key, near));
            stand.LastUsedFrame = _frame;
            MarkUsed(key);
            texture = stand.Texture;
            return texture.Id != 0;
        }
        var (pw, ph) = PixelSize(width, height, bucket);
        using var bitmap = _rasterizer.Rasterize(key, file, svgText, pw, ph, Pad, skipFlat: true, mayShrink: true, measure: false);
        texture = Add(key, bucket, bitmap, pinned: false);
        return texture.Id != 0;
    }

    // What is known of each key's art: a plain rectangle's colour, or null for art that needs a
    // texture. Asked for every sprite every frame, so the rasteriser (which knows files by their
    // full path) is asked only until the answer is known.
    readonly Dictionary<string, SKColor?> _flat = new(StringComparer.Ordinal);

    /// <summary>
    /// The colour of art that is one plain rectangle over its whole box (a veil, a dim layer, a
    /// mask): it needs no texture and draws as a coloured quad. Null for other art, and for art not
    /// parsed yet (asking never waits for a parse; a raster made meanwhile is none for such art).
    /// </summary>
    public SKColor? Flat(string key, string? file, string? svgText)
    {
        if (_flat.TryGetValue(key, out var known)) return known;
        var color = _rasterizer.FlatColor(key, file, svgText, parse: false, out var sure);
        if (sure) _flat[key] = color;
        return color;
    }

    void MarkUsed(string key)
    {
        if (_keys.TryGetValue(key, out var info)) info.LastUsedFrame = _frame;
    }

    /// <summary>The bucket closest to <paramref name="bucket"/> (a larger one on a tie) the key has a texture in.</summary>
    int? NearestBucket(string key, int bucket)
    {
        if (!_keys.TryGetValue(key, out var info) || info.Buckets == 0) return null;
        for (var d = 1; d <= ScaleBuckets.MaxBucket - ScaleBuckets.MinBucket; d++)
        {
            if (Has(info, bucket + d)) return bucket + d;
            if (Has(info, bucket - d)) return bucket - d;
        }
        return null;
    }

    static bool Has(KeyInfo info, int bucket) =>
        bucket >= ScaleBuckets.MinBucket && bucket <= ScaleBuckets.MaxBucket && (info.Buckets & (1L << (bucket - ScaleBuckets.MinBucket))) != 0;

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

    Texture2D Add(string key, int bucket, SKBitmap? bitmap, bool pinned) =>
        Add(key, bucket, bitmap is null ? default : _upload(bitmap), bitmap is null ? 0 : (long)bitmap.Width * bitmap.Height * 4, pinned);

    Texture2D Add(string key, int bucket, Texture2D texture, long bytes, bool pinned)
    {
        var entry = new Entry { LastUsedFrame = pinned ? -1 : _frame, Pinned = pinned, Texture = texture, Bytes = bytes };
        if (bytes > 0)
        {
            TotalBytes += bytes;
            RasterCount++;
        }
        _entries[(key, bucket)] = entry;
        if (!_keys.TryGetValue(key, out var info)) _keys[key] = info = new KeyInfo();
        info.Buckets |= 1L << (bucket - ScaleBuckets.MinBucket);
        if (!pinned) info.LastUsedFrame = _frame;
        return entry.Texture;
    }

    /// <summary>Art the next frame draws that has no texture yet.</summary>
    readonly record struct Request(string Key, string? File, string? SvgText, int Bucket, int Width, int Height, bool Pinned = false);

    readonly List<Request> _requests = new();
    SKBitmap?[] _rasters = new SKBitmap?[16];

    // Rasters made on other threads, waiting to be uploaded by the main thread.
    readonly record struct Done(string Key, int Bucket, int Generation, bool Pinned, int Scene, SKBitmap? Bitmap, long Reserved);
    readonly ConcurrentQueue<Done> _done = new();
    readonly HashSet<(string, int)> _inFlight = new();
    volatile bool _disposed;
    int _running;

    /// <summary>
    /// Notes art that will be drawn at about <paramref name="pixelsPerUnit"/> and has no texture
    /// at that scale, for <see cref="RasterizeRequested"/>: at once when the art has no texture at
    /// all, else in the background. Cheap when the texture exists.
    /// </summary>
    /// <param name="pinned">kept until <see cref="EndScene"/> (art a new scene will show soon).</param>
    public void Want(string key, string? file, string? svgText, float width, float height, float pixelsPerUnit, bool pinned = false)
    {
        if (width <= 0 || height <= 0 || !(pixelsPerUnit > 0) || Flat(key, file, svgText) is not null) return;
        var bucket = BucketFor(width, height, pixelsPerUnit);
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, (key, bucket));
        if (!Unsafe.IsNullRef(ref slot))
        {
            slot.Pinned |= pinned;
            return;
        }
        var (pw, ph) = PixelSize(width, height, bucket);
        // Another scale stands in meanwhile; art with no texture at all is made for this frame.
        if (NearestBucket(key, bucket) is int near)
        {
            if (!pinned && near == bucket - 1 && (long)pw * ph * 4 >= MagnifyBytes && MagnifiedFor(key) < MagnifiedFrames) return;
            Start(new Request(key, file, svgText, bucket, pw, ph), pinned);
            return;
        }
        foreach (var r in _requests)
            if (r.Bucket == bucket && r.Key == key) return;
        _requests.Add(new Request(key, file, svgText, bucket, pw, ph, pinned));
    }

    /// <summary>
    /// A big picture drawn one scale step larger than its texture (at most 19% magnified) gets the
    /// larger scale only once it has been drawn so for this many frames in a row: a camera that
    /// zooms in briefly (a level's opening move) would otherwise make a second full-screen raster
    /// and hold both for a second.
    /// </summary>
    public const int MagnifiedFrames = 90;
    public const long MagnifyBytes = 4L * 1024 * 1024;

    long MagnifiedFor(string key)
    {
        var info = _keys[key];
        if (info.MagnifiedSince < 0 || info.MagnifiedLast < _frame - 1) info.MagnifiedSince = _frame;
        info.MagnifiedLast = _frame;
        return _frame - info.MagnifiedSince;
    }

    /// <summary>
    /// Art that may be drawn later (hidden now): rasterised in the background and kept until
    /// <see cref="EndScene"/>, so its first appearance costs nothing.
    /// </summary>
    public void Prefetch(string key, string? file, string? svgText, float width, float height, float pixelsPerUnit)
    {
        if (width <= 0 || height <= 0 || !(pixelsPerUnit > 0) || Flat(key, file, svgText) is not null) return;
        var bucket = BucketFor(width, height, pixelsPerUnit);
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, (key, bucket));
        if (!Unsafe.IsNullRef(ref slot))
        {
            slot.Pinned = true;
            return;
        }
        var (pw, ph) = PixelSize(width, height, bucket);
        Start(new Request(key, file, svgText, bucket, pw, ph), pinned: true);
    }

    void Start(Request r, bool pinned)
    {
        if (!_inFlight.Add((r.Key, r.Bucket))) return;
        if (!_keys.TryGetValue(r.Key, out var info)) _keys[r.Key] = info = new KeyInfo();
        if (!_idleJobs.TryDequeue(out var job)) job = new RasterJob(this);
        job.Set(r, pinned, info.Generation, _scene);
        _queued.Add(job);
        Pump();
    }

    /// <summary>
    /// Bytes of background rasters made or being made and not yet uploaded, at most: each is a
    /// whole CPU copy of its texture, and a new scene asks for dozens at once (a bigger one still
    /// goes when nothing else waits).
    /// </summary>
    public const long PendingBytesCap = 32L * 1024 * 1024;

    readonly List<RasterJob> _queued = new();
    long _pendingBytes;

    /// <summary>Bytes of background bitmaps made or being made and not uploaded yet.</summary>
    public long PendingBytes => Interlocked.Read(ref _pendingBytes);

    /// <summary>Sets queued rasters going while their bitmaps fit under <see cref="PendingBytesCap"/>.</summary>
    void Pump()
    {
        while (_queued.Count > 0)
        {
            var job = _queued[0];
            var pending = Interlocked.Read(ref _pendingBytes);
            if (pending > 0 && pending + job.Bytes > PendingBytesCap) return;
            Interlocked.Add(ref _pendingBytes, job.Bytes);
            _queued.RemoveAt(0);
            Interlocked.Increment(ref _running);
            ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
        }
    }

    /// <summary>Done with a background raster's bitmap: its bytes no longer count as pending.</summary>
    void Release(in Done d)
    {
        d.Bitmap?.Dispose();
        if (d.Reserved != 0) Interlocked.Add(ref _pendingBytes, -d.Reserved);
    }

    // Jobs are reused, so asking for a raster in the background puts nothing on the heap.
    readonly ConcurrentQueue<RasterJob> _idleJobs = new();

    sealed class RasterJob(TextureCache cache) : IThreadPoolWorkItem
    {
        Request _r;
        bool _pinned;
        int _generation, _scene;

        public Request R => _r;
        public long Bytes => RasterBytes(in _r);

        public void Set(in Request r, bool pinned, int generation, int scene)
        {
            _r = r;
            _pinned = pinned;
            _generation = generation;
            _scene = scene;
        }

        public void Execute()
        {
            var r = _r;
            SKBitmap? bitmap = null;
            try
            {
                if (!cache._disposed) bitmap = cache._rasterizer.Rasterize(r.Key, r.File, r.SvgText, r.Width, r.Height, Pad, skipFlat: true, mayShrink: true);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { bitmap = null; }
            finally
            {
                var reserved = Bytes;
                if (bitmap is null)
                {
                    Interlocked.Add(ref cache._pendingBytes, -reserved);
                    reserved = 0;
                }
                cache._done.Enqueue(new Done(r.Key, r.Bucket, _generation, _pinned, _scene, bitmap, reserved));
                _r = default;
                cache._idleJobs.Enqueue(this);
                Interlocked.Decrement(ref cache._running);
            }
        }
    }

    /// <summary>
    /// Rasterises every texture the frame wants and has none of, at once, on all cores (a new
    /// scene's art comes in one frame), then uploads them. The drawing that follows finds them in
    /// the cache. Background rasters go up in <see cref="EndFrame"/>.
    /// </summary>
    public void RasterizeRequested()
    {
        var n = _requests.Count;
        if (n == 0) return;
        // Art already on its way from the background is waited for a little rather than made twice.
        if (WaitInFlight()) n = _requests.Count;
        if (n == 0) return;
        if (_rasters.Length < n) _rasters = new SKBitmap?[Math.Max(n, _rasters.Length * 2)];
        // All on every core at once, the biggest first (a big picture is also drawn in bands), in
        // batches whose CPU copies stay under PendingBytesCap (a bigger picture goes alone); each
        // batch goes up and is let go before the next is drawn.
        _requests.Sort(BiggerFirst);
        for (var from = 0; from < n;)
        {
            var to = from + 1;
            var bytes = RasterBytes(_requests[from]);
            while (to < n && bytes + RasterBytes(_requests[to]) <= PendingBytesCap) bytes += RasterBytes(_requests[to++]);
            if (to - from == 1) RasterizeOne(from);
            else Parallel.For(from, to, _rasterizeOne ??= RasterizeOne);
            for (var i = from; i < to; i++)
            {
                AddRaster(_requests[i], _rasters[i]);
                _rasters[i] = null;
            }
            from = to;
        }
        _requests.Clear();
    }

    static readonly Comparison<Request> BiggerFirst = (a, b) => RasterBytes(b).CompareTo(RasterBytes(a));
    static long RasterBytes(in Request r) => (long)(r.Width + 2 * Pad) * (r.Height + 2 * Pad) * 4;
    Action<int>? _rasterizeOne;

    void RasterizeOne(int i)
    {
        var r = _requests[i];
        // A frame waits for these: soft art is made small only where that is known already (rasters
        // made in the background measure it).
        _rasters[i] = _rasterizer.Rasterize(r.Key, r.File, r.SvgText, r.Width, r.Height, Pad, skipFlat: true, mayShrink: true, measure: false);
    }

    void AddRaster(in Request r, SKBitmap? bitmap)
    {
        Add(r.Key, r.Bucket, bitmap, r.Pinned);
        bitmap?.Dispose();
    }

    // A big background raster going up a band of rows a frame.
    sealed class Staged
    {
        public required Done Done;
        public Texture2D Texture;
        public int Row;
    }

    readonly List<Staged> _staging = new();

    /// <summary>How long a frame waits for background rasters of art it needs now.</summary>
    public static readonly TimeSpan InFlightWait = TimeSpan.FromMilliseconds(12);

    /// <summary>Waits (briefly) for requested art that is being rasterised in the background; true when any arrived.</summary>
    bool WaitInFlight()
    {
        var any = false;
        foreach (var r in _requests) any |= _inFlight.Contains((r.Key, r.Bucket));
        if (!any) return false;
        // Not started yet: this frame makes it itself.
        for (var i = 0; i < _queued.Count; i++)
        {
            var r = _queued[i].R;
            if (RequestIndex(r.Key, r.Bucket) < 0) continue;
            _inFlight.Remove((r.Key, r.Bucket));
            _idleJobs.Enqueue(_queued[i]);
            _queued.RemoveAt(i--);
        }
        var arrived = false;
        // Part way up already: the rest of its rows now, rather than rasterising it again.
        for (var i = 0; i < _staging.Count; i++)
        {
            var st = _staging[i];
            var wanted = RequestIndex(st.Done.Key, st.Done.Bucket);
            if (wanted < 0) continue;
            var bitmap = st.Done.Bitmap!;
            _uploadRows(st.Texture, bitmap, st.Row, bitmap.Height - st.Row);
            _staging.RemoveAt(i--);
            Finish(st.Done, st.Texture);
            _requests.RemoveAt(wanted);
            arrived = true;
        }
        var until = Deadline(InFlightWait);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            while (_done.TryDequeue(out var d))
            {
                var wanted = RequestIndex(d.Key, d.Bucket);
                if (wanted < 0 || Stale(d) || d.Bitmap is null)
                {
                    // Not needed now: back in line for the usual uploads.
                    _early.Add(d);
                    continue;
                }
                Finish(d, _upload(d.Bitmap));
                _requests.RemoveAt(wanted);
                arrived = true;
            }
            var waiting = false;
            foreach (var r in _requests) waiting |= _inFlight.Contains((r.Key, r.Bucket));
            if (!waiting) break;
            Thread.Sleep(1);
        }
        foreach (var d in _early) _done.Enqueue(d);
        _early.Clear();
        return arrived;
    }

    readonly List<Done> _early = new();

    static long Deadline(TimeSpan span) =>
        System.Diagnostics.Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);

    int RequestIndex(string key, int bucket)
    {
        for (var i = 0; i < _requests.Count; i++)
            if (_requests[i].Bucket == bucket && _requests[i].Key == key) return i;
        return -1;
    }

    /// <summary>
    /// Main-thread time a frame gives background uploads (the first upload or band always goes):
    /// a software GL under load copies a megatexel in 10-25 ms, far more than a frame can spare.
    /// </summary>
    public static readonly TimeSpan UploadTimePerFrame = TimeSpan.FromMilliseconds(3);

    /// <summary>Rasters of more texels than this go up in bands of about this many, the clock read between bands.</summary>
    public const long BandTexels = 256 * 1024;

    void UploadDone()
    {
        long texels = 0;
        var until = Deadline(UploadTimePerFrame);
        var first = true;
        bool Room() => first || (texels < UploadTexelsPerFrame && System.Diagnostics.Stopwatch.GetTimestamp() < until);
        // Bands of big rasters first, then finished rasters, within the frame's share.
        for (var i = 0; i < _staging.Count && Room(); i++)
        {
            var st = _staging[i];
            var bitmap = st.Done.Bitmap!;
            while (st.Row < bitmap.Height && Room())
            {
                var rows = (int)Math.Clamp(Math.Min(UploadTexelsPerFrame - texels, BandTexels) / bitmap.Width, 1, bitmap.Height - st.Row);
                _uploadRows(st.Texture, bitmap, st.Row, rows);
                st.Row += rows;
                texels += (long)rows * bitmap.Width;
                first = false;
            }
            if (st.Row < bitmap.Height) continue;
            _staging.RemoveAt(i--);
            Finish(st.Done, st.Texture);
        }
        var uploads = 0;
        while (Room() && uploads++ < UploadsPerFrame && _done.TryDequeue(out var d))
        {
            if (Stale(d))
            {
                _inFlight.Remove((d.Key, d.Bucket));
                Release(d);
                continue;
            }
            if (d.Bitmap is { } b && (long)b.Width * b.Height > BandTexels)
            {
                // Making the empty texture costs about as much as a band (the GL clears its memory).
                _staging.Add(new Staged { Done = d, Texture = _create(b.Width, b.Height) });
                first = false;
                continue;
            }
            if (d.Bitmap != null) texels += (long)d.Bitmap.Width * d.Bitmap.Height;
            Finish(d, d.Bitmap is { } bitmap ? _upload(bitmap) : default);
            first = false;
        }
        Pump();
    }

    /// <summary>Gone stale meanwhile: the art's text changed, or that scale was made some other way.</summary>
    bool Stale(in Done d) =>
        !_keys.TryGetValue(d.Key, out var info) || info.Generation != d.Generation || _entries.ContainsKey((d.Key, d.Bucket));

    void Finish(in Done d, Texture2D texture)
    {
        _inFlight.Remove((d.Key, d.Bucket));
        var bytes = d.Bitmap is { } b ? (long)b.Width * b.Height * 4 : 0;
        Release(d);
        if (Stale(d))
        {
            if (texture.Id != 0) _unload(texture);
            return;
        }
        // Kept only for the scene that asked for it.
        Add(d.Key, d.Bucket, texture, bytes, d.Pinned && d.Scene == _scene);
    }

    /// <summary>Waits for the background rasters and uploads them (tests, tools).</summary>
    public void FinishBackground()
    {
        while (_inFlight.Count > 0)
        {
            if (_done.IsEmpty && _staging.Count == 0) Thread.Sleep(1);
            UploadDone();
        }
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

    /// <summary>An empty premultiplied RGBA texture, filled later by <see cref="UploadRows"/>.</summary>
    public static unsafe Texture2D Create(int width, int height)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Id != 0)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return texture;
    }

    /// <summary>Copies rows [<paramref name="y"/>, y + <paramref name="rows"/>) of the bitmap into the texture.</summary>
    public static unsafe void UploadRows(Texture2D texture, SKBitmap bitmap, int y, int rows)
    {
        var start = (byte*)bitmap.GetPixels() + (long)y * bitmap.RowBytes;
        Raylib.UpdateTextureRec(texture, new Rectangle(0, y, bitmap.Width, rows), start);
    }

    /// <summary>
    /// The scene changed: what was asked for ahead is no longer kept for it. The new scene then
    /// asks for its own art (<see cref="Want"/>, <see cref="Prefetch"/>) and the rest goes with
    /// <see cref="DropUnkept"/>.
    /// </summary>
    public void EndScene()
    {
        _scene++;
        // A value changed in place leaves the dictionary's enumeration valid.
        foreach (var k in _entries.Keys) CollectionsMarshal.GetValueRefOrNullRef(_entries, k).Pinned = false;
    }

    /// <summary>
    /// Unloads every texture the new scene did not ask to keep: the last scene's art goes before
    /// the new scene's is made, so the two are never held at once.
    /// </summary>
    public void DropUnkept()
    {
        _sweep.Clear();
        foreach (var (k, e) in _entries)
            if (!e.Pinned) _sweep.Add(k);
        RemoveSwept();
    }

    /// <summary>
    /// Unloads what <see cref="_sweep"/> names; when much goes at once (the last scene's art), the
    /// heaps give the pages back too.
    /// </summary>
    void RemoveSwept()
    {
        var before = TotalBytes;
        foreach (var k in _sweep) Remove(k);
        _sweep.Clear();
        if (before - TotalBytes > 8L * 1024 * 1024) NativeHeap.TrimSoon();
    }

    int _scene;

    /// <summary>
    /// Call once per rendered frame, after the swap: uploads background rasters that are done (a
    /// few milliseconds' worth), ages entries and unloads idle or over-budget ones.
    /// </summary>
    public void EndFrame()
    {
        // Right after the swap the software GL has finished the frame's drawing, so a copy into a
        // texture does not wait for it (before the next frame's drawing it often waited 5-10 ms).
        UploadDone();
        _frame++;
        if (_frame % 30 != 0 && TotalBytes <= BudgetBytes) return;
        _sweep.Clear();
        foreach (var pair in _entries)
        {
            var e = pair.Value;
            if (e.Pinned) continue;
            var idle = _frame - e.LastUsedFrame;
            // A scale given up for another one of the same art goes soon; art not drawn at all, later.
            var replaced = idle > ReplacedFrames && _keys.TryGetValue(pair.Key.Key, out var info) && _frame - info.LastUsedFrame <= 2;
            if (replaced || idle > IdleFrames) _sweep.Add(pair.Key);
        }
        RemoveSwept();

        while (TotalBytes > BudgetBytes && _entries.Count > 0)
        {
            (string, int) oldest = default;
            long oldestFrame = long.MaxValue;
            foreach (var pair in _entries)
                if (pair.Value.Bytes > 0 && !pair.Value.Pinned && pair.Value.LastUsedFrame < oldestFrame)
                {
                    oldestFrame = pair.Value.LastUsedFrame;
                    oldest = pair.Key;
                }
            if (oldestFrame == long.MaxValue || oldestFrame >= _frame - 1) break; // everything is in use
            Remove(oldest);
        }
    }

    /// <summary>
    /// The scene no longer keeps the art: its textures not drawn this frame go now, the others
    /// once unused like any other.
    /// </summary>
    public void Release(string key)
    {
        _sweep.Clear();
        foreach (var k in _entries.Keys)
        {
            if (k.Key != key) continue;
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, k);
            e.Pinned = false;
            if (e.LastUsedFrame != _frame) _sweep.Add(k);
        }
        RemoveSwept();
    }

    /// <summary>Drops every texture of one art key (generated art whose text changed).</summary>
    public void Invalidate(string key)
    {
        _flat.Remove(key);
        _sweep.Clear();
        foreach (var k in _entries.Keys) if (k.Key == key) _sweep.Add(k);
        foreach (var k in _sweep) Remove(k);
        if (_keys.TryGetValue(key, out var info)) info.Generation++;
        _rasterizer.Forget(key);
    }

    void Remove((string Key, int Bucket) key)
    {
        if (!_entries.Remove(key, out var e)) return;
        if (e.Texture.Id != 0) _unload(e.Texture);
        TotalBytes -= e.Bytes;
        if (_keys.TryGetValue(key.Key, out var info))
        {
            info.Buckets &= ~(1L << (key.Bucket - ScaleBuckets.MinBucket));
            if (info.Buckets == 0 && !InFlightFor(key.Key)) _keys.Remove(key.Key);
        }
    }

    bool InFlightFor(string key)
    {
        foreach (var (k, _) in _inFlight) if (k == key) return true;
        return false;
    }

    public void Dispose()
    {
        // Rasters in flight still read the documents, which go after the cache.
        _disposed = true;
        SpinWait.SpinUntil(() => Volatile.Read(ref _running) == 0, 10_000);
        foreach (var e in _entries.Values) if (e.Texture.Id != 0) _unload(e.Texture);
        _entries.Clear();
        _keys.Clear();
        while (_done.TryDequeue(out var d)) Release(d);
        _queued.Clear();
        foreach (var st in _staging)
        {
            if (st.Texture.Id != 0) _unload(st.Texture);
            Release(st.Done);
        }
        _staging.Clear();
        TotalBytes = 0;
    }
}
