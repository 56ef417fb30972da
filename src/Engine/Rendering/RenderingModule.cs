using Engine.UI;

namespace Engine.Rendering;

/// <summary>Keeps the enabled cameras, renderers, masks and canvases of the current engine.</summary>
public sealed class RenderingModule : EngineModule
{
    internal static RenderingModule Current => Runtime.Module<RenderingModule>();

    internal readonly List<Renderer> Renderers = new(1024);
    internal readonly List<SpriteMask> Masks = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Canvas> Canvases = new();
    /// <summary>Renderers in drawing order as of the last build.</summary>
    internal readonly List<SortItem> Sorted = new(1024);
    internal int SortStamp;
    /// <summary>Asks for art ahead (<see cref="ArtAhead"/>): made so far, taken up by the backend, and answered.</summary>
    internal int ArtAsked, ArtStarted, ArtMade;
    /// <summary>Prepared pieces whose art is kept until they show, and whether the last of them just went.</summary>
    internal int ArtHeld;
    internal bool ArtLetGo;
    /// <summary>Asked for the hidden art that has no texture (<see cref="ArtAhead.AskHidden"/>).</summary>
    internal bool ArtHidden;
    internal readonly List<(Sprite Sprite, float PixelsPerUnit)> ArtWanted = new();
    internal readonly List<(Sprite Sprite, float PixelsPerUnit, bool Active)> ArtScratch = new();

    internal void Add(Renderer r) => AddIndexed(Renderers, r, ref r.registryIndex);
    internal void Remove(Renderer r) => RemoveIndexed(Renderers, r, ref r.registryIndex, static (x, i) => x.registryIndex = i);
    internal void Add(SpriteMask m) => AddIndexed(Masks, m, ref m.registryIndex);
    internal void Remove(SpriteMask m) => RemoveIndexed(Masks, m, ref m.registryIndex, static (x, i) => x.registryIndex = i);

    internal void Add(Camera c)
    {
        if (!Cameras.Contains(c)) Cameras.Add(c);
    }

    internal void Remove(Camera c) => Cameras.Remove(c);

    internal void Add(Canvas c)
    {
        if (!Canvases.Contains(c)) Canvases.Add(c);
    }

    internal void Remove(Canvas c) => Canvases.Remove(c);

    internal Camera? MainCamera()
    {
        Camera? tagged = null, first = null;
        foreach (var c in Cameras)
        {
            if (c.CompareTag(Camera.MainCameraTag) && (tagged is null || Before(c, tagged))) tagged = c;
            if (first is null || Before(c, first)) first = c;
        }
        return tagged ?? first;
    }

    internal static bool Before(Camera a, Camera b) => a.depth < b.depth || (a.depth == b.depth && a.serial < b.serial);

    private static void AddIndexed<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0 && index < list.Count && ReferenceEquals(list[index], item)) return;
        index = list.Count;
        list.Add(item);
    }

    // Swap-remove: drawing order comes from sorting, not from the list.
    private static void RemoveIndexed<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        int i = index;
        index = -1;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
    }
}
