using Engine.Animation;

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
            .Active(B + "/Pile", (0f, false), (HitsFloor, true))
            .Scale(B + "/Pile", (HitsFloor, 0.3f), (HitsFloor + 0.16f, 1.08f, Ease.Out), (HitsFloor + 0.26f, 1f))
            .Event(HitsFloor, nameof(ItemController.DestroySound));
        (float x, float y, float spin)[] flight = { (-150f, -30f, -260f), (-60f, 60f, 190f), (70f, 50f, -170f), (160f, -20f, 300f) };
        for (int s = 0; s < flight.Length; s++)
        {
            var path = B + "/Shards/s" + (s + 1);
            var (x, y, spin) = flight[s];
            float t = HitsFloor;
            clip.Active(path, (0f, false), (t, true), (t + 0.6f, false))
                .Position(path, (t, x * 0.1f, 30f), (t + 0.22f, x * 0.7f, y + 110f, Ease.Out), (t + 0.5f, x, y, Ease.In))
                .Rotation(path, (t, 0f), (t + 0.5f, spin))
                .Alpha(path, (t, 1f), (t + 0.4f, 1f), (t + 0.6f, 0f));
        }
        return clip.Event(Ends, nameof(ItemController.OnDropped)).Length(Ends);
    }
}
