using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Feeds an <see cref="InputScript"/> into the input at its times, on the unscaled frame clock
/// (so it goes on while the game is paused). Started by <see cref="Input.Play"/>.
/// </summary>
public sealed class InputScriptPlayer
{
    // Frame times are sums of float deltas; a step due "at" a time counts as due a hair before it.
    private const float Epsilon = 1e-4f;

    private readonly InputScript _script;
    private int _next;
    private bool _started;
    private double _scriptTime;   // the script's clock: the time its current step is due at
    private int _waitUntilFrame = -1;

    public bool finished { get; private set; }
    public void Stop() => finished = true;

    /// <summary>Index of the next step to play.</summary>
    public int position => _next;

    internal InputScriptPlayer(InputScript script) => _script = script;

    internal void Advance(float now, int frame)
    {
        if (finished) return;
        if (!_started)
        {
            _started = true;
            _scriptTime = now;
        }
        var steps = _script.Steps;
        while (_next < steps.Count)
        {
            var s = steps[_next];
            if (s.Kind == ScriptStepKind.WaitSeconds)
            {
                double due = _scriptTime + s.Seconds;
                if (now + Epsilon < due) return;
                _scriptTime = due;
                _next++;
                continue;
            }
            if (s.Kind == ScriptStepKind.WaitFrames)
            {
                if (_waitUntilFrame < 0) _waitUntilFrame = frame + s.Frames;
                if (frame < _waitUntilFrame) return;
                _waitUntilFrame = -1;
                _scriptTime = now;
                _next++;
                continue;
            }
            Dispatch(s);
            _next++;
        }
        finished = true;
    }

    private static void Dispatch(in ScriptStep s)
    {
        switch (s.Kind)
        {
            case ScriptStepKind.Press:
                if (Resolve(s, out var p)) InputFeed.PointerDown(s.Finger, p);
                break;
            case ScriptStepKind.Move:
                if (Resolve(s, out p)) InputFeed.PointerMove(s.Finger, p);
                break;
            case ScriptStepKind.Release:
                // The point goes with the release, as the mouse's does: a press and release in one frame keep the press point for that frame.
                if (s.HasPoint && Resolve(s, out p)) InputFeed.PointerUp(s.Finger, p);
                else InputFeed.PointerUp(s.Finger);
                break;
            case ScriptStepKind.Cancel:
                if (s.HasPoint && Resolve(s, out p)) InputFeed.PointerMove(s.Finger, p);
                InputFeed.PointerCancel(s.Finger);
                break;
            case ScriptStepKind.KeyDown:
            case ScriptStepKind.KeyUp:
                var down = s.Kind == ScriptStepKind.KeyDown;
                // The right and middle buttons are mouse buttons, not keys (the left one is finger 0).
                if (s.Key is KeyCode.Mouse1 or KeyCode.Mouse2) InputFeed.MouseButton(s.Key - KeyCode.Mouse0, down);
                else if (down) InputFeed.KeyDown(s.Key);
                else InputFeed.KeyUp(s.Key);
                break;
            case ScriptStepKind.ReleaseAll:
                InputFeed.ReleaseAll();
                break;
            case ScriptStepKind.Tilt:
                InputFeed.Tilt(s.Tilt);
                break;
            case ScriptStepKind.PadStick:
                InputFeed.GamepadStick((GamepadStick)s.Finger, new Vector2(s.Tilt.X, s.Tilt.Y));
                break;
            case ScriptStepKind.PadDown:
            case ScriptStepKind.PadUp:
                InputFeed.GamepadButton((GamepadButton)s.Finger, s.Kind == ScriptStepKind.PadDown);
                break;
            case ScriptStepKind.Focus:
                InputFeed.Focus(s.Finger != 0);
                break;
        }
    }

    private static bool Resolve(in ScriptStep s, out Vector2 screen)
    {
        var pt = s.Point;
        switch (pt.Space)
        {
            case ScriptSpace.Percent:
                screen = new Vector2(pt.X * 0.01f * Screen.width, pt.Y * 0.01f * Screen.height);
                return true;
            case ScriptSpace.World:
            {
                var cam = Camera.main;
                if (cam is null)
                {
                    Debug.LogError($"input script line {s.Line}: no camera to place a world point");
                    screen = default;
                    return false;
                }
                var v = cam.WorldToScreenPoint(new Vector3(pt.X, pt.Y, 0));
                screen = new Vector2(v.X, v.Y);
                return true;
            }
            default:
                screen = new Vector2(pt.X, pt.Y);
                return true;
        }
    }
}
