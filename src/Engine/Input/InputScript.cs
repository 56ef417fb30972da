/*
 * Turns the text of an input script into a flat list of timed steps. Parse cuts the text into
 * lines, drops comments and hands the words of a line to ParseLine, which reads them through a
 * Words cursor and appends one or more ScriptStep values to a shared list. Drags and taps become
 * plain presses, waits, moves and releases here, so code that reads Steps needs no knowledge of
 * them. Bad input surfaces as a FormatException, to which Parse adds the line number and which
 * TryParse turns into a return value.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Where a point in an input script is measured.</summary>
public enum ScriptSpace
{
    /// <summary>Screen pixels from the bottom-left corner, y up (as touches report them).</summary>
    Pixels,
    /// <summary>Percent of the screen's width and height from the bottom-left corner.</summary>
    Percent,
    /// <summary>Scene units, projected through the main camera when the step plays.</summary>
    World,
}

/// <summary>
/// X and Y are kept as written, with no range check, so a percentage may lie below 0 or above 100.
/// The default value reads as pixel (0, 0), which is why a step carries HasPoint beside its point.
/// </summary>
public readonly record struct ScriptPoint(float X, float Y, ScriptSpace Space);

/// <summary>
/// The kind decides which ScriptStep fields mean something. PadStick, PadDown and PadUp keep the
/// stick or button number in Finger, PadStick keeps its x and y in Tilt, and Focus uses Finger as 1
/// for back and 0 for lost.
/// </summary>
public enum ScriptStepKind { Press, Move, Release, Cancel, KeyDown, KeyUp, Tilt, WaitSeconds, WaitFrames, ReleaseAll, PadStick, PadDown, PadUp, Focus }

/// <summary>One step of a script. Drags, taps and key taps are expanded into these when parsed.</summary>
public readonly record struct ScriptStep(
    ScriptStepKind Kind,
    int Line,
    int Finger = 0,
    ScriptPoint Point = default,
    bool HasPoint = false,
    KeyCode Key = KeyCode.None,
    Vector3 Tilt = default,
    float Seconds = 0,
    int Frames = 0);

/// <summary>
/// A timed list of input steps in a small line format (see docs/input-script.md), used by tests,
/// the screenshot tour and the executable's scripted runs.
/// </summary>
public sealed class InputScript
{
    // One line may not stand for more than this: a drag or a wait beyond it is a typing slip, not a plan.
    public const float MaxWaitSeconds = 24 * 3600;
    /// <summary>
    /// 5,184,000 frames, the same day as MaxWaitSeconds when a second has 60 frames.
    /// </summary>
    public const int MaxWaitFrames = 24 * 3600 * 60;
    public const float MaxDragSeconds = 600;
    /// <summary>
    /// Matches MaxDragSeconds at 60 steps a second: 600 * 60 = 36000. It also bounds a drag's frame
    /// count, and the frame arithmetic in ParseLine relies on it to stay within int.
    /// </summary>
    public const int MaxDragSteps = 36000;

    public IReadOnlyList<ScriptStep> Steps => _steps;
    private readonly List<ScriptStep> _steps;

    /// <summary>Total of the script's waits in seconds (frame waits not counted).</summary>
    public float Duration { get; }

    /// <summary>
    /// Keeps the list it is given without copying it, so the caller must not change it afterwards
    /// or Duration would no longer match. Parse lets go of its list once this returns.
    /// </summary>
    private InputScript(List<ScriptStep> steps)
    {
        _steps = steps;
        float d = 0;
        foreach (var s in steps) if (s.Kind == ScriptStepKind.WaitSeconds) d += s.Seconds;
        Duration = d;
    }

    /// <summary>
    /// A file that can't be read throws the file system's own exception, while bad content throws
    /// FormatException from Parse.
    /// </summary>
    public static InputScript Load(string file) => Parse(File.ReadAllText(file));

    /// <summary>
    /// Only FormatException becomes a false result; other exceptions pass through. On return
    /// exactly one of script and error is null.
    /// </summary>
    public static bool TryParse(string text, out InputScript? script, out string? error)
    {
        try
        {
            script = Parse(text);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            script = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses a script; throws <see cref="FormatException"/> naming the first bad line.</summary>
    public static InputScript Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            // Cut before the words are split, so a line with only a comment, such as the header
            // InputRecorder writes, ends up with no words and is skipped. It still counts towards
            // the line numbers.
            if (hash >= 0) line = line[..hash];
            // The carriage return is a separator because splitting on the newline alone leaves it
            // at the end of lines from Windows files, where it would stick to the last word.
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                ParseLine(new Words(words), i + 1, steps);
            }
            catch (FormatException e)
            {
                // Quotes lines[i] rather than line, so the message shows the text as written,
                // comment included.
                throw new FormatException($"input script line {i + 1}: {e.Message} in \"{lines[i].Trim()}\"");
            }
        }
        return new InputScript(steps);
    }

    /// <summary>
    /// Each case must consume the words it understands, since the check at the end rejects
    /// leftovers. Steps may already have been added when that check throws, which is harmless
    /// because Parse then abandons the list. InputRecorder.Write produces these same commands, so a
    /// change of syntax here has to be made there too.
    /// </summary>
    private static void ParseLine(Words w, int line, List<ScriptStep> steps)
    {
        var verb = w.Next("a command").ToLowerInvariant();
        switch (verb)
        {
            case "wait":
            {
                var amount = w.Next("a duration");
                // The suffix picks the unit: "30f" waits 30 frames, while "0.5s" and "0.5" both
                // wait half a second.
                if (amount.EndsWith('f'))
                {
                    if (!int.TryParse(amount[..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                        throw new FormatException($"bad frame count \"{amount}\"");
                    steps.Add(new ScriptStep(ScriptStepKind.WaitFrames, line, Frames: AtMost(frames, MaxWaitFrames, "a wait", "frames")));
                }
                else
                {
                    var s = amount.EndsWith('s') ? amount[..^1] : amount;
                    steps.Add(new ScriptStep(ScriptStepKind.WaitSeconds, line, Seconds: AtMost(NonNegative(s, "duration"), MaxWaitSeconds, "a wait", "s")));
                }
                break;
            }
            case "press":
            case "move":
            {
                var p = w.Point();
                int finger = w.Finger();
                steps.Add(new ScriptStep(verb == "press" ? ScriptStepKind.Press : ScriptStepKind.Move, line, finger, p, true));
                break;
            }
            // Has to stand before the plain release case, which would leave "all" unread and fail.
            // NextIs only looks, so the word is still consumed below.
            case "release" when w.NextIs("all"):
                w.Next("all");
                steps.Add(new ScriptStep(ScriptStepKind.ReleaseAll, line));
                break;
            case "release":
            case "cancel":
            {
                // The point is optional. In "release finger 2" the next word starts no point, so
                // the step gets a default point with HasPoint false and the finger is read next.
                bool hasPoint = w.HasPoint;
                var p = hasPoint ? w.Point() : default;
                int finger = w.Finger();
                steps.Add(new ScriptStep(verb == "release" ? ScriptStepKind.Release : ScriptStepKind.Cancel, line, finger, p, hasPoint));
                break;
            }
            case "tap":
            {
                var p = w.Point();
                int finger = w.Finger();
                steps.Add(new ScriptStep(ScriptStepKind.Press, line, finger, p, true));
                steps.Add(new ScriptStep(ScriptStepKind.Release, line, finger, p, true));
                break;
            }
            case "drag":
            {
                var from = w.Point();
                var to = w.Point();
                float seconds = 0.25f;
                // -1 marks an option that was not given; a given frame or step count is raised to
                // at least 1.
                int frames = -1, stepCount = -1, finger = 0;
                // Options come in any order and a repeated one overrides the earlier. "steps" must
                // be tested before the suffixes, because it ends in s and would otherwise be read
                // as a duration.
                while (!w.Done)
                {
                    var word = w.Next("an option");
                    if (word == "finger") finger = NonNegativeInt(w.Next("a finger"), "finger");
                    else if (word == "steps") stepCount = Math.Max(1, AtMost(NonNegativeInt(w.Next("a step count"), "step count"), MaxDragSteps, "a drag", "steps"));
                    else if (word.EndsWith('f')) frames = Math.Max(1, AtMost(NonNegativeInt(word[..^1], "frame count"), MaxDragSteps, "a drag", "frames"));
                    else seconds = AtMost(NonNegative(word.EndsWith('s') ? word[..^1] : word, "duration"), MaxDragSeconds, "a drag", "s");
                }
                if (from.Space != to.Space) throw new FormatException("both ends of a drag must use the same units");
                // Without a step count there is one move per frame, or 60 per second: the default
                // 0.25 s gives 15. A duration of 0 still gives one move.
                if (stepCount < 0) stepCount = frames > 0 ? frames : Math.Max(1, (int)MathF.Round(seconds * 60f));
                steps.Add(new ScriptStep(ScriptStepKind.Press, line, finger, from, true));
                for (int k = 1; k <= stepCount; k++)
                {
                    float t = (float)k / stepCount;
                    // Differences of running totals spread the frames without losing any to
                    // rounding: 10 frames over 4 steps wait 2, 3, 2 and 3. With more steps than
                    // frames each wait is raised to 1, so 5 frames over 10 steps take 10. The
                    // largest product, 36000 * 36000, still fits in an int.
                    steps.Add(frames > 0
                        ? new ScriptStep(ScriptStepKind.WaitFrames, line, Frames: Math.Max(1, frames * k / stepCount - frames * (k - 1) / stepCount))
                        : new ScriptStep(ScriptStepKind.WaitSeconds, line, Seconds: seconds / stepCount));
                    var p = new ScriptPoint(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t, from.Space);
                    steps.Add(new ScriptStep(ScriptStepKind.Move, line, finger, p, true));
                }
                steps.Add(new ScriptStep(ScriptStepKind.Release, line, finger, to, true));
                break;
            }
            case "key":
            {
                var first = w.Next("a key");
                var mode = first.ToLowerInvariant();
                // "key up" alone taps the up arrow; "key up NAME" lets go of NAME.
                if (mode is "down" or "up" && !w.Done)
                {
                    var key = Key(w.Next("a key"));
                    steps.Add(new ScriptStep(mode == "down" ? ScriptStepKind.KeyDown : ScriptStepKind.KeyUp, line, Key: key));
                }
                else
                {
                    var key = Key(first);
                    steps.Add(new ScriptStep(ScriptStepKind.KeyDown, line, Key: key));
                    steps.Add(new ScriptStep(ScriptStepKind.KeyUp, line, Key: key));
                }
                break;
            }
            case "tilt":
            {
                float x = Number(w.Next("a tilt"), "tilt");
                Vector3 v;
                if (w.Done)
                {
                    if (x < -1 || x > 1) throw new FormatException("a sideways tilt lies in -1..1");
                    // Completes x to a vector of length 1 with z negative: 0.6 gives about (0.6,
                    // 0, -0.8). The range check above keeps the root real. The three-number form
                    // is stored as given, without scaling.
                    v = new Vector3(x, 0, -MathF.Sqrt(1 - x * x));
                }
                else
                {
                    float y = Number(w.Next("a tilt y"), "tilt y");
                    float z = Number(w.Next("a tilt z"), "tilt z");
                    v = new Vector3(x, y, z);
                }
                steps.Add(new ScriptStep(ScriptStepKind.Tilt, line, Tilt: v));
                break;
            }
            case "pad":
            {
                // "pad stick left X Y" rests a stick; "pad A", "pad A down", "pad A up" work its buttons.
                var what = w.Next("a stick or a button");
                if (what.Equals("stick", StringComparison.OrdinalIgnoreCase))
                {
                    var stick = w.Next("left or right").ToLowerInvariant() switch
                    {
                        "left" => GamepadStick.Left,
                        "right" => GamepadStick.Right,
                        var other => throw new FormatException($"unknown stick \"{other}\""),
                    };
                    float x = Number(w.Next("a stick x"), "stick x"), y = Number(w.Next("a stick y"), "stick y");
                    // The axes are checked separately, so a corner such as (1, 1) passes although
                    // its length exceeds 1.
                    if (MathF.Abs(x) > 1 || MathF.Abs(y) > 1) throw new FormatException("a stick lies in -1..1 on each axis");
                    steps.Add(new ScriptStep(ScriptStepKind.PadStick, line, (int)stick, Tilt: new Vector3(x, y, 0)));
                    break;
                }
                // Enum.TryParse also accepts numbers, so the int test refuses "3" as a button
                // name.
                if (!Enum.TryParse<GamepadButton>(what, true, out var button) || int.TryParse(what, out _))
                    throw new FormatException($"unknown gamepad button \"{what}\"");
                var mode = w.Done ? "tap" : w.Next("down or up").ToLowerInvariant();
                if (mode is not ("tap" or "down" or "up")) throw new FormatException($"expected down or up, not \"{mode}\"");
                // A tap passes both conditions and adds down, then up; "down" or "up" passes just
                // one.
                if (mode != "up") steps.Add(new ScriptStep(ScriptStepKind.PadDown, line, (int)button));
                if (mode != "down") steps.Add(new ScriptStep(ScriptStepKind.PadUp, line, (int)button));
                break;
            }
            case "focus":
            {
                var state = w.Next("lost or back").ToLowerInvariant();
                if (state is not ("lost" or "back")) throw new FormatException($"expected lost or back, not \"{state}\"");
                steps.Add(new ScriptStep(ScriptStepKind.Focus, line, state == "back" ? 1 : 0));
                break;
            }
            default:
                throw new FormatException($"unknown command \"{verb}\"");
        }
        if (!w.Done) throw new FormatException($"unexpected \"{w.Peek}\"");
    }

    /// <summary>
    /// Short names are tried before the enum, and case is ignored in both.
    /// </summary>
    private static KeyCode Key(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "esc": return KeyCode.Escape;
            case "enter": return KeyCode.Return;
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
        }
        // Must precede the enum lookup, which refuses numeric text: "7" becomes Alpha0 + 7.
        if (name.Length == 1 && char.IsDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        if (Enum.TryParse<KeyCode>(name, true, out var key) && key != KeyCode.None && !int.TryParse(name, out _)) return key;
        throw new FormatException($"unknown key \"{name}\"");
    }

    /// <summary>
    /// Parsing is culture-independent, so the decimal separator is a point on every machine. The
    /// finite check refuses "NaN" and infinities, which float.TryParse can return as successes.
    /// </summary>
    private static float Number(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"bad {what} \"{s}\"");
        return v;
    }

    private static float NonNegative(string s, string what)
    {
        var v = Number(s, what);
        if (v < 0) throw new FormatException($"negative {what} \"{s}\"");
        return v;
    }

    /// <summary>
    /// Returns the value unchanged or throws; it never clamps. Being generic, it serves both int
    /// counts and float seconds.
    /// </summary>
    private static T AtMost<T>(T value, T max, string what, string unit) where T : INumber<T> =>
        value <= max ? value : throw new FormatException($"{what} takes at most {max.ToString(null, CultureInfo.InvariantCulture)} {unit}");

    private static int NonNegativeInt(string s, string what)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0)
            throw new FormatException($"bad {what} \"{s}\"");
        return v;
    }

    /// <summary>
    /// A cursor over one line's words. It is a class, so what the helpers read also moves the
    /// position ParseLine sees.
    /// </summary>
    private sealed class Words(string[] words)
    {
        private int _i;
        public bool Done => _i >= words.Length;
        /// <summary>
        /// Has no bounds check, so call it only while Done is false.
        /// </summary>
        public string Peek => words[_i];
        public bool NextIs(string word) => !Done && string.Equals(words[_i], word, StringComparison.OrdinalIgnoreCase);

        /// <summary>
        /// The argument only names the expected item in the error, as in "missing a duration".
        /// </summary>
        public string Next(string what)
        {
            if (Done) throw new FormatException($"missing {what}");
            return words[_i++];
        }

        /// <summary>True when a point (a number, a percentage or "world") comes next.</summary>
        public bool HasPoint => !Done && (words[_i] == "world" || char.IsDigit(words[_i][0]) || words[_i][0] is '-' or '.' or '+');

        public ScriptPoint Point()
        {
            if (!Done && words[_i] == "world")
            {
                _i++;
                return new ScriptPoint(Number(Next("x"), "x"), Number(Next("y"), "y"), ScriptSpace.World);
            }
            var xs = Next("x");
            var ys = Next("y");
            // Both coordinates must agree: "50% 25%" is a percent point, while "50% 25" is
            // refused.
            bool px = xs.EndsWith('%'), py = ys.EndsWith('%');
            if (px != py) throw new FormatException("x and y must both be percentages or both pixels");
            if (px) return new ScriptPoint(Number(xs[..^1], "x"), Number(ys[..^1], "y"), ScriptSpace.Percent);
            return new ScriptPoint(Number(xs, "x"), Number(ys, "y"), ScriptSpace.Pixels);
        }

        /// <summary>
        /// Without the word "finger" nothing is consumed and the finger is 0. Once the word is
        /// there, a number must follow.
        /// </summary>
        public int Finger()
        {
            if (Done || words[_i] != "finger") return 0;
            _i++;
            return NonNegativeInt(Next("a finger"), "finger");
        }
    }
}
