using Game;
using Engine.Animation;
using Engine.UI;
using Game.Components;

namespace Levels.Lvl12;

/// <summary>
/// Level 12's advice clip "lvl12_wtAdvice": the glove comes to a light switch and taps it twice,
/// with a ripple on each tap, under the caption "tap". Positions are scene units (the advice parent
/// spans the canvas).
/// </summary>
public static class Level12Advice
{
    const float FadeIn = 0.3f, Arrive = 0.8f, Tap1 = 1.0f, Tap2 = 1.5f, End = 2.3f, Out = 2.6f, Gone = 2.9f;

    public static AnimationClip Clip(Vector2 target)
    {
        var from = target + new Vector2(360f, -300f);
        return new AnimationClip(Level12Manager.AdviceClip)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/" + Level12Scene.AdviceCaption, (0f, true))
            // At the foot of the screen: up top it would hide the chandelier.
            .Position("wtAdvice/bubble", (0f, 0f, -470f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Position("wtAdvice/hand", (0f, from.X, from.Y), (Arrive, target.X, target.Y, Ease.Out))
            .Rotation("wtAdvice/hand", (0f, 14f), (Arrive, 4f))
            .Scale("wtAdvice/hand",
                (0f, 1f), (Tap1 - 0.1f, 1f), (Tap1, 0.84f, Ease.Out), (Tap1 + 0.14f, 1f),
                (Tap2 - 0.1f, 1f), (Tap2, 0.84f, Ease.Out), (Tap2 + 0.14f, 1f))
            .Position("wtAdvice/ring", (0f, target.X, target.Y))
            .Active("wtAdvice/ring", (0f, false), (Tap1, true))
            .Scale("wtAdvice/ring", (Tap1, 0.4f), (Tap1 + 0.3f, 1.15f, Ease.Out), (Tap2, 0.5f), (Tap2 + 0.3f, 1.2f, Ease.Out), (Out, 1f), (Gone, 1.3f))
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
    }
}
