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

namespace Levels.Lvl9;

/// <summary>
/// Builds "Levels/Lvl9/Lvl9": the dark gallery with the letter board, the thief and the guard, the
/// six tiles of "MUSEUM" pinned to the board in a jumble, the moonbeam on the floor that shows a glint of them,
/// the light, the countdown, the HUD and the level's clips with their events.
/// </summary>
public static class Level9Scene
{
    public const string Path = "Levels/Lvl9/Lvl9";
    public const string HelpKey = "Lvl9";
    const string Art = "levels/level09/";

    public const float FloorY = -337.5f;
    public const float TileSize = 120f;
    public const float CountdownSeconds = 20f;
    /// <summary>The row the tiles slide into when the word is read, left to right.</summary>
    public static readonly float[] SlotX = { -375f, -225f, -75f, 75f, 225f, 375f };
    /// <summary>
    /// Where each tile of the word hangs on the board, and its tilt: a jumble that falls as "SUMMEU".
    /// All of them above the window's sill, so none lies in the moonbeam before the light.
    /// </summary>
    public static readonly (float x, float y, float angle)[] BoardAt =
    {
        (90f, 225f, -8f),   // M
        (-210f, 225f, 6f),  // U
        (-310f, 70f, -5f),  // S
        (210f, 70f, 9f),    // E
        (330f, 225f, -4f),  // U
        (-30f, 70f, 7f),    // M
    };
    public static readonly Vector3 ThiefAt = new(-790f, FloorY, 0f);
    public static readonly Vector3 GuardAt = new(800f, FloorY, 0f);

    const int BackOrder = -100, BeamOrder = -60, GlowOrder = -50, CharacterOrder = 0, TileOrder = 10;

    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(9), () => Build());

    public static Level9Manager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject("Level");
        var manager = level.AddComponent<Level9Manager>();
        var advice = level.AddComponent<WalkThroughAdvice>();
        manager.walkThroughAdvice = advice;
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        manager.main_anim = anim;
        manager.main_eventer = level.AddComponent<AnimationEventer>();

        SceneKit.CreateSprite(level.transform, "Background", Art + "bg_room.svg", Vector3.Zero, BackOrder);
        BuildRoomBounds(level.transform);
        BuildMoonbeam(level.transform);

        var light = SceneKit.CreateSprite(level.transform, "Light", Art + "light_glow.svg", new Vector3(0f, 60f, 0f), GlowOrder).gameObject;
        light.SetActive(false);
        manager.light = light;

        manager.letters = BuildTiles(level.transform);

        manager.thief = Characters.CreateThief(level.transform, ThiefAt, 1f, "Thief", CharacterOrder);
        manager.security = Characters.CreateGuard(level.transform, GuardAt, 1f, "Security", CharacterOrder);
        if (manager.security.Skel is { } gs) gs.ScaleX = -1f; // faces the thief
        manager.idleGuard = manager.security;
        // The guard is the level's button: his body is the tap area.
        var tapArea = manager.security.gameObject.AddComponent<BoxCollider2D>();
        tapArea.isTrigger = true;
        tapArea.size = new Vector2(280f, 440f);
        tapArea.offset = new Vector2(0f, 220f);
        manager.security.gameObject.AddComponent<ButtonController>();

        anim.With(WinClip(), FailClip());

        var canvas = SceneKit.CreateCanvas();
        var measurer = canvas.gameObject.AddComponent<ScreenSize>();
        measurer._type = ScreenSize.SizeType.Screen;
        measurer._fix = ScreenSize.FixComponent.Height;
        BuildAdvice(canvas.transform, advice);

        manager.timer = CountdownFace.Build(canvas.transform, CountdownSeconds);
        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey,
            new HelpData(Sprite.Load("help/level09_0.svg"), "help_lvl9_0"),
            new HelpData(Sprite.Load("help/level09_1.svg"), "help_lvl9_1"));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.Effects("Guard", Level9Manager.NoSound, Level9Manager.JumpSound, Level9Manager.ArgueSound, Level9Manager.SurpriseSound));
        return manager;
    }

    // ------------------------------------------------------------------ the room

    /// <summary>The floor the tiles land on and the walls that keep them in the room.</summary>
    static void BuildRoomBounds(Transform parent)
    {
        Solid(parent, "Floor", new Vector3(0f, FloorY - 100f, 0f), new Vector2(3200f, 200f));
        Solid(parent, "WallLeft", new Vector3(-1100f, 0f, 0f), new Vector2(200f, 2400f));
        Solid(parent, "WallRight", new Vector3(1100f, 0f, 0f), new Vector2(200f, 2400f));
    }

    static void Solid(Transform parent, string name, Vector3 at, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.friction = 0.6f;
    }

    /// <summary>
    /// Moonlight falls from the window's sill to the floor: where it falls, a hidden tile glints. It
    /// starts below the board, so no tile shows before the light has been on.
    /// </summary>
    static void BuildMoonbeam(Transform parent)
    {
        var beam = SceneKit.CreateSprite(parent, "Moonbeam", Art + "moonbeam.svg", new Vector3(-530f, -170f, 0f), BeamOrder);
        var mask = beam.gameObject.AddComponent<SpriteMask>();
        mask.sprite = Sprite.Load(Art + "moonbeam_mask.svg");
    }

    static CharController?[] BuildTiles(Transform parent)
    {
        var room = new GameObject("Letters", parent).transform;
        var word = CharController.Word;
        var tiles = new CharController?[word.Length];
        for (int i = 0; i < word.Length; i++)
        {
            char c = word[i];
            var (x, y, angle) = BoardAt[i];
            var sr = SceneKit.CreateSprite(room, "Tile" + i + "_" + c, Art + "tile_" + c + ".svg", new Vector3(x, y, 0f), TileOrder + i);
            sr.maskInteraction = MaskMode.VisibleInsideMask;
            var go = sr.gameObject;
            go.transform.localEulerAngles = new Vector3(0f, 0f, angle);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(TileSize - 4f, TileSize - 4f);
            box.friction = 0.5f;
            var body = go.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.angularDrag = 2f;
            var tile = go.AddComponent<CharController>();
            tile.letter = c;
            tile.require_position = SlotX[i];
            tile.SprRend = sr;
            tile.rigit = body;
            tiles[i] = tile;
        }
        return tiles;
    }

    // ------------------------------------------------------------------ the advice

    /// <summary>The advice piece lives in the scene from the start (the level does not load it).</summary>
    static void BuildAdvice(Transform canvas, WalkThroughAdvice advice)
    {
        var adviceParent = SceneKit.CreateRect(canvas, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(Level9Advice.Clip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        advice.animname = Level9Manager.AdviceClip;
        if (Resources.Load<Template>(WalkThroughAdvice.DefaultResourceName) is { } template)
        {
            var piece = Object.Instantiate(template, adviceParent.transform);
            piece.name = WalkThroughAdvice.AdviceObjectName;
            if (piece.GetComponent<CanvasGroup>() is { } group) group.alpha = 0f;
        }
    }

    // ------------------------------------------------------------------ the end clips

    const string Act = nameof(AnimationEventer.PlayAction);

    /// <summary>"lvl9_security_end": the guard reads the word, starts, jumps and runs off past the thief, who laughs.</summary>
    static AnimationClip WinClip() =>
        new AnimationClip(Level9Manager.WinClip)
            .Event(0f, Act, "Security_Surprise")
            .Event(1.2f, Act, "Security_PlayRun")
            .PositionX("Security", (0f, GuardAt.X), (1.6f, GuardAt.X), (3.4f, -1400f))
            .Event(2.2f, Act, "Thief_PlayLaugh")
            .Event(3.6f, nameof(Level9Manager.ShowResult))
            .Length(3.7f);

    /// <summary>"lvl9_security_end_fail": the guard cannot read the jumble and grumbles; the thief gives up and runs off.</summary>
    static AnimationClip FailClip() =>
        new AnimationClip(Level9Manager.FailClip)
            .Event(0f, Act, "Security_PlayArgue")
            .Event(1.6f, Act, "Thief_PlayRun")
            .PositionX("Thief", (0f, ThiefAt.X), (1.7f, ThiefAt.X), (2.9f, -1400f))
            .Event(3.1f, nameof(Level9Manager.ShowResult))
            .Length(3.2f);
}
