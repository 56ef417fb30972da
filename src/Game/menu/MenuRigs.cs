using Engine.Animation;
using Game.Objects;

namespace MainMenu;

/// <summary>
/// The menu's small skeletons: the hall's potted plant ("wii", "statick"), the egg in the tablet's
/// corner and the moon sticker on its bezel (each one looping animation, held still until tapped).
/// </summary>
public static class MenuRigs
{
    public const string EggAnimation = "hatch";
    public const string StickerAnimation = "spin";

    const string Art = MenuKit.Art;
    static readonly Color ShadowColor = Color.black.WithAlpha(0.3f);

    static SkeletonData? _plant, _egg, _sticker;

    public static SkeletonData Plant => _plant ??= BuildPlant();
    public static SkeletonData Egg => _egg ??= BuildEgg();
    public static SkeletonData Sticker => _sticker ??= BuildSticker();

    static SkeletonData BuildPlant()
    {
        var rig = new RigBuilder("menu_plant")
            .Bone("root")
            .Bone("stem", "root", 0, 150, rotation: 90, length: 200)
            .Bone("leaf_l1", "stem", 40, 4, rotation: 62)
            .Bone("leaf_r1", "stem", 70, -4, rotation: -58)
            .Bone("leaf_l2", "stem", 120, 4, rotation: 40)
            .Bone("leaf_r2", "stem", 150, -4, rotation: -36)
            .Bone("leaf_top", "stem", 205, 0, rotation: 4)
            .Shape("shadow", "root", ShapeKind.Ellipse, 230, 30, ShadowColor, y: 6)
            .Slot("stem", "stem", Art + "plant_stem.svg", rotation: -90)
            .Slot("leaf_l2", "leaf_l2", Art + "plant_leaf_small.svg")
            .Slot("leaf_r2", "leaf_r2", Art + "plant_leaf_small.svg", scaleY: -1)
            .Slot("leaf_l1", "leaf_l1", Art + "plant_leaf.svg")
            .Slot("leaf_r1", "leaf_r1", Art + "plant_leaf.svg", scaleY: -1)
            .Slot("leaf_top", "leaf_top", Art + "plant_leaf_small.svg")
            .Slot("pot", "root", Art + "plant_pot.svg", y: 170);
        // A springy wiggle that dies away, each leaf a little behind the one below.
        rig.Animation("wii", 1.3f, a =>
        {
            a.Rotate("stem", Damped(1.3f, 7f, 3.2f, 0f));
            a.Rotate("leaf_l1", Damped(1.3f, 22f, 3.6f, 0.06f));
            a.Rotate("leaf_r1", Damped(1.3f, -22f, 3.6f, 0.1f));
            a.Rotate("leaf_l2", Damped(1.3f, 18f, 3.8f, 0.14f));
            a.Rotate("leaf_r2", Damped(1.3f, -18f, 3.8f, 0.18f));
            a.Rotate("leaf_top", Damped(1.3f, 26f, 4f, 0.22f));
            a.Scale("root", (0f, 1f, 1f), (0.1f, 1.06f, 0.92f, Ease.Out), (0.3f, 0.97f, 1.04f, Ease.BackOut), (0.55f, 1f, 1f));
        });
        // Still, but breathing in the night air.
        rig.Animation("statick", 1.2f, a =>
        {
            a.Rotate("leaf_top", Motion.Wave(1.2f, 1, 0f, 3f));
            a.Rotate("leaf_l1", Motion.Wave(1.2f, 1, 0f, 2f, 0.25f));
            a.Rotate("leaf_r1", Motion.Wave(1.2f, 1, 0f, -2f, 0.5f));
        });
        return rig.Build();
    }

    /// <summary>amp * e^(-k t) * sin(2π·2.2·(t - delay)), zero before the delay and at both ends.</summary>
    static Key[] Damped(float duration, float amp, float k, float delay) =>
        Motion.Sample(duration, 40, t =>
        {
            if (t <= delay || t >= duration) return 0f;
            float u = t - delay;
            return amp * MathF.Exp(-k * u) * MathF.Sin(Motion.Tau * 2.2f * u);
        });

    static SkeletonData BuildEgg()
    {
        var rig = new RigBuilder("menu_egg")
            .Bone("root")
            .Bone("egg", "root", 0, 10)
            .Bone("top", "egg", 0, 66)
            .Bone("chick", "egg", 0, 30)
            .Slot("nest_back", "root", Art + "nest.svg", y: 22, scaleY: -0.6f, color: new Color(0.55f, 0.38f, 0.24f, 1f))
            .Slot("chick", "chick", (Engine.Rendering.Sprite?)null)
            .Attach("chick", "chick", Art + "chick.svg")
            .Slot("egg_bottom", "egg", Art + "egg_bottom.svg")
            .Slot("egg_top", "top", Art + "egg_top.svg")
            .Slot("nest", "root", Art + "nest.svg", y: 18);
        const float d = 2.2f;
        rig.Animation(EggAnimation, d, a =>
        {
            // Wobble, harder and harder, then the top pops off and the chick comes up.
            a.Rotate("egg", (0f, 0f), (0.12f, 10f, Ease.InOut), (0.26f, -10f, Ease.InOut), (0.38f, 14f, Ease.InOut),
                (0.5f, -14f, Ease.InOut), (0.6f, 18f, Ease.InOut), (0.7f, -8f, Ease.InOut), (0.8f, 0f, Ease.Out), (d, 0f));
            a.Scale("egg", (0f, 1f, 1f), (0.78f, 1f, 1f), (0.86f, 1.12f, 0.88f, Ease.Out), (1f, 0.96f, 1.04f, Ease.BackOut), (1.15f, 1f, 1f), (d, 1f, 1f));
            a.Move("top", (0f, 0f, 0f), (0.84f, 0f, 0f), (1.2f, 90f, 240f, Ease.Out), (1.6f, 200f, 120f, Ease.In), (d, 200f, 120f));
            a.Rotate("top", (0f, 0f), (0.84f, 0f), (1.6f, -260f, Ease.Out), (d, -260f));
            a.Fade("egg_top", (0f, 1f), (1.3f, 1f), (1.6f, 0f), (d, 0f));
            a.Show("chick", 0f, null).Show("chick", 0.86f, "chick");
            a.Scale("chick", (0f, 0.2f, 0.2f), (0.86f, 0.2f, 0.2f), (1.08f, 1.18f, 0.9f, Ease.Out), (1.3f, 0.95f, 1.05f, Ease.BackOut), (1.5f, 1f, 1f), (d, 1f, 1f));
            a.MoveY("chick", (0f, -20f), (0.86f, -20f), (1.1f, 30f, Ease.BackOut), (1.5f, 22f), (1.8f, 30f, Ease.InOut), (d, 26f));
            a.Rotate("chick", (0f, 0f), (1.5f, 0f), (1.7f, 10f, Ease.InOut), (1.9f, -8f, Ease.InOut), (d, 0f));
            // Back whole for the next loop.
            a.Show("egg_top", 0f, "egg_top");
        });
        return rig.Build();
    }

    static SkeletonData BuildSticker()
    {
        var rig = new RigBuilder("menu_sticker")
            .Bone("root")
            .Bone("moon", "root")
            .Slot("moon", "moon", Art + "moon_sticker.svg");
        const float d = 1.1f;
        rig.Animation(StickerAnimation, d, a =>
        {
            a.Rotate("moon", (0f, 0f), (0.15f, 20f, Ease.Out), (0.85f, -360f, Ease.InOut), (d, -360f));
            a.Scale("moon", (0f, 1f), (0.2f, 1.35f, Ease.BackOut), (0.8f, 1.35f), (d, 1f, Ease.BackOut));
        });
        return rig.Build();
    }

    internal static void ResetStatics()
    {
        _plant = _egg = _sticker = null;
    }
}
