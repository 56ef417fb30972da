/*
 * Feeds simulated touches and arrow keys to a SwipeDetector and checks which taps and swipes it
 * reports. SwipeRig opens a host, creates one detector, subscribes to its static events and writes
 * each report into a list in order of arrival. Tests then press, move and release fingers through
 * the host and compare that list. The active flag, the followed touches, the events and the
 * instance are static, so they are shared by whichever detectors exist.
 */
using Additional;
using Game.Tests.Support;

namespace Game.Tests.Components;

/// <summary>A live detector and everything it reported, in order.</summary>
public sealed class SwipeRig : IDisposable
{
    public readonly HostScope Scope;
    public readonly SwipeDetector Detector;
    public readonly List<string> Reports = new();
    /// <summary>
    /// Filled by swipes only. Once a tap has been reported, its indexes no longer match those of
    /// Reports.
    /// </summary>
    public readonly List<float> Lengths = new();

    public HeadlessHost Host => Scope.Host;

    public SwipeRig(bool dir8 = false, bool multiTouch = true, bool active = true)
    {
        Scope = new HostScope(GameHost.Create(register: false));
        Detector = NewDetector(dir8, multiTouch);
        SwipeDetector.isActive = active;
        SwipeDetector.OnTap += Tap;
        SwipeDetector.OnSwipe4 += Four;
        SwipeDetector.OnSwipe8 += Eight;
        // Runs one frame after the flags and handlers are in place, before a test sends its first
        // input.
        Host.Step();
    }

    /// <summary>
    /// Static so that a test can add a detector beside the rig's own, or after it is gone, without
    /// subscribing the handlers a second time.
    /// </summary>
    public static SwipeDetector NewDetector(bool dir8 = false, bool multiTouch = true)
    {
        var d = new GameObject("SwipeDetector").AddComponent<SwipeDetector>();
        d.dir8Enable = dir8;
        d.multiTouchEnable = multiTouch;
        return d;
    }

    void Tap() => Reports.Add("tap");
    void Four(SwipeInfo4 s) { Reports.Add(s.direction.ToString()); Lengths.Add(s.length); }
    void Eight(SwipeInfo8 s) { Reports.Add(s.direction.ToString()); Lengths.Add(s.length); }

    public void Dispose() => Scope.Dispose();
}

public class SwipeDetectorTests
{
    static readonly Vector2 From = new(900, 500);

    /// <summary>
    /// The length of the whole movement decides between tap and swipe, and exactly 20 already
    /// counts as a swipe. The direction follows the larger axis, with ties going to the vertical:
    /// (31, -30) is Right, (30, -30) is Down.
    /// </summary>
    [Theory]
    [InlineData(19, 0, "tap")]
    [InlineData(20, 0, "Right")]
    [InlineData(0, -20, "Down")]
    [InlineData(-40, 5, "Left")]
    [InlineData(13, 13, "tap")]     // 18.4 pixels along the diagonal
    [InlineData(30, 30, "Up")]      // an exact diagonal goes to the vertical
    [InlineData(30, -30, "Down")]
    [InlineData(31, -30, "Right")]
    public void Four_way_swipes_need_twenty_pixels_and_split_at_the_diagonals(float dx, float dy, string expected)
    {
        using var rig = new SwipeRig();
        rig.Host.Swipe(From, new Vector2(dx, dy));
        Assert.Equal(new[] { expected }, rig.Reports);
        if (expected != "tap") Assert.Equal(new Vector2(dx, dy).Length(), rig.Lengths[0], 3);
        // A lifted finger must leave the static list, or it would be carried into later touches.
        Assert.Empty(SwipeDetector.touches);
    }

    /// <summary>
    /// Each axis reaches 30 degrees to both sides, which leaves 30 to 60 for the diagonal between.
    /// So 59 is UpRight, 61 is Up, and 335, or -25, is Right. The samples avoid the exact borders.
    /// </summary>
    [Theory]
    [InlineData(0, "Right")]
    [InlineData(25, "Right")]
    [InlineData(29, "Right")]
    [InlineData(45, "UpRight")]
    [InlineData(59, "UpRight")]
    [InlineData(61, "Up")]
    [InlineData(90, "Up")]
    [InlineData(135, "UpLeft")]
    [InlineData(180, "Left")]
    [InlineData(225, "DownLeft")]
    [InlineData(270, "Down")]
    [InlineData(315, "DownRight")]
    [InlineData(335, "Right")]
    public void Eight_way_axes_cover_sixty_degrees_and_diagonals_thirty(float degrees, string expected)
    {
        using var rig = new SwipeRig(dir8: true);
        float a = degrees * MathF.PI / 180f;
        rig.Host.Swipe(From, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120f);
        Assert.Equal(new[] { expected }, rig.Reports);
    }

    [Fact]
    public void Eight_way_mode_reports_a_short_touch_as_a_tap()
    {
        // At 19 pixels the movement stays just under the limit of twenty, which holds in this mode
        // too.
        using var rig = new SwipeRig(dir8: true);
        rig.Host.Swipe(From, new Vector2(0, 19));
        rig.Host.Tap(From);
        Assert.Equal(new[] { "tap", "tap" }, rig.Reports);
    }

    [Fact]
    public void While_off_nothing_is_followed_and_a_finger_followed_before_is_dropped_when_it_lifts()
    {
        using var rig = new SwipeRig(active: false);
        rig.Host.Swipe(From, new Vector2(200, 0));
        Assert.Empty(rig.Reports);

        SwipeDetector.isActive = true;
        rig.Host.Press(From);
        rig.Host.MoveTo(From + new Vector2(0, 200));
        Assert.Single(SwipeDetector.touches);
        // The finger has already moved 200 pixels, enough for a swipe. Switching off before the
        // lift suppresses the report, yet the lift still has to remove the touch from the list.
        SwipeDetector.isActive = false;
        rig.Host.Release();
        Assert.Empty(rig.Reports);
        Assert.Empty(SwipeDetector.touches);

        // Back on, the next swipe starts from its own touch-down.
        SwipeDetector.isActive = true;
        rig.Host.Swipe(From, new Vector2(-100, 0));
        Assert.Equal(new[] { "Left" }, rig.Reports);
    }

    [Fact]
    public void Several_fingers_are_reported_each_with_its_own_movement()
    {
        using var rig = new SwipeRig();
        rig.Host.Press(From, finger: 0);
        rig.Host.Press(From + new Vector2(300, 0), finger: 1);
        rig.Host.MoveTo(From + new Vector2(300, -150), finger: 1);
        rig.Host.MoveTo(From + new Vector2(0, 150), finger: 0);
        Assert.Equal(2, SwipeDetector.touches.Count);
        // Finger 1 lifts first although it touched down second. Reports follow the order of the
        // lifts, hence Down before Up.
        rig.Host.Release(finger: 1);
        rig.Host.Release(finger: 0);
        Assert.Equal(new[] { "Down", "Up" }, rig.Reports);
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_is_ignored_and_the_first_lift_clears_everything()
    {
        using var rig = new SwipeRig(multiTouch: false);
        rig.Host.Press(From, finger: 0);
        rig.Host.Press(From + new Vector2(300, 0), finger: 1);
        // The ignored finger moves far enough for an Up swipe, so any mix-up of the two fingers
        // would show in the report.
        rig.Host.MoveTo(From + new Vector2(300, 200), finger: 1);
        Assert.Single(SwipeDetector.touches);
        Assert.Equal(0, SwipeDetector.touches[0].ID);

        rig.Host.MoveTo(From + new Vector2(-150, 0), finger: 0);
        rig.Host.Release(finger: 0);
        Assert.Equal(new[] { "Left" }, rig.Reports);
        Assert.Empty(SwipeDetector.touches);

        // The second finger was never followed: its lift says nothing.
        rig.Host.Release(finger: 1);
        Assert.Equal(new[] { "Left" }, rig.Reports);
    }

    [Fact]
    public void A_second_detector_destroys_its_own_object()
    {
        using var rig = new SwipeRig();
        var second = SwipeRig.NewDetector();
        // The object is fetched beforehand, because the component cannot be asked for it once it
        // is destroyed. The check below uses the engine's conversion to bool, which is false for a
        // destroyed object.
        var secondObject = second.gameObject;
        rig.Host.Step();
        Assert.False(secondObject);
        Assert.True(rig.Detector.gameObject);
        Assert.Same(rig.Detector, SwipeDetector.Instance);

        rig.Host.Swipe(From, new Vector2(0, 80));
        Assert.Equal(new[] { "Up" }, rig.Reports); // one report, not one per detector
    }

    [Fact]
    public void A_finger_that_lifted_while_no_detector_watched_does_not_haunt_the_next_one()
    {
        using var rig = new SwipeRig();
        rig.Host.Press(From);
        Object.Destroy(rig.Detector.gameObject);
        rig.Host.MoveTo(From + new Vector2(300, 0));
        rig.Host.Release();
        Assert.Null(SwipeDetector.Instance);

        SwipeRig.NewDetector();
        rig.Host.Step();
        // Starts where the old finger lifted. Measured from the old touch-down the movement would
        // be (300, -60) and read as Right; Down with a length of 60 proves a fresh start.
        rig.Host.Swipe(From + new Vector2(300, 0), new Vector2(0, -60));
        Assert.Equal(new[] { "Down" }, rig.Reports);
        Assert.Equal(60f, rig.Lengths[0], 3);
    }

    [Fact]
    public void Arrow_keys_swipe_only_while_detection_is_on()
    {
        using var rig = new SwipeRig(active: false);
        rig.Host.TypeKey(KeyCode.LeftArrow);
        Assert.Empty(rig.Reports);
        SwipeDetector.isActive = true;
        // One Left in the final list shows that the key typed while detection was off was dropped,
        // not kept for later.
        rig.Host.TypeKey(KeyCode.LeftArrow);
        rig.Host.TypeKey(KeyCode.UpArrow);
        Assert.Equal(new[] { "Left", "Up" }, rig.Reports);
    }
}
