namespace Levels.Lvl8;

/// <summary>
/// Reads the device's sideways tilt for the vase. Only changes of tilt push: every read of
/// <see cref="Force"/> consumes the change since the previous read, so a device held still,
/// however tilted, pushes nothing.
/// </summary>
public sealed class InputControl : Behaviour
{
    public const float StartX = 0.3f;
    public const float SensitivityStep = 2.5f;

    public static InputControl? Instance { get; private set; }

    /// <summary>Force per unit of tilt change.</summary>
    public float scale_force = 100f;
    /// <summary>Seconds between sensitivity increases.</summary>
    public float t_IncSens = 2f;

    /// <summary>The previous tilt reading.</summary>
    public static float last_x = StartX;

    protected override void Awake()
    {
        Instance = this;
        last_x = StartX;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The sideways tilt: the x of the normalised reading, -1 to 1.</summary>
    public static float Sideways
    {
        get
        {
            var a = Input.acceleration;
            float len = a.Length();
            return len > 0f ? a.X / len : 0f;
        }
    }

    /// <summary>The push for this step: the change of the normalised sideways tilt, scaled.</summary>
    public static float Force
    {
        get
        {
            float x = Sideways;
            float scale = Instance is { } ic && ic ? ic.scale_force : 0f;
            float f = (x - last_x) * scale;
            last_x = x;
            return f;
        }
    }

    /// <summary>Scheduled by name every <see cref="t_IncSens"/> seconds while the vase is free.</summary>
    public void InvIncreaseSensitive()
    {
        scale_force *= SensitivityStep;
        Debug.Log("Increased");
    }

    internal static void ResetStatics()
    {
        Instance = null;
        last_x = StartX;
    }
}
