using System.Numerics;

namespace Engine.RaylibBackend.Platform;

/// <summary>
/// Device tilt on a desktop. Holding Left/A or Right/D turns the "device" sideways at a steady
/// rate, and it stays where it was left when the key is let go, as a held phone would; holding
/// the right mouse button makes the tilt follow the pointer across the window instead (left
/// edge -1, centre 0, right edge 1). The reading is the acceleration (x, 0, -sqrt(1 - x^2)).
/// </summary>
public sealed class Tilt
{
    /// <summary>Tilt units per second while a key is held.</summary>
    public float KeyRate { get; set; } = 1.2f;

    /// <summary>How quickly the rate eases in and out, per second.</summary>
    public float Easing { get; set; } = 12f;

    public float X { get; private set; }
    float _velocity;

    public Vector3 Acceleration => AccelerationOf(X);

    public static Vector3 AccelerationOf(float x)
    {
        x = Math.Clamp(x, -1f, 1f);
        return new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds. <paramref name="direction"/> is -1, 0 or 1 from
    /// the keys; <paramref name="pointerX"/> is the mouse's position from -1 to 1 when it steers.
    /// </summary>
    public void Update(float dt, int direction, float? pointerX)
    {
        if (pointerX is float px)
        {
            _velocity = 0;
            var target = Math.Clamp(px, -1f, 1f);
            X += (target - X) * Math.Min(1f, Easing * dt);
            return;
        }
        var want = Math.Sign(direction) * KeyRate;
        _velocity += (want - _velocity) * Math.Min(1f, Easing * dt);
        if (direction == 0 && MathF.Abs(_velocity) < 0.02f) _velocity = 0;   // come to rest, no creeping
        X = Math.Clamp(X + _velocity * dt, -1f, 1f);
        if (X is -1f or 1f) _velocity = 0;
    }

    public void Reset()
    {
        X = 0;
        _velocity = 0;
    }
}
