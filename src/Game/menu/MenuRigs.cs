using Engine.Animation;
using Game.Objects;

namespace MainMenu;

/// <summary>
/// The menu's small skeletons: the hall's potted plant ("wii", "statick"), the egg and the star
/// sticker on the tablet's bezel (each one looping animation, held still until tapped).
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
        const string Deco = MenuKit.Menu + "deco/";
        // Unrotated bones, so every offset reads as in the scene: x right, y up from the pot's foot.
        var rig = new RigBuilder("menu_plant")
            .Bone("root")
            .Bone("stem", "root", 0, 138)
            .Bone("leaf_l1", "stem", -8, 90)
            .Bone("leaf_r1", "stem", 10, 170)
            .Bone("leaf_l2", "stem", 6, 220)
            .Bone("leaf_top", "stem", 4, 300)
            .Shape("shadow", "root", ShapeKind.Ellipse, 210, 28, ShadowColor, y: 2)
            .Slot("stem", "stem", Deco + "plant_stem.svg")
            .Slot("leaf_l2", "leaf_l2", Deco + "plant_leaf_left.svg", scaleX: 0.85f, scaleY: 0.85f)
            .Slot("leaf_l1", "leaf_l1", Deco + "plant_leaf_left.svg")
            .Slot("leaf_r1", "leaf_r1", Deco + "plant_leaf_right.svg")
            .Slot("leaf_top", "leaf_top", Deco + "plant_leaf_top.svg")
            .Slot("pot", "root", Deco + "plant_pot.svg");
        // A springy wiggle that dies away, each leaf a little behind the one below.
        rig.Animation("wii", 1.3f, a =>
        {
            a.Rotate("stem", Damped(1.3f, 8f, 3.2f, 0f));
            a.Rotate("leaf_l1", Damped(1.3f, -20f, 3.6f, 0.06f));
            a.Rotate("leaf_r1", Damped(1.3f, 20f, 3.6f, 0.1f));
            a.Rotate("leaf_l2", Damped(1.3f, -16f, 3.8f, 0.14f));
            a.Rotate("leaf_top", Damped(1.3f, 14f, 4f, 0.2f));
            a.Scale("root", (0f, 1f, 1f), (0.1f, 1.05f, 0.93f, Ease.Out), (0.3f, 0.98f, 1.03f, Ease.BackOut), (0.55f, 1f, 1f));
        });
        // At rest, only the night air moving the leaves.
        rig.Animation("statick", 1.2f, a =>
        {
            a.Rotate("leaf_top", Motion.Wave(1.2f, 1, 0f, 2f));
            a.Rotate("leaf_l1", Motion.Wave(1.2f, 1, 0f, 1.5f, 0.25f));
            a.Rotate("leaf_r1", Motion.Wave(1.2f, 1, 0f, -1.5f, 0.5f));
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
        // The whole egg is the shared art; when it cracks it becomes our two halves with the chick inside.
        var rig = new RigBuilder("menu_egg")
            .Bone("root")
            .Bone("egg", "root", 0, -62)
            .Bone("top", "egg", 0, 57)
            .Bone("chick", "egg", 0, 30)
            .Slot("chick", "chick", (Engine.Rendering.Sprite?)null)
            .Attach("chick", "chick", Art + "chick.svg")
            .Slot("whole", "egg", MenuKit.Menu + "tablet/egg_control.svg", y: 62)
            .Slot("egg_bottom", "egg", (Engine.Rendering.Sprite?)null)
            .Attach("egg_bottom", "egg_bottom", Art + "egg_bottom.svg", scaleX: 0.86f, scaleY: 0.86f)
            .Slot("egg_top", "top", (Engine.Rendering.Sprite?)null)
            .Attach("egg_top", "egg_top", Art + "egg_top.svg", scaleX: 0.86f, scaleY: 0.86f);
        const float d = 2.2f;
        rig.Animation(EggAnimation, d, a =>
        {
            // Wobble, harder and harder, then the top pops off and the chick comes up.
            a.Rotate("egg", (0f, 0f), (0.12f, 10f, Ease.InOut), (0.26f, -10f, Ease.InOut), (0.38f, 14f, Ease.InOut),
                (0.5f, -14f, Ease.InOut), (0.6f, 18f, Ease.InOut), (0.7f, -8f, Ease.InOut), (0.8f, 0f, Ease.Out), (d, 0f));
            a.Scale("egg", (0f, 1f, 1f), (0.78f, 1f, 1f), (0.86f, 1.12f, 0.88f, Ease.Out), (1f, 0.96f, 1.04f, Ease.BackOut), (1.15f, 1f, 1f), (d, 1f, 1f));
            a.Show("whole", 0f, "whole").Hide("whole", 0.86f);
            a.Hide("egg_bottom", 0f).Show("egg_bottom", 0.86f, "egg_bottom");
            a.Hide("egg_top", 0f).Show("egg_top", 0.86f, "egg_top");
            a.Move("top", (0f, 0f, 0f), (0.86f, 0f, 0f), (1.2f, 90f, 220f, Ease.Out), (1.6f, 190f, 110f, Ease.In), (d, 190f, 110f));
            a.Rotate("top", (0f, 0f), (0.86f, 0f), (1.6f, -260f, Ease.Out), (d, -260f));
            a.Fade("egg_top", (0f, 1f), (1.3f, 1f), (1.6f, 0f), (d, 0f));
            a.Hide("chick", 0f).Show("chick", 0.86f, "chick");
            a.Scale("chick", (0f, 0.2f, 0.2f), (0.86f, 0.2f, 0.2f), (1.08f, 1.1f, 0.86f, Ease.Out), (1.3f, 0.88f, 0.98f, Ease.BackOut), (1.5f, 0.92f, 0.92f), (d, 0.92f, 0.92f));
            a.MoveY("chick", (0f, -20f), (0.86f, -20f), (1.1f, 28f, Ease.BackOut), (1.5f, 20f), (1.8f, 28f, Ease.InOut), (d, 24f));
            a.Rotate("chick", (0f, 0f), (1.5f, 0f), (1.7f, 10f, Ease.InOut), (1.9f, -8f, Ease.InOut), (d, 0f));
        });
        return rig.Build();
    }

    static SkeletonData BuildSticker()
    {
        var rig = new RigBuilder("menu_sticker")
            .Bone("root")
            .Bone("star", "root")
            .Slot("star", "star", MenuKit.Menu + "tablet/secret_control.svg");
        const float d = 1.1f;
        rig.Animation(StickerAnimation, d, a =>
        {
            a.Rotate("star", (0f, 0f), (0.15f, 20f, Ease.Out), (0.85f, -360f, Ease.InOut), (d, -360f));
            a.Scale("star", (0f, 1f), (0.2f, 1.35f, Ease.BackOut), (0.8f, 1.35f), (d, 1f, Ease.BackOut));
        });
        return rig.Build();
    }

    internal static void ResetStatics()
    {
        _plant = _egg = _sticker = null;
    }
}
