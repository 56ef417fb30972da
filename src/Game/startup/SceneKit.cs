using Engine.Rendering;
using Engine.UI;
using Language;
using Other.Shade;

namespace Game;

/// <summary>
/// The standard pieces of a scene: the camera, the "Canvas" with its scaler and the full-screen
/// fade on top, texts and buttons. Builders call these so every scene is laid out the same way.
/// </summary>
public static class SceneKit
{
    public static readonly Color Paper = Color.FromHex("#F2EBDD");
    public static readonly Color PaperShadow = Color.FromHex("#DCD2BF");
    public static readonly Color Ink = Color.FromHex("#16151A");
    public static readonly Color Night = Color.FromHex("#0E1020");
    public static readonly Color NightFurniture = Color.FromHex("#1C2038");
    public static readonly Color RimLight = Color.FromHex("#5A6290");
    public static readonly Color LampLight = Color.FromHex("#FFD36B");
    public static readonly Color Gold = Color.FromHex("#E9B949");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color Success = Color.FromHex("#58C472");

    public static readonly Vector2 ReferenceResolution = new(2436f, 1125f);
    public const string CanvasName = "Canvas";
    public const string ShaderName = "SmoothShader";

    /// <summary>An orthographic camera showing 1125 units of height, at z = -10, tagged "MainCamera".</summary>
    public static Camera CreateCamera(Color background, string name = "Main Camera")
    {
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = 562.5f;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>
    /// The scene's "Canvas": scaled to 2436 × 1125 matching the height, with the transparent black
    /// "SmoothShader" image stretched over it (the fade moves it on top whenever it runs).
    /// </summary>
    public static Canvas CreateCanvas(int sortingOrder = 0)
    {
        var go = new GameObject(CanvasName);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 1f;

        var shader = new GameObject(ShaderName, go.transform);
        var rect = shader.AddComponent<RectTransform>();
        // Beyond the edges, so that no window shape shows a seam.
        rect.Stretch();
        rect.offsetMin = new Vector2(-400, -400);
        rect.offsetMax = new Vector2(400, 400);
        var image = shader.AddComponent<Image>();
        image.color = Color.black.WithAlpha(0f);
        image.raycastTarget = false;
        return canvas;
    }

    public static Image Shader(Canvas canvas) =>
        canvas.transform.Find(ShaderName)?.GetComponent<Image>()
        ?? throw new InvalidOperationException($"The canvas '{canvas.name}' has no {ShaderName}; make it with SceneKit.CreateCanvas.");

    /// <summary>The fade of the scene, on the canvas, driving its "SmoothShader". It fades in when enabled.</summary>
    public static SmoothShading CreateShade(Canvas canvas, bool showOnEnable = true, float duration = SmoothShading.const_t_Shade)
    {
        var shading = canvas.gameObject.AddComponent<SmoothShading>();
        shading.foregraund = Shader(canvas);
        shading.showOnEnable = showOnEnable;
        shading.t_Shade = duration;
        return shading;
    }

    /// <summary>A UI box under a parent, placed by its centre relative to the parent's centre.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>Sets the alpha of an object's canvas group; clips fade whole UI pieces through it.</summary>
    public static void SetGroupAlpha(GameObject go, float alpha)
    {
        if (go.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    /// <summary>A sprite in the world at a local position under a parent, drawn at a sorting order; no art leaves it empty.</summary>
    public static SpriteRenderer CreateSprite(Transform parent, string name, string? art, Vector3 localPosition, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        if (art is not null) sr.sprite = Sprite.Load(art);
        sr.sortingOrder = order;
        return sr;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rect = CreateRect(parent, name, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A text showing the string of <paramref name="id"/> in the language's font of the given type.</summary>
    public static Text CreateText(Transform parent, string name, string id, FontType font, int fontSize, Color color,
        Vector2 position, Vector2 size, TextAlign align = TextAlign.MiddleCenter)
    {
        var text = CreatePlainText(parent, name, "", fontSize, color, position, size, align);
        text.raycastTarget = false;
        LanguageComponent.ForText(text.gameObject, id, font);
        return text;
    }

    /// <summary>A text with a fixed string (numbers, or text composed by code).</summary>
    public static Text CreatePlainText(Transform parent, string name, string value, int fontSize, Color color,
        Vector2 position, Vector2 size, TextAlign align = TextAlign.MiddleCenter, Font? font = null)
    {
        var rect = CreateRect(parent, name, position, size);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = value;
        text.font = font;
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = align;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A flat button with a localized label; the click runs <paramref name="onClick"/>.</summary>
    public static Button CreateButton(Transform parent, string name, string labelId, Vector2 position, Vector2 size,
        Color fill, Color labelColor, Action onClick, FontType font = FontType.Geuerrilla, int fontSize = 56)
    {
        var image = CreateImage(parent, name, position, size, fill);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddPersistentListener(onClick);
        CreateText(image.transform, "Label", labelId, font, fontSize, labelColor, Vector2.Zero, size);
        return button;
    }
}
