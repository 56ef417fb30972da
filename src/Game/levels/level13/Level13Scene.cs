/*
 * Assembles the corridor level in code: Build creates the camera, the two runners, the zones, the
 * pickups, the hidden far stretch, the clips and the HUD, and returns the Level13Manager wired to
 * them. Small helpers make the repeated objects, and one method per main clip returns its
 * timeline. The main clips sit on the Level object and reach their targets by child path, so names
 * in Build and paths in the clips must change together. Clip events carry action names for an
 * AnimationEventer. Two rigs at the end supply the vase's eyes and the grabbing hand.
 */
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
using Levels.Lvl13.Objects;
using Levels.Lvl13.Speed;
using Levels.Panels;
using Components.OnColorChange;

namespace Levels.Lvl13;

/// <summary>
/// Builds "Levels/Lvl13/Lvl13": a long lit corridor the thief runs along with the monster behind him,
/// the diamonds, vases and the trap's rope on the way, the treasure and the two doors at the far end,
/// the zones that steer the camera and the ending, and every clip with its events.
/// </summary>
public static class Level13Scene
{
    public const string Path = "Levels/Lvl13/Lvl13";
    public const string HelpKey = "Lvl13";
    public const string HandPath = ThiefSpeedContoller.HandResource;
    const string Art = "levels/level13/";

    /// <summary>
    /// VazaController repeats the monster's 13 as its own constant and compares it with the layer
    /// of the object it touches, so both must change together and the monster's collider must sit
    /// on an object in this layer.
    /// </summary>
    public const int ThiefLayer = 12, MonsterLayer = 13, FeetLayer = 14, WallLayer = 15;
    public const float FloorY = -380f;
    public const float ThiefStartX = -250f, MonsterStartX = -900f;
    public const float ThiefSpeed = 3.5f, MonsterSpeed = 3.9f;
    /// <summary>
    /// The order along the run matters: the thief passes the rope at 2250 first, then has 350 units
    /// to the last-chance zone and 700 more to the wall.
    /// </summary>
    public const float LastChanceX = 2600f, WorldsEndX = 3300f, RopeX = 2250f;
    /// <summary>The far stretch: the thief walks to the doors there.</summary>
    public const float QuestCameraMoveX = 3700f, QuestCameraStopX = 4400f, QuestStopX = 5000f, DoorsX = 5010f;
    public const float BigDiamondX = 1700f;
    /// <summary>Into the monster's fall: by then the thief's treasure hop has landed him past the trapdoor.</summary>
    public const float TrapdoorOpens = 0.4f;
    // They float below the paintings' frames (the lowest frame edge is at y 145), never over a picture.
    public static readonly (float x, float y, float mass)[] Diamonds =
    {
        (150f, 60f, 0.1f), (420f, 100f, 0.1f), (650f, 40f, 0.15f), (1100f, 100f, 0.1f), (1300f, 30f, 0.1f),
        (1950f, 100f, 0.15f), (2150f, 40f, 0.1f), (2560f, 110f, 0.1f),
    };
    /// <summary>
    /// The eight small diamonds add up to 0.9, so this one alone weighs more than four times as
    /// much as all of them.
    /// </summary>
    public const float BigDiamondMass = 4f;
    public static readonly (float x, float mass, string art)[] Vases =
    {
        (350f, 0.6f, "vase_blue"), (900f, 1f, "vase_green"), (1500f, 1.2f, "vase_red"), (2000f, 0.8f, "vase_blue"),
    };
    /// <summary>
    /// An index into Vases, not a position: 1 picks the green vase at x 900, and reordering the
    /// table would move the eyes to another vase.
    /// </summary>
    public const int EyesVase = 1;
    /// <summary>
    /// Works out to -140. The big diamond's centre sits 90 above it, equal to its collider radius,
    /// so the circle just rests on the pedestal.
    /// </summary>
    public const float PedestalTop = FloorY + 240f;

    /// <summary>
    /// From back to front by value. The gate takes one less than CharacterOrder, the monster one
    /// more and the thief two more, so they overlap in that order; the veil at 40 covers the front
    /// pieces at 30 but not the doors at 45.
    /// </summary>
    const int BackOrder = -100, DecorOrder = -50, PitOrder = -40, ItemOrder = 10, CharacterOrder = 0, FrontOrder = 30, VeilOrder = 40, DoorOrder = 45;

    public static Level13Manager Build()
    {
        var camera = SceneKit.CreateCamera(SceneKit.Paper);
        // The feet may collide only with the wall layer, where Build puts nothing but EndLevel;
        // otherwise their solid box would also meet the zones, vases and diamonds the thief runs
        // through.
        for (int i = 0; i < 32; i++)
            if (i != WallLayer) Physics2D.IgnoreLayerCollision(FeetLayer, i);

        var level = new GameObject("Level");
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = true;
        var eventer = level.AddComponent<AnimationEventer>();
        var m = level.AddComponent<Level13Manager>();
        m.main_anim = anim;
        m.main_eventer = eventer;
        eventer.anim = anim;

        for (int i = -1; i <= 2; i++) SpriteAt(level.transform, "Wall" + i, Art + "bg_corridor.svg", new Vector3(i * 2800f, 0, 0), BackOrder);

        // The runners.
        var thiefRunner = Runner(level.transform, "ThiefRunner", ThiefStartX, ThiefLayer);
        var thief = Characters.CreateThief(thiefRunner.transform, Vector3.Zero, 1f, "Thief", CharacterOrder + 2);
        thief.gameObject.layer = ThiefLayer;
        if (thief.Skel is { } ts) ts.animationName = "run";
        var capsule = thief.gameObject.AddComponent<CapsuleCollider2D>();
        capsule.isTrigger = true;
        capsule.size = new Vector2(110f, 300f);
        capsule.offset = new Vector2(0f, 150f);
        var feet = new GameObject("Feet", thiefRunner.transform) { layer = FeetLayer };
        var feetBox = feet.AddComponent<BoxCollider2D>();
        // Solid, unlike the capsule above. EndLevel's left edge is at 3270 and this box reaches 40
        // ahead, so they meet when the runner's x is 3230.
        feetBox.size = new Vector2(80f, 80f);
        feetBox.offset = new Vector2(0f, 60f);
        var info = SpriteAt(thiefRunner.transform, "Info", Art + "info.svg", new Vector3(40f, 330f, 0), FrontOrder);
        var ts2 = thiefRunner.AddComponent<ThiefSpeedContoller>();
        ts2.speed = ThiefSpeed;
        ts2.thief = thief;
        ts2.main_anim = anim;
        ts2.main_eventer = eventer;
        m.thief = thief;
        m.thief_speed = ts2;

        var monsterRunner = Runner(level.transform, "MonsterRunner", MonsterStartX, MonsterLayer);
        var monster = Characters.CreateMonster(monsterRunner.transform, Vector3.Zero, 0.55f, "Monster", CharacterOrder + 1);
        if (monster.Skel is { } ms) ms.animationName = "run";
        var body = monsterRunner.AddComponent<BoxCollider2D>();
        body.isTrigger = true;
        body.size = new Vector2(200f, 340f);
        body.offset = new Vector2(0f, 170f);
        var burst = SpriteAt(monsterRunner.transform, "Burst", Art + "burst.svg", Vector3.Zero, FrontOrder);
        burst.gameObject.SetActive(false);
        var selfAnim = monsterRunner.AddComponent<ClipAnimation>();
        selfAnim.playAutomatically = false;
        // Runs on the monster's own ClipAnimation, so a burst does not replace the level's main
        // clip. The vasa_destroy action is sent at 0.3, while the burst is still opaque; only then
        // does it fade, to be switched off at 0.5.
        selfAnim.clip = new AnimationClip("lvl13_vase_broke")
            .Active("Burst", (0f, true), (0.5f, false))
            .Scale("Burst", (0f, 0.3f), (0.2f, 1.2f, Ease.Out), (0.5f, 0.6f))
            .Alpha("Burst", (0f, 1f), (0.3f, 1f), (0.5f, 0f))
            .Event(0.3f, "PlayAction", "vasa_destroy")
            .Length(0.5f);
        var selfEventer = monsterRunner.AddComponent<AnimationEventer>();
        var ss = monsterRunner.AddComponent<SecuritySpeedController>();
        ss.speed = MonsterSpeed;
        ss.main_anim = anim;
        ss.main_eventer = eventer;
        ss.destroy = burst.transform;
        ss.self_eventer = selfEventer;
        m.security = monster;
        m.security_speed = ss;

        // The corridor's zones.
        // It begins just ahead of the thief, so the camera sets off with his first steps.
        const float camFrom = ThiefStartX + 60f, camTo = WorldsEndX - 50f;
        // Zone wants a centre and a width, so the stretch from -190 to 3250 becomes 1530 and 3440.
        ts2.startCameraMove = Zone(level.transform, "StartCameraMove", (camFrom + camTo) * 0.5f, camTo - camFrom);
        ts2.lastChance = Zone(level.transform, "LastChance", LastChanceX, 40f);
        var endLevel = Zone(level.transform, "EndLevel", WorldsEndX, 60f);
        // The one zone made solid and moved to the wall layer, since the thief's feet collide with
        // that layer alone.
        endLevel.gameObject.layer = WallLayer;
        endLevel.GetComponent<BoxCollider2D>()!.isTrigger = false;
        ts2.endLevel = endLevel;
        // Behind the runners: the thief runs up against its bars rather than into them.
        var gate = SpriteAt(level.transform, "Gate", Art + "dead_end.svg", new Vector3(WorldsEndX - 30f, 1150f, 0), CharacterOrder - 1);
        // Spans -1600 to 2450 (centre 425, width 4050), so it takes in the monster's start at -900
        // and ends 150 short of the last-chance spot.
        ss.monsterFail = Zone(level.transform, "MonsterFail", (-1600f + LastChanceX - 150f) * 0.5f, LastChanceX - 150f + 1600f);
        var pit = SpriteAt(level.transform, "Pit", Art + "pit.svg", new Vector3(0f, FloorY, 0), PitOrder);
        // Everything above the floor and the hole itself: the falling monster shows only there,
        // so a claw wider than the hole sinks behind the floor instead of sliding down over it.
        new GameObject("Opening", pit.transform).AddComponent<SpriteMask>().sprite = Sprite.Load(Art + "pit_mask.svg");
        pit.gameObject.SetActive(false);

        // Diamonds, vases, the rope.
        var items = new GameObject("Items", level.transform).transform;
        var destroyOnWin = new List<GameObject?>();
        foreach (var (x, y, mass) in Diamonds) Diamond(items, "Diamond", Art + "diamond.svg", new Vector3(x, y, 0), mass, 45f);
        SpriteAt(items, "BigPedestal", Art + "pedestal.svg", new Vector3(BigDiamondX, PedestalTop, 0), DecorOrder);
        Diamond(items, "BigDiamond", Art + "diamond_big.svg", new Vector3(BigDiamondX, PedestalTop + 90f, 0), BigDiamondMass, 90f);
        var arrows = new GameObject("DiamondArrows", items);
        // Between the diamond and the painting above it: a smaller arrow and a shorter bob.
        arrows.transform.localPosition = new Vector3(BigDiamondX, PedestalTop + 200f, 0);
        SpriteAt(arrows.transform, "Arrow", Art + "arrow.svg", Vector3.Zero, FrontOrder).transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        var arrowsAnim = arrows.AddComponent<ClipAnimation>();
        arrowsAnim.playAutomatically = false;
        arrowsAnim.clip = new AnimationClip("lvl13_arrows", WrapMode.Loop)
            .PositionY("Arrow", (0f, 0f), (0.3f, -20f, Ease.InOut), (0.6f, 0f))
            .Event(0.05f, "PlayAction", "playsound")
            .Length(0.6f);
        m.arrowDiamond_eventer = arrows.AddComponent<AnimationEventer>();
        m.arrowesDiamondSoundPlay = Zone(level.transform, "ArrowsZone", BigDiamondX - 300f, 700f);
        destroyOnWin.Add(arrows);

        for (int i = 0; i < Vases.Length; i++)
        {
            var (x, mass, art) = Vases[i];
            SpriteAt(items, "Pedestal" + i, Art + "pedestal.svg", new Vector3(x, PedestalTop, 0), DecorOrder);
            var vase = SpriteAt(items, "Vase" + i, Art + art + ".svg", new Vector3(x, PedestalTop - 10f, 0), ItemOrder);
            var box = vase.gameObject.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(150f, 200f);
            box.offset = new Vector2(0f, 100f);
            var vc = vase.gameObject.AddComponent<VazaController>();
            vc.mass = mass;
            // As children of the vase the eyes fly and vanish with it. The sound zone lies mostly
            // ahead of it, from 150 to 950 for the vase at 900.
            if (i == EyesVase)
            {
                var eyes = Characters.Place("Eyes", vase.transform, new Vector3(0f, 110f, 0), 1f, VaseEyesRig.Data, ItemOrder + 1, null);
                m.skel_vaseeyes = eyes;
                m.vaseEyesSoundPlay = Zone(level.transform, "VaseEyesZone", x - 350f, 800f);
            }
        }

        var rope = SpriteAt(items, "Rope", Art + "rope.svg", new Vector3(RopeX, 562.5f, 0), FrontOrder);
        var ropeBox = rope.gameObject.AddComponent<BoxCollider2D>();
        ropeBox.isTrigger = true;
        ropeBox.size = new Vector2(130f, 300f);
        // The rope object sits high up at 562.5; moving the box down by 410 puts the touch area at
        // y 2.5 to 302.5, beside the arrow.
        ropeBox.offset = new Vector2(0f, -410f);
        var canat = rope.gameObject.AddComponent<CanatDrag>();
        // Level with the rope's grip: under the portrait's plaque, over the thief's head.
        var ropeArrow = SpriteAt(items, "RopeArrow", Art + "arrow.svg", new Vector3(RopeX + 150f, 40f, 0), FrontOrder);
        ropeArrow.transform.localEulerAngles = new Vector3(0, 0, -90f);
        var ropeArrowAnim = ropeArrow.gameObject.AddComponent<ClipAnimation>();
        // The empty path means the arrow object itself. The keys are absolute x values, so without
        // RopeX the arrow would slide near x 150, far from the rope.
        ropeArrowAnim.clip = new AnimationClip("lvl13_rope_arrow", WrapMode.Loop)
            .PositionX("", (0f, RopeX + 150f), (0.35f, RopeX + 190f, Ease.InOut), (0.7f, RopeX + 150f));
        canat.arrowes = new GameObject?[] { ropeArrow.gameObject };
        m.canat = canat;

        // The far stretch: the treasure, the end button, then the doors.
        var quest = new GameObject("Quest", level.transform);
        // Quest and DoorStretch start inactive as whole branches, which keeps their zones and
        // buttons out of play during the chase. The clips switch only objects inside them, so a
        // branch must already be active for its clip to show.
        quest.SetActive(false);
        SpriteAt(quest.transform, "Treasure", Art + "treasure.svg", new Vector3(LastChanceX + 560f, FloorY, 0), DecorOrder);
        var glint = SpriteAt(quest.transform, "Glint", Art + "diamond_big.svg", new Vector3(DoorsX, 120f, 0), ItemOrder);
        var endButton = SpriteAt(quest.transform, "EndButton", null, new Vector3(DoorsX, -150f, 0), FrontOrder);
        var endBox = endButton.gameObject.AddComponent<BoxCollider2D>();
        endBox.isTrigger = true;
        endBox.size = new Vector2(220f, 220f);
        ts2.btn_end = WorldButton(endButton, Sprite.Load(Art + "btn_end_dark.svg"), Sprite.Load(Art + "btn_end_light.svg"));
        var questZones = new GameObject("QuestZones", quest.transform).transform;
        ts2.diamodQuest_cameramove = Zone(questZones, "CameraMove", QuestCameraMoveX, 40f);
        ts2.diamodQuest_camerastop = Zone(questZones, "CameraStop", QuestCameraStopX, 40f);
        _ = glint;

        var doorStretch = new GameObject("DoorStretch", level.transform);
        doorStretch.SetActive(false);
        var stopZones = new GameObject("StopZones", doorStretch.transform).transform;
        ts2.diamodQuest_stop = Zone(stopZones, "Stop", QuestStopX, 40f);
        var doors = new GameObject("Doors", doorStretch.transform);
        doors.transform.localPosition = new Vector3(DoorsX, 0, 0);
        doors.SetActive(false);
        ts2.white_controller = Door(doors.transform, "WhiteDoor", Art + "door_white.svg", -430f);
        ts2.black_controller = Door(doors.transform, "BlackDoor", Art + "door_black.svg", 430f);
        // Named Canvas because DoorChooseClip reaches the veil as Canvas/bcgIncrease; it is a
        // plain world object, separate from the interface canvas created below.
        var worldCanvas = new GameObject("Canvas", level.transform);
        var veil = SpriteAt(worldCanvas.transform, "bcgIncrease", Art + "veil.svg", new Vector3(DoorsX, 0, 0), VeilOrder);
        veil.gameObject.SetActive(false);

        // Plays by itself, as playAutomatically is set. The Info sign has shrunk to nothing by
        // 1.75, so removing it at 1.9 is not seen; the action that frees the speed controllers
        // comes between, at 1.8.
        anim.clip = StartClip();
        // The steps must keep their order: the pit opens at 0.4, the monster drops from 0.45 to
        // 1.05, the crash action follows at 1.2 and the camera action at 1.7.
        anim.AddClip(SuccessClip());
        anim.AddClip(WorldsEndClip());
        // The button goes at time 0, so it takes no further press while the clip runs. The glint
        // has fallen and faded by 0.6, before diamond_end_go2quest is sent at 0.7.
        anim.AddClip(DiamondDropClip());
        // The doors swap and swap back: white goes from -430 to 430 by 0.8 and returns by 1.2
        // while black mirrors it, so each ends where it began. The last action waits until 1.3,
        // when both stand still.
        anim.AddClip(DoorChooseClip());
        _ = info; _ = gate;

        // The canvas: the diamond bar, the result panels of this level, the HUD, the fade.
        var canvas = SceneKit.CreateCanvas();
        var bar = SceneKit.CreateImage(canvas.transform, "DiamondBar", new Vector2(0, 470), new Vector2(580, 90), Color.white, Sprite.Load(Art + "bar_back.svg"));
        bar.raycastTarget = false;
        // The fill runs in the track right of the diamond badge.
        var fill = SceneKit.CreateImage(bar.transform, "Fill", new Vector2(27, 0), new Vector2(478, 36), Color.white, Sprite.Load(Art + "bar_fill.svg"));
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        ts2.fullFill = fill;

        m.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level13.svg"), "help_lvl13_0"));
        m.buttonsController = Hud.Create(canvas, help, Panels.Failures, Panels.Successes);

        // Kept in variables because these four sets are used twice: in the level's sound and again
        // in destroySoundsOnWin, which must name the same sets.
        var walk = SoundContent.LoopingEffects("MonsterWalk", Level13Manager.WalkSound);
        var laugh = SoundContent.Effects("MonsterLaugh", Level13Manager.LaughSound);
        var eyesSound = SoundContent.Effects("VaseEyes", Level13Manager.VaseEyesSound);
        var arrowSound = SoundContent.Effects("Arrows", Level13Manager.ArrowsSound);
        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("Scream", Level13Manager.ScreamSound), walk, laugh, eyesSound, arrowSound,
            SoundContent.Effects("Diamonds", DiamondController.GetSound),
            SoundContent.Effects("Broken", "Broken1", "Broken2", "Broken3", "Broken4"));
        m.destroyOnWin = destroyOnWin.ToArray();
        m.destroySoundsOnWin = new[] { walk, laugh, eyesSound, arrowSound };
        m.loadSoundOnWin = new[] { SoundContent.Effects("Doors", "doorSwap"), SoundContent.Effects("Hand", "monsterHand") };
        _ = camera;
        return m;
    }

    /// <summary>
    /// Makes a body moved by code rather than by forces. A kinematic body by default reports no
    /// contact with static colliders such as EndLevel, so full kinematic contacts must stay on for
    /// the feet to meet the wall.
    /// </summary>
    static GameObject Runner(Transform parent, string name, float x, int layer)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.localPosition = new Vector3(x, FloorY, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.useFullKinematicContacts = true;
        return go;
    }

    /// <summary>
    /// x is the zone's centre and a world position, so a parent's offset would not shift it. The
    /// height of 1100 spans y -550 to 550, which includes the floor at -380, so a runner cannot
    /// pass over or under.
    /// </summary>
    static CollideEventHandler Zone(Transform parent, string name, float x, float width)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector3(x, 0, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(width, 1100f);
        var h = go.AddComponent<CollideEventHandler>();
        h.m_name = name;
        return h;
    }

    static void Diamond(Transform parent, string name, string art, Vector3 at, float mass, float radius)
    {
        var sr = SpriteAt(parent, name, art, at, ItemOrder);
        var c = sr.gameObject.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        sr.gameObject.AddComponent<DiamondController>().mass = mass;
    }

    /// <summary>
    /// The picture is kept aside before the renderer is emptied, and serves as both the dark and
    /// the light sprite. x is relative to the Doors parent, which lets DoorChooseClip swap the two
    /// with plain 430 offsets.
    /// </summary>
    static ButtonController Door(Transform parent, string name, string art, float x)
    {
        var sr = SpriteAt(parent, name, art, new Vector3(x, FloorY, 0), DoorOrder);
        var box = sr.gameObject.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(300f, 560f);
        box.offset = new Vector2(0f, 280f);
        var picture = sr.sprite;
        sr.sprite = null; // shown when the door is set up
        return WorldButton(sr, picture, picture);
    }

    static ButtonController WorldButton(SpriteRenderer sr, Sprite? dark, Sprite? light)
    {
        var b = sr.gameObject.AddComponent<ButtonController>();
        b.spr = sr;
        b.OnColorChangeController = new[] { new Sprite_OnColorChange(dark, light) };
        return b;
    }

    /// <summary>
    /// position is local to the parent, unlike in Zone. A null art leaves the renderer empty, as
    /// for the end button, whose pictures are held by its ButtonController.
    /// </summary>
    static SpriteRenderer SpriteAt(Transform parent, string name, string? art, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        if (art is not null) sr.sprite = Sprite.Load(art);
        sr.sortingOrder = order;
        return sr;
    }

    // ------------------------------------------------------------------ the level's clips

    /// <summary>The opening: both freeze as the thief notices the monster, then the chase begins.</summary>
    static AnimationClip StartClip() =>
        new AnimationClip("lvl13_start")
            .Event(0f, "PlayAction", "lock_animation")
            .Scale("ThiefRunner/Info", (0f, 0f), (0.3f, 1.15f, Ease.BackOut), (0.45f, 1f))
            .Event(1.1f, "PlayAction", "unlock_animation")
            .Event(1.2f, "PlayAction", "thief_jump_start")
            .Event(1.45f, "PlayAction", "thief_jump_end")
            .Scale("ThiefRunner/Info", (1.5f, 1f), (1.75f, 0f))
            .Event(1.8f, "PlayAction", "ulock_speedcontollers")
            .Event(1.9f, "PlayAction", "destroy_info")
            .Length(1.9f);

    /// <summary>The monster stops short, the trapdoor opens under him once the thief has hopped clear,
    /// he drops through it, a crash below, then the camera sweeps on.</summary>
    static AnimationClip SuccessClip() =>
        new AnimationClip(SecuritySpeedController.SuccessClip)
            .Custom("Pit", (o, v) =>
            {
                // The track is stepped, so v is 0 until 0.4 and then 1. Once the pit is active the
                // rest is skipped, which fixes its place instead of recomputing it on later
                // frames.
                if (v < 0.5f || o.activeSelf) return;
                var monster = o.transform.parent?.Find("MonsterRunner");
                if (monster)
                {
                    // The pit goes under the monster unless that would bring it too near the
                    // thief; then it shifts left to the limit from ClearOfThief. It is placed
                    // before being switched on, so it does not flash at its old spot.
                    o.transform.position = new Vector3(Math.Min(monster!.position.X, ClearOfThief(o)), FloorY, 0f);
                    // The Opening mask clips the monster only from here on; while he runs he must
                    // be drawn whole.
                    if (monster.GetComponentInChildren<SkeletonAnimation>() is { } skel && skel) skel.maskInteraction = MaskMode.VisibleInsideMask;
                }
                o.SetActive(true);
            }, (0f, 0f, Ease.Stepped), (TrapdoorOpens, 1f))
            .Event(0.05f, "PlayAction", "monster_surprise")
            .PositionY("MonsterRunner", (TrapdoorOpens + 0.05f, FloorY), (TrapdoorOpens + 0.65f, FloorY - 1200f, Ease.In))
            .Event(1.2f, "PlayAction", "MonsterFinalVaseBroke")
            .Event(1.7f, "PlayAction", "win_camera_Slide")
            .Length(1.8f);

    // The furthest right the trapdoor may open: its far edge short of the thief's feet as drawn. A thief
    // slowed by the big diamond hops slowly and may still stand just ahead of the monster.
    static float ClearOfThief(GameObject pit)
    {
        // Measures from the root bone, since an animation can carry the drawn figure away from its
        // transform. With no thief or skeleton the result is the largest float, so Math.Min simply
        // keeps the monster's x.
        var thief = pit.transform.parent?.Find("ThiefRunner/Thief")?.GetComponent<SkeletonAnimation>();
        if (thief is null || !thief || thief.Skeleton.RootBone is not { } root) return float.MaxValue;
        float feet = Vector3.Transform(new Vector3(root.WorldX, 0f, 0f), thief.transform.localToWorldMatrix).X;
        float half = pit.GetComponent<SpriteRenderer>()?.sprite is { } art ? art.size.X * 0.5f : 0f;
        // With feet at 2500 and a pit 400 wide the limit is 2500 - 200 - 30 = 2270, which leaves
        // the pit's right edge at 2470. A monster at 2300 then gets the pit at 2270, one at 2100
        // gets it at 2100.
        return feet - half - 30f;
    }

    /// <summary>No rope: a gate slams down at the corridor's end and the thief is stuck.</summary>
    static AnimationClip WorldsEndClip() =>
        new AnimationClip(ThiefSpeedContoller.WorldsEndClip)
            .PositionY("Gate", (0f, 1150f), (0.25f, 0f, Ease.In))
            .Custom("ThiefRunner", (o, v) =>
            {
                // The track has a single key of 1, so v stays above 0.5 and the thief is stopped
                // from the clip's first frame, while the gate is still coming down.
                if (o.GetComponent<ThiefSpeedContoller>() is { } t && t) t.stop = v > 0.5f;
            }, (0f, 1f))
            .Length(0.3f);

    /// <summary>The end button goes, the glint of the loot drops, and the thief sets off.</summary>
    static AnimationClip DiamondDropClip() =>
        new AnimationClip(ThiefSpeedContoller.DiamondDropClip)
            .Active("Quest/EndButton", (0f, false))
            .PositionY("Quest/Glint", (0f, 120f), (0.6f, -200f, Ease.In))
            .Alpha("Quest/Glint", (0f, 1f), (0.6f, 0f))
            .Event(0.7f, "PlayAction", "diamond_end_go2quest")
            .Length(0.8f);

    /// <summary>The doors come up and swap places; then they can be chosen.</summary>
    static AnimationClip DoorChooseClip() =>
        new AnimationClip(ThiefSpeedContoller.DoorChooseClip)
            .Active("Canvas/bcgIncrease", (0f, true))
            .Alpha("Canvas/bcgIncrease", (0f, 0f), (0.3f, 1f))
            .Active("DoorStretch/Doors", (0f, true))
            .Scale("DoorStretch/Doors", (0f, 0.05f), (0.35f, 1f, Ease.BackOut))
            .Event(0.4f, "PlayAction", "playsound_swapdoors")
            .PositionX("DoorStretch/Doors/WhiteDoor", (0.4f, -430f), (0.8f, 430f, Ease.InOut), (1.2f, -430f, Ease.InOut))
            .PositionX("DoorStretch/Doors/BlackDoor", (0.4f, 430f), (0.8f, -430f, Ease.InOut), (1.2f, 430f, Ease.InOut))
            .Event(1.3f, "PlayAction", "destroy_choosedoor")
            .Length(1.3f);

    /// <summary>This level's result panels.</summary>
    public static class Panels
    {
        public const string Caught = "Levels/Panels/Lvl13/Caught", TooLate = "Levels/Panels/Lvl13/TooLate",
            BlackDoor = "Levels/Panels/Lvl13/BlackDoor", WhiteDoor = "Levels/Panels/Lvl13/WhiteDoor";
        public static readonly string[] Failures = { Caught, TooLate };
        public static readonly string[] Successes = { BlackDoor, WhiteDoor };

        /// <summary>
        /// Both doors are registered as wins and differ only in key and text; the choice of door
        /// changes the ending shown, not the outcome.
        /// </summary>
        public static void Register()
        {
            HudPanels.RegisterResult(Caught, win: false, ResultText.Of(13, "caught"));
            HudPanels.RegisterResult(TooLate, win: false, ResultText.Of(13, "late"));
            HudPanels.RegisterResult(BlackDoor, win: true, ResultText.Of(13, "black"));
            HudPanels.RegisterResult(WhiteDoor, win: true, ResultText.Of(13, "white"));
        }
    }
}

/// <summary>The glowing eyes in the green vase.</summary>
public static class VaseEyesRig
{
    /// <summary>
    /// Both eyes blink together: their height grows to 1.1 at 0.5, shrinks to 0.1 at 1 and is back
    /// to 1 at 1.2, the animation's end, so a repeat shows no jump.
    /// </summary>
    public static readonly SkeletonData Data = new RigBuilder("vase_eyes")
        .Bone("root")
        .Bone("eye_l", "root", -22, 0)
        .Bone("eye_r", "root", 22, 0)
        .Slot("eye_l", "eye_l", "levels/level13/eye.svg")
        .Slot("eye_r", "eye_r", "levels/level13/eye.svg")
        .Animation("animation", 1.2f, a => a
            .Scale("eye_l", (0, 1, 1), (0.5f, 1.1f, 1.1f, Ease.Smooth), (1f, 1, 0.1f), (1.2f, 1, 1))
            .Scale("eye_r", (0, 1, 1), (0.5f, 1.1f, 1.1f, Ease.Smooth), (1f, 1, 0.1f), (1.2f, 1, 1)))
        .Build();
}

/// <summary>The monster's hand that takes the thief when no door is chosen in time.</summary>
public static class MonsterHandRig
{
    /// <summary>
    /// The arm starts 1500 above the root. Moving it by -1000 brings it down to 500 at 0.7, where
    /// it rests until 1.1 and then rises to 1900; the grabbing picture comes in at 0.75, just after
    /// it arrives.
    /// </summary>
    public static readonly SkeletonData Data = new RigBuilder("monster_hand")
        .Bone("root")
        .Bone("arm", "root", 0, 1500)
        .Slot("hand", "arm", "characters/monster/monster_hand.svg")
        .Attach("hand", "grab", "characters/monster/monster_hand_grab.svg")
        .Animation("animation", a => a
            .Move("arm", (0, 0, 0), (0.7f, 0, -1000, Ease.Out), (1.1f, 0, -1000), (1.9f, 0, 400, Ease.In))
            .Show("hand", 0.75f, "grab"))
        .Build();

    /// <summary>The hand, with a copy of the thief that it lifts away.</summary>
    public static GameObject Build(Transform? parent)
    {
        var sa = Characters.Place("MonsterHand", parent, Vector3.Zero, 1f, Data, 5, null, false);
        // Must be the hand's child and named Thief, as the lift clip finds him by that path. Order
        // 4 draws him behind the hand's 5.
        var thief = Characters.Place("Thief", sa.transform, Vector3.Zero, 1f, ThiefRig.Data, 4, "surprise", false);
        var clip = sa.gameObject.AddComponent<ClipAnimation>();
        // Matches the arm's way up: both rise 1400 between 1.1 and 1.9 with the same easing, so he
        // stays in the hand. Change one timeline and the other must follow.
        clip.clip = new AnimationClip("lvl13_hand_lift").PositionY("Thief", (0f, 0f), (1.1f, 0f), (1.9f, 1400f, Ease.In));
        _ = thief;
        return sa.gameObject;
    }
}
