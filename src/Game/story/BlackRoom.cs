/*
 * Runs the ending as a chain of callbacks. Start binds named clip events to handlers; "thief_stop"
 * starts the waking animation, whose completion shows the closing picture and, after ReturnDelay,
 * leads to the main menu. "monster_appear" drives a separate branch that touches only the monster
 * and its sounds. The two watched flags keep each subscription single and tell OnDestroy what to
 * detach.
 */
using Engine.Rendering;
using Components.Sound;
using Engine.Animation;
using Game;
using Game.Animation;
using Other.Shade;

namespace Levels.Rooms.Black;

/// <summary>
/// The eerie ending: the bag walks up and vanishes, the thief wakes, the monster opens its eyes
/// and grins. The main clip's events drive it; the thief's waking ends it.
/// </summary>
public sealed class BlackRoom : Behaviour
{
    public const string WakingAnimation = "12 lvl_bag_waking2";
    public const float ReturnDelay = 1f;

    public ClipAnimation? main_anim;
    public ClipAnimation? bag_anim;
    public AnimationEventer? main_eventer;
    public SkeletonAnimation? thief;
    public SkeletonAnimation? monster;
    public SkeletonAnimation? bag;
    public GameObject? end;
    public SmoothShading? shadeController;

    bool _thiefWatched, _monsterWatched;

    /// <summary>
    /// Looked up afresh at each use, so without a sound manager the calls are skipped and the scene
    /// plays on silently.
    /// </summary>
    static SoundManager_Base? Sound => SoundManager_Base.Instance;

    protected override void Start()
    {
        Sound?.Play("Main BlackRoom");
        // Without the eventer no handler is bound, so the music plays but nothing here leads on to
        // the menu.
        if (!main_eventer)
        {
            Debug.LogError("BlackRoom: no main_eventer; the room cannot play its events");
            return;
        }
        main_eventer!.AddAction("soundplay_bagwalk", () => Sound?.Play("BagWalk"));
        main_eventer.AddAction("soundstop_bagwalk", () =>
        {
            Sound?.Stop("BagWalk");
            Sound?.Play("BagLove", 0.5f);
            Sound?.Stop("BagLove", 2.3f);
        });
        main_eventer.AddAction("thief_stop", ThiefWakes);
        main_eventer.AddAction("bag_disappear", () => bag?.state.SetAnimation(0, "poof", false));
        main_eventer.AddAction("monster_appear", MonsterAppears);
    }

    void ThiefWakes()
    {
        if (bag_anim) bag_anim!.Stop();
        if (!thief) return;
        thief!.state.SetAnimation(0, WakingAnimation, false);
        // The closing picture follows his waking.
        if (end) SceneArt.Ahead(end!);
        Sound?.Play("13Scream", 5.5f);
        // A repeated event replays the animation but must not subscribe again, or one completion
        // would schedule two returns to the menu.
        if (_thiefWatched) return;
        _thiefWatched = true;
        thief.state.Complete += OnThiefComplete;
    }

    void OnThiefComplete(TrackEntry entry)
    {
        // The handler stays attached to the thief's state, so completions of his other animations
        // are filtered out by name.
        if (entry.Animation.Name != WakingAnimation) return;
        if (end)
        {
            end!.SetActive(true);
            // It covers the room, which is not seen again.
            SceneArt.Done(gameObject);
        }
        Sound?.Stop("13Scream");
        Invoke(nameof(ILoadMM), ReturnDelay);
    }

    void MonsterAppears()
    {
        if (!monster) return;
        monster!.state.SetAnimation(0, "eye", false);
        monster.state.AddAnimation(0, "smile", false, 1f);
        if (_monsterWatched) return;
        _monsterWatched = true;
        monster.state.Start += OnMonsterStart;
    }

    // Each of the monster's animations brings the sound of its own name.
    void OnMonsterStart(TrackEntry entry) => Sound?.Play(entry.Animation.Name);

    void ILoadMM()
    {
        if (shadeController) shadeController!.Shade(1, () => LvlManager.LoadMainMenu());
        else LvlManager.LoadMainMenu();
    }

    /// <summary>
    /// Time.timeScale is global and outlives the scene, so it is set to 1 here, whatever it was,
    /// before the next scene relies on it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_thiefWatched && thief) thief!.state.Complete -= OnThiefComplete;
        if (_monsterWatched && monster) monster!.state.Start -= OnMonsterStart;
        Time.timeScale = 1f;
        Sound?.Stop();
    }
}
