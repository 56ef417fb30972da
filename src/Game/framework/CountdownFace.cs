using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Game;
using Language;

namespace Levels.Common;

/// <summary>The number of whole seconds left in the middle of the countdown ring, and the ring's
/// warning colour for the last seconds.</summary>
public sealed class CountdownFace : Behaviour
{
    public Game.Timer? timer;
    public Text? count;
    public Image? ring;
    public Sprite? normal, danger;
    public int dangerSeconds = 3;

    /// <summary>
    /// The standard countdown of a timed level: a stopwatch ring at the top of the screen whose
    /// gold part empties as time runs out, with the seconds in the middle. Hidden until the level
    /// starts it; returns the timer the level manager drives.
    /// </summary>
    public static Game.Timer Build(Transform canvas, float seconds)
    {
        var rect = SceneKit.CreateRect(canvas, "Timer", new Vector2(0, 418), new Vector2(240, 240));
        var go = rect.gameObject;
        go.SetActive(false);
        var timer = go.AddComponent<Game.Timer>();
        timer.max_time = seconds;
        var face = Ring(go.transform, "Face", "ui/countdown/countdown_ring_bg.svg", Color.white);
        face.type = Image.Type.Simple;
        var left = Ring(go.transform, "Left", "ui/countdown/countdown_ring_fill.svg", Color.white);
        var gone = Ring(go.transform, "Gone", "ui/countdown/countdown_ring_fill.svg", SceneKit.Night.WithAlpha(0.55f));
        gone.fillClockwise = false;
        timer.timer = new Image?[] { left, gone };
        var count = SceneKit.CreatePlainText(go.transform, "Count", "", 62, SceneKit.Ink, new Vector2(0, -6), new Vector2(110, 90),
            TextAlign.MiddleCenter, LanguageManager.FontFor(FontType.Geuerrilla));
        var shown = go.AddComponent<CountdownFace>();
        shown.timer = timer;
        shown.count = count;
        shown.ring = left;
        shown.normal = left.sprite;
        shown.danger = Sprite.Load("ui/countdown/countdown_ring_fill_danger.svg");
        return timer;
    }

    static Image Ring(Transform parent, string name, string art, Color color)
    {
        var sprite = Sprite.Load(art);
        var image = SceneKit.CreateImage(parent, name, Vector2.Zero, sprite?.size ?? new Vector2(240, 240), color, sprite);
        image.raycastTarget = false;
        if (sprite is not null) image.rectTransform.pivot = sprite.pivot;
        image.rectTransform.anchoredPosition = Vector2.Zero;
        image.type = Image.Type.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = name == "Gone" ? 0f : 1f;
        return image;
    }

    static readonly string[] Numbers = BuildNumbers(100);
    int _shown = -1;

    static string[] BuildNumbers(int n)
    {
        var list = new string[n];
        for (int i = 0; i < n; i++) list[i] = i.ToString(CultureInfo.InvariantCulture);
        return list;
    }

    protected override void OnEnable() => _shown = -1;

    protected override void LateUpdate()
    {
        if (!timer) return;
        int left = (int)MathF.Ceiling(MathF.Max(0f, timer!.max_time - timer.currentTime));
        if (left == _shown) return;
        _shown = left;
        if (count) count!.text = Numbers[Math.Clamp(left, 0, Numbers.Length - 1)];
        if (ring) ring!.sprite = left <= dangerSeconds ? danger : normal;
    }
}
