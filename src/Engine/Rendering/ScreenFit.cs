using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How the game fits a window. The game keeps what matters inside the central 2000 x 1125 units, so
/// a window of 16:9 or wider shows the full height and as much width as it has; a narrower window
/// gets black bars above and below and shows a 16:9 area.
/// </summary>
public static class ScreenFit
{
    public const float MinAspect = 16f / 9f;

    /// <summary>The game area inside a window, in window pixels (top-left origin).</summary>
    public static Rect Viewport(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rect(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        float aspect = (float)windowWidth / windowHeight;
        if (aspect >= MinAspect) return new Rect(0, 0, windowWidth, windowHeight);
        float h = MathF.Round(windowWidth / MinAspect);
        float y = MathF.Floor((windowHeight - h) * 0.5f);
        return new Rect(0, y, windowWidth, h);
    }

    /// <summary>The size the game sees as its screen (<see cref="Screen"/>) for a window.</summary>
    public static (int width, int height) ScreenSize(int windowWidth, int windowHeight)
    {
        var v = Viewport(windowWidth, windowHeight);
        return ((int)v.width, (int)v.height);
    }

    /// <summary>
    /// Tells the game the size of its screen for a window: <see cref="Screen"/> reports the game
    /// area, so touches, cameras and canvases agree. The backend calls this on start and on resize.
    /// </summary>
    public static void Apply(int windowWidth, int windowHeight)
    {
        var (w, h) = ScreenSize(windowWidth, windowHeight);
        Screen.width = w;
        Screen.height = h;
    }

    /// <summary>A window point (top-left origin, y down) as a game screen point (bottom-left of the game area, y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, int windowWidth, int windowHeight)
    {
        var v = Viewport(windowWidth, windowHeight);
        return new Vector2(window.X - v.x, v.y + v.height - window.Y);
    }

    /// <summary>A game screen point as a window point.</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, int windowWidth, int windowHeight)
    {
        var v = Viewport(windowWidth, windowHeight);
        return new Vector2(screen.X + v.x, v.y + v.height - screen.Y);
    }
}
