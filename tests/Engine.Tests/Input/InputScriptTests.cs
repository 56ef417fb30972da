/*
 * Checks how script text becomes a flat list of steps, without running an engine. One command can
 * give several steps: a tap is a press and a release, a drag is a press, pairs of wait and move,
 * and a release. The tests therefore compare kinds, fingers, keys, points and step counts by
 * index. Bad text must raise a FormatException that names the line, and TryParse must hand back
 * the same message instead of throwing.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void ParsesEveryCommand()
    {
        var script = InputScript.Parse("""
            # open the menu
            wait 0.5
            press 100 200
            move 50% 25% finger 1   # trailing comment
            release
            release world 10 -20 finger 2
            wait 3f
            key down Escape
            key up esc
            key Space
            tilt 0.6
            tilt 0.1 0.2 -0.9
            cancel finger 3
            """);
        // The twelve commands give thirteen steps: comment lines add none, and "key Space" adds a
        // down at index 8 and an up at index 9, which shifts the indices after it.
        var s = script.Steps;
        Assert.Equal(ScriptStepKind.WaitSeconds, s[0].Kind);
        Assert.Equal(0.5f, s[0].Seconds);
        Assert.Equal(new ScriptStep(ScriptStepKind.Press, 3, 0, new ScriptPoint(100, 200, ScriptSpace.Pixels), true), s[1]);
        Assert.Equal(new ScriptPoint(50, 25, ScriptSpace.Percent), s[2].Point);
        Assert.Equal(1, s[2].Finger);
        Assert.False(s[3].HasPoint);
        Assert.Equal(new ScriptPoint(10, -20, ScriptSpace.World), s[4].Point);
        Assert.Equal(2, s[4].Finger);
        Assert.Equal((ScriptStepKind.WaitFrames, 3), (s[5].Kind, s[5].Frames));
        Assert.Equal((ScriptStepKind.KeyDown, KeyCode.Escape), (s[6].Kind, s[6].Key));
        Assert.Equal((ScriptStepKind.KeyUp, KeyCode.Escape), (s[7].Kind, s[7].Key));
        Assert.Equal((ScriptStepKind.KeyDown, KeyCode.Space), (s[8].Kind, s[8].Key));
        Assert.Equal((ScriptStepKind.KeyUp, KeyCode.Space), (s[9].Kind, s[9].Key));
        // A single tilt value becomes a vector of length 1 with that X. Three values are taken as
        // written: (0.1, 0.2, -0.9) has a length of about 0.93 and is not normalised.
        Assert.Equal(0.6f, s[10].Tilt.X, 4);
        Assert.Equal(1f, s[10].Tilt.Length(), 4);
        Assert.Equal(new Vector3(0.1f, 0.2f, -0.9f), s[11].Tilt);
        Assert.Equal((ScriptStepKind.Cancel, 3), (s[12].Kind, s[12].Finger));
        Assert.Equal(13, s.Count);
        // Waits counted in frames add nothing to Duration: "wait 3f" is in the script, yet the sum
        // stays at 0.5 s.
        Assert.Equal(0.5f, script.Duration);
    }

    [Fact]
    public void DragExpandsIntoEvenMovesOverItsDuration()
    {
        var s = InputScript.Parse("drag 0 0 100 50 0.5 steps 4 finger 1").Steps;
        // One press, four pairs of wait and move, one release: 10 steps. Each wait is 0.5 / 4 =
        // 0.125 s and the first move is a quarter of the way, at (25, 12.5).
        Assert.Equal(1 + 4 * 2 + 1, s.Count);
        Assert.Equal(ScriptStepKind.Press, s[0].Kind);
        // Waits belong to no finger, so they are exempt from the finger check.
        Assert.All(s, step => Assert.True(step.Kind is ScriptStepKind.WaitSeconds || step.Finger == 1));
        var moves = s.Where(x => x.Kind == ScriptStepKind.Move).Select(x => x.Point).ToArray();
        Assert.Equal(new ScriptPoint(25, 12.5f, ScriptSpace.Pixels), moves[0]);
        Assert.Equal(new ScriptPoint(100, 50, ScriptSpace.Pixels), moves[^1]);
        Assert.Equal(0.5f, s.Where(x => x.Kind == ScriptStepKind.WaitSeconds).Sum(x => x.Seconds), 4);
        Assert.Equal(ScriptStepKind.Release, s[^1].Kind);

        // Without a step count a drag moves once per 60th of a second, or once per frame.
        Assert.Equal(15, InputScript.Parse("drag 0 0 10 10").Steps.Count(x => x.Kind == ScriptStepKind.Move));
        // A duration in frames is split into waits of one frame, so 3f gives three moves and no
        // wait in seconds.
        var framed = InputScript.Parse("drag 0 0 10 10 3f").Steps;
        Assert.Equal([1, 1, 1], framed.Where(x => x.Kind == ScriptStepKind.WaitFrames).Select(x => x.Frames));
        Assert.DoesNotContain(framed, x => x.Kind == ScriptStepKind.WaitSeconds);
    }

    /// <summary>
    /// No wait stands between the two steps, so it is left to the input state to show them in
    /// separate frames.
    /// </summary>
    [Fact]
    public void TapIsAPressAndAReleaseAtTheSameTime()
    {
        var s = InputScript.Parse("tap 10 20 finger 4").Steps;
        Assert.Equal([ScriptStepKind.Press, ScriptStepKind.Release], s.Select(x => x.Kind));
        Assert.All(s, x => Assert.Equal(4, x.Finger));
    }

    // Every name docs/input-script.md lists: each KeyCode name, in any case, the short names and the digits.
    public static TheoryData<string, KeyCode> KeyNames()
    {
        var names = new TheoryData<string, KeyCode>
        {
            { "esc", KeyCode.Escape }, { "enter", KeyCode.Return }, { "left", KeyCode.LeftArrow },
            { "right", KeyCode.RightArrow }, { "up", KeyCode.UpArrow }, { "down", KeyCode.DownArrow },
            { "ESC", KeyCode.Escape }, { "Up", KeyCode.UpArrow },
        };
        // Adding d to Alpha0 relies on the ten digit keys having consecutive values. "key 1" must
        // mean the digit key, not the KeyCode whose numeric value is 1.
        for (var d = 0; d <= 9; d++) names.Add(d.ToString(), KeyCode.Alpha0 + d);
        foreach (var key in Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None))
        {
            // The names are added in both spellings to hold the parser to ignoring case;
            // ToLowerInvariant keeps the test names the same under any system culture.
            names.Add(key.ToString(), key);
            names.Add(key.ToString().ToLowerInvariant(), key);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(KeyNames))]
    public void EveryKeyNameParsesAsATapAHoldAndALetGo(string name, KeyCode key)
    {
        // The names "up" and "down" are also the words for letting go and holding. A lone "key up"
        // must tap the up arrow, while "key up up" lets it go. Three commands give four steps, as
        // the tap gives two.
        var steps = InputScript.Parse($"key {name}\nkey down {name}\nkey up {name}").Steps;
        Assert.Equal(
            [(ScriptStepKind.KeyDown, key), (ScriptStepKind.KeyUp, key), (ScriptStepKind.KeyDown, key), (ScriptStepKind.KeyUp, key)],
            steps.Select(s => (s.Kind, s.Key)));
    }

    [Fact]
    public void ReleaseAllLiftsEverything()
    {
        var s = InputScript.Parse("release all\nrelease ALL").Steps;
        Assert.Equal([ScriptStepKind.ReleaseAll, ScriptStepKind.ReleaseAll], s.Select(x => x.Kind));
    }

    /// <summary>
    /// The limits in seconds and frames agree at 60 frames per second: 600 s is 36000 frames and
    /// 86400 s is 5184000. Numbers that their type can hold reach the limit check, while 1e39 is
    /// beyond a float and 99999999999 beyond an int, so those two are reported as bad numbers
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("drag 0 0 100 100 1e30", "a drag takes at most 600 s")]
    [InlineData("drag 0 0 100 100 2000000000f", "a drag takes at most 36000 frames")]
    [InlineData("drag 0 0 100 100 steps 200000000", "a drag takes at most 36000 steps")]
    [InlineData("drag 0 0 100 100 1 steps 99999999999", "bad step count")]
    [InlineData("wait 1e30", "a wait takes at most 86400 s")]
    [InlineData("wait 2000000000f", "a wait takes at most 5184000 frames")]
    [InlineData("wait 1e39", "bad duration")]
    public void DurationsAndStepCountsAreBounded(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains("line 1:", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ParsesGamepadAndFocusCommands()
    {
        var s = InputScript.Parse("""
            pad stick left 0.5 -1
            pad stick RIGHT -0.25 0
            pad a
            pad B down
            pad RightShoulder up
            focus lost
            focus back
            """).Steps;
        // Pad and focus steps reuse the general fields: Finger holds the stick or button as an
        // int, and Tilt holds the stick's x and y with z at 0. For focus, Finger is 0 for lost and
        // 1 for back.
        Assert.Equal((ScriptStepKind.PadStick, (int)GamepadStick.Left, new Vector3(0.5f, -1f, 0)), (s[0].Kind, s[0].Finger, s[0].Tilt));
        Assert.Equal((ScriptStepKind.PadStick, (int)GamepadStick.Right, new Vector3(-0.25f, 0, 0)), (s[1].Kind, s[1].Finger, s[1].Tilt));
        Assert.Equal(new[] { ScriptStepKind.PadDown, ScriptStepKind.PadUp }, new[] { s[2].Kind, s[3].Kind });
        Assert.Equal((int)GamepadButton.A, s[3].Finger);
        Assert.Equal((ScriptStepKind.PadDown, (int)GamepadButton.B), (s[4].Kind, s[4].Finger));
        Assert.Equal((ScriptStepKind.PadUp, (int)GamepadButton.RightShoulder), (s[5].Kind, s[5].Finger));
        Assert.Equal((ScriptStepKind.Focus, 0), (s[6].Kind, s[6].Finger));
        Assert.Equal((ScriptStepKind.Focus, 1), (s[7].Kind, s[7].Finger));
        Assert.Equal(8, s.Count);
    }

    [Fact]
    public void TheLongestDragAllowedStillParses()
    {
        var s = InputScript.Parse("drag 0 0 100 100 600\ndrag 0 0 1 1 36000f steps 36000").Steps;
        // Both drags sit exactly on a limit, which is still allowed. 600 s at 60 moves per second
        // gives 36000 moves, so each drag has 2 + 2 * 36000 = 72002 steps and the two together
        // 144004.
        Assert.Equal(2 * (2 + 2 * InputScript.MaxDragSteps), s.Count);
    }

    [Theory]
    [InlineData("jump 1 2", 1, "unknown command")]
    [InlineData("wait", 1, "missing a duration")]
    [InlineData("wait -1", 1, "negative")]
    [InlineData("wait xf", 1, "bad frame count")]
    [InlineData("# ok\n\npress 1", 3, "missing y")]
    [InlineData("press 1 2 3", 1, "unexpected")]
    [InlineData("press 10% 20", 1, "percentages")]
    [InlineData("move 1 2 finger -1", 1, "bad finger")]
    [InlineData("key down Banana", 1, "unknown key")]
    [InlineData("key 300", 1, "unknown key")]
    [InlineData("tilt 2", 1, "-1..1")]
    [InlineData("drag 0 0 world 1 1", 1, "same units")]
    [InlineData("pad Z", 1, "unknown gamepad button")]
    [InlineData("pad 3", 1, "unknown gamepad button")]
    [InlineData("pad A sideways", 1, "down or up")]
    [InlineData("pad stick middle 0 0", 1, "unknown stick")]
    [InlineData("pad stick left 1.5 0", 1, "-1..1")]
    [InlineData("pad stick left 0", 1, "missing a stick y")]
    [InlineData("focus maybe", 1, "lost or back")]
    public void ReportsTheBadLine(string text, int line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains($"line {line}:", e.Message);
        Assert.Contains(message, e.Message);
        // TryParse must agree with Parse on the same text: false, a null script and the identical
        // message.
        Assert.False(InputScript.TryParse(text, out var script, out var error));
        Assert.Null(script);
        Assert.Equal(e.Message, error);
    }
}
