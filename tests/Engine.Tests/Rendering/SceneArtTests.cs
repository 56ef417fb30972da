/*
 * Checks that SceneArt reports the pictures a scene may show, each with the pixels per unit it
 * will be drawn at. The first tests collect while art is hidden, prepared or merely held by a
 * behaviour, then show it, build a real draw list and compare the two scales through AxisScale.
 * The last test follows a root left for later: its art stays out of Collect until it is cued, and
 * then goes through ArtAhead as a request to the window. ArtAhead and the finished roots are
 * static state, so that test empties them first and resets the window at the end.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>The art a scene may show, shown or hidden, and the scale it will be drawn at.</summary>
public class SceneArtTests
{
    /// <summary>Keeps other pictures of its object to show later.</summary>
    sealed class Alternates : Behaviour
    {
        /// <summary>
        /// The fields hold sprites in different shapes: an array, a single reference, objects that
        /// hold further objects, and a struct. The search has to reach into each of them.
        /// </summary>
        public Sprite[] sprites = [];
        public Sprite? lit;
        public Look[] looks = [];
        public SpriteState states;
    }

    /// <summary>Shows its pages in a picture of its own, not in its object's image.</summary>
    sealed class Pages : Behaviour
    {
        /// <summary>
        /// The image that gives the pages their scale. It belongs to another object than the
        /// behaviour, so the behaviour's own object would give the wrong size.
        /// </summary>
        public Image? picture;
        public Sprite[] pages = [];

        public void Show(int i) => picture!.sprite = pages[i];
    }

    /// <summary>Game content a behaviour holds: each look pairs a state with a picture.</summary>
    sealed class Look
    {
        public Pair[] pairs = [];
        public Look? next;   // content may point at itself
    }

    sealed class Pair
    {
        public Sprite? sprite;
    }

    /// <summary>
    /// Takes the longer of the two transformed unit axes, which is the pixels per sprite unit and
    /// does not change with rotation. A scale of 2 turned by 90° has M11 = 0 and M12 = 2, and still
    /// gives 2.
    /// </summary>
    static float AxisScale(in System.Numerics.Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    [Fact]
    public void Hidden_art_is_found_with_the_scale_it_is_drawn_at_once_shown()
    {
        new HeadlessHost(1920, 1080);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);

        var big = new GameObject("big");
        big.transform.localScale = new Vector3(2, 2, 1);
        big.AddComponent<SpriteRenderer>().sprite = Sprite.Create("big", 100, 100);
        var alternates = big.AddComponent<Alternates>();
        alternates.sprites = [Sprite.Create("alt", 100, 100)];
        alternates.lit = Sprite.Create("lit", 100, 100);
        var look = new Look { pairs = [new Pair { sprite = Sprite.Create("look", 100, 100) }] };
        // Makes the content a loop, so a search that does not remember what it has visited would
        // never end.
        look.next = look;
        alternates.looks = [look];
        alternates.states.pressedSprite = Sprite.Create("pressed", 100, 100);

        var hiddenParent = new GameObject("hidden");
        hiddenParent.SetActive(false);
        var small = new GameObject("small", hiddenParent.transform);
        small.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        small.AddComponent<SpriteRenderer>().sprite = Sprite.Create("small", 200, 100);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = new GameObject("panel", canvas.transform);
        panel.SetActive(false);
        // The picture is 300 by 150 and its rectangle 600 by 300, so the scale to find is twice
        // the canvas's own, although the panel is inactive.
        var image = panel.AddComponent<Image>();
        image.sprite = Sprite.Create("panel", 300, 150);
        image.rectTransform.sizeDelta = new Vector2(600, 300);

        var found = new List<(Sprite Sprite, float PixelsPerUnit, bool Active)>();
        SceneArt.Collect(found, 1920, 1080);
        // ToDictionary throws on a repeated key, so this also requires each picture to be reported
        // only once.
        var byName = found.ToDictionary(f => f.Sprite.path, f => (f.PixelsPerUnit, f.Active));
        Assert.True(byName["big"].Active);
        Assert.False(byName["small"].Active);
        Assert.False(byName["panel"].Active);
        Assert.False(byName["alt"].Active);
        // Pictures that are only held have no size of their own in the scene; they take the scale
        // of the renderer on the behaviour's object.
        foreach (var kept in new[] { "lit", "alt", "look", "pressed" })
            Assert.Equal(byName["big"].PixelsPerUnit, byName[kept].PixelsPerUnit, 3);

        // Shown, each is drawn at the scale it was found with.
        hiddenParent.SetActive(true);
        panel.SetActive(true);
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        var drawn = list.Commands.Where(c => c.Kind == DrawKind.Sprite).ToDictionary(c => c.Sprite!.path, c => AxisScale(c.Transform));
        // The held pictures are absent here: they were reported as possible art, but nothing has
        // put them into a renderer.
        Assert.Equal(["big", "panel", "small"], drawn.Keys.Order());
        foreach (var (name, scale) in drawn)
            Assert.True(MathF.Abs(scale - byName[name].PixelsPerUnit) < 0.01f * scale, $"{name}: drawn at {scale}, found at {byName[name].PixelsPerUnit}");
        // The object's scale of 2 times 1080 pixels for 1125 units gives 1.92. This anchors the
        // comparison to a known number, since two equally wrong scales would still agree.
        Assert.Equal(2f * 1080f / 1125f, drawn["big"], 3);
    }

    [Fact]
    public void Art_of_a_template_prepared_for_later_is_found_at_the_scale_it_is_drawn_at_once_shown()
    {
        new HeadlessHost(1920, 1080);
        ResourceRegistry.RegisterTemplate("Test/Prepared/Card", parent =>
        {
            var root = new GameObject("Card", parent);
            root.AddComponent<RectTransform>().Stretch();
            var image = new GameObject("Picture", root.transform).AddComponent<Image>();
            image.sprite = Sprite.Create("card", 300, 150);
            // Three times the picture's 300 by 150, so a search that ignored the rectangle would
            // be off by a factor of three.
            image.rectTransform.sizeDelta = new Vector2(900, 450);
            return root;
        });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panels = new GameObject("Panels", canvas.transform);
        panels.AddComponent<RectTransform>().Stretch();
        var template = Resources.Load<Template>("Test/Prepared/Card")!;
        // Builds the piece ahead under the same parent it is instantiated under later. The scale
        // depends on that parent chain, so both calls have to name the same one.
        Object.Prepare(template, panels.transform);

        var found = new List<(Sprite Sprite, float PixelsPerUnit, bool Active)>();
        SceneArt.Collect(found, 1920, 1080);
        var (_, ppu, active) = Assert.Single(found, f => f.Sprite.path == "card");
        // The prepared piece is already in the scene but asleep, so its art is found and marked as
        // not active.
        Assert.False(active);

        Object.Instantiate(template, panels.transform);
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        var drawn = Assert.Single(list.Commands, c => c.Kind == DrawKind.Sprite && c.Sprite!.path == "card");
        Assert.Equal(AxisScale(drawn.Transform), ppu, 3);
        // The registry is static, so the entry is removed to keep it out of other tests.
        ResourceRegistry.Unregister("Test/Prepared/Card");
    }

    [Fact]
    public void Pictures_a_behaviour_shows_in_an_image_it_holds_are_found_at_that_images_scale()
    {
        new HeadlessHost(1920, 1080);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = new GameObject("panel", canvas.transform);
        var dim = panel.AddComponent<Image>();       // the panel's own image fills the screen
        dim.rectTransform.Stretch();
        var picture = new GameObject("picture", panel.transform).AddComponent<Image>();
        picture.rectTransform.sizeDelta = new Vector2(200, 100);
        // Disabled and without a sprite, the image draws nothing yet. Only its rectangle tells the
        // scale: 200 by 100 for a page of 400 by 200, half the canvas's own.
        picture.enabled = false;
        var pages = panel.AddComponent<Pages>();
        pages.picture = picture;
        pages.pages = [Sprite.Create("page", 400, 200)];

        var found = new List<(Sprite Sprite, float PixelsPerUnit, bool Active)>();
        SceneArt.Collect(found, 1920, 1080);
        // Exactly one entry is allowed, so the page must not also be reported at the scale of the
        // full-screen image beside the behaviour.
        var (_, ppu, _) = Assert.Single(found, f => f.Sprite.path == "page");

        pages.Show(0);
        picture.enabled = true;
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        var drawn = Assert.Single(list.Commands, c => c.Kind == DrawKind.Sprite && c.Sprite!.path == "page");
        Assert.Equal(AxisScale(drawn.Transform), ppu, 3);
    }

    [Fact]
    public void Art_under_a_root_left_for_later_is_found_only_once_cued_and_in_a_window_is_asked_for_then()
    {
        new HeadlessHost(1920, 1080);
        ArtAhead.Window = (1920, 1080);
        try
        {
            // Roots finished and art asked for earlier would otherwise show up in the assertions
            // below, so both are taken and dropped.
            while (SceneArt.TakeDone(out _)) { }
            var wanted = new List<(Sprite Sprite, float PixelsPerUnit)>();
            ArtAhead.TakeWanted(wanted);
            wanted.Clear();
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            GameObject Shows(string name, string art, Transform? parent = null)
            {
                var go = new GameObject(name, parent);
                go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(art, 100, 100);
                return go;
            }
            var hall = Shows("hall", "wall");
            Shows("shared", "torch", hall.transform);
            var office = Shows("office", "room");
            office.SetActive(false);
            // The tree is office (room), guard (torch), deep (desk). The torch also hangs in the
            // hall, which shows how shared art is treated.
            var deep = Shows("deep", "desk", Shows("guard", "torch", office.transform).transform);
            SceneArt.Later(office);

            // Reduces a collection to sorted, distinct paths, because the torch may be reported
            // once for each place that shows it.
            string[] Found(Action<List<(Sprite, float, bool)>> collect)
            {
                var found = new List<(Sprite Sprite, float, bool)>();
                collect(found);
                return found.Select(f => f.Sprite.path).Distinct().Order().ToArray();
            }
            // The torch is here on the hall's account; room and desk are held back because the
            // office has no cue yet.
            Assert.Equal(["torch", "wall"], Found(f => SceneArt.Collect(f, 1920, 1080)));
            // What stays wanted when the hall goes includes the office still waiting for its cue.
            Assert.Equal(["desk", "room", "torch"], Found(f => SceneArt.CollectExcept(hall, f, 1920, 1080)));
            Assert.Equal(["desk", "room", "torch"], Found(f => SceneArt.CollectUnder(office, f, 1920, 1080)));
            // Asking for a subtree reports that subtree alone, even inside a root left for later.
            Assert.Equal(["desk"], Found(f => SceneArt.CollectUnder(deep, f, 1920, 1080)));

            SceneArt.Ahead(office, 1.25f);   // to be drawn a quarter larger (a zoom is coming)
            SceneArt.Done(hall);
            // Done only queues the hall for whoever takes it. Its wall is still found, since the
            // object is still in the scene.
            Assert.Equal(["desk", "room", "torch", "wall"], Found(f => SceneArt.Collect(f, 1920, 1080)));
            Assert.False(ArtAhead.Ready);
            ArtAhead.TakeWanted(wanted);
            Assert.Equal(["desk", "room", "torch"], wanted.Select(w => w.Sprite.path).Order());
            // The factor of the cue multiplies the scale: 1.25 * 0.96 = 1.2 pixels per unit. The
            // torch is asked for as well, although the hall already shows it at 0.96.
            Assert.All(wanted, w => Assert.Equal(1.25f * 1080f / 1125f, w.PixelsPerUnit, 3));
            ArtAhead.Arrived();
            Assert.True(ArtAhead.Ready);
            Assert.True(SceneArt.TakeDone(out var done));
            Assert.Same(hall, done);
            Assert.False(SceneArt.TakeDone(out _));

            // Nobody takes them: only the latest few are kept.
            for (var i = 0; i < 3 * SceneArt.MaxDone; i++) SceneArt.Done(hall);
            var left = 0;
            while (SceneArt.TakeDone(out _)) left++;
            // The queue was empty before the loop, so of the 3 * MaxDone entries exactly MaxDone
            // remain.
            Assert.Equal(SceneArt.MaxDone, left);
        }
        finally
        {
            // Runs even when an assertion fails, so that later tests do not behave as if they were
            // in a window.
            ArtAhead.Window = null;
        }
    }
}
