/*
 * Assembles the whole level in code and returns its manager with the references filled in. Build
 * makes the camera, the manager, the guard, the corridor, the thief, the clips, the UI and the
 * sounds, and the private builders hand over their results by writing manager fields or by
 * returning them. Order matters: the guard's container takes over the camera, and the countdown,
 * advice and HUD need the canvas. Clips find their targets by path and call back by event name, so
 * the object names given here and the strings in the clips have to agree.
 */
using Additional;
using Components.OnColorChange;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Language;
using Levels.Buttons;
using Levels.Panels;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Lvl7.Obstacle;
using Levels.Lvl7.Obstacle.Stone;
using Levels.Lvl7.Security;

namespace Levels.Lvl7;

/// <summary>
/// Builds "Levels/Lvl7/Lvl7": a long corridor of three leapfrogging wall sections, the guard in a
/// container the camera rides on, five timed traps and the stone lock at the end, the thief's
/// lever, the countdown, the advice and the HUD, and the level's clips.
/// </summary>
public static class Level7Scene
{
    public const string Path = "Levels/Lvl7/Lvl7";
    public const string HelpKey = "Lvl7";
    public const string AdviceCaption = "caption_lvl7";
    public const string StoneLosePanel = "Levels/Panels/Lose/Lvl7Stone";
    const string Art = "levels/level07/";

    /// <summary>
    /// The line everybody's feet stand on. The floor collider's top edge, the guard, the thief and
    /// the timed traps are all placed from it.
    /// </summary>
    public const float FloorY = -400f;
    /// <summary>Where the camera sits ahead of the guard, so he walks on the left of the screen.</summary>
    public const float CameraAhead = 700f;
    /// <summary>
    /// The guard is split over two layers: GuardLayer carries the trigger box that traps can touch,
    /// GuardBodyLayer the solid body that stands on the floor.
    /// </summary>
    public const int GuardLayer = 9, GuardBodyLayer = 10, TrapLayer = 11;
    public const int CountdownSeconds = 10;

    /// <summary>One loop of a timed trap: how long it rests out of the way, then how long it strikes.</summary>
    public const float Rest = 1.8f, Strike = 0.8f, Cycle = Rest + Strike;

    // Where things stand along the corridor (the guard's container x).
    const float CatScale = 1.3f;
    /// <summary>
    /// Apart from the pit, which does nothing on its own, each of these also fixes where its
    /// obstacle wakes, because the builders subtract a lead distance from it.
    /// </summary>
    public const float AnubisX = 1400f, BoulderX = 2300f, StalactitesX = 3300f, SpikesX = 4400f, PitX = 5000f, CatX = 5700f, LockX = 6500f;
    /// <summary>
    /// The guard is halted at 6030, which is 470 short of the lock's centre, so he stands in front
    /// of the slab and not inside it.
    /// </summary>
    public const float LockStopX = LockX - 470f;
    /// <summary>
    /// ThiefX and LeverX are level positions, while GuardFromX is local to the container: the guard
    /// runs in from 900 behind his normal place while the container and camera need not move.
    /// </summary>
    public const float ThiefX = 900f, LeverX = 1080f, GuardFromX = -900f;

    /// <summary>The places the four stone buttons are dealt to (local to the lock): the sockets of its door slab.</summary>
    public static readonly Vector3[] StonePlaces =
    {
        new(-120f, 41f, 0f), new(120f, 41f, 0f), new(-120f, -199f, 0f), new(120f, -199f, 0f),
    };
    /// <summary>The door slab's centre (local to the lock): it stands on the floor and stays under the countdown.</summary>
    static readonly Vector3 LockWallAt = new(0f, -35f, 0f);

    public static Level7Manager Build()
    {
        // Has to exist before BuildGuard, which hangs it on the guard's container.
        var camera = SceneKit.CreateCamera(SceneKit.Night);
        // These five calls leave two useful pairs: traps against the guard's trigger box, and the
        // guard's solid body against the floor on layer 0. Without them the traps would also meet
        // the floor, one another and the solid body.
        Physics2D.IgnoreLayerCollision(TrapLayer, 0);
        Physics2D.IgnoreLayerCollision(TrapLayer, TrapLayer);
        Physics2D.IgnoreLayerCollision(TrapLayer, GuardBodyLayer);
        Physics2D.IgnoreLayerCollision(GuardLayer, 0);
        Physics2D.IgnoreLayerCollision(GuardLayer, GuardBodyLayer);

        var level = new GameObject("Level");
        var manager = level.AddComponent<Level7Manager>();
        // This animation sits on the Level object, so the paths in StartClip and EndClip, such as
        // "Container/Security" or "Corridor/StoneLock", start at Level's children. Renaming or
        // reparenting one of those objects means changing the clips too.
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        manager.main_animation = anim;
        manager.main_eventer = level.AddComponent<AnimationEventer>();
        manager.walkThroughAdvice = level.AddComponent<WalkThroughAdvice>();

        BuildBackground(level.transform);
        var guard = BuildGuard(level.transform, manager, camera);
        var corridor = new GameObject("Corridor", level.transform);
        BuildObstacles(corridor.transform, manager);

        // The thief at his lever.
        SpriteAt(level.transform, "LeverBase", Art + "lever_base.svg", new Vector3(LeverX, FloorY, 0), 6);
        SpriteAt(level.transform, "Lever", Art + "lever.svg", new Vector3(LeverX, FloorY + 70f, 0), 5);
        var thief = Characters.CreateThief(level.transform, new Vector3(ThiefX, FloorY, 0), 1f, "Thief", 20);
        if (thief.Skel is { } ts) ts.ScaleX = -1f; // facing the lever and the clock
        manager.thief_anim = thief;

        anim.AddClip(StartClip());
        anim.AddClip(EndClip());

        var canvas = SceneKit.CreateCanvas();
        manager.timer = CountdownFace.Build(canvas.transform, CountdownSeconds);
        BuildAdvice(canvas, manager.walkThroughAdvice);
        manager.shadeController = SceneKit.CreateShade(canvas);
        // Registered before Hud.Create, which receives the same panel path in its list of lose
        // panels.
        HudPanels.RegisterResult(StoneLosePanel, win: false, ResultText.Of(7, Level7Manager.LockOutcome));
        var help = Hud.HelpPanel(HelpKey,
            new HelpData(Sprite.Load("help/level07_0.svg"), "help_lvl7_0"),
            new HelpData(Sprite.Load("help/level07_1.svg"), "help_lvl7_1"));
        manager.buttonsController = Hud.Create(canvas, help,
            losePanels: new[] { HudPanels.LosePath(0), HudPanels.LosePath(1), StoneLosePanel });
        manager.idleGuard = guard;

        // One channel per sound that may overlap another.
        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("Run", SecurityController.RunSound),
            SoundContent.LoopingEffects("Snore", "Sleep"),
            SoundContent.Effects("Jump", SecurityController.JumpSound),
            SoundContent.Effects("Breath", "SecBreath"),
            SoundContent.Effects("Argue", "SecArgue"),
            SoundContent.Effects("Surprise", "SecSurprise"),
            SoundContent.Effects("Lever", "switch"),
            SoundContent.Effects("Mechanism", "startMechanism"),
            SoundContent.Effects("Shake", "startEarthShake"),
            SoundContent.Effects("Anubis", "trapAnubis"),
            SoundContent.Effects("Boulder", "trapStone"),
            SoundContent.Effects("Cat", "trapCat"),
            SoundContent.Effects("Spikes", "trapFall"),
            SoundContent.Effects("Drop1", ObstacleController.Drop1Sound),
            SoundContent.Effects("Drop2", ObstacleController.Drop2Sound),
            SoundContent.Effects("Lock", "stoneLock"),
            SoundContent.Effects("Stones", StoneController.ButtonSound),
            SoundContent.Effects("Kill", "Kill_Anubis", "Kill_Stone", "Kill_Cat"),
            SoundContent.Effects("Kill2", "Kill_stone_1"),
            SoundContent.Timer());
        return manager;
    }

    // ------------------------------------------------------------------ the corridor

    static void BuildBackground(Transform parent)
    {
        var bcg = new GameObject("Background", parent);
        for (int i = 0; i < 3; i++)
        {
            // The sections start one screen width apart, at 0, 1 and 2 times scr_width, and at
            // order -100 they are drawn behind the other sprites built here.
            var section = SpriteAt(bcg.transform, "Section" + i, Art + "bg_section.svg", new Vector3(i * Level7Manager.scr_width, 0, 0), -100);
            section.gameObject.AddComponent<BcgController>();
        }
        var floor = new GameObject("Floor", parent);
        // The box is centred 100 below the floor line and is 200 high, so its top edge lies
        // exactly on FloorY. With a width of 14000 around 4000 it reaches from -3000 to 11000,
        // which covers both the run-in from -900 and the lock at 6500. It stays on layer 0, the
        // one layer the guard's body still collides with here.
        floor.transform.localPosition = new Vector3(4000f, FloorY - 100f, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(14000f, 200f);
    }

    static Game.Objects.Security BuildGuard(Transform parent, Level7Manager manager, Camera camera)
    {
        // The container's x is the guard's progress through the corridor. Camera, body and hit box
        // are its children, so moving it carries the three along together.
        var container = new GameObject("Container", parent);
        camera.transform.SetParent(container.transform, false);
        camera.transform.localPosition = new Vector3(CameraAhead, 0, -10);

        var guard = Characters.CreateGuard(container.transform, new Vector3(0, FloorY, 0), 1f, "Security", 30);
        guard.gameObject.layer = GuardBodyLayer;
        var body = guard.gameObject.AddComponent<Rigidbody2D>();
        body.gravityScale = SecurityController.LandedGravity;
        // Physics may move the body only up and down, for jumps and landings. His x belongs to the
        // container and to the clips, and a knock cannot push or tip him.
        body.constraints = RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX;
        var feet = guard.gameObject.AddComponent<BoxCollider2D>();
        // A low box whose bottom edge is at his origin (offset 20 minus half of 40), so he rests
        // with his feet on the floor line.
        feet.size = new Vector2(110f, 40f);
        feet.offset = new Vector2(0f, 20f);

        // The hit box is a sibling of the guard and not a child, so the squash and rotation of the
        // kill clips don't distort it. It also doesn't follow him by itself: the control gets its
        // transform, and StartClip gives it the same keys as the guard.
        var collider = new GameObject("Collider", container.transform) { layer = GuardLayer };
        collider.transform.localPosition = guard.transform.localPosition;
        var kinematic = collider.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity leaves it alone. A body is still needed, because the moving parts
        // of the timed traps have colliders but no body, and trigger contacts need one on at least
        // one side.
        kinematic.bodyType = RigidbodyType2D.Kinematic;
        var hit = collider.AddComponent<BoxCollider2D>();
        hit.isTrigger = true;
        // Covers the heights from 5 to 335 above his feet, 100 wide: a little clear of the floor,
        // so that merely standing there touches nothing.
        hit.size = new Vector2(100f, 330f);
        hit.offset = new Vector2(0f, 170f);

        // The clips sit on the guard himself, beside SecurityController, whose OnKilled their last
        // event names.
        var kills = guard.gameObject.AddComponent<ClipAnimation>();
        kills.playAutomatically = false;
        kills.AddClip(KillClip(Level7Manager.AnubisKill, squash: true));
        // Holds the flattened pose until 1.9 s instead of the default 1.2, so OnKilled comes 0.7 s
        // later than in the other two kills.
        kills.AddClip(KillClip(Level7Manager.StoneKill, squash: true, wait: 1.9f));
        kills.AddClip(KillClip(Level7Manager.CatKill, squash: false));

        var input = guard.gameObject.AddComponent<Security.Input>();
        // Starts disabled, so the guard takes no orders during the run-in. It has to be enabled
        // through input_control before he can be played.
        input.enabled = false;
        var control = guard.gameObject.AddComponent<SecurityController>();
        control.animation = kills;
        control.rigit = body;
        control.input_control = input;
        control.container = container.transform;
        control.collider = collider.transform;
        manager.security = control;
        manager.security_anim = guard;
        return guard;
    }

    /// <summary>A kill: the guard is flattened (or knocked over), then the run ends.</summary>
    static AnimationClip KillClip(string name, bool squash, float wait = 1.2f)
    {
        var clip = new AnimationClip(name);
        // The empty path means the animated object itself. Squashing makes him 1.25 times as wide
        // and 0.3 times as tall within 0.15 s; the last key repeats the pose so that it holds
        // until wait.
        if (squash) clip.Scale("", (0f, 1f, 1f), (0.15f, 1.25f, 0.3f, Ease.Out), (wait, 1.25f, 0.3f));
        else clip.Rotation("", (0f, 0f), (0.4f, 80f, Ease.Out), (wait, 80f));
        // The event lies on the clip's last moment, so a change of wait moves the end of the run
        // with it.
        return clip.Event(wait, nameof(SecurityController.OnKilled)).Length(wait);
    }

    /// <summary>
    /// Fills two arrays that do not run in parallel. An obstacle's UID is its index plus one,
    /// whereas the traps are counted by collider: the stalactites supply two, the pit has a
    /// collider but no controller, and the lock has a controller but no trap.
    /// </summary>
    static void BuildObstacles(Transform corridor, Level7Manager manager)
    {
        var traps = new CollisionController?[7];
        var obstacles = new ObstacleController?[6];

        // 0 Anubis: his sceptre, held up in his raised hand, sweeps the floor.
        obstacles[0] = TimedTrap(corridor, "Anubis", 1, AnubisX, "trapAnubis", Art + "anubis.svg", new Vector3(120f, 300f, 0),
            Art + "staff.svg", new Vector2(320f, 40f), up: new Vector3(68f, 607f, 0), down: new Vector3(-40f, 60f, 0),
            upAngle: 80f, downAngle: 0f, out traps[0]);
        // The traps armed with load false are Anubis, the boulder and the cat; the stalactites,
        // the spikes and the pit use load true with window 1.
        Arm(traps[0]!, load: false, window: 0, "anubis");

        // 1 The boulder drops from the ceiling and is hauled up again.
        obstacles[1] = TimedTrap(corridor, "Boulder", 2, BoulderX, "trapStone", null, Vector3.Zero,
            Art + "boulder.svg", new Vector2(180f, 180f), up: new Vector3(0, 650f, 0), down: new Vector3(0, 90f, 0),
            upAngle: 0f, downAngle: 0f, out traps[1]);
        Arm(traps[1]!, load: false, window: Level7Manager.StoneFailWindow, "boulder");

        // 2 Two stalactites break off the ceiling and fall.
        obstacles[2] = Stalactites(corridor, out traps[2], out traps[3]);

        // 3 Spikes spring from the floor.
        obstacles[3] = TimedTrap(corridor, "Spikes", 4, SpikesX, "trapFall", null, Vector3.Zero,
            Art + "spikes.svg", new Vector2(220f, 90f), up: new Vector3(0, -60f, 0), down: new Vector3(0, 45f, 0),
            upAngle: 0f, downAngle: 0f, out traps[4]);
        Arm(traps[4]!, load: true, window: 1, "spikes");
        // The slab in front of them while they wait under the floor.
        SpriteAt(obstacles[3]!.transform, "Slab", Art + "spike_slab.svg", Vector3.Zero, 8);

        // The pit of spikes that has to be jumped.
        var pit = new GameObject("Pit", corridor);
        pit.transform.localPosition = new Vector3(PitX, FloorY, 0);
        SpriteAt(pit.transform, "Hole", Art + "pit.svg", Vector3.Zero, 8);
        // The trigger spans 200 along the corridor and reaches from the floor line to 60 above it.
        // There is no animator and no resting phase, so unlike the timed traps it cannot be waited
        // out.
        traps[5] = TrapCollider(pit, new Vector2(200f, 60f), new Vector2(0, 30f));
        Arm(traps[5]!, load: true, window: 1, "pit");

        // 4 The cat statue swipes its claw. The statue stands tall enough that its paw, raised at rest
        // (as high as ever, clear of the guard), is held up beside its ear rather than floating over it.
        obstacles[4] = TimedTrap(corridor, "Cat", 5, CatX, "trapCat", Art + "cat.svg", new Vector3(160f, 190f * CatScale, 0),
            Art + "claw.svg", new Vector2(160f, 60f), up: new Vector3(60f, 445f, 0), down: new Vector3(0f, 70f, 0),
            upAngle: -50f, downAngle: 0f, out traps[6]);
        // Scaling works around the statue's centre, which would sink its base. The centre was
        // therefore raised by the same factor, from 190 to 247, and the point 190 below it in the
        // art stays on the floor line. Change CatScale and both follow.
        obstacles[4]!.transform.Find("Body")!.localScale = new Vector3(CatScale, CatScale, 1f);
        Arm(traps[6]!, load: false, window: 0, "cat");

        // The lock goes last, at index 5, matching its UID of 6.
        obstacles[5] = StoneLock(corridor);
        manager.obstacleControllers = obstacles;
        manager.collisionControllers = traps;
    }

    static void Arm(CollisionController trap, bool load, int window, string outcome)
    {
        trap.FailWindowLoad = load;
        trap.FailWindow = window;
        trap.outcome = outcome;
    }

    /// <summary>
    /// Turns an object into something that hurts: it goes on TrapLayer and gets a trigger box,
    /// which reports contact without blocking the guard. Only this object changes layer, so art
    /// hung below it stays where it was.
    /// </summary>
    static CollisionController TrapCollider(GameObject go, Vector2 size, Vector2 offset)
    {
        go.layer = TrapLayer;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        box.offset = offset;
        return go.AddComponent<CollisionController>();
    }

    /// <summary>
    /// An obstacle whose moving part rests out of the way for <see cref="Rest"/> seconds, then strikes the
    /// floor of the corridor for <see cref="Strike"/>, over and over once awake.
    /// </summary>
    static ObstacleController TimedTrap(Transform corridor, string name, int uid, float x, string sound, string? bodyArt, Vector3 bodyAt,
        string partArt, Vector2 partSize, Vector3 up, Vector3 down, float upAngle, float downAngle, out CollisionController? trap)
    {
        var root = new GameObject(name, corridor);
        root.transform.localPosition = new Vector3(x, FloorY, 0);
        if (bodyArt is not null) SpriteAt(root.transform, "Body", bodyArt, bodyAt, 6);
        var part = new GameObject("Part", root.transform);
        // The part starts in the same pose as the clip's first key, so nothing jumps when the
        // animator is switched on.
        part.transform.localPosition = up;
        part.transform.localEulerAngles = new Vector3(0, 0, upAngle);
        SpriteAt(part.transform, "Art", partArt, Vector3.Zero, 7);
        // The collider sits on the moving part, so the body of the statue never hurts. It is 85
        // percent of the given size, for example 136 by 51 for the cat's 160 by 60 claw, which
        // forgives a near miss at the edges.
        trap = TrapCollider(part, partSize * 0.85f, Vector2.Zero);

        // One loop with the present numbers: at rest until 1.8 s, down by 2.0, on the floor until
        // 2.35 and back up at 2.6, where the last key equals the first and the loop closes without
        // a jerk. The event at Rest sounds as the strike begins; its name must match the action
        // that ObstacleController.Start adds to the eventer.
        var clip = new AnimationClip(name + "_cycle", WrapMode.Loop)
            .Position("Part", (0f, up.X, up.Y), (Rest, up.X, up.Y), (Rest + 0.2f, down.X, down.Y, Ease.In),
                (Cycle - 0.25f, down.X, down.Y), (Cycle, up.X, up.Y, Ease.Out))
            .Rotation("Part", (0f, upAngle), (Rest, upAngle), (Rest + 0.2f, downAngle, Ease.In), (Cycle - 0.25f, downAngle), (Cycle, upAngle, Ease.Out))
            .Event(Rest, "PlayAction", "PlaySound")
            .Length(Cycle);
        var animator = root.AddComponent<Animator>();
        animator.State("cycle", clip);
        // Off until the guard comes near. ObstacleController reads this flag to tell a sleeping
        // obstacle from a woken one, so the loop begins with a full rest at the moment of waking.
        animator.enabled = false;
        trap!.animator = animator;

        var o = root.AddComponent<ObstacleController>();
        o.eventer = root.AddComponent<AnimationEventer>();
        o.animator = animator;
        o.UID = uid;
        // The full width of the part, not half, so an obstacle is a little further off the screen
        // before it is removed.
        o.half_width = partSize.X;
        o.t_object = root.transform;
        // Wakes when the guard is 1000 short of it: Anubis at 1400 starts once he reaches 400.
        o.x_position_start = x - 1000f;
        o.static_sound = sound;
        return o;
    }

    static ObstacleController Stalactites(Transform corridor, out CollisionController? first, out CollisionController? second)
    {
        var root = new GameObject("Stalactites", corridor);
        // Unlike the timed traps this root stays at height 0, so Move1Start and Move2Start are
        // measured from the corridor's own origin and not from the floor line.
        root.transform.localPosition = new Vector3(StalactitesX, 0, 0);
        first = Stalactite(root.transform, "Move1", Level7Manager.Move1Start);
        second = Stalactite(root.transform, "Move2", Level7Manager.Move2Start);
        Arm(first, load: true, window: 1, "stalactite");
        Arm(second, load: true, window: 1, "stalactite");

        // They shake, crack off and fall; the next loop hangs them up again.
        var clip = new AnimationClip("Stalactites_cycle", WrapMode.Loop)
            .Rotation("Move1", (0f, 0f), (Rest - 0.6f, 0f), (Rest - 0.45f, 4f), (Rest - 0.3f, -4f), (Rest - 0.15f, 4f), (Rest, 0f))
            .Rotation("Move2", (0f, 0f), (Rest - 0.6f, 0f), (Rest - 0.45f, -4f), (Rest - 0.3f, 4f), (Rest - 0.15f, -4f), (Rest, 0f))
            .Event(Rest - 0.3f, nameof(ObstacleController.Sound_StalactiteDrop), 0)
            .Event(Rest, nameof(ObstacleController.OnAction))
            .Length(Cycle + 0.8f);
        // The clip only shakes the two, from 1.2 to 1.8 s, with the cracking sound at 1.5. It
        // holds no downward keys: at 1.8 it calls OnAction, which raises onAction for whoever
        // listens, and the loop's length of 3.4 s leaves 1.6 s for the fall.
        var animator = root.AddComponent<Animator>();
        animator.State("cycle", clip);
        animator.enabled = false;
        // Both colliders share one animator, since a single clip shakes the pair.
        first.animator = animator;
        second.animator = animator;

        var o = root.AddComponent<ObstacleController>();
        o.animator = animator;
        o.UID = ObstacleController.StalactiteUID;
        // Set by hand because the root stands for two stalactites: the pair is removed only when
        // its centre plus 700 has left the screen behind the guard.
        o.half_width = 700f;
        o.t_object = root.transform;
        o.x_position_start = StalactitesX - 1300f;
        return o;
    }

    static CollisionController Stalactite(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        SpriteAt(go.transform, "Art", Art + "stalactite.svg", new Vector3(0, 0, 0), 7);
        var body = go.AddComponent<Rigidbody2D>();
        // The strong gravity has no effect while FreezePositionY is set, so the stalactite hangs
        // still. Lifting that constraint is what lets it drop, and setting it again is needed to
        // hang it up.
        body.gravityScale = 100f;
        body.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        return TrapCollider(go, new Vector2(60f, 180f), Vector2.Zero);
    }

    static StoneController StoneLock(Transform corridor)
    {
        var root = new GameObject("StoneLock", corridor);
        // EndClip starts its sinking movement from this same height, FloorY + 380, so the two must
        // change together or the lock will jump when the clip begins.
        root.transform.localPosition = new Vector3(LockX, FloorY + 380f, 0);
        var wall = SpriteAt(root.transform, "Wall", Art + "lock_wall.svg", LockWallAt, 4);
        // Wall and stones start inactive. StoneController.Wake switches on whatever is in its
        // objects array, which is why the wall goes into slot 0 and the stones into slots 1 to 4.
        wall.gameObject.SetActive(false);

        var buttons = new StoneButtonsController?[4];
        var grown = new GameObject?[5];
        grown[0] = wall.gameObject;
        for (int i = 0; i < 4; i++)
        {
            int uid = i + 1;
            var go = new GameObject("Stone" + uid, root.transform);
            // Only a first place: StoneController.Start deals the stones to shuffled places, and
            // this one remains only if no free place is left.
            go.transform.localPosition = StonePlaces[i];
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingOrder = 9;
            var box = go.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            box.size = new Vector2(170f, 170f);
            var b = go.AddComponent<StoneButtonsController>();
            b.UID = uid;
            b.spr = sr;
            b.OnColorChangeController = new[]
            {
                new Sprite_OnColorChange(Sprite.Load($"{Art}stone_{uid}_dark.svg"), Sprite.Load($"{Art}stone_{uid}_lit.svg")),
            };
            go.SetActive(false);
            buttons[i] = b;
            grown[i + 1] = go;
        }

        // The hum scales the wall, the same value that growing in writes, so its animator has to
        // stay off until the wall has reached full size.
        var clip = new AnimationClip("StoneLock_hum", WrapMode.Loop)
            .Scale("Wall", (0f, 1f), (0.8f, 1.02f, Ease.Smooth), (1.6f, 1f, Ease.Smooth))
            .Event(0f, "PlayAction", "PlaySound")
            .Length(1.6f);
        var animator = root.AddComponent<Animator>();
        animator.State("hum", clip);
        animator.enabled = false;

        var s = root.AddComponent<StoneController>();
        s.eventer = root.AddComponent<AnimationEventer>();
        s.animator = animator;
        s.UID = StoneController.LockUID;
        s.half_width = 400f;
        s.t_object = root.transform;
        // The other obstacles wake well ahead of the guard, but this one wakes at the spot where
        // he must stop, since waking it is what halts him.
        s.x_position_start = LockStopX;
        s.static_sound = "stoneLock";
        s.buttonControllers = buttons;
        // The controller gets its own copy, so changing its places cannot alter the shared static
        // table.
        s.StonePositions = (Vector3[])StonePlaces.Clone();
        s.objects = grown;
        return s;
    }

    // ------------------------------------------------------------------ the clips

    /// <summary>"lvl7_start": the guard runs in and stops; the thief pulls the lever and runs off past the traps.</summary>
    static AnimationClip StartClip()
    {
        // Seconds into the clip: the guard is on the move from 0.2 to 1.0, the lever swings at
        // 2.4, and the thief runs from 3.2 to 4.6. The events are timed from the same constants,
        // so the last one, "enable_level", falls at 4.8, just inside the length of 4.9.
        const float appear = 0.2f, arrived = 1.0f, lever = 2.4f, runFrom = 3.2f, gone = 4.6f;
        return new AnimationClip(Level7Manager.StartClip)
            .PositionX("Container/Security", (0f, GuardFromX), (appear, GuardFromX), (arrived, 0f, Ease.Out))
            .PositionX("Container/Collider", (0f, GuardFromX), (appear, GuardFromX), (arrived, 0f, Ease.Out))
            .Rotation("Lever", (0f, 25f), (lever, 25f), (lever + 0.3f, -25f, Ease.BackOut))
            .PositionX("Thief", (0f, ThiefX), (runFrom, ThiefX), (gone, ThiefX + 1600f))
            .Event(appear, "PlayAction", "security_appear")
            .Event(lever, "PlayAction", "turn_on")
            .Event(lever + 1.0f, "PlayAction", "security_argue")
            .Event(gone, "PlayAction", "start_level")
            .Event(gone + 0.2f, "PlayAction", "enable_level")
            .Length(gone + 0.3f);
    }

    /// <summary>"lvl7_end": the lock sinks and the guard runs on through it.</summary>
    static AnimationClip EndClip()
    {
        // The lock is out of the way after 0.8 s, halfway through the guard's run of 900. Only he
        // moves, not the container, so the camera stays behind; the result is asked for at 1.7,
        // after he has arrived at 1.6.
        return new AnimationClip(Level7Manager.EndClip)
            .PositionY("Corridor/StoneLock", (0f, FloorY + 380f), (0.8f, FloorY - 500f, Ease.In))
            .PositionX("Container/Security", (0f, 0f), (1.6f, 900f))
            .Event(0.05f, "PlayAction", "levelcomplete")
            .Event(1.7f, "PlayAction", "showresult")
            .Length(1.8f);
    }

    // ------------------------------------------------------------------ UI

    static void BuildAdvice(Canvas canvas, WalkThroughAdvice advice)
    {
        var parent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        parent.Stretch();
        var adviceAnim = parent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceClip());
        advice.m_parent = parent.transform;
        advice.main_anim = adviceAnim;
        var template = Resources.Load<Template>(WalkThroughAdvice.DefaultResourceName);
        // Without the template the level still runs with its advice clip in place; only the
        // pictures and the caption are missing.
        if (template is null) return;
        var go = Object.Instantiate(template, parent.transform);
        // An instance does not keep the plain name, and the clip looks its parts up under
        // "wtAdvice", so the name has to be set before the clip plays.
        go.name = WalkThroughAdvice.AdviceObjectName;
        // Invisible until the clip's first 0.3 s fade it in.
        if (go.GetComponent<CanvasGroup>() is { } group) group.alpha = 0f;
        var bubble = go.transform.Find("bubble");
        if (bubble is null) return;
        var caption = SceneKit.CreateText(bubble, AdviceCaption, "wta_lvl7", FontType.Neucha, 52, SceneKit.Ink, Vector2.Zero, new Vector2(820, 110));
        caption.gameObject.SetActive(false);
    }

    /// <summary>
    /// "lvl_wtAdvice": the glove holds the floor just ahead of the guard while the hold timer runs
    /// round and beads run on ahead of him (holding walks him), lets go, then taps twice there (a jump).
    /// </summary>
    static AnimationClip AdviceClip()
    {
        // Canvas units: the guard stands at about x -680 with his feet on the floor line (-390).
        const float x = -330f, y = -372f, walkFrom = -540f, walkTo = 420f, walkY = -440f;
        // The finger is down from 0.72 to 1.95 s, and the two taps come 0.22 s apart.
        const float press = 0.72f, letGo = 1.95f, tap1 = 2.4f, tap2 = 2.62f, end = 3.4f, gone = 3.8f;
        // The hand, hold ring and fill share the press and letGo times, so they stay in step when
        // those are changed. One ring serves both taps: it has grown to 1.1 by 2.6 s and is
        // snapped back to 0.4 at 2.62 for the second.
        var clip = new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (0.3f, 1f), (end, 1f), (gone, 0f))
            .Active("wtAdvice/bubble/" + AdviceCaption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, 250f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (0.3f, 1.04f, Ease.Out), (0.42f, 1f))
            .Position("wtAdvice/hand", (0f, x + 160f, y - 160f), (0.6f, x, y, Ease.Out))
            .Scale("wtAdvice/hand", (0f, 1f), (press - 0.12f, 1f), (press, 0.86f, Ease.Out), (letGo, 0.86f), (letGo + 0.1f, 1f),
                (tap1 - 0.1f, 1f), (tap1, 0.86f), (tap1 + 0.1f, 1f), (tap2, 0.86f), (tap2 + 0.1f, 1f))
            .Position("wtAdvice/hold", (0f, x, y))
            .Active("wtAdvice/hold", (0f, false), (press, true), (letGo + 0.1f, false))
            .Scale("wtAdvice/hold", (press, 0.6f), (press + 0.15f, 1f, Ease.Out))
            .Fill("wtAdvice/hold/fill", (press, 0f), (letGo, 1f))
            .Position("wtAdvice/ring", (0f, x, y))
            .Active("wtAdvice/ring", (0f, false), (tap1, true))
            .Scale("wtAdvice/ring", (tap1, 0.4f), (tap1 + 0.2f, 1.1f, Ease.Out), (tap2, 0.4f), (tap2 + 0.25f, 1.15f, Ease.Out), (end, 1f), (gone, 1.3f));

        // While the finger stays down the beads run on ahead of the guard: the way he walks.
        int dots = WalkThroughAdviceContent.TrailDots;
        for (int i = 0; i < dots; i++)
        {
            // Takes the middle of each bead's share of the way, and uses the same fraction for
            // place and time. With four beads, say, the first has u = 0.125, which puts it at x
            // -420 and shows it at about 0.87 s.
            float u = (i + 0.5f) / dots;
            float t = press + (letGo - press) * u;
            var path = "wtAdvice/" + WalkThroughAdviceContent.DotPath(i);
            // A bead stays put once shown: it pops up to 1.15, settles at 1, and vanishes only
            // when the whole group fades.
            clip.Position(path, (0f, walkFrom + (walkTo - walkFrom) * u, walkY))
                .Active(path, (0f, false), (t, true))
                .Scale(path, (t, 0.2f), (t + 0.14f, 1.15f, Ease.Out), (t + 0.24f, 1f));
        }
        // EndEvent comes as the fade-out starts, DestroyEvent when the alpha has reached 0, so
        // nothing visible is cut off.
        return clip
            .Event(end, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(gone);
    }

    /// <summary>
    /// Higher orders are drawn in front. The corridor uses 4 for the lock's wall, 6 for statues, 7
    /// for moving parts, 8 for the slab and the pit, and 9 for the stones.
    /// </summary>
    static SpriteRenderer SpriteAt(Transform parent, string name, string art, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Load(art);
        sr.sortingOrder = order;
        return sr;
    }
}
