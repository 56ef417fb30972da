/*
 * Checks the draw commands that the UI produces, without rendering anything. A test builds a
 * canvas on a headless host, adds graphics with Add, then calls Build, which runs the draw list
 * builder and returns the commands for the assertions. Positions are checked by passing a corner
 * through a command's transform and comparing the result with screen pixels. No frame is stepped,
 * so a test can change a property and call Build again to see its effect.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIDrawTests
{
    /// <summary>
    /// The host is not kept: creating it sets up the engine state that the later calls use. At 2436
    /// by 1125 one canvas unit comes out as one pixel, so expected positions can be written without
    /// scaling.
    /// </summary>
    static GameObject Canvas()
    {
        new HeadlessHost(2436, 1125);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>
    /// With the anchors left alone the box is centred on its parent, so a 100 by 100 graphic under
    /// the canvas covers 50 pixels to each side of the screen's middle.
    /// </summary>
    static T Add<T>(GameObject parent, string name, float w = 100, float h = 100) where T : Graphic, new()
    {
        var g = new GameObject(name, parent.transform).AddComponent<T>();
        g.rectTransform.sizeDelta = new Vector2(w, h);
        return g;
    }

    /// <summary>
    /// Starts from an empty list on each call, and keeps just the sprite, rectangle and text
    /// commands so that other kinds do not upset the counts and the order being checked.
    /// </summary>
    static List<DrawCommand> Build()
    {
        var list = new DrawList();
        DrawListBuilder.Build(list, Screen.width, Screen.height);
        return list.Commands.Where(c => c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.Text).ToList();
    }

    /// <summary>
    /// Method, origin, direction and amount differ between rows, so a value that is dropped or
    /// swapped shows up. The last row has a full amount, which must still carry its fill method.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float> Fills => new()
    {
        { FillMethod.Radial360, 2, false, 0.25f },
        { FillMethod.Horizontal, 1, true, 0.5f },
        { FillMethod.Vertical, 0, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCarryTheirFill(FillMethod method, int origin, bool clockwise, float amount)
    {
        var root = Canvas();
        var img = Add<Image>(root, "timer");
        img.sprite = Sprite.Create("ring", 50, 50);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var c = Assert.Single(Build());
        Assert.Equal((method, amount, origin, clockwise), (c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise));
    }

    /// <summary>
    /// An amount of 3 is stored as 1, and an amount of 0 yields no command at all. Going back to
    /// the simple type brings the image back although the amount is still 0, because the amount
    /// counts for filled images alone.
    /// </summary>
    [Fact]
    public void FillAmountIsClampedAndAnEmptyFillDrawsNothing()
    {
        var root = Canvas();
        var img = Add<Image>(root, "timer");
        img.type = Image.Type.Filled;
        img.fillAmount = 3;
        Assert.Equal(1, img.fillAmount);
        img.fillAmount = 0;
        Assert.Empty(Build());
        img.type = Image.Type.Simple;
        var c = Assert.Single(Build());
        Assert.Equal(FillMethod.None, c.Fill);
    }

    [Fact]
    public void ImageStretchesItsSpriteOverTheBoxOrKeepsItsAspect()
    {
        var root = Canvas();
        var img = Add<Image>(root, "pic", 100, 100);
        img.sprite = Sprite.Create("wide", 200, 100);
        // The transform maps sprite pixels to the screen. A 200 by 100 sprite in a 100 by 100 box
        // is scaled by 0.5 across and 1 down.
        var stretched = Assert.Single(Build());
        // Centre of the screen is (1218, 562.5); SVG (200, 100) is the bottom-right corner.
        Assert.Equal(new Vector2(1168, 512.5f), Vector2.Transform(Vector2.Zero, stretched.Transform));
        Assert.Equal(new Vector2(1268, 612.5f), Vector2.Transform(new Vector2(200, 100), stretched.Transform));

        // Both axes now use the smaller scale, 0.5, so the picture is 100 by 50. The 50 pixels
        // left over are split evenly, which moves the top from 512.5 to 537.5 and the bottom from
        // 612.5 to 587.5.
        img.preserveAspect = true;
        var kept = Assert.Single(Build());
        Assert.Equal(new Vector2(1168, 537.5f), Vector2.Transform(Vector2.Zero, kept.Transform));
        Assert.Equal(new Vector2(1268, 587.5f), Vector2.Transform(new Vector2(200, 100), kept.Transform));
    }

    [Fact]
    public void ImageWithoutSpriteIsASolidBox()
    {
        var root = Canvas();
        var shade = Add<Image>(root, "shade");
        shade.rectTransform.Stretch();
        shade.color = Color.black.WithAlpha(0.5f);
        var c = Assert.Single(Build());
        Assert.Equal(DrawKind.Rect, c.Kind);
        Assert.Equal(Color.black.WithAlpha(0.5f), c.Color);
        // A rectangle command has a unit square as its shape, so (1, 1) must land on the
        // bottom-right corner of the screen.
        Assert.Equal(new Vector2(2436, 1125), Vector2.Transform(Vector2.One, c.Transform));
    }

    /// <summary>
    /// This screen size gives a scale other than 1: 1080 / 1125 = 0.96. Hence font size 50 becomes
    /// 48, and the 400 by 100 box becomes 384 by 96.
    /// </summary>
    [Fact]
    public void TextIsSizedInPixelsAtItsBoxsTopLeft()
    {
        new HeadlessHost(1920, 1080);
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        var t = new GameObject("label", go.transform).AddComponent<Text>();
        t.rectTransform.sizeDelta = new Vector2(400, 100);
        t.text = "Уровень 3";
        t.fontSize = 50;
        t.alignment = TextAlign.MiddleCenter;
        t.lineSpacing = 1.2f;
        t.color = Color.white;
        var c = Assert.Single(Build());
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("Уровень 3", c.Text);
        Assert.Equal(48, c.FontSize, 3);
        Assert.Equal(384, c.Size.X, 3);
        Assert.Equal(96, c.Size.Y, 3);
        var topLeft = Vector2.Transform(Vector2.Zero, c.Transform);
        Assert.Equal(960 - 192, topLeft.X, 3);
        Assert.Equal(540 - 48, topLeft.Y, 3);
        // The size is already in pixels and the transform just moves it: 768 + 384 = 1152. Were
        // the scale in the transform as well, it would be applied twice.
        Assert.Equal(new Vector2(960 + 192, 540 + 48), Vector2.Transform(c.Size, c.Transform));
        Assert.Equal((TextAlign.MiddleCenter, 1.2f), (c.Align, c.LineSpacing));
    }

    [Fact]
    public void CanvasGroupsFadeTheirSubtreeAndInactiveBranchesAreSkipped()
    {
        var root = Canvas();
        var panel = Add<Image>(root, "panel");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var icon = Add<Image>(panel.gameObject, "icon");
        icon.color = Color.white.WithAlpha(0.5f);
        var hidden = Add<Image>(panel.gameObject, "hidden");
        hidden.gameObject.SetActive(false);
        Add<Image>(hidden.gameObject, "under-hidden");
        var cmds = Build();
        // The panel is opaque, so it gets the group's 0.5; the icon's own 0.5 is multiplied by
        // that to give 0.25. The hidden image is missing, and so is its child, although that child
        // was not switched off itself.
        Assert.Equal([0.5f, 0.25f], cmds.Select(c => c.Color.a));

        group.alpha = 0;
        Assert.Empty(Build());
    }

    [Fact]
    public void ElementsDrawInHierarchyOrderParentsFirst()
    {
        var root = Canvas();
        var a = Add<Image>(root, "a");
        a.sprite = Sprite.Create("a", 1, 1);
        var a1 = Add<Image>(a.gameObject, "a1");
        a1.sprite = Sprite.Create("a1", 1, 1);
        var b = Add<Image>(root, "b");
        b.sprite = Sprite.Create("b", 1, 1);
        Assert.Equal(["a", "a1", "b"], Build().Select(c => c.Sprite!.path));
        // Moving a parent takes its subtree along, so a1 still comes straight after a.
        a.transform.SetAsLastSibling();
        Assert.Equal(["b", "a", "a1"], Build().Select(c => c.Sprite!.path));
    }
}
