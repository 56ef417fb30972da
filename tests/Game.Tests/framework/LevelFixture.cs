using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.Objects;
using Game.Tests.Support;
using Levels.Buttons;
using Levels.Common;
using Levels.Interfaces;
using Levels.Panels;
using Load;

namespace Game.Tests.Framework;

/// <summary>A level manager whose departures are set by the test.</summary>
sealed class FixtureLevel : LevelManagerBase<FixtureLevel>, IStandStill, ITimer
{
    public short number = 3;
    public ColorStatus initial = ColorStatus.Black;
    public float sleepAfter;
    public HelpClickExtras helpExtras;
    public bool wakingStopsSleep;
    public bool armOnStart = true;
    public int timerEnds;

    public override short n_level => number;
    protected override ColorStatus InitialStatus => initial;
    protected override float SleepAfter => sleepAfter;
    protected override HelpClickExtras HelpExtras => helpExtras;
    protected override bool WakingStopsSleep => wakingStopsSleep;

    protected override void StartLevel()
    {
        if (armOnStart) invokeStandstill = true;
    }

    protected override void OnTimerEnd() => timerEnds++;

    public bool Pulsing => scaleHelp is { } s && s && s.isPlaying;
}

/// <summary>A level without the idle hint (it does not list <see cref="IStandStill"/>), as level 13 and the egg level.</summary>
sealed class PlainLevel : LevelManagerBase<PlainLevel>
{
    public override short n_level => 13;
    protected override ColorStatus InitialStatus => ColorStatus.White;
    protected override void StartLevel() => invokeStandstill = true;
}

/// <summary>What a fixture scene holds, for the test to look at.</summary>
sealed class FixtureScene
{
    public LevelButtonsControl Hud = null!;
    public Security Guard = null!;
    public Canvas Canvas = null!;
    public FixtureLevel? Level;
    public PlainLevel? Plain;
}

/// <summary>
/// Builds a small level scene the way a level builder would (camera, canvas, fade, guard, HUD with
/// three help pages, level sound) and loads it through the scene manager.
/// </summary>
static class LevelFixture
{
    public const string ScenePath = "Tests/FixtureLevel";
    public const string HelpKey = "Fixture";
    const float SmoothShadingTime = Other.Shade.SmoothShading.const_t_Shade + 0.05f;
    public static readonly string[] HelpTexts = { "help_lvl1_0", "help_lvl2_0", "help_showcase_0" };

    public static HostScope Host(bool strict = true, int lastLevel = 3, int width = 1920, int height = 1080)
    {
        var scope = new HostScope(GameHost.Create(strict: strict, width: width, height: height));
        Settings.Load();
        Settings.player.lastLevel = lastLevel;
        return scope;
    }

    /// <summary>Registers and loads the fixture scene; <paramref name="configure"/> sets the manager's departures while it is built.</summary>
    public static FixtureScene Open(HeadlessHost host, Action<FixtureLevel>? configure = null, bool plain = false,
        string[]? winPanels = null, string[]? losePanels = null, bool withShade = true)
    {
        var scene = new FixtureScene();
        SceneRegistry.Register(ScenePath, () => Build(scene, configure, plain, winPanels, losePanels, withShade));
        host.LoadScene(ScenePath);
        // The scene fades in first, and the fade holds taps until it clears.
        host.RunSeconds(SmoothShadingTime);
        return scene;
    }

    static void Build(FixtureScene scene, Action<FixtureLevel>? configure, bool plain, string[]? win, string[]? lose, bool withShade)
    {
        GameBoot.CreatePersistentManagers();
        SceneKit.CreateCamera(SceneKit.Night);
        var canvas = SceneKit.CreateCanvas();
        scene.Canvas = canvas;
        var shade = withShade ? SceneKit.CreateShade(canvas) : null;
        scene.Guard = Characters.CreateGuard(null, new Vector3(0, -300, 0));
        var pages = new HelpData[HelpTexts.Length];
        for (int i = 0; i < pages.Length; i++)
            pages[i] = new HelpData(Sprite.Create("fixture/page" + i, 800, 400), HelpTexts[i]);
        scene.Hud = Hud.Create(canvas, Hud.HelpPanel(HelpKey, pages), win, lose);
        SoundContent.CreateLevelSound(SoundContent.LoopingEffects("Snore", "Sleep"));

        var go = new GameObject("LevelManager");
        if (plain)
        {
            var p = go.AddComponent<PlainLevel>();
            p.buttonsController = scene.Hud;
            p.shadeController = shade;
            scene.Plain = p;
            return;
        }
        var level = go.AddComponent<FixtureLevel>();
        level.buttonsController = scene.Hud;
        level.shadeController = shade;
        level.idleGuard = scene.Guard;
        configure?.Invoke(level);
        scene.Level = level;
    }

    /// <summary>A tap on a HUD button where the player sees it.</summary>
    public static void TapButton(this HeadlessHost host, ButtonController? button) =>
        host.Tap(host.ScreenPointOf(button!.gameObject));

    /// <summary>A tap on the empty middle of the screen: input, but no button.</summary>
    public static void TapEmpty(this HeadlessHost host) => host.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.25f));

    public static Sprite? Shown(ButtonController button) => ((Image)button.spr!).sprite;

    public static Sprite? Art(string glyph, bool light) => Sprite.Load($"ui/buttons/btn_{glyph}_{(light ? "light" : "dark")}.svg");

    public static bool IsSounding(string key) => SoundManager_Base.Instance is { } s && s.IsPlaying(key);

    public static string GuardAnimation(FixtureScene scene) => FixtureLevel.CurrentAnimation(scene.Guard);

    public static ClipAnimation Pulse(FixtureScene scene) => scene.Hud.help!.GetComponent<ClipAnimation>()!;
}
