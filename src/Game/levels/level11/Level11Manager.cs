/*
 * Runs level 11 as a chain of callbacks. SetInterfaceData sets the drag factors, subscribes to the
 * clip events and plays the main clip; "security came" then opens the advice, whose callback
 * enables the exhibits' colliders. Each ItemController reports its lost cloth to SetMovable, and
 * the last report unlocks dragging and starts the countdown. OnTimerEnd checks the pedestals:
 * success sends the thief fleeing through an animation callback and a coroutine, while failure
 * topples the elephant and plays the end clip. Each branch calls ShowResult once its movement is
 * over.
 */
using System.Collections;
using Engine.Animation;
using Game.Animation;
using Game;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl11;

/// <summary>
/// Level 11: the thief teases the stone elephant while the guard runs in; the exhibits lie under
/// cloths. The player uncovers every exhibit by touching it, then drags each onto its pedestal
/// before the countdown ends. A full room startles the thief away; otherwise the elephant slumps,
/// things break and the guard is left sad.
/// </summary>
public sealed class Level11Manager : LevelManagerBase<Level11Manager>, Levels.Interfaces.ITimer, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string BoneSound = "boneAway";
    public const string SecRunSound = "SecRun";
    public const string ElephantSound = "elephant";
    public const string SecSadSound = "SecSad";
    public const string SecArgueSound = "SecArgue";
    /// <summary>
    /// OnFail reads indices 0 to 2, so the array needs at least three entries.
    /// </summary>
    public static readonly string[] BrokenSounds = { "Broken1", "Broken2", "Broken3" };

    public const string EndClip = "lvl11_end";
    public const string SecurityCame = "security came";
    public const string SecurityRuns = "lvl fail _ security run";
    public const string Fail = "lvl fail";

    public const string ThiefBone = "11 lvl_bone";
    public const string ThiefLaughs = "laugh2";
    public const string ThiefSurprise = "surprise";
    public const string ThiefRunOff = "run-1";
    public const string GuardRun = "run";
    public const string DefaultSkin = "default";
    /// <summary>
    /// Order matters: OnThiefSurprised waits for the first to complete before it moves him.
    /// </summary>
    public static readonly string[] ThiefFlees = { ThiefSurprise, ThiefRunOff };

    /// <summary>How far the startled thief runs off, and in how long.</summary>
    public const float FleeDistance = 471f, FleeSeconds = 0.4f;
    public const float SuccessDelay = 0.5f, FailDelay = 1f;
    public const float FailElephantSpeed = 0.3f;

    public Security? security;
    public Thief? thief;
    public PlatformController?[] platformControllers = Array.Empty<PlatformController?>();
    public ItemController?[] item_coltrollers = Array.Empty<ItemController?>();
    /// <summary>Exhibits still covered.</summary>
    public ushort founded_items;
    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public SkeletonAnimation? skel_el;
    public WalkThroughAdvice? walkThroughAdvice;

    public override short n_level => 11;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override float SleepAfter => StandardSleepAfter;
    protected override bool WakingStopsSleep => true;
    protected override bool SetUpDisarmsHint => false;

    protected override void Created()
    {
        t_input = Time.time;
        // Taken once, so the array must be filled, without empty slots, before Created runs: every
        // slot counted here has to report before dragging unlocks.
        founded_items = (ushort)item_coltrollers.Length;
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
    }

    public override void SetInterfaceData()
    {
        // Level units per screen pixel: if the level were 1920 wide on a 960-pixel screen, the
        // factor would be 2 and a 10-pixel drag would move 20 units. A screen size of 0 falls back
        // to 1 instead of dividing by zero.
        ItemController.scale_x = Screen.width > 0 ? ScreenSize.width / Screen.width : 1f;
        ItemController.scale_y = Screen.height > 0 ? ScreenSize.height / Screen.height : 1f;
        Debug.LogFormat("{0} : {1}", ItemController.scale_x, ItemController.scale_y);
        Sound?.Play(Music);
        Sound?.Play(BoneSound, 1.5f);
        Sound?.Play(SecRunSound);
        Invoke(nameof(StopSecRun), 1f);
        base.SetInterfaceData();
        idleGuard = security;
        // Subscribing comes before Play, so that early events of the clip find their actions.
        SetSubscriptions();
        if (main_anim) main_anim!.Play();
    }

    void StopSecRun() => Sound?.Stop(SecRunSound);

    public void SetSubscriptions()
    {
        if (main_eventer)
        {
            main_eventer!.AddAction(SecurityCame, OnSecurityCame);
            main_eventer.AddAction(SecurityRuns, OnSecurityRuns);
            main_eventer.AddAction(Fail, OnFail);
        }
        if (thief && thief!.Skel is { } ts) ts.AnimationState.Complete += OnThiefComplete;
        if (security) security!.Play(security.Run);
    }

    /// <summary>
    /// The exhibits' colliders wait for the advice to finish; without an advice component they are
    /// enabled at once.
    /// </summary>
    void OnSecurityCame()
    {
        if (security) security!.Play(security.Static);
        invokeStandstill = true;
        if (walkThroughAdvice) walkThroughAdvice!.Initialise(EnableItems, "", "", false);
        else EnableItems();
    }

    /// <summary>The advice is over: the exhibits can be touched from now on.</summary>
    public void EnableItems()
    {
        foreach (var item in item_coltrollers)
            if (item && item!.GetComponent<CircleCollider2D>() is { } c) c.enabled = true;
    }

    void OnSecurityRuns()
    {
        Sound?.Play(SecRunSound);
        if (security) security!.PlayForce(GuardRun, true);
    }

    void OnFail()
    {
        Sound?.Play(BrokenSounds[0]);
        Sound?.Play(BrokenSounds[1], 0.3f);
        Sound?.Play(BrokenSounds[2], 0.6f);
        if (thief)
        {
            var t = thief!;
            // Turns him round before he runs, by flipping whichever way he faces now.
            Mirror(t);
            t.Skin = DefaultSkin;
            t.Play(t.Run);
        }
        Sound?.Stop(SecRunSound);
        Sound?.Play(SecSadSound);
        if (security) security!.Play(security.Sad);
    }

    void OnThiefComplete(TrackEntry entry)
    {
        // Complete is raised for his other animations too, including the laugh started below, so
        // the name check lets only the bone animation through.
        if (entry.Animation.Name != ThiefBone) return;
        Sound?.Play(ElephantSound);
        if (skel_el) skel_el!.AnimationState.Play(0, ElephantRig.Static, true);
        if (thief) thief!.PlayForce(ThiefLaughs, true);
    }

    /// <summary>Counts one exhibit uncovered; the last one lets the dragging and the countdown begin.</summary>
    public void SetMovable()
    {
        // The check keeps the unsigned count from wrapping to 65535. With three exhibits it goes
        // 3, 2, 1, 0, and the third report passes the return below.
        if (founded_items > 0) founded_items--;
        if (founded_items != 0) return;
        foreach (var item in item_coltrollers)
            if (item) item!.movable = true;
        num_help = 1;
        TimerStart();
    }

    protected override void WakeGuard()
    {
        // Only a sleeping guard is woken, so whatever else he is playing is not cut short.
        if (!security || CurrentAnimation(security) != AsleepAnimation) return;
        Sound?.Stop(SleepSound);
        security!.Play(security.Static);
    }

    protected override void OnTimerEnd()
    {
        if (skel_el) skel_el!.AnimationState.Play(0, ElephantRig.Static, true);
        bool all = true;
        // One pedestal whose CheckData is false loses the level; empty slots are skipped.
        foreach (var spot in platformControllers)
            if (spot && !spot!.CheckData) all = false;
        level_complete = all;
        invokeStandstill = false;
        if (level_complete) Invoke(nameof(ShowSuccess), SuccessDelay);
        else Invoke(nameof(ShowFail), FailDelay);
    }

    public void ShowSuccess()
    {
        Sound?.Stop(ElephantSound);
        if (skel_el) skel_el!.AnimationState.ClearTracks();
        if (thief)
        {
            thief!.Skin = DefaultSkin;
            thief.QueueForce(ThiefFlees, true);
            // Complete tells when the surprise has ended, which is the moment to turn and flee.
            if (thief.Skel is { } ts) ts.AnimationState.Complete += OnThiefSurprised;
        }
        Sound?.Play(SecArgueSound);
        if (security) security!.Play(security.Argue);
    }

    void OnThiefSurprised(TrackEntry entry)
    {
        if (entry.Animation.Name != ThiefSurprise || !thief) return;
        // Unsubscribing makes sure only one flight starts. Mirror has to come before Flee, which
        // reads its direction from the sign of ScaleX.
        if (thief!.Skel is { } ts) ts.AnimationState.Complete -= OnThiefSurprised;
        Mirror(thief);
        StartCoroutine(Flee());
    }

    IEnumerator Flee()
    {
        yield return null;
        if (!thief) yield break;
        var t = thief!.transform;
        var from = t.localPosition;
        // Along his own forward: the way he now faces.
        float dir = thief.Skel is { } ts && ts.ScaleX < 0f ? -1f : 1f;
        var to = from + new Vector3(dir * FleeDistance, 0f, 0f);
        // Moves by elapsed time, about 1178 units a second whatever the frame rate. The loop ends
        // before the ratio reaches 1, so the exact end point is set after it.
        for (float e = 0f; e < FleeSeconds; e += Time.deltaTime)
        {
            // He may be destroyed between two frames, so he is checked again before each move.
            if (!thief) yield break;
            t.localPosition = Vector3.Lerp(from, to, e / FleeSeconds);
            yield return null;
        }
        t.localPosition = to;
        ShowResult();
    }

    public void ShowFail()
    {
        // Without an elephant no animation callback would come, so the result is shown directly.
        if (!skel_el)
        {
            ShowResult();
            return;
        }
        var state = skel_el!.AnimationState;
        // Down lasts 1.4 s, so at 0.3 speed the fall takes about 4.7 s, and the result waits for
        // it.
        skel_el.timeScale = FailElephantSpeed;
        // Both handlers are attached before Play, so that a Start raised from within it is caught.
        state.Start += OnElephantStart;
        state.Complete += OnElephantComplete;
        state.Play(0, ElephantRig.Down, false);
    }

    void OnElephantStart(TrackEntry entry)
    {
        if (entry.Animation.Name != ElephantRig.Down) return;
        if (skel_el) skel_el!.AnimationState.Start -= OnElephantStart;
        // Started from the fall's own Start, so the end clip and the topple begin together.
        if (main_anim) main_anim!.Play(EndClip);
    }

    void OnElephantComplete(TrackEntry entry)
    {
        if (entry.Animation.Name != ElephantRig.Down) return;
        if (skel_el) skel_el!.AnimationState.Complete -= OnElephantComplete;
        Sound?.Stop(ElephantSound);
        ShowResult();
    }

    static void Mirror(PuppetHero hero)
    {
        // Negates the current sign, so a second call turns him back.
        if (hero.Skel is { } sa) sa.ScaleX = -sa.ScaleX;
    }

    public override void OnManagerDestroy()
    {
        // Detaches the handlers from the skeletons; removing one that was never added, or is
        // already gone, does nothing in C#.
        if (thief && thief!.Skel is { } ts)
        {
            ts.AnimationState.Complete -= OnThiefComplete;
            ts.AnimationState.Complete -= OnThiefSurprised;
        }
        if (skel_el)
        {
            skel_el!.AnimationState.Start -= OnElephantStart;
            skel_el.AnimationState.Complete -= OnElephantComplete;
        }
        base.OnManagerDestroy();
    }

    /// <summary>Forgets the drag factors and the instance (tests; a new run).</summary>
    public static void ResetStatics()
    {
        // These factors are static and outlive the scene; 1 makes one pixel one unit until
        // SetInterfaceData sets them again.
        ItemController.scale_x = ItemController.scale_y = 1f;
        Instance = null;
    }
}
