using Engine.Animation;
using Game.Components;

namespace Levels.Lvl1;

/// <summary>The clips of an item: how it comes back, idles, is carried, set down, revealed and broken.
/// The item's origin sits half a search radius above its bottom, so scaling and turning happen about its middle.</summary>
public static class Level1ItemClips
{
    /// <summary>The child that carries the item's pictures; the clips turn and scale it.</summary>
    public const string Body = "Body";
    const string B = Body;

    public static AnimationClip[] All() => new[] { Appear(), Rotate(), Scale(), Lift(), Set(), Reveal(), Destroy() };

    /// <summary>Pops out of the dark, then starts its idle flourish.</summary>
    static AnimationClip Appear() =>
        new AnimationClip(ItemController.AppearClip)
            .Scale("", (0f, 1f))
            .Scale(B, (0f, 0f), (0.22f, 1.16f, Ease.Out), (0.36f, 0.96f), (0.44f, 1f))
            .Rotation(B, (0f, -14f), (0.3f, 0f, Ease.Out))
            .Event(0.46f, nameof(ItemController.Enable));

    /// <summary>A little rock from side to side now and then: "pick me up".</summary>
    static AnimationClip Rotate() =>
        new AnimationClip(ItemController.RotateClip, WrapMode.Loop)
            .Scale(B, (0f, 1f))
            .Rotation(B, (0f, 0f), (0.14f, -8f, Ease.InOut), (0.34f, 7f, Ease.InOut), (0.52f, -4f, Ease.InOut), (0.7f, 0f, Ease.InOut), (2.6f, 0f));

    /// <summary>A little hop in place now and then.</summary>
    static AnimationClip Scale() =>
        new AnimationClip(ItemController.ScaleClip, WrapMode.Loop)
            .Rotation(B, (0f, 0f))
            .Scale(B, (0f, 1f), (0.16f, 1.1f, Ease.Out), (0.34f, 0.95f, Ease.InOut), (0.5f, 1.03f), (0.64f, 1f), (2.3f, 1f));

    /// <summary>Picked up: a touch bigger and straight while carried.</summary>
    static AnimationClip Lift() =>
        new AnimationClip(ItemController.LiftClip, WrapMode.Clamp)
            .Scale(B, (0f, 1f), (0.12f, 1.1f, Ease.Out))
            .Rotation(B, (0f, 0f));

    /// <summary>Set down on a spot: a small squash and settle.</summary>
    static AnimationClip Set() =>
        new AnimationClip(ItemController.SetClip)
            .Rotation(B, (0f, 0f))
            .Scale(B, (0f, 1.1f), (0.08f, 0.9f, Ease.Out), (0.2f, 1.04f, Ease.InOut), (0.3f, 1f));

    /// <summary>Back in the guard's light, on its own spot, with a green glow.</summary>
    static AnimationClip Reveal() =>
        new AnimationClip(ItemController.RevealClip)
            .Scale("", (0f, 1f))
            .Rotation(B, (0f, 0f))
            .Scale(B, (0f, 0f), (0.24f, 1.12f, Ease.Out), (0.4f, 1f))
            .Active(B + "/Glow", (0f, true))
            .Alpha(B + "/Glow", (0f, 0f), (0.24f, 0.75f), (1.2f, 0.4f));

    /// <summary>Shows in the light, shakes, and shatters: four shards fly and a pile stays.</summary>
    static AnimationClip Destroy()
    {
        return new AnimationClip(ItemController.DestroyClip)
            .Scale("", (0f, 1f))
            .Scale(B, (0f, 1f))
            .Rotation(B, (0f, 0f), (0.04f, -10f), (0.08f, 9f), (0.12f, -6f), (0.16f, 0f))
            .Active(B + "/Glow", (0f, false))
            .Active(B + "/Picture", (0f, true), (0.16f, false))
            .Shatter(B + "/Pile", B + "/Shards", 0.16f, 20f)
            .Length(1.2f);
    }
}
