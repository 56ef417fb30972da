using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Common;
using Levels.Panels;
using Language;

namespace Levels.Lvl4;

/// <summary>Registers level 4's scene.</summary>
public static class Level4Content
{
    public static void Register() => SceneRegistry.Register(Level4Scene.Path, () => Level4Scene.Build());
}

/// <summary>
/// Builds "Levels/Lvl4/Lvl4": the statue hall at night with five exhibits on pedestals, the thief
/// posing on a sixth at the right end, the guard with his thought bubble, the HUD and the clips.
/// </summary>
public static class Level4Scene
{
    public const string Path = "Levels/Lvl4/Lvl4";
    public const string HelpKey = "Lvl4";
    public const string HelpText = "help_lvl4_0";
    public const string AdviceCaptionId = "wta_lvl4";
    public const string ManagerName = "Level4";
    const string Art = "levels/level04/";
    const string Lvl1Art = "levels/level01/";

    /// <summary>The exhibits from left to right: their number and art. Number 5 is the crown, the one the guard worries about.</summary>
    public static readonly (int num, string art)[] Items =
    {
        (1, Lvl1Art + "item_bust_dark.svg"), (3, Lvl1Art + "item_vase_dark.svg"), (5, Lvl1Art + "item_crown_dark.svg"),
        (2, Lvl1Art + "item_painting_dark.svg"), (4, Art + "item_amphora_dark.svg"),
    };
    public static readonly float[] ItemX = { -780f, -470f, -160f, 150f, 460f };
    /// <summary>Pedestal tops: the exhibits and the posing thief stand here.</summary>
    public const float PedestalTop = -100f;
    public const float FloorY = -500f;
    public static readonly Vector3 ThiefOnPedestal = new(800f, PedestalTop, 0f);
    public static readonly Vector3 GuardFrom = new(1500f, FloorY, 0f);
    public static readonly Vector3 GuardStops = new(330f, FloorY, 0f);
    public static readonly Vector3 GuardChecks = new(-40f, FloorY, 0f);
    // High enough that the cloud clears the amphora's neck, yet under the HUD's band; it stands
    // between the top-centre plaque and the right-hand buttons.
    public static readonly Vector3 BubbleAt = new(420f, 290f, 0f);
    const float BubbleScale = 0.85f;

    const int BackOrder = -100, PedestalOrder = -20, GlowOrder = -10, CharacterOrder = 0, ItemOrder = 10, BubbleOrder = 30;

    public static Level4Manager Build()
    {
        var cam = SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject(ManagerName);
        cam.transform.SetParent(level.transform, true);
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        var advice = level.AddComponent<WalkThroughAdvice>();
        var eventer = level.AddComponent<AnimationEventer>();
        var manager = level.AddComponent<Level4Manager>();
        manager.thief_drop = eventer;

        SceneKit.CreateSprite(level.transform, "Background", Art + "bg_hall.svg", Vector3.Zero, BackOrder);

        var items = new ItemController?[Items.Length];
        var btns = new Button?[Items.Length];
        for (int i = 0; i < Items.Length; i++)
        {
            SceneKit.CreateSprite(level.transform, "Pedestal" + i, Art + "pedestal.svg", new Vector3(ItemX[i], PedestalTop, 0), PedestalOrder);
            items[i] = BuildItem(level.transform, i);
            btns[i] = items[i]!.handler;
        }
        manager.item_controllers = items;
        manager.btns = btns;
        SceneKit.CreateSprite(level.transform, "ThiefPedestal", Art + "pedestal.svg", ThiefOnPedestal, PedestalOrder);

        var thief = Characters.CreateThief(level.transform, ThiefOnPedestal, 0.9f, "Thief", CharacterOrder);
        manager.thief = thief;
        var runAway = thief.gameObject.AddComponent<ClipAnimation>();
        runAway.playAutomatically = false;
        runAway.clip = new AnimationClip("lvl4_thief_runaway")
            .Position("", (0f, Level4Manager.ThiefLanding.X, Level4Manager.ThiefLanding.Y), (1.3f, 1650f, Level4Manager.ThiefLanding.Y));
        manager.thieft_anim = runAway;

        var guard = Characters.CreateGuard(level.transform, GuardFrom, 1f, "Security", CharacterOrder + 1);
        if (guard.Skel is { } gs) gs.ScaleX = -1f; // he comes in from the right, facing the row
        manager.security = guard;
        manager.idleGuard = guard;

        BuildBubble(level.transform);

        anim.With(CutSceneClip(), CompleteMoveClip());

        // The canvas: the advice, the HUD, then the fade on top.
        var canvas = SceneKit.CreateCanvas();
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(Level4Advice.Clip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        BuildAdviceObject(adviceParent.transform);

        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level04.svg"), HelpText));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.Effects("Items", ItemController.SwitchSound, "slideCamera"),
            SoundContent.Effects("Broken", "broke1", "broke4"),
            SoundContent.Effects("Guard", "SecBreath", "SecScratch", "SecArgue", "SecSad"),
            SoundContent.LoopingEffects("GuardSteps", "SecRun"),
            SoundContent.Effects("Thief", "ThiefFace", "ThiefDrop"),
            SoundContent.LoopingEffects("ThiefSteps", "ThiefRun"),
            SoundContent.LoopingEffects("Snore", Level4Manager.SleepSound));
        return manager;
    }

    // ------------------------------------------------------------------ the exhibits

    static ItemController BuildItem(Transform parent, int index)
    {
        var (num, art) = Items[index];
        var go = new GameObject("Item" + num, parent);
        go.transform.localPosition = new Vector3(ItemX[index], PedestalTop, 0);
        // The fall moves the body; the touch area on the object stays put.
        var body = new GameObject(Level4ItemClips.Body, go.transform).transform;
        var hover = SceneKit.CreateSprite(body, "Hover", Art + "item_hover.svg", new Vector3(0, 110, 0), GlowOrder);
        hover.gameObject.SetActive(false);
        var picture = SceneKit.CreateSprite(body, "Picture", art, Vector3.Zero, ItemOrder);
        // The light of a tapped exhibit goes with its picture when it shatters.
        var glow = SceneKit.CreateSprite(picture.transform, "Glow", Art + "item_glow.svg", new Vector3(0, 110, 0), GlowOrder + 1);
        glow.gameObject.SetActive(false);
        var shards = new GameObject("Shards", body).transform;
        for (int s = 1; s <= 4; s++)
            SceneKit.CreateSprite(shards, "s" + s, Lvl1Art + "shard_" + s + "_dark.svg", Vector3.Zero, ItemOrder + 1).gameObject.SetActive(false);
        SceneKit.CreateSprite(body, "Pile", Lvl1Art + "shards_pile_dark.svg", Vector3.Zero, ItemOrder).gameObject.SetActive(false);

        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(240f, 360f);
        box.offset = new Vector2(0f, 80f);

        var fall = go.AddComponent<ClipAnimation>();
        fall.playAutomatically = false;
        fall.clip = Level4ItemClips.Fall(FloorY - PedestalTop, index % 2 == 0 ? 1f : -1f);

        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.interactable = false; // until the opening clip ends
        var item = go.AddComponent<ItemController>();
        item.num = num;
        item.handler = button;
        item.EnableOnClick = new GameObject?[] { glow.gameObject };
        button.onClick.AddPersistentListener(item.Click);
        var look = go.AddComponent<ItemHover>();
        look.button = button;
        look.hover = hover.gameObject;
        return item;
    }

    /// <summary>The guard's thought: the crown, which he is worried about.</summary>
    static void BuildBubble(Transform parent)
    {
        var bubble = SceneKit.CreateSprite(parent, "Bubble", Art + "thought_bubble.svg", BubbleAt, BubbleOrder);
        bubble.gameObject.SetActive(false);
        var crown = SceneKit.CreateSprite(bubble.transform, "Thought", Lvl1Art + "item_crown_dark.svg", new Vector3(0, -75, 0), BubbleOrder + 1);
        crown.transform.localScale = new Vector3(0.75f, 0.75f, 1f);
    }

    /// <summary>The advice object the advice clip animates: the shared piece with this level's own caption.</summary>
    static void BuildAdviceObject(Transform parent) =>
        WalkThroughAdviceContent.PlaceInScene(parent, Level4Advice.Caption, AdviceCaptionId);

    // ------------------------------------------------------------------ the clips

    /// <summary>
    /// "lvl4_cutscene": the camera settles on the hall, the guard runs in and stops in front of the
    /// row, gets his breath back, and wonders about the crown; the thief takes his pose behind him.
    /// </summary>
    static AnimationClip CutSceneClip() =>
        new AnimationClip(Level4Manager.CutSceneClip)
            .Custom("Main Camera", Zoom, (0f, 470f), (1.1f, 562.5f, Ease.InOut))
            .Event(0f, nameof(Level4Manager.Sound_SlideCamera))
            .Event(0.7f, nameof(Level4Manager.SecurityRun))
            .Position("Security", (0.7f, GuardFrom.X, GuardFrom.Y), (2.7f, GuardStops.X, GuardStops.Y, Ease.Out))
            .Event(2.7f, nameof(Level4Manager.Security_Appear))
            .Event(2.9f, nameof(Level4Manager.Sound_Stop_SecRun))
            .Active("Bubble", (0f, false), (3.3f, true))
            .Scale("Bubble", (3.3f, 0.2f * BubbleScale), (3.55f, 1.08f * BubbleScale, Ease.Out), (3.7f, BubbleScale))
            .Event(3.9f, nameof(Level4Manager.Sound_Play_ThiefFace))
            .Event(4.3f, nameof(Level4Manager.EndCutScene))
            .Length(4.3f);

    /// <summary>
    /// "lvl4_complete_move": the guard hurries to the crown; behind his back the thief leaps off his
    /// pedestal (the "thief drop" event), lands and runs for the exit.
    /// </summary>
    static AnimationClip CompleteMoveClip()
    {
        var land = Level4Manager.ThiefLanding;
        return new AnimationClip(Level4Manager.CompleteMoveClip)
            .Active("Bubble", (0f, true), (0.2f, false))
            .Scale("Bubble", (0f, BubbleScale), (0.2f, 0.2f * BubbleScale, Ease.In))
            .Event(0f, nameof(Level4Manager.SecurityRun))
            .Position("Security", (0f, GuardStops.X, GuardStops.Y), (1.3f, GuardChecks.X, GuardChecks.Y, Ease.Out))
            .Event(1.3f, nameof(Level4Manager.Security_Appear))
            .Event(1.45f, nameof(Level4Manager.Sound_Stop_SecRun))
            .Event(0.6f, "PlayAction", Level4Manager.ThiefDropEvent)
            .Position("Thief", (0.6f, ThiefOnPedestal.X, ThiefOnPedestal.Y), (0.82f, ThiefOnPedestal.X, ThiefOnPedestal.Y),
                (1.05f, (ThiefOnPedestal.X + land.X) * 0.5f, ThiefOnPedestal.Y + 40f, Ease.Out), (1.28f, land.X, land.Y, Ease.In))
            .Event(1.28f, nameof(Level4Manager.Sound_Play_thiefDrop))
            .Event(1.3f, nameof(Level4Manager.Thief_SetPosition))
            .Event(1.55f, nameof(Level4Manager.Sound_Play_thiefRun))
            .Event(1.55f, nameof(Level4Manager.Thieft_RunAway))
            .Length(1.55f);
    }

    static void Zoom(GameObject go, float size)
    {
        if (go.GetComponent<Camera>() is { } cam) cam.orthographicSize = size;
    }
}
