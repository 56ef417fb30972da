using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Language;
using Levels.Buttons;
using Levels.Common;
using Levels.Panels;

namespace Levels.Lvl8;

/// <summary>
/// Builds "Levels/Lvl8/Lvl8": the dark gallery with the vase on its pedestal, the thief and the
/// guard of the opening, the tilt reader, the countdown, the advice, the HUD and the opening clip.
/// </summary>
public static class Level8Scene
{
    public const string Path = "Levels/Lvl8/Lvl8";
    public const string HelpKey = "Lvl8";
    public const string AdviceCaption = "caption_tilt";
    public const string KeysHint = "lvl8_keys";

    public const float FloorY = -337.5f;
    public const float PedestalX = -200f, PedestalTopY = -77.5f, PedestalWidth = 170f;
    public const float CountdownSeconds = 12f;
    /// <summary>Light enough that a tilt moves it, heavy enough that the first nudges are harmless.</summary>
    public const float VaseMass = 0.05f;
    public const float VaseGravity = 100f;
    public static readonly Vector2 VaseBox = new(104f, 186f);
    /// <summary>The detectors sit on the vase's shoulders: they meet something only when it falls.</summary>
    public static readonly Vector2[] DetectorAt = { new(-60f, 140f), new(60f, 140f), new(0f, 196f) };
    public const float DetectorRadius = 16f;
    /// <summary>The break plays out this long before the result shows: long enough to see the shards.</summary>
    public const float BreakSeconds = 1f;
    public const string ShatterClipName = "lvl8_shatter", BurstClipName = "lvl8_burst";
    /// <summary>The middle of a fallen vase, above where its pile lies: the flying shards leave from there.</summary>
    const float ShardsFromY = 50f;

    public static readonly Vector3 ThiefFrom = new(-1050f, FloorY, 0f), ThiefAt = new(-40f, FloorY, 0f);
    public const float ThiefAwayX = 1300f;
    public static readonly Vector3 GuardFrom = new(-1450f, FloorY, 0f), GuardAt = new(-620f, FloorY, 0f);

    const int BackOrder = -100, PedestalOrder = -20, GuardOrder = 0, VaseOrder = 5, ThiefOrder = 10, PoofOrder = 30;

    public static Level8Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject("Level");
        var manager = level.AddComponent<Level8Manager>();
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        manager.main_anim = anim;
        manager.main_eventer = level.AddComponent<AnimationEventer>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        manager.walkThroughAdvice = advice;
        new GameObject("InputControl", level.transform).AddComponent<InputControl>();

        SceneKit.CreateSprite(level.transform, "Background", "levels/level01/bg_room_dark.svg", Vector3.Zero, BackOrder);
        BuildGround(level.transform);
        // The gallery's other exhibits, without the halo of things that can be touched.
        SceneKit.CreateSprite(level.transform, "Bust", "levels/level08/exhibit_bust.svg", new Vector3(200f, PedestalTopY + 4f, 0f), PedestalOrder);
        SceneKit.CreateSprite(level.transform, "Easel", "levels/level08/exhibit_painting.svg", new Vector3(600f, PedestalTopY + 4f, 0f), PedestalOrder);
        manager.vase = BuildVase(level.transform);
        manager.security = Characters.CreateGuard(level.transform, GuardFrom, 1f, "Security", GuardOrder);
        manager.thief = Characters.CreateThief(level.transform, ThiefFrom, 1f, "Thief", ThiefOrder);
        manager.idleGuard = manager.security;
        anim.clip = OpeningClip();

        var canvas = SceneKit.CreateCanvas();
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceClip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;

        manager.timer = BuildCountdown(canvas.transform);
        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level08.svg"), "help_lvl8_0"));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("GuardRun", "SecRun"),
            SoundContent.Effects("Guard", "SecArgue", "SecSurprise"),
            SoundContent.Effects("Thief", "ThiefEyes", "ThiefDropVase"),
            SoundContent.Effects("Broken", "Broken1", "Broken2", "Broken3"));
        return manager;
    }

    // ------------------------------------------------------------------ the room

    static void BuildGround(Transform parent)
    {
        var floor = new GameObject("Floor", parent);
        floor.transform.localPosition = new Vector3(0f, FloorY - 60f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(4000f, 120f);
        var pedestal = new GameObject("Pedestal", parent);
        float h = PedestalTopY - FloorY;
        pedestal.transform.localPosition = new Vector3(PedestalX, FloorY + h / 2f, 0f);
        pedestal.AddComponent<BoxCollider2D>().size = new Vector2(PedestalWidth, h);
    }

    static VaseController BuildVase(Transform parent)
    {
        var go = new GameObject("Vase", parent);
        go.transform.localPosition = new Vector3(PedestalX, PedestalTopY, 0f);
        var picture = SceneKit.CreateSprite(go.transform, "Picture", "levels/level01/item_vase_dark.svg", Vector3.Zero, VaseOrder);
        var shards = BuildShards(parent);
        var body = go.AddComponent<Rigidbody2D>();
        body.gravityScale = VaseGravity;
        body.constraints = RigidbodyConstraints2D.FreezeAll;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = VaseBox;
        box.offset = new Vector2(0f, VaseBox.Y / 2f);
        box.friction = 0.8f;
        body.mass = VaseMass;

        var detectors = new VaseDetector?[DetectorAt.Length];
        for (int i = 0; i < DetectorAt.Length; i++)
        {
            var d = new GameObject("Detector" + i, go.transform);
            d.transform.localPosition = new Vector3(DetectorAt[i], 0f);
            var circle = d.AddComponent<CircleCollider2D>();
            circle.radius = DetectorRadius;
            circle.isTrigger = true;
            circle.enabled = false;
            var det = d.AddComponent<VaseDetector>();
            det.collider = circle;
            det.destroy = BuildBurst(d.transform);
            det.t_destroy = BreakSeconds;
            detectors[i] = det;
        }
        // Inactive while the parts are set, so the vase hears its detectors from the start.
        go.SetActive(false);
        var vase = go.AddComponent<VaseController>();
        vase.vase_rigit = body;
        vase.detectors = detectors;
        vase.picture = picture.gameObject;
        vase.shards = shards;
        vase.pedestalX = PedestalX;
        vase.pedestalHalfWidth = PedestalWidth / 2f;
        vase.pedestalTop = PedestalTopY;
        vase.floorY = FloorY;
        go.SetActive(true);
        return vase;
    }

    /// <summary>What is left of the vase: its pile pops up where it lies, and four shards fly off it.</summary>
    static Transform BuildShards(Transform parent)
    {
        var root = new GameObject("Shards", parent);
        SceneKit.CreateSprite(root.transform, "Pile", "levels/level01/shards_pile_dark.svg", Vector3.Zero, VaseOrder).gameObject.SetActive(false);
        var flying = new GameObject("Flying", root.transform).transform;
        for (int s = 1; s <= 4; s++)
            SceneKit.CreateSprite(flying, "s" + s, "levels/level01/shard_" + s + "_dark.svg", Vector3.Zero, VaseOrder + 1).gameObject.SetActive(false);
        // Played when the vase breaks and this is shown.
        root.AddComponent<ClipAnimation>().clip = new AnimationClip(ShatterClipName)
            .Shatter("Pile", "Flying", 0.04f, ShardsFromY)
            .Length(0.04f + ShatterClip.FlightSeconds);
        root.SetActive(false);
        return root.transform;
    }

    /// <summary>The break effect at a detector: a ring of dust and sparks that the break grows out and that fades as it goes.</summary>
    static Transform BuildBurst(Transform detector)
    {
        var burst = new GameObject("Broken", detector);
        burst.transform.localScale = Vector3.Zero;
        SceneKit.CreateSprite(burst.transform, "Ring", "levels/level08/vase_burst.svg", Vector3.Zero, PoofOrder);
        burst.AddComponent<ClipAnimation>().clip = new AnimationClip(BurstClipName)
            .Alpha("Ring", (0f, 1f), (BreakSeconds * 0.35f, 1f), (BreakSeconds * 0.8f, 0f))
            .Length(BreakSeconds * 0.8f);
        burst.SetActive(false);
        return burst.transform;
    }

    // ------------------------------------------------------------------ the countdown

    static Game.Timer BuildCountdown(Transform canvas)
    {
        var timer = CountdownFace.Build(canvas, CountdownSeconds);
        // How to tilt without a phone, shown while the countdown runs: in the hint's own caption card,
        // where the advice's caption stood, at the foot of the screen.
        float foot = -470f - (timer.GetComponent<RectTransform>()?.anchoredPosition.Y ?? 0f);
        var card = SceneKit.CreateImage(timer.transform, "KeysCard", new Vector2(0, foot), new Vector2(900, 150), Color.white,
            Sprite.Load("advice/bubble.svg"));
        card.raycastTarget = false;
        var keys = SceneKit.CreateText(card.transform, "Keys", KeysHint, FontType.Neucha, 38, SceneKit.Ink,
            Vector2.Zero, new Vector2(820, 110));
        keys.raycastTarget = false;
        // The hand's sway, made visible: the player keeps the bubble still.
        TiltGauge.Build(timer.transform, new Vector2(0, -235));
        return timer;
    }

    // ------------------------------------------------------------------ the clips

    /// <summary>
    /// The opening: the guard chases the thief in; the thief runs past the vase, turns, shoves it
    /// towards the guard and runs off while the guard stares at the leaning vase.
    /// </summary>
    static AnimationClip OpeningClip()
    {
        const float thiefStops = 1.6f, guardStops = 2.2f, away = 3.7f, gone = 5.2f;
        return new AnimationClip(Level8Manager.OpeningClip)
            .PositionX("Thief", (0f, ThiefFrom.X), (thiefStops, ThiefAt.X), (away, ThiefAt.X), (gone, ThiefAwayX))
            .PositionX("Security", (0f, GuardFrom.X), (guardStops, GuardAt.X))
            .Event(0f, "PlayAction", "cutscene start")
            .Event(0.05f, "PlayAction", "set_skin_default")
            .Event(0.1f, "PlayAction", "PlaySound_SecRun")
            .Event(thiefStops, "PlayAction", "set thief statick")
            .Event(thiefStops + 0.3f, "PlayAction", "PlaySound_Eyes")
            .Event(guardStops, "PlayAction", "set security statick")
            .Event(2.5f, "PlayAction", "thief await")
            .Event(2.7f, "PlayAction", "force vase")
            .Event(2.9f, "PlayAction", "StartLevel")
            .Event(away, "PlayAction", "thief run away")
            .Event(gone, "PlayAction", "destroy thief")
            .Length(gone);
    }

    /// <summary>
    /// "lvl_wtAdvice": over the vase a device rocks one way and the other, its arrows over it, while
    /// the arrow keys beside it press in turn (the desktop's tilt), the tilt caption below.
    /// </summary>
    static AnimationClip AdviceClip()
    {
        // Above the vase, clear of its top and of the HUD's band; the caption goes under the room's floor line.
        const float x = PedestalX, y = 215f, keysX = PedestalX + 330f;
        const float end = 2.8f, gone = 3.2f;
        const float left1 = 0.9f, right1 = 1.4f, left2 = 1.9f, level = 2.3f;
        return new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (0.3f, 1f), (end, 1f), (gone, 0f))
            .Active("wtAdvice/bubble/" + AdviceCaption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, -470f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (0.3f, 1.04f, Ease.Out), (0.42f, 1f))
            .Active("wtAdvice/hand", (0f, false))
            .Active("wtAdvice/tilt", (0f, true))
            .Position("wtAdvice/tilt", (0f, x, y - 40f), (0.4f, x, y, Ease.Out))
            .Rotation("wtAdvice/tilt/device", (0f, 0f), (0.5f, 0f), (left1, 16f, Ease.InOut), (right1, -16f, Ease.InOut),
                (left2, 16f, Ease.InOut), (level, 0f, Ease.InOut))
            .Active("wtAdvice/keys", (0f, true))
            .Position("wtAdvice/keys", (0f, keysX, y))
            .Scale("wtAdvice/keys/left", (0f, 1f), (0.6f, 1f), (0.7f, 0.86f), (1.05f, 0.86f), (1.15f, 1f),
                (1.6f, 1f), (1.7f, 0.86f), (2.05f, 0.86f), (2.15f, 1f))
            .Scale("wtAdvice/keys/right", (0f, 1f), (1.1f, 1f), (1.2f, 0.86f), (1.55f, 0.86f), (1.65f, 1f))
            .Event(end, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(gone);
    }
}
