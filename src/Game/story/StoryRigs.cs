using Engine.Animation;
using Game.Objects;

namespace Game.Story;

/// <summary>
/// The skeletons only the story scenes use: the guard dozing in his chair and grumbling at his
/// monitors, the thief's last sneak of the intro and the sleeper of the white room (the splash has its own, <see cref="SplashRig"/>). Built once, shared.
/// </summary>
public static class StoryRigs
{
    public const string Art = "story-extra/";

    static SkeletonData? _seatedGuard, _grumblingGuard, _sneakingThief, _sleeper;

    public static SkeletonData SeatedGuard => _seatedGuard ??= BuildSeatedGuard();
    public static SkeletonData GrumblingGuard => _grumblingGuard ??= BuildGrumblingGuard();
    public static SkeletonData SneakingThief => _sneakingThief ??= BuildSneakingThief();
    public static SkeletonData Sleeper => _sleeper ??= BuildSleeper();

    // ---- the guard in his chair -------------------------------------------------------------

    static readonly Legs GuardLegs = new(58f, 52f);

    static SkeletonData BuildSeatedGuard()
    {
        var sheet = RigSheet.Load("guard");
        var rig = sheet.Builder(0.15f);
        rig.Animation("sit_sleep", 3f, SitSleep);
        rig.Animation("sit_wake", 1.2f, SitWake);
        rig.Skin("asleep_seated", s => s.Hide("cone"));
        return rig.Build();
    }

    // Seated: thighs forward, shins down, the hip on the seat; the torch hangs off.
    static void Seat(AnimationBuilder a, float t, float lean, Ease ease = Ease.Smooth)
    {
        a.Rotate("near_thigh", new Key(t, 86f, ease)).Rotate("near_shin", new Key(t, -80f, ease)).Rotate("near_foot", new Key(t, -6f, ease));
        a.Rotate("far_thigh", new Key(t, 80f, ease)).Rotate("far_shin", new Key(t, -84f, ease)).Rotate("far_foot", new Key(t, 4f, ease));
        a.MoveY("hip", new Key(t, -60f, ease));
        a.Rotate("torso", new Key(t, lean, ease));
    }

    static void SitSleep(AnimationBuilder a)
    {
        const float d = 3f;
        Seat(a, 0f, 9f);
        a.Rotate("torso", Motion.Wave(d, 1, 9f, 1.5f, 0.25f));
        a.Scale("torso", Motion.Breath(d, 1, 0.045f));
        a.Rotate("head", (0f, -18f), (1.3f, -24f, Ease.Smooth), (2.4f, -24f, Ease.In), (2.55f, -12f, Ease.BackOut), (d, -18f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, 14f, 2f, 0.3f)).Hold("near_lower_arm", 64f).Hold("prop", -90f);
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, 10f, 2f, 0.4f)).Hold("far_lower_arm", 70f);
        a.Face(0f, "eyes_closed", "brows_sad", "mouth_snore").Face(1.3f, mouth: "mouth_o").Face(1.7f, mouth: "mouth_snore");
        a.Show("fx", 0f, "z_small").Show("fx", 1.5f, "z");
        a.Move("fx", (0f, 0f, 0f), (1.4f, 34f, 70f), (1.5f, 0f, 0f), (2.9f, 44f, 100f), (d, 44f, 100f));
        a.Fade("fx", (0f, 0f), (0.3f, 1f), (1.1f, 1f), (1.4f, 0f), (1.5f, 0f), (1.8f, 1f), (2.6f, 1f), (2.9f, 0f));
    }

    // Jolted awake: a jump in the seat, arms flung up, eyes wide, cap askew.
    static void SitWake(AnimationBuilder a)
    {
        Seat(a, 0f, 9f);
        a.MoveY("hip", (0f, -60f), (0.12f, -20f, Ease.Out), (0.35f, -60f, Ease.BackOut), (1.2f, -58f));
        a.Rotate("torso", (0f, 9f), (0.12f, -6f, Ease.Out), (0.4f, 4f, Ease.BackOut), (1.2f, 2f));
        a.Rotate("head", (0f, -18f), (0.12f, 12f, Ease.BackOut), (0.6f, 6f), (1.2f, 4f));
        // The torch hand flies out in front of him, clear of his startled face.
        a.Rotate("near_upper_arm", (0f, 14f), (0.12f, 84f, Ease.BackOut), (0.7f, 78f, Ease.Smooth), (1.2f, 60f));
        a.Rotate("near_lower_arm", (0f, 64f), (0.12f, 30f), (1.2f, 70f));
        a.Rotate("far_upper_arm", (0f, 10f), (0.12f, 128f, Ease.BackOut), (0.7f, 120f, Ease.Smooth), (1.2f, 50f));
        a.Rotate("far_lower_arm", (0f, 70f), (0.12f, 16f), (1.2f, 60f));
        a.Hold("prop", -90f);
        a.Face(0f, "eyes_closed", "brows_sad", "mouth_snore").Face(0.1f, "eyes_wide", "brows_raised", "mouth_o").Face(0.8f, "eyes_open", "brows_angry", "mouth_sad");
        a.Hide("fx", 0f);
    }

    // ---- the guard grumbling at his monitors ----------------------------------------------

    public const string GrumbleAnimation = "intro_grumble";

    static SkeletonData BuildGrumblingGuard()
    {
        var rig = RigSheet.Load("guard").Builder(0.15f);
        rig.Animation(GrumbleAnimation, 1.6f, Grumble);
        return rig.Build();
    }

    // In the close-up: he shakes his far fist at the blank monitors, the torch held low in front of him
    // (so no hand crosses his face), a stamp of the foot, his head wagging as he grumbles.
    static void Grumble(AnimationBuilder a)
    {
        const float d = 1.6f;
        GuardLegs.Pose(a, 0f, 14f, -10f, -12f, -6f).Pose(a, 0.6f, 14f, -10f, -12f, -6f, 0f, Ease.In)
            .Pose(a, 0.75f, 30f, -40f, -12f, -6f, 10f, Ease.In).Pose(a, 0.85f, 14f, -10f, -12f, -6f, 0f, Ease.BackOut).Pose(a, d, 14f, -10f, -12f, -6f);
        a.Rotate("torso", Motion.Wave(d, 2, -6f, 2.5f));
        a.Rotate("head", Motion.Wave(d, 4, 4f, 4f, 0.2f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, 24f, 4f)).Rotate("near_lower_arm", Motion.Wave(d, 1, 40f, 5f, 0.2f));
        a.Rotate("prop", Motion.Wave(d, 1, -60f, 6f, 0.3f));
        a.Rotate("far_upper_arm", Motion.Wave(d, 4, 116f, 12f)).Rotate("far_lower_arm", Motion.Wave(d, 4, 50f, 22f, 0.25f));
        a.Show("far_hand", 0f, "hand_fist_back");
        a.Face(0f, "eyes", "brows_angry", "mouth_o").Face(0.3f, mouth: "mouth_laugh").Face(0.55f, mouth: "mouth_o")
            .Face(0.9f, mouth: "mouth_laugh").Face(1.2f, mouth: "mouth_sad");
    }

    // ---- the thief's last sneak ------------------------------------------------------------

    /// <summary>Length of the thief's last animation in the intro: it ends the intro if the schedule has not.</summary>
    public const float SneakLength = 5.4f;
    const float SneakWalk = 3.8f, SneakWave = 4.7f;
    /// <summary>How far he tiptoes before the wave (rig units): from just inside the office's left edge to behind the guard.</summary>
    const float SneakDistance = 750f;

    static readonly Legs ThiefLegs = new(66f, 66f);

    static SkeletonData BuildSneakingThief()
    {
        var sheet = RigSheet.Load("thief");
        var rig = sheet.Builder(0.12f);
        rig.Animation("intro_sneak", SneakLength, Sneak);
        return rig.Build();
    }

    // Tiptoes behind the guard's back, stops to wave at us, then dashes off.
    static void Sneak(AnimationBuilder a)
    {
        const float step = 0.95f;
        float Phase(float t) => Motion.Tau * t / step;
        // Short careful steps, their swing matched to the distance so the feet do not slide.
        a.MoveX("root", (0f, 0f), (SneakWalk, SneakDistance), (SneakWave, SneakDistance, Ease.In), (SneakLength, SneakDistance + 1550f));
        a.Rotate("near_thigh", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 10f + 17f * MathF.Sin(Phase(t)) : t < SneakWave ? 10f : 10f + 45f * MathF.Sin(Motion.Tau * (t - SneakWave) / 0.32f)));
        a.Rotate("far_thigh", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 10f - 17f * MathF.Sin(Phase(t)) : t < SneakWave ? -6f : 10f - 45f * MathF.Sin(Motion.Tau * (t - SneakWave) / 0.32f)));
        a.Rotate("near_shin", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? -18f - 24f * MathF.Max(0f, MathF.Sin(Phase(t))) : t < SneakWave ? -16f : -50f));
        a.Rotate("far_shin", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? -18f - 24f * MathF.Max(0f, -MathF.Sin(Phase(t))) : t < SneakWave ? -6f : -50f));
        a.Rotate("near_foot", (0f, 20f)).Rotate("far_foot", (0f, 20f));
        a.MoveY("hip", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? -10f + 8f * MathF.Abs(MathF.Sin(Phase(t))) : t < SneakWave ? -6f : -14f));
        a.Rotate("torso", (0f, -14f), (SneakWalk, -14f), (SneakWalk + 0.2f, 4f, Ease.BackOut), (SneakWave, 2f), (SneakWave + 0.15f, -22f));
        a.Rotate("head", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 10f + 4f * MathF.Sin(Phase(t) * 0.5f) : t < SneakWave ? 12f * MathF.Sin(Motion.Tau * (t - SneakWalk) / 0.45f) : -6f));
        // The wave: the arm up in front of him, so the hand waves beside his face rather than across it.
        a.Rotate("near_upper_arm", (0f, 80f), (SneakWalk, 80f), (SneakWalk + 0.15f, 118f, Ease.BackOut), (SneakWave, 118f), (SneakWave + 0.1f, -40f));
        a.Rotate("near_lower_arm", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 70f + 6f * MathF.Sin(Phase(t)) : t < SneakWave ? 34f + 24f * MathF.Sin(Motion.Tau * (t - SneakWalk) / 0.3f) : 60f));
        a.Rotate("near_hand", (0f, 40f), (SneakWalk, 40f), (SneakWalk + 0.1f, 0f));
        a.Rotate("far_upper_arm", (0f, 66f), (SneakWalk, 66f), (SneakWalk + 0.2f, 20f), (SneakWave, 20f), (SneakWave + 0.1f, 60f));
        a.Rotate("far_lower_arm", (0f, 76f), (SneakWalk, 76f), (SneakWalk + 0.2f, 50f), (SneakLength, 80f));
        a.Rotate("far_hand", (0f, 40f), (SneakWalk, 40f), (SneakWalk + 0.1f, 0f));
        a.Face(0f, "eyes_side", "brows_raised", "mouth_smirk").Face(SneakWalk, "eyes_happy", "brows_raised", "mouth_smile")
            .Face(SneakWave, "eyes_open", "brows_neutral", "mouth_smirk");
        a.Show("eyes", 1.6f, "eyes_closed").Show("eyes", 1.7f, "eyes_side");
    }

    // ---- the white room's sleeper ---------------------------------------------------------

    static SkeletonData BuildSleeper() =>
        new RigBuilder("sleeper")
            .Mix(0.12f)
            .Bone("root")
            .Bone("body", "root")
            .Bone("head", "body", 2f, 94f)
            .Bone("fx", "head", 110f, 70f)
            .Slot("torso", "body", "characters/thief/torso.svg")
            .Slot("head", "head", "characters/thief/head.svg")
            .Slot("eyes", "head", "characters/thief/eyes_closed.svg", 24f, 57f)
            .Attach("eyes", "eyes_open", "characters/thief/eyes_open.svg", 24f, 57f)
            .Attach("eyes", "eyes_wide", "characters/thief/eyes_wide.svg", 24f, 57f)
            .Attach("eyes", "eyes_happy", "characters/thief/eyes_happy.svg", 24f, 57f)
            .Slot("brows", "head", "characters/thief/brows_sad.svg", 24f, 88f)
            .Attach("brows", "brows_raised", "characters/thief/brows_raised.svg", 24f, 88f)
            .Attach("brows", "brows_neutral", "characters/thief/brows_neutral.svg", 24f, 88f)
            .Slot("mouth", "head", "characters/thief/mouth_neutral.svg", 30f, 16f)
            .Attach("mouth", "mouth_smile", "characters/thief/mouth_smile.svg", 30f, 16f)
            .Attach("mouth", "mouth_o", "characters/thief/mouth_o.svg", 30f, 16f)
            .Slot("fx", "fx", "characters/guard/z.svg")
            .Attach("fx", "z_small", "characters/guard/z_small.svg")
            .Animation("sleep", 3.2f, Sleep)
            .Animation("surprise", 1.1f, Surprised)
            .Animation("smile", 2f, Smiling)
            .Build();

    // Asleep, the body lies under the blanket (the head end to the left) while the head leans back on
    // the pillow, still facing us: the mask and the shut eyes stay level enough to read at a glance.
    const float Lying = 90f;
    /// <summary>The head's lean on the pillow, counted from the lying body.</summary>
    const float OnPillow = 22f - Lying;

    static void Sleep(AnimationBuilder a)
    {
        const float d = 3.2f;
        a.Rotate("body", Motion.Wave(d, 1, Lying, 1.5f));
        a.Rotate("head", Motion.Wave(d, 1, OnPillow, 3f, 0.1f));
        a.Scale("body", Motion.Breath(d, 1, 0.04f));
        a.Face(0f, "eyes", "brows", "mouth").Face(1.4f, mouth: "mouth_o").Face(2f, mouth: "mouth");
        a.Show("fx", 0f, "z_small").Show("fx", 1.6f, "fx");
        // The z's stand upright whatever the head's lean.
        a.Rotate("fx", (0f, -(Lying + OnPillow)));
        a.Move("fx", (0f, 0f, 0f), (1.5f, 50f, 60f), (1.6f, 0f, 0f), (3.1f, 70f, 90f), (d, 70f, 90f));
        a.Fade("fx", (0f, 0f), (0.3f, 1f), (1.2f, 1f), (1.5f, 0f), (1.6f, 0f), (1.9f, 1f), (2.8f, 1f), (3.1f, 0f));
    }

    // Sits bolt upright, wide awake.
    static void Surprised(AnimationBuilder a)
    {
        a.Rotate("body", (0f, Lying), (0.2f, -10f, Ease.BackOut), (0.5f, 4f, Ease.Smooth), (1.1f, 0f));
        a.Rotate("head", (0f, OnPillow), (0.2f, -12f, Ease.BackOut), (0.6f, 4f, Ease.Smooth), (1.1f, 2f));
        a.Scale("head", (0f, 1f, 1f), (0.12f, 0.9f, 1.15f, Ease.Out), (0.32f, 1.1f, 0.94f, Ease.BackOut), (0.55f, 1f, 1f));
        a.Face(0f, "eyes_wide", "brows_raised", "mouth_o");
        a.Hide("fx", 0f);
    }

    // A slow, happy grin and a contented sway.
    static void Smiling(AnimationBuilder a)
    {
        const float d = 2f;
        a.Rotate("body", (0f, 0f), (0.5f, -4f, Ease.Smooth), (1.2f, 3f, Ease.Smooth), (d, 0f));
        a.Rotate("head", (0f, 2f), (0.4f, 10f, Ease.Smooth), (0.9f, -4f, Ease.Smooth), (1.4f, 8f, Ease.Smooth), (d, 2f));
        a.Face(0f, "eyes_open", "brows_neutral", "mouth_smile").Face(0.5f, "eyes_happy", "brows_raised");
        a.Show("eyes", 1.5f, "eyes_closed").Show("eyes", 1.62f, "eyes_happy");
        a.Hide("fx", 0f);
    }

    internal static void Reset()
    {
        _seatedGuard = _grumblingGuard = _sneakingThief = _sleeper = null;
        SplashRig.Reset();
    }
}
