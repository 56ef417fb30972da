/*
 * Checks how puppet characters pick, queue and count skeleton animations, and how AnimationEventer
 * runs actions by name. All characters share the static flag Animations.iter_inc_allow: forcing an
 * animation clears it and playing a set raises it again, so one character can stop another from
 * counting its idle loops. PuppetTests therefore raises the flag before and after each test. Its
 * helpers build a guard or a thief on a small rig, and Current reads the entry playing on track 0,
 * which the tests compare by reference to see whether a new pick was made.
 */
using Engine.Animation;
using Game.Animation;
using Game.Objects;

namespace Game.Tests.Puppets;

public sealed class PuppetTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The flag is static and may have been left lowered by a test of another class, in which case
    /// idle sets would not count here.
    /// </summary>
    public PuppetTests() => Animations.iter_inc_allow = true;

    public void Dispose()
    {
        Animations.iter_inc_allow = true;
        _host.Detach();
    }

    // Each animation swings one bone so that its length is exactly its last key.
    static SkeletonData TestRig()
    {
        var rig = new RigBuilder("puppet")
            .Bone("root")
            .Bone("arm", "root", 0, 50, length: 40)
            .Shape("body", "root", ShapeKind.Rect, 20, 60, Color.black)
            .Shape("hat", "arm", ShapeKind.Ellipse, 20, 10, Color.black)
            .Skin("bare", s => s.Hide("hat"));
        // Three keys swing the arm out and back: "run" at 0.4 s has 0 degrees at 0 s, 30 at 0.2 s
        // and 0 at 0.4 s. The first and last keys agree, so loops join up.
        foreach (var (name, length) in Lengths)
            rig.Animation(name, a => a.Rotate("arm", (0f, 0f), (length / 2, 30f), (length, 0f)));
        return rig.Build();
    }

    /// <summary>
    /// The waits in the tests are worked out from these lengths, so changing one means going
    /// through the waits again.
    /// </summary>
    static readonly (string, float)[] Lengths =
    [
        ("statick", 1f), ("statick 3", 0.5f), ("static 2", 2f), ("run", 0.4f),
        ("a", 0.3f), ("b", 0.3f), ("c", 0.3f),
    ];

    static T Make<T>(string name) where T : PuppetHero, new()
    {
        var go = new GameObject(name);
        // The skeleton and its data are in place before the character is added, as the character
        // looks for the skeleton on its own object.
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonData = TestRig();
        return go.AddComponent<T>();
    }

    static Security Guard()
    {
        var g = Make<Security>("guard");
        // The arguments are the number of completed loops before the idle set picks again, the
        // playing speed, and the names to pick from. Walk is left alone on purpose:
        // AnEmptySet_IsLoggedAndPlaysNothing relies on it having no names.
        g.Static = new Animations(3, 1f, "statick", "statick 3");
        g.Run = new Animations(1, 2f, "run");
        g.Surprise = new Animations(1, 1f, "a", "b", "c");
        return g;
    }

    static Thief Thief()
    {
        var t = Make<Thief>("thief");
        t.Static = new Animations(2, 1f, "statick");
        t.Run = new Animations(1, 1f, "run");
        return t;
    }

    static TrackEntry Current(PuppetHero p) => p.Skel!.AnimationState.GetCurrent(0)!;

    [Fact]
    public void QueueForce_PlaysTheFirstOnceThenLoopsTheLast()
    {
        var guard = Guard();
        _host.Step();
        guard.QueueForce(["statick 3", "statick"], true);
        _host.Step();
        Assert.Equal("statick 3", Current(guard).Animation.Name);
        Assert.False(Current(guard).Loop);

        // 0.6 s outlasts the 0.5 s of "statick 3", so the queued "statick" has taken over by now.
        _host.RunSeconds(0.6f);
        Assert.Equal("statick", Current(guard).Animation.Name);
        Assert.True(Current(guard).Loop);

        _host.RunSeconds(2.5f);
        Assert.Equal("statick", Current(guard).Animation.Name);
        Assert.False(Animations.iter_inc_allow);
    }

    [Fact]
    public void QueueForce_WithoutLoop_PlaysEachOnceAndHoldsTheLastFrameOfTheThird()
    {
        var guard = Guard();
        _host.Step();
        var started = new List<string>();
        guard.Skel!.AnimationState.Start += e => started.Add(e.Animation.Name);
        guard.QueueForce(["a", "b", "c"], false);
        // Three clips of 0.3 s end at 0.9 s. The rest of the time shows that the last one is held
        // at its end and nothing follows it.
        _host.RunSeconds(2f);

        Assert.Equal(["a", "b", "c"], started);
        var last = Current(guard);
        Assert.Equal("c", last.Animation.Name);
        Assert.False(last.Loop);
        Assert.Equal(last.Animation.Duration, last.AnimationTime, 3);
    }

    [Fact]
    public void QueueForce_WithOneName_PlaysItOnceWhateverLoopSays()
    {
        var guard = Guard();
        // The loop flag goes to the last of several names; a lone name is played once even with
        // true.
        guard.QueueForce(["run"], true);
        _host.RunSeconds(1f);
        Assert.Equal("run", Current(guard).Animation.Name);
        Assert.False(Current(guard).Loop);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(-1)]
    public void PlayForceOutOfTheSet_ChangesNothingButStopsCounting(int index)
    {
        var guard = Guard();
        _host.Step();
        guard.Play(guard.Static);
        _host.Step();
        var before = Current(guard);

        // Surprise holds three names, so 0 to 2 are valid; the cases try the first index past the
        // end, one further out and one below zero. The call still clears the shared flag although
        // it plays nothing.
        guard.PlayForce(guard.Surprise, index);
        _host.Step();

        Assert.Same(before, Current(guard));
        Assert.False(Animations.iter_inc_allow);
    }

    [Fact]
    public void PlayForceFromTheSet_PlaysThatName()
    {
        var guard = Guard();
        guard.PlayForce(guard.Surprise, 1, false);
        _host.Step();
        Assert.Equal("b", Current(guard).Animation.Name);
        Assert.False(Current(guard).Loop);
        Assert.False(Animations.iter_inc_allow);
    }

    [Fact]
    public void IdleSet_PicksAgainAfterItsThirdCompletedLoop()
    {
        var guard = Guard();
        // With a single name a new pick gives the same animation, so only a different TrackEntry
        // object shows that a pick took place.
        guard.Static = new Animations(3, 1f, "statick");
        _host.Step();
        var completions = 0;
        guard.Skel!.AnimationState.Complete += _ => completions++;
        guard.Play(guard.Static);
        _host.Step();
        var first = Current(guard);

        Assert.True(_host.RunUntil(() => completions == 2, 5f));
        _host.Step();
        Assert.Same(first, Current(guard));

        // The third completion reaches the set's limit of 3: the entry is replaced at once,
        // without a further step, and iter goes back to 0.
        Assert.True(_host.RunUntil(() => completions == 3, 5f));
        var second = Current(guard);
        Assert.NotSame(first, second);
        Assert.Equal("statick", second.Animation.Name);
        Assert.True(second.Loop);
        Assert.Equal(0, guard.Static.iter);
    }

    [Fact]
    public void OnlyTheIdleSetCounts()
    {
        var guard = Guard();
        // The limit is 1, so if this set counted, it would pick again after its first loop of 0.4
        // s. The 2 s below cover about five loops.
        guard.Run = new Animations(1, 1f, "run");
        _host.Step();
        guard.Play(guard.Run);
        _host.Step();
        var first = Current(guard);
        _host.RunSeconds(2f);
        Assert.Same(first, Current(guard));
        Assert.Equal(0, guard.Run.iter);
    }

    [Fact]
    public void AForcedThief_StopsTheIdlingGuardUntilSomeoneIsPlayedAgain()
    {
        var guard = Guard();
        guard.Static = new Animations(3, 1f, "statick");
        var thief = Thief();
        _host.Step();
        guard.Play(guard.Static);
        _host.Step();
        var idle = Current(guard);

        thief.PlayForce("run");
        // Six loops of the 1 s "statick" pass, twice the limit of 3, yet the guard neither counts
        // nor picks because the thief's PlayForce cleared the shared flag.
        _host.RunSeconds(6.2f);
        Assert.Same(idle, Current(guard));
        Assert.Equal(0, guard.Static.iter);

        // It is the thief who plays a set, not the guard, which shows that the flag is common to
        // both. The guard's count goes on from 0, so three more completions are needed before he
        // picks.
        thief.Play(thief.Run);
        int completions = 0;
        guard.Skel!.AnimationState.Complete += _ => completions++;
        Assert.True(_host.RunUntil(() => completions == 2, 5f));
        Assert.Equal(2, guard.Static.iter);
        Assert.True(_host.RunUntil(() => completions == 3, 5f));
        Assert.NotSame(idle, Current(guard));
    }

    [Fact]
    public void ASetsSpeed_StaysForWhatIsForcedAfterIt()
    {
        var guard = Guard();
        _host.Step();
        // Run is built with speed 2, and forcing a name afterwards leaves that speed on the
        // skeleton: 0.25 s of game time moves the track by 0.5 s.
        guard.Play(guard.Run);
        _host.Step();
        guard.PlayForce("statick");
        _host.Step();
        var entry = Current(guard);
        float t0 = entry.TrackTime;
        _host.RunSeconds(0.25f);

        Assert.Equal(2f, guard.Skel!.timeScale);
        Assert.Equal(0.5f, entry.TrackTime - t0, 2);
    }

    [Fact]
    public void AnEmptySet_IsLoggedAndPlaysNothing()
    {
        var guard = Guard();
        guard.PlayForce("statick");
        _host.Step();
        var before = Current(guard);
        guard.Play(guard.Walk);
        _host.Step();
        Assert.Same(before, Current(guard));
        Assert.True(_host.LogContains("empty set"));
    }

    [Fact]
    public void Skin_SwitchesAndResetsTheSlots()
    {
        var thief = Thief();
        Assert.Equal("default", thief.Skin);
        var hat = thief.Skel!.Skeleton.FindSlot("hat")!;
        // The slot is emptied by hand first, so the name "hat" can only be back if changing the
        // skin resets the slots. Under "bare" the slot has its name again but no picture, because
        // that skin hides it.
        hat.SetAttachment(null);

        thief.Skin = "bare";
        Assert.Equal("bare", thief.Skin);
        Assert.Equal("hat", hat.AttachmentName);
        Assert.Null(hat.Attachment?.Sprite);

        thief.Skin = "default";
        Assert.NotNull(hat.Attachment?.Sprite);
    }

    [Fact]
    public void TheCharacterFindsItsSkeletonOnItsOwnObject()
    {
        var guard = Guard();
        Assert.Same(guard.GetComponent<SkeletonAnimation>(), ((IPuppetHero)guard).Skel);
    }
}

public sealed class EventerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Detach();

    [Fact]
    public void TheFirstRegistrationWins_UntilRewritten()
    {
        var go = new GameObject("light");
        var eventer = go.AddComponent<AnimationEventer>();
        var ran = new List<string>();
        eventer.AddAction("end", () => ran.Add("first"));
        eventer.AddAction("end", () => ran.Add("second"));
        eventer.PlayAction("end");
        Assert.Equal(["first"], ran);
        // One action is left after two calls to AddAction, so the second was dropped, not stored
        // beside the first.
        Assert.Equal(1, eventer.ActionCount);

        eventer.RewriteAction("end", () => ran.Add("second"));
        eventer.PlayAction("end");
        // A name nobody registered is passed over without an exception.
        eventer.PlayAction("nobody");
        Assert.Equal(["first", "second"], ran);
        Assert.Equal(1, eventer.ActionCount);
    }

    [Fact]
    public void AClipEventReachesTheRegisteredAction()
    {
        var go = new GameObject("main");
        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip("intro").Event(0.2f, "PlayAction", "loadMainMenu").Length(0.5f));
        var eventer = go.AddComponent<AnimationEventer>();
        int loads = 0;
        eventer.AddAction("loadMainMenu", () => loads++);

        Assert.Same(anim, eventer.anim);
        anim.Play("intro");
        // The event sits at 0.2 s: nothing may have run at 0.1 s, and by 0.4 s it must have run
        // exactly once.
        _host.RunSeconds(0.1f);
        Assert.Equal(0, loads);
        _host.RunSeconds(0.3f);
        Assert.Equal(1, loads);
    }
}
