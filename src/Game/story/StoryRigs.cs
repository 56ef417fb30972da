using Engine.Animation;
using Game.Objects;

namespace Game.Story;

/// <summary>
/// The skeletons only the story scenes use: the splash mark, the guard dozing in his chair, the
/// thief's last sneak of the intro and the sleeper of the white room. Built once, shared.
/// </summary>
public static class StoryRigs
{
    public const string Art = "story-extra/";

    static SkeletonData? _splash, _seatedGuard, _sneakingThief, _sleeper;

    public static SkeletonData Splash => _splash ??= BuildSplash();
    public static SkeletonData SeatedGuard => _seatedGuard ??= BuildSeatedGuard();
    public static SkeletonData SneakingThief => _sneakingThief ??= BuildSneakingThief();
    public static SkeletonData Sleeper => _sleeper ??= BuildSleeper();

    // ---- splash ----------------------------------------------------------------------------

    /// <summary>Length of the splash animation; short enough that the menu is up within 5 s of start.</summary>
    public const float SplashLength = 2.7f;

    static SkeletonData BuildSplash() =>
        new RigBuilder("splash")
            .Mix(0f)
            .Bone("root")
            .Bone("moon", "root", 760f, 300f)
            .Bone("skyline", "root", 0f, -562f)
            .Bone("beam", "root", -1150f, -640f)
            .Bone("mask", "root", 0f, 250f)
            .Bone("hand", "root", 1500f, -40f)
            .Slot("moon", "moon", Art + "splash/moon.svg")
            .Slot("skyline", "skyline", Art + "splash/skyline.svg", scaleX: 0.8f, scaleY: 0.8f)
            .Slot("beam", "beam", Art + "splash/beam.svg")
            .Slot("mask", "mask", Art + "splash/mask.svg")
            .Attach("mask", "mask_closed", Art + "splash/mask_closed.svg")
            .Slot("hand", "hand", Art + "splash/hand.svg")
            .Attach("hand", "hand_snap", Art + "splash/hand_snap.svg")
            .Animation("animation", SplashLength, SplashAnimation)
            .Build();

    // Darkness, two eyes blink awake, the torch beam sweeps up onto the title, a gloved hand snaps
    // its fingers (the title appears), the beam settles and the eyes give a last wink.
    static void SplashAnimation(AnimationBuilder a)
    {
        a.Fade("moon", (0f, 0f), (0.6f, 0f), (1.4f, 1f));
        a.Move("moon", (0f, 0f, -40f), (1.4f, 0f, 0f, Ease.Out));
        a.Fade("skyline", (0f, 0.4f), (1.2f, 1f));
        a.Rotate("beam", (0f, 4f), (0.5f, 4f, Ease.InOut), (1.3f, 44f, Ease.InOut), (1.75f, 30f, Ease.Out), (2.4f, 32f, Ease.Smooth), (SplashLength, 31f));
        a.Fade("beam", (0f, 0f), (0.5f, 0.9f), (2.2f, 1f), (SplashLength, 1f));
        a.Fade("mask", (0f, 0f), (0.2f, 0f), (0.5f, 1f));
        a.Scale("mask", (0f, 0.7f, 0.7f), (0.2f, 0.7f, 0.7f, Ease.BackOut), (0.55f, 1f, 1f), (1.7f, 1f, 1f, Ease.Out), (1.8f, 1.12f, 0.9f, Ease.BackOut), (2f, 1f, 1f));
        a.Show("mask", 0f, "mask_closed").Show("mask", 0.5f, "mask")
            .Show("mask", 1f, "mask_closed").Show("mask", 1.1f, "mask")
            .Show("mask", 2.45f, "mask_closed").Show("mask", 2.55f, "mask");
        a.Move("hand", (0f, 0f, 0f), (1.35f, 0f, 0f, Ease.Out), (1.62f, -760f, 0f, Ease.BackOut), (2.3f, -760f, 0f, Ease.In), (2.7f, 400f, -60f));
        a.Rotate("hand", (0f, 0f), (1.62f, 0f), (1.7f, -14f, Ease.BackOut), (1.85f, 0f), (2.3f, 0f), (2.7f, 20f));
        a.Show("hand", 0f, "hand").Show("hand", 1.7f, "hand_snap").Show("hand", 2.05f, "hand");
    }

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
        a.Rotate("near_upper_arm", (0f, 14f), (0.12f, 104f, Ease.BackOut), (0.7f, 96f, Ease.Smooth), (1.2f, 60f));
        a.Rotate("near_lower_arm", (0f, 64f), (0.12f, 26f), (1.2f, 70f));
        a.Rotate("far_upper_arm", (0f, 10f), (0.12f, 128f, Ease.BackOut), (0.7f, 120f, Ease.Smooth), (1.2f, 50f));
        a.Rotate("far_lower_arm", (0f, 70f), (0.12f, 16f), (1.2f, 60f));
        a.Hold("prop", -90f);
        a.Face(0f, "eyes_closed", "brows_sad", "mouth_snore").Face(0.1f, "eyes_wide", "brows_raised", "mouth_o").Face(0.8f, "eyes_open", "brows_angry", "mouth_sad");
        a.Hide("fx", 0f);
    }

    // ---- the thief's last sneak ------------------------------------------------------------

    /// <summary>Length of the thief's last animation in the intro: it ends the intro if the schedule has not.</summary>
    public const float SneakLength = 5.4f;
    const float SneakWalk = 3.8f, SneakWave = 4.7f;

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
        a.MoveX("root", (0f, 0f), (SneakWalk, 1150f), (SneakWave, 1150f, Ease.In), (SneakLength, 2700f));
        a.Rotate("near_thigh", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 10f + 26f * MathF.Sin(Phase(t)) : t < SneakWave ? 10f : 10f + 45f * MathF.Sin(Motion.Tau * (t - SneakWave) / 0.32f)));
        a.Rotate("far_thigh", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 10f - 26f * MathF.Sin(Phase(t)) : t < SneakWave ? -6f : 10f - 45f * MathF.Sin(Motion.Tau * (t - SneakWave) / 0.32f)));
        a.Rotate("near_shin", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? -18f - 34f * MathF.Max(0f, MathF.Sin(Phase(t))) : t < SneakWave ? -16f : -50f));
        a.Rotate("far_shin", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? -18f - 34f * MathF.Max(0f, -MathF.Sin(Phase(t))) : t < SneakWave ? -6f : -50f));
        a.Rotate("near_foot", (0f, 20f)).Rotate("far_foot", (0f, 20f));
        a.MoveY("hip", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? -10f + 8f * MathF.Abs(MathF.Sin(Phase(t))) : t < SneakWave ? -6f : -14f));
        a.Rotate("torso", (0f, -14f), (SneakWalk, -14f), (SneakWalk + 0.2f, 4f, Ease.BackOut), (SneakWave, 2f), (SneakWave + 0.15f, -22f));
        a.Rotate("head", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 10f + 4f * MathF.Sin(Phase(t) * 0.5f) : t < SneakWave ? 12f * MathF.Sin(Motion.Tau * (t - SneakWalk) / 0.45f) : -6f));
        a.Rotate("near_upper_arm", (0f, 80f), (SneakWalk, 80f), (SneakWalk + 0.15f, 160f, Ease.BackOut), (SneakWave, 160f), (SneakWave + 0.1f, -40f));
        a.Rotate("near_lower_arm", Motion.Sample(SneakLength, 108, t => t < SneakWalk ? 70f + 6f * MathF.Sin(Phase(t)) : t < SneakWave ? 14f + 26f * MathF.Sin(Motion.Tau * (t - SneakWalk) / 0.3f) : 60f));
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
            .Bone("fx", "head", 130f, 30f)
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

    const float Lying = 78f;

    // Lying on the pillow under the blanket (the body turned on its side), breathing slowly.
    static void Sleep(AnimationBuilder a)
    {
        const float d = 3.2f;
        a.Rotate("body", Motion.Wave(d, 1, Lying, 1.5f));
        a.Rotate("head", Motion.Wave(d, 1, 6f, 3f, 0.1f));
        a.Scale("body", Motion.Breath(d, 1, 0.04f));
        a.Face(0f, "eyes", "brows", "mouth").Face(1.4f, mouth: "mouth_o").Face(2f, mouth: "mouth");
        a.Show("fx", 0f, "z_small").Show("fx", 1.6f, "fx");
        a.Rotate("fx", (0f, -Lying));
        a.Move("fx", (0f, 0f, 0f), (1.5f, 70f, 30f), (1.6f, 0f, 0f), (3.1f, 100f, 40f), (d, 100f, 40f));
        a.Fade("fx", (0f, 0f), (0.3f, 1f), (1.2f, 1f), (1.5f, 0f), (1.6f, 0f), (1.9f, 1f), (2.8f, 1f), (3.1f, 0f));
    }

    // Sits bolt upright, wide awake.
    static void Surprised(AnimationBuilder a)
    {
        a.Rotate("body", (0f, Lying), (0.2f, -10f, Ease.BackOut), (0.5f, 4f, Ease.Smooth), (1.1f, 0f));
        a.Rotate("head", (0f, 6f), (0.2f, -12f, Ease.BackOut), (0.6f, 4f, Ease.Smooth), (1.1f, 2f));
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

    internal static void Reset() => _splash = _seatedGuard = _sneakingThief = _sleeper = null;
}
