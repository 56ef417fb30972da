/*
 * Checks how an animation state starts, queues, loops, replaces and fades animations, on a small
 * rig whose animation lengths are known. A test calls Make for a skeleton, a state and a log of
 * the state's notices, starts animations, lets Run step time, then compares the log, the current
 * entry or a bone's values. A frame in Run goes Update, Apply, UpdateWorldTransform. Many runs
 * stop just short of or just past a key moment, so changing a length in the rig shifts the
 * expected results.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A small rig: a root, an arm on it and a hand on the arm, with animations of known lengths.</summary>
internal static class TestRig
{
    /// <summary>
    /// Tests lean on these lengths: a lasts 1 s, b and c 0.5 s, and blink 0.3 s because its event
    /// comes after its last key at 0.2 s. The closed and pose animations have a lone key at time 0,
    /// so their length of 1 s is given outright.
    /// </summary>
    public static SkeletonData Build() => new RigBuilder("testrig")
        .Bone("root")
        .Bone("arm", "root", 10, 0)
        .Bone("hand", "arm", 50, 0)
        .Shape("body", "root", ShapeKind.Rect, 20, 40, Color.white)
        .Shape("eyes", "root", ShapeKind.Ellipse, 10, 5, Color.white, y: 30)
        .Attach("eyes", "eyes_closed", RigBuilder.ShapeSprite("testrig/eyes_closed", ShapeKind.Rect, 10, 2, Color.black))
        .Skin("night", s => s.Attach("body", RigBuilder.ShapeSprite("testrig/body_night", ShapeKind.Rect, 20, 40, Color.black)))
        .Animation("a", a => a.Rotate("arm", (0, 0), (1f, 90)).Event(0.25f, "a_quarter").Event(1f, "a_end"))
        .Animation("b", a => a.Rotate("arm", (0, 0), (0.25f, 45), (0.5f, 0)).Event(0.1f, "b_step", 7, 1.5f, "left"))
        .Animation("c", a => a.Move("arm", (0, 0, 0), (0.5f, 100, -20)))
        .Animation("blink", a => a.Show("eyes", 0f, "eyes_closed").Show("eyes", 0.2f, "eyes").Event(0.3f, "blinked"))
        .Animation("closed", 1f, a => a.Show("eyes", 0f, "eyes_closed"))
        .Animation("pose", 1f, a => a.Rotate("arm", (0, 30)))
        .Build();
}

/// <summary>Records every notice of a state as "kind:name" (events as "event:name").</summary>
internal sealed class NoticeLog
{
    public readonly List<string> Lines = [];

    /// <summary>
    /// Subscribing here means that a log made before the first animation is set also catches that
    /// animation's start.
    /// </summary>
    public NoticeLog(AnimationState state)
    {
        state.Start += e => Lines.Add("start:" + e.Animation.Name);
        state.Complete += e => Lines.Add("complete:" + e.Animation.Name);
        state.End += e => Lines.Add("end:" + e.Animation.Name);
        state.Event += (e, ev) => Lines.Add("event:" + ev.Name);
    }

    public int Count(string line) => Lines.Count(l => l == line);
}

public class SkeletalStateTests
{
    const float Dt = 1f / 60f;

    static (Skeleton sk, AnimationState st, NoticeLog log) Make()
    {
        // Strict content makes an unknown animation name throw. The mix of 0 below makes a switch
        // take effect at once, so expected poses need no allowance for a fade.
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        var sk = new Skeleton(data);
        var st = new AnimationState(data) { DefaultMix = 0f };
        return (sk, st, new NoticeLog(st));
    }

    static void Run(Skeleton sk, AnimationState st, float seconds, float dt = Dt)
    {
        // Rounds to whole frames, so the time played can differ from the time asked for: 0.99 s at
        // 1/60 s is 59.4, hence 59 frames or about 0.983 s.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            st.Update(dt);
            st.Apply(sk);
            sk.UpdateWorldTransform();
        }
    }

    [Fact]
    public void OnceThenLooping_StartsCompletesAndEndsInOrder()
    {
        var (sk, st, log) = Make();
        st.SetAnimation(0, "a", false);
        st.AddAnimation(0, "b", true, 0f);

        // 59 frames stop short of a's end at 1 s, and 3 more pass it. After another 90, b is about
        // 1.533 s in: past its loop ends at 0.5, 1 and 1.5 s, but before a fourth b_step at 1.6 s.
        Run(sk, st, 0.99f);
        Assert.Equal("a", st.GetCurrent(0)!.Animation.Name);
        Run(sk, st, 0.05f);
        Assert.Equal("b", st.GetCurrent(0)!.Animation.Name);
        Run(sk, st, 1.5f); // b loops three times in 1.5 s

        Assert.Equal(
            ["start:a", "event:a_quarter", "event:a_end", "complete:a", "end:a", "start:b",
             "event:b_step", "complete:b", "event:b_step", "complete:b", "event:b_step", "complete:b"],
            log.Lines);
        Assert.True(st.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void ThreeOnceEach_PlayInTurnAndHoldTheLastFrameOfTheThird()
    {
        var (sk, st, log) = Make();
        st.SetAnimation(0, "b", false);
        st.AddAnimation(0, "a", false, 0f);
        st.AddAnimation(0, "c", false, 0f);

        // The three take 0.5 + 1 + 0.5 = 2 s, so c has been over for 2 s by now. With nothing
        // queued behind it, it stays current and gets no end notice.
        Run(sk, st, 4f);

        Assert.Equal(["start:b", "complete:b", "end:b", "start:a", "complete:a", "end:a", "start:c", "complete:c"],
            log.Lines.Where(l => !l.StartsWith("event:")).ToList());
        var cur = st.GetCurrent(0)!;
        Assert.Equal("c", cur.Animation.Name);
        Assert.Equal(0.5f, cur.AnimationTime);
        var arm = sk.FindBone("arm")!;
        Assert.Equal(110f, arm.X, 3); // setup 10 + last key 100
        Assert.Equal(-20f, arm.Y, 3);
        Assert.Equal(1, cur.CompletedLoops);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.065f)]
    [InlineData(0.65f)] // a frame longer than a loop still reports every loop
    public void LoopingCompletesOncePerLoop(float dt)
    {
        var (sk, st, log) = Make();
        st.SetAnimation(0, "b", true);
        // 3.25 s holds six full loops of 0.5 s, and b_step falls at 0.1, 0.6 and so on up to 3.1
        // s, which makes seven.
        Run(sk, st, 3.25f, dt);
        Assert.Equal(6, log.Count("complete:b"));
        Assert.Equal(7, log.Count("event:b_step"));
        // Leaves room for one other line, the single start: wrapping raises neither a new start
        // nor an end.
        Assert.Equal(log.Lines.Count(l => l.StartsWith("complete") || l.StartsWith("event")), log.Lines.Count - 1);
        Assert.Equal(6, st.GetCurrent(0)!.CompletedLoops);
    }

    [Fact]
    public void LongFrame_FiresEveryPassedEventInTimeOrderAcrossTheQueue()
    {
        var (sk, st, log) = Make();
        st.SetAnimation(0, "a", false);
        st.AddAnimation(0, "b", true, 0f);
        st.Update(1.2f); // all of a, then b's first 0.2 s

        // These come from Update alone, with no Apply. The 0.2 s left over at a's end is handed on
        // to b, which passes its event at 0.1 s.
        Assert.Equal(["start:a", "event:a_quarter", "event:a_end", "complete:a", "end:a", "start:b", "event:b_step"], log.Lines);
        Assert.Equal(0.2f, st.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void TimeScaleCarriesOverToTheNextAnimation()
    {
        var (sk, st, log) = Make();
        st.TimeScale = 2f;
        st.SetAnimation(0, "b", true);
        Run(sk, st, 0.5f);
        st.SetAnimation(0, "a", false);
        // 28 frames at double speed bring a to about 0.933 s, and 3 more to about 1.033 s.
        Run(sk, st, 0.47f);
        Assert.Equal(0, log.Count("complete:a"));
        Run(sk, st, 0.05f);
        Assert.Equal(1, log.Count("complete:a")); // a lasts 1 s, so at double speed it completes after 0.5 s
    }

    [Fact]
    public void EventsCarryTheirValuesAndTheEntry()
    {
        var (sk, st, _) = Make();
        SkeletonEvent? seen = null;
        string? entryName = null;
        var entry = st.SetAnimation(0, "b", true)!;
        entry.Event += (e, ev) => { seen = ev; entryName = e.Animation.Name; };
        Run(sk, st, 0.2f);
        Assert.NotNull(seen);
        Assert.Equal(("b_step", 7, 1.5f, "left"), (seen!.Name, seen.Int, seen.Float, seen.String));
        Assert.Equal("b", entryName);
    }

    [Fact]
    public void ReplacingEndsTheOldEntryAndStopsItsNotices()
    {
        var (sk, st, log) = Make();
        var a = st.SetAnimation(0, "a", false)!;
        int aCompletes = 0;
        a.Complete += _ => aCompletes++;
        // Half a second passes a_quarter but not a's end, so the old entry ends without a
        // complete.
        Run(sk, st, 0.5f);
        st.SetAnimation(0, "b", true);
        Run(sk, st, 2f);
        Assert.Equal(0, aCompletes);
        Assert.Equal(["start:a", "event:a_quarter", "end:a", "start:b"], log.Lines.Take(4));
        Assert.True(a.HasEnded);
    }

    [Fact]
    public void AddAnimationDelays()
    {
        var (sk, st, log) = Make();
        // On an empty track the delay counts from the call.
        st.AddAnimation(0, "b", false, 0.5f);
        Run(sk, st, 0.45f);
        Assert.Empty(log.Lines);
        Run(sk, st, 0.1f);
        Assert.Equal(["start:b"], log.Lines); // b is now 0.05 s in

        // After a non-looping entry (b lasts 0.5 s) the delay counts from its end.
        st.AddAnimation(0, "c", false, 0.25f);
        // b is 0.05 s in, and c is due at 0.5 + 0.25 = 0.75 s of b's time. This run takes b to
        // about 0.7 s, finished but still current; the next one passes 0.75 s.
        Run(sk, st, 0.65f);
        Assert.Equal("b", st.GetCurrent(0)!.Animation.Name);
        Run(sk, st, 0.1f);
        Assert.Equal("c", st.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void QueuedAfterALoop_StartsWhenTheLoopInProgressCompletes()
    {
        var (sk, st, log) = Make();
        st.SetAnimation(0, "b", true);
        Run(sk, st, 0.6f); // into the second loop
        st.AddAnimation(0, "a", false, 0f);
        // 36 + 23 frames come to about 0.983 s, short of the second loop's end at 1 s; 2 more
        // frames pass it.
        Run(sk, st, 0.38f);
        Assert.Equal("b", st.GetCurrent(0)!.Animation.Name);
        Run(sk, st, 0.04f);
        Assert.Equal("a", st.GetCurrent(0)!.Animation.Name);
        Assert.Equal(2, log.Count("complete:b"));
    }

    [Fact]
    public void NoticeHandlersMayPlayAnotherAnimation()
    {
        var (sk, st, log) = Make();
        // Starts c from inside b's own complete notice. The log subscribed first, so complete:b is
        // written before the end:b that this call causes.
        st.Complete += e => { if (e.Animation.Name == "b") st.SetAnimation(0, "c", false); };
        st.SetAnimation(0, "b", false);
        Run(sk, st, 1.2f);
        Assert.Equal(["start:b", "event:b_step", "complete:b", "end:b", "start:c", "complete:c"], log.Lines);
    }

    [Fact]
    public void ClearTrack_EndsTheEntryAndKeepsThePose()
    {
        var (sk, st, log) = Make();
        st.SetAnimation(0, "pose", true);
        Run(sk, st, 0.1f);
        st.ClearTracks();
        Run(sk, st, 0.1f);
        Assert.Null(st.GetCurrent(0));
        Assert.Equal("end:pose", log.Lines[^1]);
        Assert.Equal(30f, sk.FindBone("arm")!.Rotation, 3);
    }

    [Fact]
    public void UnknownAnimation_IsMissingContent_AndIgnoredOutsideStrictMode()
    {
        var (sk, st, _) = Make();
        Assert.Throws<MissingContentException>(() => st.SetAnimation(0, "nope", true));
        // From here an unknown name gives null and leaves b playing. The setting is static, so the
        // reset sits in finally and runs even when an assertion fails.
        Content.Strict = false;
        try
        {
            st.SetAnimation(0, "b", true);
            Assert.Null(st.SetAnimation(0, "nope", true));
            Assert.Null(st.AddAnimation(0, "nope", true, 0f));
            Assert.Equal("b", st.GetCurrent(0)!.Animation.Name);
        }
        finally { Runtime.Reset(); }
    }

    [Fact]
    public void Crossfade_BlendsFromTheShownPose()
    {
        var (sk, st, _) = Make();
        st.DefaultMix = 0.2f;
        st.SetAnimation(0, "pose", true); // arm at 30 degrees
        Run(sk, st, 0.1f);
        st.SetAnimation(0, "c", true);    // c keeps the arm at its setup rotation (0)
        // A zero step shows the fade at its very start, still wholly the old pose. After 0.1 s of
        // the 0.2 s mix the arm should be near 15 degrees, checked loosely, and after 0.3 s the
        // fade is over.
        st.Update(0f);
        st.Apply(sk);
        Assert.Equal(30f, sk.FindBone("arm")!.Rotation, 3);
        Run(sk, st, 0.1f);
        Assert.InRange(sk.FindBone("arm")!.Rotation, 10f, 20f);
        Run(sk, st, 0.2f);
        Assert.Equal(0f, sk.FindBone("arm")!.Rotation, 3);
    }
}
