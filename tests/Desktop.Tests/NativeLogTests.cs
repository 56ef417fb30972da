/*
 * Checks how NativeLog sorts raylib's trace messages while a window or sound device is starting
 * and afterwards. Each routing test opens a start with a Begin call, feeds messages through Route
 * and closes it with EndStart, while Capture records what reaches the engine's log. NativeLog and
 * Debug hold global state, so every start opened here must be ended and every log hook removed.
 */
using Engine;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Desktop.Tests;

public class NativeLogTests
{
    /// <summary>
    /// The prefix alone does not decide: of two messages shaped "GLFW: Error: number Description:
    /// text", one may be fatal and the other not, and a code that is not a number counts as not
    /// fatal.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Failed to get primary monitor", true)]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :77", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context", true)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false)]
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", false)]
    [InlineData("GLFW: Error: x Description: garbled", false)]
    [InlineData("DISPLAY: Trying to enable VSYNC", false)]
    public void Only_failures_raylib_cannot_return_from_end_the_window_start(string message, bool fatal) =>
        Assert.Equal(fatal, NativeLog.IsFatalWindowFailure(message));

    /// <summary>
    /// Returns the level and text of each message logged while run executes. The finally block
    /// matters because Debug is global: after a failed assertion or exception, the handler and the
    /// silenced console would otherwise carry over into later tests.
    /// </summary>
    static List<(LogLevel, string)> Capture(Action run)
    {
        var seen = new List<(LogLevel, string)>();
        void On(LogLevel level, string text) => seen.Add((level, text));
        var console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += On;
        try { run(); }
        finally
        {
            Debug.MessageLogged -= On;
            Debug.ConsoleEnabled = console;
        }
        return seen;
    }

    [Fact]
    public void A_refused_window_start_is_one_reason_taken_from_glfw()
    {
        var reasons = new List<string>();
        var seen = Capture(() =>
        {
            NativeLog.BeginWindowStart(reasons.Add);
            NativeLog.Route(TraceLogLevel.Info, "Initializing raylib 5.5");
            NativeLog.Route(TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: something odd");
            NativeLog.Route(TraceLogLevel.Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :77");
            NativeLog.EndStart();
        });
        // Only the fatal message reaches the callback, cut down to the text after "Description: ";
        // the odd but harmless 65544 warning does not.
        Assert.Equal(["X11: Failed to open display :77"], reasons);
        // During a start even warnings are logged as Info, and the fatal one is still logged:
        // three routed, three seen.
        Assert.All(seen, s => Assert.Equal(LogLevel.Info, s.Item1));
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_sound_start_keeps_its_complaints_for_one_summary_and_later_warnings_are_warnings()
    {
        string summary = "";
        var seen = Capture(() =>
        {
            NativeLog.BeginAudioStart();
            NativeLog.Route(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            // EndStart returns the held complaints and ends the quiet period, so the messages
            // routed after it keep their own levels.
            summary = NativeLog.EndStart();
            NativeLog.Route(TraceLogLevel.Warning, "TEXTURE: Failed to load texture");
            NativeLog.Route(TraceLogLevel.Error, "SHADER: Failed to compile");
            NativeLog.Route(TraceLogLevel.Info, "TEXTURE: [ID 3] loaded");
        });
        Assert.Equal("AUDIO: Failed to initialize playback device", summary);
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Info], seen.Select(s => s.Item1));
        // Index 1 is the first message after EndStart; index 0 is the sound complaint, lowered to
        // Info.
        Assert.Equal("raylib: TEXTURE: Failed to load texture", seen[1].Item2);
    }
}
