/*
 * Steps a headless engine frame by frame and checks when game time, fixed steps, delayed invokes
 * and coroutines move on. The test framework builds a new instance for each test, so a fresh host
 * exists before the constructor clears the static Probe.Journal and adds a Probe called "p". Tests
 * then schedule work on that Probe or on a small helper behaviour, advance the host by frames or
 * seconds, and read the journal, a local log or counters. Expected counts assume sixty frames a
 * second unless a test passes its own step.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class TimeAndScheduleTests
{
    readonly HeadlessHost _host = new();
    readonly Probe _probe;

    public TimeAndScheduleTests()
    {
        // The journal is static and outlives a test, so it is emptied before the new Probe can
        // write to it; otherwise counts would include an earlier test's entries.
        Probe.Journal.Clear();
        _probe = new GameObject("p").AddComponent<Probe>();
    }

    [Fact]
    public void FixedStepsRunEvery20MsOfGameTimeAndStopAtTimeScaleZero()
    {
        _host.Step(60); // 1 s
        int fixedSteps = Probe.Journal.Count(j => j == "p.FixedUpdate");
        // One second holds 50 steps of 0.02 s; 49 is accepted because sixty rounded frame times
        // may end just short of the last step.
        Assert.InRange(fixedSteps, 49, 50);

        Probe.Journal.Clear();
        Time.timeScale = 0;
        // Taken after a second of play, when scaled time has stopped: thirty more frames must
        // leave Time.time exactly here while unscaledTime runs past it.
        float t = Time.time;
        _host.Step(30);
        Assert.DoesNotContain("p.FixedUpdate", Probe.Journal);
        Assert.Equal(t, Time.time);
        Assert.True(Time.unscaledTime > t);
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void LongFramesAreClamped()
    {
        float before = Time.unscaledTime;
        // A single frame claiming five seconds must count as 0.1 s, on the unscaled clock too, so
        // a long stall cannot release a burst of overdue work.
        _host.Step(1, 5f);
        Assert.Equal(0.1f, Time.unscaledTime - before, 4);
        Assert.Equal(0.1f, Time.deltaTime, 4);
    }

    [Fact]
    public void InvokeZeroFromUpdateRunsLaterInTheSameFrame()
    {
        var b = new GameObject("inv").AddComponent<InvokeFromUpdate>();
        _host.Step();
        Assert.Equal(new[] { "update", "invoked" }, b.Seen);
        // The order alone would also hold if the invoke ran a frame later, so the frame numbers
        // are compared as well.
        Assert.Equal(b.UpdateFrame, b.InvokedFrame);
    }

    [Fact]
    public void RepeatingInvokeKeepsItsRateWithoutDriftAndCancelStopsIt()
    {
        _probe.InvokeRepeating(nameof(Probe.Ping), 0.5f, 1f);
        Assert.True(_probe.IsInvoking(nameof(Probe.Ping)));
        // The tenth ping is due at 9.5 s and the eleventh at 10.5 s, so stopping at 10.25 s keeps
        // the count clear of frame rounding on both sides.
        _host.RunSeconds(10.25f);
        var pings = Probe.Journal.Where(j => j.Contains("Ping")).ToList();
        Assert.Equal(10, pings.Count); // 0.5, 1.5, ... 9.5
        _probe.CancelInvoke(nameof(Probe.Ping));
        Assert.False(_probe.IsInvoking(nameof(Probe.Ping)));
        _host.RunSeconds(3);
        Assert.Equal(10, Probe.Journal.Count(j => j.Contains("Ping")));
    }

    [Fact]
    public void InvokesHaltWhileTimeScaleIsZeroAndDieWithTheirOwner()
    {
        _probe.Invoke(nameof(Probe.Ping), 0.2f);
        Time.timeScale = 0;
        // Two unscaled seconds pass, ten times the delay, yet the invoke must stay pending. The
        // 0.25 s after the scale returns then covers its full 0.2 s.
        _host.RunSeconds(2);
        Assert.DoesNotContain(Probe.Journal, j => j.Contains("Ping"));
        Time.timeScale = 1;
        _host.RunSeconds(0.25f);
        Assert.Single(Probe.Journal, j => j.Contains("Ping"));

        _probe.Invoke(nameof(Probe.Ping), 0.2f);
        Object.Destroy(_probe.gameObject);
        _host.RunSeconds(1);
        // Still exactly one entry, the ping from before: the second invoke went with its destroyed
        // owner.
        Assert.Single(Probe.Journal, j => j.Contains("Ping"));
    }

    [Fact]
    public void InvokeOfAMissingMethodFailsLoudlyInStrictMode()
    {
        // No frame is stepped, so the exception has to come from the Invoke call itself and not
        // from the moment the method would be due.
        Assert.Throws<MissingContentException>(() => _probe.Invoke("NoSuchMethod", 0));
    }

    /// <summary>
    /// Logs the frame number on both sides of one yield. The delegate is called only when the
    /// routine reaches the yield, so a wait built inside it starts counting from there.
    /// </summary>
    static IEnumerator Record(List<string> log, Func<object?> yield, string label)
    {
        log.Add($"{label} start {Time.frameCount}");
        yield return yield();
        log.Add($"{label} resumed {Time.frameCount}");
    }

    /// <summary>
    /// Pairs a yield with the frames until it resumes: half a second at sixty frames a second is
    /// 30. The endOfFrame case is checked in a branch of its own, against startFrame + 1.
    /// </summary>
    public static IEnumerable<object[]> Yields() => new[]
    {
        new object[] { "null", 1 },
        new object[] { "seconds 0.5", 30 },
        new object[] { "realtime 0.5", 30 },
        new object[] { "endOfFrame", 0 },
        new object[] { "fixed", 1 },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void EachYieldResumesWhenItShould(string kind, int framesLater)
    {
        var log = new List<string>();
        _host.Step();
        object? y = kind switch
        {
            "null" => null,
            "seconds 0.5" => new WaitForSeconds(0.5f),
            "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
            "endOfFrame" => WaitForEndOfFrame.Instance,
            "fixed" => WaitForFixedUpdate.Instance,
            _ => throw new ArgumentException(kind),
        };
        int startFrame = Time.frameCount;
        _probe.Run(Record(log, () => y, kind));
        Assert.Single(log); // ran at once to its first yield
        if (kind == "endOfFrame")
        {
            // started outside a frame: the next frame's end
            _host.Step();
            Assert.Equal($"{kind} resumed {startFrame + 1}", log[1]);
            return;
        }
        // Two spare frames let a late resume still reach the log, where its frame number fails the
        // comparison. For "null" that is three frames run and a resume expected at startFrame + 1.
        _host.Step(framesLater + 2);
        Assert.Equal($"{kind} resumed {startFrame + framesLater}", log[1]);
    }

    [Fact]
    public void ScaledWaitsHaltAtTimeScaleZeroWhileRealtimeWaitsGoOn()
    {
        var log = new List<string>();
        _probe.Run(Record(log, () => new WaitForSeconds(0.2f), "scaled"));
        _probe.Run(Record(log, () => new WaitForSecondsRealtime(0.2f), "real"));
        Time.timeScale = 0;
        // One unscaled second is well past both 0.2 s waits, so only the clock a wait follows
        // decides whether it has resumed.
        _host.RunSeconds(1);
        Assert.Contains(log, l => l.StartsWith("real resumed"));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled resumed"));
        Time.timeScale = 1;
        _host.RunSeconds(0.3f);
        Assert.Contains(log, l => l.StartsWith("scaled resumed"));
    }

    [Fact]
    public void ConditionsNestedRoutinesAndOtherRoutinesAreAwaited()
    {
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        // Goes through four kinds of wait in turn: a condition turning true, a bare enumerator, a
        // routine already started by Run, and a condition turning false. Run executes Inner up to
        // its first yield at once, so the second "inner" is logged before Outer begins to wait for
        // it.
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Inner();
            log.Add("after inner");
            var other = _probe.Run(Inner());
            yield return other;
            log.Add("after other");
            yield return new WaitWhile(() => flag);
            log.Add("while");
        }
        _probe.Run(Outer());
        _host.Step(5);
        Assert.Empty(log);
        flag = true;
        // While the flag stays true the routine gets as far as "after other" and then hangs in
        // WaitWhile; clearing the flag releases the last entry.
        _host.Step(10);
        flag = false;
        _host.Step(2);
        Assert.Equal(new[] { "until", "inner", "inner done", "after inner", "inner", "inner done", "after other", "while" }, log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void RoutinesNestedDeeplyResumeInOrderAndStopByTheirRoutine(int depth)
    {
        var log = new List<string>();
        // A level waits at most one frame before its child and one after it, so 3 * depth frames
        // are enough. Depth 3 logs in 1, in 2, in 3, out 3, out 2, out 1.
        IEnumerator Level(int n)
        {
            log.Add($"in {n}");
            yield return null;
            if (n < depth) yield return Level(n + 1);
            yield return null;
            log.Add($"out {n}");
        }
        _probe.Run(Level(1));
        _host.Step(3 * depth);
        var expected = Enumerable.Range(1, depth).Select(n => $"in {n}")
            .Concat(Enumerable.Range(1, depth).Reverse().Select(n => $"out {n}"));
        Assert.Equal(expected, log);

        // Stopped by its own routine while deep inside the nested ones.
        log.Clear();
        var root = Level(1);
        _probe.Run(root);
        // The first "out" needs one frame for the first yield of every level and one more for the
        // innermost second yield, so after depth frames none can have been logged yet.
        _host.Step(depth);
        // Stops by the same enumerator that was given to Run; the nested levels must end with it,
        // though they were never stopped by name.
        _probe.StopCoroutine(root);
        _host.Step(3 * depth);
        Assert.DoesNotContain(log, l => l.StartsWith("out"));
    }

    /// <summary>
    /// Counts in plain ints so that its own callbacks add no allocations to the measured frames.
    /// Tick schedules itself again 0.05 s ahead, which is three frames.
    /// </summary>
    sealed class Reinvoker : Behaviour
    {
        public int ticks, others;
        public void Tick()
        {
            ticks++;
            Invoke(nameof(Tick), 0.05f);
        }
        public void Other() => others++;
    }

    [Fact]
    public void InvokesScheduledOverAndOver_AllocateNothingAndAFreedEntryServesALaterInvoke()
    {
        Object.DestroyImmediate(_probe.gameObject); // its journal would allocate
        var r = new GameObject("r").AddComponent<Reinvoker>();
        r.Invoke(nameof(Reinvoker.Tick), 0f);
        r.Invoke(nameof(Reinvoker.Other), 0.01f);
        r.CancelInvoke(nameof(Reinvoker.Other));
        // Ten frames run first, so that one-time work on early invokes stays out of the
        // measurement.
        _host.Step(10);
        Assert.Equal(0, Engine.Testing.Allocations.Least(() => _host.Step(60)));
        // Ten frames before and sixty during the measurement make 70, and a tick every third frame
        // gives about 24.
        Assert.InRange(r.ticks, 22, 25); // every third frame
        Assert.Equal(0, r.others);

        // A cancelled entry goes back to the scheduler: the next invoke on it runs, once.
        r.Invoke(nameof(Reinvoker.Other), 0.01f);
        r.Invoke(nameof(Reinvoker.Other), 0.02f);
        // Cancelling by name must remove both pending calls. Two frames, about 0.033 s, pass both
        // due times, so a survivor would raise the final count above one.
        r.CancelInvoke(nameof(Reinvoker.Other));
        _host.Step(2);
        r.Invoke(nameof(Reinvoker.Other), 0.01f);
        _host.Step(5);
        Assert.Equal(1, r.others);
        Assert.False(r.IsInvoking(nameof(Reinvoker.Other)));
        // Cancelling Other must leave the pending Tick of the same behaviour alone.
        Assert.True(r.IsInvoking(nameof(Reinvoker.Tick)));
    }

    [Fact]
    public void RoutinesStopWithTheirObjectAndOnRequest()
    {
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        var co = _probe.Run(Tick());
        _host.Step(3);
        // Run executes to the first yield at once, which makes one tick, and three frames add
        // three more.
        Assert.Equal(4, ticks);
        _probe.gameObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(4, ticks);
        Assert.True(co.isDone);

        _probe.gameObject.SetActive(true);
        co = _probe.Run(Tick());
        _probe.StopCoroutine(co);
        _host.Step(3);
        // Only the immediate tick of the new routine is added. Had reactivating the object revived
        // the old routine, the count would have gone on rising.
        Assert.Equal(5, ticks);

        _probe.Run(Tick());
        _probe.enabled = false; // disabling the behaviour alone does not stop its routines
        _host.Step(2);
        // Six after the immediate tick, then two more from the two frames run while the behaviour
        // is disabled.
        Assert.Equal(8, ticks);
        _probe.StopAllCoroutines();
        _host.Step(2);
        Assert.Equal(8, ticks);
    }

    sealed class InvokeFromUpdate : Behaviour
    {
        public readonly List<string> Seen = new();
        public int UpdateFrame, InvokedFrame;
        bool _once;

        protected override void Update()
        {
            // Update runs on later frames too; the guard keeps a single invoke, so Seen can be
            // compared as an exact list.
            if (_once) return;
            _once = true;
            Seen.Add("update");
            UpdateFrame = Time.frameCount;
            Invoke(nameof(Later), 0);
        }

        /// <summary>
        /// Private and reached only by its name through Invoke, so the lookup has to find
        /// non-public methods.
        /// </summary>
        void Later()
        {
            Seen.Add("invoked");
            InvokedFrame = Time.frameCount;
        }
    }
}
