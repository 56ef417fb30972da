/*
 * Wakes, sounds and removes a corridor obstacle according to the guard's progress. Start
 * subscribes to the manager's wake signal and to the guard's position reports: a report at or past
 * x_position_start enables the animator, and one that leaves the obstacle behind the screen
 * destroys it. Clip events come back in through the eventer, OnAction and Sound_StalactiteDrop,
 * and OnDestroy undoes the subscriptions.
 */
using Components.Sound;
using Engine.Animation;
using Game.Animation;
using Levels.Lvl7.Security;

namespace Levels.Lvl7.Obstacle;

/// <summary>
/// An obstacle of the corridor: asleep until the guard comes near (or the level wakes it by number),
/// then its animation runs; half a screen behind the guard it removes itself.
/// </summary>
public class ObstacleController : Behaviour
{
    public const int StalactiteUID = 3;
    public const string Drop1Sound = "dr1Stalactite", Drop2Sound = "dr2Stalactite";

    public event Action onAction = delegate { };
    public event Action fixedUpdateAct = delegate { };

    public int UID;
    public float half_width;
    public Transform? t_object;
    public Animator? animator;
    public AnimationEventer? eventer;
    public float x_position_start;
    public string static_sound = "";

    protected static SoundManager_Base? Sound => SoundManager_Base.Instance;

    Level7Manager? _manager;
    SecurityController? _guard;

    protected override void Start()
    {
        if (eventer)
        {
            eventer!.AddAction("PlaySound", () =>
            {
                // The clip asks for this on every loop, so a sound still running is left to
                // finish.
                if (Sound is { } s && !s.IsPlaying(static_sound)) s.Play(static_sound);
            });
            eventer.AddAction("StopSound", () => Sound?.Play(static_sound));
        }
        _manager = Level7Manager.Instance;
        if (_manager) _manager!.onAnimatorEnable += SetAnimatorEnable;
        _guard = SecurityController.Instance;
        if (_guard)
        {
            _guard!.OnPosChange += SettingAnimatorEnabling;
            _guard.OnPosChange += ChangedPosition;
        }
        Debug.Log((t_object ? t_object!.name : name) + " subscribed");
    }

    protected override void FixedUpdate() => fixedUpdateAct();

    public void OnAction() => onAction();

    public void SettingAnimatorEnabling(float pos)
    {
        // Goes through the virtual method, so for the stone lock the same report leads to its own
        // wake-up.
        if (animator && !animator!.enabled && pos >= x_position_start) SetAnimatorEnable(UID);
    }

    public virtual void SetAnimatorEnable(int num)
    {
        if (num == UID && animator) animator!.enabled = true;
    }

    public void ChangedPosition(float pos)
    {
        if (!t_object) return;
        // The cat at 5700 with a half_width of 160 goes once the screen's left half, counted from
        // the guard, ends beyond 5860.
        if (t_object!.localPosition.X + half_width < pos - Level7Manager.scr_width / 2f)
            Destroy(t_object.gameObject);
    }

    public void Sound_StalactiteDrop(int i)
    {
        if (i >= 3) return;
        Sound?.Play(Drop1Sound);
        Sound?.Play(Drop2Sound);
    }

    protected override void OnDestroy()
    {
        if (static_sound.Length > 0) Sound?.Stop(static_sound);
        if (UID == StalactiteUID)
        {
            Sound?.Stop(Drop1Sound);
            Sound?.Stop(Drop2Sound);
        }
        // Manager and guard can outlive the obstacle, and would go on calling a destroyed object.
        if (_manager) _manager!.onAnimatorEnable -= SetAnimatorEnable;
        if (_guard)
        {
            _guard!.OnPosChange -= SettingAnimatorEnabling;
            _guard.OnPosChange -= ChangedPosition;
        }
    }
}
