using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Color;

namespace MuseumNight;

/// <summary>
/// A showcase of everything the desktop backend draws: sprites (rotated, flipped, tinted,
/// translucent), a sprite mask seen from inside and from outside, filled images (an animated
/// radial one and a bar), text in every font in Latin and Cyrillic, and a button that counts
/// clicks. It opens when no game scene is registered as the first one, and CI screenshots it.
/// </summary>
public static class DemoScene
{
    public const string Path = "Demo/Showcase";

    public static void Register() => SceneRegistry.Register(Path, Build);

    static readonly Color Paper = Color.FromHex("#F2EBDD");
    static readonly Color Ink = Color.FromHex("#16151A");
    static readonly Color Night = Color.FromHex("#0E1020");
    static readonly Color Gold = Color.FromHex("#E9B949");

    static Sprite Art(string name) => Sprite.Load("demo/" + name + ".svg") ?? Sprite.Create("demo/" + name, 100, 100);

    static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 562.5f;
        camera.backgroundColor = Paper;

        // The night half of the stage, a solid dark wall on the right.
        // Generated art: a plain square drawn from SVG text, tinted and stretched.
        var square = Sprite.FromSvgText("demo/generated-square",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><rect width=\"100\" height=\"100\" fill=\"#FFFFFF\"/></svg>");
        var wall = Place("Night wall", square, new Vector2(900, 0), order: -10);
        wall.transform.localScale = new Vector3(10f, 12f, 1);
        wall.GetComponent<SpriteRenderer>()!.color = Night;

        Place("Painting", Art("painting"), new Vector2(-770, 340));
        var small = Place("Painting tilted", Art("painting"), new Vector2(-420, 420));
        small.transform.localScale = new Vector3(0.55f, 0.55f, 1);
        small.transform.localEulerAngles = new Vector3(0, 0, -12);
        small.AddComponent<Spin>().degreesPerSecond = 20;

        Place("Moon", Art("moon"), new Vector2(600, 340), order: 2);

        var vase = Place("Vase", Art("vase"), new Vector2(560, -250), order: 2);
        vase.AddComponent<Spin>().degreesPerSecond = -35;
        var ghost = Place("Vase ghost", Art("vase"), new Vector2(820, -200), order: 2);
        var gr = ghost.GetComponent<SpriteRenderer>()!;
        gr.flipX = true;
        gr.color = new Color(1, 1, 1, 0.45f);

        // A keyhole mask: stripes visible inside it, another sheet visible only outside it.
        var mask = new GameObject("Keyhole mask");
        mask.transform.position = new Vector3(-760, -330, 0);
        mask.AddComponent<SpriteMask>().sprite = Art("keyhole");
        var inside = Place("Seen through keyhole", Art("stripes"), new Vector2(-760, -330), order: 1);
        inside.GetComponent<SpriteRenderer>()!.maskInteraction = MaskMode.VisibleInsideMask;
        var outside = Place("Seen around keyhole", Art("stripes"), new Vector2(-500, -330), order: 0);
        outside.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        var or = outside.GetComponent<SpriteRenderer>()!;
        or.maskInteraction = MaskMode.VisibleOutsideMask;
        or.color = new Color(0.6f, 0.8f, 1f, 1f);

        BuildCanvas();
    }

    static GameObject Place(string name, Sprite sprite, Vector2 at, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return go;
    }

    static void BuildCanvas()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>().sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvasGo.transform;

        // An animated radial fill and a bar, at the top middle.
        var dial = UiImage(root, "Radial fill", Art("clock"), new Vector2(-60, 430), new Vector2(200, 200));
        dial.type = Image.Type.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 2;
        dial.fillClockwise = true;
        dial.gameObject.AddComponent<FillCycle>();
        var bar = UiImage(root, "Bar fill", Art("button"), new Vector2(220, 430), new Vector2(280, 80));
        bar.color = Gold;
        bar.type = Image.Type.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.65f;

        // Every font, a Latin and a Cyrillic line. The marker and the hand have Cyrillic stand-ins.
        (string File, string Line)[] lines =
        {
            ("Arimo-Regular.ttf", "Arimo — The museum at night"),
            ("Arimo-Regular.ttf", "Arimo — Ночь в музее"),
            ("PermanentMarker-Regular.ttf", "Permanent Marker — Catch him!"),
            ("Caveat-Bold.ttf", "Caveat — Поймай вора!"),
            ("IndieFlower-Regular.ttf", "Indie Flower — The guard is asleep"),
            ("Pangolin-Regular.ttf", "Pangolin — Охранник спит"),
            ("Neucha-Regular.ttf", "Neucha — Level 7, tap to start"),
            ("Neucha-Regular.ttf", "Neucha — Уровень 7, нажми, чтобы начать"),
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var t = UiText(root, "Font line " + i, lines[i].Line, Engine.Rendering.Font.Load(lines[i].File), 36,
                new Vector2(60, 270 - i * 54), new Vector2(760, 54), TextAlign.MiddleLeft);
            t.color = Ink;
        }

        // A wrapped, centred paragraph on the dark side.
        var para = UiText(root, "Paragraph", "Text wraps inside its box and keeps its alignment.\nВторая строка — по-русски.",
            Engine.Rendering.Font.Load("Neucha-Regular.ttf"), 40, new Vector2(700, 120), new Vector2(480, 180), TextAlign.MiddleCenter);
        para.color = Paper;

        // The button: counts clicks on its label and flashes its colour.
        var buttonImage = UiImage(root, "Button", Art("button"), new Vector2(720, -420), new Vector2(360, 120));
        var button = buttonImage.gameObject.AddComponent<Button>();
        var label = UiText(buttonImage.transform, "Label", "Click me", Engine.Rendering.Font.Load("PermanentMarker-Regular.ttf"), 48,
            Vector2.Zero, new Vector2(340, 110), TextAlign.MiddleCenter);
        label.color = Ink;
        var counter = buttonImage.gameObject.AddComponent<ClickCounter>();
        counter.label = label;
        counter.image = buttonImage;
        button.onClick.AddListener(counter.Clicked);
    }

    static Image UiImage(Transform parent, string name, Sprite sprite, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    static Text UiText(Transform parent, string name, string text, Engine.Rendering.Font? font, int size, Vector2 at, Vector2 box, TextAlign align)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = box;
        rt.anchoredPosition = at;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.font = font;
        t.fontSize = size;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + degreesPerSecond * Time.deltaTime);
    }
}

/// <summary>Fills and empties a filled image over two seconds, again and again.</summary>
public sealed class FillCycle : Behaviour
{
    public float period = 4f;
    Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null) return;
        var phase = Time.time % period / period;
        _image.fillAmount = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
    }
}

/// <summary>The demo button's reaction: a count on the label and a colour flash.</summary>
public sealed class ClickCounter : Behaviour
{
    public Text? label;
    public Image? image;
    public int clicks;
    float _flash;

    public void Clicked()
    {
        clicks++;
        if (label != null) label.text = $"Clicks: {clicks}";
        _flash = 1f;
        Debug.Log($"Demo button clicked ({clicks})");
    }

    protected override void Update()
    {
        if (image is null || _flash <= 0) return;
        _flash = MathF.Max(0, _flash - Time.deltaTime * 2f);
        image.color = Color.Lerp(Color.white, Color.FromHex("#58C472"), _flash);
    }
}
