/*
 * Builds the bag's skeleton in code: a body, a heart and a puff, each on its own bone and slot,
 * with four clips. Data builds it on first use and returns the same object afterwards, while each
 * call of Build makes a new one. Callers find the clips by the names registered here, and
 * "statick" must match the idle name in Characters.
 */
using Engine.Animation;

namespace Game.Objects;

/// <summary>The sack of loot in the black room: it waddles along, swoons with a heart, and vanishes in a puff.</summary>
public static class BagRig
{
    static SkeletonData? _data;

    public static SkeletonData Data => _data ??= Build();

    /// <summary>
    /// The puff hangs from the root rather than the body, so the body shrinking to 0.05 in Poof
    /// leaves the cloud its size. Heart and puff keep their pictures under "shown", the name Love
    /// and Poof ask for.
    /// </summary>
    public static SkeletonData Build() =>
        new RigBuilder("bag")
            .Mix(0.12f)
            .Bone("root")
            .Bone("body", "root")
            .Bone("heart", "body", 40f, 300f)
            .Bone("puff", "root", 0f, 150f)
            .Slot("body", "body", "characters/extra/bag.svg")
            .Slot("heart", "heart", "characters/extra/heart.svg")
            .Attach("heart", "heart", (Engine.Rendering.Sprite?)null)
            .Attach("heart", "shown", "characters/extra/heart.svg")
            .Slot("puff", "puff", "characters/extra/poof.svg")
            .Attach("puff", "puff", (Engine.Rendering.Sprite?)null)
            .Attach("puff", "shown", "characters/extra/poof.svg")
            .Animation("statick", Statick)
            .Animation("walk", Walk)
            .Animation("love", Love)
            .Animation("poof", Poof)
            .Build();

    static void Statick(AnimationBuilder a)
    {
        const float d = 2.2f;
        // The factor s runs 0, 1, 0 over the clip, so at 1.1 s the bag is 1.02 wide and 0.97 high,
        // and the loop closes without a jump.
        a.Scale("body", Motion.Sample2(d, 32, t => { float s = 0.5f - 0.5f * MathF.Cos(Motion.Tau * t / d); return new Vector2(1f + 0.02f * s, 1f - 0.03f * s); }));
        a.Rotate("body", Motion.Wave(d, 1, 0f, 1.5f));
    }

    // Hops from side to side, squashing on every landing.
    static void Walk(AnimationBuilder a)
    {
        const float d = 0.6f;
        a.MoveY("body", (0f, 0f), (0.05f, 0f, Ease.Out), (0.17f, 34f, Ease.In), (0.3f, 0f), (0.35f, 0f, Ease.Out), (0.47f, 34f, Ease.In), (0.6f, 0f));
        a.Rotate("body", (0f, -7f), (0.15f, 0f, Ease.Smooth), (0.3f, 7f), (0.45f, 0f, Ease.Smooth), (d, -7f));
        a.Scale("body", (0f, 1.12f, 0.88f), (0.08f, 0.94f, 1.08f, Ease.Out), (0.25f, 1f, 1f), (0.3f, 1.12f, 0.88f), (0.38f, 0.94f, 1.08f, Ease.Out), (0.55f, 1f, 1f), (d, 1.12f, 0.88f));
    }

    // Swoons: sways dreamily while a heart rises and fades.
    static void Love(AnimationBuilder a)
    {
        const float d = 1.4f;
        a.Rotate("body", Motion.Wave(d, 1, 0f, 6f));
        a.Scale("body", Motion.Breath(d, 2, 0.04f));
        a.Show("heart", 0f, "shown");
        // The heart's jump back from (20, 90) to its start is unseen, because the fade is 0 at
        // both ends of the loop.
        a.Move("heart", (0f, 0f, 0f), (d, 20f, 90f));
        a.Scale("heart", (0f, 0.4f, 0.4f), (0.3f, 1.1f, 1.1f, Ease.BackOut), (d, 1f, 1f));
        a.Fade("heart", (0f, 0f), (0.2f, 1f), (1f, 1f), (d, 0f));
    }

    // Squash, stretch, gone: a cloud puffs out where the bag stood and thins away.
    static void Poof(AnimationBuilder a)
    {
        a.Scale("body", (0f, 1f, 1f), (0.15f, 1.22f, 0.78f, Ease.Out), (0.28f, 0.8f, 1.3f, Ease.In), (0.34f, 0.05f, 0.05f));
        a.Hide("body", 0.34f);
        // The cloud appears 0.06 s before the body is hidden, so the two overlap and no frame is
        // empty.
        a.Show("puff", 0.28f, "shown");
        a.Scale("puff", (0f, 0.2f, 0.2f), (0.28f, 0.2f, 0.2f, Ease.Out), (0.5f, 1.25f, 1.2f, Ease.BackOut), (0.9f, 1.4f, 1.35f));
        a.Fade("puff", (0f, 1f), (0.55f, 1f), (0.9f, 0f));
        a.Hide("puff", 0.9f);
    }
}
