using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Testing;

/// <summary>
/// Playing the game by input from tests: taps, holds, drags, swipes, tilt and keys in screen
/// pixels (bottom-left origin, y up) or on objects. Each helper steps the frames it needs, so
/// after it returns the game has seen the whole gesture.
/// </summary>
public static class InputHostExtensions
{
    /// <summary>Puts a finger down and runs one frame.</summary>
    public static void Press(this HeadlessHost host, Vector2 screen, int finger = 0)
    {
        InputFeed.PointerDown(finger, screen);
        host.Step();
    }

    /// <summary>Moves a finger that is down and runs one frame.</summary>
    public static void MoveTo(this HeadlessHost host, Vector2 screen, int finger = 0)
    {
        InputFeed.PointerMove(finger, screen);
        host.Step();
    }

    /// <summary>Lifts a finger and runs one frame.</summary>
    public static void Release(this HeadlessHost host, int finger = 0)
    {
        InputFeed.PointerUp(finger);
        host.Step();
    }

    /// <summary>Press and release at a point: two frames.</summary>
    public static void Tap(this HeadlessHost host, Vector2 screen, int finger = 0)
    {
        host.Press(screen, finger);
        host.Release(finger);
    }

    /// <summary>Two taps at a point close enough in time to count as a double tap.</summary>
    public static void DoubleTap(this HeadlessHost host, Vector2 screen, int finger = 0)
    {
        host.Tap(screen, finger);
        host.Tap(screen, finger);
    }

    /// <summary>Taps the centre of an object (its UI box, sprite or position on screen).</summary>
    public static void TapObject(this HeadlessHost host, GameObject target, int finger = 0) =>
        host.Tap(host.ScreenPointOf(target), finger);

    /// <summary>Holds a finger down at a point for a span of time, then lifts it.</summary>
    public static void Hold(this HeadlessHost host, Vector2 screen, float seconds, int finger = 0)
    {
        host.Press(screen, finger);
        host.RunSeconds(seconds);
        host.Release(finger);
    }

    /// <summary>Press at one point, move in even steps over <paramref name="frames"/> frames, release at the other.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, int finger = 0)
    {
        frames = Math.Max(1, frames);
        host.Press(from, finger);
        for (int i = 1; i <= frames; i++) host.MoveTo(Vector2.Lerp(from, to, (float)i / frames), finger);
        host.Release(finger);
    }

    /// <summary>Drags an object from its centre to a screen point.</summary>
    public static void DragObject(this HeadlessHost host, GameObject target, Vector2 to, int frames = 10, int finger = 0) =>
        host.Drag(host.ScreenPointOf(target), to, frames, finger);

    /// <summary>A quick stroke: <paramref name="delta"/> pixels from <paramref name="from"/> in a few frames.</summary>
    public static void Swipe(this HeadlessHost host, Vector2 from, Vector2 delta, int frames = 4, int finger = 0) =>
        host.Drag(from, from + delta, frames, finger);

    /// <summary>Tilts the device sideways (-1 left .. 1 right) and runs one frame.</summary>
    public static void Tilt(this HeadlessHost host, float sideways)
    {
        InputFeed.Tilt(sideways);
        host.Step();
    }

    public static void Tilt(this HeadlessHost host, Vector3 acceleration)
    {
        InputFeed.Tilt(acceleration);
        host.Step();
    }

    /// <summary>Presses and lets go of a key: two frames.</summary>
    public static void TypeKey(this HeadlessHost host, KeyCode key)
    {
        InputFeed.KeyDown(key);
        host.Step();
        InputFeed.KeyUp(key);
        host.Step();
    }

    /// <summary>Plays an input script and runs frames until it has finished (and one more frame).</summary>
    public static void PlayScript(this HeadlessHost host, string script, float maxSeconds = 120f)
    {
        var player = Input.Play(InputScript.Parse(script));
        if (!host.RunUntil(() => player.finished, maxSeconds))
            throw new TimeoutException($"input script did not finish within {maxSeconds} s");
        host.Step();
    }

    /// <summary>A world point on the screen through the main camera.</summary>
    public static Vector2 WorldToScreen(this HeadlessHost host, Vector3 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("no camera to look through");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where an object shows on the screen: the centre of its UI box, else of its collider, else of
    /// its sprite, else its position, seen through the main camera.
    /// </summary>
    public static Vector2 ScreenPointOf(this HeadlessHost host, GameObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        Canvas? rootCanvas = null;
        for (var t = target.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } found) rootCanvas = found;
        if (rt is not null && rootCanvas is not null)
        {
            // Canvases follow the screen as frames run; fit this one now in case the screen changed since.
            rootCanvas.LayoutNow();
            var c = rt.worldCenter;
            return new Vector2(c.X, c.Y);
        }
        var col = target.GetComponent<Collider2D>();
        if (col is not null && col.enabled)
            return host.WorldToScreen(col.bounds.center);
        var r = target.GetComponent<Renderer>();
        if (r is not null && r.TryGetWorldBounds(out var b))
            return host.WorldToScreen(new Vector3(b.center, 0));
        return host.WorldToScreen(target.transform.position);
    }
}
