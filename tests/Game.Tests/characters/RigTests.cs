/*
 * Holds the real rigs of the characters and the bag to what the game asks of them. Names listed in
 * PlayedNames are looked up on their rig, and clips are sampled through Pose and PoseAt to find
 * ones that stand still, show missing parts or jump when they loop. The setup pose is compared
 * with the rig.json of the art. The remaining tests build whole characters or load showcase scenes
 * and let the host run them. Rows for the larger theories come from static methods, so a new name
 * or clip is covered without touching the tests.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Rendering;
using Game.Objects;

namespace Game.Tests.Puppets;

public sealed class RigTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The flag is shared by all characters and outlives the host, so it is raised again for
        // whatever test runs next.
        Animations.iter_inc_allow = true;
        _host.Detach();
    }

    /// <summary>
    /// A new RigName needs its own arm here, since any value not listed gets the bag's rig.
    /// </summary>
    static SkeletonData Rig(RigName rig) => rig switch
    {
        RigName.Thief => ThiefRig.Data,
        RigName.Guard => GuardRig.Data,
        RigName.Monster => MonsterRig.Data,
        _ => BagRig.Data,
    };

    public static TheoryData<RigName, NameKind, string, string> Played()
    {
        var data = new TheoryData<RigName, NameKind, string, string>();
        // The last value, where, takes no part in the check; it only tells the reader of a failure
        // which place plays the name.
        foreach (var (rig, kind, name, where) in PlayedNames.All) data.Add(rig, kind, name, where);
        return data;
    }

    [Theory]
    [MemberData(nameof(Played))]
    public void EveryNameTheGamePlays_IsOnItsRig(RigName rig, NameKind kind, string name, string where)
    {
        var data = Rig(rig);
        if (kind == NameKind.Animation) Assert.True(data.FindAnimation(name) != null, $"{rig} lacks animation \"{name}\" ({where})");
        else Assert.True(data.FindSkin(name) != null, $"{rig} lacks skin \"{name}\" ({where})");
    }

    public static TheoryData<RigName, string> AllAnimations()
    {
        var data = new TheoryData<RigName, string>();
        foreach (var rig in Enum.GetValues<RigName>())
            foreach (var clip in Rig(rig).Animations) data.Add(rig, clip.Name);
        return data;
    }

    static float[] Pose(Skeleton sk)
    {
        // Each bone takes five numbers in a row, so value i belongs to bone i / 5. Scales are
        // multiplied by 100 to share one threshold with positions and degrees: a scale going from
        // 1 to 1.02 counts as 2.
        var v = new float[sk.Bones.Length * 5];
        for (int i = 0; i < sk.Bones.Length; i++)
        {
            var b = sk.Bones[i];
            (v[i * 5], v[i * 5 + 1], v[i * 5 + 2], v[i * 5 + 3], v[i * 5 + 4]) = (b.X, b.Y, b.Rotation, b.ScaleX * 100f, b.ScaleY * 100f);
        }
        return v;
    }

    static float[] PoseAt(SkeletonData data, SkeletonClip clip, float t)
    {
        // A fresh skeleton keeps bones the clip does not touch in their setup pose, free of
        // anything an earlier clip or time left behind.
        var sk = new Skeleton(data);
        clip.Apply(sk, t);
        return Pose(sk);
    }

    [Theory]
    [MemberData(nameof(AllAnimations))]
    public void EveryAnimation_LastsAndMovesAndShowsOnlyPartsItHas(RigName rig, string name)
    {
        var data = Rig(rig);
        var clip = data.FindAnimation(name)!;
        Assert.True(clip.Duration > 0.2f, $"\"{name}\" lasts {clip.Duration} s");

        var sk = new Skeleton(data);
        var first = PoseAt(data, clip, 0f);
        float most = 0f;
        // The small addition keeps the last sample from being lost to rounding in the summed steps
        // of 0.02 s.
        for (float t = 0f; t <= clip.Duration + 1e-4f; t += 0.02f)
        {
            clip.Apply(sk, t);
            var pose = Pose(sk);
            // The largest distance from the first pose is kept over the whole clip, so one that
            // swings out and returns still counts as moving.
            for (int i = 0; i < pose.Length; i++) most = MathF.Max(most, MathF.Abs(pose[i] - first[i]));
            // A slot that is empty on purpose has no attachment name and passes; a name without an
            // attachment means the clip asks for a part the rig lacks.
            foreach (var slot in sk.Slots)
                Assert.False(slot.AttachmentName != null && slot.Attachment == null,
                    $"\"{name}\" at {t:0.00} s shows \"{slot.AttachmentName}\" on slot \"{slot.Name}\", which the rig does not have");
        }
        Assert.True(most > 1f, $"\"{name}\" moves no bone");
    }

    // What the game loops (directly or through a set) must meet itself at the seam.
    [Theory]
    [InlineData(RigName.Guard, "statick")]
    [InlineData(RigName.Guard, "static 2")]
    [InlineData(RigName.Guard, "run")]
    [InlineData(RigName.Guard, "walking2")]
    [InlineData(RigName.Guard, "arr")]
    [InlineData(RigName.Guard, "sad")]
    [InlineData(RigName.Guard, "udivlenie")]
    [InlineData(RigName.Guard, "udivlenie statick")]
    [InlineData(RigName.Thief, "statick")]
    [InlineData(RigName.Thief, "statick 3")]
    [InlineData(RigName.Thief, "run")]
    [InlineData(RigName.Thief, "run2")]
    [InlineData(RigName.Thief, "run-1")]
    [InlineData(RigName.Thief, "by")]
    [InlineData(RigName.Thief, "6 lvl_fall")]
    [InlineData(RigName.Thief, "8 lvl")]
    [InlineData(RigName.Thief, "laugh2")]
    [InlineData(RigName.Thief, "laugh3")]
    [InlineData(RigName.Thief, "statick_on disckobol_4 lvl")]
    [InlineData(RigName.Thief, "statick_chandelier_12 lvl")]
    [InlineData(RigName.Thief, "letit_vniz")]
    [InlineData(RigName.Thief, "money_love")]
    [InlineData(RigName.Thief, "waking")]
    [InlineData(RigName.Monster, "statick")]
    [InlineData(RigName.Monster, "run")]
    [InlineData(RigName.Bag, "statick")]
    [InlineData(RigName.Bag, "walk")]
    [InlineData(RigName.Bag, "love")]
    public void LoopingAnimations_HaveNoSeam(RigName rig, string name)
    {
        var data = Rig(rig);
        var clip = data.FindAnimation(name)!;
        var start = PoseAt(data, clip, 0f);
        var end = PoseAt(data, clip, clip.Duration);
        var hidden = HiddenAtBothEnds(data, clip);
        // The allowed gap is 0.6 units or degrees, or 0.006 of scale. Value 12, for example, is
        // the rotation of bone 2. Rotations are compared as plain numbers, so 0 at the start and
        // 360 at the end would count as a jump.
        for (int i = 0; i < start.Length; i++)
            if (!hidden.Contains(data.Bones[i / 5].Name)) Assert.True(MathF.Abs(start[i] - end[i]) < 0.6f,
                $"\"{name}\": bone \"{data.Bones[i / 5].Name}\" jumps from {end[i]} to {start[i]} when it loops");
    }

    // Effect bones (a rising "z", a heart) may jump back while their picture is faded out.
    static HashSet<string> HiddenAtBothEnds(SkeletonData data, SkeletonClip clip)
    {
        // Holds, for each bone with a slot, whether all its slots were invisible in both poses
        // looked at so far. A bone without a slot never gets in and so is never excused.
        var seen = new Dictionary<string, bool>();
        foreach (var t in new[] { 0f, clip.Duration })
        {
            var sk = new Skeleton(data);
            clip.Apply(sk, t);
            foreach (var slot in sk.Slots)
            {
                bool invisible = slot.Attachment?.Sprite == null || slot.Color.a < 0.01f;
                // An unseen bone starts as true and one visible slot turns it false for good:
                // hidden at 0 s but visible at the clip's end gives true, then false.
                seen[slot.Bone.Name] = seen.GetValueOrDefault(slot.Bone.Name, true) && invisible;
            }
        }
        var hidden = new HashSet<string>();
        // A bone with children is not excused even when its own picture is hidden, because its
        // jump would carry the children along.
        foreach (var (bone, inv) in seen) if (inv && data.Bones.All(b => b.Parent?.Name != bone)) hidden.Add(bone);
        return hidden;
    }

    // Extra bones (the sack's, the cap's) must not move a picture from where the art puts it.
    [Theory]
    [InlineData("thief")]
    [InlineData("guard")]
    [InlineData("monster")]
    public void TheSetupPose_PutsEveryPartWhereTheArtSays(string character)
    {
        var data = character switch { "thief" => ThiefRig.Data, "guard" => GuardRig.Data, _ => MonsterRig.Data };
        using var doc = JsonDocument.Parse(File.ReadAllText(AssetFolder.PathOf("art", $"characters/{character}/rig.json")!));
        var root = doc.RootElement;
        var world = new Dictionary<string, Vector2>();
        // These are the world positions of the bones in the art, the reference that the built rig
        // is measured against.
        foreach (var b in root.GetProperty("bones").EnumerateArray())
            world[b.GetProperty("name").GetString()!] = new(b.GetProperty("worldX").GetSingle(), b.GetProperty("worldY").GetSingle());

        var sk = new Skeleton(data);
        // LocalToWorld depends on world transforms, so they must be worked out before any part is
        // compared.
        sk.UpdateWorldTransform();
        int checkedParts = 0;
        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            var slotName = s.GetProperty("name").GetString()!;
            var slot = sk.FindSlot(slotName);
            Assert.NotNull(slot);
            foreach (var part in root.GetProperty("attachments").GetProperty(slotName).EnumerateObject())
            {
                // The part's offset is added to the bone's position without any rotation, and the
                // comparison below allows no tolerance: a bone at (10, 20) with a part at (1, 2)
                // must give (11, 22).
                var expected = world[s.GetProperty("bone").GetString()!] + new Vector2(part.Value.GetProperty("x").GetSingle(), part.Value.GetProperty("y").GetSingle());
                var att = sk.GetAttachment(slot!.Data.Index, part.Name);
                Assert.NotNull(att);
                Assert.Equal(expected, slot.Bone.LocalToWorld(new Vector2(att!.X, att.Y)));
                checkedParts++;
            }
        }
        // Without a least count, art data with empty lists would pass with nothing compared.
        Assert.True(checkedParts > 12);
    }

    public static TheoryData<string> Sets() => ["guard", "thief", "monster"];

    [Theory]
    [MemberData(nameof(Sets))]
    public void DefaultSets_NameOnlyAnimationsTheRigHas(string who)
    {
        var parent = new GameObject("stage").transform;
        PuppetHero hero = who switch
        {
            "guard" => Characters.CreateGuard(parent, Vector3.Zero),
            "thief" => Characters.CreateThief(parent, Vector3.Zero),
            _ => Characters.CreateMonster(parent, Vector3.Zero),
        };
        // The monster gets an empty list, so for it only the idle animation at the end is checked.
        var sets = hero switch
        {
            Security g => new[] { g.Static, g.Walk, g.Run, g.Jump, g.Stop, g.Argue, g.Sad, g.Surprise },
            Thief t => new[] { t.Static, t.Run, t.By, t.Surprise },
            _ => [],
        };
        foreach (var set in sets)
        {
            Assert.NotEmpty(set.Names);
            Assert.True(set.MAX_iters > 0);
            foreach (var n in set.Names) Assert.NotNull(hero.Skel!.Skeleton.Data.FindAnimation(n));
        }
        // The current animation is read after one step, which gives the new character the chance
        // to start its idle.
        _host.Step();
        Assert.Equal(Characters.Idle, hero.Skel!.CurrentAnimationName);
    }

    [Fact]
    public void TheGuardsSurpriseStartsWithTheNameQueuedAfterHisShout()
    {
        var guard = Characters.CreateGuard(null, Vector3.Zero);
        Assert.Equal("udivlenie", guard.Surprise.Names[0]);
        // First does the real checking: it throws when PlayedNames has no such row for the guard.
        Assert.Equal("udivlenie", PlayedNames.All.First(p => p.Rig == RigName.Guard && p.Name == "udivlenie").Name);
    }

    [Fact]
    public void TheIdlingGuard_TakesTurnsThroughHisIdles()
    {
        // A fixed seed makes the random picks the same on each run, so the test can't fail by an
        // unlucky streak.
        Random.InitState(7);
        var guard = Characters.CreateGuard(null, Vector3.Zero);
        _host.Step();
        guard.Play(guard.Static);
        var seen = new HashSet<string>();
        // 2400 steps are 40 s at 60 steps a second, time enough for the idle set to reach its loop
        // limit and pick again.
        for (int i = 0; i < 60 * 40; i++)
        {
            _host.Step();
            seen.Add(guard.Skel!.CurrentAnimationName!);
        }
        Assert.True(seen.Count >= 2, "the guard never changed his idle");
        // The first argument is the superset: whatever was seen must be in the set, but not all of
        // the set need be seen.
        Assert.Subset(new HashSet<string>(guard.Static.Names), seen);
    }

    [Theory]
    [InlineData(CharactersContent.ShowcasePath)]
    [InlineData(CharactersContent.StripPrefix + "guard/static 2")]
    [InlineData(CharactersContent.StripPrefix + "thief/12 lvl_bag_waking2")]
    public void TheShowcaseScenes_Play(string path)
    {
        // The scenes have to be registered before LoadScene can find them by path.
        CharactersContent.Register();
        _host.LoadScene(path);
        // Eight seconds of play are the main test, as anything thrown while the scene runs fails
        // it; the check after it only confirms that a named scene is active.
        _host.RunSeconds(8f);
        Assert.NotEmpty(Runtime.Current.ActiveScene.name);
    }
}
