using System.Collections;

namespace Engine.Rendering;

/// <summary>
/// Art asked for before it shows. A window makes the art of a scene's objects (hidden ones too) as
/// the scene comes in, and any other art in the frame that first draws it, which for a big picture
/// is a long frame. A panel or a stage built ahead in the middle of a scene (<see cref="Prepare"/>)
/// has the window make the art only it shows in the background and keep it until it shows
/// (<see cref="Release"/>); <see cref="Ready"/> says when all that was asked for has arrived.
/// Without a window there is nothing to make and it is always ready.
/// </summary>
public static class ArtAhead
{
    /// <summary>The window's size while a backend that makes art (the window) answers the asks; none headless.</summary>
    public static (int Width, int Height)? Window { get; set; }

    /// <summary>
    /// A routine for its caller to run: builds one instance of <paramref name="template"/> ahead,
    /// asleep under <paramref name="parent"/>, for the next
    /// <see cref="EngineObject.Instantiate(Template, Transform?)"/> of it there, and asks for the art
    /// it shows that nothing else in the scene shows. In a window it goes over the next three frames,
    /// so that finding what is new and building it share no frame with each other or with the ask;
    /// <see cref="Ready"/> then waits for its art.
    /// </summary>
    public static IEnumerator Prepare(Template template, Transform? parent)
    {
        if (Window is not var (w, h))
        {
            EngineObject.Prepare(template, parent);
            yield break;
        }
        // Not in the frame that asks, which has its own work (a click, a clip event).
        yield return null;
        var m = RenderingModule.Current;
        // What the scene shows already is made or kept for it: only what is new is asked for (by
        // the art's key, which is what textures are made for).
        var known = new HashSet<string>(StringComparer.Ordinal);
        SceneArt.Collect(m.ArtScratch, w, h);
        foreach (var (s, _, _) in m.ArtScratch) known.Add(s.path);
        m.ArtScratch.Clear();
        yield return null;
        EngineObject.Prepare(template, parent);
        yield return null;
        SceneArt.Collect(m.ArtScratch, w, h);
        AskFound(m, known);
        m.ArtHeld++;
    }

    /// <summary>
    /// Asks for the art just collected into the module's scratch list (but what <paramref name="known"/>
    /// names), at <paramref name="scale"/> times the size found, and empties the list.
    /// </summary>
    internal static void AskFound(RenderingModule m, HashSet<string>? known = null, float scale = 1f)
    {
        foreach (var (s, ppu, _) in m.ArtScratch)
            if (known is null || !known.Contains(s.path)) m.ArtWanted.Add((s, ppu * scale));
        m.ArtScratch.Clear();
        m.ArtAsked++;
    }

    /// <summary>
    /// Asks for the art of the scene's hidden objects that has no texture now, to show one of them
    /// soon: a panel shown before and hidden long enough for its pictures to go, or its other pages.
    /// <see cref="Release"/> when it shows, as after <see cref="Prepare"/>.
    /// </summary>
    public static void AskHidden()
    {
        if (Window is null) return;
        var m = RenderingModule.Current;
        m.ArtHidden = true;
        m.ArtAsked++;
        m.ArtHeld++;
    }

    /// <summary>
    /// What one <see cref="Prepare"/> or <see cref="AskHidden"/> asked for need not be kept any more: it shows now (and is kept
    /// while it is drawn, as any art is), or it was called off. Once nothing prepared waits to show,
    /// the window keeps only the scene's own art again, so a stage or a panel that has gone lets its
    /// pictures go as it would have without being asked for ahead.
    /// </summary>
    public static void Release()
    {
        if (Window is null || Runtime.TryModule<RenderingModule>() is not { } m || m.ArtHeld == 0) return;
        if (--m.ArtHeld == 0) m.ArtLetGo = true;
    }

    /// <summary>The backend's side: true once when what was asked for ahead may go back to being kept only while drawn.</summary>
    public static bool TakeLetGo()
    {
        if (Runtime.TryModule<RenderingModule>() is not { } m || !m.ArtLetGo || m.ArtHeld > 0 || m.ArtMade != m.ArtAsked) return false;
        m.ArtLetGo = false;
        return true;
    }

    /// <summary>Whether everything asked for so far has arrived.</summary>
    public static bool Ready => Window is null || Runtime.TryModule<RenderingModule>() is not { } m || m.ArtMade == m.ArtAsked;

    /// <summary>The backend's side: hands over the art asked for since the last call (none, mostly).</summary>
    public static void TakeWanted(List<(Sprite Sprite, float PixelsPerUnit)> into)
    {
        if (Runtime.TryModule<RenderingModule>() is not { } m || m.ArtStarted == m.ArtAsked) return;
        into.AddRange(m.ArtWanted);
        m.ArtWanted.Clear();
        m.ArtStarted = m.ArtAsked;
    }

    /// <summary>The backend's side: true once after <see cref="AskHidden"/>, when it should make the hidden art that has no texture.</summary>
    public static bool TakeHidden()
    {
        if (Runtime.TryModule<RenderingModule>() is not { } m || !m.ArtHidden) return false;
        m.ArtHidden = false;
        return true;
    }

    /// <summary>The backend's side: what it has taken so far has arrived.</summary>
    public static void Arrived()
    {
        if (Runtime.TryModule<RenderingModule>() is { } m) m.ArtMade = m.ArtStarted;
    }
}
