using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Platform;

/// <summary>
/// An X display that goes away under the game. Xlib's own answer is a message and exit() (which,
/// while the window starts, lands in the stderr capture, so the player sees nothing), and the GL
/// driver, asked about a dead display while the window starts, can crash outright. Both end here
/// in one line and exit code 1: the start's refusal while the window opens, the loss afterwards.
/// Linux only.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    const int SigBus = 7, SigSegv = 11;

    [StructLayout(LayoutKind.Sequential)]
    struct SigAction
    {
        public IntPtr Handler;
        public fixed ulong Mask[16];
        public int Flags;
        public IntPtr Restorer;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetIOErrorHandler(IntPtr handler);
    [LibraryImport("libc.so.6")] private static partial int sigaction(int sig, SigAction* act, SigAction* old);
    [LibraryImport("libc.so.6")] private static partial int gettid();
    [LibraryImport("libc.so.6")] private static partial void _exit(int code);

    static bool _installed;
    static volatile Action<string>? _starting;
    static Action<string>? _lost;
    static int _startThread;
    static SigAction _oldSegv, _oldBus;
    static bool _crashGuard;

    /// <summary>Xlib's fatal error on any connection of the process comes to us from now on.</summary>
    public static void Install(Action<string>? lost)
    {
        _lost = lost;
        if (_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIOError);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// The window is starting: a lost display calls <paramref name="refused"/> with the reason, and
    /// the process ends with code 1.
    /// </summary>
    public static void BeginStart(Action<string> refused) => _starting = refused;

    /// <summary>
    /// Runs native code of the start on this thread; a crash in it is taken for the display's loss
    /// (the GL driver does not check its replies from a dead display).
    /// </summary>
    public static T Guarded<T>(Func<T> native)
    {
        GuardCrashes();
        try { return native(); }
        finally { RestoreCrashHandlers(); }
    }

    static void GuardCrashes()
    {
        if (!OperatingSystem.IsLinux() || _crashGuard || _starting is null) return;
        try
        {
            _startThread = gettid();
            var act = new SigAction { Handler = (IntPtr)(delegate* unmanaged[Cdecl]<int, void>)&OnCrash };
            fixed (SigAction* oldSegv = &_oldSegv, oldBus = &_oldBus)
            {
                sigaction(SigSegv, &act, oldSegv);
                sigaction(SigBus, &act, oldBus);
            }
            _crashGuard = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The window is open (or refused).</summary>
    public static void EndStart()
    {
        RestoreCrashHandlers();
        _starting = null;
    }

    static void RestoreCrashHandlers()
    {
        if (!_crashGuard) return;
        _crashGuard = false;
        fixed (SigAction* oldSegv = &_oldSegv, oldBus = &_oldBus)
        {
            sigaction(SigSegv, oldSegv, null);
            sigaction(SigBus, oldBus, null);
        }
    }

    static string DisplayName => Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIOError(IntPtr display)
    {
        End(_starting is { } refused
            ? () => refused($"the X display {DisplayName} went away while the window opened")
            : () => (_lost ?? Console.Error.WriteLine)($"the X display {DisplayName} went away; the game stopped"));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCrash(int signal)
    {
        // Another thread's fault is not ours: put the runtime's handlers back and let it fault again.
        if (gettid() != _startThread || _starting is not { } refused)
        {
            RestoreCrashHandlers();
            return;
        }
        End(() => refused($"the window library crashed opening the X display {DisplayName}; it may have gone away"));
    }

    /// <summary>Says the one line and leaves at once: nothing of the dead display may run again.</summary>
    static void End(Action say)
    {
        try { say(); }
        catch (Exception)
        {
            // Nothing may cross back into native code, and the process ends either way.
        }
        _exit(1);
    }
}
