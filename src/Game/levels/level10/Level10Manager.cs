using Engine.Animation;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl10;

/// <summary>
/// Level 10: a tug-of-war over the crown. The thief pulls it his way at a steady rate; every new
/// touch pulls it back towards the guard. Empty the bar and the guard keeps the crown; let it fill
/// and the thief runs off with it.
/// </summary>
public sealed class Level10Manager : LevelManagerBase<Level10Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string CrownSound = "Crown", SecRunSound = "SecRun", SecArgueSound = "SecArgue";
    public const string ThiefCrownSound = "ThiefCrown", ThiefAwaySound = "ThiefAway";
    public const string FailClip = "lvl10_fail";
    public const float ThiefEvery = 0.1f;
    public const float Pull = 0.01f;
    public const string GripAnimation = "statick";
    public static readonly string[] FailQueue = { "udivlenie statick", "udivlenie", "sad" };

    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public Security? security;
    public Thief? thief;
    /// <summary>The thief running off with the crown.</summary>
    public SkeletonAnimation? thief_lose;
    /// <summary>While true, neither side can pull.</summary>
    public bool tapLock = true;
    /// <summary>The bar: its fill is the crown's place from 0 (guard) to 1 (thief).</summary>
    public Image? fill;
    public Transform? transform_crown;
    public Vector3 security_win, thief_win;
    public WalkThroughAdvice? walkThroughAdvice;

    public override short n_level => 10;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override bool PublishesInstance => false;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse | HelpClickExtras.DisarmsHint;
    protected override bool ResultDisarmsHint => true;

    bool _resultShown;

    protected override void Created()
    {
        if (!main_anim) main_anim = GetComponent<ClipAnimation>();
        if (!main_eventer) main_eventer = GetComponent<AnimationEventer>();
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
    }

    protected override void StartLevel()
    {
        Sound?.Play(Music);
        Sound?.Play(CrownSound);
        Sound?.Play(SecRunSound);
        Sound?.Play(SecArgueSound, 0.85f);
        Sound?.Stop(SecRunSound, 3.2f);
        SetSubscriptions();
        if (main_anim) main_anim!.Play();
    }

    public void SetSubscriptions()
    {
        if (fill) fill!.fillAmount = 0.5f;
        if (!main_eventer) return;
        main_eventer!.AddAction("StartLevel", () => { });
        main_eventer.AddAction("ThiefTap_Invoke", ThiefTapInvoke);
        main_eventer.AddAction("thief destroy", ThiefDestroy);
        main_eventer.AddAction("show fail animation", ShowFailAnimation);
        // The guard has run up to the stand and grabs his side of the crown.
        main_eventer.AddAction("security stop", () => { if (security) security!.PlayForce(GripAnimation, true); });
    }

    void ThiefTapInvoke()
    {
        Sound?.Stop(CrownSound);
        if (walkThroughAdvice) walkThroughAdvice!.Initialise(StartDuel, "", "", false);
        else StartDuel();
    }

    /// <summary>The duel begins: the thief starts pulling and touches count.</summary>
    void StartDuel()
    {
        tapLock = false;
        invokeStandstill = true;
        InvokeRepeating(nameof(ThiefTap), 0f, ThiefEvery);
        Sound?.Play(CrownSound);
    }

    void ThiefDestroy()
    {
        if (thief) Object.Destroy(thief!.gameObject);
    }

    void ShowFailAnimation()
    {
        if (security) security!.QueueForce(FailQueue, false);
        if (!thief_lose)
        {
            Debug.LogError("Level10Manager: no run-off animation; showing the result at once");
            ShowResult();
            return;
        }
        thief_lose!.state.Complete += ThiefLoseComplete;
    }

    // The run-off loops while he leaves; its first completed pass brings the result.
    void ThiefLoseComplete(TrackEntry entry)
    {
        if (thief_lose) thief_lose!.state.Complete -= ThiefLoseComplete;
        ShowResult();
    }

    protected override void OnUpdate() => SecurityTap();

    /// <summary>
    /// Every new touch of this frame pulls the crown back towards the guard. On the desktop a new
    /// press of a letter, a digit or the space bar is a touch too: drumming on the keyboard with both
    /// hands is the many fingers a mouse cannot be.
    /// </summary>
    public void SecurityTap()
    {
        // A paused game freezes the duel: taps on its panels pull nothing.
        if (tapLock || Time.timeScale == 0f) return;
        int k = 0;
        var touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].phase == TouchPhase.Began) k++;
        foreach (var key in PullKeys)
            if (Input.GetKeyDown(key)) k++;
        if (k > 0) VisualiseFill(-k * Pull);
    }

    /// <summary>The keys that pull like a finger: A to Z, the digits of both rows, and space.</summary>
    public static readonly KeyCode[] PullKeys = BuildPullKeys();

    static KeyCode[] BuildPullKeys()
    {
        var keys = new List<KeyCode>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) keys.Add(k);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) keys.Add(k);
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++) keys.Add(k);
        keys.Add(KeyCode.Space);
        return keys.ToArray();
    }

    /// <summary>The thief's steady pull.</summary>
    public void ThiefTap()
    {
        if (!tapLock) VisualiseFill(Pull);
    }

    public void VisualiseFill(float delta)
    {
        float v = (fill ? fill!.fillAmount : 0.5f) + delta;
        // Steps of a hundredth: a sum that lands a rounding hair short of an end still reaches it.
        const float eps = 1e-4f;
        if (v >= 1f - eps)
        {
            level_complete = false;
            tapLock = true;
            Sound?.Stop(CrownSound);
            Sound?.Play(ThiefCrownSound, 0.5f);
            Sound?.Play(ThiefAwaySound, 2.2f);
            if (main_anim) main_anim!.Play(FailClip);
            else ShowResult();
        }
        else if (v <= eps)
        {
            level_complete = true;
            tapLock = true;
            Sound?.Stop(CrownSound);
            ShowResult();
        }
        else
        {
            if (fill) fill!.fillAmount = v;
            if (transform_crown) transform_crown!.localPosition = Vector3.Lerp(security_win, thief_win, v);
        }
    }

    public override void ShowResult()
    {
        if (_resultShown) return;
        _resultShown = true;
        base.ShowResult();
        CancelInvoke(nameof(ThiefTap));
    }

    public override void OnManagerDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnManagerDestroy();
        CancelInvoke();
    }

}
