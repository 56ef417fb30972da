using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Language;

namespace Game.Components;

/// <summary>
/// The shared advice object at "WaitThroughAdvice/wta.lvl": a UI piece for a level's canvas with a
/// pointing glove, a dotted trail, a target ripple and a caption card. Everything but the glove starts
/// hidden; each level's advice clip places the parts, switches on the trail beads and the caption it
/// needs, and fades the whole piece in and out. Parts, relative to the advice object:
/// "hand" (pivot at the fingertip), "trail/dot0".."trail/dot{TrailDots-1}", "ring",
/// "bubble" with one caption each: "bubble/caption_drag", "_tap", "_swipe", "_tilt", "_watch", and
/// the gestures a glove alone cannot show: "hold" with its timer "hold/fill" (a radial fill from the
/// top), "swipe" (an arrow pointing up), "tilt" with "tilt/device" and "tilt/arrows", and the
/// desktop's tilt keys "keys/left" and "keys/right".
/// The parent must be a UI object on the canvas; its centre is the canvas centre, so positions are
/// scene units as the camera shows them.
/// </summary>
public static class WalkThroughAdviceContent
{
    public const int TrailDots = 10;
    public static readonly string[] Captions = { "drag", "tap", "swipe", "tilt", "watch" };

    /// <summary>The advice's glove, its pivot at the fingertip; it is the gamepad's pointer too.</summary>
    public const string HandArt = "advice/hand.svg";

    public static void Register() =>
        ResourceRegistry.RegisterTemplate(WalkThroughAdvice.DefaultResourceName, Build);

    /// <summary>The string id of a caption ("drag" gives "wta_drag").</summary>
    public static string CaptionId(string caption) => "wta_" + caption;

    public static string DotPath(int i) => "trail/dot" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the advice object into a level's scene, for levels whose advice does not load it: named
    /// "wtAdvice", unseen until its clip fades it in, with the level's own caption (hidden until the
    /// clip shows it) under "bubble/{captionName}".
    /// </summary>
    public static GameObject? PlaceInScene(Transform parent, string captionName, string captionId, int fontSize = 56)
    {
        var template = Resources.Load<Template>(WalkThroughAdvice.DefaultResourceName);
        if (template is null)
        {
            Debug.LogError($"No advice object at \"{WalkThroughAdvice.DefaultResourceName}\"; the level starts without its advice.");
            return null;
        }
        var go = Object.Instantiate(template, parent);
        go.name = WalkThroughAdvice.AdviceObjectName;
        if (go.GetComponent<CanvasGroup>() is { } group) group.alpha = 0f;
        var bubble = go.transform.Find("bubble");
        if (bubble is null) return go;
        var caption = SceneKit.CreateText(bubble, captionName, captionId, FontType.Neucha, fontSize, SceneKit.Ink,
            Vector2.Zero, new Vector2(820, 110));
        caption.gameObject.SetActive(false);
        return go;
    }

    static GameObject Build(Transform? parent)
    {
        var root = new GameObject(WalkThroughAdvice.AdviceObjectName, parent);
        root.AddComponent<RectTransform>().Stretch();
        // The whole piece fades through this group's alpha.
        root.AddComponent<CanvasGroup>().blocksRaycasts = false;

        var trail = new GameObject("trail", root.transform);
        trail.AddComponent<RectTransform>().Stretch();
        var dot = Sprite.Load("advice/dot.svg");
        for (int i = 0; i < TrailDots; i++)
        {
            var d = Part(trail.transform, "dot" + i.ToString(CultureInfo.InvariantCulture), dot, Vector2.Zero);
            d.gameObject.SetActive(false);
        }

        var ring = Part(root.transform, "ring", Sprite.Load("advice/ring.svg"), Vector2.Zero);
        ring.gameObject.SetActive(false);

        var hold = Part(root.transform, "hold", Sprite.Load("advice/hold.svg"), Vector2.Zero);
        var fill = Part(hold.transform, "fill", Sprite.Load("advice/hold_fill.svg"), Vector2.Zero);
        fill.type = Image.Type.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        hold.gameObject.SetActive(false);

        var swipe = Part(root.transform, "swipe", Sprite.Load("advice/swipe.svg"), Vector2.Zero);
        swipe.gameObject.SetActive(false);

        var tilt = SceneKit.CreateRect(root.transform, "tilt", Vector2.Zero, new Vector2(380, 300));
        Part(tilt.transform, "arrows", Sprite.Load("advice/tilt_arrows.svg"), new Vector2(0, 115));
        Part(tilt.transform, "device", Sprite.Load("advice/tilt.svg"), Vector2.Zero);
        tilt.gameObject.SetActive(false);

        var keys = SceneKit.CreateRect(root.transform, "keys", Vector2.Zero, new Vector2(240, 110));
        Part(keys.transform, "left", Sprite.Load("advice/key_left.svg"), new Vector2(-62, 0));
        Part(keys.transform, "right", Sprite.Load("advice/key_right.svg"), new Vector2(62, 0));
        keys.gameObject.SetActive(false);

        Part(root.transform, "hand", Sprite.Load(HandArt), Vector2.Zero);

        var bubble = Part(root.transform, "bubble", Sprite.Load("advice/bubble.svg"), new Vector2(0, -300));
        foreach (var caption in Captions)
        {
            var text = SceneKit.CreateText(bubble.transform, "caption_" + caption, CaptionId(caption), FontType.Neucha, 56,
                SceneKit.Ink, Vector2.Zero, new Vector2(820, 110));
            text.gameObject.SetActive(false);
        }
        return root;
    }

    // A picture at its own size, its box pivot on the art's pivot, so positions name the pivot point.
    static Image Part(Transform parent, string name, Sprite? sprite, Vector2 position)
    {
        var size = sprite is null ? new Vector2(100, 100) : sprite.size;
        var image = SceneKit.CreateImage(parent, name, position, size, Color.white, sprite);
        image.raycastTarget = false;
        if (sprite is not null)
        {
            image.rectTransform.pivot = sprite.pivot;
            image.rectTransform.anchoredPosition = position;
        }
        return image;
    }
}
