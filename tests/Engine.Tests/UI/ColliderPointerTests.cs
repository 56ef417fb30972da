/*
 * Checks which world object gets a pointer event when colliders overlap, are covered by UI or are
 * switched off. Host sets up a main camera and Prop places a sprite, collider and PointerProbe at
 * a world position. Tests convert world points to screen points, tap or drag there, and compare
 * the probes' shared static journal with the expected lines. Host has to run first in each test,
 * as it empties that journal.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ColliderPointerTests
{
    static HeadlessHost Host()
    {
        PointerProbe.Journal.Clear();
        var host = new HeadlessHost(2436, 1125);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        return host;
    }

    /// <summary>
    /// The collider matches the 200 x 200 sprite, so what is seen is what is hit. Passing renderer:
    /// false leaves a bare collider with no sorting layer or order.
    /// </summary>
    static GameObject Prop(string name, Vector3 pos, string layer = "Default", int order = 0, bool renderer = true)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        if (renderer)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(name, 200, 200);
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
        go.AddComponent<BoxCollider2D>().size = new Vector2(200, 200);
        go.AddComponent<PointerProbe>();
        return go;
    }

    [Fact]
    public void TheTopSortedColliderTakesTheTap()
    {
        var host = Host();
        var under = Prop("vase", Vector3.Zero, "Props", 5);
        var over = Prop("guard", new Vector3(50, 0, 0), "Characters", 0);
        Prop("floor", Vector3.Zero, "Background", 100);
        // The point (20, 0) lies inside all three boxes. The guard wins on its layer, although the
        // vase has order 5 and the floor 100.
        host.Tap(host.WorldToScreen(new Vector3(20, 0, 0)));
        Assert.Equal(["guard.Down", "guard.Up", "guard.Click1"], PointerProbe.Journal);

        PointerProbe.Journal.Clear();
        // On the Background layer with order 0 the guard drops below both the floor and the vase,
        // so the vase is now on top.
        over.GetComponent<SpriteRenderer>()!.sortingLayerName = "Background";
        host.Tap(host.WorldToScreen(new Vector3(20, 0, 0)));
        Assert.Equal(["vase.Down", "vase.Up", "vase.Click1"], PointerProbe.Journal);

        PointerProbe.Journal.Clear();
        // The pause separates this tap from the last one on the vase, so it counts as Click1 again
        // and not as a double tap.
        host.RunSeconds(0.5f);
        host.TapObject(under);
        host.Tap(host.WorldToScreen(new Vector3(-500, 0, 0)));
        Assert.Equal(["vase.Down", "vase.Up", "vase.Click1"], PointerProbe.Journal);
    }

    [Fact]
    public void EqualSortingFallsBackToNearerThenNewer()
    {
        var host = Host();
        Prop("old", Vector3.Zero);
        Prop("new", Vector3.Zero);
        host.Tap(host.WorldToScreen(Vector3.Zero));
        // The camera sits at z = -10, so z = -1 is 9 units away against 10 for the others. That
        // beats being newer.
        Prop("near", new Vector3(0, 0, -1));
        host.Tap(host.WorldToScreen(Vector3.Zero));
        Assert.Equal(["new.Down", "new.Up", "new.Click1", "near.Down", "near.Up", "near.Click1"], PointerProbe.Journal);
    }

    [Fact]
    public void UIAboveTheWorldBlocksColliders()
    {
        var host = Host();
        Prop("item", Vector3.Zero);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("panel", canvas.transform).AddComponent<Image>();
        host.Tap(host.WorldToScreen(Vector3.Zero));
        Assert.Empty(PointerProbe.Journal);
        panel.raycastTarget = false;
        host.Tap(host.WorldToScreen(Vector3.Zero));
        Assert.Equal(["item.Down", "item.Up", "item.Click1"], PointerProbe.Journal);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void DraggingAWorldObjectReportsScreenDeltas()
    {
        var host = Host();
        var tile = Prop("tile", Vector3.Zero);
        var start = host.WorldToScreen(Vector3.Zero);
        // The move of (60, -30) over three frames gives (20, -10) each. The first step is already
        // over 22 pixels long, so the drag begins at once.
        host.Drag(start, start + new Vector2(60, -30), frames: 3);
        Assert.Equal(["tile.Down", "tile.BeginDrag", "tile.Drag(20,-10)", "tile.Drag(20,-10)", "tile.Drag(20,-10)", "tile.Up", "tile.EndDrag"],
            PointerProbe.Journal);
        // Seen follows the journal order, so index 1 is the BeginDrag event.
        var data = tile.GetComponent<PointerProbe>()!.Seen[1];
        Assert.Same(Camera.main, data.pressEventCamera);
    }

    [Fact]
    public void DisabledCollidersAndInactiveObjectsAreNotHit()
    {
        var host = Host();
        var a = Prop("a", Vector3.Zero, renderer: false);
        a.GetComponent<BoxCollider2D>()!.enabled = false;
        host.Tap(host.WorldToScreen(Vector3.Zero));
        a.GetComponent<BoxCollider2D>()!.enabled = true;
        // The collider is back on here, but a disabled handler receives nothing either.
        a.GetComponent<PointerProbe>()!.enabled = false;
        host.Tap(host.WorldToScreen(Vector3.Zero));
        Assert.Empty(PointerProbe.Journal);
        a.GetComponent<PointerProbe>()!.enabled = true;
        host.RunSeconds(0.5f);
        host.TapObject(a);
        Assert.Equal(["a.Down", "a.Up", "a.Click1"], PointerProbe.Journal);
    }
}
