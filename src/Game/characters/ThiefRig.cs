/*
 * Builds the thief's skeleton data from his rig sheet and keeps one shared copy. Build loads the
 * sheet, gives the sack its own bone, then registers a builder method under each animation name;
 * DefaultSets picks some of those names for a Thief. Each builder method keys bones, pictures and
 * faces against time, where d is the length of the animation. Movements that belong together sit
 * in separate tracks tied only by equal times, so retiming one means retiming the others. A
 * looping animation has to end on the values it starts with, or it jumps at the seam.
 */
using Engine.Animation;

namespace Game.Objects;

/// <summary>The thief's skeleton: the art's parts and skins plus every animation the game plays on him.
/// He faces right; positive rotations swing a hanging limb forward, negative ones lean the torso forward.</summary>
public static class ThiefRig
{
    /// <summary>
    /// Filled by the first read of Data and kept from then on. Build returns a new rig without
    /// storing it here, so a rig built afresh doesn't change what Data gives.
    /// </summary>
    static SkeletonData? _data;

    static readonly Legs L = new(66f, 66f);

    public static SkeletonData Data => _data ??= Build();

    /// <summary>How far the treasure hop carries him forward; level 13 moves his object on by the same
    /// amount when he lands, so the pit that opens behind him is clear of his feet.</summary>
    public const float TreasureLeap = 500f;

    /// <summary>Builds the rig afresh (tests that change the art folder use it).</summary>
    public static SkeletonData Build()
    {
        // A missing rig.json, or one that can't be parsed, leaves this sheet empty. Rehang and the
        // prop line below then find no slot and do nothing, while AddBone still appends its bone
        // at the end of the list.
        var sheet = RigSheet.Load("thief");
        // The sack hangs from its own bone at the tie so it can swing behind the motion.
        sheet.AddBone("sack", "torso", -44f, 68f);
        // The first name is the slot, the second the bone, which must exist by now because WorldOf
        // counts an unknown bone as zero. Rehang takes the distance between the two bones off each
        // picture's offset: if the slot hung on the torso, the shift is (-44, 68), so a picture at
        // (0, 0) goes to (44, -68) and stays where it was on screen.
        sheet.Rehang("sack", "sack");
        // Gives the prop slot the picture that the Bone animation shows. TryAdd keeps a part of
        // that name if the art already has one, and a rig without a prop slot skips the step.
        sheet.Slot("prop")?.Parts.TryAdd("bone", new RigSheet.Part("characters/extra/bone.svg", 0f, 0f));

        // Builder walks the sheet's bones and slots at this point, so the additions above have to
        // come first. The argument replaces its default mix of 0.15.
        var rig = sheet.Builder(0.12f);
        // These strings are the keys by which animations are played, DefaultSets among the users,
        // so their spelling has to stay as it is, odd or not. Run and Jump are each registered
        // twice with other arguments: run2 has a shorter cycle than run (0.42 against 0.5) and a
        // wider stride (56 against 50).
        rig.Animation("statick", Statick)
            .Animation("statick 3", Statick3)
            .Animation("run", a => Run(a, 0.5f, -13f, 50f, "mouth_smirk", "eyes"))
            .Animation("run2", a => Run(a, 0.42f, -17f, 56f, "mouth_smile", "eyes_side"))
            .Animation("run-1", RunScared)
            .Animation("surprise", Surprise)
            .Animation("by", By)
            .Animation("1 lvl_switch off", SwitchOff)
            .Animation("statick_on disckobol_4 lvl", Discobolus)
            .Animation("jump_4 lvl", a => Jump(a, false))
            .Animation("open door_5 lvl", OpenDoor)
            .Animation("animation", Landing)
            .Animation("6 lvl_fall", Fall)
            .Animation("7 lvl_watch_on_cloclk", WatchClock)
            .Animation("7 lvl_lever", Lever)
            .Animation("8 lvl", PushVase)
            .Animation("9 lvl_come here", ComeHere)
            .Animation("laugh", Laugh)
            .Animation("laugh2", Laugh2)
            .Animation("laugh3", Laugh3)
            .Animation("11 lvl_bone", Bone)
            .Animation("surprise_chandelier_12 lvl", ChandelierSurprise)
            .Animation("statick_chandelier_12 lvl", ChandelierIdle)
            .Animation("letit_vniz", FlyDown)
            .Animation("money_love", MoneyLove)
            .Animation("jump_12 lvl", a => Jump(a, true))
            .Animation("waking", WalkWithTreasure)
            .Animation("12 lvl_bag_waking2", BagWaking);
        return rig.Build();
    }

    /// <summary>The thief's default sets: a few idles that take turns, his run, his farewell and his start.</summary>
    public static void DefaultSets(Thief thief)
    {
        // Puts new set objects in place of the old ones, so it has to run before Thief.Start,
        // which attaches the Play handlers to the sets it finds. A set swapped in afterwards would
        // raise Play with nobody listening. The name statick fills two of the three idle entries.
        thief.Static = new Animations(3, 1f, "statick", "statick", "statick 3");
        thief.Run = new Animations(1, 1f, "run");
        thief.By = new Animations(1, 1f, "by");
        thief.Surprise = new Animations(1, 1f, "surprise");
    }

    // Sneaky standing idle: knees soft, hands ready, a slow breath and a blink.
    static void Statick(AnimationBuilder a)
    {
        const float d = 2.4f;
        // This is the rest pose: these leg angles with the torso near -7, the head near 5, the
        // near arm near 16 and 48 and the far arm near 26 and 58. Statick3, SwitchOff, Lever and
        // other one-shots start from the same numbers and mostly come back to them, so a change
        // here has to be carried over there to avoid a visible jump.
        L.Pose(a, 0f, 14f, -24f, -8f, -8f);
        a.Rotate("torso", Motion.Wave(d, 1, -7f, 1.2f, 0.25f));
        a.Scale("torso", Motion.Breath(d, 1, 0.03f));
        a.Rotate("head", Motion.Wave(d, 1, 5f, 1.5f, 0.1f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, 16f, 3f, 0.2f)).Hold("near_lower_arm", 48f);
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, 26f, 3f, 0.3f)).Hold("far_lower_arm", 58f);
        a.Rotate("sack", Motion.Wave(d, 1, 2f, 2f, 0.45f));
        a.Blink(1.3f);
    }

    // A sly look back over the shoulder, then rubbing the hands.
    static void Statick3(AnimationBuilder a)
    {
        // Every track of the torso, head and arms ends at d on its value at 0, for example the
        // near upper arm on 16, so the look can repeat or hand over to the plain idle. Pairs of
        // equal values, such as 10 at 0.35 and 1.3 for the head, hold a position between two
        // moves.
        const float d = 3f;
        L.Pose(a, 0f, 14f, -24f, -8f, -8f);
        a.Rotate("torso", (0f, -7f), (0.4f, -3f, Ease.Smooth), (1.3f, -3f, Ease.Smooth), (1.6f, -9f, Ease.Smooth), (2.6f, -9f, Ease.Smooth), (d, -7f));
        a.Rotate("head", (0f, 5f), (0.35f, 10f, Ease.BackOut), (1.3f, 10f, Ease.Smooth), (1.55f, 2f, Ease.Smooth), (2.6f, 2f, Ease.Smooth), (d, 5f));
        a.Face(0f, "eyes", "brows", "mouth").Face(0.3f, "eyes_side", "brows_raised").Face(1.35f, "eyes", "brows_neutral", "mouth_smirk").Face(2.7f, mouth: "mouth");
        a.Blink(2.8f);
        a.Rotate("near_upper_arm", (0f, 16f), (1.4f, 16f, Ease.Smooth), (1.7f, 34f, Ease.Smooth), (2.6f, 34f, Ease.Smooth), (d, 16f));
        a.Rotate("near_lower_arm", (0f, 48f), (1.4f, 48f, Ease.Smooth), (1.7f, 88f, Ease.Smooth), (2.6f, 88f, Ease.Smooth), (d, 48f));
        a.Rotate("far_upper_arm", (0f, 26f), (1.4f, 26f, Ease.Smooth), (1.7f, 42f, Ease.Smooth), (2.6f, 42f, Ease.Smooth), (d, 26f));
        a.Rotate("far_lower_arm", (0f, 58f), (1.4f, 58f, Ease.Smooth), (1.7f, 80f, Ease.Smooth), (2.6f, 80f, Ease.Smooth), (d, 58f));
        // Rubs only between 1.7 and 2.6, while the arms hold the hands together. Five turns per
        // unit of time over 0.9 make 4.5 turns, and the sine is back at zero there, so the rub
        // joins the still hand without a step. The far hand below takes the opposite sign, which
        // makes the two slide against each other.
        a.Rotate("near_hand", Motion.Sample(d, 60, t => t < 1.7f || t > 2.6f ? 0f : 14f * MathF.Sin(Motion.Tau * 5f * (t - 1.7f))));
        a.Rotate("far_hand", Motion.Sample(d, 60, t => t < 1.7f || t > 2.6f ? 0f : -14f * MathF.Sin(Motion.Tau * 5f * (t - 1.7f))));
        a.Scale("torso", Motion.Breath(d, 1, 0.025f));
    }

    // Lean forward, big strides, fists pumping opposite the legs.
    static void Run(AnimationBuilder a, float d, float lean, float stride, string mouth, string eyes)
    {
        // Here p is the phase of the leg's cycle, from 0 to 1, and 12 the angle the thigh swings
        // about. With a stride of 50 it stands at 12 for p = 0, at 62 for p = 0.25 and at -38 for
        // p = 0.75.
        float Thigh(float p) => 12f + stride * MathF.Sin(Motion.Tau * p);
        // Bends the knee most while the thigh swings forward through the middle: -106 at p = 0 and
        // only -18 at p = 0.5. Squaring c shortens the bend, giving -40 at p = 0.25 where a plain
        // c would give -62.
        float Shin(float p) { float c = 0.5f + 0.5f * MathF.Cos(Motion.Tau * p); return -18f - 88f * c * c; }
        // The last curve rises twice per cycle, once for each step: it is 0 at p = 0.1 and 0.6 and
        // reaches 10 at 0.35 and 0.85.
        L.Cycle(a, d, 1, Thigh, Shin, p => 10f * MathF.Abs(MathF.Sin(Motion.Tau * (p - 0.1f))), 25f);
        a.Rotate("torso", Motion.Wave(d, 2, lean, 2f, 0.1f));
        // Turns the head back by half the lean, so a torso at -13 gets a head around 6.5 and he
        // keeps looking ahead.
        a.Rotate("head", Motion.Wave(d, 2, -lean * 0.5f, 1.5f));
        // Taking off 12 removes the thigh's middle angle, so just the swing is mirrored; the
        // number has to match the one in Thigh. With a stride of 50 the near arm is at -35 when
        // its thigh is at 62, and at 55 when the thigh is at -38.
        a.Rotate("near_upper_arm", Motion.Sample(d, 16, t => -0.9f * (Thigh(t / d) - 12f) + 10f));
        // The far arm reads the thigh curve half a cycle on, matching the other leg. The remainder
        // wraps the phase: t / d = 0.75 gives 1.25, which becomes 0.25.
        a.Rotate("far_upper_arm", Motion.Sample(d, 16, t => -0.9f * (Thigh((t / d + 0.5f) % 1f) - 12f) + 10f));
        a.Rotate("near_lower_arm", Motion.Wave(d, 1, 85f, 12f, 0.25f));
        a.Rotate("far_lower_arm", Motion.Wave(d, 1, 85f, 12f, 0.75f));
        a.Rotate("sack", Motion.Wave(d, 2, 8f, 6f, 0.35f));
        a.Show("near_hand", 0f, "hand_fist").Show("far_hand", 0f, "hand_fist");
        a.Face(0f, eyes, "brows_angry", mouth);
    }

    // Panicked: arms flailing over the head, eyes popping.
    static void RunScared(AnimationBuilder a)
    {
        const float d = 0.44f;
        // The same curves as in Run with a wider swing, from -38 to 66, and a deeper knee, down to
        // -108 at p = 0, over a shorter cycle.
        float Thigh(float p) => 14f + 52f * MathF.Sin(Motion.Tau * p);
        float Shin(float p) { float c = 0.5f + 0.5f * MathF.Cos(Motion.Tau * p); return -18f - 90f * c * c; }
        L.Cycle(a, d, 1, Thigh, Shin, p => 12f * MathF.Abs(MathF.Sin(Motion.Tau * (p - 0.1f))), 25f);
        a.Rotate("torso", Motion.Wave(d, 2, -8f, 3f));
        a.Rotate("head", Motion.Wave(d, 2, 10f, 3f, 0.2f));
        // Unlike in Run, the arms don't follow the thighs. They wave about 72 and about -140, one
        // raised in front and the other thrown up behind, and twice per cycle, which is what makes
        // the flailing look out of control.
        a.Rotate("near_upper_arm", Motion.Wave(d, 2, 72f, 24f));
        a.Rotate("far_upper_arm", Motion.Wave(d, 2, -140f, 22f, 0.5f));
        a.Rotate("near_lower_arm", Motion.Wave(d, 2, 50f, 20f, 0.25f));
        a.Rotate("far_lower_arm", Motion.Wave(d, 2, -30f, 18f, 0.75f));
        a.Rotate("sack", Motion.Wave(d, 2, 12f, 8f, 0.35f));
        a.Face(0f, "eyes_wide", "brows_raised", "mouth_o");
    }

    // A start: crouch, hop back with eyes popping and hands up, land with a squash, settle.
    static void Surprise(AnimationBuilder a)
    {
        // The legs crouch at 0.1, leave the floor around 0.22 and are down again at 0.42. The
        // root's slide and squash, the torso and the arms below use the same moments, so the hop
        // has to be retimed in all of them.
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.1f, 30f, -55f, 5f, -35f, 0f, Ease.Out)
            .Pose(a, 0.22f, 24f, -40f, -10f, -60f, 60f, Ease.In).Pose(a, 0.42f, 24f, -40f, -8f, -20f, 0f, Ease.Out)
            .Pose(a, 0.55f, 18f, -30f, -10f, -12f).Pose(a, 0.9f, 14f, -24f, -8f, -8f);
        // Waits for the crouch before sliding back, overshoots to -46 and settles at -30. The last
        // key isn't 0, so he ends the start behind his object's position.
        a.MoveX("root", (0f, 0f), (0.1f, 0f, Ease.Out), (0.42f, -46f, Ease.Smooth), (0.9f, -30f));
        // Width and height change against each other so the body seems to keep its volume: 1.06 ×
        // 0.92 is about 0.98, 0.92 × 1.1 about 1.01 and 1.14 × 0.86 about 0.98. Jump's crouch and
        // landing follow the same rule.
        a.Scale("root", (0f, 1f, 1f), (0.1f, 1.06f, 0.92f, Ease.Out), (0.22f, 0.92f, 1.1f, Ease.Out), (0.42f, 1.14f, 0.86f, Ease.BackOut), (0.6f, 1f, 1f));
        a.Rotate("torso", (0f, -7f), (0.1f, -14f, Ease.Out), (0.22f, 12f, Ease.BackOut), (0.6f, 6f, Ease.Smooth), (0.9f, 4f));
        a.Rotate("head", (0f, 5f), (0.22f, 12f, Ease.BackOut), (0.9f, 8f));
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 0.1f, -10f, 70f, Ease.Out); a.Arm("near", 0.24f, 92f, 62f, Ease.BackOut); a.Arm("near", 0.9f, 80f, 60f);
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.1f, 40f, 70f, Ease.Out); a.Arm("far", 0.26f, -140f, -30f, Ease.BackOut); a.Arm("far", 0.9f, -125f, -30f);
        a.Rotate("near_hand", (0f, 0f), (0.24f, 30f, Ease.BackOut), (0.9f, 20f));
        a.Rotate("sack", (0f, 2f), (0.22f, -20f, Ease.Out), (0.5f, 14f, Ease.BackOut), (0.9f, 4f));
        a.Face(0f, "eyes", "brows", "mouth").Face(0.12f, "eyes_wide", "brows_raised", "mouth_o");
    }

    // Waving goodbye with a cheeky grin, bouncing on the toes.
    static void By(AnimationBuilder a)
    {
        const float d = 1.2f;
        // Two bounces fit in one loop, at 0.3 and 0.9, with the flat pose between them and again
        // at d so the loop closes.
        L.Pose(a, 0f, 10f, -16f, -6f, -6f).Pose(a, 0.3f, 10f, -16f, -6f, -6f, 10f).Pose(a, 0.6f, 10f, -16f, -6f, -6f)
            .Pose(a, 0.9f, 10f, -16f, -6f, -6f, 10f).Pose(a, d, 10f, -16f, -6f, -6f);
        a.Rotate("torso", Motion.Wave(d, 1, 4f, 3f));
        a.Rotate("head", Motion.Wave(d, 2, 8f, 4f, 0.25f));
        a.Hold("far_upper_arm", 112f);
        // The forearm waves four times per loop about 28, while the upper arm is held at 112. The
        // hand uses the same count with a shifted phase, so it trails the forearm; give both the
        // same count when changing the speed.
        a.Rotate("far_lower_arm", Motion.Wave(d, 4, 28f, 30f));
        a.Rotate("far_hand", Motion.Wave(d, 4, 0f, 16f, 0.2f));
        a.Hold("near_upper_arm", 10f).Hold("near_lower_arm", 40f);
        a.Rotate("sack", Motion.Wave(d, 2, 3f, 4f, 0.4f));
        a.Face(0f, "eyes_happy", "brows_raised", "mouth_smile").Face(0.8f, "eyes").Face(1.1f, "eyes_happy");
    }

    // Reaching up to the wall switch ahead and flicking it down with a snap; a sly look at the player.
    static void SwitchOff(AnimationBuilder a)
    {
        // The body dips at 0.2 before it stretches at 0.42, so the reach has something to spring
        // from, and it stays up until 0.62, just past the flick.
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.2f, 24f, -46f, -4f, -24f).Pose(a, 0.42f, 6f, -4f, -24f, 8f, 14f, Ease.Out)
            .Pose(a, 0.62f, 6f, -4f, -24f, 8f, 12f).Pose(a, 0.8f, 18f, -34f, -8f, -12f).Pose(a, 1.4f, 14f, -24f, -8f, -8f);
        a.Rotate("torso", (0f, -7f), (0.2f, -14f, Ease.Smooth), (0.42f, 6f, Ease.Out), (0.6f, 4f, Ease.Smooth), (0.8f, -8f, Ease.Smooth), (1.4f, -7f));
        a.Rotate("head", (0f, 5f), (0.42f, 18f, Ease.Out), (0.62f, 14f), (0.9f, 4f, Ease.Smooth), (1.4f, 5f));
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 0.2f, 30f, 80f); a.Arm("near", 0.42f, 104f, 16f, Ease.Out);
        // Repeats the reach of 104 and 16 at 0.5, which holds the arm still from 0.42 on; the
        // flick then takes only 0.06, and that makes it snap.
        a.Arm("near", 0.5f, 104f, 16f, Ease.In); a.Arm("near", 0.56f, 92f, 34f, Ease.BackOut); a.Arm("near", 0.8f, 60f, 70f); a.Arm("near", 1.4f, 16f, 48f);
        a.Rotate("near_hand", (0f, 0f), (0.5f, 20f, Ease.In), (0.56f, -40f, Ease.BackOut), (0.8f, 0f));
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.42f, -20f, 40f); a.Arm("far", 0.8f, 20f, 60f); a.Arm("far", 1.4f, 26f, 58f);
        a.Rotate("sack", (0f, 2f), (0.42f, -8f), (0.6f, 6f, Ease.BackOut), (1.4f, 2f));
        // Sent at the very time the arm and hand reach the end of the flick. Listeners react to
        // this event, so it has to move along with the keys at 0.56.
        a.Event(0.56f, "switch");
        a.Face(0f, "eyes", "brows", "mouth").Face(0.3f, brows: "brows_raised").Face(0.6f, "eyes_side", "brows_neutral", "mouth_smirk")
            .Face(1.1f, "eyes").Blink(1.25f);
    }

    // Posing as the discus thrower: frozen, but for a breath, a blink and one quick wink at the player.
    static void Discobolus(AnimationBuilder a)
    {
        const float d = 3.2f;
        // One pose for the whole loop: the limbs and head are held, and apart from the face just
        // the torso stirs, by 0.8 degrees and a faint breath, so he passes for a statue.
        L.Pose(a, 0f, 46f, -62f, -26f, -16f);
        a.Rotate("torso", Motion.Wave(d, 1, -34f, 0.8f));
        a.Scale("torso", Motion.Breath(d, 1, 0.015f));
        a.Hold("head", 14f);
        a.Hold("near_upper_arm", -128f).Hold("near_lower_arm", -14f).Hold("near_hand", -20f);
        a.Hold("far_upper_arm", 40f).Hold("far_lower_arm", 34f);
        a.Hold("sack", -10f);
        // The look at the player lasts from 1.1 to 1.5 and goes back to the half-closed eyes and
        // plain mouth that the loop begins with.
        a.Face(0f, "eyes_half", "brows", "mouth").Face(1.1f, "eyes_side", mouth: "mouth_smirk").Face(1.5f, "eyes_half", mouth: "mouth").Blink(2.5f);
    }

    // A leap off a pedestal (or, with the treasure, a long hop of joy), legs tucked, landing in a squash.
    static void Jump(AnimationBuilder a, bool joy)
    {
        // Both jumps share these leg keys: crouch at 0.18, push off at 0.3, tuck at 0.45 where the
        // root is highest, squash at 0.74 after the root is down at 0.68. The joy flag changes
        // height, distance, arms and face, but none of the root's timing.
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.18f, 46f, -80f, 20f, -70f, 0f, Ease.Out)
            .Pose(a, 0.3f, 10f, -10f, -20f, -10f, 0f, Ease.Out).Pose(a, 0.45f, 70f, -110f, 50f, -110f)
            .Pose(a, 0.66f, 24f, -30f, 6f, -30f, 0f, Ease.Out).Pose(a, 0.74f, 38f, -66f, 16f, -56f, 0f, Ease.BackOut).Pose(a, 1f, 14f, -24f, -8f, -8f);
        a.MoveY("root", (0f, 0f), (0.22f, 0f, Ease.Out), (0.45f, joy ? 170f : 130f, Ease.In), (0.68f, 0f));
        float ahead = joy ? TreasureLeap : 70f;
        // Moves forward just while he is in the air, from 0.22 to 0.68. The last key keeps the
        // distance instead of returning to 0, so the skeleton finishes ahead of its object by 70,
        // or by TreasureLeap for the joyful hop. That is why the object has to be moved on by the
        // same amount on landing.
        a.MoveX("root", (0f, 0f), (0.22f, 0f, Ease.Smooth), (0.68f, ahead), (1f, ahead));
        a.Scale("root", (0f, 1f, 1f), (0.18f, 1.08f, 0.9f, Ease.Out), (0.3f, 0.9f, 1.12f, Ease.Smooth), (0.45f, 1f, 1f), (0.66f, 0.95f, 1.05f, Ease.Out),
            (0.74f, 1.14f, 0.86f, Ease.BackOut), (0.92f, 1f, 1f));
        a.Rotate("torso", (0f, -7f), (0.18f, -24f, Ease.Out), (0.3f, 4f, Ease.Smooth), (0.45f, -12f), (0.74f, -18f, Ease.BackOut), (1f, -7f));
        // The joyful hop throws the near arm up in front (118) and the far arm up behind (-150);
        // the plain leap swaps the sides, with -150 near and 130 far. The far arm arrives 0.02
        // later, so the two don't move as one piece.
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 0.18f, -40f, 30f, Ease.Out); a.Arm("near", 0.32f, joy ? 118f : -150f, joy ? 40f : -20f, Ease.BackOut);
        a.Arm("near", 0.66f, joy ? 100f : -120f, joy ? 40f : -20f); a.Arm("near", 0.76f, 40f, 50f); a.Arm("near", 1f, 16f, 48f);
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.18f, -30f, 30f, Ease.Out); a.Arm("far", 0.34f, joy ? -150f : 130f, joy ? -20f : 30f, Ease.BackOut);
        a.Arm("far", 0.66f, joy ? -120f : 110f, joy ? -20f : 30f); a.Arm("far", 0.76f, 40f, 60f); a.Arm("far", 1f, 26f, 58f);
        a.Rotate("sack", (0f, 2f), (0.3f, -24f, Ease.Out), (0.5f, 10f), (0.74f, 20f, Ease.BackOut), (1f, 2f));
        if (joy) a.Face(0f, "eyes_happy", "brows_raised", "mouth_laugh").Face(0.9f, "eyes", mouth: "mouth");
        else a.Face(0f, "eyes", "brows_angry", "mouth_smirk").Face(0.3f, "eyes_wide", "brows_raised", "mouth_o").Face(0.8f, "eyes", "brows", "mouth_smirk");
    }

    // Reach for the knob, turn it, ease the door open, peek in and tiptoe through.
    static void OpenDoor(AnimationBuilder a)
    {
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.4f, 26f, -20f, -14f, -6f).Pose(a, 0.9f, 20f, -30f, -10f, -10f)
            .Pose(a, 1.2f, 30f, -36f, -20f, -10f, 6f).Pose(a, 1.6f, -10f, -40f, 30f, -30f, 8f).Pose(a, 2f, 24f, -30f, -14f, -20f, 6f);
        // Stands still until the door is open at 1.2, then creeps forward and ends 40 ahead of the
        // start.
        a.MoveX("root", (0f, 0f), (1.2f, 0f, Ease.Smooth), (2f, 40f));
        a.Rotate("torso", (0f, -7f), (0.4f, -12f, Ease.Smooth), (0.9f, 2f, Ease.Smooth), (1.3f, -20f, Ease.Smooth), (2f, -14f));
        a.Rotate("head", (0f, 5f), (0.9f, 0f), (1.3f, 10f, Ease.Smooth), (2f, 6f));
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 0.4f, 82f, 8f, Ease.Out); a.Arm("near", 0.7f, 84f, 8f); a.Arm("near", 0.9f, 60f, 40f, Ease.Smooth);
        a.Arm("near", 1.3f, 70f, 20f); a.Arm("near", 2f, 40f, 60f);
        a.Rotate("near_hand", (0f, 0f), (0.45f, 0f), (0.6f, -35f, Ease.BackOut), (0.75f, -35f), (0.9f, 0f));
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.9f, 20f, 70f); a.Arm("far", 1.3f, 10f, 80f); a.Arm("far", 2f, 30f, 70f);
        // The fist lasts as long as he grips the knob, from 0.4 to 0.9, and covers the wrist's
        // turn to -35. Naming the slot's own key brings back its setup picture, the one a skin may
        // swap, so he gets back the hand of the skin he wears.
        a.Show("near_hand", 0.4f, "hand_fist").Show("near_hand", 0.9f, "near_hand");
        a.Rotate("sack", (0f, 2f), (0.9f, -4f), (1.3f, 8f), (2f, 4f));
        a.Face(0f, "eyes", "brows", "mouth").Face(0.35f, brows: "brows_raised").Face(1f, "eyes_side", "brows_neutral", "mouth_smirk").Face(1.5f, "eyes").Blink(1.7f);
    }

    // Hits the floor after the drop: splat, bounce, a dizzy wobble and a sheepish grin.
    static void Landing(AnimationBuilder a)
    {
        // Begins with the legs still off the floor and touches down at 0.08; the squash of the
        // root, the torso's fold and the closed eyes all fall on that moment.
        L.Pose(a, 0f, 60f, -90f, 40f, -90f, 30f).Pose(a, 0.08f, 60f, -110f, 40f, -110f, 0f, Ease.Out).Pose(a, 0.32f, 20f, -30f, -10f, -20f, 0f, Ease.BackOut)
            .Pose(a, 1.1f, 16f, -26f, -8f, -10f).Pose(a, 1.6f, 14f, -24f, -8f, -8f);
        a.Scale("root", (0f, 0.95f, 1.08f), (0.08f, 1.28f, 0.7f, Ease.Out), (0.32f, 0.92f, 1.08f, Ease.BackOut), (0.5f, 1f, 1f));
        a.Rotate("torso", (0f, 0f), (0.08f, -28f, Ease.Out), (0.32f, 4f, Ease.BackOut), (0.5f, -4f), (1.6f, -7f));
        // Lifts the head from -10 at the impact to 0 at 0.45, before the wobble starts. The last
        // branch runs up to 5 × 0.45 / 0.45 = 5 at the end, the angle at which the idle holds the
        // head.
        a.Rotate("head", Motion.Sample(1.6f, 48, t => t < 0.45f ? -10f * (1f - t / 0.45f) : t < 1.15f ? 10f * MathF.Sin(Motion.Tau * 2.4f * (t - 0.45f)) : 5f * (t - 1.15f) / 0.45f));
        a.Arm("near", 0f, 112f, 30f); a.Arm("near", 0.08f, 100f, 60f, Ease.Out); a.Arm("near", 0.35f, 30f, 40f, Ease.BackOut);
        a.Arm("near", 1.15f, 30f, 40f); a.Arm("near", 1.35f, 70f, 90f, Ease.BackOut); a.Arm("near", 1.6f, 60f, 90f);
        a.Arm("far", 0f, -150f, -20f); a.Arm("far", 0.08f, 90f, 60f, Ease.Out); a.Arm("far", 0.35f, 20f, 50f, Ease.BackOut);
        a.Arm("far", 1.15f, 20f, 50f); a.Arm("far", 1.35f, 75f, 90f, Ease.BackOut); a.Arm("far", 1.6f, 65f, 90f);
        a.Rotate("sack", (0f, -20f), (0.1f, 20f, Ease.Out), (0.4f, -6f, Ease.BackOut), (0.7f, 2f));
        a.Face(0f, "eyes_wide", "brows_raised", "mouth_o").Face(0.08f, "eyes_closed", "brows_sad").Face(0.45f, "eyes_half", "brows_neutral", "mouth_sad")
            .Face(1.15f, "eyes_happy", "brows_raised", "mouth_smile");
    }

    // Falling: arms windmilling over the head, legs kicking.
    static void Fall(AnimationBuilder a)
    {
        const float d = 0.6f;
        // Fall, the two chandelier animations and FlyDown turn thighs and shins directly, as he
        // has no floor under him; the animations on the ground go through L.
        a.Rotate("near_thigh", Motion.Wave(d, 2, 30f, 28f)).Rotate("far_thigh", Motion.Wave(d, 2, 10f, 28f, 0.5f));
        a.Rotate("near_shin", Motion.Wave(d, 2, -50f, 30f, 0.25f)).Rotate("far_shin", Motion.Wave(d, 2, -50f, 30f, 0.75f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 2, 112f, 24f)).Rotate("far_upper_arm", Motion.Wave(d, 2, -150f, 24f, 0.5f));
        a.Rotate("near_lower_arm", Motion.Wave(d, 2, 30f, 24f, 0.25f)).Rotate("far_lower_arm", Motion.Wave(d, 2, -20f, 20f, 0.75f));
        a.Rotate("torso", Motion.Wave(d, 1, 0f, 6f)).Rotate("head", Motion.Wave(d, 1, 10f, 5f, 0.3f));
        // An angle of 0 lets the sack hang, so about 170 turns it almost upside down and it
        // streams above him as he drops. FlyDown does the same with 175.
        a.Rotate("sack", Motion.Wave(d, 1, 170f, 10f, 0.2f));
        a.Face(0f, "eyes_wide", "brows_raised", "mouth_o");
    }

    // Looks up at the clock, taps his foot, checks his wrist, nods: it is time.
    static void WatchClock(AnimationBuilder a)
    {
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.3f, 8f, -10f, -8f, -8f);
        a.Rotate("torso", (0f, -7f), (0.3f, 4f, Ease.Smooth), (1.1f, 4f, Ease.Smooth), (1.4f, -6f, Ease.Smooth), (2.4f, -7f));
        // The head stays up at 22 from 0.3 to 1.1 for the clock, drops to -12 for the wrist, then
        // nods twice by going to -4 at 1.6 and 1.9 and back to -12 after each.
        a.Rotate("head", (0f, 5f), (0.3f, 22f, Ease.BackOut), (1.1f, 22f, Ease.Smooth), (1.4f, -12f, Ease.Smooth), (1.6f, -4f, Ease.Smooth), (1.75f, -12f, Ease.Smooth),
            (1.9f, -4f, Ease.Smooth), (2.05f, -12f, Ease.Smooth), (2.4f, 5f));
        // The key at 1.1 repeats the one at 0 so that the arm waits; without it the arm would
        // drift up towards the 1.4 key while he is still looking at the clock.
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 1.1f, 16f, 48f); a.Arm("near", 1.4f, 58f, 100f, Ease.BackOut); a.Arm("near", 2.1f, 58f, 100f); a.Arm("near", 2.4f, 16f, 48f);
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.3f, 10f, 70f); a.Arm("far", 1.1f, 10f, 70f); a.Arm("far", 1.4f, 60f, 80f); a.Arm("far", 2.1f, 60f, 80f);
        a.Arm("far", 2.4f, 26f, 58f);
        a.Face(0f, "eyes", "brows", "mouth").Face(0.3f, brows: "brows_raised", mouth: "mouth_o").Face(1.1f, brows: "brows_neutral", mouth: "mouth")
            .Face(2.05f, "eyes_side", "brows_angry", "mouth_smirk").Blink(0.9f);
    }

    // Both hands up on the lever, a yank down with the whole body, a hold, let go.
    static void Lever(AnimationBuilder a)
    {
        // Equal keys at 0.28 and 0.36 make him hang on the lever for a moment before the pull,
        // which is over by 0.55. He stays down until 0.85 and then straightens.
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.28f, 4f, 0f, -4f, 0f, 16f, Ease.Out).Pose(a, 0.36f, 4f, 0f, -4f, 0f, 16f, Ease.In)
            .Pose(a, 0.55f, 44f, -84f, 16f, -70f, 0f, Ease.BackOut).Pose(a, 0.85f, 44f, -84f, 16f, -70f).Pose(a, 1.2f, 14f, -24f, -8f, -8f);
        a.Rotate("torso", (0f, -7f), (0.28f, 10f, Ease.Out), (0.36f, 10f, Ease.In), (0.55f, -22f, Ease.BackOut), (0.85f, -20f), (1.2f, -7f));
        a.Rotate("head", (0f, 5f), (0.28f, 20f, Ease.Out), (0.55f, 0f, Ease.BackOut), (1.2f, 5f));
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 0.28f, 118f, 10f, Ease.Out); a.Arm("near", 0.36f, 118f, 10f, Ease.In);
        a.Arm("near", 0.55f, 96f, 14f, Ease.BackOut); a.Arm("near", 0.85f, 96f, 14f); a.Arm("near", 1.2f, 16f, 48f);
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.28f, 124f, 8f, Ease.Out); a.Arm("far", 0.36f, 124f, 8f, Ease.In);
        a.Arm("far", 0.55f, 100f, 14f, Ease.BackOut); a.Arm("far", 0.85f, 100f, 14f); a.Arm("far", 1.2f, 26f, 58f);
        // Both fists close when the arms reach the lever at 0.28 and open at 0.9, just after the
        // hold ends; the slots' own names restore the hands of the current skin.
        a.Show("near_hand", 0.28f, "hand_fist").Show("far_hand", 0.28f, "hand_fist").Show("near_hand", 0.9f, "near_hand").Show("far_hand", 0.9f, "far_hand");
        a.Rotate("sack", (0f, 2f), (0.36f, -6f), (0.55f, 16f, Ease.BackOut), (1.2f, 2f));
        // Sent at 0.5, inside the pull that runs from 0.36 to 0.55, so what the lever sets off
        // starts while it is still moving. Shift it together with those keys.
        a.Event(0.5f, "lever");
        a.Face(0f, "eyes", "brows_angry", "mouth_smirk").Face(0.4f, "eyes_closed", mouth: "mouth_o").Face(0.85f, "eyes", "brows", "mouth_smile");
    }

    // Shoving the vase: leaning in, arms out, one push after another.
    static void PushVase(AnimationBuilder a)
    {
        const float d = 0.8f;
        // The push takes 0.25 and the recovery the remaining 0.55, which gives the loop its heave
        // and rest. Legs, torso, head, arms, root and sack all peak at 0.25 and return at d to
        // their first values.
        L.Pose(a, 0f, 30f, -30f, -28f, -12f).Pose(a, 0.25f, 36f, -40f, -34f, -6f, 0f, Ease.BackOut).Pose(a, d, 30f, -30f, -28f, -12f);
        a.Rotate("torso", (0f, -26f), (0.25f, -34f, Ease.BackOut), (d, -26f));
        a.Rotate("head", (0f, 16f), (0.25f, 22f, Ease.BackOut), (d, 16f));
        // The arm straightens as it pushes: the upper arm goes up from 74 to 92 while the elbow
        // opens from 30 to 4.
        a.Arm("near", 0f, 74f, 30f); a.Arm("near", 0.25f, 92f, 4f, Ease.BackOut); a.Arm("near", d, 74f, 30f);
        a.Arm("far", 0f, 80f, 26f); a.Arm("far", 0.25f, 96f, 2f, Ease.BackOut); a.Arm("far", d, 80f, 26f);
        a.Hold("near_hand", 60f).Hold("far_hand", 60f);
        a.MoveX("root", (0f, 0f), (0.25f, 6f, Ease.BackOut), (d, 0f));
        a.Rotate("sack", (0f, 6f), (0.25f, 14f, Ease.BackOut), (d, 6f));
    }

    // "Come here": leaning in, the hand beckoning three times.
    static void ComeHere(AnimationBuilder a)
    {
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.3f, 20f, -20f, -12f, -4f).Pose(a, 1.4f, 20f, -20f, -12f, -4f).Pose(a, 1.7f, 14f, -24f, -8f, -8f);
        a.Rotate("torso", (0f, -7f), (0.3f, -16f, Ease.Smooth), (1.4f, -16f, Ease.Smooth), (1.7f, -7f));
        a.Rotate("head", (0f, 5f), (0.3f, 16f, Ease.BackOut), (1.4f, 14f, Ease.Smooth), (1.7f, 5f));
        a.Arm("near", 0f, 16f, 48f); a.Arm("near", 0.3f, 76f, 40f, Ease.BackOut); a.Arm("near", 1.4f, 76f, 40f); a.Arm("near", 1.7f, 16f, 48f);
        // Takes over the forearm's values from the Arm keys above, 48 at 0, 40 at 0.3 and 1.4 and
        // 48 at 1.7, so keep the two in step. Between 0.3 and 1.4 the sine makes 2.7 × 1.1 = 2.97
        // turns, hence three beckons. Max drops its negative halves, so the arm rests at 40
        // between pulls up to 80.
        a.Rotate("near_lower_arm", Motion.Sample(1.7f, 51, t => t < 0.3f ? 48f - 8f * t / 0.3f : t > 1.4f ? 40f + 8f * (t - 1.4f) / 0.3f : 40f + 40f * MathF.Max(0f, MathF.Sin(Motion.Tau * 2.7f * (t - 0.3f)))));
        // The 0.4 taken off the angle delays the hand by about 0.024 against the forearm, so the
        // wrist curls after the arm. At both 0.3 and 1.4 the sine is negative and Max turns it
        // into 0, which meets the still hand on either side.
        a.Rotate("near_hand", Motion.Sample(1.7f, 51, t => t < 0.3f || t > 1.4f ? 0f : 45f * MathF.Max(0f, MathF.Sin(Motion.Tau * 2.7f * (t - 0.3f) - 0.4f))));
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.3f, -10f, 50f); a.Arm("far", 1.7f, 26f, 58f);
        a.Face(0f, "eyes", "brows", "mouth").Face(0.3f, brows: "brows_raised", mouth: "mouth_smile").Face(1.5f, brows: "brows", mouth: "mouth").Blink(1f);
    }

    /// <summary>
    /// Shared by the three laughs. It is keyed once at 0, so the expression stays for the whole
    /// loop.
    /// </summary>
    static void LaughFace(AnimationBuilder a) => a.Face(0f, "eyes_happy", "brows_raised", "mouth_laugh");

    // Leaning back holding the belly, shaking with laughter.
    static void Laugh(AnimationBuilder a)
    {
        const float d = 1.4f;
        L.Pose(a, 0f, 10f, -14f, -10f, -6f);
        // Torso, head, forearms and sack shake six times per loop with shifted phases, so the
        // laugh seems to run through the body. They need the same count to stay together.
        a.Rotate("torso", Motion.Wave(d, 6, 14f, 5f));
        a.MoveY("torso", Motion.Wave(d, 6, 0f, 3f, 0.25f));
        a.Rotate("head", Motion.Wave(d, 6, 14f, 5f, 0.2f));
        a.Hold("near_upper_arm", 6f).Rotate("near_lower_arm", Motion.Wave(d, 6, 80f, 6f));
        a.Hold("far_upper_arm", 12f).Rotate("far_lower_arm", Motion.Wave(d, 6, 84f, 6f, 0.5f));
        a.Rotate("sack", Motion.Wave(d, 6, 0f, 4f, 0.4f));
        LaughFace(a);
    }

    // Pointing at someone and laughing.
    static void Laugh2(AnimationBuilder a)
    {
        const float d = 0.7f;
        L.Pose(a, 0f, 16f, -18f, -12f, -6f);
        // Three shakes in 0.7 is the same pace as Laugh's six in 1.4, so change both if the two
        // should keep laughing at one speed.
        a.Rotate("torso", Motion.Wave(d, 3, 8f, 4f));
        a.Rotate("head", Motion.Wave(d, 3, 12f, 5f, 0.2f));
        a.Rotate("near_upper_arm", Motion.Wave(d, 3, 88f, 4f)).Hold("near_lower_arm", 4f);
        a.Show("near_hand", 0f, "hand_fist");
        a.Hold("far_upper_arm", 30f).Rotate("far_lower_arm", Motion.Wave(d, 3, 100f, 6f, 0.5f));
        a.Rotate("sack", Motion.Wave(d, 3, 0f, 4f, 0.4f));
        LaughFace(a);
    }

    // Doubled over laughing, slapping the knee.
    static void Laugh3(AnimationBuilder a)
    {
        const float d = 0.6f;
        L.Pose(a, 0f, 26f, -30f, -10f, -10f);
        a.Rotate("torso", Motion.Wave(d, 3, -34f, 4f));
        a.Rotate("head", Motion.Wave(d, 3, 28f, 5f, 0.2f));
        // Two slaps per loop: the hand lifts to 70 and strikes at 24, at 0.2 and again at 0.5. The
        // second set of keys is the first moved on by 0.3, half the loop, and the 40 at 0, 0.3 and
        // d joins them.
        a.Rotate("near_upper_arm", (0f, 40f), (0.15f, 70f, Ease.In), (0.2f, 24f, Ease.BackOut), (0.3f, 40f), (0.45f, 70f, Ease.In), (0.5f, 24f, Ease.BackOut), (d, 40f));
        a.Hold("near_lower_arm", 10f);
        a.Hold("far_upper_arm", 36f).Rotate("far_lower_arm", Motion.Wave(d, 3, 96f, 6f, 0.5f));
        a.Rotate("sack", Motion.Wave(d, 3, 6f, 5f, 0.4f));
        LaughFace(a);
    }

    // Waggles a bone to tease, then throws it far ahead.
    static void Bone(AnimationBuilder a)
    {
        L.Pose(a, 0f, 14f, -24f, -8f, -8f).Pose(a, 0.3f, 20f, -20f, -12f, -6f).Pose(a, 1.5f, 20f, -20f, -12f, -6f)
            .Pose(a, 1.75f, -10f, -20f, 30f, -30f).Pose(a, 1.95f, 40f, -40f, -30f, -10f, 0f, Ease.BackOut).Pose(a, 2.4f, 14f, -24f, -8f, -8f);
        // The bone picture is the part that Build adds to the prop slot. It disappears at 1.95,
        // exactly when the arm reaches the end of the throw; hide it later and it would stay stuck
        // to the hand.
        a.Show("prop", 0f, "bone").Show("near_hand", 0f, "hand_fist").Hide("prop", 1.95f).Show("near_hand", 2f, "hand");
        a.Arm("near", 0f, 40f, 70f); a.Arm("near", 0.3f, 104f, 44f, Ease.BackOut); a.Arm("near", 1.5f, 104f, 44f);
        // Winds up backwards to -40 first, then swings 180 degrees to 140 within 0.2, which gives
        // the throw its force.
        a.Arm("near", 1.75f, -40f, 60f, Ease.In); a.Arm("near", 1.95f, 140f, 0f, Ease.BackOut); a.Arm("near", 2.4f, 60f, 50f);
        a.Rotate("near_hand", Motion.Sample(2.4f, 72, t => t < 0.35f || t > 1.5f ? 0f : 25f * MathF.Sin(Motion.Tau * 3f * (t - 0.35f))));
        a.Rotate("torso", (0f, -7f), (0.3f, 2f, Ease.Smooth), (1.5f, 2f), (1.75f, 10f, Ease.In), (1.95f, -20f, Ease.BackOut), (2.4f, -7f));
        a.Rotate("head", (0f, 5f), (0.3f, 10f), (1.5f, 10f), (1.95f, 16f, Ease.BackOut), (2.4f, 5f));
        a.Arm("far", 0f, 26f, 58f); a.Arm("far", 0.3f, 10f, 90f); a.Arm("far", 1.5f, 10f, 90f); a.Arm("far", 1.95f, -30f, 40f); a.Arm("far", 2.4f, 26f, 58f);
        a.Face(0f, "eyes_side", "brows_raised", "mouth_smirk").Face(1.7f, "eyes", "brows_angry").Face(2f, "eyes_happy", "brows_raised", "mouth_smile");
    }

    /// <summary>
    /// The part that both chandelier animations share: arms, fists and torso angle. The caller
    /// passes its own length so that the sway fits its loop, and keys only the legs, head, sack and
    /// torso scale itself, leaving the arms to this method.
    /// </summary>
    static void Hanging(AnimationBuilder a, float d)
    {
        // Angles near -170 bring the arms up over the head by the back. The two arms sway by 2
        // degrees in opposite phase, so the grip looks alive without leaving the chandelier.
        a.Rotate("near_upper_arm", Motion.Wave(d, 1, -166f, 2f)).Hold("near_lower_arm", -4f);
        a.Rotate("far_upper_arm", Motion.Wave(d, 1, -172f, 2f, 0.5f)).Hold("far_lower_arm", -4f);
        a.Show("near_hand", 0f, "hand_fist").Show("far_hand", 0f, "hand_fist");
        a.Hold("torso", 2f);
        // Cartoon stretch: the arms pull long so the hands grip well above the head.
        a.Scale("near_upper_arm", (0f, 1f, 1.45f)).Scale("far_upper_arm", (0f, 1f, 1.45f));
    }

    // Caught in the light while hanging from the chandelier: legs kick up, eyes pop.
    static void ChandelierSurprise(AnimationBuilder a)
    {
        Hanging(a, 1f);
        // The near leg kicks at 0.12 and the far one at 0.16, so they don't move as a pair. The
        // last keys lie within the swing of ChandelierIdle, for example 20 for a near thigh that
        // sways there between 4 and 24, which keeps a change to the idle small.
        a.Rotate("near_thigh", (0f, 6f), (0.12f, 70f, Ease.BackOut), (0.5f, 60f), (1f, 20f));
        a.Rotate("near_shin", (0f, -4f), (0.12f, -90f, Ease.BackOut), (0.5f, -80f), (1f, -30f));
        a.Rotate("far_thigh", (0f, -4f), (0.16f, 50f, Ease.BackOut), (0.5f, 45f), (1f, 10f));
        a.Rotate("far_shin", (0f, -4f), (0.16f, -100f, Ease.BackOut), (0.5f, -90f), (1f, -30f));
        a.Rotate("near_foot", (0f, 0f), (0.12f, 30f), (1f, -20f)).Rotate("far_foot", (0f, 0f), (0.16f, 30f), (1f, -20f));
        a.Scale("torso", (0f, 1f, 1f), (0.1f, 0.94f, 1.1f, Ease.BackOut), (0.35f, 1f, 1f));
        a.Rotate("head", (0f, 0f), (0.12f, -14f, Ease.BackOut), (1f, -6f));
        a.Rotate("sack", (0f, 0f), (0.15f, -30f, Ease.BackOut), (0.6f, 10f, Ease.Smooth), (1f, 0f));
        a.Face(0f, "eyes", "brows", "mouth").Face(0.1f, "eyes_wide", "brows_raised", "mouth_o");
    }

    // Hanging from the chandelier, legs dangling, looking about.
    static void ChandelierIdle(AnimationBuilder a)
    {
        const float d = 2.4f;
        Hanging(a, d);
        a.Rotate("near_thigh", Motion.Wave(d, 1, 14f, 10f)).Rotate("near_shin", Motion.Wave(d, 1, -26f, 12f, 0.15f));
        a.Rotate("far_thigh", Motion.Wave(d, 1, 6f, 10f, 0.5f)).Rotate("far_shin", Motion.Wave(d, 1, -22f, 12f, 0.65f));
        a.Rotate("near_foot", Motion.Wave(d, 1, -24f, 8f, 0.3f)).Rotate("far_foot", Motion.Wave(d, 1, -24f, 8f, 0.8f));
        // Looks one way until 0.6 and the other way from 0.9 to 1.6, and is back at -6 by 1.9 to
        // close the loop. The eyes follow the same turn, going aside at 0.8 and back at 1.7.
        a.Rotate("head", (0f, -6f), (0.6f, -6f, Ease.Smooth), (0.9f, 6f, Ease.Smooth), (1.6f, 6f, Ease.Smooth), (1.9f, -6f, Ease.Smooth), (d, -6f));
        a.Rotate("sack", Motion.Wave(d, 1, 0f, 6f, 0.2f));
        a.Scale("torso", Motion.Breath(d, 1, 0.03f));
        a.Face(0f, "eyes", "brows_raised", "mouth_o").Face(0.8f, "eyes_side").Face(1.7f, "eyes").Blink(2.1f);
    }

    // Flying down the pit, spread out like a skydiver, clothes flapping.
    static void FlyDown(AnimationBuilder a)
    {
        const float d = 0.8f;
        // The arms and the sack flutter four times per loop, the legs twice and the torso and root
        // once, so light things shake fast and the body rolls slowly. The counts are whole, which
        // lets everything meet again at d.
        a.Rotate("near_upper_arm", Motion.Wave(d, 4, 84f, 8f)).Rotate("far_upper_arm", Motion.Wave(d, 4, -110f, 8f, 0.5f));
        a.Rotate("near_lower_arm", Motion.Wave(d, 4, 40f, 10f, 0.25f)).Rotate("far_lower_arm", Motion.Wave(d, 4, -30f, 10f, 0.75f));
        a.Rotate("near_thigh", Motion.Wave(d, 2, 36f, 8f)).Rotate("far_thigh", Motion.Wave(d, 2, -30f, 8f, 0.5f));
        a.Rotate("near_shin", Motion.Wave(d, 2, -30f, 10f, 0.3f)).Rotate("far_shin", Motion.Wave(d, 2, -30f, 10f, 0.8f));
        a.Rotate("torso", Motion.Wave(d, 1, 0f, 4f)).Rotate("head", Motion.Wave(d, 2, 14f, 4f));
        a.Rotate("root", Motion.Wave(d, 1, 0f, 3f, 0.25f));
        a.Rotate("sack", Motion.Wave(d, 4, 175f, 8f));
        a.Face(0f, "eyes_wide", "brows_raised", "mouth_o").Face(0.4f, mouth: "mouth_laugh");
    }

    // Hugging the treasure, swaying in bliss.
    static void MoneyLove(AnimationBuilder a)
    {
        const float d = 1.6f;
        L.Pose(a, 0f, 12f, -16f, -8f, -6f).Pose(a, 0.4f, 12f, -16f, -8f, -6f, 8f).Pose(a, 0.8f, 12f, -16f, -8f, -6f).Pose(a, 1.2f, 12f, -16f, -8f, -6f, 8f)
            .Pose(a, d, 12f, -16f, -8f, -6f);
        // The goblet sits in the prop slot, held by a fist, while the sack changes to its full
        // picture. WalkWithTreasure shows the same three, so keep them alike. Build adds only the
        // bone to the prop slot, so the treasure picture has to come from rig.json.
        a.Show("prop", 0f, "treasure").Show("near_hand", 0f, "hand_fist").Show("sack", 0f, "sack_treasure");
        a.Rotate("torso", Motion.Wave(d, 1, 0f, 7f));
        a.Rotate("head", Motion.Wave(d, 1, 6f, 9f, 0.1f));
        a.Hold("near_upper_arm", 48f).Rotate("near_lower_arm", Motion.Wave(d, 2, 96f, 6f));
        a.Hold("far_upper_arm", 54f).Rotate("far_lower_arm", Motion.Wave(d, 2, 110f, 6f, 0.3f));
        a.Rotate("sack", Motion.Wave(d, 1, 0f, 6f, 0.4f));
        a.Face(0f, "eyes_happy", "brows_raised", "mouth_smile").Face(0.7f, mouth: "mouth_laugh").Face(1.1f, mouth: "mouth_smile");
    }

    // Strolling off with the goblet raised, pleased with himself.
    static void WalkWithTreasure(AnimationBuilder a)
    {
        const float d = 1f;
        // A stroll swings the thigh by 24 about 6, from 30 at p = 0.25 to -18 at p = 0.75, about
        // half of what Run does.
        float Thigh(float p) => 6f + 24f * MathF.Sin(Motion.Tau * p);
        // Max cuts the bend off for half of the cycle: the knee is at -48 for p = 0.05 and stays
        // at -8 from p = 0.3 to 0.8, so the leg carrying him is nearly straight.
        float Shin(float p) { float c = MathF.Max(0f, MathF.Cos(Motion.Tau * (p - 0.05f))); return -8f - 40f * c * c; }
        L.Cycle(a, d, 1, Thigh, Shin, p => 4f * MathF.Abs(MathF.Sin(Motion.Tau * p)), 15f);
        a.Rotate("torso", Motion.Wave(d, 2, 3f, 1.5f));
        a.Rotate("head", Motion.Wave(d, 2, 8f, 2f, 0.2f));
        a.Hold("near_upper_arm", 70f).Rotate("near_lower_arm", Motion.Wave(d, 2, 70f, 4f));
        // Only the far arm swings, because the near one holds the goblet up. It mirrors the far
        // thigh around its middle of 6, which must match Thigh: at t = 0.25 that thigh is at -18
        // and the arm at 0.8 × 24 + 10 = 29.2.
        a.Rotate("far_upper_arm", Motion.Sample(d, 16, t => -0.8f * (Thigh((t / d + 0.5f) % 1f) - 6f) + 10f)).Hold("far_lower_arm", 30f);
        a.Rotate("sack", Motion.Wave(d, 2, 4f, 4f, 0.35f));
        a.Show("prop", 0f, "treasure").Show("near_hand", 0f, "hand_fist").Show("sack", 0f, "sack_treasure");
        a.Face(0f, "eyes_happy", "brows_raised", "mouth_smile").Face(0.5f, "eyes");
    }

    // Asleep on the floor by the bag; springs up stiff as a board, stretches, yawns, rubs his eyes, looks
    // around, and jumps back in fright at what he sees.
    static void BagWaking(AnimationBuilder a)
    {
        const float d = 6.6f;
        // Turning the root by 90 lays the whole figure down until 1.9; it then shoots up past
        // upright to -6 at 2.3 and settles at 0. The tracks below follow one timetable: stretch
        // from 2.9 to 3.4, rubbing the eyes from 3.8 to 4.4, the look aside at 4.6 and the fright
        // from 5.45.
        a.Rotate("root", (0f, 90f), (1.9f, 90f, Ease.In), (2.3f, -6f, Ease.BackOut), (2.5f, 0f));
        // The 48 raises the lying body and is gone at 2.3, when he stands. The second rise, to 50
        // at 5.6, is the frightened hop.
        a.MoveY("root", (0f, 48f), (1.9f, 48f, Ease.In), (2.3f, 0f), (5.45f, 0f, Ease.Out), (5.6f, 50f, Ease.In), (5.75f, 0f));
        // Slides back during the hop and on to -60 at d, so he ends behind his object's position.
        a.MoveX("root", (0f, 0f), (5.45f, 0f, Ease.Smooth), (5.75f, -50f), (d, -60f));
        a.Scale("root", (0f, 1f, 1f), (2.3f, 1f, 1f), (2.38f, 1.08f, 0.9f, Ease.BackOut), (2.55f, 1f, 1f), (5.72f, 1f, 1f), (5.8f, 1.1f, 0.9f, Ease.BackOut), (5.95f, 1f, 1f));
        // While he sleeps the chest swells to 1.03 with a period of 0.95, so two breaths fill 1.9
        // exactly and the scale is 1 again as he springs up. It stays at 1 until the trembling
        // after 5.8.
        a.Scale("torso", Motion.Sample2(d, 132, t => t < 1.9f
            ? new Vector2(1f, 1f + 0.03f * (0.5f - 0.5f * MathF.Cos(Motion.Tau * t / 0.95f)))
            : t > 5.8f ? new Vector2(1f, 1f + 0.015f * MathF.Sin(Motion.Tau * 9f * t)) : Vector2.One));
        // The zeros from 2.3 to 3.4 give the straight, stiff legs of the spring and the stretch.
        // Each equal pair, such as 0 and 1.9 or 3.8 and 5.45, holds a pose; without the second key
        // he would slide slowly into the next one.
        L.Pose(a, 0f, 20f, -40f, 30f, -60f).Pose(a, 1.9f, 20f, -40f, 30f, -60f, 0f, Ease.In).Pose(a, 2.3f, 0f, 0f, 0f, 0f)
            .Pose(a, 3.4f, 0f, 0f, 0f, 0f).Pose(a, 3.8f, 14f, -24f, -8f, -8f).Pose(a, 5.45f, 14f, -24f, -8f, -8f)
            .Pose(a, 5.55f, 30f, -50f, -10f, -60f, 0f, Ease.Out).Pose(a, 5.8f, 20f, -30f, -14f, -20f).Pose(a, d, 20f, -30f, -14f, -20f);
        a.Rotate("torso", (0f, 0f), (2.5f, 0f), (2.7f, 8f, Ease.Smooth), (3.4f, 10f), (3.8f, -7f, Ease.Smooth), (5.45f, -7f), (5.6f, 14f, Ease.BackOut), (d, 8f));
        // Asleep on his back, his head propped up (against the black room's plinth) so his face still reads.
        a.Rotate("head", (0f, -72f), (1.9f, -72f, Ease.In), (2.3f, 10f, Ease.Smooth), (2.7f, 18f, Ease.Smooth), (3.4f, 20f), (3.8f, -6f, Ease.Smooth), (4.3f, -6f, Ease.Smooth), (4.6f, 8f, Ease.Smooth),
            (5f, 8f), (5.3f, 2f, Ease.Smooth), (5.6f, 16f, Ease.BackOut), (d, 12f));
        a.Arm("near", 0f, 2f, 40f); a.Arm("near", 1.9f, 2f, 40f); a.Arm("near", 2.3f, 10f, 20f, Ease.BackOut); a.Arm("near", 2.6f, 10f, 20f);
        // The near arm goes to -170 and the far one to 172, so both end up overhead from opposite
        // sides for the stretch. At 3.8 the near arm folds to 100 and 120, which brings the hand
        // to the face for the rubbing.
        a.Arm("near", 2.9f, -170f, -6f, Ease.BackOut); a.Arm("near", 3.4f, -170f, -6f); a.Arm("near", 3.8f, 100f, 120f, Ease.Smooth); a.Arm("near", 4.4f, 100f, 120f);
        a.Arm("near", 4.7f, 16f, 48f); a.Arm("near", 5.45f, 16f, 48f); a.Arm("near", 5.62f, 92f, 62f, Ease.BackOut); a.Arm("near", d, 84f, 60f);
        a.Rotate("near_hand", Motion.Sample(d, 132, t => t < 3.85f || t > 4.4f ? 0f : 25f * MathF.Sin(Motion.Tau * 4f * (t - 3.85f))));
        a.Arm("far", 0f, 70f, 100f); a.Arm("far", 1.9f, 70f, 100f); a.Arm("far", 2.3f, 20f, 30f, Ease.BackOut); a.Arm("far", 2.6f, 20f, 30f);
        a.Arm("far", 2.9f, 172f, 10f, Ease.BackOut); a.Arm("far", 3.4f, 172f, 10f); a.Arm("far", 3.8f, 26f, 58f); a.Arm("far", 5.45f, 26f, 58f);
        // The fright reuses the peak angles of Surprise, -140 and -30 here and 92 and 62 for the
        // near arm, so the two scares look alike.
        a.Arm("far", 5.64f, -140f, -30f, Ease.BackOut); a.Arm("far", d, -130f, -30f);
        // The loot is in the big bag beside him; his own sack stays out of the way while he lies on it.
        a.Hide("sack", 0f);
        // The lids flicker between 1.5 and 1.85 before he wakes, and the eyes pop open at 2.3 as
        // the body comes upright. The open mouth from 2.8 to 3.5 is the yawn over the stretch, the
        // closed eyes from 3.8 to 4.45 go with the rubbing, and the wide eyes at 5.5 belong to the
        // hop.
        a.Face(0f, "eyes_closed", "brows_sad", "mouth").Face(1.5f, "eyes_half", "brows_neutral").Face(1.75f, "eyes_closed").Face(1.85f, "eyes_half")
            .Face(2.3f, "eyes_wide", "brows_raised", "mouth_o").Face(2.6f, "eyes_half", "brows_neutral").Face(2.8f, "eyes_closed", mouth: "mouth_o")
            .Face(3.5f, "eyes_half", mouth: "mouth").Face(3.8f, "eyes_closed").Face(4.45f, "eyes").Face(4.6f, "eyes_side", "brows_raised")
            .Face(5.2f, "eyes", "brows_neutral", "mouth_smile").Face(5.5f, "eyes_wide", "brows_raised", "mouth_o");
    }
}
