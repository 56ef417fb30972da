/*
 * Moves the two runners of the level 13 chase, the thief and the monster, and scripts the endings.
 * Both take their step per frame from one shared base, which gives 0 while the level is locked or
 * paused or the runner is stopped. Diamonds and vases reach the runners through static events,
 * joined in FirstRun and left in OnDestroy. On the winning path CanatDrag halts the thief,
 * IDropCanat lets the monster fall, WinCameraSlide moves the view and EndAction starts the walk to
 * the doors. Named clip events, trigger zones and timers link these steps, so a changed name or
 * delay can break the chain.
 */
using System.Collections;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Additional;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Buttons;
using Levels.Lvl13.Objects;
using Levels.Interfaces;
using Load;

namespace Levels.Lvl13.Speed;

/// <summary>How the main camera follows the thief.</summary>
public enum CameraMoveType { Null = 0, Forward = 1, Reverse = 2 }

/// <summary>One runner of the chase: moves right at its speed, slows for good or stops for a while.</summary>
public class ObjSpeedController : Behaviour
{
    public const string Statick = "statick";

    /// <summary>Distance per 1/60 s.</summary>
    public float speed = 4f;
    /// <summary>
    /// The speed at which the animation runs at rate 1, taken from speed in FirstRun. While it is 0
    /// the Speed setter leaves the animation alone, which also avoids a division by zero.
    /// </summary>
    public float base_speed;
    public PuppetHero? hero;
    /// <summary>
    /// Holds the runner without ending its Slide loop: the step becomes 0, and clearing the flag is
    /// enough to set it moving again.
    /// </summary>
    public bool stop;

    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            // Keeps the legs in time with the ground: with base_speed 4, a speed of 3 gives a rate
            // of 0.75. Writing the speed field directly changes the movement but skips this.
            if (hero && hero!.Skel is { } sa && base_speed != 0f) sa.timeScale = speed / base_speed;
        }
    }

    protected override void Start() => FirstRun();

    protected virtual void FirstRun()
    {
        base_speed = speed;
        hero = GetComponent<PuppetHero>() ?? GetComponentInChildren<PuppetHero>();
        // Slide is virtual, so the thief's version with the camera starts here. It must start only
        // once per runner, as a second loop would double the movement.
        StartCoroutine(Slide());
    }

    protected static bool Locked
    {
        get
        {
            var m = Level13Manager.Instance;
            // A missing manager counts as locked, so nobody runs without a level to run in.
            return m is null || !m || m.lockSpeedController || m.isPaused;
        }
    }

    /// <summary>The step of this frame, or 0 when the runner may not move.</summary>
    protected float Step() => Locked || stop ? 0f : speed * 60f * Time.deltaTime;

    protected void Move(float a)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X + a, p.Y, p.Z);
    }

    protected virtual IEnumerator Slide()
    {
        while (true)
        {
            // At speed 4 a frame of 1/60 s gives 4 and a frame of 1/30 s gives 8, so the pace does
            // not depend on the frame rate.
            float a = Step();
            if (a != 0f) Move(a);
            yield return null;
        }
    }

    public virtual void DecreasePermanent(float mass)
    {
        if (mass == 0f) return;
        // A mass below 1 acts at once and compounds: from speed 4, a mass of 0.25 gives 4 / 1.25 =
        // 3.2, and a second one gives 2.56. From 1 upwards the runner is slowed in stages instead.
        if (mass < 1f) Speed = speed / (mass + 1f);
        else StartCoroutine(SlowDown(mass));
    }

    IEnumerator SlowDown(float mass)
    {
        int c = 1;
        // Each pass divides the speed left by the pass before. With mass 6 and speed 4, this loop
        // divides by 1 and 2 (4, then 2), and the second loop divides by 4 and 5 (0.5, then 0.1),
        // half a second apart.
        while (c < mass * 0.5f)
        {
            Speed = speed / c;
            yield return new WaitForSeconds(0.5f);
            c++;
        }
        if (hero) hero!.PlayForce(Statick, true);
        // The divisor at which the first loop ended is skipped, 3 in the case of mass 6. With mass
        // 1 neither loop runs, so only the pose changes.
        c++;
        while (c < mass)
        {
            Speed = speed / c;
            yield return new WaitForSeconds(0.5f);
            c++;
        }
    }

    public virtual void DecreaseTemprorary(float mass, float time, Action act)
    {
        if (mass == 0f) return;
        // The pause grows with the mass: mass 2 and time 1.5 hold the runner for 3 s. The callback
        // runs after the runner has been released.
        StartCoroutine(Halt(mass * time, act));
    }

    IEnumerator Halt(float seconds, Action act)
    {
        Debug.Log($"{gameObject.name} stops for {seconds} s");
        stop = true;
        yield return new WaitForSeconds(seconds);
        stop = false;
        act?.Invoke();
    }

    /// <summary>Runs at <paramref name="s"/> with the animation at its normal rate.</summary>
    public void SetEqual(float s)
    {
        // The base goes first so that the setter divides s by itself and gets rate 1; in the other
        // order the old base would set the rate.
        base_speed = s;
        Speed = s;
    }
}

/// <summary>The monster: catches the thief, breaks vases, and falls into the trap once the rope has dropped.</summary>
public sealed class SecuritySpeedController : ObjSpeedController
{
    public const int ThiefLayer = 12, MonsterLayer = 13;
    public const string SuccessClip = "lvl13_success";

    public ClipAnimation? main_anim;
    public ClipAnimation? self_anim;
    public AnimationEventer? main_eventer;
    public AnimationEventer? self_eventer;
    public Transform? destroy;
    public CollideEventHandler? monsterFail;
    public bool allowMonsterFail { get; set; }

    protected override void FirstRun()
    {
        self_anim = GetComponent<ClipAnimation>();
        self_eventer = GetComponent<AnimationEventer>();
        allowMonsterFail = false;
        base.FirstRun();
        VazaController.onHurt += DecreaseTemprorary;
        // The Stay moment matters because Fall ignores contacts until allowMonsterFail is set. A
        // monster already standing in the zone by then can still be caught by a later contact.
        if (monsterFail)
            monsterFail!.Initialize(new CollideEventHandler.EventAttributes(CollideEventHandler.EventType.Trigger,
                CollideEventHandler.EventMoment.Stay, CollideEventHandler.ObjectID.Layer, MonsterLayer), Fall);
        main_eventer?.AddAction("monster_surprise", () => { if (hero) hero!.PlayForce("stop", false); });
    }

    /// <summary>
    /// The event is static and outlives the level, so a handler left on it would go on calling a
    /// destroyed monster.
    /// </summary>
    protected override void OnDestroy() => VazaController.onHurt -= DecreaseTemprorary;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.layer != ThiefLayer) return;
        Level13Manager.Instance?.ShowResult();
    }

    void Fall()
    {
        // Falls only after IDropCanat has opened the trap. A monster held by a vase is passed over
        // until it runs again, and the stop set below keeps later contacts from replaying the
        // ending.
        if (!allowMonsterFail || stop) return;
        stop = true;
        main_anim?.Play(SuccessClip);
        if (monsterFail) monsterFail!.enabled = false;
        if (monsterFail && monsterFail!.GetComponent<Collider2D>() is { } zone) zone.enabled = false;
        SoundManager_Base.Instance?.Stop(Level13Manager.WalkSound);
        var m = Level13Manager.Instance;
        if (m is null || !m) return;
        m.CancelInvoke(nameof(Level13Manager.ISound_MonsterLaugh));
        m.DestoryObjectsOnWin();
    }

    public void BreakVase(VazaController vase)
    {
        var v = vase.transform;
        v.SetParent(transform, true);
        vase.gameObject.name = "vase";
        // Puts the effect halfway between monster and vase, then shifts it: with the monster at
        // (0, 0) and the vase at (300, 100), it lands at (250, 250).
        if (destroy) destroy!.position = (transform.position + v.position) * 0.5f + new Vector3(100f, 200f, 0f);
        // The forwarder keeps the first action per name, so only the first broken vase goes on this event;
        // every vase removes itself at the end of its flight anyway.
        if (self_eventer && self_eventer!.ActionCount > 0)
        {
            var go = vase.gameObject;
            self_eventer.AddAction("vasa_destroy", () => { if (go) Destroy(go); });
        }
        self_anim?.Play();
    }
}

/// <summary>The thief: drives the camera, fills the diamond bar and runs the whole ending.</summary>
public sealed class ThiefSpeedContoller : ObjSpeedController
{
    public const int ThiefLayer = 12;
    public const string WorldsEndClip = "lvl13_fail_worldsend";
    public const string DiamondDropClip = "lvl13_diamond_alpha_drop";
    public const string DoorChooseClip = "lvl13_doorChoose";
    public const string HandResource = "Thief/MonsterHand";
    public const float DoorSeconds = 5f;

    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public Image? fullFill;
    public int diamondsAmm;
    public Thief? thief;
    public SkeletonAnimation? thief_end;
    public CollideEventHandler? startCameraMove, lastChance, endLevel, diamodQuest_cameramove, diamodQuest_camerastop, diamodQuest_stop;
    public ButtonController? btn_end;
    public ButtonController? white_controller, black_controller;
    public CameraMoveType cameramove = CameraMoveType.Null;

    static SoundManager_Base? Sound => SoundManager_Base.Instance;
    static CollideEventHandler.EventAttributes TriggerEnter() => new(ThiefLayer);

    protected override void FirstRun()
    {
        base.FirstRun();
        DiamondController.onCollect += DecreasePermanent;
        startCameraMove?.Initialize(TriggerEnter(), () => cameramove = CameraMoveType.Forward);
        // A second handler on the same zone: entering it sends the camera forward, leaving it
        // sends the camera back.
        startCameraMove?.Initialize(new CollideEventHandler.EventAttributes(CollideEventHandler.EventType.Trigger,
            CollideEventHandler.EventMoment.Exit, CollideEventHandler.ObjectID.Layer, ThiefLayer), () => cameramove = CameraMoveType.Reverse);
        lastChance?.Initialize(TriggerEnter(), LastChance);
        endLevel?.Initialize(new CollideEventHandler.EventAttributes(CollideEventHandler.EventType.Collider,
            CollideEventHandler.EventMoment.Enter, CollideEventHandler.ObjectID.Layer, ThiefLayer), WorldsEnd);
    }

    protected override void OnDestroy() => DiamondController.onCollect -= DecreasePermanent;

    protected override IEnumerator Slide()
    {
        while (true)
        {
            float a = Step();
            if (a != 0f)
            {
                Move(a);
                // The camera uses the thief's own step, so it stands still whenever he does.
                // Reverse moves it by the same amount the other way.
                if (cameramove != CameraMoveType.Null && Camera.main is { } cam && cam)
                    cam.transform.Translate(cameramove == CameraMoveType.Forward ? a : -a, 0f);
            }
            yield return null;
        }
    }

    void LastChance()
    {
        var rope = Level13Manager.Instance?.Canat;
        if (rope is null || !rope) return;
        rope.enabled = false;
        // The rope is switched off either way; only a completed one leads to the winning ending.
        if (rope.complete) CanatDrag();
    }

    void WorldsEnd()
    {
        cameramove = CameraMoveType.Null;
        main_anim?.Play(WorldsEndClip);
    }

    public override void DecreasePermanent(float mass)
    {
        if (mass > 1f) Sound?.DecayVolume(Level13Manager.ScreamSound, 0f, 2f);
        base.DecreasePermanent(mass);
        // A small mass counts as one diamond, even a mass of 0 that leaves the speed alone. A mass
        // of 1 or more fills the bar at once by taking the full count.
        diamondsAmm = mass < 1f ? diamondsAmm + 1 : DiamondController.count;
        StartCoroutine(FillSlide());
    }

    IEnumerator FillSlide()
    {
        if (!fullFill) yield break;
        // The cast keeps the fraction: 3 of 4 diamonds give 0.75, where whole-number division
        // would give 0.
        float from = fullFill!.fillAmount, to = diamondsAmm / (float)DiamondController.count;
        float t0 = Time.time;
        while (Time.time - t0 < 0.3f)
        {
            if (!fullFill) yield break;
            fullFill.fillAmount = floatExtensions.Lerp((Time.time - t0) / 0.3f, from, to);
            yield return null;
        }
        // The loop ends before its last step reaches the target, so the exact value is set here.
        if (fullFill) fullFill.fillAmount = to;
    }

    Action<TrackEntry>? _onStatick, _onLaugh;

    /// <summary>The rope ending: the thief halts with the treasure while the monster runs on into the trap.</summary>
    public void CanatDrag()
    {
        Sound?.Stop(Level13Manager.ScreamSound);
        var m = Level13Manager.Instance;
        // The level_complete test lets the ending run only once, though the scream is stopped on
        // every call.
        if (m is null || !m || m.level_complete) return;
        // The monster takes the thief's current speed, with any slowing from diamonds already in
        // it.
        if (m.security_speed) m.security_speed!.SetEqual(speed);
        m.CompleteLevel();
        cameramove = CameraMoveType.Null;
        stop = true;
        // With the capsule off the thief makes no contacts through it while the monster runs on;
        // WinCameraSlide turns it on again for the later zones.
        SetCapsule(false);
        if (endLevel) Destroy(endLevel!.gameObject);
        if (thief)
        {
            thief!.Skin = "treasure";
            thief.QueueForce(new[] { "jump_12 lvl", Statick }, true);
            if (thief.Skel is { } sa)
            {
                _onStatick = e =>
                {
                    if (e.Animation.Name != Statick) return;
                    sa.ScaleX = -sa.ScaleX;
                    if (thief) thief.transform.localPosition += new Vector3(ThiefRig.TreasureLeap, 0f, 0f);
                    // The hop already carried him there: no crossfade from its pose, or he would glide back.
                    e.MixDuration = 0f;
                    // The handler removes itself, since each further start of this animation would
                    // flip and shift the thief again. It is kept in a field so that it can name
                    // itself here.
                    sa.AnimationState.Start -= _onStatick;
                };
                sa.AnimationState.Start += _onStatick;
            }
        }
        Invoke(nameof(IDropCanat), 0.4f);
        main_eventer?.AddAction("MonsterFinalVaseBroke", () => Sound?.Play(string.Format("Broken{0}", Random.Range(1, 5))));
        main_eventer?.AddAction("win_camera_Slide", WinCameraSlide);
        if (diamodQuest_cameramove && diamodQuest_cameramove!.transform.parent?.parent is { } quest) quest.gameObject.SetActive(true);
    }

    void SetCapsule(bool on)
    {
        var capsule = GetComponentInChildren<CapsuleCollider2D>();
        if (capsule) capsule!.enabled = on;
    }

    public void IDropCanat()
    {
        var m = Level13Manager.Instance;
        if (m is null || !m) return;
        if (m.security_speed is SecuritySpeedController sc && sc) sc.allowMonsterFail = true;
        if (m.Canat is { } rope && rope) StartCoroutine(DropRope(rope.transform));
    }

    static IEnumerator DropRope(Transform rope)
    {
        // A short tug: 10 down, then 10 back up after 0.1 s, so the rope ends where it began.
        rope.localPosition += new Vector3(0f, -10f, 0f);
        yield return new WaitForSeconds(0.1f);
        if (rope) rope.localPosition += new Vector3(0f, 10f, 0f);
    }

    void WinCameraSlide()
    {
        Sound?.Stop(Level13Manager.Music);
        StartCoroutine(SlideCamera());
        SetCapsule(true);
        btn_end?.Initialize(ColorStatus.White, EndAction);
    }

    IEnumerator SlideCamera()
    {
        if (thief)
        {
            thief!.Skin = "laugh3_treasure";
            thief.QueueForce(new[] { "laugh", Statick }, true);
            if (thief.Skel is { } sa)
            {
                _onLaugh = e => { if (e.Animation.Name == "laugh" && thief) thief.Skin = "treasure"; };
                sa.AnimationState.Complete += _onLaugh;
            }
        }
        float t0 = Time.time;
        while (Time.time - t0 < 1f)
        {
            // Covers about 2160 units in the one second of the loop, 36 per frame at 60 frames a
            // second. The exact distance varies a little with the last frame.
            if (Camera.main is { } cam && cam) cam.transform.Translate(2160f * Time.deltaTime, 0f);
            yield return null;
        }
        if (thief && thief!.Skel is { } s) s.ScaleX = -s.ScaleX;
        var m = Level13Manager.Instance;
        if (m is not null && m && m.security) Destroy(m.security!.gameObject);
    }

    void EndAction()
    {
        main_anim?.Play(DiamondDropClip);
        main_eventer?.AddAction("diamond_end_go2quest", () =>
        {
            thief?.PlayForce("waking", true);
            cameramove = CameraMoveType.Reverse;
            // Sets the field and not the property, so the animation rate stays as it was. Slide is
            // still looping and moves him again once stop is cleared.
            speed = 8f;
            stop = false;
        });
        diamodQuest_cameramove?.Initialize(TriggerEnter(), () =>
        {
            cameramove = CameraMoveType.Forward;
            if (diamodQuest_stop && diamodQuest_stop!.transform.parent?.parent is { } g) g.gameObject.SetActive(true);
        });
        diamodQuest_camerastop?.Initialize(TriggerEnter(), () => cameramove = CameraMoveType.Null);
        diamodQuest_stop?.Initialize(TriggerEnter(), () =>
        {
            if (thief) thief!.Play(thief.Static);
            stop = true;
            Invoke(nameof(LoadIncChooseDoor), 1f);
        });
    }

    public void LoadIncChooseDoor()
    {
        if (diamodQuest_cameramove && diamodQuest_cameramove!.transform.parent is { } p) Destroy(p.gameObject);
        main_anim?.Play(DoorChooseClip);
        main_eventer?.AddAction("playsound_swapdoors", () => Sound?.Play("doorSwap"));
        main_eventer?.AddAction("destroy_choosedoor", DoorSetUp);
    }

    void DoorSetUp()
    {
        white_controller?.Initialize(ColorStatus.White, () => Choose(ColorStatus.White));
        black_controller?.Initialize(ColorStatus.White, () => Choose(ColorStatus.Black));
        var m = Level13Manager.Instance;
        if (m is not null && m && m.transform.Find("Canvas/bcgIncrease") is { } bcg) Destroy(bcg.gameObject, 0.1f);
        // Starts the time limit for the choice; Choose cancels it, otherwise ChooseDoor sends the
        // hand.
        Invoke(nameof(ChooseDoor), DoorSeconds);
    }

    void Choose(ColorStatus door)
    {
        CancelInvoke(nameof(ChooseDoor));
        Settings.player.doorChoosen = door;
        var m = Level13Manager.Instance;
        if (m is null || !m) return;
        if (m.shadeController) m.shadeController!.Shade(1f, m.ShowResult);
        else m.ShowResult();
    }

    public void ChooseDoor()
    {
        if (Settings.player.doorChoosen == ColorStatus.Null) StartCoroutine(MonsterHand());
    }

    public void DeactivateWhiteDoor() => DeactivateDoor(white_controller);
    public void DeactivateBlackDoor() => DeactivateDoor(black_controller);

    static void DeactivateDoor(ButtonController? door)
    {
        // Runs on a delay, so it checks again that no door has been chosen in the meantime.
        if (Settings.player.doorChoosen != ColorStatus.Null || !door) return;
        door!.enabled = false;
        Destroy(door.gameObject, 0.1f);
    }

    IEnumerator MonsterHand()
    {
        Invoke(nameof(DeactivateWhiteDoor), 0.2f);
        Invoke(nameof(DeactivateBlackDoor), 0.5f);
        var request = Resources.LoadAsync<Template>(HandResource);
        yield return request;
        if (request.asset is not Template template)
        {
            Debug.LogError($"ThiefSpeedContoller: the resource \"{HandResource}\" is missing");
            yield break;
        }
        Settings.player.doorChoosen = ColorStatus.Null;
        var go = Instantiate(template, transform);
        yield return null;
        thief_end = go.GetComponent<SkeletonAnimation>() ?? go.GetComponentInChildren<SkeletonAnimation>();
        if (!thief_end) yield break;
        var hand = thief_end!;
        // The place is copied before the thief is hidden, so the hand appears where he stood.
        if (thief) hand.transform.localPosition = thief!.transform.localPosition;
        hand.gameObject.SetActive(true);
        if (thief) thief!.gameObject.SetActive(false);
        var entry = hand.AnimationState.SetAnimation(0, "animation", false);
        Sound?.Play("monsterHand");
        Sound?.Play(Level13Manager.ScreamSound, 1f);
        if (entry is null) yield break;
        bool done = false;
        entry.Complete += _ => done = true;
        // The result waits for the hand animation to finish, which the Complete handler reports
        // through the flag.
        yield return new WaitUntil(() => done);
        Sound?.Stop(Level13Manager.ScreamSound);
        Level13Manager.Instance?.ShowResult();
    }
}
