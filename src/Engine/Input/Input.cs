using System.Numerics;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are screen pixels, bottom-left origin, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;
    /// <summary>Where the finger went down.</summary>
    public Vector2 rawPosition;
    public TouchPhase phase;
    /// <summary>1 for a single tap, 2 for the second of a double tap, and so on.</summary>
    public int tapCount;
    public float deltaTime;
}

/// <summary>
/// This frame's input: touches (the mouse is finger 0), mouse buttons, keys and device tilt.
/// Read it in Update; the frame's state is fixed at the start of the frame.
/// </summary>
public static class Input
{
    private static InputModule M => Runtime.Module<InputModule>();

    public static Touch[] touches => M.ModalHeld ? NoTouches : M.TouchArray;
    public static int touchCount => touches.Length;
    public static Touch GetTouch(int index) => touches[index];
    static readonly Touch[] NoTouches = Array.Empty<Touch>();
    public static bool touchSupported => true;

    /// <summary>When off, only the first finger down is tracked; others are ignored until it lifts.</summary>
    public static bool multiTouchEnabled
    {
        get => M.multiTouchEnabled;
        set => M.multiTouchEnabled = value;
    }

    /// <summary>The mouse (finger 0) in screen pixels, z = 0.</summary>
    public static Vector3 mousePosition => new(M.mousePosition, 0);
    public static bool mousePresent => M.mousePresent;

    public static bool GetMouseButton(int button) => !M.ModalHeld && M.MouseHeld(button);
    public static bool GetMouseButtonDown(int button) => !M.ModalHeld && M.MouseDown(button);
    public static bool GetMouseButtonUp(int button) => !M.ModalHeld && M.MouseUp(button);

    public static bool GetKey(KeyCode key) => !M.ModalHeld && M.KeyHeld(key);
    public static bool GetKeyDown(KeyCode key) => !M.ModalHeld && M.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => !M.ModalHeld && M.KeyUp(key);

    /// <summary>A key, a mouse button or a finger is down.</summary>
    public static bool anyKey => !M.ModalHeld && M.AnyHeld();

    /// <summary>A key, a mouse button or a finger went down this frame.</summary>
    public static bool anyKeyDown => !M.ModalHeld && M.anyDown;

    /// <summary>
    /// A modal card (an interstitial) holds the input from <see cref="HoldForModal"/>(true) to the
    /// end of the frame of <see cref="HoldForModal"/>(false), so the key or tap that closed it is
    /// spent. Meanwhile the fingers, keys and buttons read here are none, and nothing behind the
    /// card reacts; the card reads its own keys through <see cref="Modal"/>. Pointer events still go
    /// to the topmost thing under the pointer, which is the card.
    /// </summary>
    public static bool heldByModal => M.ModalHeld;

    public static void HoldForModal(bool hold) => M.HoldForModal(hold);

    /// <summary>The input as the modal card that holds it reads it.</summary>
    public static class Modal
    {
        public static bool GetKeyDown(KeyCode key) => M.KeyDown(key);
    }

    /// <summary>Device acceleration in g: (0, 0, -1) lying flat; x grows when tilted to the right.</summary>
    public static Vector3 acceleration => M.acceleration;

    /// <summary>True while the tilt is the desktop's own (keys, mouse, pad, with the hand's wobble); false once a device reading came.</summary>
    public static bool tiltFromDesktop => M.TiltIsDesktop;

    /// <summary>The desktop's tilt, for tools and tests that want to see its parts.</summary>
    public static DesktopTilt desktopTilt => M.DesktopTilt;

    /// <summary>Where the gamepad's pointer is (screen pixels), and whether to draw it.</summary>
    public static Vector2 gamepadPointer => M.pad.Pointer;
    public static bool gamepadPointerShown => M.pad.PointerShown;

    /// <summary>The picture drawn at the gamepad's pointer, its pivot at the tip; the game sets it.</summary>
    public static Rendering.Sprite? gamepadPointerSprite { get; set; }

    /// <summary>The pointer picture's height as a share of the screen's height.</summary>
    public static float gamepadPointerHeight { get; set; } = 0.08f;

    /// <summary>Plays a script into the input from the next frame on.</summary>
    public static InputScriptPlayer Play(InputScript script) => M.Play(script);

    /// <summary>Writes all input from the next frame on through <paramref name="recorder"/> (null stops).</summary>
    public static void Record(InputRecorder? recorder) => M.Record(recorder);
}

/// <summary>
/// Where input comes from: the backend (mouse, keyboard), the test host and input scripts push
/// events here between frames; the next frame turns them into <see cref="Input"/>'s state.
/// Points are screen pixels of the game area, bottom-left origin, y up.
/// </summary>
public static class InputFeed
{
    private static InputModule M => Runtime.Module<InputModule>();

    public static void PointerDown(int pointerId, Vector2 screen) =>
        M.Enqueue(new FeedEvent(FeedKind.Down, pointerId, screen, true));

    /// <summary>A finger that is down moves; finger 0 that is up moves the mouse (hover).</summary>
    public static void PointerMove(int pointerId, Vector2 screen) =>
        M.Enqueue(new FeedEvent(FeedKind.Move, pointerId, screen, true));

    public static void PointerUp(int pointerId, Vector2 screen) =>
        M.Enqueue(new FeedEvent(FeedKind.Up, pointerId, screen, true));

    public static void PointerUp(int pointerId) => M.Enqueue(new FeedEvent(FeedKind.Up, pointerId, default, false));

    public static void PointerCancel(int pointerId) => M.Enqueue(new FeedEvent(FeedKind.Cancel, pointerId, default, false));

    public static void MouseMove(Vector2 screen) => PointerMove(0, screen);

    /// <summary>Mouse buttons other than the left one (which is finger 0).</summary>
    public static void MouseButton(int button, bool down) =>
        M.Enqueue(new FeedEvent(down ? FeedKind.ButtonDown : FeedKind.ButtonUp, button, default, false));

    public static void KeyDown(KeyCode key) => M.Enqueue(new FeedEvent(FeedKind.KeyDown, 0, default, false, key));
    public static void KeyUp(KeyCode key) => M.Enqueue(new FeedEvent(FeedKind.KeyUp, 0, default, false, key));

    /// <summary>Sets the device acceleration (tilt).</summary>
    public static void Tilt(Vector3 acceleration) =>
        M.Enqueue(new FeedEvent(FeedKind.Tilt, 0, default, false, KeyCode.None, acceleration));

    /// <summary>Sideways tilt from -1 (left) to 1 (right), the device otherwise flat.</summary>
    public static void Tilt(float sideways)
    {
        float x = Math.Clamp(sideways, -1f, 1f);
        Tilt(new Vector3(x, 0, -MathF.Sqrt(1 - x * x)));
    }

    /// <summary>Lifts every finger, key and button.</summary>
    public static void ReleaseAll() => M.Enqueue(new FeedEvent(FeedKind.ReleaseAll, 0, default, false));

    /// <summary>The window gained or lost the keyboard (losing it, or being minimised, lifts everything).</summary>
    public static void Focus(bool focused) => M.Enqueue(new FeedEvent(FeedKind.Focus, focused ? 1 : 0, default, false));

    /// <summary>Where a gamepad stick rests, each axis -1 to 1, y up; it stays so until the next call.</summary>
    public static void GamepadStick(GamepadStick stick, Vector2 value) =>
        M.FeedStick(stick, Vector2.Clamp(value, -Vector2.One, Vector2.One));

    public static void GamepadButton(GamepadButton button, bool down) =>
        M.Enqueue(new FeedEvent(down ? FeedKind.PadDown : FeedKind.PadUp, (int)button, default, false));
}

internal enum FeedKind { Down, Move, Up, Cancel, ButtonDown, ButtonUp, KeyDown, KeyUp, Tilt, ReleaseAll, PadDown, PadUp, PadStick, Focus }

internal readonly record struct FeedEvent(
    FeedKind Kind, int Id, Vector2 Position, bool HasPosition, KeyCode Key = KeyCode.None, Vector3 Tilt = default);
