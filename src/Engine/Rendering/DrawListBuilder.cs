using System.Runtime.InteropServices;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's draw list: every enabled camera by depth with its renderers in sorting
/// order (masks first), then every screen-space canvas by sorting order. No allocation in steady state.
/// </summary>
public static class DrawListBuilder
{
    private struct SortItem : IComparable<SortItem>
    {
        public int Layer, Order;
        public long Serial;
        public Renderer Renderer;

        public readonly int CompareTo(SortItem o)
        {
            if (Layer != o.Layer) return Layer < o.Layer ? -1 : 1;
            if (Order != o.Order) return Order < o.Order ? -1 : 1;
            return Serial.CompareTo(o.Serial);
        }
    }

    private static readonly List<SortItem> Sorted = new(1024);
    private static readonly List<Camera> CameraOrder = new();
    private static readonly DrawEmitter Emitter = new();

    /// <summary>Rebuilds <paramref name="list"/> for a window of the given size in pixels.</summary>
    public static void Build(DrawList list, int windowWidth, int windowHeight)
    {
        list.Clear();
        var viewport = ScreenFit.Viewport(windowWidth, windowHeight);
        list.Viewport = viewport;
        var module = Runtime.TryModule<RenderingModule>();
        if (module is null) return;

        SortCameras(module.Cameras);
        SortRenderers(module.Renderers);

        for (int c = 0; c < CameraOrder.Count; c++)
        {
            var camera = CameraOrder[c];
            if (c == 0) list.ClearColor = camera.backgroundColor;
            else if (camera.clearFlags == CameraClearFlags.SolidColor) FillViewport(list, viewport, camera.backgroundColor);
            DrawCamera(list, module, camera, viewport);
        }

        CanvasDrawing.Draw(list, module.Canvases, viewport);
    }

    private static void DrawCamera(DrawList list, RenderingModule module, Camera camera, Rect viewport)
    {
        Emitter.Begin(list, camera.WorldToWindow(viewport), viewport);
        int mask = camera.cullingMask;
        list.Commands.Add(new DrawCommand { Kind = DrawKind.ClearMask });
        if (module.Masks.Count > 0)
        {
            list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskBegin });
            foreach (var m in module.Masks)
                if ((mask & (1 << m.gameObject.layer)) != 0) m.DrawMask(Emitter);
            list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskEnd });
        }
        var items = CollectionsMarshal.AsSpan(Sorted);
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
            while (i > 0 && RenderingModule.Before(c, CameraOrder[i - 1]))
            {
                CameraOrder[i] = CameraOrder[i - 1];
                i--;
            }
            CameraOrder[i] = c;
        }
    }

    private static void SortRenderers(List<Renderer> renderers)
    {
        Sorted.Clear();
        foreach (var r in renderers)
            Sorted.Add(new SortItem { Layer = r.sortingLayerIndex, Order = r.sortingOrder, Serial = r.serial, Renderer = r });
        CollectionsMarshal.AsSpan(Sorted).Sort();
    }
}
