/*
 * Assembles level 10 in code: Build creates the manager with its clip player, event relay and
 * advice, then the room, the tug bar, the HUD and the sounds, and gives the manager references to
 * what it drives. The clips address objects by name and reach the manager through "PlayAction"
 * events, whose strings must match the actions added in Level10Manager.SetSubscriptions. The
 * opening clip brings the guard in and cues the advice and duel; the fail clip, played when the
 * bar fills, swaps the standing thief for the running one. Rename an object or event here only
 * together with its users.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Language;
using Levels.Common;
using Levels.Buttons;
using Levels.Panels;

namespace Levels.Lvl10;

/// <summary>
/// Builds "Levels/Lvl10/Lvl10": the crown gallery where the guard runs in and grabs the crown the
/// thief is lifting off its stand, the tug bar, the advice, the HUD and the level's clips.
/// </summary>
public static class Level10Scene
{
    public const string Path = "Levels/Lvl10/Lvl10";
    public const string HelpKey = "Lvl10";
    public const string StartClip = "lvl10_start";
    public const string AdviceCaption = "caption_lvl10";
    const string Art = "levels/level10/";

    public const float FloorY = -362.5f;
    /// <summary>
    /// The two stand equally far from the centre; the guard's run covers 880 units, from GuardFrom
    /// to GuardX.
    /// </summary>
    public const float GuardX = -470f, ThiefX = 470f, GuardFrom = -1350f;
    /// <summary>Where the crown hangs between their hands.</summary>
    public const float CrownY = -120f;
    /// <summary>
    /// The manager places the crown between these two points by the bar's fill: 0.5 gives x = 0,
    /// and one pull of 0.01 shifts it 5 units.
    /// </summary>
    public static readonly Vector3 SecurityWin = new(-250f, CrownY, 0f);
    public static readonly Vector3 ThiefWin = new(250f, CrownY, 0f);
    public static readonly Vector2 BarAt = new(0f, 330f);
    public static readonly Vector2 BarSize = new(900f, 44f);
    /// <summary>
    /// Seconds into the opening clip. The cue must follow the arrival, so that the guard has taken
    /// his grip before any pulling starts.
    /// </summary>
    public const float GuardArrives = 2.4f, DuelCue = 3.0f;

    /// <summary>
    /// Returns the manager with its references filled in; nothing is played here, as the level
    /// begins in the manager's StartLevel.
    /// </summary>
    public static Level10Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject("LevelManager");
        var manager = level.AddComponent<Level10Manager>();
        var anim = level.AddComponent<ClipAnimation>();
        // The manager starts the clip itself, after SetSubscriptions: the "StartLevel" event sits
        // at time 0 and needs its action in place by then.
        anim.playAutomatically = false;
        manager.main_anim = anim;
        manager.main_eventer = level.AddComponent<AnimationEventer>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        manager.walkThroughAdvice = advice;

        BuildRoom(level.transform, manager);
        // The opening is the default clip, played by Play() without a name; the fail clip is only
        // added, and VisualiseFill plays it by name.
        anim.clip = OpeningClip();
        anim.AddClip(FailClip());

        var canvas = SceneKit.CreateCanvas();
        manager.fill = BuildBar(canvas.transform);

        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceClip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        BuildAdviceObject(adviceParent.transform);

        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level10.svg"), "help_lvl10_0"));
        manager.buttonsController = Hud.Create(canvas, help);

        // The crown and run sounds loop, so the manager has to stop them itself; the guard's and
        // the thief's are registered as plain effects.
        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("Crown", Level10Manager.CrownSound),
            SoundContent.LoopingEffects("Run", Level10Manager.SecRunSound),
            SoundContent.Effects("Security", Level10Manager.SecArgueSound),
            SoundContent.Effects("Thief", Level10Manager.ThiefCrownSound, Level10Manager.ThiefAwaySound));
        return manager;
    }

    // ------------------------------------------------------------------ the gallery

    static void BuildRoom(Transform parent, Level10Manager manager)
    {
        SceneKit.CreateSprite(parent, "Background", Art + "bg_gallery.svg", Vector3.Zero, -100);
        SceneKit.CreateSprite(parent, "Stand", Art + "stand.svg", new Vector3(0f, FloorY, 0f), -20);

        var guard = Characters.CreateGuard(parent, new Vector3(GuardFrom, FloorY, 0), 1f, "Security", 2);
        // He runs on the spot while the opening clip slides him in; "security stop" then forces
        // the grip animation over this one.
        if (guard.Skel is { } run) run.animationName = "run";
        manager.security = guard;
        manager.idleGuard = guard;

        var thief = Characters.CreateThief(parent, new Vector3(ThiefX, FloorY, 0), 1f, "Thief", 2);
        if (thief.Skel is { } sa) sa.ScaleX = -1f; // faces the guard
        manager.thief = thief;

        // The halfway point matches the bar's starting fill of 0.5, so crown and bar agree before
        // the first pull.
        var crown = SceneKit.CreateSprite(parent, "Crown", Art + "crown.svg", Vector3.Lerp(SecurityWin, ThiefWin, 0.5f), 10);
        manager.transform_crown = crown.transform;
        manager.security_win = SecurityWin;
        manager.thief_win = ThiefWin;
        // The cords are siblings of the crown, not its children, and "GuardCord" is also the name
        // FailClip switches off.
        Cord(parent, "GuardCord", crown.transform, guard.Skel);
        Cord(parent, "ThiefCord", crown.transform, thief.Skel);

        // The thief who runs off with the crown over his head: shown when the standing one goes.
        var lose = Characters.Place("ThiefLose", parent, new Vector3(ThiefX, FloorY, 0), 1f, ThiefRig.Data, 3, "run", true);
        // This second crown is his child and travels with him. Its offset (10, 420) equals the
        // place where FailClip leaves the first crown relative to ThiefX and FloorY, so the swap
        // shows no jump; change both together.
        SceneKit.CreateSprite(lose.transform, "Crown", Art + "crown.svg", new Vector3(10f, 420f, 0f), 4);
        lose.gameObject.SetActive(false);
        manager.thief_lose = lose;
    }

    /// <summary>A cord from the crown to a hand: what each of them pulls on.</summary>
    static void Cord(Transform parent, string name, Transform crown, SkeletonAnimation? holder)
    {
        // Order 1 keeps the cord beneath the crown's 10. The position given here is only a start,
        // since Tether moves the line in LateUpdate.
        var line = SceneKit.CreateSprite(parent, name, Art + "cord.svg", crown.localPosition, 1);
        var tether = line.gameObject.AddComponent<Tether>();
        tether.from = crown;
        tether.holder = holder;
        tether.line = line;
    }

    // ------------------------------------------------------------------ the bar

    static Image BuildBar(Transform canvas)
    {
        // The extra 24 units leave a border of 12 on each side. The bar's images take no raycasts:
        // pulls are read from Input, not from pointer events.
        var frame = SceneKit.CreateImage(canvas, "Bar", BarAt, BarSize + new Vector2(24f, 24f), SceneKit.Ink);
        frame.raycastTarget = false;
        // The guard's share is the blue; the thief's red grows from his side.
        var guardSide = SceneKit.CreateImage(frame.transform, "GuardSide", Vector2.Zero, BarSize, Color.FromHex("#4C6FD0"));
        guardSide.raycastTarget = false;
        var fill = SceneKit.CreateImage(frame.transform, "Fill", Vector2.Zero, BarSize, SceneKit.Danger);
        fill.type = Image.Type.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // The red grows from the thief's end, so a rising fill pushes its edge towards the guard.
        fill.fillOrigin = 1;
        fill.fillAmount = 0.5f;
        fill.raycastTarget = false;
        // Marks the even point; its height of 44 + 24 = 68 equals the frame's, so it crosses the
        // border too.
        var mid = SceneKit.CreateImage(frame.transform, "Middle", Vector2.Zero, new Vector2(6f, BarSize.Y + 24f), SceneKit.Paper);
        mid.raycastTarget = false;
        // The icon's centre lies at x = -530 and its inner edge at -475, which clears the frame's
        // edge at -462 by 13 units.
        Icon(frame.transform, "GuardIcon", "icon_guard.svg", new Vector2(-BarSize.X / 2f - 80f, 0f));
        Icon(frame.transform, "ThiefIcon", "icon_thief.svg", new Vector2(BarSize.X / 2f + 80f, 0f));
        return fill;
    }

    static void Icon(Transform parent, string name, string art, Vector2 at)
    {
        var icon = SceneKit.CreateImage(parent, name, at, new Vector2(110f, 110f), Color.white, Sprite.Load(Art + art));
        icon.raycastTarget = false;
    }

    // ------------------------------------------------------------------ the advice

    static void BuildAdviceObject(Transform parent) =>
        WalkThroughAdviceContent.PlaceInScene(parent, AdviceCaption, "wta_lvl10", 52);

    /// <summary>"lvl_wtAdvice": the glove taps the crown again and again under the caption.</summary>
    static AnimationClip AdviceClip()
    {
        // Aims the hand and ring 10 units above the crown's starting point.
        float x = 0f, y = CrownY + 10f;
        // At end the advice's end event fires and the fade begins; the destroy event waits until
        // gone, when the group's alpha has reached 0.
        const float end = 2.6f, gone = 3.0f;
        var clip = new AnimationClip(WalkThroughAdvice.DefaultAnimName)
            .Custom(WalkThroughAdvice.AdviceObjectName, SceneKit.SetGroupAlpha, (0f, 0f), (0.3f, 1f), (end, 1f), (gone, 0f))
            .Active("wtAdvice/bubble/" + AdviceCaption, (0f, true))
            .Position("wtAdvice/bubble", (0f, 0f, 120f))
            .Scale("wtAdvice/bubble", (0f, 0.8f), (0.3f, 1.04f, Ease.Out), (0.42f, 1f))
            .Position("wtAdvice/hand", (0f, x + 160f, y - 160f), (0.5f, x + 20f, y - 40f, Ease.Out))
            .Position("wtAdvice/ring", (0f, x, y))
            .Active("wtAdvice/ring", (0f, false), (0.6f, true));
        // Five quick taps: press (hand shrinks, ring pops), lift.
        var hand = new List<Key> { (0f, 1f), (0.6f, 1f) };
        // The ring's first key falls at 0.6, the moment the clip makes it active.
        var ring = new List<Key> { (0.6f, 0.4f) };
        for (int i = 0; i < 5; i++)
        {
            // Taps start at 0.6, 0.96, 1.32, 1.68 and 2.04. The last ring key is at 2.34, before
            // the closing key at 2.6, so times stay ascending; a sixth tap would reach 2.7 and
            // break that order.
            float t = 0.6f + i * 0.36f;
            hand.Add((t + 0.08f, 0.84f));
            hand.Add((t + 0.2f, 1f));
            ring.Add((t + 0.08f, 0.5f));
            ring.Add((t + 0.3f, 1.15f));
        }
        ring.Add((end, 1f));
        ring.Add((gone, 1.3f));
        return clip
            .Scale("wtAdvice/hand", hand.ToArray())
            .Scale("wtAdvice/ring", ring.ToArray())
            .Event(end, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(gone, "PlayAction", WalkThroughAdvice.DestroyEvent)
            .Length(gone);
    }

    // ------------------------------------------------------------------ the clips

    /// <summary>The default clip: the guard runs in, stops at the stand and the duel is cued.</summary>
    static AnimationClip OpeningClip() =>
        new AnimationClip(StartClip)
            .PositionX("Security", (0f, GuardFrom), (GuardArrives, GuardX, Ease.Out))
            .Event(0f, "PlayAction", "StartLevel")
            .Event(GuardArrives, "PlayAction", "security stop")
            .Event(DuelCue, "PlayAction", "ThiefTap_Invoke")
            .Length(DuelCue + 0.05f);

    /// <summary>"lvl10_fail": the crown flies to the thief, he lifts it and runs off with it.</summary>
    static AnimationClip FailClip()
    {
        // The crown reaches his hands at grab; at swap it and the standing thief give way to
        // ThiefLose, who ends at x = 1700. "show fail animation" comes at 2.3 s, and the next
        // completed pass of his run brings the result.
        const float grab = 0.5f, swap = 1.0f, dash = 2.2f, gone = 3.0f;
        // The winning pull does not move the crown, so the clip takes it over from about x = 245
        // and starts at 250. GuardCord is switched off as an object because Tether would keep
        // re-enabling its renderer.
        return new AnimationClip(Level10Manager.FailClip)
            .Position("Crown", (0f, ThiefWin.X, ThiefWin.Y), (grab, ThiefX - 40f, FloorY + 330f, Ease.BackOut), (swap, ThiefX + 10f, FloorY + 420f, Ease.Out))
            .Active("Crown", (0f, true), (swap, false))
            .Active("GuardCord", (0f, false))
            .Active("ThiefLose", (0f, false), (swap, true))
            .PositionX("ThiefLose", (swap, ThiefX), (dash, ThiefX + 280f, Ease.InOut), (gone, 1700f, Ease.In))
            .Event(swap, "PlayAction", "thief destroy")
            .Event(dash + 0.1f, "PlayAction", "show fail animation")
            .Length(gone);
    }
}
