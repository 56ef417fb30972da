/*
 * Checks which UI element takes a tap and how buttons react to it in clicks, sprites and colours.
 * Most tests stack several elements on the screen centre, tap there and read click counters to see
 * who got through. Drawing tests build a DrawList and inspect the command made for the button,
 * because state changes show up there and not in the Image's own properties. A separate class runs
 * pointer input and drawing together for many frames and expects no allocations after a warm-up.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Half of the 2436 x 1125 window, where elements land when they are given no position.
    /// </summary>
    static readonly Vector2 Centre = new(1218, 562.5f);

    static HeadlessHost Host() => new(2436, 1125);

    static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>
    /// The Image gives the button its hit area and its picture. Buttons under one parent share the
    /// same centre, so each later one covers those before it.
    /// </summary>
    static Button MakeButton(GameObject parent, string name, float size = 200)
    {
        var go = new GameObject(name, parent.transform);
        var img = go.AddComponent<Image>();
        img.rectTransform.sizeDelta = new Vector2(size, size);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Returns a function and not a number, because the count has to be read after taps that come
    /// later.
    /// </summary>
    static Func<int> Counter(Button b)
    {
        int n = 0;
        b.onClick.AddListener(() => n++);
        return () => n;
    }

    [Fact]
    public void TheLastDrawnElementOfTheTopCanvasTakesTheTap()
    {
        var host = Host();
        var low = Canvas("low", -5);
        var high = Canvas("high", 5);
        var underHigh = Counter(MakeButton(high, "first-in-high"));
        var topOfHigh = Counter(MakeButton(high, "second-in-high"));
        // Created last, yet its canvas has the lower sorting order, so canvas order outranks
        // creation order.
        var inLow = Counter(MakeButton(low, "in-low"));
        host.Tap(Centre);
        Assert.Equal((0, 1, 0), (underHigh(), topOfHigh(), inLow()));
        Assert.Equal("second-in-high", EventSystem.current!.Raycast(Centre).gameObject!.name);
    }

    [Fact]
    public void ElementsThatAreNotRaycastTargetsLetTapsThrough()
    {
        var host = Host();
        var c = Canvas();
        var below = Counter(MakeButton(c, "below"));
        var fade = new GameObject("SmoothShader", c.transform).AddComponent<Image>();
        fade.rectTransform.Stretch();
        fade.color = Color.black.WithAlpha(0);
        fade.raycastTarget = false;
        host.Tap(Centre);
        Assert.Equal(1, below());

        // A transparent image that is a target still blocks, like any other.
        fade.raycastTarget = true;
        host.Tap(Centre);
        Assert.Equal(1, below());
    }

    [Fact]
    public void NonInteractableButtonBlocksButDoesNotClick()
    {
        var host = Host();
        var c = Canvas();
        var below = Counter(MakeButton(c, "below"));
        var locked = MakeButton(c, "locked");
        var lockedClicks = Counter(locked);
        // The locked button still swallows the tap: neither it nor the one below counts a click.
        locked.interactable = false;
        host.Tap(Centre);
        Assert.Equal((0, 0), (below(), lockedClicks()));
        locked.interactable = true;
        host.Tap(Centre);
        Assert.Equal((0, 1), (below(), lockedClicks()));
    }

    [Fact]
    public void CanvasGroupsLockAndUnblockTheirSubtree()
    {
        var host = Host();
        var c = Canvas();
        var below = Counter(MakeButton(c, "below"));
        var panel = new GameObject("panel", c.transform);
        panel.AddComponent<RectTransform>().Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        var inner = MakeButton(panel, "inner");
        var innerClicks = Counter(inner);

        // The group's flag disables the inner button without touching that button's own
        // interactable. Raycasts are still blocked, so the button below gets nothing.
        group.interactable = false;
        host.Tap(Centre);
        Assert.Equal((0, 0), (below(), innerClicks()));
        Assert.Equal(SelectionState.Disabled, inner.currentSelectionState);

        // Now the whole panel is transparent to taps and the click reaches the button below.
        group.blocksRaycasts = false;
        host.Tap(Centre);
        Assert.Equal((1, 0), (below(), innerClicks()));

        // With both flags back on, the inner button takes the tap and the lower count stays at 1.
        group.interactable = group.blocksRaycasts = true;
        host.Tap(Centre);
        Assert.Equal((1, 1), (below(), innerClicks()));
    }

    [Fact]
    public void RotatedAndScaledBoxesAreHitByTheirShape()
    {
        var host = Host();
        var c = Canvas();
        var b = MakeButton(c, "diamond", 100);
        b.transform.localEulerAngles = new Vector3(0, 0, 45);
        b.transform.localScale = new Vector3(2, 2, 1);
        var es = EventSystem.current!;
        host.Step();
        // Half-diagonal of a 200-wide square is ~141: a point 130 to the right is inside, a corner of the old box is not.
        Assert.NotNull(es.Raycast(Centre + new Vector2(130, 0)).gameObject);
        // A square turned by 45 degrees holds the points where |x| + |y| is at most about 141.
        // Here that sum is 190, so it misses, though the unturned box reached 100 each way and
        // would have held it.
        Assert.Null(es.Raycast(Centre + new Vector2(95, 95)).gameObject);
    }

    [Fact]
    public void InactiveAndDisabledElementsAreNotHit()
    {
        var host = Host();
        var c = Canvas();
        var b = MakeButton(c, "b");
        var clicks = Counter(b);
        // The tap is tried with the object inactive, then with its Image disabled. The final tap
        // proves that the same button works once both are on.
        b.gameObject.SetActive(false);
        host.Tap(Centre);
        b.gameObject.SetActive(true);
        b.GetComponent<Image>()!.enabled = false;
        host.Tap(Centre);
        Assert.Equal(0, clicks());
        b.GetComponent<Image>()!.enabled = true;
        host.Tap(Centre);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void ButtonSwapsSpritesWithItsState()
    {
        var host = Host();
        var c = Canvas();
        var b = MakeButton(c, "pause");
        var img = b.GetComponent<Image>()!;
        Sprite normal = Sprite.Create("n", 1, 1), hi = Sprite.Create("h", 1, 1), pressed = Sprite.Create("p", 1, 1),
            selected = Sprite.Create("s", 1, 1), disabled = Sprite.Create("d", 1, 1);
        img.sprite = normal;
        b.transition = Selectable.Transition.SpriteSwap;
        b.spriteState = new SpriteState { highlightedSprite = hi, pressedSprite = pressed, selectedSprite = selected, disabledSprite = disabled };
        var list = new DrawList();
        // Rebuilds the list on each call, so a state change shows without a further frame. Single
        // also fails if more than one sprite is drawn.
        Sprite? Drawn()
        {
            DrawListBuilder.Build(list, 2436, 1125);
            return list.Commands.Single(x => x.Kind == DrawKind.Sprite).Sprite;
        }

        Assert.Same(normal, Drawn());
        InputFeed.MouseMove(Centre);
        host.Step();
        Assert.Same(hi, Drawn());
        host.Press(Centre);
        Assert.Same(pressed, Drawn());
        // The mouse is still over the button after the release, so selected wins over highlighted.
        host.Release();
        Assert.Same(selected, Drawn());
        host.Tap(Centre + new Vector2(800, 0)); // press elsewhere: deselected, mouse no longer over it
        Assert.Same(normal, Drawn());
        b.interactable = false;
        Assert.Same(disabled, Drawn());
        // An empty sprite state leaves nothing to swap in, so the disabled button falls back to
        // the Image's own sprite.
        b.spriteState = default;
        Assert.Same(normal, Drawn());
        Assert.Same(normal, img.sprite);
    }

    [Fact]
    public void ColorTintDimsAPressedButtonWithoutChangingItsColour()
    {
        var host = Host();
        var c = Canvas();
        var b = MakeButton(c, "b");
        var img = b.GetComponent<Image>()!;
        img.color = Color.FromHex("#E9B949");
        var list = new DrawList();
        host.Press(Centre);
        DrawListBuilder.Build(list, 2436, 1125);
        var drawn = list.Commands.Single(x => x.Kind == DrawKind.Rect).Color;
        // The tint multiplies the colour when drawing: red E9 is about 0.914, and 0.914 * 0.784 is
        // about 0.716. The Image's own colour must stay as it was.
        Assert.Equal(img.color.r * 0.784f, drawn.r, 3);
        Assert.Equal(Color.FromHex("#E9B949"), img.color);
        host.Release();
    }

    [Fact]
    public void ClickListenersRunInOrderAndSceneWiringSurvivesRemoveAll()
    {
        var host = Host();
        var b = MakeButton(Canvas(), "b");
        var calls = new List<string>();
        b.onClick.AddListener(() => calls.Add("code"));
        b.onClick.AddPersistentListener(() => calls.Add("scene"));
        // A listener added while the click is being sent waits for the next one, so "late" is
        // absent from the first list.
        b.onClick.AddListener(() => { calls.Add("adds"); b.onClick.AddListener(() => calls.Add("late")); });
        host.Tap(Centre);
        // The persistent listener runs first although it was added second.
        Assert.Equal(["scene", "code", "adds"], calls);
        calls.Clear();
        // Drops the three listeners added so far with AddListener, "late" included, and keeps the
        // persistent one.
        b.onClick.RemoveAllListeners();
        host.Tap(Centre);
        Assert.Equal(["scene"], calls);
    }
}

public class UIFrameCostTests
{
    [Fact]
    public void PointerEventsAndUIDrawingAllocateNothingOnceWarm()
    {
        var host = new HeadlessHost(2436, 1125);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("b" + i, canvas.transform);
            go.AddComponent<Image>().rectTransform.anchoredPosition = new Vector2(i * 150 - 700, 0);
            // Alternating the transitions puts both the sprite and the tint paths into the
            // measured frames.
            go.AddComponent<Button>().transition = i % 2 == 0 ? Selectable.Transition.SpriteSwap : Selectable.Transition.ColorTint;
            var label = new GameObject("t", go.transform).AddComponent<Text>();
            label.text = "Go";
        }
        var list = new Engine.Rendering.DrawList();
        void Frame(int i)
        {
            // The pointer sweeps from x = 818 to 1578 in steps of 40 and then starts over. It goes
            // down on each tenth frame and up five frames later, 200 pixels further on, so
            // presses, drags and hovers cross several buttons.
            var p = new Vector2(1218 + (i % 20) * 40 - 400, 562.5f);
            if (i % 10 == 0) InputFeed.PointerDown(0, p);
            else if (i % 10 == 5) InputFeed.PointerUp(0, p);
            else InputFeed.PointerMove(0, p);
            host.Step();
            Engine.Rendering.DrawListBuilder.Build(list, 2436, 1125);
        }
        // Two full sweeps let buffers and caches reach their working size before anything is
        // measured.
        for (int i = 0; i < 40; i++) Frame(i);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 200; i++) Frame(i); }));
    }
}
