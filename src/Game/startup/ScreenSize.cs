using Engine.UI;

namespace Game;

/// <summary>
/// Measures the screen once per scene and publishes it in reference units (2436 × 1125), for
/// drag factors and for widening camera paths on screens of another aspect.
/// </summary>
public sealed class ScreenSize : Behaviour
{
    public enum SizeType
    {
        Screen = 0,
        Canvas = 1,
    }

    public enum FixComponent
    {
        Null = 0,
        Width = 1,
        Height = 2,
        Expand = 3,
    }

    public const float max_dlt_Height = 702.0f;
    static readonly Vector2 DefaultReference = new(2436f, 1125f);

    public static ScreenSize? Instance { get; private set; }
    public static float width, height;
    public static Vector3 canvasScale;
    public static Vector2 baseReferance = DefaultReference;

    public SizeType _type;
    public FixComponent _fix;

    // The type of the last measurement, for the deltas once its measurer has gone with its scene.
    static SizeType? _measuredType;

    static SizeType? LiveType => Instance is { } i && i ? i._type : _measuredType;

    public static float delta_width => LiveType switch
    {
        SizeType.Screen => Math.Abs(width - baseReferance.X),
        SizeType.Canvas => baseReferance.X * Math.Abs(canvasScale.X - 1f),
        _ => 0f,
    };

    public static float delta_height => LiveType switch
    {
        SizeType.Screen => Math.Abs(height - baseReferance.Y),
        SizeType.Canvas => baseReferance.Y * Math.Abs(canvasScale.Y - 1f),
        _ => 0f,
    };

    /// <summary>Set the type and fitting in the builder; the object measures when it wakes.</summary>
    protected override void Awake()
    {
        Instance = this;
        Measure();
    }

    public void Measure()
    {
        _measuredType = _type;
        if (_type == SizeType.Canvas)
        {
            MeasureCanvas();
            return;
        }
        if (TryGetComponent<CanvasScaler>(out var scaler)) baseReferance = scaler.referenceResolution;
        var fitted = Fit(new Vector2(Screen.width, Screen.height), baseReferance, _fix);
        width = fitted.X;
        height = fitted.Y;
    }

    void MeasureCanvas()
    {
        // A root canvas is sized by its scaler at layout time; measure it the way the layout will.
        if (TryGetComponent<Canvas>(out var canvas) && canvas.isRootCanvas)
        {
            float s = TryGetComponent<CanvasScaler>(out var scaler) && scaler.enabled
                ? scaler.ScaleFor(Screen.width, Screen.height) : 1f;
            if (!(s > 0) || !float.IsFinite(s)) s = 1f;
            width = Screen.width / s;
            height = Screen.height / s;
            canvasScale = new Vector3(s, s, 1f);
            return;
        }
        var rect = GetComponent<RectTransform>();
        width = rect is not null ? rect.GetWidth() : 0f;
        height = rect is not null ? rect.GetHeight() : 0f;
        canvasScale = transform.localScale;
    }

    /// <summary>The screen's size divided by one factor that fits it to the reference.</summary>
    public static Vector2 Fit(Vector2 screen, Vector2 reference, FixComponent fix)
    {
        float f = fix switch
        {
            FixComponent.Width => screen.X / reference.X,
            FixComponent.Height => screen.Y / reference.Y,
            FixComponent.Expand => Math.Min(screen.X / reference.X, screen.Y / reference.Y),
            _ => 1f,
        };
        if (!(f > 0) || !float.IsFinite(f)) return screen;
        return screen / f;
    }

    protected override void OnDestroy()
    {
        // The published numbers stay for the next scene; only the measurer goes.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        _measuredType = null;
        width = height = 0f;
        canvasScale = Vector3.Zero;
        baseReferance = DefaultReference;
    }
}
