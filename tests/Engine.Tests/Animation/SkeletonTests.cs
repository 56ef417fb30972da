/*
 * Checks the skeleton side of animation: eases, keyed curves, world transforms, skins, slot
 * attachments and the rules a rig is built by. The transform test builds its own chain of bones,
 * while the tests of skins, slots and playback use the shared TestRig. Where an animation is
 * involved, a state is stepped with Update and its result put on the skeleton with Apply before
 * the slots are read. World positions are read after UpdateWorldTransform, which works them out
 * from the bones' local values.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class SkeletonTests
{
    /// <summary>
    /// The numbers fit cubic curves: In at 0.5 gives 0.5 cubed = 0.125, Out mirrors it as 1 -
    /// 0.125, and InOut at 0.25 gives 4 times 0.25 cubed = 0.0625. Stepped stays at 0 until the
    /// segment is over.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Stepped, 0.99f, 0f)]
    [InlineData(Ease.In, 0.5f, 0.125f)]
    [InlineData(Ease.Out, 0.5f, 0.875f)]
    [InlineData(Ease.InOut, 0.5f, 0.5f)]
    [InlineData(Ease.InOut, 0.25f, 0.0625f)]
    [InlineData(Ease.Smooth, 0.5f, 0.5f)]
    public void EaseShapes(Ease ease, float u, float expected) => Assert.Equal(expected, Easing.Apply(ease, u), 4);

    [Theory]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.BackInOut)]
    public void BackEasesOvershootAndLand(Ease ease)
    {
        float max = 0f;
        // Samples 101 points, since the peak lies somewhere inside the curve. The ends are
        // compared without tolerance, so a value eased this way lands exactly on its key.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Apply(ease, i / 100f));
        Assert.True(max > 1.05f, $"{ease} peaks at {max}");
        Assert.Equal(1f, Easing.Apply(ease, 1f));
        Assert.Equal(0f, Easing.Apply(ease, 0f));
    }

    [Theory]
    [InlineData(-1f, 10f)]  // before the first key: first value
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    [InlineData(1.5f, 20f)] // stepped segment holds until the next key
    [InlineData(2f, -5f)]
    [InlineData(9f, -5f)]   // after the last key: last value
    public void CurveEvaluatesSegmentsWithTheirEase(float t, float expected)
    {
        // An ease belongs to the key that opens a segment: Stepped on the key at 1 s holds 20 up
        // to 2 s, while the first segment, with no ease named, is at 15 halfway.
        var c = new Curve([(0f, 10f), (1f, 20f, Ease.Stepped), (2f, -5f)]);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void WorldTransform_ComposesParentsAndFlipMirrors()
    {
        var data = new RigBuilder("chain")
            .Bone("root", null, 100, 0)
            .Bone("upper", "root", 0, 50, rotation: 90)
            .Bone("lower", "upper", 40, 0, scaleX: 2f)
            .Bone("tip", "lower", 10, 0)
            .Build();
        var sk = new Skeleton(data) { X = 5f };
        sk.UpdateWorldTransform();
        var tip = sk.FindBone("tip")!;
        // root at (105, 0); upper at (105, 50) pointing up; lower 40 along it -> (105, 90);
        // lower scales its x by 2, so the tip is 20 further up.
        Assert.Equal(105f, tip.WorldX, 3);
        Assert.Equal(110f, tip.WorldY, 3);
        Assert.Equal(90f, tip.WorldRotation, 3);

        // The mirror turns about the skeleton's own X of 5, so the root's offset of 100 now goes
        // left, to -95. World values have to be worked out again before they are read.
        sk.ScaleX = -1f;
        sk.UpdateWorldTransform();
        Assert.Equal(5f - 100f, tip.WorldX, 3);
        Assert.Equal(110f, tip.WorldY, 3);
        var p = tip.LocalToWorld(new Vector2(1, 0));
        Assert.Equal(tip.WorldX, p.X, 3); // the bone's x axis still points up
        Assert.Equal(tip.WorldY + 2f, p.Y, 3); // and carries lower's stretch
    }

    [Fact]
    public void Skins_SwapAttachmentsAndFallBackToDefault()
    {
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        var sk = new Skeleton(data);
        var body = sk.FindSlot("body")!;
        var eyes = sk.FindSlot("eyes")!;
        var defaultBody = body.Attachment;
        var defaultEyes = eyes.Attachment;
        Assert.NotNull(defaultBody);
        Assert.Equal((20f, 40f), (defaultBody!.Sprite!.width, defaultBody.Sprite.height)); // generated shape art
        Assert.Equal("default", sk.Skin.Name);

        Assert.True(sk.SetSkin("night"));
        Assert.Equal("night", sk.Skin.Name);
        Assert.NotSame(defaultBody, body.Attachment);
        Assert.Same(defaultEyes, eyes.Attachment); // the night skin does not name the eyes

        // A failed change, whether it throws or returns false, leaves the night skin in place.
        Assert.Throws<MissingContentException>(() => sk.SetSkin("nope"));
        Content.Strict = false;
        try
        {
            Assert.False(sk.SetSkin("nope"));
            Assert.Equal("night", sk.Skin.Name);
        }
        finally { Runtime.Reset(); }
    }

    [Fact]
    public void SlotsToSetupPose_UndoesAnimatedAttachments()
    {
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        var eyes = sk.FindSlot("eyes")!;
        st.SetAnimation(0, "closed", true);
        st.Update(0.1f);
        st.Apply(sk);
        Assert.Equal("eyes_closed", eyes.AttachmentName);
        // Works on the slots directly, with no further Apply, and must bring back both the name
        // and the attachment behind it.
        sk.SetSlotsToSetupPose();
        Assert.Equal("eyes", eyes.AttachmentName);
        Assert.NotNull(eyes.Attachment);
    }

    [Fact]
    public void SlotsOnlyThePreviousAnimationKeyed_ReturnToSetup()
    {
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        st.SetAnimation(0, "closed", true);
        st.Update(0.1f);
        st.Apply(sk);
        // The pose animation keys only the arm. Apply still has to put the eyes back, or they
        // would stay shut through an animation that never mentions them.
        st.SetAnimation(0, "pose", true);
        st.Update(0.1f);
        st.Apply(sk);
        Assert.Equal("eyes", sk.FindSlot("eyes")!.AttachmentName);
    }

    [Fact]
    public void AttachmentTimelineSwitchesAtItsKeys()
    {
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        var eyes = sk.FindSlot("eyes")!;
        st.SetAnimation(0, "blink", false);
        var seen = new List<string?>();
        for (int i = 0; i < 30; i++)
        {
            st.Update(1f / 60f);
            st.Apply(sk);
            // Records changes only, so the two expected entries mean a single switch, at 0.2 s.
            // The 30 frames run past blink's end at 0.3 s, which shows that the last attachment
            // holds.
            if (seen.Count == 0 || seen[^1] != eyes.AttachmentName) seen.Add(eyes.AttachmentName);
        }
        Assert.Equal(["eyes_closed", "eyes"], seen);
    }

    [Fact]
    public void RigBuilderRejectsBrokenRigs()
    {
        // In turn: an unknown parent, a bone named twice, a key for an unknown bone, a key for an
        // unknown slot and an animation named twice. Assert.Throws wants exactly
        // ArgumentException, so a derived type such as ArgumentNullException would fail.
        Assert.Throws<ArgumentException>(() => new RigBuilder("r").Bone("a", "missing").Build());
        Assert.Throws<ArgumentException>(() => new RigBuilder("r").Bone("a").Bone("a").Build());
        Assert.Throws<ArgumentException>(() => new RigBuilder("r").Bone("a").Animation("x", a => a.Rotate("b", (0, 1))).Build());
        Assert.Throws<ArgumentException>(() => new RigBuilder("r").Bone("a").Animation("x", a => a.Show("s", 0, "k")).Build());
        Assert.Throws<ArgumentException>(() => new RigBuilder("r").Bone("a").Animation("x", a => a.Event(0, "e")).Animation("x", a => a.Event(0, "e")).Build());
    }

    [Fact]
    public void AnimationLengthIsTheLastKeyOrEventUnlessGiven()
    {
        var data = TestRig.Build();
        Assert.Equal(1f, data.FindAnimation("a")!.Duration);
        Assert.Equal(0.3f, data.FindAnimation("blink")!.Duration);
        Assert.Equal(1f, data.FindAnimation("pose")!.Duration);
    }

    [Fact]
    public void SteadyUpdateAllocatesNothing()
    {
        Runtime.Reset(new RuntimeOptions { StrictContent = true });
        var data = TestRig.Build();
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        st.SetAnimation(0, "b", true);
        // Two seconds of warm-up, four loops of b, come before the counting, so that things made
        // on first use are left out. The 600 measured frames cross about 20 loop ends, so wrapping
        // must not allocate either.
        for (int i = 0; i < 120; i++) { st.Update(1f / 60f); st.Apply(sk); sk.UpdateWorldTransform(); }
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 600; i++) { st.Update(1f / 60f); st.Apply(sk); sk.UpdateWorldTransform(); } }));
    }
}
