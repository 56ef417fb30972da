/*
 * Rebuilds a sorted list of root canvases on each call, then walks each canvas's transforms parent
 * first. Drawing goes through the list forwards and hit-testing goes backwards, so the graphic
 * painted last is the one found first. Hit-testing does no layout, so Layout or Draw must have run
 * beforehand.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Lays out, draws and hit-tests the root canvases, in sorting order, each in hierarchy order.</summary>
internal static class CanvasDrawing
{
    /// <summary>
    /// Shared scratch list that Sort clears, so nothing called while looping over it may re-enter
    /// this class.
    /// </summary>
    private static readonly List<Canvas> Order = new();
    private static readonly UIEmitter Emitter = new();

    public static void Draw(DrawList list, List<Canvas> canvases, Rect viewport)
    {
        // Setting interactable on a control or group triggers no repaint by itself, so states are
        // recomputed here before the graphics are emitted.
        EventSystem.current?.RefreshSelectables();
        Sort(canvases);
        Emitter.Begin(list, viewport);
        foreach (var c in Order)
        {
            c.Layout((int)viewport.width, (int)viewport.height);
            DrawNode(c.transform, 1f);
        }
    }

    public static void Layout(List<Canvas> canvases, int screenWidth, int screenHeight)
    {
        Sort(canvases);
        foreach (var c in Order) c.Layout(screenWidth, screenHeight);
    }

    /// <summary>The topmost graphic that takes pointers at a screen point (canvases laid out already).</summary>
    public static Graphic? Raycast(List<Canvas> canvases, Vector2 screen)
    {
        Sort(canvases);
        for (int i = Order.Count - 1; i >= 0; i--)
        {
            Graphic? hit = null;
            HitNode(Order[i].transform, screen, ref hit);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static void DrawNode(Transform t, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        // Nested groups at 0.5 and 0.5 give 0.25; if the inner one ignores its parents, it gives
        // 0.5.
        if (group is not null && group.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0f) return;
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.isActiveAndEnabled) g.Draw(Emitter, alpha);
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), alpha);
    }

    // The last graphic in drawing order that contains the point wins.
    private static void HitNode(Transform t, Vector2 screen, ref Graphic? hit)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled && !group.blocksRaycasts) return;
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.raycastTarget && g.isActiveAndEnabled && g.Contains(screen)) hit = g;
        for (int i = 0; i < t.childCount; i++) HitNode(t.GetChild(i), screen, ref hit);
    }

    /// <summary>
    /// Insertion sort that skips nested canvases, since their root's walk reaches them. Sorting
    /// orders 5, 0, 5 become 0, 5, 5.
    /// </summary>
    private static void Sort(List<Canvas> canvases)
    {
        Order.Clear();
        foreach (var c in canvases)
        {
            if (!c.isRootCanvas) continue;
            int i = Order.Count;
            Order.Add(c);
            while (i > 0 && Before(c, Order[i - 1]))
            {
                Order[i] = Order[i - 1];
                i--;
            }
            Order[i] = c;
        }
    }

    /// <summary>
    /// Equal sorting orders fall back to the creation serial, so the newer canvas draws on top.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.serial < b.serial);
}
