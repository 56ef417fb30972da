/*
 * Checks the commands DrawListBuilder.Build writes for a scene: their transforms, their order,
 * what is left out, and the mask and clear steps between sprites. Each test constructs a
 * HeadlessHost, fills the scene through MakeCamera and MakeSprite or by hand, builds into a
 * DrawList, and reads the commands back. The scene reaches the builder through shared state, so
 * the host has to come before the objects. A list can be built into again, and then holds only the
 * latest frame.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Without a position the camera sits at z -10, in front of the sprites at z 0. A null
    /// background leaves the camera's own default in place. Every camera made here carries the main
    /// tag, so with two of them depth decides which is Camera.main.
    /// </summary>
    static Camera MakeCamera(Color? bg = null, float depth = 0, Vector3? pos = null)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = pos ?? new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        if (bg is { } c) cam.backgroundColor = c;
        return cam;
    }

    /// <summary>
    /// The name doubles as the sprite's path, which is how the tests recognise a sprite in the
    /// command list. No pivot is given, so the sprite is centred on its position.
    /// </summary>
    static SpriteRenderer MakeSprite(string name, float w = 100, float h = 100, Vector3? pos = null,
        string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = pos ?? Vector3.Zero;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(name, w, h);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Keeps the order of the commands, so comparing the result checks the drawing order as well as
    /// which sprites were drawn. A picture drawn into a mask is a Sprite command too and would be
    /// listed.
    /// </summary>
    static List<string> SpriteNames(DrawList list) =>
        list.Commands.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Sprite!.path).ToList();

    static void AssertNear(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void SpriteTransformMapsSvgCornersToWindowPixels()
    {
        new HeadlessHost(1920, 1080);
        MakeCamera(Color.FromHex("#0E1020"));
        MakeSprite("a", 200, 100, new Vector3(100, 50, 0));
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);

        Assert.Equal(Color.FromHex("#0E1020"), list.ClearColor);
        Assert.Equal(new Rect(0, 0, 1920, 1080), list.Viewport);
        var cmd = Assert.Single(list.Commands, c => c.Kind == DrawKind.Sprite);
        // 1080 px show 1125 units: 0.96 px per unit; the sprite's top-left is world (0, 100).
        AssertNear(new Vector2(960, 540 - 96), Vector2.Transform(Vector2.Zero, cmd.Transform));
        // The bottom-right corner is world (200, 0): 200 * 0.96 = 192 pixels right of the centre,
        // and level with it. Together with the top-left corner this pins both the scale and the
        // flip from y-up world to y-down window.
        AssertNear(new Vector2(960 + 192, 540), Vector2.Transform(new Vector2(200, 100), cmd.Transform));
        Assert.Equal(Color.white, cmd.Color);
    }

    [Fact]
    public void PivotFlipRotationAndScaleComposeIntoTheTransform()
    {
        // At 1125 pixels high one unit is one pixel, so the expected values below are plain world
        // offsets from the window centre (1218, 562.5).
        new HeadlessHost(2436, 1125);
        MakeCamera();
        var go = new GameObject("s");
        go.transform.position = new Vector3(10, 20, 0);
        go.transform.localEulerAngles = new Vector3(0, 0, 90);
        go.transform.localScale = new Vector3(2, 2, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create("p", 100, 50, new Vector2(0, 0)); // pivot at the bottom-left
        r.flipX = true;
        var list = new DrawList();
        DrawListBuilder.Build(list, 2436, 1125);
        var m = Assert.Single(list.Commands, c => c.Kind == DrawKind.Sprite).Transform;

        // The pivot (SVG bottom-left, (0, 50)) stays on the object's position.
        AssertNear(new Vector2(1218 + 10, 562.5f - 20), Vector2.Transform(new Vector2(0, 50), m));
        // Mirrored, the SVG's right edge points to local -x; turned 90°, that is world -y; doubled.
        AssertNear(new Vector2(1218 + 10, 562.5f - 20 + 200), Vector2.Transform(new Vector2(100, 50), m));
        // The SVG's top (y = 0) is local +y, turned to world -x.
        AssertNear(new Vector2(1218 + 10 - 100, 562.5f - 20), Vector2.Transform(new Vector2(0, 0), m));
    }

    [Fact]
    public void SpritesSortByLayerThenOrderThenCreation()
    {
        // The layer outranks the order: bg comes first despite its 50, and chars follows def-5
        // despite its -3. The two sprites with order 1 tie and keep the order they were created
        // in, even though def-5 was made between them.
        new HeadlessHost();
        MakeCamera();
        MakeSprite("fg", layer: "Foreground");
        MakeSprite("def-late-1", order: 1);
        MakeSprite("bg", layer: "Background", order: 50);
        MakeSprite("def-5", order: 5);
        MakeSprite("def-late-1b", order: 1);
        MakeSprite("chars", layer: "Characters", order: -3);
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        Assert.Equal(["bg", "def-late-1", "def-late-1b", "def-5", "chars", "fg"], SpriteNames(list));
    }

    [Fact]
    public void InactiveDisabledAndOffscreenSpritesAreLeftOut()
    {
        new HeadlessHost();
        MakeCamera();
        MakeSprite("shown");
        MakeSprite("inactive").gameObject.SetActive(false);
        MakeSprite("disabled").enabled = false;
        // The view reaches 1000 units to each side. This sprite lies wholly beyond it, while the
        // next one, 200 wide and centred at 1099, has its left edge at 999 and so still counts as
        // visible.
        MakeSprite("far", pos: new Vector3(5000, 0, 0));
        MakeSprite("edge", 200, 100, pos: new Vector3(1000 + 99, 0, 0)); // reaches into the 2000-wide view
        MakeSprite("clear").color = Color.white.WithAlpha(0);
        // The child stays active itself; only its parent is switched off, so the builder has to
        // respect the state of the whole hierarchy.
        var child = MakeSprite("child-of-inactive");
        var parent = new GameObject("p");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        Assert.Equal(["shown", "edge"], SpriteNames(list));
    }

    [Fact]
    public void CamerasDrawByDepthEachWithItsLayersAndBackground()
    {
        new HeadlessHost();
        // The front camera is created first but has the higher depth, so it must draw second. With
        // CameraClearFlags.Depth its red is not used, and the frame is cleared to the blue of the
        // back camera.
        var front = MakeCamera(Color.red, depth: 1);
        front.clearFlags = CameraClearFlags.Depth;
        front.cullingMask = 1 << 5;
        var back = MakeCamera(Color.blue, depth: -1);
        // The two masks are complements: layer 5 belongs to the front camera alone and the rest to
        // the back one. Each sprite is therefore drawn once, with no duplicates in the list.
        back.cullingMask = ~(1 << 5);
        MakeSprite("world");
        MakeSprite("hud").gameObject.layer = 5;
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        Assert.Equal(Color.blue, list.ClearColor);
        Assert.Equal(["world", "hud"], SpriteNames(list));
        // One ClearMask per camera, so mask shapes written for one do not carry over to the next.
        Assert.Equal(2, list.Commands.Count(c => c.Kind == DrawKind.ClearMask));
        Assert.Same(back, Camera.main);
    }

    [Fact]
    public void MasksAreWrittenBeforeTheSpritesTheyCut()
    {
        new HeadlessHost();
        MakeCamera();
        var inside = MakeSprite("inside", order: 2);
        inside.maskInteraction = MaskMode.VisibleInsideMask;
        var outside = MakeSprite("outside", order: 1);
        outside.maskInteraction = MaskMode.VisibleOutsideMask;
        MakeSprite("plain");
        var maskGo = new GameObject("mask");
        maskGo.AddComponent<SpriteMask>().sprite = Sprite.Create("hole", 50, 50);
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);

        // Flattens the commands to one readable sequence: sprites by path, other commands by kind.
        // The mask's own picture, hole, is a Sprite command between MaskBegin and MaskEnd, and
        // must precede the sprites that test against it. Those follow by sorting order 0, 1, 2.
        var kinds = list.Commands.Select(c => c.Kind == DrawKind.Sprite ? c.Sprite!.path : c.Kind.ToString()).ToList();
        Assert.Equal(["ClearMask", "MaskBegin", "hole", "MaskEnd", "plain", "outside", "inside"], kinds);
        Assert.Equal(MaskMode.VisibleInsideMask, list.Commands.Single(c => c.Sprite?.path == "inside").Mask);
        Assert.Equal(MaskMode.VisibleOutsideMask, list.Commands.Single(c => c.Sprite?.path == "outside").Mask);
        Assert.Equal(MaskMode.None, list.Commands.Single(c => c.Sprite?.path == "plain").Mask);

        maskGo.SetActive(false);
        // With no active mask there is nothing to write, so the MaskBegin step has to disappear on
        // the rebuild.
        DrawListBuilder.Build(list, 1920, 1080);
        Assert.DoesNotContain(list.Commands, c => c.Kind == DrawKind.MaskBegin);
    }

    [Fact]
    public void CanvasesDrawAfterEveryCameraBySortingOrder()
    {
        new HeadlessHost();
        MakeCamera();
        MakeSprite("world", layer: "Overlay", order: 9999);
        // Created out of order on purpose of the check: the result must follow -1, 0, 10 and not
        // creation. The world sprite's order of 9999 does not lift it above a canvas, not even the
        // one at -1.
        foreach (var (name, order) in new[] { ("top", 10), ("bottom", -1), ("middle", 0) })
        {
            var canvasGo = new GameObject(name + "Canvas");
            canvasGo.AddComponent<Canvas>().sortingOrder = order;
            canvasGo.AddComponent<CanvasScaler>();
            var img = new GameObject(name, canvasGo.transform).AddComponent<Image>();
            img.sprite = Sprite.Create(name, 10, 10);
        }
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        Assert.Equal(["world", "bottom", "middle", "top"], SpriteNames(list));
    }

    [Fact]
    public void BuildingTwoThousandSpritesAllocatesNothingOnceWarm()
    {
        new HeadlessHost();
        MakeCamera();
        // Spreads the centres over x -800 to 760 and y -500 to 480, all inside the view, so none
        // is culled and the count at the end is exactly 2000. The orders repeat every 13 sprites,
        // which gives the sort real work and many ties.
        for (int i = 0; i < 2000; i++) MakeSprite("s" + i % 7, pos: new Vector3(i % 40 * 40 - 800, i / 40 * 20 - 500, 0), order: i % 13);
        var list = new DrawList();
        // The first builds may grow the list and other buffers. Only later builds, into the same
        // list, are held to zero allocations.
        for (int i = 0; i < 3; i++) DrawListBuilder.Build(list, 1920, 1080);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 10; i++) DrawListBuilder.Build(list, 1920, 1080); }));
        Assert.Equal(2000, list.Commands.Count(c => c.Kind == DrawKind.Sprite));
    }
}
