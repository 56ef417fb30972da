/*
 * Turns a sideways touch drag into a tilt of the lamp, and its release into a swing. Update claims
 * one finger, feeds its travel to delta_x, which tilts the lamp, and starts Swing on release.
 * Swing then drives the rotation from fi until the amplitude is small, while isShaked keeps Update
 * out. Detectors read the result through the static GetAngle. Touches count only once enable is
 * set, which Level3Manager does when the thief hides.
 */
using System.Collections;

namespace Levels.Lvl3;

/// <summary>
/// The lamp: dragged sideways it tilts (a drag of <see cref="radius"/> pixels is a quarter turn);
/// released further than 25 px it swings as a damped oscillator until the swing dies out.
/// </summary>
public sealed class LampShaker : Behaviour
{
    public const float MinSwingDrag = 25f;
    public const float StopAmplitude = 0.07f;
    public const string ShakeSound = "LampShake";

    public static LampShaker? Instance { get; private set; }
    public static bool isShaked;

    public bool enable;
    public float radius = 400f;
    public float _m = 1f, _k = 3f, _r = 0.5f;
    public float w_0, b, w;
    public float A_0, A;
    public Vector2 startPos;
    public int fingerID = -1;
    public Transform? lamp;

    float _x;

    public float delta_x
    {
        get => _x;
        set
        {
            _x = value;
            if (isDrag && lamp) lamp!.localEulerAngles = new Vector3(0f, 0f, Angle(fi_0));
        }
    }

    public bool isDrag => fingerID != -1;

    /// <summary>
    /// The clamp keeps Asin inside its domain, so a drag past the radius holds at a quarter turn.
    /// With radius 400, a drag of 200 gives asin 0.5, or 30 degrees.
    /// </summary>
    public float fi_0 => MathF.Asin(Math.Clamp(_x, -radius, radius) / radius);

    public static float Angle(float rad) => rad * 57.29578f;

    /// <summary>The lamp's local z rotation in degrees, in [0, 360).</summary>
    public static float GetAngle
    {
        get
        {
            if (Instance?.lamp is not { } t) return 0f;
            float z = t.localEulerAngles.Z % 360f;
            if (z < 0f) z += 360f;
            // A tiny negative angle plus 360 can round to exactly 360 as a float, which is outside
            // the range, so it becomes 0.
            return z >= 360f ? 0f : z;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        // A static outlives the scene: a swing cut short would leave it true and block Update.
        isShaked = false;
        Derive();
    }

    /// <summary>The swing's constants from mass, stiffness and damping.</summary>
    public void Derive()
    {
        // The results are stored, so Derive must run again after a change to _m, _k or _r. The
        // scene's 1, 3.2 and 0.5 give b = 0.25 and w of about 3.19, a swing of about 2 seconds.
        w_0 = _k / _m;
        b = _r / (2f * _m);
        float d = w_0 * w_0 - b * b;
        if (d <= 0f) Debug.LogError($"LampShaker: damping {_r} is too strong for stiffness {_k} and mass {_m}; the lamp cannot swing");
        // With d below zero w becomes 0 instead of NaN, and fi then decays without swinging.
        w = MathF.Sqrt(MathF.Max(d, 0f));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public float fi(float t)
    {
        // Swing's stop test reads A, so fi has to run before it in each frame.
        A = A_0 * MathF.Exp(-b * t);
        return A * MathF.Cos(w * t);
    }

    protected override void Update()
    {
        if (isShaked || !enable) return;
        var touches = Input.touches;
        if (fingerID == -1)
        {
            for (int i = 0; i < touches.Length; i++)
            {
                if (touches[i].phase != TouchPhase.Began) continue;
                startPos = touches[i].position;
                fingerID = touches[i].fingerId;
                return;
            }
            return;
        }
        for (int i = 0; i < touches.Length; i++)
        {
            var ph = touches[i].phase;
            if ((ph != TouchPhase.Ended && ph != TouchPhase.Canceled) || touches[i].fingerId != fingerID) continue;
            if (MathF.Abs(_x) > MinSwingDrag) StartCoroutine(Swing());
            startPos = Vector2.Zero;
            fingerID = -1;
            return;
        }
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].fingerId != fingerID) continue;
            delta_x = touches[i].position.X - startPos.X;
            return;
        }
    }

    IEnumerator Swing()
    {
        var m = Level3Manager.Instance;
        Sound?.Play(ShakeSound);
        if (m) m!.num_help = 2;
        isShaked = true;
        if (m) m!.SetNewDetector();
        // Release does not clear _x, so fi_0 is still the angle the lamp was let go at.
        A_0 = fi_0;
        float start = Time.time;
        float stopAt = MathF.Abs(A_0 / 9f);
        while (true)
        {
            float t = Time.time - start;
            if (lamp) lamp!.localEulerAngles = new Vector3(0f, 0f, Angle(fi(t)));
            // Ends at 0.07 rad, about 4 degrees, or sooner once the amplitude is under a ninth of
            // its start and the lamp is within [0, 5) degrees, so the snap upright stays small.
            // From a quarter turn a ninth is about 0.17 rad; for starts below 0.63 rad the fixed
            // limit is the larger one.
            if (MathF.Abs(A) <= StopAmplitude || (MathF.Abs(A) < stopAt && GetAngle < 5f))
            {
                if (lamp) lamp!.localRotation = Quaternion.Identity;
                Sound?.Stop(ShakeSound);
                isShaked = false;
                if (Level3Manager.Instance is { } lm) lm.LevelEnd();
                yield break;
            }
            yield return null;
        }
    }

    static Components.Sound.SoundManager_Base? Sound => Components.Sound.SoundManager_Base.Instance;
}
