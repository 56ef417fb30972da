using Game;
using Engine.Animation;
using Engine.UI;
using Game.Components;

namespace Levels.Lvl9;

/// <summary>
/// Level 9's advice clip "lvl9_wtAdvice" for the advice piece in the scene: the glove comes to the
/// guard and taps him twice, with a ripple on each tap, under the caption "tap". Positions are
/// scene units (the advice parent spans the canvas).
/// </summary>
public static class Level9Advice
{
    static readonly Vector2 Target = new(790f, -130f);
    static readonly Vector2 From = new(430f, -420f);

    const float FadeIn = 0.3f, Arrive = 0.8f, Tap1 = 1.0f, Tap2 = 1.5f, End = 2.3f, Out = 2.6f, Gone = 2.9f;

    public static AnimationClip Clip()
    {
        var clip = new AnimationClip(Level9Manager.AdviceClip)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/caption_tap", (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, -200f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Position("wtAdvice/hand", (0f, From.X, From.Y), (Arrive, Target.X, Target.Y, Ease.Out))
            .Rotation("wtAdvice/hand", (0f, 14f), (Arrive, 4f))
            .Scale("wtAdvice/hand",
                (0f, 1f), (Tap1 - 0.1f, 1f), (Tap1, 0.84f, Ease.Out), (Tap1 + 0.14f, 1f),
                (Tap2 - 0.1f, 1f), (Tap2, 0.84f, Ease.Out), (Tap2 + 0.14f, 1f))
            .Position("wtAdvice/ring", (0f, Target.X, Target.Y))
            .Active("wtAdvice/ring", (0f, false), (Tap1, true))
            .Scale("wtAdvice/ring", (Tap1, 0.4f), (Tap1 + 0.3f, 1.15f, Ease.Out), (Tap2, 0.5f), (Tap2 + 0.3f, 1.2f, Ease.Out), (Out, 1f), (Gone, 1.3f));
        return clip
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
    }
}
