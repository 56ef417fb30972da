/*
 * Plays the landing in the vault as a chain in which each animation's end starts the next step.
 * Start takes over from the drop scene and subscribes to the thief's landing and to the main
 * eventer. The landing plays the level's reverse clip, whose events drive the guard, the lamp and
 * the monster, and the end of the monster's rise completes the level.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Game.Objects;
using Levels.Interfaces;

namespace Levels.Lvl12.ReverseScene;

/// <summary>
/// The last stage of level 12, watched only: the two land in the lit vault, the guard knocks a lamp
/// over, and a monster rises out of the diamonds. Its rising wins the level.
/// </summary>
public sealed class ReverseSceneController : Behaviour
{
    public const string SecDropped = "reverse_security_secDropped";
    public const string LampHurtPlay = "reverse_security_lamphurtplay";
    public const string LampDestroy = "reverse_security_lampdestroy";
    public const string Surprise = "reverse_security_surprise";
    public const string MonsterAppear = "reverse_monstert_appear";
    public const string HeapSound = "heap";
    public const string BrokenSound = "Broken1";
    public const string MonsterSound = "monster";
    public const string MonsterRise = "animation";
    public const string GuardHurt = "damage_12_lvl";
    public const string GuardSurprised = "udivlenie statick";
    /// <summary>
    /// RemoveAfter and GoneAfter are delays in seconds before objects are destroyed.
    /// </summary>
    public const float HeapAfter = 0.15f, BrokenAfter = 0.5f, RemoveAfter = 0.5f, GoneAfter = 0.1f;

    public Transform? canvas;
    public SkeletonAnimation? thief_drop;
    public SkeletonAnimation? diamond_monster;
    public Security? security;
    public Thief? thief;
    public SpriteRenderer? lamp;
    public SoundContainer[] Tracks = Array.Empty<SoundContainer>();

    static SoundManager_Base? Sound => SoundManager_Base.Instance;
    static Level12Manager? Manager => Level12Manager.Instance is { } m && m ? m : null;

    protected override void Awake()
    {
        if (Sound?.currentManager is { } lm && lm) lm.CreateSources(Tracks);
    }

    protected override void Start()
    {
        var m = Manager;
        if (m is not null)
        {
            m.reversescene_controller = this;
            // The canvas is taken over before the drop scene, which holds the reference, is
            // removed below.
            if (m.dropscene_controller) canvas = m.dropscene_controller!.canvas;
        }
        if (Sound?.currentManager is { } lm && lm) lm.InitializeTracks(Tracks);
        if (m is not null)
        {
            if (m.dropscene_controller)
            {
                var drop = m.dropscene_controller!.gameObject;
                // Hidden at once so the two stages do not show together, while the object itself
                // lives another half second.
                drop.SetActive(false);
                Object.Destroy(drop, RemoveAfter);
            }
            m.ChangeColorStatus(ColorStatus.White);
        }
        SetSubscriptions();
    }

    void SetSubscriptions()
    {
        Sound?.Play(HeapSound, HeapAfter);
        // This subscription drives the whole stage: without it the reverse clip, and with it every
        // event below, would not be started from here.
        if (thief_drop) thief_drop!.AnimationState.Complete += OnThiefLanded;
        var m = Manager;
        if (m is null || !m.main_eventer) return;
        var e = m.main_eventer!;
        e.AddAction(SecDropped, () => Sound?.Play(HeapSound));
        e.AddAction(LampHurtPlay, OnLampHurt);
        e.AddAction(LampDestroy, OnLampDestroy);
        e.AddAction(Surprise, () => { if (security) security!.PlayForce(GuardSurprised, false); });
        e.AddAction(MonsterAppear, OnMonsterAppear);
    }

    void OnThiefLanded(TrackEntry entry)
    {
        if (!thief_drop) return;
        // Unsubscribed first, so the clip is started only once.
        thief_drop!.AnimationState.Complete -= OnThiefLanded;
        // The 0.1 s matches the clip's key that switches the other thief on at 0.1, so one figure
        // replaces the other without a gap.
        Object.Destroy(thief_drop.gameObject, GoneAfter);
        if (Manager is { } m && m.main_anim) m.main_anim!.Play(Level12Manager.ReverseClip);
    }

    void OnLampHurt()
    {
        // Raised at 0.5 s in the clip, a tenth of a second after the guard lands.
        Sound?.Play(BrokenSound, BrokenAfter);
        if (security) security!.QueueForce(new[] { GuardHurt, Game.Objects.Characters.Idle }, true);
    }

    void OnLampDestroy()
    {
        if (!lamp) return;
        // Lowered from 5 to 1 for its last 0.1 s, which still leaves it above the guard's order of
        // 0.
        lamp!.sortingOrder = 1;
        Object.Destroy(lamp.gameObject, GoneAfter);
    }

    void OnMonsterAppear()
    {
        Sound?.Play(MonsterSound);
        if (!diamond_monster) return;
        // Not looped, and the handler hangs on this one entry, so the level is won when the rise
        // has played to its end; without an entry nothing here completes it.
        var entry = diamond_monster!.AnimationState.SetAnimation(0, MonsterRise, false);
        if (entry is not null) entry.Complete += OnMonsterRisen;
    }

    void OnMonsterRisen(TrackEntry entry)
    {
        entry.Complete -= OnMonsterRisen;
        if (Manager is { } m) m.CompleteLevel();
    }

    protected override void OnDestroy()
    {
        // Covers a scene destroyed before the thief has landed; after a landing the handler is
        // already gone and removing it again does nothing.
        if (thief_drop) thief_drop!.AnimationState.Complete -= OnThiefLanded;
    }
}
