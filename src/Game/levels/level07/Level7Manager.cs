/*
 * Runs the trap corridor from the opening to the result. SetInterfaceData subscribes to traps,
 * guard and clip events before it starts the opening, whose "enable_level" event leads through the
 * advice to StartLevel, where the player gets the guard. A trap then either shows its lose panel
 * directly or has the guard killed, and his onKilled brings the panel. The stone lock is settled
 * by JudgeLock, which plays the end clip or kills the guard. Traps and obstacles are addressed by
 * fixed indexes, so the order of both arrays matters.
 */
using Engine.Animation;
using Engine.Rendering;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;
using Levels.Lvl7.Obstacle;
using Levels.Lvl7.Obstacle.Stone;
using Levels.Lvl7.Security;

namespace Levels.Lvl7;

/// <summary>
/// Level 7: the thief sets off the corridor's traps and runs; the player walks the guard through
/// them (hold to walk, double tap to jump) to a stone lock whose four buttons must be tapped in
/// the order 1, 2, 3, 4 before the countdown ends.
/// </summary>
public sealed class Level7Manager : LevelManagerBase<Level7Manager>, IStandStill, ITimer
{
    /// <summary>
    /// The width of one background section; BcgController uses it both as the distance to pass and,
    /// three times over, as the jump.
    /// </summary>
    public const int scr_width = 2436;
    public const string Music = "Main_7_13";
    public const string StartClip = "lvl7_start", EndClip = "lvl7_end";
    public const string AnubisKill = "lvl7.Security.Anubis.Destroy", StoneKill = "lvl7.Security.Stone.Destroy", CatKill = "lvl7.Security.Cat.Destroy1";
    public const int StoneFailWindow = 2;
    /// <summary>The stones were not pressed in order.</summary>
    public const string LockOutcome = "lock";
    /// <summary>
    /// Handed to Kill together with StoneKillWaits; the two arrays have one entry each per sound,
    /// so extend them together.
    /// </summary>
    public static readonly string[] StoneKillSounds = { "Kill_Stone", "Kill_stone_1" };
    public static readonly float[] StoneKillWaits = { 0f, 1.7f };
    public static readonly Vector3 Move1Start = new(-158f, 300f, 0f), Move2Start = new(603f, 300f, 0f);
    /// <summary>
    /// A local height: a falling piece starts at y 300, so it drops 2300 before it is put back.
    /// </summary>
    public const float FallenBelow = -2000f;

    /// <summary>The advice shows on the first visit of a run of the game only.</summary>
    public static bool ActivateWalkThroughAdvice = true;

    /// <summary>
    /// Raised with 1 and then 2 when the opening reaches "start_level".
    /// </summary>
    public event Action<int> onAnimatorEnable = delegate { };

    public override short n_level => 7;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override float SleepAfter => StandardSleepAfter;
    protected override bool WakingStopsSleep => true;
    // Held input counts as activity: a guard walking with a held finger is not idle.
    protected override bool InputThisStep() => Engine.Input.anyKey;

    /// <summary>
    /// True while the player has the guard: StartLevel sets it, and a trap's first touch or the
    /// result clears it.
    /// </summary>
    public bool lvl_started { get; set; }

    public ClipAnimation? main_animation;
    public AnimationEventer? main_eventer;
    public ObstacleController?[] obstacleControllers = Array.Empty<ObstacleController?>();
    /// <summary>
    /// Indexes 0, 1 and 6 get a death of their own in SetSubscriptions.
    /// </summary>
    public CollisionController?[] collisionControllers = Array.Empty<CollisionController?>();
    public SecurityController? security;
    public Game.Objects.Security? security_anim;
    public Thief? thief_anim;
    public WalkThroughAdvice? walkThroughAdvice;

    protected override void Created()
    {
        lvl_started = false;
        if (!main_animation) main_animation = GetComponent<ClipAnimation>();
        if (!main_eventer) main_eventer = GetComponent<AnimationEventer>();
    }

    // The first run: the base's set-up, then the level's own, in this order.
    public override void SetInterfaceData()
    {
        // Widens the view on a narrower canvas: a scale of 0.5 doubles the orthographic size. The
        // test keeps a zero scale from dividing. Each call divides again, so this belongs to a
        // single set-up.
        if (Camera.main is { } cam && ScreenSize.canvasScale.X > 0f) cam.orthographicSize /= ScreenSize.canvasScale.X;
        base.SetInterfaceData();
        SetSubscriptions();
        Sound?.Play(Music);
        StartCutScene();
    }

    public void StartCutScene()
    {
        if (thief_anim) thief_anim!.QueueForce(new[] { "7 lvl_watch_on_cloclk", "statick" }, true);
        if (main_animation) main_animation!.Play(StartClip);
    }

    protected override void PauseClicked()
    {
        // Has to come before the base call, while isPaused still tells the state before the click:
        // false means the click pauses, so input goes off.
        SetInputForPause();
        base.PauseClicked();
        GuardStands();
    }

    protected override void HelpClicked()
    {
        SetInputForPause();
        // Running time means this click pauses the game; stopped time means it resumes it.
        RaiseOnPause(Time.timeScale != 0f, PauseType.HelpBtn);
        StopPulse();
        GuardStands();
    }

    // Input is on exactly when the click resumes play.
    void SetInputForPause()
    {
        if (security && security!.input_control) security.input_control!.enabled = isPaused;
    }

    void GuardStands()
    {
        if (security_anim) security_anim!.Play(security_anim.Static);
    }

    /// <summary>
    /// Call once per scene, before the opening clip plays: handlers are added afresh on each call,
    /// and events fired earlier would be missed.
    /// </summary>
    public void SetSubscriptions()
    {
        foreach (var trap in collisionControllers)
        {
            if (!trap) continue;
            // This handler is added before the trap's own act below, and delegates run in the
            // order of subscription, so outcome is set by the time a kill starts.
            var t = trap!;
            t.onCollide += FailTrap;
            // The first trap that stops the run is the one the result card names.
            t.onCollideAction += () => { if (outcome.Length == 0) outcome = t.outcome; };
        }
        // A kill ends in the same handler as a direct trap; the number is the lose panel that was
        // given to Kill.
        if (security) security!.onKilled += FailTrap;

        if (main_eventer)
        {
            var e = main_eventer!;
            e.AddAction("security_appear", SecurityAppear);
            e.AddAction("turn_on", TurnOn);
            e.AddAction("security_argue", () => { });
            e.AddAction("start_level", () =>
            {
                onAnimatorEnable(1);
                onAnimatorEnable(2);
                invokeStandstill = true;
            });
            e.AddAction("enable_level", EnableLevel);
            e.AddAction("levelcomplete", () => { if (security_anim) security_anim!.Play(security_anim.Run); });
            // Fired by the end clip after JudgeLock has set level_complete, so this result counts
            // as a win.
            e.AddAction("showresult", ShowResult);
        }

        if (thief_anim && thief_anim!.Skel is { } thiefSkel) thiefSkel.AnimationState.Start += ThiefStarted;

        Trap(0, () =>
        {
            security_anim?.PlayForce("statick 3", true);
            Kill(AnubisKill, "Kill_Anubis", 0);
        });
        // Shares the stone death with a failed lock, but takes its lose panel from this trap and
        // not from StoneFailWindow.
        Trap(1, () =>
        {
            Surprised();
            if (security) security!.Kill(StoneKill, StoneKillSounds, StoneKillWaits, FailWindowOf(1));
        });
        Trap(6, () =>
        {
            Surprised();
            Kill(CatKill, "Kill_Cat", 6);
        });

        if (Obstacle(2) is { } falling) SetUpFalling(falling);
        if (Obstacle(5) is { } stone) stone.onAction += JudgeLock;
    }

    void FailTrap(int num) => ShowResult(num);

    /// <summary>
    /// Adds act to the trap at this index. A missing trap is logged and passed over, so the
    /// remaining subscriptions are still made.
    /// </summary>
    void Trap(int index, Action act)
    {
        if (index < collisionControllers.Length && collisionControllers[index] is { } t && t) t.onCollideAction += act;
        else Debug.LogError($"Level7Manager: no trap {index}");
    }

    int FailWindowOf(int index) =>
        index < collisionControllers.Length && collisionControllers[index] is { } t && t ? t.FailWindow : 0;

    void Kill(string clip, string sound, int trap)
    {
        if (security) security!.Kill(clip, sound, FailWindowOf(trap));
    }

    void Surprised()
    {
        Sound?.Play("SecSurprise");
        security_anim?.QueueForce(new[] { "udivlenie", "statick" }, true);
    }

    ObstacleController? Obstacle(int index)
    {
        if (index < obstacleControllers.Length && obstacleControllers[index] is { } o && o) return o;
        Debug.LogError($"Level7Manager: no obstacle {index}");
        return null;
    }

    /// <summary>
    /// Looks up both pieces by child name and hooks nothing unless each has a body. The obstacle's
    /// action then releases them from their start positions, and its fixed update returns them
    /// after the fall.
    /// </summary>
    void SetUpFalling(ObstacleController falling)
    {
        var root = falling.transform;
        var m1 = root.Find("Move1");
        var m2 = root.Find("Move2");
        var b1 = m1 ? m1!.GetComponent<Rigidbody2D>() : null;
        var b2 = m2 ? m2!.GetComponent<Rigidbody2D>() : null;
        if (!b1 || !b2)
        {
            Debug.LogError("Level7Manager: the falling obstacle lacks Move1 or Move2 with a body");
            return;
        }
        falling.onAction += () =>
        {
            m1!.localPosition = Move1Start;
            m2!.localPosition = Move2Start;
            b1!.constraints = RigidbodyConstraints2D.None;
            b2!.constraints = RigidbodyConstraints2D.None;
        };
        falling.fixedUpdateAct += () =>
        {
            PutBack(m1!, b1!, Move1Start);
            PutBack(m2!, b2!, Move2Start);
        };
    }

    /// <summary>
    /// Returns a piece that has dropped below the limit: at -1999 it keeps falling, at -2001 it
    /// goes back. Clearing the velocity and freezing Y hold it there until the next action frees
    /// it.
    /// </summary>
    static void PutBack(Transform t, Rigidbody2D body, Vector3 start)
    {
        if (!t || t.localPosition.Y >= FallenBelow) return;
        t.localPosition = start;
        body.velocity = Vector2.Zero;
        body.constraints = RigidbodyConstraints2D.FreezePositionY;
    }

    void ThiefStarted(TrackEntry entry)
    {
        // Start fires for the thief's other animations too; only "run2", queued in TurnOn, turns
        // him round. The sign flips at each start of it, so it must start once.
        if (entry.Animation.Name != "run2") return;
        if (thief_anim && thief_anim!.Skel is { } sa) sa.ScaleX = -sa.ScaleX;
        security_anim?.QueueForce(new[] { "udivlenie statick", "statick" }, true);
    }

    void SecurityAppear()
    {
        Sound?.Play(SecurityController.RunSound);
        // The same 0.8 goes to stopping the run and to the breath; change them together.
        Sound?.Stop(SecurityController.RunSound, 0.8f);
        Sound?.Play("SecBreath", 0.8f);
        if (!security_anim) return;
        security_anim!.Play(security_anim.Stop);
        security_anim.QueueForce(new[] { "stop", "statick" }, true);
    }

    void TurnOn()
    {
        Sound?.Play("switch");
        Sound?.Play("startMechanism", 0.5f);
        Sound?.Play("startEarthShake", 0.5f);
        // Starting "run2" here is what later calls ThiefStarted.
        thief_anim?.QueueForce(new[] { "7 lvl_lever", "run2" }, true);
        Sound?.Play("SecArgue");
        Sound?.Play("SecSurprise", 1f);
        if (security_anim) security_anim!.Play(security_anim.Argue);
    }

    /// <summary>
    /// Passes StartLevel to the advice as its callback, so the guard is handed over only when the
    /// advice is done, or at once if there is none.
    /// </summary>
    void EnableLevel()
    {
        var advice = walkThroughAdvice ? walkThroughAdvice : GetComponent<WalkThroughAdvice>();
        if (!advice)
        {
            Debug.LogError("Level7Manager: no walkthrough advice; the run starts at once");
            StartLevel();
            return;
        }
        advice!.Activate = ActivateWalkThroughAdvice;
        advice.Initialise(StartLevel, "", "", false);
    }

    /// <summary>Hands the guard to the player.</summary>
    public new void StartLevel()
    {
        // Static, so it outlasts the scene: a retry finds it false, and ResetStatics turns it on
        // again.
        ActivateWalkThroughAdvice = false;
        // A retry skips the advice and comes here while the opening still runs its last frames;
        // the opening is over now, and its thief is about to go.
        if (main_animation) main_animation!.Stop(StartClip);
        lvl_started = true;
        if (security && security!.input_control) security.input_control!.enabled = true;
        if (thief_anim) Destroy(thief_anim!.gameObject);
    }

    protected override void OnTimerEnd()
    {
        invokeStandstill = false;
        // Running out of time goes through the lock's own action, so JudgeLock decides by the
        // buttons pressed so far.
        Obstacle(5)?.OnAction();
    }

    void JudgeLock()
    {
        if (Obstacle(5) is not StoneController stone) return;
        if (stone.CheckBtnPressResult())
        {
            // Set before the end clip, because the result is shown later by that clip's
            // "showresult" event.
            level_complete = true;
            security_anim?.PlayForce("run", true);
            Sound?.Play(SecurityController.RunSound);
            if (main_animation) main_animation!.Play(EndClip);
        }
        else if (security)
        {
            // Written without the emptiness test used for traps, so a failed lock is what the card
            // names.
            outcome = LockOutcome;
            security!.Kill(StoneKill, StoneKillSounds, StoneKillWaits, StoneFailWindow);
        }
    }

    public override void ShowResult()
    {
        invokeStandstill = false;
        lvl_started = false;
        base.ShowResult();
    }

    public override void LoadLevel()
    {
        // A global input setting that outlives the scene, so it is switched on before the next one
        // loads.
        Engine.Input.multiTouchEnabled = true;
        base.LoadLevel();
    }

    internal static void ResetStatics()
    {
        Instance = null;
        ActivateWalkThroughAdvice = true;
    }
}
