using System.Collections;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Lvl13.Objects;
using Levels.Lvl13.Speed;
using Levels.Interfaces;
using Load;

namespace Levels.Lvl13;

/// <summary>
/// Level 13, the chase: the thief runs right with the monster behind him. The player collects
/// diamonds (they slow the thief), flicks vases at the monster and pulls the rope of the trap in
/// time; then the thief takes the treasure and chooses a door, and the chosen story room follows.
/// The movement and the ending live in the runners' speed controllers.
/// </summary>
public sealed class Level13Manager : LevelManagerBase<Level13Manager>
{
    public const string Music = "Main_7_13";
    public const string ScreamSound = "13Scream";
    public const string WalkSound = "monsterWalk";
    public const string LaughSound = "monsterLaugh";
    public const string VaseEyesSound = "vaseEyes";
    public const string ArrowsSound = "arrowes";
    public const int ThiefLayer = 12;

    public override short n_level => 13;
    protected override ColorStatus InitialStatus => ColorStatus.White;

    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public Thief? thief;
    public Security? security;
    public CanatDrag? canat;
    public CanatDrag? Canat => canat;
    public ObjSpeedController? thief_speed, security_speed;
    public bool lockSpeedController { get; set; }
    public CollideEventHandler? vaseEyesSoundPlay;
    public SkeletonAnimation? skel_vaseeyes;
    public bool b_sound_vaseeyes;
    public CollideEventHandler? arrowesDiamondSoundPlay;
    public AnimationEventer? arrowDiamond_eventer;
    public GameObject?[] destroyOnWin = Array.Empty<GameObject?>();
    public SoundContainer[] destroySoundsOnWin = Array.Empty<SoundContainer>();
    public SoundContainer[] loadSoundOnWin = Array.Empty<SoundContainer>();
    public bool b_resultshown;
    /// <summary>The seconds between the monster's laughs, drawn once per run.</summary>
    public int laughEvery { get; private set; }

    protected override void Created()
    {
        lockSpeedController = true;
        Settings.player.doorChoosen = ColorStatus.Null;
    }

    protected override void StartLevel()
    {
        Settings.player.doorChoosen = ColorStatus.Null;
        if (Camera.main is { } cam && cam && ScreenSize.canvasScale.X > 0f) cam.orthographicSize /= ScreenSize.canvasScale.X;
        Sound?.Play(Music, 0f);
        Sound?.Play(ScreamSound, 0f);
        Sound?.Play(WalkSound, 0f);
        RegisterEvents();
    }

    void RegisterEvents()
    {
        if (main_eventer)
        {
            var e = main_eventer!;
            e.AddAction("lock_animation", () =>
            {
                lockSpeedController = true;
                Sound?.Pause(ScreamSound);
                Sound?.Pause(WalkSound);
                SetRunnersTimeScale(0f);
            });
            e.AddAction("unlock_animation", () =>
            {
                Sound?.Play(ScreamSound);
                Sound?.Play(WalkSound);
                SetRunnersTimeScale(1f);
            });
            e.AddAction("destroy_info", () =>
            {
                if (thief && thief!.transform.parent is { } p && p.Find("Info") is { } info) Destroy(info.gameObject);
            });
            e.AddAction("thief_jump_start", () => { if (thief && thief!.Skel is { } s) s.timeScale = 0f; });
            e.AddAction("thief_jump_end", () => { if (thief && thief!.Skel is { } s) s.timeScale = 1f; });
            e.AddAction("ulock_speedcontollers", UnlockRunners);
        }
        arrowDiamond_eventer?.AddAction("playsound", () =>
        {
            if (Sound is { } s && !s.IsPlaying(ArrowsSound)) s.Play(ArrowsSound);
        });
        if (arrowesDiamondSoundPlay)
        {
            var zone = arrowesDiamondSoundPlay!;
            zone.Initialize(Zone(CollideEventHandler.EventMoment.Enter), () => ArrowsAnim()?.Play());
            zone.Initialize(Zone(CollideEventHandler.EventMoment.Exit), () =>
            {
                ArrowsAnim()?.Stop();
                Sound?.Stop(ArrowsSound, 0f);
                Destroy(zone, 0.2f);
            });
        }
        if (vaseEyesSoundPlay)
        {
            var zone = vaseEyesSoundPlay!;
            zone.Initialize(Zone(CollideEventHandler.EventMoment.Enter), () => b_sound_vaseeyes = true);
            zone.Initialize(Zone(CollideEventHandler.EventMoment.Exit), () =>
            {
                b_sound_vaseeyes = false;
                Sound?.Stop(VaseEyesSound);
                CancelInvoke(nameof(ISound_VaseEyes));
                if (skel_vaseeyes) skel_vaseeyes!.AnimationState.ClearTracks();
                Destroy(zone, 0.2f);
            });
        }
    }

    static CollideEventHandler.EventAttributes Zone(CollideEventHandler.EventMoment moment) =>
        new(CollideEventHandler.EventType.Trigger, moment, CollideEventHandler.ObjectID.Layer, ThiefLayer);

    ClipAnimation? ArrowsAnim() =>
        arrowDiamond_eventer && arrowDiamond_eventer!.GetComponent<ClipAnimation>() is { } a && a ? a : null;

    void SetRunnersTimeScale(float value)
    {
        if (thief && thief!.Skel is { } t) t.timeScale = value;
        if (security && security!.Skel is { } s) s.timeScale = value;
    }

    void UnlockRunners()
    {
        lockSpeedController = false;
        laughEvery = Random.Range(3, 8);
        InvokeRepeating(nameof(ISound_MonsterLaugh), 0f, laughEvery);
        if (skel_vaseeyes) skel_vaseeyes!.AnimationState.Play(0, "animation", true);
        InvokeRepeating(nameof(ISound_VaseEyes), 1f, 2.5f);
    }

    public void ISound_MonsterLaugh() => Sound?.Play(LaughSound);

    public void ISound_VaseEyes()
    {
        if (b_sound_vaseeyes) Sound?.Play(VaseEyesSound);
    }

    /// <summary>
    /// The rope ending has begun: the HUD loses retry and home, the pause button moves 300 units
    /// right (past the help button, which steps aside so they do not touch), the diamond bar goes.
    /// </summary>
    public void CompleteLevel()
    {
        if (level_complete || b_resultshown) return;
        level_complete = true;
        if (buttonsController)
        {
            var hud = buttonsController!;
            if (hud.home) hud.home!.gameObject.SetActive(false);
            if (hud.retry) hud.retry!.gameObject.SetActive(false);
            StartCoroutine(MovePause(hud));
        }
        if (thief_speed is ThiefSpeedContoller ts && ts.fullFill && ts.fullFill!.transform.parent is { } bar)
        {
            bar.gameObject.SetActive(false);
            Destroy(bar.gameObject, 0.1f);
        }
    }

    public const float PauseMove = 300f, PauseMoveSeconds = 0.35f;
    /// <summary>How far the help button steps aside, so the pair keeps the HUD's usual gap.</summary>
    public const float HelpStep = 20f;

    // A jump would read as a glitch: the pause slides across (under the help button, drawn after it)
    // while help steps aside, so the two end a normal gap apart. Real time, so a pause cannot stall it.
    IEnumerator MovePause(Levels.Buttons.LevelButtonsControl hud)
    {
        var pause = hud.pause ? hud.pause!.GetComponent<RectTransform>() : null;
        var help = hud.help ? hud.help!.GetComponent<RectTransform>() : null;
        Vector2 pauseFrom = pause?.anchoredPosition ?? default, helpFrom = help?.anchoredPosition ?? default;
        for (float t = 0f; ; t += Time.unscaledDeltaTime)
        {
            float k = Easing.Apply(Ease.InOut, t / PauseMoveSeconds);
            if (pause) pause!.anchoredPosition = pauseFrom + new Vector2(PauseMove * k, 0f);
            if (help) help!.anchoredPosition = helpFrom - new Vector2(HelpStep * k, 0f);
            if (t >= PauseMoveSeconds) yield break;
            yield return null;
        }
    }

    /// <summary>The monster has fallen: the chase's objects and sounds go, the ending's sounds come.</summary>
    public void DestoryObjectsOnWin()
    {
        foreach (var go in destroyOnWin)
            if (go) Destroy(go);
        SoundManager_Base.Instance?.DestroyTracklist(destroySoundsOnWin);
        var level = SoundManager_Base.Instance?.currentManager;
        if (level) level!.CreateSources(loadSoundOnWin);
        Invoke(nameof(ILoadOnWin), 0.3f);
    }

    public void ILoadOnWin()
    {
        var level = SoundManager_Base.Instance?.currentManager;
        if (level) level!.InitializeTracks(loadSoundOnWin);
    }

    /// <summary>
    /// The level's own result: its failures are the HUD's win entries (0 caught, 1 too late) and its
    /// successes the lose entries (0 black door, 1 white door), always without the result sound.
    /// </summary>
    public override void ShowResult()
    {
        if (b_resultshown) return;
        b_resultshown = true;
        Sound?.Stop();
        int n = (int)Settings.player.doorChoosen;
        if (level_complete)
        {
            if (Settings.player.doorChoosen == ColorStatus.Null)
            {
                level_complete = false;
                n = 1;
            }
            else n = (int)Settings.player.doorChoosen - 1;
        }
        bool success = false;
        if (buttonsController) buttonsController!.ShowLevelResult(!level_complete, out success, n, false);
        Invoke(success ? nameof(LoadLevel) : nameof(LoadMainMenu), ResultStands);
    }

    protected override void LoadAfterFade()
    {
        if (level_complete)
        {
            Settings.player.LevelComplete(n_level);
            LvlManager.LoadChoosenRoom();
        }
        else LvlManager.LoadLevel(n_level);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        DiamondController.ResetStatics();
        VazaController.ResetStatics();
    }
}
