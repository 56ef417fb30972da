/*
 * Runs the level as a chain of callbacks. StartLevel wires the light's events and plays the
 * opening clip, whose last event, EndCutScene, leads to SceneStart and a live switch. TurnLightOn
 * plays the light clip, and its HideThieft event enables LampShaker. The swing calls
 * SetNewDetector when it begins and LevelEnd when it dies out; taps on detectors arrive through
 * ActivateDetector in between. ShowEscape then plays the thief's farewell, after which
 * level_complete decides whether ThiefComplete shows the result itself or leaves it to
 * GuardComplete.
 */
using Additional;
using Engine.Animation;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl3;

/// <summary>
/// Level 3: the guard comes into the dark room, the player turns the light on and the thief hides;
/// then the lamp is dragged into a swing, and while it swings one detector at a time lights up.
/// A tap on the lit detector while the lamp points at it catches the thief's trail: one catch wins.
/// </summary>
public sealed class Level3Manager : LevelManagerBase<Level3Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string StartClip = "lvl3_start";
    /// <summary>
    /// The light clip passes these event names to PlayAction, so the clip and the AddAction calls
    /// in StartLevel must use the same text.
    /// </summary>
    public const string HideThiefEvent = "HideThieft";
    public const string SecuritySurpriseEvent = "SecuritySurprise";
    public const string LightPlayEvent = "light_PlaySound";
    public const string LightStopEvent = "light_StopSound";
    public const string EscapeId = "Escape";
    public const float CutSceneGuardSpeed = 0.3f;
    public const uint FarewellTicks = 3;
    static readonly string[] CutSceneEndQueue = { "statick 3", "statick" };
    static readonly string[] SurpriseQueue = { "udivlenie", "statick" };

    public AnimationEventer? light;
    public Transform? thread, lamp;
    public Thief? thief;
    public Security? security;
    /// <summary>
    /// Slot 0 is the open window and slot 1 the closed one; ShowEscape swaps them.
    /// </summary>
    public GameObject?[] go_Escape = new GameObject?[2];
    public TransformData[] thief_transforms = Array.Empty<TransformData>();
    public DetectActivator?[] findDetecters = Array.Empty<DetectActivator?>();
    /// <summary>
    /// Parallel to findDetecters: true once that detector has been chosen, and left true after a
    /// catch, so none is chosen twice.
    /// </summary>
    public bool[] detectersActivated = Array.Empty<bool>();
    public Button? switcher;
    /// <summary>
    /// Farewell animations finished so far, counted by ThiefComplete up to FarewellTicks.
    /// </summary>
    public uint by_tick;

    ClipAnimation? _anim;
    WalkThroughAdvice? _advice;

    public override short n_level => 3;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override float SleepAfter => StandardSleepAfter;
    protected override bool WakingStopsSleep => true;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse;

    protected override void Created()
    {
        _anim = GetComponent<ClipAnimation>();
        _advice = GetComponent<WalkThroughAdvice>();
    }

    protected override void StartLevel()
    {
        // The switch stays dead until SceneStart, so the light cannot be turned on during the
        // opening clip.
        if (switcher) switcher!.interactable = false;
        idleGuard = security;

        // A taller screen gets a longer thread, so the lamp still hangs into the room.
        float s = ScreenSize.delta_height / 702f;
        // With a delta_height of 351, s is 0.5: the thread drops 100 units and its y scale grows
        // by 0.325. With 0 both stay as they are.
        if (thread)
        {
            var p = thread!.localPosition;
            thread.localPosition = new Vector3(p.X, p.Y - 200f * s, p.Z);
            var sc = thread.localScale;
            thread.localScale = new Vector3(sc.X, sc.Y + 0.65f * s, sc.Z);
            if (lamp) lamp!.SetParent(thread, true);
        }

        if (light)
        {
            light!.Instantiate();
            light.AddAction(HideThiefEvent, HideThief);
            light.AddAction(SecuritySurpriseEvent, SecuritySurprise);
            light.AddAction(LightPlayEvent, () => Sound?.Play("LightOnOff"));
            light.AddAction(LightStopEvent, () => { });
        }
        else Debug.LogError("Level3Manager: no light object; the light cannot be turned on");
        // Both handlers hear of each finished animation, so they pick theirs by name.
        // OnManagerDestroy takes them off again.
        if (thief?.Skel is { } ts) ts.AnimationState.Complete += ThiefComplete;
        if (security?.Skel is { } gs) gs.AnimationState.Complete += GuardComplete;

        detectersActivated = new bool[findDetecters.Length];

        Sound?.Play(Music);
        // Events in this clip call StartCutScene, DoorCloseSound and EndCutScene by name. Without
        // the clip nothing leads on to SceneStart, and the switch stays off.
        if (_anim && _anim!.GetClip(StartClip) != null) _anim.Play(StartClip);
        else Debug.LogError($"Level3Manager: no clip \"{StartClip}\" on \"{gameObject.name}\"");
    }

    // ------------------------------------------------------------------ the opening clip

    public void StartCutScene()
    {
        if (!security) return;
        security!.PlayForce("run", true);
        // Slows the whole skeleton, not just the run, so EndCutScene has to set timeScale back to
        // 1.
        if (security.Skel is { } sa) sa.timeScale = CutSceneGuardSpeed;
    }

    public void DoorCloseSound() => Sound?.Play("DoorClose");

    public void EndCutScene()
    {
        Sound?.Play("SecScratch", 0.5f);
        if (security)
        {
            security!.QueueForce(CutSceneEndQueue, true);
            if (security.Skel is { } sa) sa.timeScale = 1f;
        }
        // The advice receives SceneStart as a callback; with no advice component it is called
        // directly, so the level can still begin.
        if (_advice) _advice!.Initialise(SceneStart, "", "", false);
        else SceneStart();
    }

    void SceneStart()
    {
        invokeStandstill = true;
        if (switcher) switcher!.interactable = true;
    }

    // ------------------------------------------------------------------ the light

    public void TurnLightOn()
    {
        // One switch-on per attempt: a second click would replay the thief's hiding.
        if (switcher) switcher!.interactable = false;
        num_help = 1;
        Sound?.Play("Switcher");
        Sound?.Play("THiefSurprise");
        if (thief) thief!.Play(thief.Surprise);
        if (!light) return;
        // The light object is built inactive, so it is activated before its clip is played.
        // Activating it also shows the beam, through LampBeam.
        light!.gameObject.SetActive(true);
        if (light.anim) light.anim!.Play();
    }

    void HideThief()
    {
        // Comes before the thief check, so the lamp can be dragged even when the thief is missing.
        if (LampShaker.Instance is { } shaker)
        {
            shaker.enable = true;
            Debug.Log($"LampShaker.enable = {shaker.enable}");
        }
        if (!thief) return;
        thief_transforms.SetTransform(EscapeId, thief!.transform);
        thief.Skel?.AnimationState.ClearTracks();
    }

    void SecuritySurprise()
    {
        Sound?.Play("SecSurprise");
        if (security) security!.QueueForce(SurpriseQueue, true);
    }

    // ------------------------------------------------------------------ the detectors

    public void ActivateDetector(DetectActivator detectActivator)
    {
        // Drops taps made while time is stopped or while the lamp points outside this detector's
        // window. A tap that passes counts as the catch, and SetNewDetector records it.
        if (Time.timeScale == 0f || !detectActivator || !detectActivator.isCatched) return;
        Sound?.Play("ThiefCaught");
        detectActivator.Activate(false);
        SetNewDetector();
    }

    public void SetNewDetector()
    {
        invokeStandstill = false;
        // A flag already set means this call follows a catch, because the swing makes its first
        // call with the flags all false. For example, the swing lights detector 2; the catch calls
        // again, finds that flag, sets level_complete and then lights another, say 0.
        if (Array.IndexOf(detectersActivated, true) >= 0)
        {
            level_complete = true;
            StopPulse();
        }
        // Must come before the draw: with no false flag left the loop below would never end. It
        // also covers a level with no detectors.
        if (Array.IndexOf(detectersActivated, false) < 0) return;
        int n;
        do n = Random.Range(0, findDetecters.Length);
        while (detectersActivated[n]);
        if (findDetecters[n]) findDetecters[n]!.Activate(true);
        detectersActivated[n] = true;
    }

    // ------------------------------------------------------------------ the end

    public void LevelEnd() => Invoke(nameof(ShowEscape), 0.5f);

    public void ShowEscape()
    {
        if (go_Escape.Length > 1 && go_Escape[1]) go_Escape[1]!.SetActive(false);
        if (go_Escape.Length > 0 && go_Escape[0]) go_Escape[0]!.SetActive(true);
        Sound?.Play("ThiefEnd");
        if (thief) thief!.Play(thief.By);
    }

    void ThiefComplete(TrackEntry entry)
    {
        if (!thief) return;
        var name = entry.Animation.Name;
        if (thief!.By.Names.Length > 0 && name == thief.By.Names[0])
        {
            by_tick++;
            // Only the third completion gets past this; earlier and later ones return, so the
            // ending starts once.
            if (by_tick != FarewellTicks) return;
            if (go_Escape.Length > 0 && go_Escape[0]) go_Escape[0]!.SetActive(false);
            if (level_complete) Invoke(nameof(ShowResult), 0.5f);
            else
            {
                // Nothing was caught. Switching the light off hides the beam too, and the result
                // waits until the guard's sad animation completes.
                if (light) light!.gameObject.SetActive(false);
                Sound?.Play("SecSad");
                Sound?.Play("KeyClose");
                if (security) security!.PlayForce("sad", false);
            }
        }
        else if (thief.Surprise.Names.Length > 0 && name == thief.Surprise.Names[0])
            thief.Play(thief.Static);
    }

    void GuardComplete(TrackEntry entry)
    {
        // Only the losing branch of ThiefComplete plays "sad", so a win does not ask for the
        // result a second time here.
        if (entry.Animation.Name == "sad") Invoke(nameof(ShowResult), 0.5f);
    }

    public override void OnManagerDestroy()
    {
        if (thief?.skel is { } ts) ts.AnimationState.Complete -= ThiefComplete;
        if (security?.skel is { } gs) gs.AnimationState.Complete -= GuardComplete;
        base.OnManagerDestroy();
    }

    /// <summary>Forgets the live objects (tests; a new run).</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        LampShaker.isShaked = false;
    }
}
