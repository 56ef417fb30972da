/*
 * Checks the order and content of pointer events sent to UI handlers: taps, drags, double taps,
 * hover and several fingers at once. PointerProbe writes each event into one static journal, so a
 * single list shows the order across objects, while ClickProbe counts clicks and has no drag
 * handlers. Tests call Host for a cleared journal and a canvas, place targets with Box, then drive
 * input either through the host's helpers or by queuing it in InputFeed and stepping a frame. The
 * box geometry relies on a window where one canvas unit is one pixel.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a journal.</summary>
public class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Shared by all probes and kept between tests, so a test has to clear it before sending input.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Off by default, so taps and drags are not mixed with hover lines in the journal.
    /// </summary>
    public bool logEnterExit;
    /// <summary>
    /// This probe's own events in arrival order: after a plain tap, index 0 is Down and the last is
    /// Click.
    /// </summary>
    public readonly List<PointerEventData> Seen = new();

    void Note(string what, PointerEventData e)
    {
        Journal.Add($"{gameObject.name}.{what}");
        Seen.Add(e);
    }

    public void OnPointerDown(PointerEventData e) => Note("Down", e);
    public void OnPointerUp(PointerEventData e) => Note("Up", e);
    public void OnPointerClick(PointerEventData e) => Note($"Click{e.clickCount}", e);
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag", e);
    /// <summary>
    /// Deltas are rounded to whole pixels, so a tiny movement reads as Drag(0,0).
    /// </summary>
    public void OnDrag(PointerEventData e) => Note($"Drag({e.delta.X:0},{e.delta.Y:0})", e);
    public void OnEndDrag(PointerEventData e) => Note("EndDrag", e);
    public void OnPointerEnter(PointerEventData e) { if (logEnterExit) Note("Enter", e); }
    public void OnPointerExit(PointerEventData e) { if (logEnterExit) Note("Exit", e); }
}

/// <summary>Only taps, no drags.</summary>
public class ClickProbe : Behaviour, IPointerClickHandler
{
    public int clicks;
    public void OnPointerClick(PointerEventData e) => clicks++;
}

public class PointerEventTests
{
    static HeadlessHost Host()
    {
        PointerProbe.Journal.Clear();
        var host = new HeadlessHost(2436, 1125);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return host;
    }

    /// <summary>
    /// Looks the canvas up by name, so an object called "Canvas" must exist before Box is used
    /// without a parent.
    /// </summary>
    static Canvas Root => GameObject.Find("Canvas")!.GetComponent<Canvas>()!;

    // A 200 x 200 box centred on a screen point (the canvas is 1:1 with the screen here).
    static T Box<T>(string name, Vector2 centre, Transform? parent = null) where T : Behaviour, new()
    {
        var go = new GameObject(name, parent ?? Root.transform);
        var img = go.AddComponent<Image>();
        img.rectTransform.sizeDelta = new Vector2(200, 200);
        // The box is anchored at the canvas centre, so the screen point becomes an offset from
        // (1218, 562.5).
        img.rectTransform.anchoredPosition = centre - new Vector2(1218, 562.5f);
        return go.AddComponent<T>();
    }

    static readonly Vector2 Centre = new(1218, 562.5f);

    [Fact]
    public void TapSendsDownUpAndClickToTheObject()
    {
        var host = Host();
        var probe = Box<PointerProbe>("item", Centre);
        host.Press(Centre + new Vector2(5, 5));
        Assert.Equal(["item.Down"], PointerProbe.Journal);
        host.Release();
        Assert.Equal(["item.Down", "item.Up", "item.Click1"], PointerProbe.Journal);
        var e = probe.Seen[^1];
        Assert.Equal(0, e.pointerId);
        Assert.Equal(InputButton.Left, e.button);
        Assert.Equal(Centre + new Vector2(5, 5), e.pressPosition);
        Assert.True(e.pointerCurrentRaycast.isUI);
    }

    [Fact]
    public void DragBeginsAfterTenPixelsAndEndsWithoutAClick()
    {
        var host = Host();
        Box<PointerProbe>("cloth", Centre);
        host.Press(Centre);
        host.MoveTo(Centre + new Vector2(6, 0));
        // Distance counts from the press point, so several small moves add up. 9.9 is still a tap;
        // 10 exactly starts the drag.
        host.MoveTo(Centre + new Vector2(9.9f, 0));
        Assert.Equal(["cloth.Down"], PointerProbe.Journal);
        host.MoveTo(Centre + new Vector2(10, 0));
        host.MoveTo(Centre + new Vector2(400, 0)); // far outside the box: still the same drag
        host.Release();
        // The move that starts the drag also sends the first Drag. It went from 9.9 to 10, a delta
        // of 0.1 that prints as 0; the next is 400 - 10 = 390.
        Assert.Equal(["cloth.Down", "cloth.BeginDrag", "cloth.Drag(0,0)", "cloth.Drag(390,0)", "cloth.Up", "cloth.EndDrag"],
            PointerProbe.Journal);
    }

    [Fact]
    public void ReleaseOverAnotherObjectIsNoClick()
    {
        var host = Host();
        var a = Box<ClickProbe>("a", Centre);
        var b = Box<ClickProbe>("b", Centre + new Vector2(500, 0));
        host.Press(Centre);
        host.MoveTo(Centre + new Vector2(500, 0));
        host.Release();
        Assert.Equal((0, 0), (a.clicks, b.clicks));
        // Without drag handlers, a wobbly tap that stays on the object still clicks.
        host.Press(Centre);
        // 40 pixels is well past the drag distance but inside the box, which reaches 100 each way.
        host.MoveTo(Centre + new Vector2(40, 0));
        host.Release();
        Assert.Equal(1, a.clicks);
    }

    [Fact]
    public void EventsGoToTheFirstHandlerUpTheParents()
    {
        var host = Host();
        var parent = Box<PointerProbe>("button", Centre);
        var label = new GameObject("label", parent.transform).AddComponent<Text>();
        label.text = "Play";
        label.rectTransform.sizeDelta = new Vector2(50, 50);
        host.Press(Centre);
        // The raw press is the label actually hit; pointerPress is the parent whose handler took
        // the event.
        Assert.Same(label.gameObject, parent.Seen[0].rawPointerPress);
        Assert.Same(parent.gameObject, parent.Seen[0].pointerPress);
        host.Release();
        Assert.Equal(["button.Down", "button.Up", "button.Click1"], PointerProbe.Journal);
    }

    [Fact]
    public void DoubleTapCountsTwoClicks()
    {
        var host = Host();
        Box<PointerProbe>("window", Centre);
        host.DoubleTap(Centre);
        Assert.Equal(["window.Down", "window.Up", "window.Click1", "window.Down", "window.Up", "window.Click2"], PointerProbe.Journal);
    }

    [Fact]
    public void AQuickTapOnANeighbourIsItsFirstClick()
    {
        var host = Host();
        Box<PointerProbe>("a", Centre);
        Box<PointerProbe>("b", Centre + new Vector2(200, 0));
        host.Tap(Centre + new Vector2(95, 0));
        // The taps are 10 pixels apart but on either side of the shared edge at 100. The click
        // count belongs to the object, so b starts at 1.
        host.Tap(Centre + new Vector2(105, 0));
        Assert.Equal(["a.Down", "a.Up", "a.Click1", "b.Down", "b.Up", "b.Click1"], PointerProbe.Journal);
    }

    [Fact]
    public void TwoFingersDragTwoObjectsAtOnce()
    {
        var host = Host();
        Box<PointerProbe>("left", Centre - new Vector2(400, 0));
        Box<PointerProbe>("right", Centre + new Vector2(400, 0));
        // Both presses are queued before one step, so they are handled in the same frame under
        // separate pointer ids.
        InputFeed.PointerDown(1, Centre - new Vector2(400, 0));
        InputFeed.PointerDown(2, Centre + new Vector2(400, 0));
        host.Step();
        InputFeed.PointerMove(1, Centre - new Vector2(400, 30));
        InputFeed.PointerMove(2, Centre + new Vector2(400, 30));
        host.Step();
        InputFeed.PointerUp(1);
        InputFeed.PointerUp(2);
        host.Step();
        // Within a frame one finger's events finish before the next finger's begin, and Up comes
        // before EndDrag.
        Assert.Equal(["left.Down", "right.Down", "left.BeginDrag", "left.Drag(0,-30)", "right.BeginDrag", "right.Drag(0,30)",
            "left.Up", "left.EndDrag", "right.Up", "right.EndDrag"], PointerProbe.Journal);
    }

    [Fact]
    public void MouseHoverEntersAndExits()
    {
        var host = Host();
        var p = Box<PointerProbe>("btn", Centre);
        p.logEnterExit = true;
        InputFeed.MouseMove(Centre);
        host.Step();
        // 300 pixels is beyond the box's half-width of 100, so the pointer has left without any
        // press.
        InputFeed.MouseMove(Centre + new Vector2(300, 0));
        host.Step();
        Assert.Equal(["btn.Enter", "btn.Exit"], PointerProbe.Journal);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedWhenTheGameRuns()
    {
        PointerProbe.Journal.Clear();
        // With rethrow off, the handler's exception ends up in the host's log and the tap returns
        // normally.
        var host = new HeadlessHost(2436, 1125, rethrow: false);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        var bad = Box<Thrower>("bad", Centre);
        host.Tap(Centre);
        Assert.True(host.LogContains("boom"));
    }

    public class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
