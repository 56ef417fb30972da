/*
 * Runs the playable stage as a chain of named events and one light switch. Start prepares the
 * sounds and the pit's drag scale, and half a second later SetSubscriptions attaches the handlers
 * and only then plays the main animation that raises the events. LightOn, reached from either
 * button, starts FindThief, which unlocks the pit at its end; the pit in turn plays the drop clip
 * when it is in place. Two further events load the drop scene ahead and then create it, the second
 * waiting for the first to finish.
 */
using System.Collections;
using Components.Sound;
using Engine.Animation;
using Game.Animation;
using Engine.Rendering;
using Game;
using Levels.Common;
using Game.Objects;
using Levels.Buttons;
using Levels.Interfaces;

namespace Levels.Lvl12.Prelevel;

/// <summary>
/// The first stage of level 12, the only one the player acts in: the guard comes into the dark
/// room, the player switches the light on and finds the thief on the chandelier, then drags the
/// pit under him. Loads the drop scene while the guard jumps.
/// </summary>
public sealed class PreLevelController : Behaviour
{
    /// <summary>
    /// Serves as both the key under which Level12Stages registers the builder and the path loaded
    /// here.
    /// </summary>
    public const string DropSceneResource = "LvlScenes/Lvl12/dropscene";
    /// <summary>
    /// The event names are matched as exact strings against those the main animation raises, so a
    /// change on one side alone silences the handler.
    /// </summary>
    public const string SecurityCame = "prelevel_security_came";
    public const string AdviceActivate = "wtAdvice activate";
    public const string SecurityCamePit = "prelevel_security_camepit";
    public const string SecurityDropPit = "prelevel_security_droppit";
    public const string DropSceneStartLoad = "dropscene_startload";
    public const string DropSceneActivate = "dropscene_activate";
    public const string ChandelierEvent = "PlaySound_chandelier";

    public const string SecRunSound = "SecRun";
    public const string ChandelierSound = "chandelier";
    public const string ScratchSound = "SecScratch";
    public const string SurpriseSound = "THiefSurprise";

    /// <summary>
    /// Animation names are looked up by text, so their odd spelling and spaces have to match the
    /// rigs; GuardJump is also the falling guard's pose in the drop scene.
    /// </summary>
    public const string GuardJump = "jump_12_lvl";
    public const string GuardRun = "run";
    public const string ThiefSurprised = "surprise_chandelier_12 lvl";
    public const string ThiefHangs = "statick_chandelier_12 lvl";
    public static readonly string[] GuardArrives = { "stop", "statick 3", "statick" };

    public const float SubscribeAfter = 0.5f, RunFor = 1.8f, ScratchAfter = 2.2f, FindFor = 1.5f;
    /// <summary>The reference screen's light adjustment per unit of extra width.</summary>
    public const float WidthUnit = 935.2676f;

    public Transform? canvas;
    public GameObject? light;
    public ButtonController?[] lighton_controllers = new ButtonController?[2];
    public PitController? pitController;
    public ClipAnimation? chandelier_anim;
    public AnimationEventer? chandelier_eventer;
    public bool playChandelierSound = true;
    public Security? security;
    public Thief? thief;
    public ResourceRequest? DropSceneReq;
    public SoundContainer[] Tracks = Array.Empty<SoundContainer>();

    /// <summary>Whether the light action ran (it runs once).</summary>
    public bool lightOn { get; private set; }

    static SoundManager_Base? Sound => SoundManager_Base.Instance;
    /// <summary>
    /// Also yields null for a manager that the engine has destroyed but that is still referenced,
    /// so callers need only a null test.
    /// </summary>
    static Level12Manager? Manager => Level12Manager.Instance is { } m && m ? m : null;

    protected override void Start()
    {
        if (pitController)
        {
            // Turns a drag in screen pixels into picture units: with a picture 1000 wide on a
            // 2000-pixel screen the factor is 0.5, and a 40-pixel drag moves the pit 20 units. A
            // screen size of zero falls back to 1 and avoids the division.
            pitController!.scale_x = Screen.width > 0 ? ScreenSize.width / Screen.width : 1f;
            pitController.scale_y = Screen.height > 0 ? ScreenSize.height / Screen.height : 1f;
        }
        if (Sound?.currentManager is { } lm && lm) lm.CreateSources(Tracks);
        // The sources are created now, while their tracks are initialised in the delayed call,
        // before the first sound is played.
        Invoke(nameof(SetSubscriptions), SubscribeAfter);
    }

    public void SetSubscriptions()
    {
        if (Sound?.currentManager is { } lm && lm) lm.InitializeTracks(Tracks);
        Sound?.Play(SecRunSound, 0f);
        Sound?.Stop(SecRunSound, RunFor);
        if (chandelier_eventer) chandelier_eventer!.AddAction(ChandelierEvent, PlayChandelier);
        // Keeps its place in the world but from now on moves with the background; if either object
        // is missing, nothing changes.
        if (canvas && canvas!.Find("point") is { } point && canvas.Find("PreLevel/bcg") is { } bcg)
            point.SetParent(bcg, true);
        SetLightTransform();
        foreach (var button in lighton_controllers)
            if (button) button!.Initialize(ColorStatus.Black, LightOn);

        var m = Manager;
        // Without a manager the buttons still work, but no event is handled and the main animation
        // is not started from here.
        if (m is null) return;
        if (m.main_eventer)
        {
            var e = m.main_eventer!;
            e.AddAction(SecurityCame, OnSecurityCame);
            e.AddAction(AdviceActivate, OnAdviceActivate);
            e.AddAction(SecurityCamePit, OnSecurityCamePit);
            e.AddAction(SecurityDropPit, OnSecurityDropPit);
            e.AddAction(DropSceneStartLoad, OnDropSceneStartLoad);
            e.AddAction(DropSceneActivate, OnDropSceneActivate);
        }
        // Played after the handlers are attached, so an event at the very start of the clip is not
        // missed.
        if (m.main_anim) m.main_anim!.Play();
    }

    void PlayChandelier()
    {
        // The event may come again while the sound is still running; it is then skipped instead of
        // restarted. LightOn clears the flag to end the creaking for good.
        if (!playChandelierSound || Sound is null || Sound.IsPlaying(ChandelierSound)) return;
        Sound.Play(ChandelierSound, 0f);
    }

    /// <summary>Fits the guard's light cone to a screen wider or narrower than the reference.</summary>
    public void SetLightTransform()
    {
        if (!security || security!.transform.Find("mask") is not { } mask) return;
        // The share is zero at the reference width and negative on narrower screens. For a
        // delta_width of 467.6338 it is 0.5: the mask moves by (-20.35, 87.005), turns 6.4665
        // degrees and gains 0.05 in height scale. The changes are added to the current values, so
        // a second call would apply them twice.
        float a = ScreenSize.delta_width / WidthUnit;
        mask.localPosition += new Vector3(-40.7f * a, 174.01f * a, 0f);
        var e = mask.localEulerAngles;
        mask.localEulerAngles = new Vector3(e.X, e.Y, e.Z + 12.933f * a);
        var s = mask.localScale;
        mask.localScale = new Vector3(s.X, s.Y + 0.1f * a, s.Z);
    }

    void OnSecurityCame()
    {
        // From here the manager may react to a long idle; the pit switches this off again once it
        // is in place.
        if (Manager is { } m) m.invokeStandstill = true;
        if (security) security!.QueueForce(GuardArrives, true);
    }

    void OnAdviceActivate()
    {
        Sound?.Play(ScratchSound, ScratchAfter);
        if (Manager is { } m && m.walkThroughAdvice) m.walkThroughAdvice!.Initialise(() => { }, "", "", false);
    }

    void OnSecurityCamePit()
    {
        Sound?.Play(SecRunSound);
        if (security) security!.PlayForce(GuardRun, true);
    }

    void OnSecurityDropPit()
    {
        Sound?.Stop(SecRunSound);
        if (security) security!.PlayForce(GuardJump, false);
    }

    void OnDropSceneStartLoad()
    {
        Sound?.DestroyTracklist(Tracks);
        DropSceneReq = Resources.LoadAsync<Template>(DropSceneResource);
        // The drop scene's big pictures are made in the background while the guard jumps.
        _dropAhead = new TemplateAhead(DropSceneReq, canvas);
        StartCoroutine(_dropAhead.Build());
    }

    TemplateAhead? _dropAhead;

    void OnDropSceneActivate()
    {
        Sound?.Stop(Level12Manager.Music);
        StartCoroutine(CreateDropScene());
    }

    IEnumerator CreateDropScene()
    {
        while (DropSceneReq is null || !DropSceneReq.isDone || _dropAhead is { Ready: false }) yield return null;
        // A load that ends without a template is logged and creates nothing; the work done ahead
        // is released either way, after the scene has been instantiated.
        if (DropSceneReq.asset is Template t) Object.Instantiate(t, canvas);
        else Debug.LogError($"Level 12: no drop scene at \"{DropSceneResource}\"");
        _dropAhead?.Release();
    }

    /// <summary>Either light button: the light goes on once, and the thief is found.</summary>
    public void LightOn()
    {
        // Two buttons lead here, so the flag keeps a second press from starting FindThief again or
        // raising num_help twice.
        if (lightOn) return;
        lightOn = true;
        playChandelierSound = false;
        var m = Manager;
        if (m is not null && m.walkThroughAdvice) m.walkThroughAdvice!.DestroyBeforeEnd(Level12Manager.AdviceClip);
        for (int i = 0; i < lighton_controllers.Length; i++)
        {
            if (lighton_controllers[i]) Object.Destroy(lighton_controllers[i]!.gameObject);
            lighton_controllers[i] = null;
        }
        StartCoroutine(FindThief());
        if (m is not null) m.num_help++;
    }

    IEnumerator FindThief()
    {
        if (security) security!.PlayForce(Characters.Idle, true);
        Sound?.Play(SurpriseSound);
        if (thief) thief!.QueueForce(new[] { ThiefSurprised, ThiefHangs }, true);
        if (light) light!.SetActive(true);
        // The light shows the surprised thief for 1.5 s; the rest, including the unlocking of the
        // pit, waits for it.
        yield return new WaitForSeconds(FindFor);
        if (thief && thief!.Skel is { } ts) ts.maskInteraction = MaskMode.VisibleOutsideMask;
        if (light) Object.Destroy(light);
        light = null;
        Sound?.Stop(ChandelierSound);
        if (chandelier_anim)
        {
            // Stopped first, since a running clip would overwrite the angle; then the chandelier
            // is set upright from wherever its swing ended.
            chandelier_anim!.Stop();
            var e = chandelier_anim.transform.localEulerAngles;
            chandelier_anim.transform.localEulerAngles = new Vector3(e.X, e.Y, 0f);
        }
        if (security) security!.Play(security.Static);
        // The pit ignores drags until this point, so it cannot be placed before the thief is
        // found.
        if (pitController) pitController!.move_enable = true;
    }

    /// <summary>After the long idle: the guard dozes off, snoring.</summary>
    public void SecurityGoSleep()
    {
        Sound?.Play(Common.LevelManagerBase<Level12Manager>.SleepSound);
        if (security) security!.PlayForce(Common.LevelManagerBase<Level12Manager>.AsleepAnimation, true);
    }

    /// <summary>Any input: a sleeping guard stands up again, and the snoring stops.</summary>
    public void SecurityAwake()
    {
        // Only a sleeping guard is stood up; otherwise any input would break off his run or jump.
        if (security && Common.LevelManagerBase<Level12Manager>.CurrentAnimation(security) == Common.LevelManagerBase<Level12Manager>.AsleepAnimation)
            security!.PlayForce(Characters.Idle, true);
        Sound?.Stop(Common.LevelManagerBase<Level12Manager>.SleepSound);
    }
}
