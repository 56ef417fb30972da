using Engine.Rendering;
using Engine.UI;
using Game;
using Language;

namespace MainMenu;

/// <summary>
/// Small builders for the menu's scenes and templates on top of <see cref="SceneKit"/>: canvases
/// of their own, pictures at their art's size, picture buttons and world sprites. Canvas units and
/// world units coincide (both show 1125 units of height around the centre), so a UI button can sit
/// exactly over a world object.
/// </summary>
public static class MenuKit
{
    /// <summary>The menu's own art (cards, text buttons, the egg's halves, loading pictures, the interstitial).</summary>
    public const string Art = "menu-extra/";
    /// <summary>The shared menu art: the hall, the title, the round buttons, the tablet, the decorations.</summary>
    public const string Menu = "menu/";

    /// <summary>A root canvas scaled like the scene's "Canvas" (2436 x 1125, matching the height), without a fade.</summary>
    public static Canvas CreateCanvas(string name, Transform? parent, int sortingOrder)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = SceneKit.ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 1f;
        return canvas;
    }

    public static Sprite? Sprite(string path) => Engine.Rendering.Sprite.Load(path);

    /// <summary>A UI picture; its box is the art's own size unless <paramref name="size"/> is given.</summary>
    public static Image Picture(Transform parent, string name, string spritePath, Vector2 position, Vector2? size = null, bool raycast = false)
    {
        var sprite = Sprite(spritePath);
        var image = SceneKit.CreateImage(parent, name, position, size ?? (sprite?.size ?? new Vector2(100, 100)), Color.white, sprite);
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A full-screen box (beyond the edges, so no window shape shows a seam).</summary>
    public static Image Backdrop(Transform parent, string name, Color color, bool raycast = true)
    {
        var rect = SceneKit.CreateRect(parent, name, Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        rect.offsetMin = new Vector2(-400, -400);
        rect.offsetMax = new Vector2(400, 400);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A button drawn by its picture; the click runs <paramref name="onClick"/> (scene wiring) when given.</summary>
    public static Button PictureButton(Transform parent, string name, string spritePath, Vector2 position, Vector2? size = null, Action? onClick = null)
    {
        var image = Picture(parent, name, spritePath, position, size, raycast: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick is not null) button.onClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>An invisible button over something drawn elsewhere (a world object under the canvas).</summary>
    public static Button HitArea(Transform parent, string name, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var image = SceneKit.CreateImage(parent, name, position, size, Color.white.WithAlpha(0f));
        var button = image.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        if (onClick is not null) button.onClick.AddPersistentListener(onClick);
        return button;
    }

    /// <summary>A localized text that lets pointers through.</summary>
    public static Text Label(Transform parent, string name, string id, FontType font, int fontSize, Color color,
        Vector2 position, Vector2 size, TextAlign align = TextAlign.MiddleCenter) =>
        SceneKit.CreateText(parent, name, id, font, fontSize, color, position, size, align);

    /// <summary>A sprite in the world, under <paramref name="parent"/>, at a local position.</summary>
    public static SpriteRenderer WorldSprite(Transform? parent, string name, string spritePath, Vector2 position,
        int order = 0, string layer = SortingLayers.Default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(position, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite(spritePath);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }
}
