using Engine.Animation;
using Game.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Components;
using Game.Objects;
using Language;
using Levels.Common;
using Components.Sound;
using Levels.Buttons;
using Levels.Panels;

namespace Levels.Lvl11;

/// <summary>
/// Builds "Levels/Lvl11/Lvl11": the hall with the stone elephant and the thief teasing it, four
/// pedestals each marked with the outline of its exhibit, the four exhibits under cloths on the
/// floor, the guard who runs in, the countdown, the HUD and the level's clips.
/// </summary>
public static class Level11Scene
{
    public const string Path = "Levels/Lvl11/Lvl11";
    public const string HelpKey = "Lvl11";
    public const string StartClip = "lvl11_start";
    public const string AdviceCaption = "caption_lvl11";
    public const string AdviceCaptionId = "wta_lvl11";
    const string Art = "levels/level11/";
    const string Lvl1Art = "levels/level01/";
    const string Lvl4Art = "levels/level04/";

    public const float FloorY = -500f;
    public const float PedestalTop = -260f;
    public static readonly float[] PedestalX = { -150f, 120f, 390f, 660f };
    /// <summary>The exhibits, in pedestal order: the tag that names each and its art.</summary>
    public static readonly (string tag, string art)[] Items =
    {
        ("Vase", "vase"), ("Bust", "bust"), ("Crown", "crown"), ("Painting", "painting"),
    };
    /// <summary>Where each exhibit lies covered (in pedestal order): never under its own pedestal.</summary>
    public static readonly Vector3[] ItemAt =
    {
        new(255f, -520f, 0f), new(-285f, -520f, 0f), new(525f, -520f, 0f), new(-15f, -520f, 0f),
    };
    public const float ItemScale = 0.72f;
    public const float SearchRadius = 130f;
    public const float TouchRadius = 105f;
    public const float CountdownSeconds = 20f;
    public static readonly Vector3 ElephantAt = new(-595f, FloorY + 74f, 0f);
    public const float ElephantScale = 0.85f;
    // Far enough in that his mask's ribbon clears the left edge of a 16:9 screen.
    public static readonly Vector3 ThiefAt = new(-825f, FloorY, 0f);
    public const float GuardFromX = 1400f, GuardStopsX = 870f, GuardRunsToX = -260f;
    public const float GuardArrives = 1.8f;

    const int BackOrder = -100, PedestalOrder = -20, OutlineOrder = -19, CharacterOrder = 0, ElephantOrder = 2,
        ItemOrder = 10, CoverOrder = 12;

    public static Level11Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject("Level");
        level.SetActive(false); // wakes once every field is set
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        var eventer = level.AddComponent<AnimationEventer>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        var manager = level.AddComponent<Level11Manager>();
        manager.main_anim = anim;
        manager.main_eventer = eventer;
        manager.walkThroughAdvice = advice;

        SceneKit.CreateSprite(level.transform, "Background", Lvl4Art + "bg_hall.svg", Vector3.Zero, BackOrder);

        // The stone elephant on its plinth.
        SceneKit.CreateSprite(level.transform, "Plinth", Art + "plinth.svg", ElephantAt, ElephantOrder - 1);
        manager.skel_el = Characters.Place("Elephant", level.transform, ElephantAt, ElephantScale, ElephantRig.Data,
            ElephantOrder, animation: null);

        manager.thief = Characters.CreateThief(level.transform, ThiefAt, 1f, "Thief", CharacterOrder + 3);
        manager.thief.Skel?.AnimationState.Play(0, Level11Manager.ThiefBone, false);
        manager.security = Characters.CreateGuard(level.transform, new Vector3(GuardFromX, FloorY, 0f), 1f, "Security", CharacterOrder);
        if (manager.security.Skel is { } gs) gs.ScaleX = -1f; // he comes in from the right

        // Pedestals and exhibits share this parent: the drop compares their local positions.
        var room = new GameObject("Room", level.transform).transform;
        var spots = new PlatformController?[Items.Length];
        for (int i = 0; i < Items.Length; i++)
        {
            var ped = SceneKit.CreateSprite(room, "Pedestal" + i, Lvl4Art + "pedestal.svg", new Vector3(PedestalX[i], PedestalTop, 0f), PedestalOrder);
            var pc = ped.gameObject.AddComponent<PlatformController>();
            pc.data.platformTag = Items[i].tag;
            spots[i] = pc;
            // The outline of the exhibit that belongs here.
            var outline = SceneKit.CreateSprite(ped.transform, "Outline", Lvl1Art + "item_" + Items[i].art + "_dark.svg", Vector3.Zero, OutlineOrder);
            outline.transform.localScale = new Vector3(ItemScale, ItemScale, 1f);
            outline.color = new Color(0.6f, 0.66f, 0.95f, 0.42f);
        }
        manager.platformControllers = spots;

        var items = new ItemController?[Items.Length];
        for (int i = 0; i < Items.Length; i++) items[i] = BuildItem(room, i);
        manager.item_coltrollers = items;

        anim.clip = StartAnimation();
        anim.With(StartAnimation(), EndAnimation());

        // The canvas: the advice, the countdown, the HUD, then the fade on top.
        var canvas = SceneKit.CreateCanvas();
        var measurer = canvas.gameObject.AddComponent<ScreenSize>();
        measurer._type = ScreenSize.SizeType.Screen;
        measurer._fix = ScreenSize.FixComponent.Height;
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceClip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        BuildAdviceObject(adviceParent.transform);

        manager.timer = CountdownFace.Build(canvas.transform, CountdownSeconds);
        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey,
            new HelpData(Sprite.Load("help/level11_0.svg"), "help_lvl11_0"),
            new HelpData(Sprite.Load("help/level11_1.svg"), "help_lvl11_1"));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("Guard", Level11Manager.SecRunSound),
            SoundContent.LoopingEffects("Snore", Level11Manager.SleepSound),
            SoundContent.Effects("Voices", Level11Manager.SecSadSound, Level11Manager.SecArgueSound),
            SoundContent.Effects("Elephant", Level11Manager.ElephantSound, Level11Manager.BoneSound),
            SoundContent.Effects("Items", PlatformController.SetSound),
            SoundContent.Effects("Broken", Level11Manager.BrokenSounds));

        level.SetActive(true);
        return manager;
    }

    static ItemController BuildItem(Transform room, int i)
    {
        var (tag, art) = Items[i];
        var go = new GameObject("Item_" + tag, room) { tag = tag };
        go.transform.localPosition = ItemAt[i];
        var picture = SceneKit.CreateSprite(go.transform, "Picture", Lvl1Art + "item_" + art + "_dark.svg", Vector3.Zero, ItemOrder);
        picture.transform.localScale = new Vector3(ItemScale, ItemScale, 1f);
        picture.maskInteraction = MaskMode.VisibleOutsideMask;

        var cover = new GameObject("Cover", go.transform);
        var mask = cover.AddComponent<SpriteMask>();
        mask.sprite = Sprite.Load(Art + "cover_mask.svg");
        cover.transform.localScale = new Vector3(ItemScale, ItemScale, 1f);
        SceneKit.CreateSprite(cover.transform, "Cloth", Art + "cover.svg", Vector3.Zero, CoverOrder);

        var touch = go.AddComponent<CircleCollider2D>();
        touch.isTrigger = true;
        touch.radius = TouchRadius;
        touch.offset = new Vector2(0f, TouchRadius);
        touch.enabled = false; // until the advice is over

        var item = go.AddComponent<ItemController>();
        item.rad_search = SearchRadius;
        item.mask = mask;
        item.picture = picture;
        return item;
    }

    // ------------------------------------------------------------------ the advice

    static void BuildAdviceObject(Transform parent) =>
        WalkThroughAdviceContent.PlaceInScene(parent, AdviceCaption, AdviceCaptionId);

    /// <summary>"lvl_wtAdvice": the glove taps the first cloth, then the next, under the caption.</summary>
    static AnimationClip AdviceClip()
    {
        const float FadeIn = 0.3f, Tap1 = 0.8f, Move = 1.3f, Tap2 = 1.7f, End = 2.4f, Out = 2.7f, Gone = 3.0f;
        // Screen positions of the first two cloths (the advice parent spans the canvas, in scene units).
        var a = new Vector2(ItemAt[1].X, ItemAt[1].Y + 110f);
        var b = new Vector2(ItemAt[3].X, ItemAt[3].Y + 110f);
        return new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (FadeIn, 1f), (Out, 1f), (Gone, 0f))
            .Active("wtAdvice/bubble/" + AdviceCaption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, 250f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (FadeIn, 1.04f, Ease.Out), (FadeIn + 0.12f, 1f))
            .Position("wtAdvice/hand", (0f, a.X + 140f, a.Y - 160f), (Tap1 - 0.15f, a.X, a.Y, Ease.Out), (Move, a.X, a.Y),
                (Tap2 - 0.15f, b.X, b.Y, Ease.InOut))
            .Scale("wtAdvice/hand", (0f, 1f), (Tap1 - 0.1f, 1f), (Tap1, 0.84f, Ease.Out), (Tap1 + 0.15f, 1f),
                (Tap2 - 0.1f, 1f), (Tap2, 0.84f, Ease.Out), (Tap2 + 0.15f, 1f))
            .Position("wtAdvice/ring", (0f, a.X, a.Y), (Tap2 - 0.05f, a.X, a.Y), (Tap2, b.X, b.Y))
            .Active("wtAdvice/ring", (0f, false), (Tap1, true))
            .Scale("wtAdvice/ring", (Tap1, 0.4f), (Tap1 + 0.3f, 1.1f, Ease.Out), (Tap2, 0.4f), (Tap2 + 0.3f, 1.1f, Ease.Out))
            .Event(End, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(Gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(Gone);
    }

    // ------------------------------------------------------------------ the level's clips

    /// <summary>"lvl11_start": the guard runs in from the right and stops by the last pedestal.</summary>
    static AnimationClip StartAnimation() =>
        new AnimationClip(StartClip)
            .PositionX("Security", (0f, GuardFromX), (GuardArrives, GuardStopsX, Ease.Out))
            .Event(GuardArrives, "PlayAction", Level11Manager.SecurityCame)
            .Length(GuardArrives + 0.1f);

    /// <summary>
    /// "lvl11_end": the guard runs to the toppling elephant; it breaks, the thief runs off to the left
    /// and the guard is left sad. Fits in the slowed "down" of the elephant.
    /// </summary>
    static AnimationClip EndAnimation() =>
        new AnimationClip(Level11Manager.EndClip)
            .Event(0f, "PlayAction", Level11Manager.SecurityRuns)
            .PositionX("Security", (0f, GuardStopsX), (1.8f, GuardRunsToX, Ease.InOut))
            .Event(1.8f, "PlayAction", Level11Manager.Fail)
            .PositionX("Thief", (0f, ThiefAt.X), (1.9f, ThiefAt.X), (3f, ThiefAt.X - 700f))
            .Length(3.2f);
}
