using System.Globalization;
using AdditionalMath;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Components;
using Game.Objects;
using Language;
using Levels.Buttons;
using Levels.Panels;

namespace Levels.Lvl2;

/// <summary>Registers level 2: its scene and its help page.</summary>
public static class Level2Content
{
    public const string HelpKey = "Lvl2";
    public const string HelpText = "help_lvl2_0";

    public static string ScenePath => LvlManager.LevelPath(2);

    public static void Register() => SceneRegistry.Register(ScenePath, () => Level2Scene.Build());

    /// <summary>The help page, made with the scene (its picture reads the art).</summary>
    public static string RegisterHelp() => Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level02.svg"), HelpText));
}

/// <summary>
/// Level 2's scene: the dark room of the opening (the thief runs through, the guard walks to his
/// desk), then the guard's tablet with the board, the step counter and a vase on a pedestal that
/// the losing clip knocks over.
/// </summary>
public static class Level2Scene
{
    public const string ManagerName = "Level2";
    public const string RoomName = "Room";
    public const string TabletViewName = "TabletView";
    public const string AdviceName = "Advice";
    public const string AdviceClip = WalkThroughAdvice.DefaultAnimName;
    public const string VaseBreakClip = "vase_break";

    const string Art = "levels/level02/";

    // The opening: both start beyond the left edge of the widest screen.
    public static readonly Vector3 ThiefStart = new(-1500, -410, 0);
    public static readonly Vector3 GuardStart = new(-1450, -390, 0);

    // The tablet: its centre and scale on the screen; everything on it is in the art's units.
    public static readonly Vector3 TabletPosition = new(0, -25, 0);
    public const float TabletScale = 0.78f;
    public const float CellSize = 170f;
    // Centre of the step badge and of its number, relative to the screen's centre.
    // The badge is shrunk to sit inside the 100-unit header bar.
    static readonly Vector2 BadgeAt = new(590, 380);
    const float BadgeScale = 0.82f;
    static readonly Vector2 BadgeNumberAt = BadgeAt + new Vector2(70, 4) * BadgeScale;
    // The status icons at the left end of the screen's header bar.
    static readonly Vector2 StatusAt = new(-710, 380);

    // The pedestal with the vase, to the right of the tablet, on the room's floor.
    public const float FloorY = -409.5f;
    public const float PedestalX = 812f;
    public const float PedestalTop = -170f;

    /// <summary>Where a board cell's centre sits relative to the tablet screen's centre.</summary>
    public static Vector2 CellLocal(CellIndex i) => new(-425f + CellSize * i.col, 205f - CellSize * i.row);

    /// <summary>Where a board cell's centre is in the scene.</summary>
    public static Vector2 CellWorld(CellIndex i)
    {
        var l = CellLocal(i) * TabletScale;
        return new Vector2(TabletPosition.X + l.X, TabletPosition.Y + l.Y);
    }

    public static Level2Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var managerObject = new GameObject(ManagerName);
        var manager = managerObject.AddComponent<Level2Manager>();

        // The opening scene: the room and the two characters.
        var room = new GameObject(RoomName, managerObject.transform);
        SpriteAt(room.transform, "Background", Art + "bg_room.svg", Vector2.Zero, "Background", -100);
        var thief = Characters.CreateThief(room.transform, ThiefStart, 1f, "Thief", 2);
        var guard = Characters.CreateGuard(room.transform, GuardStart, 1f, "Security", 1);
        thief.Skel!.sortingLayerName = "Characters";
        guard.Skel!.sortingLayerName = "Characters";
        manager.thief = thief;
        manager.security = guard;
        manager.th_slider = thief.gameObject.AddComponent<ObjSlider>();
        manager.s_slider = guard.gameObject.AddComponent<ObjSlider>();

        // The tablet view.
        var view = new GameObject(TabletViewName, managerObject.transform);
        view.SetActive(false);
        var backdrop = SpriteAt(view.transform, "Backdrop", Art + "bg_room.svg", Vector2.Zero, "Background", -100);
        backdrop.color = new Color(0.42f, 0.42f, 0.5f, 1f);
        var tablet = BuildTablet(view.transform, manager);
        BuildVase(view.transform);
        manager.Stepper = BuildStepper(view.transform);

        manager.Panels = new GameObject?[] { room, view };
        manager.canvasAnim = managerObject.AddComponent<ClipAnimation>();
        manager.canvasAnim.playAutomatically = false;
        manager.canvasAnim.AddClip(LoseClip());
        manager.EndTablet = tablet.Find("cracks")?.gameObject;

        // The canvas: the advice, then the HUD, then the fade over everything.
        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var adviceRoot = SceneKit.CreateRect(canvas.transform, AdviceName, Vector2.Zero, Vector2.Zero);
        adviceRoot.Stretch();
        var adviceAnim = adviceRoot.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(AdviceSwipeClip());
        var advice = managerObject.AddComponent<WalkThroughAdvice>();
        advice.m_parent = adviceRoot.transform;
        advice.main_anim = adviceAnim;

        manager.buttonsController = Hud.Create(canvas, Level2Content.RegisterHelp());
        manager.shadeController = shade;

        manager.range!.cells = BuildCells(tablet.Find("Board")!);

        new GameObject("SwipeDetector").AddComponent<Additional.SwipeDetector>();
        SoundContent.CreateLevelSound(
            SoundContent.Effects("Lvl2Run", "ThiefRun"),
            SoundContent.Effects("Lvl2Voices", "ThiefHello", "SecWalk", "Idea"),
            SoundContent.Effects("Lvl2Board", "Move", "FailTablet", "VaseBroken"));

        return manager;
    }

    // ------------------------------------------------------------------ the tablet

    static Transform BuildTablet(Transform view, Level2Manager manager)
    {
        var tablet = new GameObject(Level2Manager.TabletChild, view);
        tablet.transform.localPosition = TabletPosition;
        tablet.transform.localScale = new Vector3(TabletScale, TabletScale, 1f);
        var t = tablet.transform;

        SpriteAt(t, "screen", Art + "tablet_screen.svg", Vector2.Zero, "Props", 0);
        SpriteAt(t, "status", "ui/tablet/status_left.svg", StatusAt, "Props", 3);
        var board = new GameObject("Board", t);
        manager.range = board.AddComponent<RangeController>();

        var goal = SpriteAt(t, "goal", Art + "goal_marker.svg", CellLocal(Level2Board.Goal), "Props", 2);
        goal.gameObject.AddComponent<ClipAnimation>().clip = new AnimationClip("goal_glow", WrapMode.Loop)
            .Scale("", (0f, 1f), (0.9f, 1.06f, Ease.Smooth), (1.8f, 1f, Ease.Smooth));

        foreach (var (cell, side) in Level2Board.Walls) WallBar(t, cell, side);

        SpriteAt(t, "badge", Art + "step_badge.svg", BadgeAt, "Props", 3).transform.localScale = new Vector3(BadgeScale, BadgeScale, 1f);

        manager.securityPiece = Piece(t, "GuardPiece", Art + "piece_guard.svg", Level2Board.SecurityStart, manager.t_move);
        manager.thiefPiece = Piece(t, "ThiefPiece", Art + "piece_thief.svg", Level2Board.ThiefStart, manager.t_move);

        var fail = SpriteAt(t, "fail", null, Vector2.Zero, "Props", 6);
        fail.sprite = Sprite.FromSvgText("level02/fail_flash",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1500\" height=\"860\" viewBox=\"0 0 1500 860\">"
            + "<rect width=\"1500\" height=\"860\" rx=\"24\" fill=\"#E5484D\"/></svg>");
        fail.color = Color.white.WithAlpha(0f);
        var cracks = SpriteAt(t, "cracks", Art + "tablet_cracks.svg", Vector2.Zero, "Props", 7);
        cracks.color = Color.white.WithAlpha(0f);
        SpriteAt(t, "frame", Art + "tablet_frame.svg", Vector2.Zero, "Props", 8);
        return t;
    }

    static CellController[] BuildCells(Transform board)
    {
        var cells = new CellController[CellIndex.MaxRows * CellIndex.MaxCols];
        var tile = Sprite.Load(Art + "cell.svg");
        for (int r = 0; r < CellIndex.MaxRows; r++)
            for (int c = 0; c < CellIndex.MaxCols; c++)
            {
                var index = new CellIndex(r, c);
                var renderer = SpriteAt(board, string.Format(CultureInfo.InvariantCulture, "Cell_{0}_{1}", r, c), null,
                    CellLocal(index), "Props", 1);
                renderer.sprite = tile;
                var cell = renderer.gameObject.AddComponent<CellController>();
                cell._index = index;
                cell._win = index == Level2Board.Goal;
                cell.locked_walls = Level2Board.LockedWalls(index);
                cell.value = Level2Board.StartValue(index);
                cells[r * CellIndex.MaxCols + c] = cell;
            }
        return cells;
    }

    /// <summary>A wall bar on the edge between a cell and its neighbour across <paramref name="side"/>.</summary>
    static void WallBar(Transform tablet, CellIndex cell, CellWalls side)
    {
        var centre = CellLocal(cell);
        float h = CellSize / 2f;
        var (art, at) = side switch
        {
            CellWalls.Top => ("wall_h.svg", centre + new Vector2(0, h)),
            CellWalls.Down => ("wall_h.svg", centre - new Vector2(0, h)),
            CellWalls.Right => ("wall_v.svg", centre + new Vector2(h, 0)),
            _ => ("wall_v.svg", centre - new Vector2(h, 0)),
        };
        SpriteAt(tablet, string.Format(CultureInfo.InvariantCulture, "Wall_{0}_{1}_{2}", cell.row, cell.col, side), Art + art, at, "Props", 3);
    }

    static TabletPiece Piece(Transform tablet, string name, string art, CellIndex at, float moveTime)
    {
        var renderer = SpriteAt(tablet, name, art, CellLocal(at), "Props", 5);
        var piece = renderer.gameObject.AddComponent<TabletPiece>();
        piece.moveTime = moveTime;
        return piece;
    }

    /// <summary>The number on the step badge: a small canvas of the tablet view, so it shows and hides with it.</summary>
    static Text BuildStepper(Transform view)
    {
        var go = new GameObject("TabletCanvas", view);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = -1;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = SceneKit.ReferenceResolution;
        scaler.matchWidthOrHeight = 1f;
        var at = new Vector2(TabletPosition.X, TabletPosition.Y) + BadgeNumberAt * TabletScale;
        return SceneKit.CreatePlainText(go.transform, "Stepper", Level2Manager.StartSteps.ToString(CultureInfo.InvariantCulture),
            (int)(72 * BadgeScale * TabletScale), SceneKit.Ink, at, new Vector2(140, 90) * BadgeScale * TabletScale, TextAlign.MiddleCenter,
            LanguageManager.FontFor(FontType.Geuerrilla));
    }

    // ------------------------------------------------------------------ the vase of the losing clip

    static void BuildVase(Transform view)
    {
        var pedestal = SpriteAt(view, "Pedestal", null, new Vector2(PedestalX, FloorY), "Props", 10);
        pedestal.sprite = Sprite.FromSvgText("level02/pedestal",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"250\" viewBox=\"0 0 200 250\" data-pivot=\"100 247\">"
            + "<rect x=\"8\" y=\"3\" width=\"184\" height=\"30\" rx=\"6\" fill=\"#1C2038\" stroke=\"#16151A\" stroke-width=\"6\"/>"
            + "<rect x=\"24\" y=\"33\" width=\"152\" height=\"184\" fill=\"#1C2038\" stroke=\"#16151A\" stroke-width=\"6\"/>"
            + "<rect x=\"44\" y=\"60\" width=\"112\" height=\"128\" rx=\"6\" fill=\"none\" stroke=\"#5A6290\" stroke-width=\"4\" opacity=\"0.6\"/>"
            + "<rect x=\"8\" y=\"215\" width=\"184\" height=\"32\" rx=\"6\" fill=\"#1C2038\" stroke=\"#16151A\" stroke-width=\"6\"/>"
            + "<rect x=\"14\" y=\"8\" width=\"172\" height=\"5\" rx=\"2\" fill=\"#5A6290\" opacity=\"0.8\"/></svg>");

        var vase = new GameObject("Vase", view);
        vase.transform.localPosition = new Vector3(PedestalX, PedestalTop, 0);
        SpriteAt(vase.transform, "vase", "levels/level01/item_vase_dark.svg", Vector2.Zero, "Props", 11);
        var body = vase.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var trigger = vase.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(140, 200);
        trigger.offset = new Vector2(0, 100);
        vase.AddComponent<CollisionController>();

        // What is left of it: flying shards and a pile, upright whatever the vase's tilt when it lands.
        var debris = new GameObject("debris", vase.transform);
        debris.transform.localEulerAngles = new Vector3(0, 0, -VaseLandingTilt);
        for (int i = 1; i <= 4; i++)
            SpriteAt(debris.transform, "shard" + i.ToString(CultureInfo.InvariantCulture),
                "levels/level01/shard_" + i.ToString(CultureInfo.InvariantCulture) + "_dark.svg", new Vector2(0, 60), "Effects", i);
        SpriteAt(debris.transform, "pile", "levels/level01/shards_pile_dark.svg", Vector2.Zero, "Props", 12);
        debris.SetActive(false);

        var anim = vase.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.clip = VaseBreak();

        // The floor the falling vase lands on.
        var floor = new GameObject("Floor", view);
        floor.transform.localPosition = new Vector3(PedestalX, FloorY - 90, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(700, 80);
    }

    /// <summary>The vase's tilt (degrees) when it reaches the floor in the losing clip.</summary>
    const float VaseLandingTilt = -18f;
    // In front of the pedestal's foot, so it breaks in view on the narrowest screen too.
    static readonly Vector2 VaseLanding = new(PedestalX + 40, FloorY - 60);

    static AnimationClip VaseBreak() => new AnimationClip(VaseBreakClip)
        .Active("vase", (0f, false))
        .Active("debris", (0f, true))
        .Position("debris/shard1", (0f, 0f, 60f), (0.45f, -150f, 10f, Ease.Out))
        .Position("debris/shard2", (0f, 0f, 60f), (0.45f, 120f, 30f, Ease.Out))
        .Position("debris/shard3", (0f, 0f, 60f), (0.4f, -60f, 150f, Ease.Out), (0.7f, -95f, 10f, Ease.In))
        .Position("debris/shard4", (0f, 0f, 60f), (0.4f, 70f, 170f, Ease.Out), (0.7f, 175f, 8f, Ease.In))
        .Rotation("debris/shard1", (0f, 0f), (0.45f, -160f))
        .Rotation("debris/shard2", (0f, 0f), (0.45f, 200f))
        .Rotation("debris/shard3", (0f, 0f), (0.7f, 320f))
        .Rotation("debris/shard4", (0f, 0f), (0.7f, -280f))
        .Alpha("debris/shard1", (0.5f, 1f), (0.9f, 0f))
        .Alpha("debris/shard2", (0.5f, 1f), (0.9f, 0f))
        .Alpha("debris/shard3", (0.7f, 1f), (1f, 0f))
        .Alpha("debris/shard4", (0.7f, 1f), (1f, 0f))
        .Scale("debris/pile", (0f, 0.2f), (0.25f, 1f, Ease.BackOut))
        .Event(1.05f, nameof(CollisionController.OnEnd));

    // ------------------------------------------------------------------ clips

    /// <summary>
    /// The losing clip: the tablet flashes red twice with the error buzz and cracks; the buzz
    /// rattles the vase off its pedestal; it shatters on the floor; then the lose panel.
    /// </summary>
    public static AnimationClip LoseClip()
    {
        const string fail = TabletViewName + "/" + Level2Manager.TabletChild + "/fail";
        const string cracks = TabletViewName + "/" + Level2Manager.TabletChild + "/cracks";
        const string vase = TabletViewName + "/Vase";
        var top = new Vector2(PedestalX, PedestalTop);
        return new AnimationClip(Level2Manager.LoseClip)
            .Alpha(fail, (0f, 0f), (0.3f, 0f), (0.38f, 0.55f), (0.56f, 0.2f), (0.62f, 0.55f), (0.95f, 0.3f))
            .Alpha(cracks, (0f, 0f), (0.62f, 0f), (0.7f, 1f))
            .Rotation(vase, (0f, 0f), (0.7f, 0f), (0.82f, 7f), (0.94f, -7f), (1.06f, 10f), (1.18f, -10f), (1.3f, 4f),
                (1.4f, 0f), (1.55f, -6f), (2.0f, VaseLandingTilt, Ease.In))
            .Position(vase, (0f, top.X, top.Y), (1.4f, top.X, top.Y), (1.6f, top.X + 35f, top.Y + 50f, Ease.Out),
                (2.0f, VaseLanding.X, VaseLanding.Y, Ease.In))
            .Event(3.3f, "ShowResult");
    }

    /// <summary>
    /// The advice on the tablet: the glove swipes up over the board twice, leaving a trail and the
    /// swipe's arrow beside it, with the swipe caption; play begins as it lets go the second time.
    /// </summary>
    public static AnimationClip AdviceSwipeClip()
    {
        const string root = WalkThroughAdvice.AdviceObjectName;
        // Up the left of the board, clear of the pieces and the goal.
        var from = CellWorld(new CellIndex(3, 1)) + new Vector2(-20, -20);
        var to = CellWorld(new CellIndex(1, 1)) + new Vector2(-20, 40);
        var clip = new AnimationClip(AdviceClip)
            .Custom(root, SceneKit.SetGroupAlpha, (0f, 0f), (0.3f, 1f), (2.9f, 1f), (3.3f, 0f))
            .Active(root + "/bubble/caption_swipe", (0f, true))
            .Position(root + "/bubble", (0f, 0f, -455f))
            .Active(root + "/ring", (0f, false), (0.45f, true), (0.9f, false), (1.75f, true), (2.2f, false))
            .Position(root + "/ring", (0f, from.X, from.Y))
            .Scale(root + "/ring", (0.45f, 0.5f), (0.9f, 1.2f), (1.75f, 0.5f), (2.2f, 1.2f))
            .Position(root + "/hand", (0f, from.X, from.Y - 40f), (0.4f, from.X, from.Y), (1.2f, to.X, to.Y, Ease.InOut),
                (1.5f, to.X, to.Y), (1.7f, from.X, from.Y, Ease.InOut), (2.5f, to.X, to.Y, Ease.InOut))
            .Scale(root + "/hand", (0f, 1f), (0.4f, 0.9f), (1.2f, 0.9f), (1.35f, 1f), (1.7f, 0.9f), (2.5f, 0.9f), (2.65f, 1f))
            // The arrow of the stroke, just beside the trail, grows with each stroke.
            .Position(root + "/swipe", (0f, from.X - 95f, (from.Y + to.Y) * 0.5f))
            .Active(root + "/swipe", (0f, false), (0.5f, true), (1.45f, false), (1.8f, true), (2.75f, false))
            .Scale(root + "/swipe", (0.5f, 0.5f), (1.2f, 1f, Ease.Out), (1.8f, 0.5f), (2.5f, 1f, Ease.Out))
            .Event(2.65f, "PlayAction", WalkThroughAdvice.EndEvent)
            .Event(3.35f, "PlayAction", WalkThroughAdvice.DestroyEvent);
        for (int i = 0; i < WalkThroughAdviceContent.TrailDots; i++)
        {
            float k = (i + 1f) / (WalkThroughAdviceContent.TrailDots + 1f);
            var p = Vector2.Lerp(from, to, k);
            string dot = root + "/" + WalkThroughAdviceContent.DotPath(i);
            clip.Position(dot, (0f, p.X, p.Y))
                .Active(dot, (0f, false), (0.4f + 0.8f * k, true), (1.5f, false), (1.7f + 0.8f * k, true));
        }
        return clip;
    }

    // ------------------------------------------------------------------ helpers

    static SpriteRenderer SpriteAt(Transform parent, string name, string? art, Vector2 localPosition, string layer, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(localPosition, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        if (art is not null) renderer.sprite = Sprite.Load(art);
        renderer.sortingLayerName = layer;
        renderer.sortingOrder = order;
        return renderer;
    }
}
