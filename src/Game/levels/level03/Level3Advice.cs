using Game;
using Engine.Animation;
using Engine.UI;
using Game.Components;

namespace Levels.Lvl3;

/// <summary>
/// Level 3's advice clip "lvl_wtAdvice": the glove comes to the light switch by the door and taps it,
/// a ripple on the switch, under the caption "turn the light on". Positions are scene units (the
/// advice parent spans the canvas).
/// </summary>
public static class Level3Advice
{
    public const string Caption = "caption_lvl3";
    static readonly Vector2 Switch = new(Level3Scene.SwitchAt.X, Level3Scene.SwitchAt.Y + 5f);

    const float FadeIn = 0.3f, Press = 0.9f, Lift = 1.1f, End = 2.4f, Out = 2.6f, Gone = 2.9f;

    public static AnimationClip Clip() =>
        new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/" + Caption, (0f, true))
            .Position("wtAdvice/bubble", (0f, -420f, 300f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Position("wtAdvice/hand", (0f, Switch.X + 220f, Switch.Y - 220f), (Press - 0.1f, Switch.X, Switch.Y, Ease.Out))
            .Scale("wtAdvice/hand", (0f, 1f), (Press - 0.1f, 1f), (Press, 0.86f, Ease.Out), (Lift, 1.06f, Ease.Out), (Lift + 0.1f, 1f))
            .Rotation("wtAdvice/hand", (0f, 10f), (Press, 0f))
            .Position("wtAdvice/ring", (0f, Switch.X, Switch.Y))
            .Active("wtAdvice/ring", (0f, false), (Press, true))
            .Scale("wtAdvice/ring", (Press, 0.4f), (Press + 0.3f, 1.15f, Ease.Out), (Press + 0.5f, 1f), (Out, 1f), (Gone, 1.3f))
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
}
