using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Keeps the C heap from holding on to memory the game gave back. Rasters, glyph pages and the
/// software GL's textures are large blocks made and freed on several threads; glibc by default
/// soon serves such blocks from its per-thread heaps instead of mapping them, and freed ones then
/// stay in the process (a long session grew by hundreds of megabytes). Linux with glibc only;
/// elsewhere this does nothing.
/// </summary>
public static partial class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;
    const int M_ARENA_MAX = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool _usable = OperatingSystem.IsLinux();

    /// <summary>
    /// Blocks of 256 KB and more are mapped and unmapped with their own pages (a fixed threshold,
    /// so it does not climb); a few heaps are shared by all threads; free space at a heap's top
    /// goes back beyond 1 MB. Call once, before the window opens.
    /// </summary>
    public static void Configure()
    {
        if (!_usable) return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, 256 * 1024);
            MallOpt(M_TRIM_THRESHOLD, 1024 * 1024);
            MallOpt(M_ARENA_MAX, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _usable = false;
        }
    }

    /// <summary>
    /// Returns the free pages inside the heaps to the system (after a scene change, on a worker);
    /// <paramref name="afterFinalizers"/> first waits for the finalisers of a collection just made,
    /// which free native memory of their own.
    /// </summary>
    public static void TrimSoon(bool afterFinalizers = false)
    {
        if (!_usable) return;
        ThreadPool.UnsafeQueueUserWorkItem(static wait =>
        {
            if (wait) GC.WaitForPendingFinalizers();
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _usable = false; }
        }, afterFinalizers, preferLocal: false);
    }
}
