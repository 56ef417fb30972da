using System.Collections;
using Engine.Animation;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl8;

/// <summary>
/// Level 8: the thief shoves a vase so that it leans over just as the guard arrives. When play
/// starts the vase is set free and every tilt of the device pushes it; the pushes grow stronger
/// every few seconds. Keep it from breaking until the countdown ends.
/// The opening clip drives the story through the events of <see cref="main_eventer"/>.
/// </summary>
public sealed class Level8Manager : LevelManagerBase<Level8Manager>, Levels.Interfaces.ITimer, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string OpeningClip = "lvl8_start";
    public const string VaseSkin = "8 lvl", DefaultSkin = "default";
    public const string PushAnimation = "8 lvl";
    public const string GuardRun = "run";
    public static readonly Vector3 LeanTarget = new(0f, 0f, 15f);
    public const float LeanWait = 0.5f, LeanSeconds = 1f;
    public const float DropSoundDelay = 0.6f;

    public bool level_started { get; private set; }

    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public VaseController? vase;
    public Security? security;
    public Thief? thief;
    public WalkThroughAdvice? walkThroughAdvice;

    public override short n_level => 8;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse | HelpClickExtras.DisarmsHint;

    protected override void Created()
    {
        level_started = false;
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
    }

    protected override void StartLevel()
    {
        idleGuard = security;
        if (vase) vase!.DetectorAction = VaseBroken;
        Sound?.Play(Music);
        RegisterEvents();
        if (main_anim) main_anim!.Play();
    }

    void RegisterEvents()
    {
        if (!main_eventer) return;
        var e = main_eventer!;
        e.AddAction("cutscene start", () =>
        {
            if (thief) thief!.Play(thief.Run);
            if (security) security!.PlayForce(GuardRun, true);
        });
        e.AddAction("set_skin_default", () => { if (thief) thief!.Skin = VaseSkin; });
        e.AddAction("PlaySound_SecRun", () => Sound?.Play("SecRun"));
        e.AddAction("set security statick", () =>
        {
            Sound?.Stop("SecRun");
            Sound?.Play("SecArgue");
            if (security) security!.Play(security.Argue);
        });
        e.AddAction("set thief statick", () => { if (thief) thief!.Play(thief.Static); });
        e.AddAction("PlaySound_Eyes", () => Sound?.Play("ThiefEyes"));
        e.AddAction("thief await", () =>
        {
            if (!thief) return;
            thief!.Skin = DefaultSkin;
            MirrorThief();
        });
        e.AddAction("force vase", () =>
        {
            Sound?.Play("ThiefDropVase", DropSoundDelay);
            if (thief) thief!.PlayForce(PushAnimation, true);
        });
        e.AddAction("StartLevel", StartLean);
        e.AddAction("thief run away", () =>
        {
            if (!thief) return;
            MirrorThief();
            thief!.Play(thief.Run);
        });
        e.AddAction("destroy thief", () => { if (thief) Object.Destroy(thief!.gameObject); });
    }

    void MirrorThief()
    {
        if (thief && thief!.Skel is { } sa) sa.ScaleX = -sa.ScaleX;
    }

    /// <summary>The vase tips: the guard is surprised and the lean begins. Named so by the opening clip's event.</summary>
    public void StartLean()
    {
        Sound?.Play("SecSurprise");
        if (security) security!.Play(security.Surprise);
        StartCoroutine(IStartLevel());
    }

    /// <summary>Eases the vase to its lean, then opens the advice.</summary>
    public IEnumerator IStartLevel()
    {
        yield return new WaitForSeconds(LeanWait);
        float start = Time.time;
        var t = vase ? vase!.transform : null;
        while (Time.time - start < LeanSeconds)
        {
            if (t)
            {
                float f = Math.Clamp(Time.time - start, 0f, 1f);
                var cur = t!.localEulerAngles;
                t.localEulerAngles = cur + (LeanTarget - cur) * f;
            }
            yield return null;
        }
        if (t) t!.localEulerAngles = LeanTarget;
        if (walkThroughAdvice) walkThroughAdvice!.Initialise(SceneStart, "", "", true);
        else SceneStart();
    }

    /// <summary>Play begins: the countdown, the vase free, the pushes growing.</summary>
    public void SceneStart()
    {
        TimerStart();
        level_started = true;
        if (InputControl.Instance is { } ic && ic)
            ic.InvokeRepeating(nameof(InputControl.InvIncreaseSensitive), ic.t_IncSens, ic.t_IncSens);
        if (vase) vase!.Enable();
        invokeStandstill = true;
    }

    /// <summary>A detector's break has played out: the first one while playing loses the level.</summary>
    void VaseBroken()
    {
        if (!level_started) return;
        level_complete = false;
        level_started = false;
        ShowResult();
    }

    protected override void OnTimerEnd()
    {
        if (!level_started) return;
        level_complete = true;
        level_started = false;
        invokeStandstill = false;
        ShowResult();
    }

    internal static void ResetStatics()
    {
        Instance = null;
        InputControl.ResetStatics();
    }
}
