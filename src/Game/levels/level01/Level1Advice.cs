using Game;
using Engine.Animation;
using Engine.UI;
using Game.Components;

namespace Levels.Lvl1;

/// <summary>
/// Level 1's advice clip "lvl_wtAdvice" for the shared advice object: the glove presses where an
/// item will lie on the floor, carries it up along a dotted arc onto a spot and lets go there,
/// under the caption "drag". Positions are scene units (the advice parent spans the canvas).
/// </summary>
public static class Level1Advice
{
    static readonly Vector2 From = new(-230f, -430f);
    static readonly Vector2 To = new(-600f, -40f);
    static readonly Vector2 Bend = new(-300f, 80f);

    const float FadeIn = 0.3f, Press = 0.55f, CarryFrom = 0.75f, CarryTo = 1.9f, Release = 2.05f, End = 2.7f, Out = 3.0f, Gone = 3.3f;

    static Vector2 Arc(float u) => (1 - u) * (1 - u) * From + 2 * (1 - u) * u * Bend + u * u * To;

    public static AnimationClip Clip()
    {
        var clip = new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/caption_drag", (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, 250f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Scale("wtAdvice/hand", (0f, 1f), (Press - 0.1f, 1f), (Press, 0.86f, Ease.Out), (Release, 0.86f), (Release + 0.12f, 1.06f, Ease.Out), (Release + 0.24f, 1f))
            .Rotation("wtAdvice/hand", (0f, 12f), (CarryFrom, 12f), (CarryTo, -6f, Ease.InOut), (Release + 0.3f, 0f));

        // The glove: slides in, presses, follows the arc, lets go; sampled along the arc so it stays on the beads.
        var hand = new List<Key2> { new(0f, From.X + 120f, From.Y - 140f), new(Press - 0.1f, From.X, From.Y, Ease.Out) };
        const int steps = 8;
        hand.Add(new Key2(CarryFrom, From.X, From.Y));
        for (int i = 1; i <= steps; i++)
        {
            float u = (float)i / steps;
            var p = Arc(Ease01(u));
            hand.Add(new Key2(CarryFrom + (CarryTo - CarryFrom) * u, p.X, p.Y));
        }
        clip.Position("wtAdvice/hand", hand.ToArray());

        // The beads light up just behind the glove.
        int dots = WalkThroughAdviceContent.TrailDots;
        for (int i = 0; i < dots; i++)
        {
            float u = (i + 0.5f) / dots;
            var p = Arc(u);
            float t = CarryFrom + (CarryTo - CarryFrom) * InvEase01(u);
            var path = "wtAdvice/" + WalkThroughAdviceContent.DotPath(i);
            clip.Position(path, (0f, p.X, p.Y))
                .Active(path, (0f, false), (t, true))
                .Scale(path, (t, 0.2f), (t + 0.14f, 1.15f, Ease.Out), (t + 0.24f, 1f));
        }

        // Where it lands: a ripple on the spot.
        clip.Position("wtAdvice/ring", (0f, To.X, To.Y))
            .Active("wtAdvice/ring", (0f, false), (Release, true))
            .Scale("wtAdvice/ring", (Release, 0.4f), (Release + 0.3f, 1.15f, Ease.Out), (Release + 0.5f, 1f), (Out, 1f), (Gone, 1.3f));

        return clip
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
    }

    // The carry eases in and out; the beads use the same timing.
    static float Ease01(float u) => u * u * (3 - 2 * u);

    static float InvEase01(float y)
    {
        float lo = 0, hi = 1;
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Ease01(mid) < y) lo = mid; else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }
}
