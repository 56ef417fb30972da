/*
 * Tests the tilt model on its own first, then through the whole input path. The direct tests call
 * DesktopTilt.Update with a frame time, a key direction and an optional pointer target, mostly
 * with a wobble of zero amplitude so that exact values can be expected. The later ones feed keys,
 * mouse or a device reading through InputFeed or the host, run frames, and read Input.acceleration
 * or Input.desktopTilt. Seeds are fixed because the wobble depends on them.
 */
namespace Engine.Tests.Input;

using Input = Engine.Input;

/// <summary>The desktop's tilt: keys and the mouse steer it, the hand's wobble rides on top, a device reading replaces it.</summary>
public class DesktopTiltTests
{
    /// <summary>
    /// Zero amplitude silences the hand, so whatever moves the tilt comes from the arguments of
    /// Update.
    /// </summary>
    static DesktopTilt Still() => new(new HandWobble(1, amplitude: 0f));

    [Fact]
    public void Holding_a_key_tilts_steadily_and_letting_go_keeps_the_tilt()
    {
        var tilt = Still();
        // Half a second of holding should give about 0.5, so a held key turns the tilt by roughly
        // one unit a second.
        for (var i = 0; i < 30; i++) tilt.Update(1 / 60f, 1, null);
        var held = tilt.X;
        Assert.InRange(held, 0.4f, 0.6f);
        for (var i = 0; i < 30; i++) tilt.Update(1 / 60f, 0, null);
        // The turn may ease out after release and add up to 0.1, but never falls back; after half
        // a second one more frame must change nothing at all.
        Assert.InRange(tilt.X, held, held + 0.1f);
        var settled = tilt.X;
        tilt.Update(1 / 60f, 0, null);
        Assert.Equal(settled, tilt.X);
    }

    [Fact]
    public void Tilt_stops_at_the_ends()
    {
        var tilt = Still();
        // Ten seconds is far more than the way to the end needs, so an exact -1 shows a clamp. At
        // that end the unit reading has nothing left for its other axes.
        for (var i = 0; i < 600; i++) tilt.Update(1 / 60f, -1, null);
        Assert.Equal(-1f, tilt.X);
        Assert.Equal(new Vector3(-1, 0, 0), tilt.Acceleration);
    }

    [Fact]
    public void The_pointer_steers_when_it_is_given()
    {
        var tilt = Still();
        for (var i = 0; i < 60; i++) tilt.Update(1 / 60f, 0, 0.5f);
        Assert.Equal(0.5f, tilt.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.9f)]
    [InlineData(1f)]
    public void The_reading_is_a_unit_vector_whose_x_is_the_tilt(float x)
    {
        var a = DesktopTilt.AccelerationOf(x);
        // What x leaves over must go into the other axes: 0.3 leaves a length of about 0.954.
        Assert.Equal(1f, a.Length(), 4);
        Assert.Equal(x, a.X, 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_wobble_is_small_smooth_never_long_still_and_the_same_for_the_same_seed(int seed)
    {
        var w = new HandWobble(seed);
        var again = new HandWobble(seed);
        var other = new HandWobble(seed + 100);
        float maxStep = 0f, maxAbs = 0f, longestCalm = 0f, calm = 0f, differs = 0f;
        const float dt = 1 / 60f;
        for (float t = 0; t < 60f; t += dt)
        {
            // Samples this frame and the next from the same curve, so b - a is the change a player
            // would see in one frame.
            float a = w.At(t), b = w.At(t + dt);
            Assert.Equal(a, again.At(t));
            // Keeps the largest gap over the minute, because two different curves may well cross
            // at single moments.
            differs = MathF.Max(differs, MathF.Abs(a - other.At(t)));
            maxAbs = MathF.Max(maxAbs, MathF.Abs(a));
            maxStep = MathF.Max(maxStep, MathF.Abs(b - a));
            // A hand drifts all the time: a second without a noticeable change would be a still phone.
            calm = MathF.Abs(b - a) < 0.0004f ? calm + dt : 0f;
            longestCalm = MathF.Max(longestCalm, calm);
        }
        // The lower bound catches a wobble too faint to matter, the upper one a wobble that
        // exceeds its stated amplitude.
        Assert.InRange(maxAbs, w.Amplitude * 0.3f, w.Amplitude);
        Assert.True(maxStep < w.Amplitude * 0.1f, $"a jump of {maxStep} in one frame");
        Assert.True(longestCalm < 0.5f, $"still for {longestCalm} s");
        Assert.True(differs > w.Amplitude * 0.2f, "another seed wobbles the same");
    }

    static HeadlessHost Host(int seed = 7) => new(seed: seed);

    [Fact]
    public void Keys_held_through_the_feed_tilt_the_reading_and_a_paused_game_freezes_it()
    {
        var host = Host();
        host.Step(2);
        Assert.True(Input.tiltFromDesktop);
        InputFeed.KeyDown(KeyCode.RightArrow);
        host.RunSeconds(0.5f);
        float right = Input.acceleration.X;
        // Wider than the range for the bare tilt, because here the wobble is added to the reading.
        Assert.InRange(right, 0.3f, 0.75f);
        InputFeed.KeyUp(KeyCode.RightArrow);
        InputFeed.KeyDown(KeyCode.A);
        host.RunSeconds(1f);
        Assert.True(Input.acceleration.X < right - 0.5f);
        InputFeed.KeyUp(KeyCode.A);

        // Paused: neither the keys nor the hand move it, so nothing lurches on resume.
        Time.timeScale = 0f;
        // The reading lags the clock by a frame, so one frame passes after the pause before the
        // value is taken as frozen.
        host.Step();
        float frozen = Input.acceleration.X;
        InputFeed.KeyDown(KeyCode.D);
        host.RunSeconds(1f);
        Assert.Equal(frozen, Input.acceleration.X);
        InputFeed.KeyUp(KeyCode.D);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Left_alone_the_reading_drifts_the_same_way_for_the_same_seed()
    {
        float[] Run(int seed, float step)
        {
            var host = Host(seed);
            host.StepSeconds = step;
            // A frame reads the tilt of the time before it: one frame first lines the clocks up.
            host.Step();
            var seen = new List<float>();
            for (int s = 1; s <= 4; s++)
            {
                // Samples fall on whole seconds, which both frame rates reach, so the two runs can
                // be compared entry by entry.
                host.RunSeconds(1f);
                seen.Add(Input.acceleration.X);
            }
            return seen.ToArray();
        }
        var a = Run(11, 1 / 60f);
        // Guards the comparisons below: a reading stuck at zero would match at any frame rate.
        Assert.Contains(a, x => MathF.Abs(x) > 0.002f);
        // A function of game time: another frame rate samples the same drift.
        var b = Run(11, 1 / 30f);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i], 4);
        Assert.NotEqual(a, Run(12, 1 / 60f));
    }

    [Fact]
    public void A_device_reading_replaces_the_desktop_tilt_for_good()
    {
        var host = Host();
        host.Tilt(0.25f);
        Assert.False(Input.tiltFromDesktop);
        InputFeed.KeyDown(KeyCode.LeftArrow);
        // A second of the left arrow would pull a desktop tilt well below 0.25, so an unchanged
        // reading shows that keys no longer count.
        host.RunSeconds(1f);
        Assert.Equal(0.25f, Input.acceleration.X, 5);
    }

    [Fact]
    public void The_right_mouse_button_steers_by_the_pointer()
    {
        var host = new HeadlessHost(1000, 500, seed: 3);
        // On a screen 1000 wide, x = 750 lies halfway from the middle to the right edge: (750 -
        // 500) / 500 = 0.5.
        InputFeed.MouseMove(new Vector2(750, 250));
        InputFeed.MouseButton(1, true);
        host.RunSeconds(1f);
        Assert.Equal(0.5f, Input.desktopTilt.X, 2);
    }
}
