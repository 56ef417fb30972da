using Additional;
using Components.OnColorChange;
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
using Levels.Interfaces;
using Levels.Panels;
using Language;

namespace Levels.Lvl3;

/// <summary>Registers level 3's scene.</summary>
public static class Level3Content
{
    public static void Register() => SceneRegistry.Register(Level3Scene.Path, () => Level3Scene.Build());
}

/// <summary>
/// Builds "Levels/Lvl3/Lvl3": the dark exhibition room with the lamp on its thread in the middle,
/// the switch by the door, four detectors on an arc under the lamp and the window the thief leaves by.
/// </summary>
public static class Level3Scene
{
    public const string Path = "Levels/Lvl3/Lvl3";
    public const string HelpKey = "Lvl3";
    public const string AdviceCaptionId = "wta_lvl3";
    public const string ManagerName = "Level3";
    const string Art = "levels/level03/";
    const string RoomArt = "levels/level01/";

    public const float FloorY = -337.5f;
    /// <summary>Where the thread hangs from the ceiling.</summary>
    public static readonly Vector3 ThreadAt = new(0f, 505f, 0f);
    public static readonly Vector3 SwitchAt = new(-930f, 2.5f, 0f);
    public static readonly Vector3 GuardFrom = new(-1500f, FloorY, 0f);
    public static readonly Vector3 GuardStops = new(-740f, FloorY, 0f);
    public static readonly Vector3 ThiefAt = new(420f, FloorY, 0f);
    public static readonly Vector3 WindowAt = new(780f, 170f, 0f);
    /// <summary>Distance of the detectors from the thread's top.</summary>
    public const float DetectorRadius = 640f;
    /// <summary>Each detector: the lamp angle (degrees, positive to the right) it sits at, and its window's half width.</summary>
    public static readonly float[] DetectorAngles = { -50f, -24f, 24f, 50f };
    public const float WindowHalf = 11f;

    const int BackOrder = -100, SwitchOrder = -95, LitOrder = -90, WindowOrder = -80, CharacterOrder = 0, DetectorOrder = 20,
        BeamOrder = 28, LampOrder = 30;

    public static Level3Manager Build()
    {
        var cam = SceneKit.CreateCamera(SceneKit.Night);

        var level = new GameObject(ManagerName);
        cam.transform.SetParent(level.transform, true);
        var anim = level.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        var advice = level.AddComponent<WalkThroughAdvice>();
        var manager = level.AddComponent<Level3Manager>();

        SceneKit.CreateSprite(level.transform, "Background", Art + "bg_room_dark.svg", Vector3.Zero, BackOrder);

        // The switch by the door.
        var sw = SceneKit.CreateSprite(level.transform, "Switcher", RoomArt + "switch_off_dark.svg", SwitchAt, SwitchOrder);
        // A warm halo so the switch reads as the thing to touch in the dark (the lit room covers it).
        var halo = SceneKit.CreateSprite(sw.transform, "Halo", "levels/level04/item_glow.svg", Vector3.Zero, SwitchOrder - 1);
        halo.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        var swBox = sw.gameObject.AddComponent<BoxCollider2D>();
        swBox.isTrigger = true;
        swBox.size = new Vector2(150f, 190f);
        var swButton = sw.gameObject.AddComponent<Button>();
        swButton.transition = Selectable.Transition.None;
        swButton.interactable = false;
        swButton.onClick.AddPersistentListener(manager.TurnLightOn);
        manager.switcher = swButton;

        // The light: the lit room over the dark one, and a beam under the lamp.
        var light = new GameObject("Light", level.transform);
        SceneKit.CreateSprite(light.transform, "Room", Art + "bg_room_lit.svg", Vector3.Zero, LitOrder);
        var lightAnim = light.AddComponent<ClipAnimation>();
        lightAnim.playAutomatically = false;
        lightAnim.clip = LightClip();
        manager.light = light.AddComponent<AnimationEventer>();

        // The escape window: closed until the thief leaves through it.
        var closed = SceneKit.CreateSprite(level.transform, "WindowClosed", Art + "window_closed.svg", WindowAt, WindowOrder);
        var open = SceneKit.CreateSprite(level.transform, "WindowOpen", Art + "window_open.svg", WindowAt, WindowOrder);
        open.gameObject.SetActive(false);
        manager.go_Escape = new GameObject?[] { open.gameObject, closed.gameObject };

        var thief = Characters.CreateThief(level.transform, ThiefAt, 0.85f, "Thief", CharacterOrder);
        if (thief.Skel is { } tsa) tsa.ScaleX = -tsa.ScaleX; // looks at the guard
        manager.thief = thief;
        manager.thief_transforms = new[]
        {
            new TransformData(Level3Manager.EscapeId, TransformData.Type.Local, new Vector3(0f, -175f, 0f), Vector3.Zero,
                new Vector3(0.55f, 0.55f, 1f), open.transform),
        };

        var guard = Characters.CreateGuard(level.transform, GuardFrom, 1f, "Security", CharacterOrder + 1);
        manager.security = guard;
        manager.idleGuard = guard;

        // The thread and the lamp: the lamp pivots at the thread's top.
        var thread = SceneKit.CreateSprite(level.transform, "Thread", Art + "mount.svg", ThreadAt, LampOrder + 1);
        var lampGo = new GameObject("Lamp", level.transform);
        lampGo.transform.localPosition = ThreadAt;
        var beam = SceneKit.CreateSprite(lampGo.transform, "Beam", Art + "beam.svg", new Vector3(0f, -520f, 0f), BeamOrder);
        beam.gameObject.SetActive(false);
        light.AddComponent<LampBeam>().beam = beam.gameObject;
        SceneKit.CreateSprite(lampGo.transform, "Shade", Art + "lamp.svg", Vector3.Zero, LampOrder);
        var grab = lampGo.AddComponent<BoxCollider2D>();
        grab.isTrigger = true;
        grab.size = new Vector2(240f, 560f);
        grab.offset = new Vector2(0f, -270f);
        var shaker = lampGo.AddComponent<LampShaker>();
        shaker.lamp = lampGo.transform;
        shaker._m = 1f;
        shaker._k = 3.2f;
        shaker._r = 0.5f;
        shaker.Derive();
        light.SetActive(false);
        manager.thread = thread.transform;
        manager.lamp = lampGo.transform;

        manager.findDetecters = new DetectActivator?[DetectorAngles.Length];
        for (int i = 0; i < DetectorAngles.Length; i++)
            manager.findDetecters[i] = BuildDetector(level.transform, i);

        anim.With(StartClip());

        // The canvas: the advice, the HUD, then the fade on top.
        var canvas = SceneKit.CreateCanvas();
        var adviceParent = SceneKit.CreateRect(canvas.transform, "Advice", Vector2.Zero, Vector2.Zero);
        adviceParent.Stretch();
        var adviceAnim = adviceParent.gameObject.AddComponent<ClipAnimation>();
        adviceAnim.playAutomatically = false;
        adviceAnim.AddClip(Level3Advice.Clip());
        advice.m_parent = adviceParent.transform;
        advice.main_anim = adviceAnim;
        BuildAdviceObject(adviceParent.transform);

        manager.shadeController = SceneKit.CreateShade(canvas);
        var help = Hud.HelpPanel(HelpKey, new HelpData(Sprite.Load("help/level03_0.svg"), "help_lvl3_0"),
            new HelpData(Sprite.Load("help/level03_1.svg"), "help_lvl3_1"), new HelpData(Sprite.Load("help/level03_2.svg"), "help_lvl3_2"));
        manager.buttonsController = Hud.Create(canvas, help);

        SoundContent.CreateLevelSound(
            SoundContent.Effects("Room", "DoorClose", "KeyClose", "Switcher", "LightOnOff"),
            SoundContent.Effects("Guard", "SecScratch", "SecSurprise", "SecSad"),
            SoundContent.Effects("Thief", "THiefSurprise", "ThiefCaught", "ThiefEnd"),
            SoundContent.LoopingEffects("Lamp", LampShaker.ShakeSound),
            SoundContent.LoopingEffects("Snore", Level3Manager.SleepSound));
        return manager;
    }

    /// <summary>Where a lamp angle points at, at a distance from the thread's top.</summary>
    public static Vector3 OnArc(float degrees, float distance)
    {
        float r = degrees * MathF.PI / 180f;
        return ThreadAt + new Vector3(distance * MathF.Sin(r), -distance * MathF.Cos(r), 0f);
    }

    static DetectActivator BuildDetector(Transform parent, int index)
    {
        float at = DetectorAngles[index];
        var sr = SceneKit.CreateSprite(parent, "Detector" + index, Art + "detector_off.svg", OnArc(at, DetectorRadius), DetectorOrder);
        var go = sr.gameObject;
        var box = go.AddComponent<CircleCollider2D>();
        box.isTrigger = true;
        box.radius = 75f;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        button.interactable = false; // until it is lit
        var color = go.AddComponent<Script_ColorControl>();
        color.container = new Sprite_OnColorChange(Sprite.Load(Art + "detector_on.svg"), Sprite.Load(Art + "detector_off.svg"));
        color.graphic_component = sr;
        color.status = ColorStatus.White;
        var det = go.AddComponent<DetectActivator>();
        // Positive lamp angles swing to the right; the borders are as the lamp reports them before the wrap.
        det.l_border = at + WindowHalf;
        det.r_border = at - WindowHalf;
        det.ImageChanger = color;
        det.current = button;
        button.onClick.AddPersistentListener(det.Click);
        return det;
    }

    /// <summary>The advice object the advice clip animates: the shared piece with this level's own caption.</summary>
    static void BuildAdviceObject(Transform parent) =>
        WalkThroughAdviceContent.PlaceInScene(parent, Level3Advice.Caption, AdviceCaptionId);

    // ------------------------------------------------------------------ the clips

    /// <summary>"lvl3_start": the guard runs in through the door, which closes behind him, and stops in the dark.</summary>
    static AnimationClip StartClip() =>
        new AnimationClip(Level3Manager.StartClip)
            .Event(0f, nameof(Level3Manager.StartCutScene))
            .Position("Security", (0f, GuardFrom.X, GuardFrom.Y), (2.4f, GuardStops.X, GuardStops.Y, Ease.Out))
            .Event(0.9f, nameof(Level3Manager.DoorCloseSound))
            .Event(2.5f, nameof(Level3Manager.EndCutScene))
            .Length(2.5f);

    /// <summary>The light coming on: a flicker, the guard's surprise, and the thief slipping off to the window.</summary>
    static AnimationClip LightClip() =>
        new AnimationClip("lvl3_light")
            .Event(0f, "PlayAction", Level3Manager.LightPlayEvent)
            .Active("Room", (0f, true), (0.08f, false), (0.16f, true), (0.24f, false), (0.34f, true))
            .Event(0.34f, "PlayAction", Level3Manager.LightStopEvent)
            .Event(0.5f, "PlayAction", Level3Manager.SecuritySurpriseEvent)
            .Event(1.1f, "PlayAction", Level3Manager.HideThiefEvent)
            .Length(1.2f);
}
