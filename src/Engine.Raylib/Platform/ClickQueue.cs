using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Platform;

/// <summary>
/// The left button's presses and releases as X delivers them, in order. raylib keeps only the
/// button's state at each poll, so a click whose press and release arrive in one poll (a touchpad
/// tap, a quick click on a slow frame) never shows as pressed. Xlib lets us see each button event
/// as it is read off the connection, before the window library takes it from the queue. Linux/X11
/// only; elsewhere <see cref="Active"/> stays false and the host reads raylib's state.
/// </summary>
internal static unsafe partial class ClickQueue
{
    const int ButtonPress = 4, ButtonRelease = 5, LeftButton = 1;
    const int Capacity = 64;

    [LibraryImport("libGL.so.1")] private static partial IntPtr glXGetCurrentDisplay();
    [LibraryImport("libX11.so.6")] private static partial IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr proc);

    // XButtonEvent as Xlib lays it out on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit)]
    struct XButtonEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(84)] public uint Button;
    }

    public readonly record struct Click(bool Down, Vector2 Window);

    static readonly Click[] Ring = new Click[Capacity];
    static int _head, _count;
    static delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int> _pressProc, _releaseProc;

    /// <summary>True once the button events of the window's display come through here.</summary>
    public static bool Active { get; private set; }

    /// <summary>Hooks the display of the current GL context (the window's); false when it cannot.</summary>
    public static bool TryInstall()
    {
        if (Active) return true;
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return false;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return false;
            _pressProc = (delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int>)
                XESetWireToEvent(display, ButtonPress, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int>)&OnPress);
            _releaseProc = (delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int>)
                XESetWireToEvent(display, ButtonRelease, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int>)&OnRelease);
            Active = _pressProc != null && _releaseProc != null;
            return Active;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The oldest click not yet taken, in window pixels.</summary>
    public static bool TryTake(out Click click)
    {
        if (_count == 0)
        {
            click = default;
            return false;
        }
        click = Ring[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    internal static void Add(Click click)
    {
        // A frame cannot hold this many; the oldest go first.
        if (_count == Capacity) TryTake(out _);
        Ring[(_head + _count) % Capacity] = click;
        _count++;
    }

    internal static void Clear() => _head = _count = 0;

    // Xlib calls these with the display locked: they only convert (Xlib's own converter) and note.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnPress(IntPtr display, XButtonEvent* ev, IntPtr wire) => Note(_pressProc(display, ev, wire), ev);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnRelease(IntPtr display, XButtonEvent* ev, IntPtr wire) => Note(_releaseProc(display, ev, wire), ev);

    static int Note(int queued, XButtonEvent* ev)
    {
        if (queued != 0 && ev->Button == LeftButton && ev->Type is ButtonPress or ButtonRelease)
            Add(new Click(ev->Type == ButtonPress, new Vector2(ev->X, ev->Y)));
        return queued;
    }
}
