using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the events fed since the last frame into this frame's input state. Runs first in the
/// frame. A press and a release of one finger (or key) in the same frame are spread over two
/// frames, so code that polls phases never misses a tap.
/// </summary>
public sealed class InputModule : EngineModule
{
    /// <summary>A second press within this time (seconds) of a tap's end counts as the next tap.</summary>
    public const float MultiTapTime = 0.3f;
    /// <summary>...and within this distance (pixels) of it.</summary>
    public const float MultiTapDistance = 20f;
    /// <summary>A press held longer than this (seconds), or moved further than <see cref="MultiTapDistance"/>, was no tap: the next press starts counting again.</summary>
    public const float MaxTapHold = 0.25f;

    private const int KeySlots = 512;

    private struct TouchState
    {
        public int FingerId;
        public Vector2 Position, Previous, PressPosition;
        public float PressTime;
        public TouchPhase Phase;
        public int TapCount;
        public bool Changed;   // began or ended this frame: further events wait for the next frame
    }

    public override int Order => -1000;

    private readonly List<FeedEvent> _queue = new(64);
    private readonly List<FeedEvent> _work = new(64);
    private readonly List<int> _blocked = new(8);
    private readonly List<TouchState> _touches = new(10);
    private readonly List<int> _ignoredFingers = new(4);
    private readonly List<InputScriptPlayer> _players = new(2);
    private InputRecorder? _recorder;
    private int _carried;   // events of the last frame that wait in the queue for this one
    private Touch[] _touchArray = [];
    private Touch[]?[] _arraysByCount = new Touch[]?[11];

    private readonly bool[] _keyHeld = new bool[KeySlots];
    private readonly bool[] _keyDown = new bool[KeySlots];
    private readonly bool[] _keyUp = new bool[KeySlots];
    private readonly List<int> _keysChanged = new(8);
    private int _keysHeldCount;
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];

    private float _lastTapEnd = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;
    private float _lastPollTime;

    internal bool multiTouchEnabled = true;
    internal Vector2 mousePosition;
    internal bool mousePresent;
    internal bool anyDown;
    internal Vector3 acceleration = new(0, 0, -1);

    // Tilt comes from the keys, the mouse and the pad until a real reading arrives.
    private DesktopTilt? _desktopTilt;
    private bool _deviceTilt;
    private float _lastGameTime;
    internal readonly Gamepad pad = new();
    // The sticks as last fed: the backend feeds them every frame, the queue only takes changes.
    private readonly Vector2[] _fedSticks = new Vector2[2];
    internal int focusLostFrame = -1;
    internal bool focused = true;

    // A modal card holds the input; the frame it lets go in still counts as held.
    private bool _modalHeld;
    private int _modalReleasedFrame = -1;
    internal bool ModalHeld => _modalHeld || _modalReleasedFrame == Time.frameCount;

    internal void HoldForModal(bool hold)
    {
        if (_modalHeld && !hold) _modalReleasedFrame = Time.frameCount;
        _modalHeld = hold;
    }

    internal Touch[] TouchArray => _touchArray;

    internal void Enqueue(in FeedEvent e) => _queue.Add(e);

    internal void FeedStick(GamepadStick stick, Vector2 value)
    {
        int i = (int)stick;
        if (i < 0 || i >= _fedSticks.Length || _fedSticks[i] == value) return;
        _fedSticks[i] = value;
        _queue.Add(new FeedEvent(FeedKind.PadStick, i, default, false, KeyCode.None, new Vector3(value, 0)));
    }

    internal InputScriptPlayer Play(InputScript script)
    {
        var p = new InputScriptPlayer(script);
        _players.Add(p);
        return p;
    }

    internal void Record(InputRecorder? recorder) => _recorder = recorder;

    public override void PollInput()
    {
        float now = Time.unscaledTime;
        float dt = now - _lastPollTime;
        _lastPollTime = now;

        for (int i = 0; i < _players.Count; i++)
        {
            _players[i].Advance(now, Time.frameCount);
            if (_players[i].finished) _players.RemoveAt(i--);
        }
        // What arrived since the last frame, in arrival order: replayed in this frame, it does the same.
        _recorder?.Frame(Time.frameCount, now, _queue, _carried);

        BeginFrame();

        // Events of a channel that changed this frame wait, in order, for the next frame.
        _work.Clear();
        _work.AddRange(_queue);
        _queue.Clear();
        _blocked.Clear();
        foreach (var e in _work)
        {
            int channel = Channel(e);
            if (channel != int.MinValue && _blocked.Contains(channel))
            {
                _queue.Add(e);
                continue;
            }
            if (!Apply(e, now))
            {
                _queue.Add(e);
                _blocked.Add(channel);
            }
        }

        _carried = _queue.Count;
        // After the events, so a stick pushed this frame moves the pointer this frame.
        if (pad.MovePointer(dt, Screen.width, Screen.height, mousePosition, mousePresent))
            MovePointer(0, pad.Pointer);
        UpdateDesktopTilt();
        PublishTouches(dt);
    }

    public override void OnReset()
    {
        _players.Clear();
        _queue.Clear();
        _carried = 0;
        _recorder = null;
    }

    /// <summary>The desktop's tilt, made when first needed and seeded like the rest of the run.</summary>
    internal DesktopTilt DesktopTilt => _desktopTilt ??= new DesktopTilt(new HandWobble(Runtime.Current.Options.Seed ?? Environment.TickCount));

    /// <summary>Whether the tilt is the desktop's (no device reading has come).</summary>
    internal bool TiltIsDesktop => !_deviceTilt;

    private void UpdateDesktopTilt()
    {
        if (_deviceTilt) return;
        // Game time: a paused game keeps its tilt, so nothing lurches when it resumes.
        float now = Time.time;
        float gameDt = Math.Max(0f, now - _lastGameTime);
        _lastGameTime = now;
        var tilt = DesktopTilt;
        float dir = pad.TiltDirection;
        if (KeyHeld(KeyCode.LeftArrow) || KeyHeld(KeyCode.A)) dir -= 1f;
        if (KeyHeld(KeyCode.RightArrow) || KeyHeld(KeyCode.D)) dir += 1f;
        float? pointer = null;
        if (_buttonHeld[1] && Screen.width > 0) pointer = mousePosition.X / Screen.width * 2f - 1f;
        tilt.Update(gameDt, dir, pointer);
        acceleration = tilt.Acceleration;
    }

    private void BeginFrame()
    {
        anyDown = false;
        foreach (var k in _keysChanged)
        {
            _keyDown[k] = false;
            _keyUp[k] = false;
        }
        _keysChanged.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);

        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i--);
                continue;
            }
            t.Previous = t.Position;
            t.Phase = TouchPhase.Stationary;
            t.Changed = false;
            _touches[i] = t;
        }
    }

    private static int Channel(in FeedEvent e) => e.Kind switch
    {
        FeedKind.Down or FeedKind.Move or FeedKind.Up or FeedKind.Cancel => e.Id,
        FeedKind.KeyDown or FeedKind.KeyUp => 1_000_000 + (int)e.Key,
        FeedKind.ButtonDown or FeedKind.ButtonUp => 2_000_000 + e.Id,
        FeedKind.PadDown or FeedKind.PadUp => (GamepadButton)e.Id switch
        {
            GamepadButton.A => 0,
            GamepadButton.B => 1_000_000 + (int)KeyCode.Escape,
            _ => 3_000_000 + e.Id,
        },
        _ => int.MinValue,
    };

    /// <summary>Applies one event; false when it has to wait for the next frame.</summary>
    private bool Apply(in FeedEvent e, float now)
    {
        switch (e.Kind)
        {
            case FeedKind.Down: return Press(e.Id, e.Position, now);
            case FeedKind.Move:
                MovePointer(e.Id, e.Position);
                if (e.Id == 0) pad.MouseMoved(e.Position);
                return true;
            case FeedKind.Up:
            case FeedKind.Cancel:
            {
                if (_ignoredFingers.Remove(e.Id)) return true;
                int i = Find(e.Id);
                if (i < 0) return true;
                var t = _touches[i];
                if (t.Changed) return false;
                if (e.HasPosition) t.Position = e.Position;
                t.Phase = e.Kind == FeedKind.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                t.Changed = true;
                _touches[i] = t;
                if (e.Id == 0)
                {
                    mousePosition = t.Position;
                    _buttonHeld[0] = false;
                    _buttonUp[0] = true;
                }
                // Letting go after a hold or a drag (resuming a walk, say) is not the first half of a double tap.
                bool tap = now - t.PressTime <= MaxTapHold + 1e-4f && Vector2.Distance(t.Position, t.PressPosition) <= MultiTapDistance;
                if (e.Kind == FeedKind.Up && tap)
                {
                    _lastTapEnd = now;
                    _lastTapPosition = t.Position;
                    _lastTapCount = t.TapCount;
                }
                else _lastTapEnd = float.NegativeInfinity;
                return true;
            }
            case FeedKind.ButtonDown:
            case FeedKind.ButtonUp:
            {
                int b = e.Id;
                if (b <= 0 || b >= _buttonHeld.Length) return true;
                bool down = e.Kind == FeedKind.ButtonDown;
                if (_buttonHeld[b] == down) return true;
                if (_buttonDown[b] || _buttonUp[b]) return false;
                _buttonHeld[b] = down;
                if (down) { _buttonDown[b] = true; anyDown = true; }
                else _buttonUp[b] = true;
                return true;
            }
            case FeedKind.KeyDown:
            case FeedKind.KeyUp:
            {
                int k = (int)e.Key;
                if (k <= 0 || k >= KeySlots) return true;
                bool down = e.Kind == FeedKind.KeyDown;
                if (_keyHeld[k] == down) return true;
                if (_keyDown[k] || _keyUp[k]) return false;
                _keyHeld[k] = down;
                _keysHeldCount += down ? 1 : -1;
                if (down) { _keyDown[k] = true; anyDown = true; }
                else _keyUp[k] = true;
                _keysChanged.Add(k);
                return true;
            }
            case FeedKind.Tilt:
                acceleration = e.Tilt;
                _deviceTilt = true;
                return true;
            case FeedKind.ReleaseAll:
                ReleaseAll();
                return true;
            case FeedKind.PadDown:
            case FeedKind.PadUp:
                return ApplyPad(e, now);
            case FeedKind.PadStick:
                pad.Sticks[e.Id] = new Vector2(e.Tilt.X, e.Tilt.Y);
                return true;
            case FeedKind.Focus:
            {
                bool on = e.Id != 0;
                if (on == focused) return true;
                focused = on;
                if (!on)
                {
                    // A key let go in another window would otherwise stay held.
                    ReleaseAll();
                    focusLostFrame = Time.frameCount;
                }
                return true;
            }
        }
        return true;
    }

    private void MovePointer(int id, Vector2 position)
    {
        int i = Find(id);
        if (i >= 0)
        {
            var t = _touches[i];
            t.Position = position;
            _touches[i] = t;
        }
        if (id == 0)
        {
            mousePosition = position;
            mousePresent = true;
        }
    }

    /// <summary>A pad button as what it stands for: A the finger at the pad's pointer, B the Esc key.</summary>
    private bool ApplyPad(in FeedEvent e, float now)
    {
        int b = e.Id;
        if (b < 0 || b >= Gamepad.Buttons) return true;
        bool down = e.Kind == FeedKind.PadDown;
        if (pad.Held[b] == down) return true;
        pad.Place(Screen.width, Screen.height, mousePosition, mousePresent);
        bool applied = (GamepadButton)b switch
        {
            GamepadButton.A => down
                ? Press(0, pad.Pointer, now)
                : Apply(new FeedEvent(FeedKind.Up, 0, pad.Pointer, true), now),
            GamepadButton.B => Apply(new FeedEvent(down ? FeedKind.KeyDown : FeedKind.KeyUp, 0, default, false, KeyCode.Escape), now),
            _ => true,
        };
        if (!applied) return false;
        pad.Held[b] = down;
        if (down && (GamepadButton)b == GamepadButton.A)
        {
            mousePosition = pad.Pointer;
            mousePresent = true;
            pad.PointerShown = true;
        }
        if (down) anyDown = true;
        return true;
    }

    private bool Press(int id, Vector2 position, float now)
    {
        int i = Find(id);
        if (i >= 0)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
            // Already down: a repeated press only moves it.
            t.Position = position;
            _touches[i] = t;
            return true;
        }
        if (_ignoredFingers.Contains(id)) return true;
        if (!multiTouchEnabled && ActiveCount() > 0)
        {
            _ignoredFingers.Add(id);
            return true;
        }

        int taps = 1;
        if (now - _lastTapEnd <= MultiTapTime + 1e-4f && Vector2.Distance(position, _lastTapPosition) <= MultiTapDistance)
            taps = _lastTapCount + 1;
        _touches.Add(new TouchState
        {
            FingerId = id, Position = position, Previous = position, PressPosition = position, PressTime = now,
            Phase = TouchPhase.Began, TapCount = taps, Changed = true,
        });
        anyDown = true;
        if (id == 0)
        {
            mousePosition = position;
            mousePresent = true;
            _buttonHeld[0] = true;
            _buttonDown[0] = true;
        }
        return true;
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled || t.Changed) continue;
            t.Phase = TouchPhase.Canceled;
            t.Changed = true;
            _touches[i] = t;
            if (t.FingerId == 0) { _buttonHeld[0] = false; _buttonUp[0] = true; }
        }
        _ignoredFingers.Clear();
        for (int k = 0; k < KeySlots; k++)
        {
            if (!_keyHeld[k]) continue;
            _keyHeld[k] = false;
            _keyUp[k] = true;
            _keysChanged.Add(k);
        }
        _keysHeldCount = 0;
        for (int b = 1; b < _buttonHeld.Length; b++)
            if (_buttonHeld[b]) { _buttonHeld[b] = false; _buttonUp[b] = true; }
        pad.ReleaseButtons();
    }

    private void PublishTouches(float dt)
    {
        // One array per finger count, made once: the count changes with every tap.
        int n = _touches.Count;
        if (_touchArray.Length != n)
        {
            if (n >= _arraysByCount.Length) Array.Resize(ref _arraysByCount, n * 2);
            _touchArray = _arraysByCount[n] ??= new Touch[n];
        }
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            var delta = t.Position - t.Previous;
            if (t.Phase == TouchPhase.Stationary && delta != Vector2.Zero)
            {
                t.Phase = TouchPhase.Moved;
                _touches[i] = t;
            }
            _touchArray[i] = new Touch
            {
                fingerId = t.FingerId,
                position = t.Position,
                deltaPosition = t.Phase == TouchPhase.Began ? Vector2.Zero : delta,
                rawPosition = t.PressPosition,
                phase = t.Phase,
                tapCount = t.TapCount,
                deltaTime = dt,
            };
        }
    }

    private int Find(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == id) return i;
        return -1;
    }

    private int ActiveCount()
    {
        int n = 0;
        foreach (var t in _touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) n++;
        return n;
    }

    internal bool MouseHeld(int b) => b >= 0 && b < _buttonHeld.Length && _buttonHeld[b];
    internal bool MouseDown(int b) => b >= 0 && b < _buttonDown.Length && _buttonDown[b];
    internal bool MouseUp(int b) => b >= 0 && b < _buttonUp.Length && _buttonUp[b];

    internal bool KeyHeld(KeyCode key) => MouseKey(key, out var b) ? MouseHeld(b) : Slot(key, _keyHeld);
    internal bool KeyDown(KeyCode key) => MouseKey(key, out var b) ? MouseDown(b) : Slot(key, _keyDown);
    internal bool KeyUp(KeyCode key) => MouseKey(key, out var b) ? MouseUp(b) : Slot(key, _keyUp);

    internal bool AnyHeld() => _keysHeldCount > 0 || ActiveCount() > 0 || _buttonHeld[1] || _buttonHeld[2];

    private static bool Slot(KeyCode key, bool[] slots) => (int)key > 0 && (int)key < KeySlots && slots[(int)key];

    private static bool MouseKey(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return key is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;
    }
}
