using Engine.Rendering;
using Engine.UI;
using Game;

namespace Levels.Lvl8;

/// <summary>
/// A spirit level under the countdown: its bubble shows the sideways tilt the vase feels. A phone
/// player feels the hand's sway; on the desktop the bubble shows it, so the sway can be seen and
/// answered before it pushes the vase: keep the bubble still.
/// </summary>
public sealed class TiltGauge : Behaviour
{
    public const string BodyArt = "levels/level08/tilt_level.svg", BubbleArt = "levels/level08/tilt_bubble.svg";
    /// <summary>How far the bubble slides from the middle at a full tilt, in canvas units.</summary>
    public const float Travel = 124f;

    public RectTransform? bubble;

    protected override void Update()
    {
        if (bubble) bubble!.anchoredPosition = new Vector2(InputControl.Sideways * Travel, 0f);
    }

    /// <summary>The gauge with its bubble, centred at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static TiltGauge Build(Transform parent, Vector2 position)
    {
        var bodySprite = Sprite.Load(BodyArt);
        var body = SceneKit.CreateImage(parent, "TiltGauge", position, bodySprite?.size ?? new Vector2(420, 84), Color.white, bodySprite);
        body.raycastTarget = false;
        var bubbleSprite = Sprite.Load(BubbleArt);
        var bubble = SceneKit.CreateImage(body.transform, "Bubble", Vector2.Zero, bubbleSprite?.size ?? new Vector2(56, 32), Color.white, bubbleSprite);
        bubble.raycastTarget = false;
        var gauge = body.gameObject.AddComponent<TiltGauge>();
        gauge.bubble = bubble.rectTransform;
        return gauge;
    }
}
