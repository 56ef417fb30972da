using Engine.Animation;

namespace Game.Components;

/// <summary>Something breaking in a clip: its pile of shards pops up where it lies and four shards fly off on arcs and fade.</summary>
public static class ShatterClip
{
    /// <summary>One flying shard: where it lands from the break (x, y) and how far it turns on the way.</summary>
    public readonly record struct Flight(float X, float Y, float Spin);

    /// <summary>Two shards to each side, the inner ones landing higher.</summary>
    public static readonly Flight[] Scatter = { new(-150f, -30f, -260f), new(-60f, 60f, 190f), new(70f, 50f, -170f), new(160f, -20f, 300f) };

    public const float FlightSeconds = 0.6f;

    /// <summary>
    /// At <paramref name="at"/> the object at <paramref name="pile"/> pops up, and each child
    /// "s1".."s4" of <paramref name="shards"/> leaves <paramref name="fromY"/> above the clip's
    /// object on its own arc, landing as <see cref="Scatter"/> says and fading out.
    /// </summary>
    public static AnimationClip Shatter(this AnimationClip clip, string pile, string shards, float at, float fromY)
    {
        clip.Active(pile, (0f, false), (at, true))
            .Scale(pile, (at, 0.3f), (at + 0.16f, 1.08f, Ease.Out), (at + 0.26f, 1f));
        for (int s = 0; s < Scatter.Length; s++)
        {
            var path = shards + "/s" + (s + 1);
            var (x, y, spin) = Scatter[s];
            clip.Active(path, (0f, false), (at, true), (at + FlightSeconds, false))
                .Position(path, (at, x * 0.1f, fromY), (at + 0.22f, x * 0.7f, y + 80f + fromY, Ease.Out), (at + 0.5f, x, y, Ease.In))
                .Rotation(path, (at, 0f), (at + 0.5f, spin))
                .Alpha(path, (at, 1f), (at + 0.4f, 1f), (at + FlightSeconds, 0f));
        }
        return clip;
    }
}
