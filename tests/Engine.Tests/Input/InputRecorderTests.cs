/*
 * Records a scripted session as text, replays it on a fresh host, and demands the same visible
 * input state on every frame. The Player table feeds events just before chosen frames; Run steps
 * the host and turns the state after each frame into one line of text. The first pass has an
 * InputRecorder attached, the second plays the parsed script instead of the table, and the two
 * lists of lines must be equal. A second test checks what happens when the recorder's writer
 * fails.
 */
using System.Numerics;

namespace Engine.Tests.Input;

using Input = Engine.Input;

public class InputRecorderTests
{
    // Input that arrives before a frame, keyed by that frame; null entries resize the screen.
    static readonly Dictionary<int, Action> Player = new()
    {
        [1] = () => InputFeed.Tilt(new Vector3(0.1f, 0, -0.99f)),
        [3] = () => { InputFeed.PointerMove(0, new Vector2(100.25f, 200.5f)); },
        // A quick click: down and up before one frame, so the release waits for the next one.
        [5] = () => { InputFeed.PointerDown(0, new Vector2(101, 201)); InputFeed.PointerUp(0, new Vector2(140, 205)); },
        [9] = () => InputFeed.PointerDown(0, new Vector2(120, 210)),       // a second tap: tapCount 2
        [10] = () => { InputFeed.PointerUp(0); InputFeed.KeyDown(KeyCode.LeftArrow); InputFeed.MouseButton(1, true); },
        [14] = () => { InputFeed.PointerDown(3, new Vector2(500, 500)); InputFeed.KeyUp(KeyCode.LeftArrow); },
        [15] = () => { InputFeed.PointerMove(3, new Vector2(530.125f, 480)); InputFeed.KeyDown(KeyCode.Escape); InputFeed.KeyUp(KeyCode.Escape); },
        // A double click inside one frame: its four events spread over the frames after it.
        [20] = () => { InputFeed.PointerDown(0, new Vector2(300, 300)); InputFeed.PointerUp(0); InputFeed.PointerDown(0, new Vector2(302, 301)); InputFeed.PointerUp(0); },
        // The gamepad: its pointer pressed and dragged, B as Esc, a shoulder tilting; then the window loses focus.
        [25] = () => { InputFeed.GamepadStick(GamepadStick.Left, new Vector2(1f, 0.5f)); InputFeed.GamepadButton(GamepadButton.A, true); },
        [26] = () => InputFeed.GamepadStick(GamepadStick.Left, new Vector2(1f, 0.5f)),   // fed again unchanged: nothing new
        [28] = () => { InputFeed.GamepadStick(GamepadStick.Left, Vector2.Zero); InputFeed.GamepadButton(GamepadButton.A, false); },
        [30] = () => { InputFeed.GamepadButton(GamepadButton.B, true); InputFeed.GamepadButton(GamepadButton.B, false); },
        [32] = () => InputFeed.GamepadButton(GamepadButton.RightShoulder, true),
        [34] = () => InputFeed.Focus(false),
        [36] = () => InputFeed.Focus(true),
        [40] = () => { Screen.width = 960; Screen.height = 540; },
        [41] = () => { InputFeed.PointerDown(0, new Vector2(480, 270)); InputFeed.MouseButton(1, false); },
        [43] = () => InputFeed.ReleaseAll(),
        [50] = () => InputFeed.PointerCancel(3),
    };

    /// <summary>
    /// The last entry of the table is at frame 50, so ten quiet frames remain in which late or
    /// spread-out events can still show up. Both passes must use the same count.
    /// </summary>
    const int Frames = 60;

    /// <summary>
    /// Puts what a game could read this frame into one string, in a fixed order. State not listed
    /// here can differ in a replay without failing the test, so new kinds of recorded input need a
    /// part of their own.
    /// </summary>
    static string Snapshot()
    {
        var parts = new List<string>();
        foreach (var t in Input.touches)
            parts.Add($"{t.fingerId}:{t.phase}@{t.position.X:0.###},{t.position.Y:0.###}x{t.tapCount}");
        // The three flags are held, pressed this frame and released this frame, so a key shifted
        // by a single frame changes the text even if it is held equally long.
        foreach (var k in new[] { KeyCode.LeftArrow, KeyCode.Escape })
            parts.Add($"{k}:{Input.GetKey(k)}{Input.GetKeyDown(k)}{Input.GetKeyUp(k)}");
        parts.Add($"right:{Input.GetMouseButton(1)}{Input.GetMouseButtonDown(1)}{Input.GetMouseButtonUp(1)}");
        parts.Add($"tilt:{Input.acceleration}");
        parts.Add($"pad:{Input.gamepadPointer}{Input.gamepadPointerShown} focus:{Application.isFocused}{Application.lostFocusThisFrame}");
        return string.Join(" ", parts);
    }

    static List<string> Run(HeadlessHost host, Action<int> beforeFrame)
    {
        var seen = new List<string>();
        for (var f = 1; f <= Frames; f++)
        {
            beforeFrame(f);
            host.Step();
            seen.Add($"{f}: {Snapshot()}");
        }
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recorded_run_replays_frame_for_frame(bool frameWaits)
    {
        var text = new StringWriter();
        var host = new HeadlessHost(1920, 1080);
        var recorder = new InputRecorder(text, frameWaits);
        // Attached before the first frame, or the tilt fed for frame 1 would be missing from the
        // text.
        Input.Record(recorder);
        var played = Run(host, f => { if (Player.TryGetValue(f, out var feed)) feed(); });
        // Detached before the text is read, so nothing is added after the sixty frames and the
        // replay below is not recorded.
        Input.Record(null);
        Assert.Null(recorder.Failure);
        // Frame 40 has shrunk the screen to 960 by 540 by now, so this must be the size at the
        // start of the recording.
        Assert.Equal((1920, 1080), recorder.ScreenSize);

        var script = InputScript.Parse(text.ToString());
        // The two modes must really differ: frame waits appear in the script exactly when they
        // were asked for, yet both have to replay to the same frames.
        Assert.Equal(frameWaits, script.Steps.Any(s => s.Kind == ScriptStepKind.WaitFrames));
        host = new HeadlessHost(1920, 1080);
        Input.Play(script);
        // The resize is a change to Screen and not fed input, so it is repeated by hand on its
        // frame; all the rest has to come from the script.
        var replayed = Run(host, f => { if (f == 40) Player[40](); });
        // Lines begin with their frame number, so the first mismatch tells where the replay went
        // astray.
        Assert.Equal(played, replayed);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_with_one_warning_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, frameWaits: true);
        Input.Record(recorder);
        // A disposed StringWriter throws on writing, which stands for a full or vanished disk. It
        // is closed only after attaching, so the failure occurs in the middle of a recording.
        writer.Dispose();
        // Three rounds of input give the recorder several chances to fail. One log line at the end
        // shows that it gave up after the first, and reaching that point shows that the exception
        // never left Step.
        for (var f = 0; f < 3; f++)
        {
            InputFeed.KeyDown(KeyCode.Space);
            InputFeed.KeyUp(KeyCode.Space);
            host.Step(2);
        }
        Assert.NotNull(recorder.Failure);
        Assert.Single(host.Log, l => l.StartsWith("The input recording stopped", StringComparison.Ordinal));
    }
}
