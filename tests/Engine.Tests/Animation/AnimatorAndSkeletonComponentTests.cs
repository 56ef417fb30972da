/*
 * Drives Animator and SkeletonAnimation through whole frames of a HeadlessHost and checks what
 * they leave on transforms, slots, notices and draw commands. Each test builds its objects, calls
 * Step to let game time pass at 60 frames a second, then reads the result. The first step after a
 * start samples time 0, so 31 steps stand for 0.5 s and 61 for 1 s. Dispose detaches the host
 * after each test.
 */
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Detach();

    [Fact]
    public void DefaultStateLoops_NamedStateHandsOverToItsNext_SpeedZeroFreezes()
    {
        var go = new GameObject("door");
        var rx = go.AddComponent<ClipReceiver>();
        var animator = go.AddComponent<Animator>();
        animator
            .State("idle", new AnimationClip("idle").Event(0.25f, "HitInt", 0).Length(0.5f)) // Once, but the default loops
            .State("open", new AnimationClip("open").PositionX("", (0, 0), (0.5f, 100)).Event(0.5f, "HitInt", 1), next: "idle");

        // The idle event sits at 0.25 s of a 0.5 s loop, so one second passes it twice, at 0.25
        // and 0.75.
        _host.Step(61); // 1 s of idle
        Assert.Equal(["HitInt:0", "HitInt:0"], rx.Calls);

        animator.Play("open");
        // Open takes 30 of these steps and idle gets the rest, about 0.15 s. That is short of
        // idle's own event at 0.25 s, so the third call is the one from open, and x stays at 100
        // because idle has no position curve.
        _host.Step(40);
        Assert.Equal(100f, go.transform.localPosition.X, 3);
        Assert.Equal("idle", animator.currentStateName);
        Assert.Equal("HitInt:1", rx.Calls[2]);

        rx.Calls.Clear();
        animator.speed = 0f;
        _host.Step(120);
        Assert.Empty(rx.Calls);
        animator.speed = 1f;
        // One second covers two idle loops, so an event must fall in it wherever the freeze caught
        // the clip.
        _host.Step(60);
        Assert.NotEmpty(rx.Calls);

        Assert.Throws<MissingContentException>(() => animator.Play("nope"));
    }

    [Fact]
    public void ProceduralStateGetsItsTime()
    {
        var go = new GameObject("fan");
        var animator = go.AddComponent<Animator>();
        animator.State("spin", (a, t) => a.transform.localEulerAngles = new Vector3(0, 0, t * 90f));
        _host.Step(61);
        Assert.Equal(90f, go.transform.localEulerAngles.Z, 1);
        animator.speed = 2f;
        // Half a second at double speed adds one second to the state's time: t goes from 1 to 2,
        // and 2 * 90 is 180.
        _host.Step(30);
        Assert.Equal(180f, go.transform.localEulerAngles.Z, 1);
    }
}

public class SkeletonAnimationTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Detach();

    /// <summary>
    /// Builds the object without stepping, so a test can still attach a log or set an animation
    /// before the first frame.
    /// </summary>
    static SkeletonAnimation MakeCharacter(string? initial = "b", bool loop = true)
    {
        var go = new GameObject("hero");
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonData = TestRig.Build();
        sa.animationName = initial;
        sa.loop = loop;
        return sa;
    }

    [Fact]
    public void PlaysItsInitialAnimationOnGameTimeAndRaisesNamedNotices()
    {
        var sa = MakeCharacter();
        // The log has to listen before the first step, or it would miss "start:b".
        var log = new NoticeLog(sa.state);
        _host.Step(31); // 0.5 s of b after the first step
        Assert.Equal("b", sa.CurrentAnimationName);
        Assert.Equal(["start:b", "event:b_step", "complete:b"], log.Lines);

        Time.timeScale = 0f;
        _host.Step(120);
        Assert.Equal(3, log.Lines.Count);

        Time.timeScale = 1f;
        sa.timeScale = 2f; // 0.5 s loops now take 0.25 s
        // 30 steps at double speed are one second of animation, two loops of 0.5 s. With the one
        // completed before the pause that makes three.
        _host.Step(30);
        Assert.Equal(3, log.Count("complete:b"));
    }

    [Fact]
    public void GameCodeAnimationWinsOverTheInitialOne()
    {
        var sa = MakeCharacter("b");
        // Set before the component has had a frame, so the initial "b" must not replace it when
        // the first step comes.
        sa.state.SetAnimation(0, "c", false);
        _host.Step(2);
        Assert.Equal("c", sa.CurrentAnimationName);
    }

    [Fact]
    public void SkinSetByNameResetsSlots_AndUnknownNamesAreMissingContent()
    {
        var sa = MakeCharacter("closed");
        _host.Step(2);
        Assert.Equal("eyes_closed", sa.Skeleton.FindSlot("eyes")!.AttachmentName);
        // The "closed" animation has swapped the eyes attachment; setting a skin has to put the
        // slot back to "eyes" at once, with no step in between.
        sa.Skin = "night";
        Assert.Equal("night", sa.Skin);
        Assert.Equal("eyes", sa.Skeleton.FindSlot("eyes")!.AttachmentName);
        Assert.Throws<MissingContentException>(() => sa.Skin = "nope");
        Assert.Throws<MissingContentException>(() => sa.state.SetAnimation(0, "nope", true));
    }

    [Fact]
    public void OutsideStrictMode_UnknownNamesAreLoggedOnceAndIgnored()
    {
        // This test needs a host that is not strict, so it makes one beside the fixture's and
        // detaches it in the finally block even when an assertion fails.
        var host = new HeadlessHost(strict: false);
        try
        {
            var sa = MakeCharacter("b");
            host.Step(2);
            // Repeated three times to show that each unknown name is logged once, not once per
            // call.
            for (int i = 0; i < 3; i++)
            {
                Assert.Null(sa.state.SetAnimation(0, "nope", true));
                sa.Skin = "nope";
            }
            host.Step(2);
            Assert.Equal("b", sa.CurrentAnimationName);
            Assert.Equal("default", sa.Skin);
            Assert.Single(host.Log, l => l.Contains("animation \"nope\""));
            Assert.Single(host.Log, l => l.Contains("skin \"nope\""));
        }
        finally { host.Detach(); }
    }

    [Fact]
    public void SkinSetBeforeTheRigIsAppliedWhenItArrives()
    {
        var go = new GameObject("hero");
        var sa = go.AddComponent<SkeletonAnimation>();
        // No rig is there yet to look the name up in, so it must be held until skeletonData is
        // set.
        sa.Skin = "night";
        sa.skeletonData = TestRig.Build();
        Assert.Equal("night", sa.Skin);
    }

    [Fact]
    public void NegativeScaleXMirrorsBonesAboutTheObject()
    {
        var sa = MakeCharacter("pose");
        // Away from the origin, so that mirroring about the world's zero instead of the object
        // would give a different x.
        sa.transform.localPosition = new Vector3(100, 0, 0);
        _host.Step(2);
        var hand = sa.BoneWorldPosition("hand");
        sa.ScaleX = -1f;
        _host.Step(1);
        var mirrored = sa.BoneWorldPosition("hand");
        // The offset from the object changes sign: a hand at x 130 would land at 70. Its height
        // stays.
        Assert.Equal(100f - (hand.X - 100f), mirrored.X, 3);
        Assert.Equal(hand.Y, mirrored.Y, 3);
    }

    [Fact]
    public void DrawsVisibleSlotsInDrawOrderAtTheirBones()
    {
        // The hidden slot has no sprite and must yield no command, which is why three slots give
        // two paths below.
        var data = new RigBuilder("drawn")
            .Bone("root")
            .Bone("arm", "root", 100, 0)
            .Slot("back", "root", Sprite.Create("t/back", 20, 10))
            .Slot("front", "arm", Sprite.Create("t/front", 10, 10), x: 5)
            .Slot("hidden", "root", (Sprite?)null)
            .Build();
        var go = new GameObject("drawn");
        go.transform.localPosition = new Vector3(1000, 0, 0);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonData = data;
        _host.Step(1);

        var list = new DrawList();
        // Culling is off so that only slot visibility decides what reaches the list.
        var emitter = new DrawEmitter { Culling = false };
        emitter.Begin(list, Matrix3x2.Identity, new Rect(0, 0, 4000, 4000));
        sa.Draw(emitter);

        Assert.Equal(["t/back", "t/front"], list.Commands.Select(c => c.Sprite!.path));
        // The front sprite's centre (its pivot) sits at root + arm + attachment offset = x 1105.
        var m = list.Commands[1].Transform;
        // The sprite is 10 by 10, so (5, 5) is its centre in its own space; the transform should
        // carry it to 1000 + 100 + 5.
        var centre = Vector2.Transform(new Vector2(5, 5), m);
        Assert.Equal(1105f, centre.X, 3);
        Assert.Equal(0f, centre.Y, 3);
    }
}
