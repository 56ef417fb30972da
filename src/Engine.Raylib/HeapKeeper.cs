namespace Engine.RaylibBackend;

/// <summary>
/// Gives memory back after bursts of work. Steady frames allocate nothing, so what the managed
/// heap grows by is garbage of loads and of work on other threads (documents parsed, art
/// rasterised ahead, music made), and the collector alone keeps it for long: its first generation
/// may fill tens of megabytes on a machine with a big cache, large arrays wait for a full
/// collection, and Skia objects hold their native memory until their finalisers run. One full,
/// compacting collection once the burst is over gives all of it back (about 25 MB in the menu);
/// it pauses the main thread a few milliseconds, on a frame with nothing else to do.
/// </summary>
public sealed class HeapKeeper
{
    /// <summary>Allocated since the last collection before one is worth its pause.</summary>
    public const long BurstBytes = 8L * 1024 * 1024;

    /// <summary>Frames in a row allocating under <see cref="QuietBytes"/> that end a burst.</summary>
    public const int QuietFrames = 30;

    public const long QuietBytes = 64 * 1024;

    readonly Func<long> _allocated;
    readonly Action _collect;
    long _mark, _last;
    int _quiet;

    /// <summary>The process's allocation count and a full collection; tests give their own.</summary>
    public HeapKeeper(Func<long>? allocated = null, Action? collect = null)
    {
        _allocated = allocated ?? (static () => GC.GetTotalAllocatedBytes(precise: false));
        _collect = collect ?? CollectAll;
        _mark = _last = _allocated();
    }

    /// <summary>Collects now (a scene came in: what the last one left is garbage).</summary>
    public void CollectNow()
    {
        _collect();
        _mark = _last = _allocated();
        _quiet = 0;
    }

    /// <summary>Once per frame: collects when a burst of allocation has settled.</summary>
    public void EndFrame()
    {
        var now = _allocated();
        _quiet = now - _last < QuietBytes ? _quiet + 1 : 0;
        _last = now;
        if (_quiet >= QuietFrames && now - _mark >= BurstBytes) CollectNow();
    }

    static void CollectAll()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // What finalisers free goes back to the C heap, which then gives back its free pages.
        NativeHeap.TrimSoon(afterFinalizers: true);
    }
}
