/*
 * Assembles the guard's skeleton from the "guard" sheet, adds a bone for the cap and two thought
 * marks, and registers sixteen clips by name. Data builds it once and shares it; DefaultSets then
 * groups some of the clip names into the sets a Security component plays. Each clip is a method
 * that writes timed keys into the builder it is given, posing the legs through L and the other
 * parts by bone or slot name. A renamed clip must also be renamed in DefaultSets and in the
 * showcase's list.
 */
using Engine.Animation;

namespace Game.Objects;

/// <summary>The guard's skeleton: the art's parts and skins plus every animation the game plays on him.
/// He faces right, round and slow; the torch in his near fist swings its light cone with the arm.</summary>
public static class GuardRig
{
    static SkeletonData? _data;

    /// <summary>
    /// Every clip poses the legs through this one helper, Run and Walk with Cycle and the others
    /// with Pose, so changing its two numbers affects all of them.
    /// </summary>
    static readonly Legs L = new(58f, 52f);

    public static SkeletonData Data => _data ??= Build();

    public static SkeletonData Build()
    {
        // The sheet has to be complete before Builder is called on it: first the new bone, then
        // the cap moved onto that bone, then the extra parts.
        var sheet = RigSheet.Load("guard");
        // The cap rides its own bone so a surprise can pop it off his head.
        sheet.AddBone("cap", "head", 8f, 100f);
        sheet.Rehang("cap", "cap");
        // Thought marks over his head share the sleep letters' slot.
        sheet.Slot("fx")?.Parts.TryAdd("bulb", new RigSheet.Part("characters/extra/bulb.svg", -40f, 50f));
        // TryAdd keeps a part the sheet already has under this name, and a sheet without an "fx"
        // slot gets no marks. Surprise shows "exclaim" and Idea shows "bulb".
        sheet.Slot("fx")?.Parts.TryAdd("exclaim", new RigSheet.Part("characters/extra/exclaim.svg", -40f, 44f));

        var rig = sheet.Builder(0.15f);
        rig.Animation("statick", Statick)
            .Animation("statick 3", Scratch)
            .Animation("statick 4", Yawn)
            .Animation("static 2", Asleep)
            .Animation("run", Run)
            .Animation("walking2", Walk)
            .Animation("udivlenie", Surprise)
            .Animation("udivlenie2", Idea)
            .Animation("udivlenie statick", Shocked)
            .Animation("arr", Argue)
            .Animation("sad", Sad)
            .Animation("stop", Stop)
            .Animation("jump", Jump)
            .Animation("9 lvl_no", No)
            .Animation("jump_12_lvl", JumpIntoPit)
            .Animation("damage_12_lvl", Damage);
        return rig.Build();
    }

    /// <summary>The guard's default sets. The first name of <c>Surprise</c> is the one queued after "arr" when
    /// the thief slips away, so it must stay "udivlenie".</summary>
    public static void DefaultSets(Security guard)
    {
        // PlayNew picks an entry at random, so listing "statick" twice gives it two chances in
        // four and the other two idles one each. The 3 makes the counter ask for a new pick after
        // three completed loops. The sets are created anew for each guard, so guards don't share a
        // loop counter.
        guard.Static = new Animations(3, 1f, "statick", "statick", "statick 3", "statick 4");
        guard.Walk = new Animations(1, 1f, "walking2");
        guard.Run = new Animations(1, 1f, "run");
        guard.Jump = new Animations(1, 1f, "jump");
        guard.Stop = new Animations(1, 1f, "stop");
        guard.Argue = new Animations(1, 1f, "arr");
        guard.Sad = new Animations(1, 1f, "sad");
        guard.Surprise = new Animations(1, 1f, "udivlenie");
    }

    // Feet apart, belly breathing, the torch sweeping a little, a blink.
    static void Statick(AnimationBuilder a)
    {
        const float d = 2.6f;
        // These leg angles, with the near arm around 24 and 50, the far arm around 6 and 12 and
        // the torch around -60, form the rest stance. Many other clips start from it and return to
        // it, so that changing over to the idle needs little movement. Change the stance here and
        // those clips need the same change.
        L.Pose(a, 0f, 6f, -4f, -6f, -2f);
        a.Scale("torso", Motion.Breath(d, 1, 0.025f));
        a.Rotate("torso", Motion.Wave(d, 1, 1f, 1f, 0.2f));
        a.Rotate("head", Motion.Wave(d, 1, 0f, 2f, 0.1f));
        // Each wave makes one whole cycle in the clip, so the loop closes smoothly. The small
        // differences in phase keep the parts from moving in step: the lower arm and the torch run
        // 0.05 of a cycle apart from the upper arm.
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, 24f, 4f, 0.3f)).Rotate("near_lower_arm", Motion.Wave(d, 1, 50f, 4f, 0.35f));
        a.Rotate("prop", Motion.Wave(d, 1, -60f, 5f, 0.35f));
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, 6f, 2f, 0.6f)).Hold("far_lower_arm", 12f);
        a.Blink(1.8f);
    }

    // Puzzled: scratches under his cap, eyes to the side.
    static void Scratch(AnimationBuilder a)
    {
        const float d = 2.2f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f);
        a.Rotate("torso", (0f, 1f), (0.3f, 4f, Ease.Smooth), (1.7f, 4f, Ease.Smooth), (d, 1f));
        a.Rotate("head", (0f, 0f), (0.3f, 8f, Ease.BackOut), (1.7f, 8f, Ease.Smooth), (d, 0f));
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.35f, 166f, 72f, Ease.BackOut); a.Arm("near", 1.7f, 166f, 72f); a.Arm("near", d, 24f, 50f);
        // The elbow bends from 50 to 72 as the hand goes up, swings 12 degrees either side of 72
        // four times a second while he scratches, and returns to 50 by 2.2 s. The 66 samples give
        // 30 a second, about seven for each stroke, which is enough to keep the strokes visible.
        a.Rotate("near_lower_arm", Motion.Sample(d, 66, t => t < 0.35f ? 50f + 22f * t / 0.35f : t > 1.7f ? 72f - 22f * (t - 1.7f) / 0.5f : 72f + 12f * MathF.Sin(Motion.Tau * 4f * (t - 0.4f))));
        a.Rotate("prop", (0f, -60f), (0.35f, -122f, Ease.BackOut), (1.7f, -122f), (d, -60f));
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", d, 6f, 12f);
        // The cap rocks at the same four strokes a second as the scratching arm, shifted by one
        // radian so that the two do not move as one piece. From 0.4 to 1.65 s that makes five
        // strokes.
        a.Rotate("cap", Motion.Sample(d, 66, t => t < 0.4f || t > 1.65f ? 0f : 3f * MathF.Sin(Motion.Tau * 4f * (t - 0.4f) + 1f)));
        a.Scale("torso", Motion.Breath(d, 1, 0.02f));
        a.Face(0f, "eyes", "brows", "mouth").Face(0.3f, "eyes_side", "brows_raised", "mouth_sad").Face(1.75f, "eyes", "brows", "mouth").Blink(2f);
    }

    // A big yawn and a stretch, then back to duty.
    static void Yawn(AnimationBuilder a)
    {
        const float d = 3f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f).Pose(a, 0.8f, 4f, 0f, -4f, 0f, 8f).Pose(a, 1.8f, 4f, 0f, -4f, 0f, 8f).Pose(a, 2.3f, 6f, -4f, -6f, -2f);
        a.Scale("torso", (0f, 1f, 1f), (0.8f, 0.97f, 1.06f, Ease.Smooth), (1.8f, 0.97f, 1.06f, Ease.Smooth), (2.3f, 1.01f, 0.98f, Ease.Smooth), (d, 1f, 1f));
        a.Rotate("torso", (0f, 1f), (0.8f, 8f, Ease.Smooth), (1.8f, 8f, Ease.Smooth), (2.3f, 1f));
        a.Rotate("head", (0f, 0f), (0.8f, 16f, Ease.Smooth), (1.8f, 16f, Ease.Smooth), (2.3f, -4f, Ease.Smooth), (d, 0f));
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.8f, 170f, 20f, Ease.Smooth); a.Arm("far", 1.8f, 176f, 14f); a.Arm("far", 2.3f, 6f, 12f);
        // The near arm goes up through negative angles, from 24 to -150, while the far arm climbs
        // from 6 to 170. They therefore swing up on opposite sides of the body, which is what
        // makes it a stretch.
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.8f, -150f, -10f, Ease.Smooth); a.Arm("near", 1.8f, -156f, -8f); a.Arm("near", 2.3f, 24f, 50f);
        a.Rotate("prop", (0f, -60f), (0.8f, -100f), (1.8f, -100f), (2.3f, -60f));
        a.Face(0f, "eyes", "brows", "mouth").Face(0.6f, "eyes_closed", "brows_raised", "mouth_o").Face(1.9f, "eyes_half", "brows", "mouth").Face(2.5f, "eyes");
    }

    // Asleep on his feet: slumped, snoring, the torch drooping and dimmed, "z"s drifting up.
    static void Asleep(AnimationBuilder a)
    {
        const float d = 3f;
        L.Pose(a, 0f, 8f, -12f, -6f, -8f, -4f);
        a.Rotate("torso", Motion.Wave(d, 1, -8f, 1.5f, 0.25f));
        a.Scale("torso", Motion.Breath(d, 1, 0.04f));
        // The head sinks slowly to -20, jerks up to -10 within a tenth of a second as if he nearly
        // woke, and settles back to the -16 the loop starts from.
        a.Rotate("head", (0f, -16f), (1.2f, -20f, Ease.Smooth), (2.4f, -20f, Ease.In), (2.5f, -10f, Ease.BackOut), (d, -16f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, 4f, 2f, 0.3f)).Hold("near_lower_arm", 8f).Hold("prop", -70f);
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, 2f, 2f, 0.4f)).Hold("far_lower_arm", 6f);
        a.Fade("cone", (0f, 0.25f));
        a.Face(0f, "eyes_closed", "brows_sad", "mouth_snore").Face(1.2f, mouth: "mouth_o").Face(1.6f, mouth: "mouth_snore");
        a.Show("fx", 0f, "z_small").Show("fx", 1.5f, "z");
        // Two letters take turns in the single "fx" slot. The move back to the start between 1.4
        // and 1.5 s, and the change of picture at 1.5 s, happen while the fade below is at 0; the
        // second letter is also gone by 2.9 s, before the clip loops. Times changed here must be
        // changed in the fade as well.
        a.Move("fx", (0f, 0f, 0f), (1.4f, 34f, 70f), (1.5f, 0f, 0f), (2.9f, 44f, 100f), (d, 44f, 100f));
        a.Rotate("fx", (0f, -10f), (1.4f, 12f), (1.5f, -10f), (2.9f, 14f));
        a.Fade("fx", (0f, 0f), (0.3f, 1f), (1.1f, 1f), (1.4f, 0f), (1.5f, 0f), (1.8f, 1f), (2.6f, 1f), (2.9f, 0f));
    }

    // A heavy trot: short strides, the belly bouncing, the torch bobbing.
    static void Run(AnimationBuilder a)
    {
        const float d = 0.56f;
        // The thigh swings between -30 and 46 degrees. Shin is most bent, at -90, when p is 0 and
        // the thigh passes its middle going forward, so the foot clears the ground; at p 0.5, on
        // the way back, it is nearly straight at -14. Squaring c keeps the deep bend short.
        float Thigh(float p) => 8f + 38f * MathF.Sin(Motion.Tau * p);
        float Shin(float p) { float c = 0.5f + 0.5f * MathF.Cos(Motion.Tau * p); return -14f - 76f * c * c; }
        // The absolute value turns one sine into two bounces of up to 9 in each cycle, one for
        // each step. The torso, head and cap below also make two waves for the same reason.
        L.Cycle(a, d, 1, Thigh, Shin, p => 9f * MathF.Abs(MathF.Sin(Motion.Tau * (p - 0.1f))), 20f);
        a.Rotate("torso", Motion.Wave(d, 2, -10f, 1.5f, 0.1f));
        a.Scale("torso", Motion.Sample2(d, 32, t => { float s = MathF.Sin(Motion.Tau * (2f * t / d + 0.15f)); return new Vector2(1f - 0.015f * s, 1f + 0.035f * s); }));
        a.Rotate("head", Motion.Wave(d, 2, 6f, 2f, 0.3f));
        // The upper arm follows Thigh at 0.8 of its swing with the sign turned, so it goes back as
        // the thigh comes forward: a thigh at 46 gives about -10, one at -30 about 50. The far arm
        // uses the phase half a cycle later. Because the curve is computed from Thigh, a changed
        // stride carries the arms with it.
        a.Rotate("near_upper_arm", Motion.Sample(d, 16, t => -0.8f * (Thigh(t / d) - 8f) + 20f)).Rotate("near_lower_arm", Motion.Wave(d, 1, 80f, 10f, 0.25f));
        a.Rotate("far_upper_arm", Motion.Sample(d, 16, t => -0.8f * (Thigh((t / d + 0.5f) % 1f) - 8f) + 10f)).Rotate("far_lower_arm", Motion.Wave(d, 1, 80f, 10f, 0.75f));
        a.Rotate("prop", Motion.Wave(d, 1, -80f, 8f, 0.5f));
        a.Show("far_hand", 0f, "hand_fist_back");
        a.Rotate("cap", Motion.Wave(d, 2, 0f, 2f, 0.4f));
        a.Face(0f, "eyes", "brows_angry", "mouth_o");
    }

    // An unhurried stroll, arms swinging, belly bobbing.
    static void Walk(AnimationBuilder a)
    {
        const float d = 1f;
        float Thigh(float p) => 2f + 22f * MathF.Sin(Motion.Tau * p);
        // The maximum with 0 keeps the knee at -6 for half the cycle, from p 0.3 to 0.8, while the
        // leg moves back. In the other half it bends to at most -40, at p 0.05, as the leg swings
        // forward.
        float Shin(float p) { float c = MathF.Max(0f, MathF.Cos(Motion.Tau * (p - 0.05f))); return -6f - 34f * c * c; }
        L.Cycle(a, d, 1, Thigh, Shin, p => 3f * MathF.Abs(MathF.Sin(Motion.Tau * p)), 12f);
        a.Rotate("torso", Motion.Wave(d, 2, 0f, 1.5f, 0.2f));
        // The torso gets slightly narrower as it gets taller, 0.99 by 1.025 at most, and does so
        // twice in a cycle, once for each step.
        a.Scale("torso", Motion.Sample2(d, 32, t => { float s = MathF.Sin(Motion.Tau * (2f * t / d + 0.2f)); return new Vector2(1f - 0.01f * s, 1f + 0.025f * s); }));
        a.Rotate("head", Motion.Wave(d, 2, 2f, 2f, 0.4f));
        // As in Run, the arms are computed from Thigh with the sign turned; here the near arm
        // swings about 20 degrees either side of 20, and the far one equally about 6.
        a.Rotate("near_upper_arm", Motion.Sample(d, 16, t => -0.9f * (Thigh(t / d) - 2f) + 20f)).Hold("near_lower_arm", 46f);
        a.Rotate("far_upper_arm", Motion.Sample(d, 16, t => -0.9f * (Thigh((t / d + 0.5f) % 1f) - 2f) + 6f)).Hold("far_lower_arm", 16f);
        a.Rotate("prop", Motion.Wave(d, 1, -60f, 6f, 0.25f));
        a.Face(0f, "eyes", "brows", "mouth_smile").Blink(0.7f);
    }

    // Jumps back out of his skin: hop, hands up, cap popping off, a squash; then a double take.
    static void Surprise(AnimationBuilder a)
    {
        const float d = 1.7f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f).Pose(a, 0.1f, 22f, -44f, 10f, -36f, 0f, Ease.Out).Pose(a, 0.2f, 10f, -20f, -10f, -50f, 50f, Ease.In)
            .Pose(a, 0.42f, 14f, -20f, -6f, -10f, 0f, Ease.Out).Pose(a, 0.55f, 14f, -26f, -8f, -14f).Pose(a, 1.3f, 14f, -26f, -8f, -14f).Pose(a, d, 6f, -4f, -6f, -2f);
        // He lands 40 back and drifts to 0 by the end, so the clip leaves him where his object
        // stands.
        a.MoveX("root", (0f, 0f), (0.1f, 0f, Ease.Out), (0.42f, -40f, Ease.Smooth), (1.3f, -34f, Ease.Smooth), (d, 0f));
        a.Scale("root", (0f, 1f, 1f), (0.1f, 1.08f, 0.9f, Ease.Out), (0.2f, 0.92f, 1.1f, Ease.Out), (0.42f, 1.16f, 0.84f, Ease.BackOut), (0.6f, 1f, 1f));
        // Four stretches in one curve: down to -8 for the crouch, up to 12 in the hop, a tremble
        // of 1.2 degrees around 8 until 1.3 s, then back to 0. The tremble runs at 11 a second, so
        // the curve takes 102 samples, 60 a second; many fewer would lose it.
        a.Rotate("torso", Motion.Sample(d, 102, t => t < 0.1f ? -8f * t / 0.1f : t < 0.24f ? -8f + 20f * (t - 0.1f) / 0.14f
            : t < 1.3f ? 8f + 1.2f * MathF.Sin(Motion.Tau * 11f * t) : 8f * (1f - (t - 1.3f) / 0.4f)));
        a.Rotate("head", (0f, 0f), (0.2f, 14f, Ease.BackOut), (1.3f, 10f), (d, 0f));
        // The cap leaves the head at 0.14 s, is highest at 0.3 s and is back at 0.5 s, after the
        // feet have landed at 0.42 s. It can do so only because it has a bone of its own.
        a.MoveY("cap", (0f, 0f), (0.14f, 0f, Ease.Out), (0.3f, 46f, Ease.In), (0.5f, 0f, Ease.BackOut), (d, 0f));
        a.Rotate("cap", (0f, 0f), (0.3f, 16f), (0.5f, -4f, Ease.BackOut), (0.7f, 0f));
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.1f, 40f, 60f, Ease.Out); a.Arm("near", 0.24f, -132f, -24f, Ease.BackOut); a.Arm("near", 1.3f, -122f, -20f); a.Arm("near", d, 24f, 50f);
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.1f, -10f, 40f, Ease.Out); a.Arm("far", 0.26f, 100f, 44f, Ease.BackOut); a.Arm("far", 1.3f, 92f, 44f); a.Arm("far", d, 6f, 12f);
        a.Rotate("prop", (0f, -60f), (0.24f, -136f, Ease.BackOut), (1.3f, -130f), (d, -60f));
        // Run and Argue put a fist in this slot, so the clip names the picture it needs from its
        // first frame.
        a.Show("far_hand", 0f, "far_hand");
        a.Face(0f, "eyes", "brows", "mouth").Face(0.1f, "eyes_wide", "brows_raised", "mouth_o").Face(1.4f, "eyes", "brows", "mouth");
        a.Show("fx", 0.12f, "exclaim").Hide("fx", 1f);
        // The mark keeps its small size until the moment it is shown, so that its growth is seen
        // from the beginning. The time 0.12 here and in Show must stay equal.
        a.Scale("fx", (0f, 0.3f, 0.3f), (0.12f, 0.3f, 0.3f, Ease.BackOut), (0.3f, 1f, 1.2f, Ease.Smooth), (0.5f, 1f, 1f));
    }

    // The idea: a puzzled hand to the chin, then a finger shoots up with a little hop.
    static void Idea(AnimationBuilder a)
    {
        const float d = 1.5f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f).Pose(a, 0.42f, 12f, -24f, -2f, -20f, 0f, Ease.Out).Pose(a, 0.52f, 6f, -4f, -6f, -2f, 28f, Ease.Out)
            .Pose(a, 0.7f, 10f, -14f, -6f, -10f, 0f, Ease.BackOut).Pose(a, d, 6f, -4f, -6f, -2f);
        a.Scale("root", (0f, 1f, 1f), (0.42f, 1.05f, 0.94f, Ease.Out), (0.52f, 0.95f, 1.08f), (0.7f, 1.08f, 0.93f, Ease.BackOut), (0.85f, 1f, 1f));
        a.Rotate("head", (0f, 0f), (0.15f, 10f, Ease.Smooth), (0.45f, 8f), (0.55f, 16f, Ease.BackOut), (d, 6f));
        // The hand waits at the chin until 0.42 s and shoots up by 0.55 s, together with the hop,
        // the wide eyes and the bulb. It is not lowered again: the clip ends with the arm at 170,
        // so what plays next has to bring it down.
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.15f, 60f, 130f, Ease.Smooth); a.Arm("far", 0.42f, 60f, 130f, Ease.In); a.Arm("far", 0.55f, 175f, 4f, Ease.BackOut); a.Arm("far", d, 170f, 10f);
        a.Show("far_hand", 0f, "far_hand");
        // Equal keys at both ends hold the near arm, and on the next line the torch, still for the
        // whole clip.
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", d, 24f, 50f);
        a.Rotate("prop", (0f, -60f), (d, -60f));
        a.Face(0f, "eyes_side", "brows_sad", "mouth").Face(0.5f, "eyes_wide", "brows_raised", "mouth_smile").Face(1.1f, "eyes_happy");
        a.Show("fx", 0.5f, "bulb").Hide("fx", 1.45f);
        a.Scale("fx", (0f, 0.2f, 0.2f), (0.5f, 0.2f, 0.2f, Ease.BackOut), (0.7f, 1.1f, 1.1f, Ease.Smooth), (0.9f, 1f, 1f));
        a.Fade("fx", (0f, 1f), (1.2f, 1f), (1.45f, 0f));
    }

    // Frozen in shock: hands up, eyes wide, trembling.
    static void Shocked(AnimationBuilder a)
    {
        const float d = 1.2f;
        L.Pose(a, 0f, 14f, -26f, -8f, -14f);
        // Twelve waves in 1.2 s make ten trembles a second. The head and the far arm are given
        // other phases, so the body shivers instead of rocking as one block.
        a.Rotate("torso", Motion.Wave(d, 12, 6f, 1.2f));
        a.Rotate("head", Motion.Wave(d, 12, 8f, 1f, 0.3f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 12, 70f, 2f)).Hold("near_lower_arm", 70f).Hold("prop", -40f);
        a.Rotate("far_upper_arm", Motion.Wave(d, 12, 80f, 2f, 0.5f)).Hold("far_lower_arm", 60f);
        a.Show("far_hand", 0f, "far_hand");
        a.Face(0f, "eyes_wide", "brows_raised", "mouth_o").Blink(0.9f);
        // Puts the wide eyes back a tenth of a second after the blink begins, so that the loop
        // ends with the face it starts with.
        a.Show("eyes", 1.0f, "eyes_wide");
    }

    // Furious: leaning in, shaking his fists, stamping, shouting.
    static void Argue(AnimationBuilder a)
    {
        const float d = 0.8f;
        // One leg stamps between 0.2 and 0.3 s and the other between 0.6 and 0.7 s. The stamps are
        // 0.4 s apart, the length of one torso wave, so each meets the torso at the same point of
        // its swing.
        L.Pose(a, 0f, 14f, -10f, -12f, -6f).Pose(a, 0.2f, 24f, -30f, -12f, -6f, 8f, Ease.In).Pose(a, 0.3f, 14f, -10f, -12f, -6f, 0f, Ease.BackOut)
            .Pose(a, 0.6f, 14f, -10f, -22f, -26f, 8f, Ease.In).Pose(a, 0.7f, 14f, -10f, -12f, -6f, 0f, Ease.BackOut).Pose(a, d, 14f, -10f, -12f, -6f);
        a.Rotate("torso", Motion.Wave(d, 2, -10f, 3f));
        a.Rotate("head", Motion.Wave(d, 4, 6f, 4f, 0.2f));
        // The fists work against each other: the far arm runs half a cycle after the near one, and
        // each lower arm a quarter cycle after its upper arm, which gives the shaking a whip.
        a.Rotate("near_upper_arm", Motion.Wave(d, 2, 62f, 20f)).Rotate("near_lower_arm", Motion.Wave(d, 2, 62f, 26f, 0.25f));
        a.Rotate("far_upper_arm", Motion.Wave(d, 2, 112f, 22f, 0.5f)).Rotate("far_lower_arm", Motion.Wave(d, 2, 40f, 24f, 0.75f));
        a.Rotate("prop", Motion.Wave(d, 2, -90f, 12f, 0.3f));
        a.Show("far_hand", 0f, "hand_fist_back");
        a.Rotate("cap", Motion.Wave(d, 4, 0f, 3f, 0.3f));
        a.Face(0f, "eyes", "brows_angry", "mouth_o").Face(0.2f, mouth: "mouth_laugh").Face(0.4f, mouth: "mouth_o").Face(0.6f, mouth: "mouth_laugh");
    }

    // Deflated: head hung, shoulders down, the torch pointing at the floor, a long sigh.
    static void Sad(AnimationBuilder a)
    {
        const float d = 2.2f;
        L.Pose(a, 0f, 8f, -10f, -6f, -6f, -4f).Pose(a, 1f, 8f, -10f, -6f, -6f, 0f).Pose(a, d, 8f, -10f, -6f, -6f, -4f);
        // The sigh is timed across three tracks: torso and head rise until 1 s as he breathes in,
        // then sink below their starting angles by 1.5 s, while the torso's height goes from 1.04
        // to 0.96 by 1.6 s. All return to their first values, so the clip can loop.
        a.Rotate("torso", (0f, -12f), (1f, -8f, Ease.Smooth), (1.5f, -15f, Ease.Smooth), (d, -12f));
        a.Scale("torso", (0f, 1f, 1f), (1f, 0.99f, 1.04f, Ease.Smooth), (1.6f, 1.01f, 0.96f, Ease.Smooth), (d, 1f, 1f));
        a.Rotate("head", (0f, -22f), (1f, -16f, Ease.Smooth), (1.5f, -28f, Ease.Smooth), (d, -22f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, -4f, 2f)).Hold("near_lower_arm", 4f).Hold("prop", -80f);
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, -6f, 2f, 0.5f)).Hold("far_lower_arm", 4f);
        a.Fade("cone", (0f, 0.5f));
        a.Face(0f, "eyes_teary", "brows_sad", "mouth_sad").Face(1.5f, "eyes_closed").Face(1.9f, "eyes_teary");
    }

    // Skids to a halt from a run, then bends over panting with his hands on his knees.
    static void Stop(AnimationBuilder a)
    {
        const float d = 1.6f;
        L.Pose(a, 0f, 30f, -60f, -20f, -40f).Pose(a, 0.18f, 44f, -6f, -24f, -40f, 0f, Ease.Out).Pose(a, 0.36f, 30f, -30f, -14f, -30f, 0f, Ease.BackOut)
            .Pose(a, 0.55f, 20f, -34f, 10f, -30f).Pose(a, 1.35f, 20f, -34f, 10f, -30f).Pose(a, d, 6f, -4f, -6f, -2f);
        // He starts 10 behind his object and slides to 34 ahead of it. Unlike Surprise, the clip
        // does not take this back, so it ends with him 34 forward of where the object stands.
        a.MoveX("root", (0f, -10f), (0.18f, 30f, Ease.Out), (0.36f, 34f), (1.35f, 34f, Ease.Smooth), (d, 34f));
        a.Scale("root", (0f, 1f, 1f), (0.2f, 1.08f, 0.93f, Ease.BackOut), (0.4f, 1f, 1f));
        // The pieces join at their limits: -10 to 12 while skidding, 12 to -28 while bending over,
        // then panting of 2.5 degrees around -28, and finally up to -1. Panting runs at 3.5
        // breaths a second from 0.55 to 1.35 s, nearly three breaths.
        a.Rotate("torso", Motion.Sample(d, 64, t => t < 0.18f ? -10f + 22f * t / 0.18f : t < 0.55f ? 12f - 40f * (t - 0.18f) / 0.37f
            : t < 1.35f ? -28f + 2.5f * MathF.Sin(Motion.Tau * 3.5f * (t - 0.55f)) : -28f + 27f * (t - 1.35f) / 0.25f));
        // Uses the same rate and start as the panting above, so the chest swells as the back
        // lifts. Outside that stretch the scale stays at 1. Change both curves together.
        a.Scale("torso", Motion.Sample2(d, 64, t => t < 0.55f || t > 1.35f ? Vector2.One : new Vector2(1f, 1f + 0.04f * MathF.Sin(Motion.Tau * 3.5f * (t - 0.55f)))));
        a.Rotate("head", (0f, 6f), (0.18f, -6f), (0.55f, 22f, Ease.Smooth), (1.35f, 20f), (d, 0f));
        a.Arm("near", 0f, -30f, 80f); a.Arm("near", 0.18f, 80f, 20f, Ease.Out); a.Arm("near", 0.55f, 40f, 14f); a.Arm("near", 1.35f, 40f, 14f); a.Arm("near", d, 24f, 50f);
        a.Arm("far", 0f, 40f, 80f); a.Arm("far", 0.18f, 90f, 20f, Ease.Out); a.Arm("far", 0.55f, 46f, 10f); a.Arm("far", 1.35f, 46f, 10f); a.Arm("far", d, 6f, 12f);
        a.Rotate("prop", (0f, -80f), (0.55f, -100f), (1.35f, -100f), (d, -60f));
        a.Show("far_hand", 0f, "far_hand");
        a.Face(0f, "eyes", "brows_raised", "mouth_o").Face(0.55f, "eyes_half", "brows_sad", "mouth_o").Face(1.4f, "eyes", "brows", "mouth");
    }

    // Gathers himself, springs up with his legs tucked, lands in a squash. The take-off takes a third of a second.
    static void Jump(AnimationBuilder a)
    {
        const float d = 1.55f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f).Pose(a, 0.3f, 36f, -64f, 24f, -60f, 0f, Ease.In).Pose(a, 0.42f, 6f, -6f, -10f, -4f, 0f, Ease.Out)
            .Pose(a, 0.65f, 60f, -100f, 44f, -100f).Pose(a, 1.1f, 50f, -90f, 36f, -90f).Pose(a, 1.3f, 10f, -10f, -6f, -8f, 0f, Ease.Out)
            .Pose(a, 1.38f, 30f, -56f, 20f, -50f, 0f, Ease.BackOut).Pose(a, d, 6f, -4f, -6f, -2f);
        // The root stays on the ground until 0.33 s, is 60 up at 0.8 s and lands at 1.33 s. The
        // poses, the squash at 1.38 s and the arms are timed to these moments, so a longer flight
        // means moving their keys too.
        a.MoveY("root", (0f, 0f), (0.33f, 0f, Ease.Out), (0.8f, 60f, Ease.In), (1.33f, 0f));
        a.Scale("root", (0f, 1f, 1f), (0.3f, 1.1f, 0.88f, Ease.Out), (0.42f, 0.9f, 1.12f, Ease.Smooth), (0.6f, 1f, 1f), (1.3f, 0.96f, 1.05f, Ease.Out),
            (1.38f, 1.16f, 0.84f, Ease.BackOut), (d, 1f, 1f));
        a.Rotate("torso", (0f, 1f), (0.3f, -16f, Ease.In), (0.42f, 6f, Ease.Out), (0.8f, -6f), (1.38f, -14f, Ease.BackOut), (d, 1f));
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.3f, -40f, 40f, Ease.In); a.Arm("near", 0.45f, -140f, -20f, Ease.BackOut); a.Arm("near", 1.3f, -100f, -10f);
        a.Arm("near", 1.4f, 40f, 50f); a.Arm("near", d, 24f, 50f);
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.3f, -40f, 30f, Ease.In); a.Arm("far", 0.47f, 160f, 30f, Ease.BackOut); a.Arm("far", 1.3f, 110f, 40f);
        a.Arm("far", 1.4f, 30f, 30f); a.Arm("far", d, 6f, 12f);
        a.Rotate("prop", (0f, -60f), (0.45f, -104f), (1.3f, -90f), (d, -60f));
        // The cap is 16 above the head at 0.7 s and settles at 1.36 s, just after the landing, so
        // it seems to lag behind him.
        a.MoveY("cap", (0f, 0f), (0.45f, 0f), (0.7f, 16f, Ease.Out), (1.36f, 0f, Ease.BackOut));
        a.Face(0f, "eyes", "brows_angry", "mouth").Face(0.3f, "eyes_closed", mouth: "mouth_sad").Face(0.42f, "eyes_wide", "brows_raised", "mouth_o")
            .Face(1.4f, "eyes", "brows", "mouth");
    }

    // "No!": head shaking, a finger wagging, a stern frown.
    static void No(AnimationBuilder a)
    {
        const float d = 1.8f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f);
        // Three shakes a second for exactly one second make three whole waves, so the head starts
        // and stops at 0 without a jump.
        a.Rotate("head", Motion.Sample(d, 72, t => t < 0.2f || t > 1.2f ? 0f : 11f * MathF.Sin(Motion.Tau * 3f * (t - 0.2f))));
        a.Rotate("torso", (0f, 1f), (0.2f, 6f, Ease.BackOut), (1.4f, 6f), (d, 1f));
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.2f, 80f, 70f, Ease.BackOut); a.Arm("far", 1.4f, 80f, 70f); a.Arm("far", d, 6f, 12f);
        // The wagging is put on the hand's own bone, which lets the arm stay raised at 80 and 70
        // while the hand swings 24 degrees to either side.
        a.Rotate("far_hand", Motion.Sample(d, 72, t => t < 0.25f || t > 1.35f ? 0f : 24f * MathF.Sin(Motion.Tau * 4f * (t - 0.25f))));
        a.Show("far_hand", 0f, "far_hand");
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.2f, 30f, 100f); a.Arm("near", 1.4f, 30f, 100f); a.Arm("near", d, 24f, 50f);
        a.Rotate("prop", (0f, -60f), (0.2f, -110f), (1.4f, -110f), (d, -60f));
        a.Face(0f, "eyes", "brows_angry", "mouth_sad").Face(1.5f, "eyes_closed", "brows_angry", "mouth").Face(1.6f, "eyes", "brows");
    }

    // Takes a run-up hop and dives head first into the pit ahead.
    static void JumpIntoPit(AnimationBuilder a)
    {
        L.Pose(a, 0f, 6f, -4f, -6f, -2f).Pose(a, 0.25f, 36f, -64f, 24f, -60f, 0f, Ease.In).Pose(a, 0.4f, 10f, -6f, -30f, -10f, 0f, Ease.Out)
            .Pose(a, 0.7f, 40f, -60f, -10f, -20f).Pose(a, 1.2f, 20f, -10f, 0f, -10f);
        // He rises to 110 and then falls to -520, ending 190 ahead and still tilted. Nothing
        // brings the root back, so the clip suits a single playing: repeated, it would snap him
        // back to the edge.
        a.MoveY("root", (0f, 0f), (0.28f, 0f, Ease.Out), (0.6f, 110f, Ease.In), (1.2f, -520f));
        a.MoveX("root", (0f, 0f), (0.28f, 0f), (1.2f, 190f));
        // The turn starts only at 0.4 s, after the take-off. At the end the root's -70 and the
        // torso's -30 add up to 100 degrees from upright, which brings the head round to lead the
        // fall.
        a.Rotate("root", (0f, 0f), (0.4f, 0f, Ease.In), (1.2f, -70f));
        a.Scale("root", (0f, 1f, 1f), (0.25f, 1.1f, 0.88f, Ease.Out), (0.4f, 0.9f, 1.12f), (0.7f, 1f, 1f));
        a.Rotate("torso", (0f, 1f), (0.25f, -16f), (0.5f, -24f), (1.2f, -30f));
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.25f, -40f, 40f); a.Arm("near", 0.5f, -165f, 0f, Ease.BackOut); a.Arm("near", 1.2f, -172f, 0f);
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.25f, -40f, 30f); a.Arm("far", 0.52f, 172f, 4f, Ease.BackOut); a.Arm("far", 1.2f, 178f, 0f);
        a.MoveY("cap", (0f, 0f), (0.6f, 0f), (1.2f, 40f));
        a.Face(0f, "eyes", "brows_angry", "mouth").Face(0.4f, "eyes_wide", "brows_raised", "mouth_o");
    }

    // Flattened by the falling lamp, springs back, sees stars, rubs his head.
    static void Damage(AnimationBuilder a)
    {
        const float d = 2.1f;
        L.Pose(a, 0f, 6f, -4f, -6f, -2f).Pose(a, 0.06f, 30f, -50f, 20f, -44f, 0f, Ease.Out).Pose(a, 0.4f, 8f, -8f, -8f, -4f, 0f, Ease.BackOut)
            .Pose(a, 1.7f, 10f, -14f, -8f, -8f).Pose(a, d, 6f, -4f, -6f, -2f);
        // The blow takes 0.06 s and leaves him 1.3 wide and 0.66 high; he then springs past his
        // own height to 1.12 and is back to normal at 0.55 s, when the dizzy swaying begins.
        a.Scale("root", (0f, 1f, 1f), (0.06f, 1.3f, 0.66f, Ease.Out), (0.36f, 0.9f, 1.12f, Ease.BackOut), (0.55f, 1f, 1f));
        // From 0.55 to 1.7 s at 2.6 sways a second is just under three whole waves, so the head is
        // almost at 0 again when the curve ends. The torso sways at the same rate but 1.2 radians
        // apart, which makes him wobble instead of tilting stiffly.
        a.Rotate("head", Motion.Sample(d, 84, t => t < 0.55f ? 0f : t > 1.7f ? 0f : 9f * MathF.Sin(Motion.Tau * 2.6f * (t - 0.55f))));
        a.Rotate("torso", Motion.Sample(d, 84, t => t < 0.55f ? 1f : t > 1.7f ? 1f : 1f + 4f * MathF.Sin(Motion.Tau * 2.6f * (t - 0.55f) + 1.2f)));
        a.MoveY("cap", (0f, 0f), (0.06f, -22f, Ease.Out), (0.36f, 10f, Ease.BackOut), (0.55f, 0f));
        a.Arm("far", 0f, 6f, 12f); a.Arm("far", 0.06f, 60f, 40f, Ease.Out); a.Arm("far", 0.5f, 6f, 12f);
        // The arm goes up to the 166 and 72 that Scratch also uses for a hand on the head, with
        // the same torch angle of -122. The rubbing itself is the near hand's curve below, which
        // runs only while the arm is held there, between 1 and 1.7 s.
        a.Arm("near", 0f, 24f, 50f); a.Arm("near", 0.06f, 70f, 40f, Ease.Out); a.Arm("near", 0.5f, 24f, 50f); a.Arm("near", 1f, 166f, 72f, Ease.Smooth);
        a.Arm("near", 1.7f, 166f, 72f); a.Arm("near", d, 24f, 50f);
        a.Rotate("near_hand", Motion.Sample(d, 84, t => t < 1.05f || t > 1.65f ? 0f : 18f * MathF.Sin(Motion.Tau * 4f * (t - 1.05f))));
        a.Rotate("prop", (0f, -60f), (0.06f, 0f), (0.5f, -60f), (1f, -122f), (1.7f, -122f), (d, -60f));
        a.Face(0f, "eyes_closed", "brows_sad", "mouth_o").Face(0.5f, "eyes_half", mouth: "mouth_sad").Face(1.8f, "eyes", "brows", "mouth");
    }
}
