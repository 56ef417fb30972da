using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Common;
using Levels.Panels;
using Language;

namespace Levels.Lvl1;

/// <summary>
/// Builds "Levels/Lvl1/Lvl1": the lit room to remember, the dark room to restore, the thief at the
/// switch, the guard, the countdown, the HUD, and every clip of the level with its events.
/// </summary>
public static class Level1Scene
{
    public const string Path = "Levels/Lvl1/Lvl1";
    public const string HelpKey = "Lvl1";
    const string Art = "levels/level01/";

    // The room's layout (see the level art's notes): four pedestals, a floor line, a wall switch.
    public static readonly float[] SpotX = { -600f, -200f, 200f, 600f };
    public const float SpotY = -77.5f;
    public const float FloorY = -337.5f;
    /// <summary>The items, in spot order: the tag that names each and its art.</summary>
    public static readonly (string tag, string art)[] Items =
    {
        ("Vase", "vase"), ("Bust", "bust"), ("Crown", "crown"), ("Painting", "painting"),
    };
    /// <summary>Where the items reappear: on the floor in front of the pedestals (the items' bottoms).</summary>
    public static readonly float[] PlaceX = { -690f, -230f, 230f, 690f };
    public const float PlaceBottomY = -478f;
    public const float SearchRadius = 160f;
    public const float CountdownSeconds = 15f;
    public static readonly Vector3 ThiefAt = new(-838f, FloorY, 0f);
    public static readonly Vector3 GuardAt = new(845f, FloorY, 0f);
    public const float GuardWalkTo = -330f;
    public const float GuardWalkSeconds = 3.9f;

    // Sorting orders, back to front.
    const int BackOrder = -100, SpotOrder = -20, GlowOrder = -19, CharacterOrder = 0, LitItemOrder = 5,
        GlowOnItemOrder = 8, ItemOrder = 10, BulbOrder = 20, DimOrder = 35;

    /// <summary>Height of an item's origin above its bottom: half the search radius, so a snap sets it on the spot.</summary>
    static float Lift => SearchRadius * 0.5f;

    public static Level1Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Paper);

        var level = new GameObject("Level");
        var manager = level.AddComponent<Level1Manager>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        manager.walkThroughAdvice = advice;
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        manager.canvas_anim = anim;

        BuildLit(level.transform, manager);
        BuildDark(level.transform, manager);
        manager.thief = Characters.CreateThief(level.transform, ThiefAt, 1.08f, "Thief", CharacterOrder);
        Face(manager.thief, left: true);
        manager.security = Characters.CreateGuard(level.transform, GuardAt, 1f, "Security", CharacterOrder);
        Face(manager.security, left: true);
        manager.idleGuard = manager.security;

        anim.With(LightOffClip(), MiningsClip(), EndClip());

        // The canvas: the advice under everything, the countdown, the HUD, then the fade on top.
        var canvas = SceneKit.CreateCanvas();
        var measurer = canvas.gameObject.AddComponent<ScreenSize>();
        measurer._type = ScreenSize.SizeType.Screen;
        measurer._fix = ScreenSize.FixComponent.Height;
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(Level1Advice.Clip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;

        manager.timer = CountdownFace.Build(canvas.transform, CountdownSeconds);
        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level01.svg"), "help_lvl1_0"));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.Effects("Switch", Level1Manager.LightOffSound),
            SoundContent.Effects("Guard", Level1Manager.ScratchSound),
            SoundContent.Effects("Idea", Level1Manager.IdeaSound),
            SoundContent.Effects("Items", PlatformController.SetSound),
            SoundContent.Effects("Broken", "Broken1", "Broken2", "Broken3"),
            SoundContent.LoopingEffects("Steps", Level1Manager.WalkSound));
        return manager;
    }

    static void Face(PuppetHero hero, bool left)
    {
        if (hero.Skel is { } sa) sa.ScaleX = left ? -1f : 1f;
    }

    // ------------------------------------------------------------------ the lit room

    static void BuildLit(Transform parent, Level1Manager manager)
    {
        var lit = new GameObject("Lit", parent);
        manager.DestroyOnStart = lit;
        SceneKit.CreateSprite(lit.transform, "Background", Art + "bg_room_lit.svg", Vector3.Zero, BackOrder);
        for (int i = 0; i < Items.Length; i++)
        {
            SceneKit.CreateSprite(lit.transform, "Spot" + i, Art + "spot_lit.svg", new Vector3(SpotX[i], SpotY, 0), SpotOrder);
            SceneKit.CreateSprite(lit.transform, "Item_" + Items[i].tag, Art + "item_" + Items[i].art + "_lit.svg", new Vector3(SpotX[i], SpotY, 0), LitItemOrder);
        }
        var off = SceneKit.CreateSprite(lit.transform, "SwitchOff", Art + "switch_off_lit.svg", new Vector3(-930f, 2.5f, 0), BackOrder + 1);
        off.gameObject.SetActive(false);
        // The lights dying while the thief reaches for the switch.
        var dim = SceneKit.CreateSprite(lit.transform, "Dim", null, Vector3.Zero, DimOrder);
        dim.sprite = Sprite.FromSvgText("lvl1/dim",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3000\" height=\"1400\" viewBox=\"0 0 3000 1400\"><rect width=\"3000\" height=\"1400\" fill=\"#0E1020\"/></svg>");
        dim.color = Color.white.WithAlpha(0f);
    }

    // ------------------------------------------------------------------ the dark room

    static void BuildDark(Transform parent, Level1Manager manager)
    {
        var dark = new GameObject("Dark", parent);
        dark.SetActive(false);
        manager.EnableOnStart = dark;
        SceneKit.CreateSprite(dark.transform, "Background", Art + "bg_room_dark.svg", Vector3.Zero, BackOrder);

        // Spots and items share this parent: the drop compares their local positions.
        var room = new GameObject("Room", dark.transform).transform;
        var spots = new PlatformController?[Items.Length];
        var glows = new GameObject?[Items.Length];
        for (int i = 0; i < Items.Length; i++)
        {
            var spot = SceneKit.CreateSprite(room, "Spot" + i, Art + "spot_dark.svg", new Vector3(SpotX[i], SpotY, 0), SpotOrder);
            var pc = spot.gameObject.AddComponent<PlatformController>();
            pc.data.platformTag = Items[i].tag;
            spots[i] = pc;
            var glow = SceneKit.CreateSprite(spot.transform, "Glow", Art + "spot_hover.svg", Vector3.Zero, GlowOrder);
            glow.gameObject.SetActive(false);
            glows[i] = glow.gameObject;
        }
        manager.platformControllers = spots;
        manager.spot_glows = glows;

        var items = new ItemController?[Items.Length];
        for (int i = 0; i < Items.Length; i++) items[i] = BuildItem(room, Items[i].tag, Items[i].art);
        manager.item_coltrollers = items;
        var places = new Vector3[PlaceX.Length];
        for (int i = 0; i < places.Length; i++) places[i] = new Vector3(PlaceX[i], PlaceBottomY + Lift, 0);
        manager.item_posititons = places;

        var bulb = SceneKit.CreateSprite(dark.transform, "Bulb", "characters/extra/bulb.svg", new Vector3(ThiefAt.X + 10f, FloorY + 455f, 0), BulbOrder);
        bulb.gameObject.SetActive(false);
    }

    static ItemController BuildItem(Transform room, string tag, string art)
    {
        var go = new GameObject("Item_" + tag, room) { tag = tag };
        go.transform.localScale = Vector3.Zero; // shown by its clip when it reappears
        // The clips move the body, not the object with the touch area, so the touch shape stays put.
        var body = new GameObject(Level1ItemClips.Body, go.transform).transform;
        var picture = SceneKit.CreateSprite(body, "Picture", Art + "item_" + art + "_dark.svg", new Vector3(0, -Lift, 0), ItemOrder);
        var glow = SceneKit.CreateSprite(body, "Glow", Art + "spot_hover.svg", new Vector3(0, -Lift, 0), GlowOnItemOrder);
        glow.color = SceneKit.Success;
        glow.gameObject.SetActive(false);
        var shards = new GameObject("Shards", body).transform;
        for (int s = 1; s <= 4; s++)
            SceneKit.CreateSprite(shards, "s" + s, Art + "shard_" + s + "_dark.svg", Vector3.Zero, ItemOrder + 1).gameObject.SetActive(false);
        SceneKit.CreateSprite(body, "Pile", Art + "shards_pile_dark.svg", new Vector3(0, -Lift, 0), ItemOrder).gameObject.SetActive(false);

        // The touch area: the item's body, a little generous.
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.enabled = false; // until the item comes out
        box.size = new Vector2(190f, 240f);
        box.offset = new Vector2(0f, 120f - Lift);

        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.With(Level1ItemClips.All());
        var item = go.AddComponent<ItemController>();
        item.rad_search = SearchRadius;
        item.picture = picture;
        item.touch = box;
        return item;
    }

    // ------------------------------------------------------------------ the level's clips

    /// <summary>"lvl1_LightOff": the lit room flickers out while the thief reaches for the switch.</summary>
    static AnimationClip LightOffClip() =>
        new AnimationClip(Level1Manager.LightOffClip)
            .Alpha("Lit/Dim", (0f, 0f), (0.08f, 0.3f), (0.14f, 0.06f), (0.24f, 0.42f), (0.3f, 0.2f), (0.46f, 0.75f))
            .Active("Lit/SwitchOff", (0f, false), (0.44f, true))
            .Length(0.46f);

    /// <summary>"lvl1_minings": the thief's idea, the four items back out at random places, then the countdown.</summary>
    static AnimationClip MiningsClip() =>
        new AnimationClip(Level1Manager.MiningsClip)
            .Active("Dark/Bulb", (0f, true), (1.7f, false))
            .Scale("Dark/Bulb", (0f, 0f), (0.22f, 1.2f, Ease.Out), (0.36f, 1f), (1.3f, 1f), (1.6f, 0.6f))
            .Alpha("Dark/Bulb", (0f, 1f), (1.3f, 1f), (1.6f, 0f))
            .Event(0.45f, nameof(Level1Manager.SetItemPosition), 0)
            .Event(0.75f, nameof(Level1Manager.SetItemPosition), 1)
            .Event(1.05f, nameof(Level1Manager.SetItemPosition), 2)
            .Event(1.35f, nameof(Level1Manager.SetItemPosition), 3)
            .Event(1.9f, nameof(Level1Manager.TimerStart))
            .Length(2f);

    /// <summary>
    /// "lvl1_end": the guard's round from right to left with his torch. As his light reaches each
    /// spot, its own item shows again or a wrong one breaks; at the end whatever lies on the floor
    /// breaks, he stops, and the result shows.
    /// </summary>
    static AnimationClip EndClip()
    {
        var clip = new AnimationClip(Level1Manager.EndClip)
            .PositionX("Security", (0f, GuardAt.X), (GuardWalkSeconds, GuardWalkTo))
            .Event(0f, nameof(Level1Manager.StartWalk));
        for (int i = SpotX.Length - 1; i >= 0; i--)
        {
            // His torch reaches about 300 units ahead of him.
            float t = Math.Clamp((GuardAt.X - (SpotX[i] + 300f)) / (GuardAt.X - GuardWalkTo) * GuardWalkSeconds, 0.2f, GuardWalkSeconds);
            clip.Event(t, nameof(Level1Manager.ShowPlatform), i).Event(t, nameof(Level1Manager.CheckPlatform), i);
        }
        return clip
            .Event(GuardWalkSeconds, nameof(Level1Manager.EndWalk))
            .Event(GuardWalkSeconds + 0.1f, nameof(Level1Manager.CheckItems))
            .Event(GuardWalkSeconds + 1.2f, nameof(Level1Manager.ShowResult))
            .Length(GuardWalkSeconds + 1.3f);
    }
}
