/*
 * Turns the registered cameras, masks, renderers and canvases into one flat list of commands,
 * whose position in the list is their drawing order. Build sorts cameras and renderers first,
 * passes each camera through DrawCamera, then appends the canvases and the gamepad pointer so that
 * they cover the world. The camera list and emitter are static and the module's sorted list
 * carries over between calls, so two builds must not overlap.
 */
using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's draw list: every enabled camera by depth with its renderers in sorting
/// order (masks first), then every screen-space canvas by sorting order. No allocation in steady state.
/// </summary>
public static class DrawListBuilder
{
    private static readonly List<Camera> CameraOrder = new();
    private static readonly DrawEmitter Emitter = new();

    /// <summary>Rebuilds <paramref name="list"/> for a window of the given size in pixels.</summary>
    public static void Build(DrawList list, int windowWidth, int windowHeight)
    {
        list.Clear();
        var viewport = ScreenFit.Viewport(windowWidth, windowHeight);
        list.Viewport = viewport;
        var module = Runtime.TryModule<RenderingModule>();
        // Without a module the list still leaves here cleared and with a valid viewport, but with
        // no commands.
        if (module is null) return;

        SortCameras(module.Cameras);
        SortRenderers(module);

        for (int c = 0; c < CameraOrder.Count; c++)
        {
            var camera = CameraOrder[c];
            // The first camera's colour becomes the list's clear colour whatever its clearFlags
            // say; a later SolidColor camera needs a quad, which hides what earlier cameras drew.
            if (c == 0) list.ClearColor = camera.backgroundColor;
            else if (camera.clearFlags == CameraClearFlags.SolidColor) FillViewport(list, viewport, camera.backgroundColor);
            DrawCamera(list, module, camera, viewport);
        }

        CanvasDrawing.Draw(list, module.Canvases, viewport);
        DrawGamepadPointer(list, viewport);
    }

    /// <summary>The gamepad's pointer over everything, its tip at the pointer.</summary>
    private static void DrawGamepadPointer(DrawList list, Rect viewport)
    {
        if (!Input.gamepadPointerShown || Input.gamepadPointerSprite is not { } sprite || sprite.height <= 0) return;
        // Scales the sprite to a fraction of the game area's height: 0.05 of 1000 pixels with a
        // sprite 100 high gives k = 0.5, so 50 pixels.
        float k = Input.gamepadPointerHeight * viewport.height / sprite.height;
        var at = Input.gamepadPointer;
        // Screen points are bottom-left and y up; the list is in window pixels, top-left and y down.
        float x = viewport.x + at.X, y = viewport.y + viewport.height - at.Y;
        ref var c = ref DrawEmitter.Append(list.Commands);
        c.Kind = DrawKind.Sprite;
        c.Sprite = sprite;
        c.Color = Color.white;
        // The offsets put the pivot on the pointer. pivot.Y counts up from the bottom while the
        // list's y runs down, hence 1 - pivot.Y.
        c.Transform = new System.Numerics.Matrix3x2(k, 0, 0, k,
            x - sprite.pivot.X * sprite.width * k,
            y - (1f - sprite.pivot.Y) * sprite.height * k);
    }

    private static void DrawCamera(DrawList list, RenderingModule module, Camera camera, Rect viewport)
    {
        Emitter.Begin(list, camera.WorldToWindow(viewport), viewport);
        int mask = camera.cullingMask;
        // Empties the stencil for each camera, even one without masks, so that an earlier camera's
        // masks do not clip this one's renderers.
        list.Commands.Add(new DrawCommand { Kind = DrawKind.ClearMask });
        if (module.Masks.Count > 0)
        {
            list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskBegin });
            foreach (var m in module.Masks)
                if ((mask & (1 << m.gameObject.layer)) != 0) m.DrawMask(Emitter);
            list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskEnd });
        }
        var items = CollectionsMarshal.AsSpan(module.Sorted);
        for (int i = 0; i < items.Length; i++)
        {
            var r = items[i].Renderer;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            r.Draw(Emitter);
        }
    }

    private static void FillViewport(DrawList list, Rect v, Color color) =>
        list.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Rect,
            Transform = new System.Numerics.Matrix3x2(v.width, 0, 0, v.height, v.x, v.y),
            Color = color,
        });

    private static void SortCameras(List<Camera> cameras)
    {
        CameraOrder.Clear();
        foreach (var c in cameras)
        {
            int i = CameraOrder.Count;
            CameraOrder.Add(c);
            // Insertion sort: shifts the cameras that c goes before one place up, then drops c
            // into the gap.
            while (i > 0 && RenderingModule.Before(c, CameraOrder[i - 1]))
            {
                CameraOrder[i] = CameraOrder[i - 1];
                i--;
            }
            CameraOrder[i] = c;
        }
    }

    // The order of the previous frame is kept and repaired: in a steady scene that costs one
    // pass. Many changes at once fall back to a full sort.
    private static void SortRenderers(RenderingModule module)
    {
        var sorted = module.Sorted;
        int stamp = ++module.SortStamp;
        int kept = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            var item = sorted[i];
            var r = item.Renderer;
            // A negative index means the renderer is no longer registered; a stamp equal to this
            // pass's means it was already kept, so a second entry is dropped.
            if (r.registryIndex < 0 || r.sortStamp == stamp) continue;
            r.sortStamp = stamp;
            // Layer and order may have changed since the last build, so they are read again; the
            // serial is fixed for life.
            item.Layer = r.sortingLayerIndex;
            item.Order = r.sortingOrder;
            sorted[kept++] = item;
        }
        if (kept < sorted.Count) sorted.RemoveRange(kept, sorted.Count - kept);
        foreach (var r in module.Renderers)
        {
            if (r.sortStamp == stamp) continue;
            r.sortStamp = stamp;
            sorted.Add(new SortItem { Layer = r.sortingLayerIndex, Order = r.sortingOrder, Serial = r.serial, Renderer = r });
        }

        // Taken only after the last Add, which may move the list's storage and leave an older span
        // behind.
        var span = CollectionsMarshal.AsSpan(sorted);
        // Limits the total shifts, not those per item: 100 renderers allow 864, and the 865th
        // brings on the full sort.
        int budget = 8 * span.Length + 64;
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            if (span[j].CompareTo(x) <= 0) continue;
            while (j >= 0 && span[j].CompareTo(x) > 0)
            {
                span[j + 1] = span[j];
                j--;
                if (--budget < 0) break;
            }
            // Also runs after the budget breaks the loop, filling the gap so that no item is lost
            // or doubled before the full sort.
            span[j + 1] = x;
            if (budget < 0)
            {
                span.Sort();
                return;
            }
        }
    }
}

internal struct SortItem : IComparable<SortItem>
{
    public int Layer, Order;
    public long Serial;
    public Renderer Renderer;

    public readonly int CompareTo(SortItem o)
    {
        if (Layer != o.Layer) return Layer < o.Layer ? -1 : 1;
        if (Order != o.Order) return Order < o.Order ? -1 : 1;
        // Serials are unique, so no two renderers tie and the unstable span.Sort gives the same
        // order as the insertion pass.
        return Serial.CompareTo(o.Serial);
    }
}
