using System.Numerics;

namespace Engine;

/// <summary>
/// Device tilt on a desktop, which has no accelerometer. Holding Left/A or Right/D (or a gamepad's
/// shoulder buttons or right stick) turns the "device" sideways at a steady rate, and it stays where
/// it was left when the key is let go, as a held phone would; holding the right mouse button makes
/// the tilt follow the pointer across the screen instead (left edge -1, centre 0, right edge 1).
/// On top rides <see cref="HandWobble"/>: a phone in the hand is never quite still, and a keyboard is.
/// </summary>
public sealed class DesktopTilt
{
    /// <summary>Tilt units per second while a key is held.</summary>
    public float KeyRate { get; set; } = 1.2f;

    /// <summary>How quickly the rate eases in and out, per second.</summary>
    public float Easing { get; set; } = 12f;

    /// <summary>Where the player has put the tilt, without the wobble.</summary>
    public float X { get; private set; }
    float _velocity;

    public HandWobble Wobble { get; }

    /// <summary>Seconds of game time the tilt has run; the wobble is a function of it.</summary>
    public float Clock { get; private set; }

    public DesktopTilt(HandWobble wobble) => Wobble = wobble;

    /// <summary>The sideways reading: the player's tilt plus the hand's wobble.</summary>
    public float Reading => Math.Clamp(X + Wobble.At(Clock), -1f, 1f);

    public Vector3 Acceleration => AccelerationOf(Reading);

    public static Vector3 AccelerationOf(float x)
    {
        x = Math.Clamp(x, -1f, 1f);
        return new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds of game time. <paramref name="direction"/> runs from
    /// -1 to 1 (keys give whole steps, a stick anything between); <paramref name="pointerX"/> is the
    /// mouse's place from -1 to 1 while it steers.
    /// </summary>
    public void Update(float dt, float direction, float? pointerX)
    {
        if (dt <= 0f) return;
        Clock += dt;
        if (pointerX is float px)
        {
            _velocity = 0;
            var target = Math.Clamp(px, -1f, 1f);
            X += (target - X) * Math.Min(1f, Easing * dt);
            return;
        }
        direction = Math.Clamp(direction, -1f, 1f);
        var want = direction * KeyRate;
        _velocity += (want - _velocity) * Math.Min(1f, Easing * dt);
        if (direction == 0f && MathF.Abs(_velocity) < 0.02f) _velocity = 0;   // come to rest, no creeping
        X = Math.Clamp(X + _velocity * dt, -1f, 1f);
        if (X is -1f or 1f) _velocity = 0;
    }
}

/// <summary>
/// The drift of a hand holding a phone: a slow sway from side to side whose pace wanders a little,
/// drawn once from a seed, so a run with the same seed wobbles the same. It never rests for long
/// (a held phone is never still). It is a function of time alone, so the frame rate does not change it.
/// </summary>
public sealed class HandWobble
{
    // Tuned on level 8, the one room that reads the tilt: left alone, the sway topples the vase
    // once the pushes have grown; answered with the tilt keys, the vase stays up.
    public const float DefaultAmplitude = 0.3f;
    /// <summary>Tilt units per second at the middle of a swing: about 0.42 swings a second.</summary>
    public const float DefaultSpeed = 0.8f;
    /// <summary>How far the pace wanders either way, as a share of it.</summary>
    const float Wander = 0.25f;

    readonly float _omega, _phase, _wanderOmega, _wanderDepth, _wanderPhase;

    /// <summary>The largest excursion, in tilt units.</summary>
    public float Amplitude { get; }

    public HandWobble(int seed, float amplitude = DefaultAmplitude, float speed = DefaultSpeed)
    {
        Amplitude = amplitude;
        var rng = new System.Random(seed);
        _omega = amplitude > 0f ? speed / amplitude : 0f;
        _phase = 2f * MathF.PI * (float)rng.NextDouble();
        _wanderOmega = 2f * MathF.PI * (0.05f + 0.07f * (float)rng.NextDouble());
        _wanderDepth = Wander * _omega / _wanderOmega;
        _wanderPhase = 2f * MathF.PI * (float)rng.NextDouble();
    }

    /// <summary>The drift at <paramref name="t"/> seconds.</summary>
    public float At(float t)
    {
        if (Amplitude == 0f) return 0f;
        return Amplitude * MathF.Sin(_omega * t + _phase + _wanderDepth * MathF.Sin(_wanderOmega * t + _wanderPhase));
    }
}
