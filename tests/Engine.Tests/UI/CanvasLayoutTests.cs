/*
 * Checks where canvas elements end up on screen for different window sizes, anchors and offsets.
 * The helpers build a scaled canvas and its graphics; a test then runs DrawListBuilder.Build and
 * reads either the draw commands or the RectTransforms. HeadlessHost sets the starting window size
 * and ScreenFit.Apply changes it later. Layout that depends on a changed parent or screen is read
 * after a Build, while the canvas's first fit is expected as soon as it is created.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    static (Canvas canvas, GameObject root) MakeCanvas(int order = 0)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return (canvas, go);
    }

    /// <summary>
    /// Putting both anchors on one point makes sizeDelta the element's full size. Without an anchor
    /// the component's default stays, which centres the element in its parent.
    /// </summary>
    static T Element<T>(Transform parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pos = null)
        where T : Graphic, new()
    {
        var go = new GameObject(name, parent);
        var g = go.AddComponent<T>();
        var rt = g.rectTransform;
        if (anchor is { } a) rt.anchorMin = rt.anchorMax = a;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos ?? Vector2.Zero;
        return g;
    }

    /// <summary>
    /// Maps two opposite corners and sorts them per axis, so a flipped axis still gives min below
    /// max. It holds for unrotated boxes; a turned one would need all four corners.
    /// </summary>
    static (Vector2 min, Vector2 max) WindowBox(in DrawCommand c, Vector2 localSize)
    {
        var a = Vector2.Transform(Vector2.Zero, c.Transform);
        var b = Vector2.Transform(localSize, c.Transform);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    static void Near(float expected, float actual, float tol = 0.05f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    // The game lays out for 2436 x 1125 and matches the height; windows narrower than 16:9 get bars.
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 0.96, 2000)]
    [InlineData(2436, 1125, 0, 0, 2436, 1125, 1.0, 2436)]
    [InlineData(1024, 768, 0, 96, 1024, 576, 0.512, 2000)]
    [InlineData(3440, 1440, 0, 0, 3440, 1440, 1.28, 2687.5)]
    public void CanvasScalesToTheGameAreaOfTheWindow(int w, int h, float vx, float vy, float vw, float vh, float scale, float canvasWidth)
    {
        new HeadlessHost(w, h);
        // For 1024 x 768 the 16:9 area is 1024 x 576, leaving bars of (768 - 576) / 2 = 96. The
        // scale is 576 / 1125 = 0.512 and the canvas is 1024 / 0.512 = 2000 units wide.
        ScreenFit.Apply(w, h);
        var (canvas, root) = MakeCanvas();
        var full = Element<Image>(root.transform, "full", Vector2.Zero);
        full.rectTransform.Stretch();
        var centre = Element<Image>(root.transform, "centre", new Vector2(100, 100));
        var list = new DrawList();
        DrawListBuilder.Build(list, w, h);

        Assert.Equal(new Rect(vx, vy, vw, vh), list.Viewport);
        Assert.Equal((int)vw, Screen.width);
        Near(scale, canvas.scaleFactor, 1e-3f);
        Near(canvasWidth, canvas.rectTransform.GetWidth(), 0.5f);
        Near(1125, canvas.rectTransform.GetHeight(), 0.01f);

        // Commands keep sibling order, so index 0 is the stretched image and index 1 the centred
        // one. A Rect command's transform includes the size, hence the unit square passed to
        // WindowBox.
        var rects = list.Commands.Where(c => c.Kind == DrawKind.Rect).ToList();
        var (min, max) = WindowBox(rects[0], Vector2.One);
        Near(vx, min.X); Near(vy, min.Y); Near(vx + vw, max.X); Near(vy + vh, max.Y);
        (min, max) = WindowBox(rects[1], Vector2.One);
        Near(100 * scale, max.X - min.X);
        Near(vx + vw / 2, (min.X + max.X) / 2);
        Near(vy + vh / 2, (min.Y + max.Y) / 2);
    }

    /// <summary>
    /// Records the canvas's scale and width during its own Awake, the earliest moment game code on
    /// that object could read them.
    /// </summary>
    public class ScaleReader : Behaviour
    {
        public Vector3 scale;
        public float width;
        protected override void Awake()
        {
            scale = transform.localScale;
            width = GetComponent<RectTransform>()!.rect.width;
        }
    }

    [Fact]
    public void ACanvasIsFittedBeforeTheFirstFrame()
    {
        new HeadlessHost(1920, 1080);
        var (_, root) = MakeCanvas();
        var reader = root.AddComponent<ScaleReader>();
        // No frame has been stepped and no draw list built. The fit is 1080 / 1125 = 0.96, and
        // 1920 / 0.96 gives the width of 2000.
        Assert.Equal(new Vector3(0.96f, 0.96f, 1), reader.scale);
        Assert.Equal(2000, reader.width, 2);
    }

    [Fact]
    public void AnchoredElementsFollowTheirCornerWhenTheScreenChanges()
    {
        new HeadlessHost(1920, 1080);
        var (_, root) = MakeCanvas();
        var pause = Element<Image>(root.transform, "pause", new Vector2(100, 100), anchor: new Vector2(1, 1), pos: new Vector2(-80, -80));
        var corners = new Vector3[4];
        var list = new DrawList();

        DrawListBuilder.Build(list, 1920, 1080);
        // Corners 0 and 2 are diagonal opposites, so their average is the centre of the box.
        pause.rectTransform.GetWorldCorners(corners);
        // Canvas 2000 x 1125 at 0.96: the centre sits 80 units in from the top-right corner.
        Near(1920 - 80 * 0.96f, (corners[0].X + corners[2].X) / 2, 0.01f);
        Near(1080 - 80 * 0.96f, (corners[0].Y + corners[2].Y) / 2, 0.01f);

        // At 2436 x 1125 the scale is 1, so the same 80 units become 80 pixels. The Build that
        // follows brings the corners up to date, and anchoredPosition must come through unchanged.
        ScreenFit.Apply(2436, 1125);
        DrawListBuilder.Build(list, 2436, 1125);
        pause.rectTransform.GetWorldCorners(corners);
        Near(2436 - 80, (corners[0].X + corners[2].X) / 2, 0.01f);
        Near(1125 - 80, (corners[0].Y + corners[2].Y) / 2, 0.01f);
        Assert.Equal(new Vector2(-80, -80), pause.rectTransform.anchoredPosition);
    }

    [Fact]
    public void MovingTheTransformMovesTheBoxAndItsAnchoredPosition()
    {
        new HeadlessHost(2436, 1125);
        var (_, root) = MakeCanvas();
        var panel = Element<Image>(root.transform, "panel", new Vector2(400, 200), anchor: new Vector2(0, 0), pos: new Vector2(300, 200));
        var child = Element<Image>(panel.transform, "child", new Vector2(50, 50), anchor: new Vector2(1, 0.5f));
        // Anchored at the parent's right edge, middle: 200 right of the parent's pivot.
        Assert.Equal(new Vector3(200, 0, 0), child.transform.localPosition);

        // The move carries straight over to the anchored position: 300 + 10 and 200 - 20.
        panel.transform.localPosition += new Vector3(10, -20, 0);
        Assert.Equal(new Vector2(310, 180), panel.rectTransform.anchoredPosition);
        // The child hangs on the right edge, which is now 600 / 2 = 300 from the panel's centre.
        // With the panel at x = 310, the child's centre lands at 610.
        panel.rectTransform.sizeDelta = new Vector2(600, 200);
        var list = new DrawList();
        DrawListBuilder.Build(list, 2436, 1125);
        Assert.Equal(new Vector3(300, 0, 0), child.transform.localPosition);
        Near(610, child.rectTransform.worldCenter.X, 0.01f);
        Near(180, child.rectTransform.worldCenter.Y, 0.01f);
    }

    [Fact]
    public void OffsetsStretchAnElementInsideItsParent()
    {
        new HeadlessHost(2436, 1125);
        var (_, root) = MakeCanvas();
        var bar = Element<Image>(root.transform, "bar", Vector2.Zero);
        var rt = bar.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        // The anchors span the full width along the top edge, so offsets are insets from there:
        // the left edge is 0 + 20, the right 2436 - 20 = 2416, and the bottom 1125 - 100 = 1025.
        rt.offsetMin = new Vector2(20, -100);
        rt.offsetMax = new Vector2(-20, 0);
        var list = new DrawList();
        DrawListBuilder.Build(list, 2436, 1125);
        Assert.Equal(2436 - 40, rt.GetWidth(), 3);
        Assert.Equal(100, rt.GetHeight(), 3);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(20, 1025, 0), corners[0]);
        Assert.Equal(new Vector3(2416, 1125, 0), corners[2]);
    }
}
