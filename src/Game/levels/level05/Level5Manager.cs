using System.Collections;
using Engine.Animation;
using Engine.Rendering;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl5;

/// <summary>
/// Level 5, a shell game with doors: the thief slips through one door, the doors trade places
/// eleven times, and the player sends the guard through the door the thief is behind.
/// </summary>
public sealed class Level5Manager : LevelManagerBase<Level5Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string SwapSound = "SwapDoor";
    public const string GuardRunSound = "SecRun";
    public const string ThiefRunSound = "ThiefRun";
    public const string OpenSound = "DoorOpen";
    public const string CloseSound = "DoorClose";
    public const string RunAnimation = "run";
    public const string OpenDoorAnimation = "open door_5 lvl";
    public const string DropAnimation = "animation";
    public static readonly string[] ArgueQueue = { "arr", "udivlenie", "statick 3", "statick" };
    /// <summary>Where the hiding mask sits on the door a character goes through.</summary>
    public static readonly Vector3 MaskAt = new(-416f, -59f, 9f);
    /// <summary>Where the losing thief starts his drop, above the screen, and how far he falls.</summary>
    public const float DropFromY = 950f;
    public const float DropBy = 1340f;

    // Scene data.
    /// <summary>0: the door the guard runs to at the start; 1: the door the thief goes through.</summary>
    public DoorController?[] doors = Array.Empty<DoorController?>();
    /// <summary>The choice buttons: button i chooses doors[i].</summary>
    public ButtonController?[] door_press_ctlrs = Array.Empty<ButtonController?>();
    /// <summary>Hides what is inside a door while a character goes through it.</summary>
    public Transform? mask_hide;
    public float t_moveObject = 1.6f;
    public float t_hideObject = 1.2f;
    public float t_thiefDrop = 0.6f;
    public Security? security;
    public Thief? thief;
    /// <summary>The thief that drops in front of a wrong door.</summary>
    public SkeletonAnimation? thief_lose;
    /// <summary>A soft glow behind each door (in door order), shown while the doors can be chosen.</summary>
    public GameObject?[] door_glows = Array.Empty<GameObject?>();

    bool _adviceStarted;
    bool _chosen;

    public override short n_level => 5;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse | HelpClickExtras.DisarmsHint;

    /// <summary>The doors can be chosen (the swapping is over and no choice has been made).</summary>
    public bool isChoosing { get; private set; }
    public bool hasChosen => _chosen;

    protected override void StartLevel()
    {
        idleGuard = security;
        Subscribtions();
        Opening();
    }

    // ------------------------------------------------------------------ wiring

    public void Subscribtions()
    {
        for (int i = 0; i < doors.Length; i++)
            if (doors[i] is { } door && door) door.onEndMove += SwapDoors;
        for (int i = 0; i < door_press_ctlrs.Length; i++)
        {
            int index = i;
            if (door_press_ctlrs[i] is { } button && button) button.Initialize(ColorStatus.Null, () => ChooseDoor(index));
        }
        HeroesAnimationsSubscribtions();
    }

    public void HeroesAnimationsSubscribtions()
    {
        if (security && security!.Skel is { } guard) guard.AnimationState.Complete += OnGuardComplete;
        if (thief_lose) thief_lose!.AnimationState.Complete += OnThiefLoseComplete;
    }

    void OnGuardComplete(TrackEntry entry)
    {
        if (_adviceStarted || !security) return;
        var surprise = security!.Surprise.Names;
        if (surprise.Length == 0 || entry.Animation.Name != surprise[0]) return;
        _adviceStarted = true;
        var advice = GetComponent<WalkThroughAdvice>();
        if (advice) advice!.Initialise(StartSwapping);
        else StartSwapping();
    }

    void OnThiefLoseComplete(TrackEntry entry)
    {
        if (entry.Animation.Name == DropAnimation) ShowResult();
    }

    // ------------------------------------------------------------------ opening

    void Opening()
    {
        Sound?.Play(Music, 0f);
        DoorController.DropSwapNums();
        Sound?.Play(GuardRunSound);
        Sound?.Play(ThiefRunSound);

        var start = Door(0);
        if (security && start)
        {
            var guard = security!;
            guard.PlayForce(RunAnimation, true);
            StartCoroutine(ITranslateHero(guard, start!, false, -226f, 0f, () =>
            {
                Sound?.Stop(GuardRunSound);
                guard.Play(guard.Static);
            }));
        }

        var hide = Door(1);
        if (thief && hide)
        {
            var th = thief!;
            th.Play(th.Run);
            StartCoroutine(ITranslateHero(th, hide!, false, 80f, 0.1f, () => ThiefAtDoor(th, hide!)));
        }
    }

    void ThiefAtDoor(Thief th, DoorController door)
    {
        Sound?.Stop(ThiefRunSound);
        Sound?.Play(OpenSound, 1f);
        Sound?.Play("ThiefInside", 1.5f);
        Sound?.Play(CloseSound, 2.3f);
        th.PlayForce(OpenDoorAnimation, false);
        Invoke(nameof(IArgue), 1f);
        // He steps into the light of the doorway: fade him out just before he is gone.
        if (th.Skel is { } skel) StartCoroutine(IFadeOut(skel, 1f + t_hideObject - ThiefFade, ThiefFade));
        StartCoroutine(IHideHero(th, door, 0f, 1f, () =>
        {
            if (th) Destroy(th.gameObject);
            invokeStandstill = true;
        }));
    }

    /// <summary>The guard finds the thief gone: grumbles, is surprised, scratches his head.</summary>
    public void IArgue()
    {
        Sound?.Play("SecArgue");
        Sound?.Play("SecSurprise", 0.5f);
        Sound?.Play("SecScratch", 2f);
        if (!security) return;
        if (security!.Skel is { } skel) skel.timeScale = 1f;
        security.QueueForce(ArgueQueue, true);
    }

    /// <summary>The advice has played: the doors start to swap.</summary>
    void StartSwapping()
    {
        Sound?.Play(SwapSound);
        SwapDoors();
    }

    // ------------------------------------------------------------------ routines

    /// <summary>Runs a character to a door (its x plus <paramref name="addX"/>) in <see cref="t_moveObject"/>.</summary>
    public IEnumerator ITranslateHero(PuppetHero iHero, DoorController door, bool flipX = false, float addX = 100f,
        float timeAwait = 0f, Action? Callback = null)
    {
        if (timeAwait > 0f) yield return new WaitForSeconds(timeAwait);
        if (!iHero || !door) yield break;
        var from = iHero.transform.localPosition;
        var to = new Vector3(door.transform.localPosition.X + addX, from.Y, from.Z);
        yield return Slide(iHero.transform, from, to, t_moveObject);
        if (flipX && iHero.Skel is { } skel) skel.ScaleX = -skel.ScaleX;
        Callback?.Invoke();
    }

    /// <summary>A character goes through a door: the door opens, the mask hides what is inside, the character walks in and is gone.</summary>
    public IEnumerator IHideHero(PuppetHero hero, DoorController door, float addX = 100f, float timeAwait = 0f, Action? Callback = null)
    {
        if (timeAwait > 0f) yield return new WaitForSeconds(timeAwait);
        if (!hero || !door) yield break;
        if (mask_hide)
        {
            mask_hide!.SetParent(door.transform, false);
            mask_hide.gameObject.SetActive(true);
            mask_hide.localPosition = MaskAt;
        }
        door.OpenDoor = true;
        var from = hero.transform.localPosition;
        yield return Slide(hero.transform, from, from + new Vector3(addX, 0f, 0f), t_hideObject);
        if (hero) hero.gameObject.SetActive(false);
        if (mask_hide) mask_hide!.gameObject.SetActive(false);
        if (door) door.OpenDoor = false;
        Callback?.Invoke();
    }

    /// <summary>The losing drop: the thief falls from above in front of the chosen door.</summary>
    public IEnumerator IDropThief(DoorController door, float timeAwait = 0f, Action? Callback = null)
    {
        if (!thief_lose || !door) yield break;
        var t = thief_lose!.transform;
        var start = new Vector3(door.transform.localPosition.X, DropFromY, t.localPosition.Z);
        t.localPosition = start;
        thief_lose.gameObject.SetActive(true);
        if (timeAwait > 0f) yield return new WaitForSeconds(timeAwait);
        Sound?.Play("ThiefDrop");
        yield return Slide(t, start, start - new Vector3(0f, DropBy, 0f), t_thiefDrop);
        Sound?.Play("EndFail", 0.2f);
        thief_lose.AnimationState.Play(0, DropAnimation, false);
        Callback?.Invoke();
    }

    const float ThiefFade = 0.4f;

    static IEnumerator IFadeOut(SkeletonAnimation skel, float after, float seconds)
    {
        if (after > 0f) yield return new WaitForSeconds(after);
        float start = Time.time;
        while (skel && Time.time - start < seconds)
        {
            skel.color = Color.white.WithAlpha(1f - (Time.time - start) / seconds);
            yield return null;
        }
        if (skel) skel.color = Color.white.WithAlpha(0f);
    }

    /// <summary>A straight move in local space over <paramref name="seconds"/>, a step a frame; the last step lands exactly.</summary>
    static IEnumerator Slide(Transform t, Vector3 from, Vector3 to, float seconds)
    {
        float start = Time.time;
        while (seconds > 0f)
        {
            float k = (Time.time - start) / seconds;
            if (k >= 1f) break;
            if (t) t.localPosition = Vector3.Lerp(from, to, k);
            yield return null;
        }
        if (t) t.localPosition = to;
    }

    // ------------------------------------------------------------------ swapping and choosing

    /// <summary>Starts the next swap once both doors of the last one have arrived, or ends the swapping.</summary>
    public void SwapDoors()
    {
        for (int i = 0; i < doors.Length; i++)
            if (doors[i] is { } d && d && d.moving) return;
        if (DoorController.num_swap <= DoorController.max_swap)
        {
            DoorController.SwapDoors();
            return;
        }
        Sound?.Stop(SwapSound);
        for (int i = 0; i < doors.Length; i++)
            if (doors[i] is { } d && d && d.GetComponent<BoxCollider2D>() is { } box) box.enabled = true;
        isChoosing = !_chosen;
        ShowGlows(isChoosing);
    }

    /// <summary>The player's choice: the guard runs to that door and goes through it.</summary>
    public void ChooseDoor(int index)
    {
        Debug.Log($"Level 5: door {index} chosen");
        // One choice per attempt: the guard is already on his way.
        if (_chosen || index < 0 || index >= doors.Length || doors[index] is not { } door || !door) return;
        _chosen = true;
        isChoosing = false;
        ShowGlows(false);
        level_complete = door.winDoor;
        Sound?.Play(GuardRunSound);
        if (!security)
        {
            Decide(door);
            return;
        }
        var guard = security!;
        guard.PlayForce(RunAnimation, true);
        StartCoroutine(ITranslateHero(guard, door, true, 100f, 0f, () => GuardAtDoor(guard, door)));
    }

    void GuardAtDoor(Security guard, DoorController door)
    {
        Sound?.Play(OpenSound);
        Sound?.Play(GuardRunSound);
        if (guard.Skel is { } skel) skel.maskInteraction = MaskMode.VisibleOutsideMask;
        StartCoroutine(IHideHero(guard, door, -300f, 0f, () => Decide(door)));
    }

    void Decide(DoorController door)
    {
        Sound?.Stop(GuardRunSound);
        Sound?.Play(CloseSound);
        if (level_complete) ShowResult();
        else ShowBadResult(door);
    }

    public void ShowBadResult(DoorController door) => StartCoroutine(IDropThief(door, 0.1f));

    void ShowGlows(bool on)
    {
        for (int i = 0; i < door_glows.Length; i++)
            if (door_glows[i] is { } g && g) g.SetActive(on);
    }

    DoorController? Door(int index) => index < doors.Length && doors[index] is { } d && d ? d : null;

    /// <summary>Forgets the doors and the published manager (tests; a new run).</summary>
    internal static void ResetStatics()
    {
        DoorController.ResetStatics();
        Instance = null;
    }
}
