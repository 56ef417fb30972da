using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend.Platform;

public sealed class WindowSettings
{
    public int Width { get; init; } = 1600;
    public int Height { get; init; } = 900;
    public string Title { get; init; } = "Museum Night";
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>The size came from the command line, so it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Where the window's place is remembered between runs; null remembers nothing.</summary>
    public string? PlacementFile { get; init; }
}

/// <summary>The game's one window: opening (with a clear failure when there is no display), fullscreen, closing.</summary>
public static class DesktopWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Told the one-line reason when the window library fails in a way it cannot return from;
    /// the process ends with exit code 1 right after.
    /// </summary>
    public static Action<string>? Unopenable { get; set; }

    /// <summary>Told the one-line reason when the display goes away under an open window; the process ends with code 1 right after.</summary>
    public static Action<string>? DisplayLost { get; set; }

    static void LogNativeOutput(string text)
    {
        if (text.Length > 0) Debug.Log($"The window's libraries said: {text}");
    }

    static string CannotOpen(string reason) => $"could not open a window on this display ({reason}); run with --headless, or under xvfb-run";

    /// <summary>Opens the window; false with a one-line reason when no display can be had.</summary>
    public static bool TryOpen(WindowSettings settings, out string? error)
    {
        error = null;
        StderrCapture? stderr = null;
        DisplayLoss.Install(DisplayLost);
        DisplayLoss.BeginStart(reason =>
        {
            if (stderr is not null) LogNativeOutput(stderr.End());
            (Unopenable ?? Console.Error.WriteLine)(CannotOpen(reason));
        });
        var opened = false;
        try { return opened = Open(settings, ref stderr, out error); }
        finally
        {
            if (!opened) DisplayLoss.EndStart();
        }
    }

    /// <summary>The first frame is on screen: from now on a lost display stops the game rather than refuses its start.</summary>
    public static void Shown() => DisplayLoss.EndStart();

    static bool Open(WindowSettings settings, ref StderrCapture? stderr, out string? error)
    {
        error = null;
        // raylib's window library does not survive a display it cannot open, so ask X first.
        var why = "";
        if (OperatingSystem.IsLinux() && !DisplayLoss.Guarded(() => XDisplay.CanOpen(out why)))
        {
            error = $"no display to open a window on ({why}); run with --headless, or under xvfb-run";
            return false;
        }

        var remembered = settings.PlacementFile is { } file ? WindowPlacement.Load(file) : null;
        var size = WindowPlacement.Plan(remembered, settings, Array.Empty<MonitorArea>());

        // The display can still go away between that check and the window library's own start.
        var capture = stderr = StderrCapture.Begin();
        NativeLog.BeginWindowStart(reason =>
        {
            LogNativeOutput(capture.End());
            (Unopenable ?? Console.Error.WriteLine)(CannotOpen(reason));
            Environment.Exit(1);
        });
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        DisplayLoss.Guarded(() =>
        {
            Raylib.InitWindow(size.Width, size.Height, settings.Title);
            return true;
        });
        var said = NativeLog.EndStart();
        LogNativeOutput(capture.End());
        if (!Raylib.IsWindowReady())
        {
            error = CannotOpen(said.Length > 0 ? said : "the window library gave no reason");
            return false;
        }
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);   // Esc belongs to the game (pause)
        Raylib.SetWindowMinSize(320, 180);
        // The place needs the monitors, which are known once the window library runs.
        var plan = WindowPlacement.Plan(remembered, settings, Monitors());
        if (plan.Position is { } at) Raylib.SetWindowPosition(at.X, at.Y);
        _windowed = null;
        TrackPlacement();
        if (plan.Fullscreen) ToggleFullscreen();
        return true;
    }

    /// <summary>The window's icon, from straight-alpha RGBA pixels (the window library keeps its own copy).</summary>
    public static unsafe void SetIcon(byte[] rgba, int width, int height)
    {
        if (!IsOpen || width <= 0 || height <= 0 || rgba.Length != width * height * 4) return;
        fixed (byte* pixels = rgba)
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    static WindowPlacement? _windowed;

    /// <summary>Notes where the window is while it is an ordinary window (each frame; cheap).</summary>
    public static void TrackPlacement()
    {
        if (!IsOpen || IsFullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_windowed is { } last && last.X == (int)p.X && last.Y == (int)p.Y && last.Width == w && last.Height == h) return;
        _windowed = new WindowPlacement((int)p.X, (int)p.Y, w, h, false);
    }

    /// <summary>Remembers the window's last ordinary place and whether it is fullscreen now.</summary>
    public static void SavePlacement(string file)
    {
        if (!IsOpen) return;
        TrackPlacement();
        if (_windowed is not { } last || last.Width < WindowPlacement.MinSide || last.Height < WindowPlacement.MinSide) return;
        (last with { Fullscreen = IsFullscreen }).Save(file);
    }

    public static bool IsFullscreen => IsOpen && (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen());

    /// <summary>Borderless fullscreen on the current monitor, and back to the window.</summary>
    public static void ToggleFullscreen()
    {
        if (!IsOpen) return;
        Raylib.ToggleBorderlessWindowed();
    }

    public static bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    public static void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }
}

/// <summary>Whether the X server named by DISPLAY answers (the window is an X11 window on Linux).</summary>
internal static partial class XDisplay
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libGL.so.1")] private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    static bool HasGlx(IntPtr display)
    {
        try { return glXQueryExtension(display, out _, out _) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static bool CanOpen(out string why)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            why = "DISPLAY is not set";
            return false;
        }
        try
        {
            // Xlib writes a refusal's reason (say, "Authorization required...") to the terminal itself.
            IntPtr display;
            string said;
            using (var stderr = StderrCapture.Begin())
            {
                display = XOpenDisplay(IntPtr.Zero);
                said = stderr.End().ReplaceLineEndings(" ");
            }
            if (display == IntPtr.Zero)
            {
                why = said.Length > 0 ? $"cannot connect to the X display {name}: {said}" : $"cannot connect to the X display {name}";
                return false;
            }
            var glx = HasGlx(display);
            XCloseDisplay(display);
            if (!glx)
            {
                why = $"the X display {name} offers no OpenGL (GLX), or libGL.so.1 is missing";
                return false;
            }
            why = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 library libX11.so.6 is not installed";
            return false;
        }
    }
}
