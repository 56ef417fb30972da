namespace Engine.Tests.Input;

using Input = Engine.Input;

/// <summary>The gamepad as the mouse (stick pointer, A the finger, B Esc, shoulders tilt), the window's focus, and what counts as a double tap.</summary>
public class GamepadAndFocusTests
{
    static Touch Only() => Assert.Single(Input.touches);

    [Fact]
    public void The_left_stick_moves_a_pointer_that_A_presses_holds_drags_and_lets_go()
    {
        var host = new HeadlessHost(1920, 1080);
        Assert.False(Input.gamepadPointerShown);
        InputFeed.GamepadStick(GamepadStick.Left, new Vector2(0.1f, 0f));   // inside the dead zone
        host.Step(10);
        Assert.False(Input.gamepadPointerShown);

        // Pushed right all the way for half a second: from the middle, a good way right, not off screen.
        InputFeed.GamepadStick(GamepadStick.Left, new Vector2(1f, 0f));
        host.RunSeconds(0.5f);
        InputFeed.GamepadStick(GamepadStick.Left, Vector2.Zero);
        host.Step();
        var p = Input.gamepadPointer;
        Assert.True(Input.gamepadPointerShown);
        Assert.InRange(p.X, 960 + 400, 1919);
        Assert.Equal(540f, p.Y, 1);
        Assert.Equal(new Vector3(p, 0), Input.mousePosition);

        InputFeed.GamepadButton(GamepadButton.A, true);
        host.Step();
        var t = Only();
        Assert.Equal((TouchPhase.Began, 0, p), (t.phase, t.fingerId, t.position));
        Assert.True(Input.GetMouseButtonDown(0) && Input.anyKeyDown);

        // Held and steered up: the finger moves with the pointer.
        InputFeed.GamepadStick(GamepadStick.Left, new Vector2(0f, 1f));
        host.Step(3);
        Assert.Equal(TouchPhase.Moved, Only().phase);
        Assert.True(Only().position.Y > p.Y + 20);
        InputFeed.GamepadStick(GamepadStick.Left, Vector2.Zero);
        InputFeed.GamepadButton(GamepadButton.A, false);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Only().phase);
        host.Step();
        Assert.Empty(Input.touches);

        // The real mouse takes over: the pad's pointer hides and would go on from the mouse.
        InputFeed.MouseMove(new Vector2(100, 100));
        host.Step();
        Assert.False(Input.gamepadPointerShown);
        Assert.Equal(new Vector2(100, 100), Input.gamepadPointer);
    }

    [Fact]
    public void A_tap_of_A_within_one_frame_is_still_seen_and_B_is_the_escape_key()
    {
        var host = new HeadlessHost();
        InputFeed.GamepadButton(GamepadButton.A, true);
        InputFeed.GamepadButton(GamepadButton.A, false);
        host.Step();
        Assert.Equal(TouchPhase.Began, Only().phase);
        // Never moved: it presses in the middle of the screen.
        Assert.Equal(new Vector2(960, 540), Only().position);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Only().phase);

        InputFeed.GamepadButton(GamepadButton.B, true);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        InputFeed.GamepadButton(GamepadButton.B, false);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }

    [Theory]
    [InlineData(GamepadButton.RightShoulder, 0f, 1)]
    [InlineData(GamepadButton.LeftShoulder, 0f, -1)]
    [InlineData(null, 0.9f, 1)]
    [InlineData(null, -0.5f, -1)]
    public void The_shoulders_and_the_right_stick_tilt(GamepadButton? shoulder, float stickX, int sign)
    {
        var host = new HeadlessHost();
        if (shoulder is { } b) InputFeed.GamepadButton(b, true);
        InputFeed.GamepadStick(GamepadStick.Right, new Vector2(stickX, 0f));
        host.RunSeconds(0.5f);
        Assert.Equal(sign, Math.Sign(Input.desktopTilt.X));
        Assert.True(MathF.Abs(Input.desktopTilt.X) > 0.1f);
    }

    [Fact]
    public void Losing_focus_lifts_everything_and_says_so_for_one_frame()
    {
        var host = new HeadlessHost();
        host.Step();
        Assert.True(Application.isFocused);
        InputFeed.KeyDown(KeyCode.RightArrow);
        InputFeed.PointerDown(0, new Vector2(300, 200));
        InputFeed.GamepadButton(GamepadButton.RightShoulder, true);
        host.Step();
        Assert.False(Application.lostFocusThisFrame);

        InputFeed.Focus(false);
        host.Step();
        Assert.False(Application.isFocused);
        Assert.True(Application.lostFocusThisFrame);
        Assert.Equal(TouchPhase.Canceled, Only().phase);
        Assert.True(Input.GetKeyUp(KeyCode.RightArrow));
        Assert.False(Input.anyKey);
        host.Step();
        Assert.False(Application.lostFocusThisFrame);
        // A second "lost" while still away is no new loss.
        InputFeed.Focus(false);
        host.Step();
        Assert.False(Application.lostFocusThisFrame);

        // The held shoulder was let go too: once it has eased out, the tilt stops turning.
        host.RunSeconds(0.5f);
        float x = Input.desktopTilt.X;
        host.RunSeconds(0.5f);
        Assert.Equal(x, Input.desktopTilt.X);

        InputFeed.Focus(true);
        host.Step();
        Assert.True(Application.isFocused);
    }

    // Resuming a walk (let go after a hold, press again at once) is no double tap; a quick double click is.
    [Theory]
    [InlineData(0.05f, 0f, 2)]
    [InlineData(0.2f, 0f, 2)]
    [InlineData(0.5f, 0f, 1)]
    [InlineData(2f, 0f, 1)]
    [InlineData(0.05f, 60f, 1)]
    public void A_hold_or_a_drag_is_no_first_tap(float held, float dragged, int expected)
    {
        var host = new HeadlessHost();
        var p = new Vector2(300, 200);
        InputFeed.PointerDown(0, p);
        host.Step();
        var end = p + new Vector2(dragged, 0);
        if (dragged > 0) InputFeed.PointerMove(0, end);
        host.RunSeconds(held);
        InputFeed.PointerUp(0, end);
        host.RunSeconds(0.1f);
        InputFeed.PointerDown(0, end);
        host.Step();
        Assert.Equal(expected, Only().tapCount);
    }
}
