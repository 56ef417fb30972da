/*
 * Plays ClipAnimation clips on small object trees and checks the curves they apply, the events
 * they send and how playback starts, stops and loops. Most tests call Make for an actor with a
 * ClipReceiver, start a clip with Play, move time on with Step and compare the receiver's Calls
 * with the expected journal. The first step after Play samples time 0, and later ones add 1/60 s
 * times Time.timeScale. Content.Strict decides whether a missing target or handler throws or is
 * logged and skipped.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Receives clip events and writes them into a journal.</summary>
public class ClipReceiver : Behaviour
{
    /// <summary>
    /// Kept in call order, so comparing the whole list checks order and count together.
    /// </summary>
    public readonly List<string> Calls = [];
    /// <summary>
    /// Put in front of each entry written here, so that two receivers on one object can be told
    /// apart.
    /// </summary>
    public string Tag = "";

    public void Hit() => Calls.Add(Tag + "Hit");
    public void HitInt(int v) => Calls.Add($"{Tag}HitInt:{v}");
    public void HitFloat(float v) => Calls.Add($"{Tag}HitFloat:{v}");
    public void HitString(string v) => Calls.Add($"{Tag}HitString:{v}");
    /// <summary>
    /// Private on purpose: events must reach methods that are not public, also when the behaviour
    /// is a subclass, where a plain reflection lookup on the subclass does not return a private
    /// method of its base.
    /// </summary>
    void Secret() => Calls.Add(Tag + "Secret");
    // Takes no argument: an event with a value still reaches it.
    public void Bare() => Calls.Add(Tag + "Bare");
}

/// <summary>
/// Adds a handler its base lacks, so an event can be answered by one behaviour on the object and
/// not by the other.
/// </summary>
public class Derived : ClipReceiver
{
    public void Extra() => Calls.Add("Extra");
}

/// <summary>Something tintable and fillable, as a renderer or an image is.</summary>
public class Paint : Behaviour, IColorTarget, IFillTarget
{
    public Color color { get; set; } = Color.white;
    public float fillAmount { get; set; } = 1f;
}

public class ClipAnimationTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Detach();

    /// <summary>
    /// Automatic play is turned off so that nothing runs until the test calls Play, which leaves
    /// time to add the children the clip's paths name.
    /// </summary>
    static (GameObject go, ClipAnimation anim, ClipReceiver rx) Make(params AnimationClip[] clips)
    {
        var go = new GameObject("actor");
        var rx = go.AddComponent<ClipReceiver>();
        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.With(clips);
        return (go, anim, rx);
    }

    [Fact]
    public void CurvesDriveTransformColourFillAndActiveOfChildren()
    {
        // Paths start at the object that holds the ClipAnimation: "body/glow" is a child of its
        // child "body". An empty path, used in other tests, means that object itself.
        var clip = new AnimationClip("show")
            .Position("body", (0, 0, 0), (1, 100, 50))
            .Rotation("body", (0, 0), (1, 90))
            .Scale("body", (0, 1), (1, 3))
            .Alpha("body/glow", (0, 1), (1, 0))
            .Fill("bar", (0, 0), (1, 1))
            .Active("flag", (0, false), (0.4f, true));
        var (go, anim, _) = Make(clip);
        var body = new GameObject("body", go.transform);
        var glow = new GameObject("glow", body.transform).AddComponent<Paint>();
        var bar = new GameObject("bar", go.transform).AddComponent<Paint>();
        var flag = new GameObject("flag", go.transform);

        anim.Play("show");
        _host.Step(1);                 // the first step samples time 0
        Assert.False(flag.activeSelf);
        // Halfway through the one-second curves: x 50 of 100, 45 of 90 degrees, scale 2 between 1
        // and 3. The flag is a switch, already on since 0.4 s.
        _host.Step(30);                // 0.5 s
        Assert.Equal(50f, body.transform.localPosition.X, 2);
        Assert.Equal(25f, body.transform.localPosition.Y, 2);
        Assert.Equal(45f, body.transform.localEulerAngles.Z, 2);
        Assert.Equal(2f, body.transform.localScale.X, 2);
        Assert.Equal(1f, body.transform.localScale.Z, 2); // z scale untouched
        Assert.Equal(0.5f, glow.color.a, 2);
        Assert.Equal(1f, glow.color.r, 2);                // alpha curves keep the colour
        Assert.Equal(0.5f, bar.fillAmount, 2);
        Assert.True(flag.activeSelf);

        _host.Step(40);
        Assert.False(anim.isPlaying);                     // Once: stops at the end...
        Assert.Equal(100f, body.transform.localPosition.X, 2); // ...leaving the last frame
        Assert.Equal(0f, glow.color.a, 2);
    }

    [Fact]
    public void CurvesReachTheEnginesRenderersAndImages()
    {
        var clip = new AnimationClip("fade").Alpha("sprite", (0, 1), (1, 0)).Fill("bar", (0, 0), (1, 1));
        var (go, anim, _) = Make(clip);
        var sprite = new GameObject("sprite", go.transform).AddComponent<Engine.Rendering.SpriteRenderer>();
        var bar = new GameObject("bar", go.transform).AddComponent<Engine.UI.Image>();
        anim.Play("fade");
        _host.Step(31);
        Assert.Equal(0.5f, sprite.color.a, 2);
        Assert.Equal(0.5f, bar.fillAmount, 2);
    }

    [Theory]
    [InlineData(1f)]   // one event per frame or less
    [InlineData(30f)]  // a frame of 0.5 s jumps over several events
    [InlineData(150f)] // a frame of 2.5 s jumps over whole loops
    public void EventsFireOncePerPassInTimeOrder(float timeScale)
    {
        // The events are added out of time order on purpose; they must still fire at 0.1, 0.4 and
        // 0.9.
        var clip = new AnimationClip("tick", WrapMode.Loop)
            .Event(0.9f, "HitInt", 3)
            .Event(0.1f, "HitInt", 1)
            .Event(0.4f, "HitInt", 2)
            .Length(1f);
        var (_, anim, rx) = Make(clip);
        anim.Play("tick");
        // Samples time 0 at normal speed, so that the scaled steps that follow all start from the
        // clip's beginning.
        _host.Step(1);
        Time.timeScale = timeScale;
        // 5.05 s of clip time in total, in steps of timeScale / 60.
        int frames = (int)MathF.Ceiling(5.05f * 60f / timeScale);
        // The frame count is rounded up: at scale 30 the 10.1 frames become 11, which play 5.5 s;
        // at scale 150, 2.02 become 3, which play 7.5 s.
        _host.Step(frames);
        // This time runs on across loops instead of wrapping at the clip's length, so its whole
        // part is the number of finished passes.
        float played = anim.time;
        int passes = (int)MathF.Floor(played);
        // Worked out from the time really played. For 5.5 s, passes 0 to 4 give three events each
        // and pass 5 gives those at 5.1 and 5.4 but not 5.9, 17 in all.
        var expected = new List<string>();
        for (int p = 0; p <= passes; p++)
        {
            foreach (var (t, v) in new[] { (0.1f, 1), (0.4f, 2), (0.9f, 3) })
                if (p + t <= played) expected.Add($"HitInt:{v}");
        }
        Assert.True(played >= 5.05f);
        Assert.Equal(expected, rx.Calls);
    }

    [Fact]
    public void EventsReachEveryBehaviourWithTheirArguments()
    {
        // All events share time 0 and must arrive in the order they were added. "Bare" carries a
        // value its method does not take, and "Extra" has a handler only on Derived, which is
        // enough for it not to count as missing.
        var clip = new AnimationClip("args")
            .Event(0f, "Hit")
            .Event(0f, "HitInt", 7)
            .Event(0f, "HitFloat", 2.5f)
            .Event(0f, "HitString", "end")
            .Event(0f, "Secret")
            .Event(0f, "Bare", 99)
            .Event(0f, "Extra");
        var go = new GameObject("actor");
        var a = go.AddComponent<ClipReceiver>();
        var b = go.AddComponent<Derived>();
        b.Tag = "b.";
        var anim = go.AddComponent<ClipAnimation>();
        anim.clip = clip;
        _host.Step(1); // plays automatically
        Assert.Equal(["Hit", "HitInt:7", "HitFloat:2.5", "HitString:end", "Secret", "Bare"], a.Calls);
        Assert.Equal(["b.Hit", "b.HitInt:7", "b.HitFloat:2.5", "b.HitString:end", "b.Secret", "b.Bare", "Extra"], b.Calls);
    }

    [Fact]
    public void AnEventThatNoBehaviourHandles_IsMissingContent()
    {
        // The unhandled event comes before a good one, so the second half can show that playback
        // goes on past it.
        var (_, anim, rx) = Make(new AnimationClip("bad").Event(0.1f, "Nowhere").Event(0.2f, "Hit"));
        anim.Play("bad");
        var ex = Assert.Throws<MissingContentException>(() => _host.Step(20));
        Assert.Equal("clip event", ex.Kind);

        Content.Strict = false;
        // The exception cut the first run short, so the clip is started again from its beginning.
        anim.Play("bad");
        _host.Step(20);
        Assert.Equal(["Hit"], rx.Calls); // skipped, and the clip goes on
        Assert.Single(_host.Log, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void ACurveForAnObjectThatIsNotThere_IsMissingContent()
    {
        var (_, anim, rx) = Make(new AnimationClip("ghost").PositionX("Lamp", (0, 0), (1, 60)).Event(0.1f, "Hit"));
        anim.Play("ghost");
        var ex = Assert.Throws<MissingContentException>(() => _host.Step(2));
        // The content name joins clip and path, so the message tells which curve of which clip has
        // no object.
        Assert.Equal(("clip object", "ghost: Lamp"), (ex.Kind, ex.ContentName));

        Content.Strict = false;
        // Emptied so that the single line counted below comes from the run outside strict mode.
        _host.Log.Clear();
        anim.Play("ghost");
        _host.Step(20);
        Assert.Equal(["Hit"], rx.Calls); // the curve is skipped, the clip goes on
        Assert.Single(_host.Log, l => l.Contains("no object at \"Lamp\""));
    }

    [Fact]
    public void AnObjectTheGameDestroysWhileItsClipRuns_IsNoFault()
    {
        var (go, anim, rx) = Make(new AnimationClip("fall")
            .PositionY("Lamp", (0, 500), (0.3f, 100)).Rotation("Lamp", (0, 0), (0.3f, 30)).Event(0.6f, "Hit").Length(0.7f));
        var lamp = new GameObject("Lamp", go.transform);
        anim.Play("fall");
        // About 0.18 s in, the lamp is still on its way down its 0.3 s curve when it is destroyed.
        _host.Step(12);
        Assert.InRange(lamp.transform.localPosition.Y, 100f, 500f);
        Object.Destroy(lamp);
        // Runs past the event at 0.6 s and the end at 0.7 s. Strict mode has not been turned off
        // here, so a lost target treated as missing content would throw.
        _host.Step(40);
        Assert.Equal(["Hit"], rx.Calls);
        Assert.DoesNotContain(_host.Log, l => l.Contains("no object"));
    }

    [Fact]
    public void TimeScaleZeroFreezesClipsAndTheirEvents()
    {
        var (go, anim, rx) = Make(new AnimationClip("move").PositionX("", (0, 0), (1, 60)).Event(0.5f, "Hit"));
        anim.Play("move");
        // 0.25 s in, before the event at 0.5 s; the 30 steps after the freeze reach 0.75 s and
        // pass it.
        _host.Step(16);
        float x = go.transform.localPosition.X;
        Time.timeScale = 0f;
        _host.Step(120);
        // Compared without a tolerance: a frozen clip must not move its object at all.
        Assert.Equal(x, go.transform.localPosition.X);
        Assert.Empty(rx.Calls);
        Assert.True(anim.isPlaying);
        Time.timeScale = 1f;
        _host.Step(30);
        Assert.Equal(["Hit"], rx.Calls);
    }

    [Fact]
    public void PlayStopAndWrapModes()
    {
        var once = new AnimationClip("once").PositionX("", (0, 0), (0.5f, 10)).Event(0.5f, "Hit");
        var hold = new AnimationClip("hold", WrapMode.Clamp).PositionX("", (0, 0), (0.5f, 20));
        var (go, anim, rx) = Make(once, hold);

        Assert.True(anim.Play("once"));
        Assert.True(anim.IsPlaying("once"));
        Assert.False(anim.IsPlaying("hold"));
        _host.Step(40);
        Assert.False(anim.isPlaying);
        Assert.Equal(["Hit"], rx.Calls);

        anim.Play("hold");
        _host.Step(60);
        Assert.True(anim.IsPlaying("hold")); // Clamp keeps playing on its last frame
        Assert.Equal(20f, go.transform.localPosition.X, 3);

        anim.Play("once");
        // Stops at about 0.15 s, well short of the event at 0.5 s, so the one entry in the journal
        // is still that of the first run.
        _host.Step(10);
        anim.Stop();
        _host.Step(60);
        Assert.Single(rx.Calls); // stopped before its event
        Assert.False(anim.isPlaying);

        Assert.Throws<MissingContentException>(() => anim.Play("nope"));
    }

    [Fact]
    public void PlayingAnotherClipFromAnEvent_DropsTheRestOfTheFirst()
    {
        var first = new AnimationClip("first").Event(0.1f, "Hit").Event(0.2f, "HitInt", 1);
        var second = new AnimationClip("second").Event(0f, "HitInt", 2);
        var (go, anim, rx) = Make(first, second);
        // Both the receiver and the Switcher answer "Hit": one writes it down, the other changes
        // the clip.
        go.AddComponent<Switcher>();
        anim.Play("first");
        Time.timeScale = 60f; // one frame covers the whole first clip
        // The first step samples 0; the second covers a full second and so passes both events of
        // the first clip. "Hit" switches clips, so the event at 0.2 s must be dropped although the
        // same frame had reached it.
        _host.Step(3);
        Assert.Equal(["Hit", "HitInt:2"], rx.Calls);
    }

    public class Switcher : Behaviour
    {
        /// <summary>
        /// Calls Play while the player is still sending out the first clip's events, the case this
        /// test is about.
        /// </summary>
        public void Hit() => GetComponent<ClipAnimation>()!.Play("second");
    }

    [Fact]
    public void PlaysItsDefaultClipAutomaticallyWhenEnabled()
    {
        var go = new GameObject("auto");
        var rx = go.AddComponent<ClipReceiver>();
        var anim = go.AddComponent<ClipAnimation>();
        // Set after the component was added and without a call to Play: the automatic start must
        // pick it up by the first steps.
        anim.clip = new AnimationClip("intro").Event(0f, "Hit");
        _host.Step(2);
        Assert.Equal(["Hit"], rx.Calls);
        go.SetActive(false);
        go.SetActive(true); // enabling again plays it again when it is not playing
        _host.Step(2);
        Assert.Equal(["Hit", "Hit"], rx.Calls);
    }

    [Fact]
    public void SteadyPlaybackAllocatesNothing()
    {
        var clip = new AnimationClip("loop", WrapMode.Loop)
            .Position("", (0, 0, 0), (0.5f, 10, 10), (1, 0, 0))
            .Alpha("", (0, 1), (1, 0))
            .Event(0.5f, "Hit")
            .Length(1f);
        var (go, anim, rx) = Make(clip);
        go.AddComponent<Paint>();
        anim.Play("loop");
        // Two loops run first, so that work done only once, such as finding targets and handlers,
        // is over before the measuring.
        _host.Step(120);
        // Room for the journal in advance; a list growing during the measurement would count as an
        // allocation of the player.
        rx.Calls.Capacity = 1000;
        var module = Runtime.Module<AnimationModule>();
        // Calls the animation module directly rather than stepping the host, so that only its work
        // is measured. 300 frames are five seconds, five loops.
        long allocated = Allocations.Least(() => { for (int i = 0; i < 300; i++) module.Animate(1f / 60f, 1f / 60f); });
        // Shows that the events really fired; a player that did nothing would also allocate
        // nothing.
        Assert.True(rx.Calls.Count >= 5);
        Assert.Equal(0, allocated);
    }
}
