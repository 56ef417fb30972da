/*
 * Checks two things the event system answers: whether something under the pointer would take a tap
 * or a drag, and how keyboard focus moves over a panel's buttons. Each test starts with Host,
 * which builds a new engine with a camera and a canvas; Box then puts images under that canvas and
 * Prop puts colliders in the world. OverAt feeds a mouse position and steps one frame before it
 * asks, so that the move has been processed. The focus test calls the event system's static
 * methods directly and feeds no input.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Only drags, no taps.</summary>
public class DragOnlyProbe : Behaviour, IBeginDragHandler, IDragHandler
{
    /// <summary>
    /// The handlers are empty, so a dragged object stays where it is, and it counts as draggable
    /// through the interfaces alone.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
}

/// <summary>What the pointer is over (for the hand cursor) and the keyboard's focus on buttons.</summary>
public class PointerOverAndFocusTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(2436, 1125);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return host;
    }

    /// <summary>
    /// Looked up on each use because every test builds its own canvas; a reference kept in a static
    /// field would go on pointing at an earlier host's canvas.
    /// </summary>
    static Transform Root => GameObject.Find("Canvas")!.transform;
    /// <summary>
    /// Half of the 2436 by 1125 screen that Host makes; the two must change together.
    /// </summary>
    static readonly Vector2 Centre = new(1218, 562.5f);

    /// <summary>
    /// Takes a screen position and stores its offset from the middle: Centre + (-600, 0) becomes an
    /// anchored position of (-600, 0). That relies on one canvas unit being one pixel, as it is at
    /// this screen size.
    /// </summary>
    static GameObject Box(string name, Vector2 centre, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Root);
        var img = go.AddComponent<Image>();
        img.rectTransform.sizeDelta = new Vector2(200, 120);
        img.rectTransform.anchoredPosition = centre - Centre;
        return go;
    }

    /// <summary>
    /// Position and size are in world units, so tests turn them into pointer positions with
    /// WorldToScreen.
    /// </summary>
    static GameObject Prop(string name, Vector3 pos)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<BoxCollider2D>().size = new Vector2(200, 200);
        return go;
    }

    static bool OverAt(HeadlessHost host, Vector2 p)
    {
        InputFeed.MouseMove(p);
        host.Step();
        return EventSystem.current!.IsPointerOverInteractive();
    }

    [Fact]
    public void The_pointer_is_over_something_to_take_only_on_live_buttons_and_tappable_or_draggable_things()
    {
        var host = Host();
        var button = Box("Button", Centre + new Vector2(-600, 0)).AddComponent<Button>();
        var off = Box("Off", Centre + new Vector2(-300, 0)).AddComponent<Button>();
        off.interactable = false;
        Box("Picture", Centre);                                                     // a plain image: nothing to take
        var child = Box("Label", Vector2.Zero, Box("Card", Centre + new Vector2(300, 0)).transform);
        child.transform.parent!.gameObject.AddComponent<ClickProbe>();               // the label's parent takes taps
        Prop("Tile", new Vector3(-600, 400, 0)).AddComponent<DragOnlyProbe>();
        Prop("Wall", new Vector3(600, 400, 0));                                      // a collider that takes nothing

        var cases = new (string what, Vector2 at, bool hand)[]
        {
            ("button", Centre + new Vector2(-600, 0), true),
            ("disabled button", Centre + new Vector2(-300, 0), false),
            ("plain picture", Centre, false),
            ("child of a tappable card", Centre + new Vector2(300, 0), true),
            ("draggable tile", host.WorldToScreen(new Vector3(-600, 400, 0)), true),
            ("bare collider", host.WorldToScreen(new Vector3(600, 400, 0)), false),
            ("empty floor", new Vector2(100, 100), false),
        };
        // All rows share one assertion, so the message has to name the row that failed.
        foreach (var (what, at, hand) in cases)
            Assert.True(OverAt(host, at) == hand, $"{what}: expected hand={hand}");

        // A button switched off under a resting pointer loses the hand at once.
        Assert.True(OverAt(host, Centre + new Vector2(-600, 0)));
        // The pointer is not moved after this, only a frame is stepped, so the answer has to
        // follow the button's present state and not what was found at the last move.
        button.interactable = false;
        host.Step();
        Assert.False(EventSystem.current!.IsPointerOverInteractive());
    }

    [Fact]
    public void Dragging_a_tile_off_its_place_keeps_the_hand()
    {
        var host = Host();
        Prop("Tile", Vector3.Zero).AddComponent<DragOnlyProbe>();
        var from = host.WorldToScreen(Vector3.Zero);
        host.Press(from);
        // Ten moves of 60 pixels leave the pointer 600 pixels to the right of the tile, which does
        // not follow. The hand is kept because the drag is still under way; the false after the
        // release shows that nothing at that spot would give it.
        for (int i = 1; i <= 10; i++) host.MoveTo(from + new Vector2(60 * i, 0));
        Assert.True(EventSystem.current!.GetPointer(0)!.dragging);
        Assert.True(EventSystem.current.IsPointerOverInteractive());
        host.Release();
        Assert.False(EventSystem.current.IsPointerOverInteractive());
    }

    /// <summary>
    /// The buttons are made in a different order from the expected one, so creation order cannot
    /// produce the result. BottomLeft is passed over because it is not interactable, Hidden because
    /// it is inactive, and Outside because it does not lie under the panel given to MoveFocus.
    /// </summary>
    [Fact]
    public void Tab_walks_the_live_buttons_of_a_panel_in_reading_order_and_enter_presses_the_focused_one()
    {
        var host = Host();
        var panel = new GameObject("Panel", Root).AddComponent<RectTransform>();
        var pressed = new List<string>();
        Button Make(string name, Vector2 at)
        {
            var b = Box(name, at, panel.transform).AddComponent<Button>();
            b.onClick.AddListener(() => pressed.Add(name));
            return b;
        }
        var bottomRight = Make("BottomRight", Centre + new Vector2(300, -200));
        Make("TopRight", Centre + new Vector2(300, 200));
        Make("TopLeft", Centre + new Vector2(-300, 203));
        Make("BottomLeft", Centre + new Vector2(-300, -200)).interactable = false;
        var hidden = Make("Hidden", Centre);
        hidden.gameObject.SetActive(false);
        Box("Outside", Centre + new Vector2(0, 400)).AddComponent<Button>();       // another panel's
        host.Step();

        var order = new List<string>();
        // Three buttons are live, so the fourth step wraps round to TopLeft. The step backwards
        // from there wraps the other way and leaves the focus on BottomRight, which the scale and
        // press checks below depend on.
        for (int i = 0; i < 4; i++) order.Add(EventSystem.MoveFocus(panel.transform)!.name);
        Assert.Equal(["TopLeft", "TopRight", "BottomRight", "TopLeft"], order);
        Assert.Equal("BottomRight", EventSystem.MoveFocus(panel.transform, backwards: true)!.name);

        // The focus shows by a slight enlargement, which goes with it.
        Assert.Equal(Selectable.FocusScale, bottomRight.transform.localScale.X, 4);
        Assert.True(EventSystem.SubmitFocused());
        Assert.Equal(["BottomRight"], pressed);
        // Moves on from BottomRight to TopLeft, which is then the button switched off below.
        EventSystem.MoveFocus(panel.transform);
        Assert.Equal(1f, bottomRight.transform.localScale.X, 4);

        // A focused button that is switched off is not pressed.
        var focused = EventSystem.currentSelectedGameObject!.GetComponent<Button>()!;
        focused.interactable = false;
        Assert.False(EventSystem.SubmitFocused());
        Assert.Null(EventSystem.FocusedUnder(Root.Find("Outside")!));
        Assert.Single(pressed);
    }
}
