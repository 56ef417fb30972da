using Engine.Animation;
using Game.Components;

namespace Levels.Lvl4;

/// <summary>The fall of an exhibit: it totters, tips off the front of its pedestal, hits the floor and shatters.</summary>
public static class Level4ItemClips
{
    /// <summary>The child that carries the item's pictures; the fall moves it.</summary>
    public const string Body = "Body";
    public const string FallClip = "lvl4_fall";
    public const float HitsFloor = 0.62f;
    public const float Ends = 1.3f;

    /// <param name="drop">How far down the floor is from the pedestal top.</param>
    /// <param name="side">1 tips it to the right, -1 to the left.</param>
    public static AnimationClip Fall(float drop, float side)
    {
        const string B = Body;
        var clip = new AnimationClip(FallClip)
            .Active(B + "/Hover", (0f, false))
            .Rotation(B, (0f, 0f), (0.08f, 8f * side), (0.16f, -6f * side), (0.26f, 4f * side), (HitsFloor, -70f * side, Ease.In), (HitsFloor + 0.02f, 0f))
            .Position(B, (0f, 0f, 0f), (0.26f, 0f, 0f), (0.38f, 30f * side, 30f, Ease.Out), (HitsFloor, 60f * side, drop, Ease.In))
            .Active(B + "/Picture", (0f, true), (HitsFloor, false))
            .Shatter(B + "/Pile", B + "/Shards", HitsFloor, 30f)
            .Event(HitsFloor, nameof(ItemController.DestroySound));
        return clip.Event(Ends, nameof(ItemController.OnDropped)).Length(Ends);
    }
}
