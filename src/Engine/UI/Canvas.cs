using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay: its UI elements draw over every camera, canvases by sorting order.
/// A root canvas places itself at the screen's centre, scaled by its <see cref="CanvasScaler"/>,
/// so its elements' world coordinates are screen pixels. A canvas inside another is part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long _nextSerial;
    internal readonly long serial = Interlocked.Increment(ref _nextSerial);
    private RectTransform? _rect;

    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => _rect ??= UIUtil.EnsureRect(gameObject);

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    // Laid out at once, so that code reading the canvas's size or scale when it is created sees them.
    protected override void Awake() => LayoutNow();

    protected override void OnEnable()
    {
        RenderingModule.Current.Add(this);
        LayoutNow();
    }

    /// <summary>Fits the canvas to the current <see cref="Screen"/> now rather than at the next frame.</summary>
    public void LayoutNow() => Layout(Screen.width, Screen.height);
    protected override void OnDisable() => RenderingModule.Current.Remove(this);

    /// <summary>Fits the canvas to a screen of the given size and lays out its elements.</summary>
    internal void Layout(int screenWidth, int screenHeight)
    {
        if (!isRootCanvas) return;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float s = scaler is not null && scaler.enabled ? scaler.ScaleFor(screenWidth, screenHeight) : 1f;
        if (!(s > 0) || !float.IsFinite(s)) s = 1f;
        scaleFactor = s;
        var rt = rectTransform;
        rt.SetCanvasBox(new Vector2(screenWidth / s, screenHeight / s));
        var pos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0);
        if (transform.position != pos) transform.position = pos;
        var scale = new Vector3(s, s, 1);
        if (transform.localScale != scale) transform.localScale = scale;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) SyncTree(t.GetChild(i));
    }

    private static void SyncTree(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        t.gameObject.GetComponent<RectTransform>()?.Sync();
        for (int i = 0; i < t.childCount; i++) SyncTree(t.GetChild(i));
    }
}

/// <summary>How a canvas scales with the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(2436f, 1125f);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height (the game's layouts match the height).</summary>
    public float matchWidthOrHeight { get; set; } = 1f;
    /// <summary>The scale for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    protected override void OnEnable() => gameObject.GetComponent<Canvas>()?.LayoutNow();

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rx = screenWidth / referenceResolution.X, ry = screenHeight / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(rx, ry);
            case ScreenMatchMode.Shrink: return MathF.Max(rx, ry);
            default:
            {
                // Blend in log space so that halfway between two ratios stays fair.
                float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                if (m == 0f) return rx;
                if (m == 1f) return ry;
                float log = MathF.Log2(rx) * (1 - m) + MathF.Log2(ry) * m;
                return MathF.Pow(2, log);
            }
        }
    }
}

/// <summary>Fades and locks a UI subtree: alpha multiplies, interactable and blocksRaycasts switch off.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }
}

internal static class UIUtil
{
    public static RectTransform EnsureRect(GameObject go) =>
        go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
