using Engine.Animation;
using Engine.Rendering;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl9;

/// <summary>
/// Level 9: the thief calls the guard, the guard will not come. A tap on the guard lights the room
/// for a second and shows the letter tiles; then the light goes out, the tiles fall, and the player
/// drags them into a row before the countdown ends. Read from left to right they must spell
/// "MUSEUM". The end clips ("lvl9_security_end", "lvl9_security_end_fail") drive the characters
/// through the events registered in <see cref="SetSubscriptions"/> and finally call <see cref="ShowResult"/>.
/// </summary>
public sealed class Level9Manager : LevelManagerBase<Level9Manager>, Levels.Interfaces.ITimer, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string NoSound = "SecNo", JumpSound = "SecJump", ArgueSound = "SecArgue", SurpriseSound = "SecSurprise";
    public const string WinClip = "lvl9_security_end";
    public const string FailClip = "lvl9_security_end_fail";
    public const string AdviceClip = "lvl9_wtAdvice";
    public const string ThiefCalls = "9 lvl_come here", GuardRefuses = "9 lvl_no", Idle = "statick";
    public const string ThiefLaugh = "laugh3";
    public const float ThiefSpeed = 1.15f;
    public const float LightSeconds = 1f;
    public const float ReadPause = 0.75f;

    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public Security? security;
    public Thief? thief;
    /// <summary>Every tile, in slot order: entry i's <see cref="CharController.require_position"/> is the x of slot i.</summary>
    public CharController?[] letters = Array.Empty<CharController?>();
    /// <summary>The light shown for one second after the guard is tapped.</summary>
    public GameObject? light;
    public WalkThroughAdvice? walkThroughAdvice;
    /// <summary>The tint of the tiles once the light is gone.</summary>
    public Color nightTint = Color.FromHex("#AEB6E8");

    public override short n_level => 9;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse;
    protected override bool ResultDisarmsHint => true;

    bool _guardTapped;
    int _screenW, _screenH;

    protected override void Created()
    {
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
        if (!main_anim) main_anim = GetComponent<ClipAnimation>();
    }

    public override void SetInterfaceData()
    {
        SetDragFactors();
        Debug.LogFormat("{0} : {1}", CharController.scale_x, CharController.scale_y);
        Sound?.Play(Music);
        Sound?.Play(NoSound, 1.5f);
        base.SetInterfaceData();
        idleGuard = security;
        invokeStandstill = true;
    }

    protected override void StartLevel() => SetSubscriptions();

    /// <summary>One screen pixel of pointer movement is this much movement in the room.</summary>
    void SetDragFactors()
    {
        _screenW = Screen.width;
        _screenH = Screen.height;
        if (ScreenSize.Instance is { } measurer && measurer) measurer.Measure();
        if (_screenW > 0 && ScreenSize.width > 0) CharController.scale_x = ScreenSize.width / _screenW;
        if (_screenH > 0 && ScreenSize.height > 0) CharController.scale_y = ScreenSize.height / _screenH;
    }

    protected override void OnUpdate()
    {
        // A resized window changes how far a pixel goes.
        if (Screen.width != _screenW || Screen.height != _screenH) SetDragFactors();
    }

    public void SetSubscriptions()
    {
        if (thief && thief!.Skel is { } ts) ts.timeScale = ThiefSpeed;
        if (!main_eventer && main_anim)
            main_eventer = main_anim!.GetComponent<AnimationEventer>() ?? main_anim.gameObject.AddComponent<AnimationEventer>();
        if (main_eventer)
        {
            main_eventer!.AddAction("Security_PlayRun", SecurityRun);
            main_eventer.AddAction("Security_PlayArgue", SecurityArgue);
            main_eventer.AddAction("Security_Surprise", SecuritySurprise);
            main_eventer.AddAction("Thief_PlayRun", ThiefRun);
            main_eventer.AddAction("Thief_PlayLaugh", ThiefPlayLaugh);
        }
        if (security && security!.GetComponent<ButtonController>() is { } tap && tap)
            tap.Initialize(ColorStatus.Black, GuardTapped);
        if (thief) thief!.QueueForce(new[] { ThiefCalls, Idle }, true);
        if (security) security!.QueueForce(new[] { GuardRefuses, Idle }, true);
        if (walkThroughAdvice) walkThroughAdvice!.Initialise(NoStart, "", "", false);
    }

    // Play begins with the tap on the guard, not with the advice.
    static void NoStart() { }

    void SecurityRun()
    {
        Sound?.Play(JumpSound);
        if (security) security!.QueueForce(new[] { "jump", "run" }, true);
    }

    void SecurityArgue()
    {
        Sound?.Play(ArgueSound);
        if (security) security!.Play(security.Argue);
    }

    void SecuritySurprise()
    {
        Sound?.Play(SurpriseSound);
        if (security) security!.Play(security.Surprise);
    }

    void ThiefRun()
    {
        if (!thief) return;
        if (thief!.Skel is { } sa) sa.ScaleX = -sa.ScaleX;
        thief.Play(thief.Run);
    }

    void ThiefPlayLaugh()
    {
        if (!thief) return;
        thief!.Skin = ThiefLaugh;
        thief.PlayForce(ThiefLaugh, true);
    }

    /// <summary>The guard is tapped: the light comes on for a second and shows the letters.</summary>
    public void GuardTapped()
    {
        // One light per attempt: later taps do nothing.
        if (_guardTapped) return;
        _guardTapped = true;
        if (security && security!.GetComponent<Collider2D>() is { } area && area) area.enabled = false;
        if (walkThroughAdvice) walkThroughAdvice!.DestroyBeforeEnd(AdviceClip);
        num_help = 1;
        if (light) light!.SetActive(true);
        foreach (var tile in letters)
            if (tile) tile!.Visible = true;
        Invoke(nameof(TurnLightOff), LightSeconds);
    }

    public void TurnLightOff()
    {
        if (light)
        {
            light!.SetActive(false);
            Object.Destroy(light, 0.1f);
        }
        foreach (var tile in letters)
        {
            if (!tile) continue;
            tile!.Physics = true;
            if (tile.SprRend) tile.SprRend!.color = nightTint;
        }
        CharController.CanMove = true;
        TimerStart();
    }

    protected override void OnTimerEnd()
    {
        level_complete = CharController.CheckWord();
        Invoke(nameof(PlayEnd), ReadPause);
    }

    public void PlayEnd()
    {
        if (main_anim) main_anim!.Play(level_complete ? WinClip : FailClip);
    }

    /// <summary>Forgets the level's statics (tests; a new run).</summary>
    public static void ResetStatics()
    {
        CharController.scale_x = CharController.scale_y = 1f;
        CharController.t_rotate = 0.2f;
        CharController.CanMove = true;
        Instance = null;
    }
}
