using Game;
using Engine.Animation;
using Engine.UI;
using Game.Components;

namespace Levels.Lvl4;

/// <summary>
/// Level 4's advice clip "lvl_wtAdvice": the glove taps the guard's thought bubble (no ripple, which
/// would hide what he thinks of), then a row of
/// beads runs along the exhibits under the caption "tap the one he is thinking of". It shows where
/// to look, not which exhibit to pick. Positions are scene units (the advice parent spans the canvas).
/// </summary>
public static class Level4Advice
{
    public const string Caption = "caption_lvl4";
    static readonly Vector2 Bubble = new(Level4Scene.BubbleAt.X - 20f, Level4Scene.BubbleAt.Y - 30f);
    const float RowY = 0f;

    const float FadeIn = 0.3f, Press = 0.8f, Lift = 1.0f, Sweep = 1.3f, SweepEnd = 2.6f, End = 3.2f, Out = 3.4f, Gone = 3.7f;

    public static AnimationClip Clip()
    {
        var clip = new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/" + Caption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, -470f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Position("wtAdvice/hand", (0f, Bubble.X + 160f, Bubble.Y - 200f), (Press - 0.1f, Bubble.X, Bubble.Y, Ease.Out),
                (Lift, Bubble.X, Bubble.Y), (Sweep, Level4Scene.ItemX[^1], RowY + 40f, Ease.InOut),
                (SweepEnd, Level4Scene.ItemX[0], RowY + 40f, Ease.InOut))
            .Scale("wtAdvice/hand", (0f, 1f), (Press - 0.1f, 1f), (Press, 0.86f, Ease.Out), (Lift, 1.06f, Ease.Out), (Lift + 0.1f, 1f))
            .Rotation("wtAdvice/hand", (0f, 10f), (Press, 0f), (Sweep, -8f), (SweepEnd, 6f));

        // The beads light up along the row behind the glove, from right to left.
        int dots = WalkThroughAdviceContent.TrailDots;
        float from = Level4Scene.ItemX[^1], to = Level4Scene.ItemX[0];
        for (int i = 0; i < dots; i++)
        {
            float u = (i + 0.5f) / dots;
            float x = from + (to - from) * u;
            float t = Sweep + (SweepEnd - Sweep) * u;
            var path = "wtAdvice/" + WalkThroughAdviceContent.DotPath(i);
            clip.Position(path, (0f, x, RowY - 40f))
                .Active(path, (0f, false), (t, true))
                .Scale(path, (t, 0.2f), (t + 0.14f, 1.15f, Ease.Out), (t + 0.24f, 1f));
        }

        return clip
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
    }
}
