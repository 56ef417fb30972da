using System.Numerics;

namespace Engine;

public enum GamepadButton { A = 0, B = 1, X = 2, Y = 3, LeftShoulder = 4, RightShoulder = 5, Start = 6, Back = 7 }

public enum GamepadStick { Left = 0, Right = 1 }

/// <summary>
/// A gamepad as the game sees it: the left stick moves a pointer of its own, which acts as the
/// mouse (finger 0); A is the finger (held, it holds and drags); B is Esc; the shoulder buttons
/// and the right stick tilt.
/// </summary>
internal sealed class Gamepad
{
    public const int Buttons = 8;
    /// <summary>Stick travel that counts as resting, from 0 to 1.</summary>
    public const float DeadZone = 0.18f;
    /// <summary>Screen heights per second with the stick pushed all the way.</summary>
    public const float PointerSpeed = 1.2f;

    public readonly Vector2[] Sticks = new Vector2[2];
    public readonly bool[] Held = new bool[Buttons];
    public Vector2 Pointer;
    /// <summary>The pad has steered the pointer since the mouse last moved: draw it.</summary>
    public bool PointerShown;
    bool _placed;

    /// <summary>A stick's push beyond the dead zone, rescaled to 0..1 along its direction.</summary>
    public static Vector2 Push(Vector2 stick)
    {
        float m = stick.Length();
        if (m <= DeadZone) return Vector2.Zero;
        float r = Math.Min(1f, (m - DeadZone) / (1f - DeadZone));
        return stick / m * r;
    }

    /// <summary>Where the pointer starts: at the mouse, else in the middle of the screen.</summary>
    public void Place(int width, int height, Vector2 mouse, bool mousePresent)
    {
        if (_placed) return;
        Pointer = mousePresent ? mouse : new Vector2(width * 0.5f, height * 0.5f);
        _placed = true;
    }

    /// <summary>Moves the pointer by the left stick; true when it moved.</summary>
    public bool MovePointer(float dt, int width, int height, Vector2 mouse, bool mousePresent)
    {
        var push = Push(Sticks[(int)GamepadStick.Left]);
        if (push == Vector2.Zero || dt <= 0f) return false;
        Place(width, height, mouse, mousePresent);
        // Squared, so a small push aims finely and a full one crosses the screen in a second or two.
        float speed = push.Length() * PointerSpeed * height;
        Pointer += push * speed * dt;
        Pointer = Vector2.Clamp(Pointer, Vector2.Zero, new Vector2(Math.Max(0, width - 1), Math.Max(0, height - 1)));
        PointerShown = true;
        return true;
    }

    /// <summary>The mouse moved: the pointer is the mouse's again, and the pad goes on from there.</summary>
    public void MouseMoved(Vector2 mouse)
    {
        Pointer = mouse;
        _placed = true;
        PointerShown = false;
    }

    /// <summary>Sideways tilt rate asked by the pad, -1 to 1.</summary>
    public float TiltDirection
    {
        get
        {
            float d = Push(Sticks[(int)GamepadStick.Right]).X;
            if (Held[(int)GamepadButton.LeftShoulder]) d -= 1f;
            if (Held[(int)GamepadButton.RightShoulder]) d += 1f;
            return Math.Clamp(d, -1f, 1f);
        }
    }

    public void ReleaseButtons() => Array.Clear(Held);
}
