/*
 * Checks what game code can poll from Input after raw events are passed to InputFeed. Events wait
 * until host.Step, which turns them into the touches, keys and buttons of that frame, so the tests
 * feed first, step next and read last. Several tests end with a finger or button still held, so
 * each begins with a new HeadlessHost to start from fresh input.
 */
namespace Engine.Tests.Input;

using Input = Engine.Input;

public class InputStateTests
{
    static readonly Vector2 P = new(300, 200);

    /// <summary>
    /// Assert.Single also fails when there are no touches or several, so reading the touch checks
    /// the count as well.
    /// </summary>
    static Touch Only() => Assert.Single(Input.touches);

    [Fact]
    public void ATouchGoesThroughItsPhasesFrameByFrame()
    {
        var host = new HeadlessHost();
        InputFeed.PointerDown(0, P);
        host.Step();
        var t = Only();
        Assert.Equal((TouchPhase.Began, 0, P, Vector2.Zero, 1), (t.phase, t.fingerId, t.position, t.deltaPosition, t.tapCount));
        Assert.True(Input.anyKeyDown && Input.anyKey && Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.Equal(new Vector3(P, 0), Input.mousePosition);

        host.Step();
        Assert.Equal(TouchPhase.Stationary, Only().phase);
        Assert.False(Input.anyKeyDown || Input.GetMouseButtonDown(0));
        Assert.True(Input.anyKey);

        InputFeed.PointerMove(0, P + new Vector2(5, -3));
        host.Step();
        t = Only();
        Assert.Equal((TouchPhase.Moved, new Vector2(5, -3)), (t.phase, t.deltaPosition));

        // The phase follows the change in position, not the arrival of an event, so a move to the
        // same point leaves the touch Stationary.
        InputFeed.PointerMove(0, P + new Vector2(5, -3)); // no actual movement
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Only().phase);

        // The release brings its own position, and the last bit of movement is reported with the
        // Ended phase: 9 - 5 = 4 along x.
        InputFeed.PointerUp(0, P + new Vector2(9, -3));
        host.Step();
        t = Only();
        Assert.Equal((TouchPhase.Ended, new Vector2(4, 0)), (t.phase, t.deltaPosition));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));

        // An ended touch can be polled for one frame and is gone in the next.
        host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void PressAndReleaseInOneFrameAreSeenInTwo()
    {
        // Four events arrive before the first step. A finger changes phase at most once per frame,
        // so they are spread over four frames in order, and polling code misses no press. The
        // second press also counts as tap 2.
        var host = new HeadlessHost();
        InputFeed.PointerDown(0, P);
        InputFeed.PointerUp(0);
        InputFeed.PointerDown(0, P); // a second click before the next frame
        InputFeed.PointerUp(0);
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            phases.Add(Input.touchCount == 0 ? "-" : $"{Only().phase}{Only().tapCount}");
        }
        Assert.Equal(["Began1", "Ended1", "Began2", "Ended2", "-"], phases);
    }

    // A press counts as the next tap within 0.3 s and 20 px of the previous tap's end.
    [Theory]
    [InlineData(0.1f, 0f, 2)]
    [InlineData(0.28f, 19f, 2)]
    [InlineData(0.4f, 0f, 1)]
    [InlineData(0.1f, 25f, 1)]
    public void TapCountRisesForQuickNearbyTaps(float gap, float distance, int expected)
    {
        var host = new HeadlessHost();
        host.Tap(P);
        // The press is seen in the step after it is fed, so one step is taken off the gap. For 0.1
        // s at 60 steps per second, five steps run here and the sixth shows the press.
        host.RunSeconds(gap - host.StepSeconds);
        InputFeed.PointerDown(0, P + new Vector2(distance, 0));
        host.Step();
        Assert.Equal(expected, Only().tapCount);
    }

    [Fact]
    public void ThirdQuickTapCountsThree()
    {
        var host = new HeadlessHost();
        host.Tap(P);
        host.Tap(P);
        InputFeed.PointerDown(0, P);
        host.Step();
        Assert.Equal(3, Only().tapCount);
    }

    [Fact]
    public void WithoutMultiTouchOnlyTheFirstFingerCounts()
    {
        var host = new HeadlessHost();
        Input.multiTouchEnabled = false;
        InputFeed.PointerDown(3, P);
        InputFeed.PointerDown(4, P + new Vector2(100, 0));
        host.Step();
        Assert.Equal(3, Only().fingerId);
        InputFeed.PointerUp(3);
        host.Step();
        // Lifting finger 3 does not promote finger 4, which went down while it was blocked. It
        // needs a new press of its own to be seen.
        InputFeed.PointerMove(4, P);
        host.Step();
        Assert.Equal(0, Input.touchCount); // finger 4 stays ignored until it lifts
        InputFeed.PointerUp(4);
        InputFeed.PointerDown(4, P);
        host.Step();
        Assert.Equal((4, TouchPhase.Began), (Only().fingerId, Only().phase));

        Input.multiTouchEnabled = true;
        InputFeed.PointerDown(5, P);
        host.Step();
        Assert.Equal(2, Input.touchCount);
    }

    [Fact]
    public void KeysGoDownStayAndComeUp()
    {
        var host = new HeadlessHost();
        // Down and up in one frame are split as for touches: the key is down for the whole first
        // frame and comes up in the second.
        InputFeed.KeyDown(KeyCode.Escape);
        InputFeed.KeyUp(KeyCode.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape) && Input.anyKeyDown && Input.anyKey);
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Escape) || Input.anyKey);
        host.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));

        // A second mouse button is also readable as a key and counts for anyKeyDown, but it makes
        // no touch, unlike pointer 0, which shows as both a touch and mouse button 0.
        InputFeed.MouseButton(1, true);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetKey(KeyCode.Mouse1) && Input.anyKeyDown);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void TiltSetsTheAccelerationAndLosingFocusLiftsEverything()
    {
        var host = new HeadlessHost();
        Assert.Equal(new Vector3(0, 0, -1), Input.acceleration);
        host.Tilt(0.6f);
        Assert.Equal(0.6f, Input.acceleration.X, 4);
        Assert.Equal(1f, Input.acceleration.Length(), 4);

        InputFeed.KeyDown(KeyCode.A);
        InputFeed.PointerDown(0, P);
        host.Step();
        // The finger ends as Canceled rather than Ended, so code waiting for Ended does not take
        // it for a finished tap. Keys come up in the usual way.
        InputFeed.ReleaseAll();
        host.Step();
        Assert.Equal(TouchPhase.Canceled, Only().phase);
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void PollingInputAllocatesNothingOnceWarm()
    {
        var host = new HeadlessHost();
        InputFeed.PointerDown(0, P);
        // A few frames with the finger down come first, so that set-up allocations fall outside
        // the measurement.
        host.Step(3);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The offset cycles through 0 to 6, which keeps the touch moving while Space goes
                // down and up by turns, so the changing paths are measured and not an idle frame.
                // Reading Input.touches must not create an array either.
                InputFeed.PointerMove(0, P + new Vector2(i % 7, 0));
                if (i % 2 == 0) InputFeed.KeyDown(KeyCode.Space);
                else InputFeed.KeyUp(KeyCode.Space);
                host.Step();
                _ = Input.touches[0].phase;
            }
        }));
    }
}
