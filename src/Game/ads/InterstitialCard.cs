using Engine.UI;
using Game;
using Language;
using MainMenu;

namespace Ads;

/// <summary>
/// The desktop's interstitial: a full-screen card about the egg level over a dark backdrop that
/// takes every tap, with one clear close button (Esc closes it too). It runs on real time, as the game is frozen behind it.
/// </summary>
public sealed class InterstitialCard : Behaviour
{
    public const float PopSeconds = 0.22f;
    /// <summary>Above everything else the game shows.</summary>
    public const int SortingOrder = 1000;

    public Button? closeButton;
    public RectTransform? card;
    public Image? backdrop;
    /// <summary>Called once when the player closes the card.</summary>
    public Action? closed;

    float _shown;
    bool _closed;

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Close);
        Pose(0f);
    }

    protected override void Update()
    {
        // Esc is the desktop's back key, which closes an interstitial on a phone.
        if (Input.Modal.GetKeyDown(KeyCode.Escape)) Close();
        if (_shown >= PopSeconds) return;
        _shown = MathF.Min(PopSeconds, _shown + Time.unscaledDeltaTime);
        Pose(_shown / PopSeconds);
    }

    void Pose(float t)
    {
        // A quick ease-out pop with a touch of overshoot.
        float s = 1f - MathF.Pow(1f - t, 3f);
        float scale = 0.86f + 0.14f * s + 0.04f * MathF.Sin(MathF.PI * t);
        if (card) card!.transform.localScale = new Vector3(scale, scale, 1f);
        if (backdrop) backdrop!.color = SceneKit.Night.WithAlpha(0.93f * s);
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        closed?.Invoke();
    }

    /// <summary>The card's template: a canvas above everything else the game shows.</summary>
    public static GameObject Build(Transform? parent)
    {
        var canvas = MenuKit.CreateCanvas("Interstitial", parent, SortingOrder);
        var root = canvas.transform;
        var backdrop = MenuKit.Backdrop(root, "Backdrop", SceneKit.Night.WithAlpha(0.93f));

        var card = MenuKit.Picture(root, "Card", MenuKit.Art + "ad_card.svg", Vector2.Zero);
        var c = card.transform;
        MenuKit.Picture(c, "Picture", MenuKit.Art + "ad_egg_picture.svg", new Vector2(-360, -10));
        // The text column keeps clear of the card's inner border (664 units right of its centre).
        MenuKit.Label(c, "Tag", "ad_tag", FontType.Neucha, 38, SceneKit.RimLight, new Vector2(330, 290), new Vector2(600, 60));
        MenuKit.Label(c, "Title", "ad_egg_title", FontType.Geuerrilla, 68, SceneKit.Ink, new Vector2(330, 170), new Vector2(600, 170));
        MenuKit.Label(c, "Body", "ad_egg_body", FontType.Neucha, 44, SceneKit.Ink, new Vector2(330, -60), new Vector2(600, 250));
        MenuKit.Label(c, "Where", "ad_egg_where", FontType.Neucha, 38, SceneKit.Ink.WithAlpha(0.7f), new Vector2(330, -270), new Vector2(600, 80));

        var close = MenuKit.PictureButton(c, "Close", MenuKit.Menu + "buttons/btn_close.svg", new Vector2(640, 360));

        var behaviour = canvas.gameObject.AddComponent<InterstitialCard>();
        behaviour.closeButton = close;
        behaviour.card = card.rectTransform;
        behaviour.backdrop = backdrop;
        return canvas.gameObject;
    }
}
