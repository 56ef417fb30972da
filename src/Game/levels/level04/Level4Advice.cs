using Game;
using Engine.Animation;
using Engine.UI;
using Game.Components;

namespace Levels.Lvl4;

/// <summary>
/// Level 4's advice clip "lvl_wtAdvice": the glove runs along the row of exhibits, beads lighting
/// under it, stops on the one the guard is thinking of (the crown) and taps it, with a ripple there,
/// under the caption "tap the one he is thinking of". Positions are scene units (the advice parent
/// spans the canvas).
/// </summary>
public static class Level4Advice
{
    public const string Caption = "caption_lvl4";
    const int CrownIndex = 2;
    static readonly float CrownX = Level4Scene.ItemX[CrownIndex];
    // The middle of an exhibit standing on its pedestal, where a tap picks it.
    const float ExhibitY = Level4Scene.PedestalTop + 100f;
    const float RowY = Level4Scene.PedestalTop - 40f;

    const float FadeIn = 0.3f, Sweep = 0.5f, Arrive = 1.5f, Press = 1.75f, Lift = 1.95f, End = 2.7f, Out = 3.0f, Gone = 3.3f;

    public static AnimationClip Clip()
    {
        float from = Level4Scene.ItemX[^1];
        var clip = new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/" + Caption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, -470f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Position("wtAdvice/hand", (0f, from + 160f, ExhibitY - 160f), (Sweep, from, ExhibitY, Ease.Out),
                (Arrive, CrownX, ExhibitY, Ease.InOut))
            .Scale("wtAdvice/hand", (0f, 1f), (Press - 0.12f, 1f), (Press, 0.86f, Ease.Out), (Lift, 1.06f, Ease.Out), (Lift + 0.12f, 1f))
            .Rotation("wtAdvice/hand", (0f, 10f), (Sweep, 4f), (Arrive, -4f, Ease.InOut), (Press, 0f))
            .Position("wtAdvice/ring", (0f, CrownX, ExhibitY))
            .Active("wtAdvice/ring", (0f, false), (Press, true))
            .Scale("wtAdvice/ring", (Press, 0.4f), (Press + 0.3f, 1.15f, Ease.Out), (Press + 0.5f, 1f), (Out, 1f), (Gone, 1.3f));

        // The beads light up under the exhibits behind the glove, from the right end to the crown.
        int dots = WalkThroughAdviceContent.TrailDots;
        for (int i = 0; i < dots; i++)
        {
            float u = (i + 0.5f) / dots;
            float x = from + (CrownX - from) * u;
            float t = Sweep + (Arrive - Sweep) * u;
            var path = "wtAdvice/" + WalkThroughAdviceContent.DotPath(i);
            clip.Position(path, (0f, x, RowY))
                .Active(path, (0f, false), (t, true))
                .Scale(path, (t, 0.2f), (t + 0.14f, 1.15f, Ease.Out), (t + 0.24f, 1f));
        }

        return clip
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
    }
}
