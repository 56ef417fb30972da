/*
 * Builds the monster's skeleton from its rig sheet, adds seven keyed animations, and assigns those
 * animations to a Security object's action sets. Build loads the sheet and hands each private
 * animation method an AnimationBuilder to fill with keys; Data keeps the first result for later
 * readers. Leg keys go through the shared L, which also sets the hip height from the leg angles,
 * while repeating motion is sampled by the Motion helpers. DefaultSets refers to animations by
 * string, so its names have to match those registered in Build.
 */
using Engine.Animation;

namespace Game.Objects;

/// <summary>The monster's skeleton: one big shaggy body on short legs, long arms, the face on the head bone.
/// Levels drive him through <see cref="Security"/>, so his sets use the guard's names.</summary>
public static class MonsterRig
{
    static SkeletonData? _data;

    /// <summary>
    /// Thigh and shin lengths used to work out how far the hip must sink when the legs bend. If
    /// they disagree with the rig's leg bones, the feet will float above or sink into the floor.
    /// </summary>
    static readonly Legs L = new(78f, 72f);

    public static SkeletonData Data => _data ??= Build();

    /// <summary>
    /// Loads the sheet and makes a new skeleton on every call without touching the cache; Data is
    /// the way to share one.
    /// </summary>
    public static SkeletonData Build()
    {
        var rig = RigSheet.Load("monster").Builder(0.2f);
        rig.Animation("statick", Statick)
            .Animation("run", Run)
            .Animation("uron", Hurt)
            .Animation("stop", Stop)
            .Animation("eye", Eye)
            .Animation("smile", Smile)
            .Animation("animation", Rise);
        return rig.Build();
    }

    public static void DefaultSets(Security monster)
    {
        monster.Static = new Animations(2, 1f, "statick");
        // Walk, Run and Jump all play the one "run" cycle, so an edit to Run's keys changes all
        // three.
        monster.Walk = new Animations(1, 0.7f, "run");
        monster.Run = new Animations(1, 1f, "run");
        monster.Jump = new Animations(1, 1f, "run");
        monster.Stop = new Animations(1, 1f, "stop");
        monster.Argue = new Animations(1, 1f, "smile");
        monster.Sad = new Animations(1, 1f, "uron");
        monster.Surprise = new Animations(1, 1f, "stop");
    }

    // Looming: a slow heave of the whole mass, arms swaying, a slow blink.
    static void Statick(AnimationBuilder a)
    {
        const float d = 3.2f;
        // A single key holds the stance throughout. The near leg reaches 78cos(8°) + 72cos(2°),
        // about 149.2 of 150, so the hip drops about 0.8.
        L.Pose(a, 0f, 8f, -10f, -8f, -6f);
        a.Scale("body", Motion.Breath(d, 1, 0.03f));
        a.Rotate("body", Motion.Wave(d, 1, -3f, 1.5f, 0.2f));
        a.Rotate("head", Motion.Wave(d, 1, 0f, 2.5f, 0.1f));
        // One whole wave fits the duration, so the last key meets the first and the loop has no
        // jump. The forearm's phase is 0.05 ahead, 0.16 in time, and the far arm runs half a cycle
        // from the near one.
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, 10f, 4f, 0.3f)).Rotate("near_lower_arm", Motion.Wave(d, 1, 14f, 4f, 0.35f));
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, 6f, 4f, 0.8f)).Rotate("far_lower_arm", Motion.Wave(d, 1, 12f, 4f, 0.85f));
        a.Show("eyes", 2.3f, "eyes_narrow").Show("eyes", 2.45f, "eyes_closed").Show("eyes", 2.6f, "eyes_narrow").Show("eyes", 2.75f, "eyes");
    }

    // A lumbering gallop: the mass squashes on each footfall, long arms swinging low.
    static void Run(AnimationBuilder a)
    {
        const float d = 0.7f;
        float Thigh(float p) => 6f + 34f * MathF.Sin(Motion.Tau * p);
        // Squaring c keeps the knee nearly straight for longer around p = 0.5, where the angle is
        // -14; it folds deepest, to -84, at p = 0 as the thigh swings forward.
        float Shin(float p) { float c = 0.5f + 0.5f * MathF.Cos(Motion.Tau * p); return -14f - 70f * c * c; }
        L.Cycle(a, d, 1, Thigh, Shin, p => 14f * MathF.Abs(MathF.Sin(Motion.Tau * (p - 0.1f))), 20f);
        a.Rotate("body", Motion.Wave(d, 2, -9f, 2f, 0.1f));
        // Two stretches per cycle, one for each leg's step. The 32 samples give each wave 16, and
        // x narrows to 0.98 when y peaks at 1.045.
        a.Scale("body", Motion.Sample2(d, 32, t => { float s = MathF.Sin(Motion.Tau * (2f * t / d + 0.1f)); return new Vector2(1f - 0.02f * s, 1f + 0.045f * s); }));
        a.Rotate("head", Motion.Wave(d, 2, 4f, 2f, 0.3f));
        // Swings the arm against its own leg: removing the thigh's centre of 6 leaves ±34, so a
        // thigh at 40 puts the arm at -30.6 + 14 = -16.6.
        a.Rotate("near_upper_arm", Motion.Sample(d, 16, t => -0.9f * (Thigh(t / d) - 6f) + 14f)).Rotate("near_lower_arm", Motion.Wave(d, 1, 30f, 14f, 0.3f));
        a.Rotate("far_upper_arm", Motion.Sample(d, 16, t => -0.9f * (Thigh((t / d + 0.5f) % 1f) - 6f) + 14f)).Rotate("far_lower_arm", Motion.Wave(d, 1, 30f, 14f, 0.8f));
    }

    // Hit by a vase: recoils with a roar, shudders, steadies.
    static void Hurt(AnimationBuilder a)
    {
        const float d = 0.9f;
        L.Pose(a, 0f, 8f, -10f, -8f, -6f).Pose(a, 0.08f, 20f, -40f, 4f, -30f, 0f, Ease.Out).Pose(a, 0.5f, 14f, -24f, -4f, -16f).Pose(a, d, 8f, -10f, -8f, -6f);
        a.MoveX("root", (0f, 0f), (0.1f, -40f, Ease.Out), (d, -30f));
        a.Scale("body", (0f, 1f, 1f), (0.08f, 1.12f, 0.88f, Ease.Out), (0.25f, 0.95f, 1.06f, Ease.BackOut), (0.45f, 1f, 1f));
        // Samples fall 1/60 apart, giving between six and seven per shudder; far fewer would
        // flatten it. The final ramp's 0.35 is d - 0.55, so change them together; it ends at -3,
        // the centre of the idle sway.
        a.Rotate("body", Motion.Sample(d, 54, t => t < 0.08f ? 16f * t / 0.08f : t < 0.55f ? 16f + 5f * MathF.Sin(Motion.Tau * 9f * (t - 0.08f)) : 16f - 19f * (t - 0.55f) / 0.35f));
        a.Rotate("head", (0f, 0f), (0.08f, 14f, Ease.Out), (0.55f, 10f), (d, 0f));
        // Both arms finish on the centres of Statick's arm waves, keeping the return to idle
        // small.
        a.Arm("near", 0f, 10f, 14f); a.Arm("near", 0.1f, 90f, 50f, Ease.BackOut); a.Arm("near", 0.55f, 80f, 40f); a.Arm("near", d, 10f, 14f);
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.1f, 110f, 40f, Ease.BackOut); a.Arm("far", 0.55f, 90f, 40f); a.Arm("far", d, 6f, 12f);
        a.Show("eyes", 0f, "eyes_closed").Show("mouth", 0f, "mouth_roar").Show("eyes", 0.6f, "eyes_narrow");
    }

    // Skids to a stop and stares, baffled.
    static void Stop(AnimationBuilder a)
    {
        const float d = 1.3f;
        L.Pose(a, 0f, 20f, -40f, -14f, -30f).Pose(a, 0.2f, 40f, -4f, -20f, -40f, 0f, Ease.Out).Pose(a, 0.45f, 18f, -24f, -6f, -16f, 0f, Ease.BackOut).Pose(a, d, 10f, -14f, -8f, -8f);
        // The root slides from -20 to 30 and stays there; it isn't brought back to 0.
        a.MoveX("root", (0f, -20f), (0.2f, 30f, Ease.Out), (d, 30f));
        a.Scale("body", (0f, 1f, 1f), (0.2f, 1.08f, 0.93f, Ease.BackOut), (0.45f, 0.97f, 1.04f), (0.7f, 1f, 1f));
        a.Rotate("body", (0f, -10f), (0.2f, 14f, Ease.Out), (0.45f, 4f, Ease.BackOut), (d, 2f));
        a.Rotate("head", (0f, 0f), (0.45f, 10f, Ease.BackOut), (0.8f, 6f), (0.95f, 12f, Ease.BackOut), (d, 10f));
        a.Arm("near", 0f, -30f, 30f); a.Arm("near", 0.2f, 110f, 30f, Ease.BackOut); a.Arm("near", 0.6f, 60f, 40f); a.Arm("near", d, 30f, 30f);
        a.Arm("far", 0f, 40f, 30f); a.Arm("far", 0.2f, 120f, 30f, Ease.BackOut); a.Arm("far", 0.6f, 70f, 40f); a.Arm("far", d, 30f, 30f);
        a.Show("mouth", 0f, "mouth_closed").Show("eyes", 0.2f, "eyes").Show("eyes", 0.9f, "eyes_narrow").Show("eyes", 1f, "eyes");
    }

    // Six eyes open in the dark: a squint, a blink, then wide with a lean in.
    static void Eye(AnimationBuilder a)
    {
        const float d = 1.6f;
        L.Pose(a, 0f, 8f, -10f, -8f, -6f);
        a.Show("eyes", 0f, "eyes_closed").Show("eyes", 0.45f, "eyes_narrow").Show("eyes", 0.65f, "eyes_closed").Show("eyes", 0.85f, "eyes");
        a.Show("mouth", 0f, "mouth_closed");
        // The repeated 1 at 0.85 keeps the head still until the eyes open; without it the growth
        // would start from time 0.
        a.Scale("head", (0f, 1f, 1f), (0.85f, 1f, 1f, Ease.Out), (0.95f, 1.08f, 1.1f, Ease.BackOut), (1.2f, 1f, 1f));
        a.Rotate("body", (0f, 0f), (0.85f, 0f, Ease.Smooth), (1.2f, -6f, Ease.Smooth), (d, -5f));
        a.Rotate("head", (0f, 0f), (0.45f, -4f, Ease.Smooth), (0.85f, 4f, Ease.BackOut), (d, 2f));
        a.Scale("body", Motion.Breath(d, 1, 0.02f));
    }

    // The grin spreads: the mouth snaps open into teeth, the head pops, the arms spread.
    static void Smile(AnimationBuilder a)
    {
        const float d = 1.5f;
        L.Pose(a, 0f, 8f, -10f, -8f, -6f).Pose(a, 0.35f, 14f, -24f, -4f, -18f).Pose(a, d, 12f, -20f, -6f, -14f);
        a.Show("mouth", 0f, "mouth_closed").Show("mouth", 0.35f, "mouth");
        // A slight shrink at 0.3 precedes the pop, and the mouth swaps at 0.35, midway through the
        // growth.
        a.Scale("head", (0f, 1f, 1f), (0.3f, 0.97f, 0.97f, Ease.In), (0.4f, 1.1f, 1.08f, Ease.BackOut), (0.7f, 1f, 1f));
        a.Rotate("body", (0f, -5f), (0.35f, -10f, Ease.BackOut), (d, -9f));
        a.Rotate("head", (0f, 2f), (0.35f, -6f, Ease.BackOut), (1f, -3f), (d, -4f));
        a.Arm("near", 0f, 10f, 14f); a.Arm("near", 0.4f, 50f, 40f, Ease.BackOut); a.Arm("near", d, 46f, 44f);
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.45f, 56f, 40f, Ease.BackOut); a.Arm("far", d, 52f, 44f);
        a.Show("eyes", 0.35f, "eyes_narrow");
    }

    // Bursts up out of the pile of diamonds, arms flung wide, roaring.
    static void Rise(AnimationBuilder a)
    {
        const float d = 2.6f;
        // Starts in a deep crouch: the near leg reaches 150cos(40°), about 114.9, so the hip
        // begins about 35 low.
        L.Pose(a, 0f, 40f, -80f, 30f, -80f).Pose(a, 0.9f, 10f, -10f, -10f, -10f, 0f, Ease.Out).Pose(a, 1.05f, 20f, -36f, 4f, -30f, 0f, Ease.BackOut)
            .Pose(a, 1.3f, 10f, -16f, -8f, -10f).Pose(a, d, 8f, -10f, -8f, -6f);
        // Two equal keys hold him buried until 0.15, then he reaches floor level at 0.9. This
        // moves the root, leaving the hip's height to the leg poses.
        a.MoveY("root", (0f, -560f), (0.15f, -560f, Ease.Out), (0.9f, 0f));
        a.Scale("body", (0f, 0.9f, 1.12f), (0.9f, 0.95f, 1.08f, Ease.Out), (1.05f, 1.12f, 0.88f, Ease.BackOut), (1.3f, 1f, 1f));
        // The 104 samples are 0.025 apart, five per shake. The closing 0.4 is d - 2.2, which
        // brings the lean to exactly 0 at the end.
        a.Rotate("body", Motion.Sample(d, 104, t => t < 1.3f ? 6f * t / 1.3f : t < 2.2f ? 6f + 3f * MathF.Sin(Motion.Tau * 8f * (t - 1.3f)) : 6f * (1f - (t - 2.2f) / 0.4f)));
        a.Rotate("head", (0f, 10f), (0.9f, 14f), (1.3f, 8f, Ease.BackOut), (2.2f, 10f), (d, 0f));
        a.Arm("near", 0f, 170f, 10f); a.Arm("near", 0.9f, 150f, 20f); a.Arm("near", 1.2f, 120f, 40f, Ease.BackOut); a.Arm("near", 2.2f, 126f, 34f); a.Arm("near", d, 10f, 14f);
        a.Arm("far", 0f, 170f, 10f); a.Arm("far", 0.9f, 155f, 20f); a.Arm("far", 1.2f, 130f, 40f, Ease.BackOut); a.Arm("far", 2.2f, 134f, 34f); a.Arm("far", d, 6f, 12f);
        a.Show("eyes", 0f, "eyes_closed").Show("eyes", 0.6f, "eyes").Show("mouth", 0f, "mouth_closed").Show("mouth", 1.0f, "mouth_roar").Show("mouth", 2.3f, "mouth");
    }
}
