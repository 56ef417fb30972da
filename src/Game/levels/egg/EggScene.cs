using System.Globalization;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Objects;
using Language;
using Levels.Buttons;
using Levels.Panels;

namespace Levels.LvlEgg;

/// <summary>
/// Builds the egg level: the moonlit hall, four ramps (two on each side), the guard with his basket
/// in the middle, the egg pool and its nine egg templates, the four position controls, the counter,
/// the battery gauge, the thief's four peeks and the game-over card.
/// </summary>
public static class EggScene
{
    public const string Art = "levels/egg/";
    public const string HelpKey = "Egg";
    public const int Steps = 5;
    public const float GuardX = 70f;
    public const float FloorY = -380f;

    /// <summary>The ramps: type, the egg's centre on the top step and on the last step.</summary>
    public static readonly (PosType type, Vector2 top, Vector2 end)[] Ramps =
    {
        (PosType.TopLeft, new(-900, 330), new(-240, 200)),
        (PosType.BotLeft, new(-900, 125), new(-320, -75)),
        (PosType.TopRight, new(900, 330), new(240, 200)),
        (PosType.BotRight, new(900, 125), new(320, -75)),
    };

    /// <summary>The controls: position, picture, key hint.</summary>
    public static readonly (PosType type, Vector2 at, string art, string key)[] Controls =
    {
        (PosType.TopLeft, new(-560, -250), "control_tl", "Q"),
        (PosType.BotLeft, new(-560, -440), "control_bl", "A"),
        (PosType.TopRight, new(560, -250), "control_tr", "P"),
        (PosType.BotRight, new(560, -440), "control_br", "L"),
    };

    public static void Register()
    {
        SceneRegistry.Register(LvlManager.EggPath, () => { Build(); });
        for (int kind = 1; kind <= EggController.Kinds; kind++)
        {
            int k = kind;
            ResourceRegistry.RegisterTemplate(EggController.ResourcePath(k), parent => BuildEgg(parent, k));
        }
    }

    public static string ControlName(PosType t) => "Control_" + t;

    public static LevelEggManager Build()
    {
        SceneKit.CreateCamera(SceneKit.Night);
        Sprite("Background", null, "bg_egg", Vector3.Zero, "Background", 0);

        var manager = new GameObject("LevelManager").AddComponent<LevelEggManager>();

        // Ramps, and the eggs that roll on them share one parent at the scene origin.
        var rampsRoot = new GameObject("Ramps").transform;
        var ramps = new PlatformController[Ramps.Length];
        for (int i = 0; i < Ramps.Length; i++) ramps[i] = BuildRamp(rampsRoot, Ramps[i].type, Ramps[i].top, Ramps[i].end);
        manager.Platforms = ramps;

        var eggsRoot = new GameObject("Eggs").transform;
        var first = BuildEgg(eggsRoot, 1);
        first.SetActive(false);
        manager.Eggs.Add(first.GetComponent<EggController>()!);
        // An egg of each kind waits built (and its art made with the scene's) for the pool's first
        // new egg of that kind, so growing the pool in play builds nothing.
        for (int kind = 1; kind <= EggController.Kinds; kind++)
            if (Resources.Load<Template>(EggController.ResourcePath(kind)) is { } egg) Object.Prepare(egg, eggsRoot);

        manager.security = BuildGuard();
        manager.catchFx = BuildCatchFx(manager);
        manager.main_anim = BuildPeeks();

        // The UI.
        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var root = canvas.transform;

        var badge = SceneKit.CreateImage(root, "Counter", new Vector2(0, 470), new Vector2(380, 126), Color.white, Load("badge_counter"));
        badge.raycastTarget = false;
        var bump = badge.gameObject.AddComponent<ClipAnimation>();
        bump.playAutomatically = false;
        bump.clip = new AnimationClip("egg_count").Scale("", new Key(0f, 1f), new Key(0.08f, 1.14f, Ease.Out), new Key(0.25f, 1f, Ease.InOut));
        manager.counterFx = bump;
        manager.t_counter = SceneKit.CreatePlainText(badge.transform, "Value", "0", 80, SceneKit.Paper, new Vector2(40, -2), new Vector2(240, 110));
        manager.t_counter.font = LanguageManager.FontFor(FontType.Arial);

        var battery = SceneKit.CreateImage(root, "Battery", new Vector2(330, 470), new Vector2(150, 70), Color.white, Load("battery"));
        battery.raycastTarget = false;
        var fill = SceneKit.CreateImage(battery.transform, "Charge", new Vector2(-5, 0), new Vector2(112, 42), Color.white, Load("battery_fill"));
        fill.type = Image.Type.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.raycastTarget = false;
        manager.charge = fill;

        var controls = SceneKit.CreateRect(root, "Controls", Vector2.Zero, new Vector2(2000, 1125));
        foreach (var c in Controls)
        {
            var image = SceneKit.CreateImage(controls.transform, ControlName(c.type), c.at, new Vector2(200, 200), Color.white, Load(c.art));
            var control = image.gameObject.AddComponent<EggControl>();
            control.security = manager.security;
            control.position = (int)c.type;
            // Its key, as a keycap beside the button on the outer side, clear of the disc.
            var key = SceneKit.CreateImage(image.transform, "Key", new Vector2(c.at.X < 0 ? -150 : 150, 0), new Vector2(76, 80), Color.white, Load("key_cap"));
            key.raycastTarget = false;
            SceneKit.CreatePlainText(key.transform, "Letter", c.key, 38, SceneKit.Ink, new Vector2(0, 4), new Vector2(52, 52),
                font: LanguageManager.FontFor(FontType.Arial));
        }
        manager.deactivates = new[] { controls.gameObject };

        manager.fail = BuildGameOver(root);

        var help = Hud.HelpPanel(HelpKey, new HelpData(Engine.Rendering.Sprite.Load("help/egg.svg"), "help_egg_0"));
        manager.buttonsController = Hud.Create(canvas, help);
        manager.shadeController = shade;

        SoundContent.CreateLevelSound(
            SoundContent.Effects("Eggs", EggController.CaughtSound, EggController.BrokenSound),
            SoundContent.Effects("GameOver", LevelEggManager.GameOverSound),
            SoundContent.Effects("Thief", "ThiefAppear", "ThiefLaugh"));
        return manager;
    }

    static Sprite? Load(string name) => Engine.Rendering.Sprite.Load(Art + name + ".svg");

    static SpriteRenderer Sprite(string name, Transform? parent, string art, Vector3 at, string layer, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Load(art);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A ramp: its chute picture under the egg path, and its steps from the top to the end.</summary>
    static PlatformController BuildRamp(Transform parent, PosType type, Vector2 top, Vector2 end)
    {
        var go = new GameObject("Ramp_" + type, parent);
        var ramp = go.AddComponent<PlatformController>();
        ramp.type = type;
        // Eggs roll: a quarter turn per step, the way the ramp runs.
        ramp.Layout(top, end, Steps, top.X > end.X ? 90f : -90f);

        var (at, scaleX, angle) = ChutePlacement(top, end);
        var chute = Sprite("Chute", go.transform, "ramp", new Vector3(at.X, at.Y, 0), "Props", 0);
        chute.transform.localScale = new Vector3(scaleX, 1f, 1f);
        chute.transform.localEulerAngles = new Vector3(0, 0, angle);
        return ramp;
    }

    /// <summary>Where a ramp's chute picture goes for eggs rolling from <paramref name="top"/> to <paramref name="end"/>: its pivot, its x scale (negative: mirrored) and its angle.</summary>
    public static (Vector2 at, float scaleX, float angle) ChutePlacement(Vector2 top, Vector2 end)
    {
        var along = end - top;
        float length = along.Length();
        var dir = along / length;
        bool right = top.X > end.X;
        // The chute's surface runs 46 below the egg centres; it starts a little above the first step.
        var normal = right ? new Vector2(dir.Y, -dir.X) : new Vector2(-dir.Y, dir.X);
        var start = top - dir * 90f - normal * 46f;
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        float scale = (length + 150f) / 760f;
        // Drawn left to right: a ramp running right to left is mirrored and turned the other way.
        return right ? (start, -scale, angle - 180f) : (start, scale, angle);
    }

    /// <summary>One egg of kind 1 to 9: its painted picture, and the broken picture for a miss.</summary>
    public static GameObject BuildEgg(Transform? parent, int kind)
    {
        var name = "Egg_" + kind.ToString(CultureInfo.InvariantCulture);
        var sr = Sprite(name, parent, "egg_" + kind.ToString(CultureInfo.InvariantCulture), Vector3.Zero, "Props", 5);
        var egg = sr.gameObject.AddComponent<EggController>();
        egg.broken = Load("egg_broken");
        return sr.gameObject;
    }

    /// <summary>The guard: this object moves and mirrors between the four poses and shows the basket; his skeleton is a child.</summary>
    static Security_Egg BuildGuard()
    {
        var go = new GameObject("Security");
        var basket = go.AddComponent<SpriteRenderer>();
        basket.sortingLayerName = "Characters";
        basket.sortingOrder = 20;
        var guard = go.AddComponent<Security_Egg>();
        var body = Characters.CreateGuard(go.transform, Vector3.Zero, 1f);
        var sa = body.GetComponent<SkeletonAnimation>()!;
        sa.Skin = "empty_hands";
        sa.sortingLayerName = "Characters";
        guard.skeleton = sa;

        var high = Load("basket_top");
        var low = Load("basket_bottom");
        guard.states = new[]
        {
            Pose(PosType.TopRight, high, false),
            Pose(PosType.BotRight, low, false),
            Pose(PosType.BotLeft, low, true),
            Pose(PosType.TopLeft, high, true),
        };
        return guard;
    }

    static SecureState Pose(PosType type, Sprite? basket, bool left) => new()
    {
        type = type,
        position = new Vector2(left ? -GuardX : GuardX, FloorY),
        scale = new Vector3(left ? -1f : 1f, 1f, 1f),
        sprite = basket,
    };

    /// <summary>The burst over the basket; each catch moves it to the guard's basket and plays it.</summary>
    static ClipAnimation BuildCatchFx(LevelEggManager manager)
    {
        var go = new GameObject("CatchFx");
        var burst = Sprite("Burst", go.transform, "catch_burst", Vector3.Zero, "Effects", 0);
        burst.transform.localScale = Vector3.Zero;
        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.clip = new AnimationClip(LevelEggManager.CatchClip)
            .Scale("Burst", new Key(0f, 0.3f), new Key(0.12f, 1.1f, Ease.Out), new Key(0.3f, 1.3f), new Key(0.31f, 0f))
            .Alpha("Burst", new Key(0f, 1f), new Key(0.12f, 1f), new Key(0.3f, 0f));
        foreach (var s in new[] { PosType.TopRight, PosType.BotRight, PosType.BotLeft, PosType.TopLeft })
        {
            bool left = s is PosType.TopLeft or PosType.BotLeft;
            bool top = s is PosType.TopLeft or PosType.TopRight;
            var basket = top ? new Vector2(40, 470) : new Vector2(175, 225);
            manager.catchPoints[s] = new Vector2((left ? -1 : 1) * (GuardX + basket.X), FloorY + basket.Y);
        }
        return anim;
    }

    /// <summary>The thief's four peeks: hanging upside down from the ceiling at the top, sidling in at the floor below.</summary>
    static ClipAnimation BuildPeeks()
    {
        var go = new GameObject("Peeks");
        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;

        Hanging(go.transform, "TL", -480f, false);
        Hanging(go.transform, "TR", 480f, true);
        Sidling(go.transform, "BL", -SidleHidden, false);
        Sidling(go.transform, "BR", SidleHidden, true);

        anim.clip = Drop("Egg_TL", "TL", -480f);
        anim.AddClip(Drop("Egg_TR", "TR", 480f));
        anim.AddClip(Slide("Egg_BL", "BL", -SidleHidden, -900f));
        anim.AddClip(Slide("Egg_BR", "BR", SidleHidden, 900f));
        return anim;
    }

    // Beyond the side edges of a 21:9 screen (1333 units from the middle) with the thief's width to spare.
    const float SidleHidden = 1520f;
    const float HangHidden = 920f;
    const float HangShown = 670f;

    static void Hanging(Transform parent, string name, float x, bool mirror)
    {
        var holder = new GameObject(name, parent);
        holder.transform.localPosition = new Vector3(x, HangHidden, 0);
        Sprite("Rope", holder.transform, "rope", new Vector3(0, -10, 0), "Props", -6);
        var thief = Characters.Place("Thief", holder.transform, Vector3.Zero, 0.8f, ThiefRig.Data, -5, "surprise");
        thief.sortingLayerName = "Props";
        thief.transform.localEulerAngles = new Vector3(0, 0, 180);
        if (!mirror) thief.ScaleX = -thief.ScaleX;
    }

    static void Sidling(Transform parent, string name, float x, bool mirror)
    {
        var holder = new GameObject(name, parent);
        holder.transform.localPosition = new Vector3(x, FloorY + 20, 0);
        var thief = Characters.Place("Thief", holder.transform, Vector3.Zero, 0.9f, ThiefRig.Data, -5, "laugh");
        thief.sortingLayerName = "Props";
        if (mirror) thief.ScaleX = -thief.ScaleX;
    }

    static AnimationClip Drop(string clip, string path, float x) => new AnimationClip(clip)
        .Position(path, new Key2(0f, x, HangHidden), new Key2(0.35f, x, HangShown, Ease.BackOut), new Key2(1.5f, x, HangShown, Ease.InOut),
            new Key2(1.9f, x, HangHidden));

    static AnimationClip Slide(string clip, string path, float hidden, float shown) => new AnimationClip(clip)
        .Position(path, new Key2(0f, hidden, FloorY + 20), new Key2(0.3f, shown, FloorY + 20, Ease.Out), new Key2(1.6f, shown, FloorY + 20, Ease.In),
            new Key2(1.95f, hidden, FloorY + 20));

    /// <summary>The game-over card: the broken egg and its title; hidden until an egg breaks.</summary>
    static GameObject BuildGameOver(Transform root)
    {
        // Low on the screen, so the broken egg at the end of its ramp stays in view.
        var card = SceneKit.CreateImage(root, "Fail", new Vector2(0, -320), new Vector2(1000, 560), Color.white, Load("game_over"));
        card.transform.localScale = new Vector3(0.78f, 0.78f, 1f);
        card.raycastTarget = false;
        // The title keeps clear of the card's red inner border (file y 64).
        SceneKit.CreateText(card.transform, "Title", "egg_game_over", FontType.Geuerrilla, 80, SceneKit.Danger,
            new Vector2(0, 132), new Vector2(820, 110));
        SceneKit.CreateText(card.transform, "Hint", "egg_game_over_hint", FontType.Neucha, 44, SceneKit.Ink,
            new Vector2(0, 56), new Vector2(820, 64));
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
