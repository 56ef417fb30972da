using Components.Sound;
using Engine.Animation;
using Game.Animation;

namespace MainMenu.Objects;

/// <summary>
/// A running shadow that passes along the hall's wall every 5 to 19 s (the first 3 to 19 s after the
/// hall shows), and the clock of the fly's flights: 5 s after the hall shows, then every 20 s.
/// </summary>
public sealed class MainMenu_Shadow : Behaviour
{
    public const float FirstFlight = 5f;
    public const float FlightEvery = 20f;

    public ClipAnimation? shadow_anim;
    public AnimationEventer? shadow_anim_eventer;
    public MainMenu_Fly? fly;

    protected override void OnEnable()
    {
        Invoke(nameof(IShadow_Play), Random.Range(3, 20));
        if (fly)
        {
            // A visit shorter than the first flight leaves the old schedule waiting; keep only one.
            fly!.CancelInvoke(nameof(MainMenu_Fly.IFly));
            fly.InvokeRepeating(nameof(MainMenu_Fly.IFly), FirstFlight, FlightEvery);
        }
    }

    protected override void Start()
    {
        var e = shadow_anim_eventer;
        if (e is null) return;
        e.AddAction("play_1", () => SoundManager_Base.Instance?.Play("shadow1"));
        e.AddAction("stop_1", () => SoundManager_Base.Instance?.Stop("shadow1"));
        e.AddAction("play_2", () => SoundManager_Base.Instance?.Play("shadow2"));
        e.AddAction("stop_2", () => SoundManager_Base.Instance?.Stop("shadow2"));
    }

    void IShadow_Play()
    {
        Invoke(nameof(IShadow_Play), Random.Range(5, 20));
        if (!gameObject.activeInHierarchy || !shadow_anim) return;
        shadow_anim!.gameObject.SetActive(true);
        shadow_anim.Play();
        SoundManager_Base.Instance?.Play("run");
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        if (!shadow_anim) return;
        shadow_anim!.Stop();
        shadow_anim.gameObject.SetActive(false);
    }
}
