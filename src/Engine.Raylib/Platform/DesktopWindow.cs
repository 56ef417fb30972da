using Raylib_cs;

namespace Engine.RaylibBackend.Platform;

public sealed class WindowSettings
{
    public int Width { get; init; } = 1600;
    public int Height { get; init; } = 900;
    public string Title { get; init; } = "Museum Night";
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
}

/// <summary>The game's one window: opening (with a clear failure when there is no display), fullscreen, closing.</summary>
public static class DesktopWindow
{
    public static bool IsOpen { get; private set; }

    /// <summary>Opens the window; false with a one-line reason when no display can be had.</summary>
    public static bool TryOpen(WindowSettings settings, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run";
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window on this display; run with --headless";
            return false;
        }
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);   // Esc belongs to the game (pause)
        Raylib.SetWindowMinSize(320, 180);
        if (settings.Fullscreen) ToggleFullscreen();
        return true;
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
