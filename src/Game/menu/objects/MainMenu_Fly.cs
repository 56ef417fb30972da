using Components.Sound;
using Engine.Animation;
using Engine.UI;
using Game.Animation;

namespace MainMenu.Objects;

/// <summary>A fly that crosses the hall now and then (the shadow schedules its flights) and can be swatted by a tap.</summary>
public sealed class MainMenu_Fly : Behaviour, IPointerClickHandler
{
    public const string FlightClip = "MM_fly";
    public const string SwatClip = "MM_fly_destroy";

    public ClipAnimation? fly_anim;
    public AnimationEventer? fly_eventer;
    public bool canKill;

    protected override void Start()
    {
        fly_eventer?.AddAction("fly_playsound", () => SoundManager_Base.Instance?.Play("fly"));
        fly_eventer?.AddAction("fly_pausesound", () => SoundManager_Base.Instance?.Stop("fly"));
    }

    /// <summary>One flight, when the hall is showing.</summary>
    public void IFly()
    {
        var parent = transform.parent;
        if (parent is null || !parent.gameObject.activeInHierarchy) return;
        canKill = true;
        gameObject.SetActive(true);
        fly_anim?.Play(FlightClip);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!canKill) return;
        canKill = false;
        Debug.Log("CUCU");
        fly_anim?.Play(SwatClip);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        fly_anim?.Stop();
        // No buzz without a fly.
        SoundManager_Base.Instance?.Stop("fly");
        gameObject.SetActive(false);
    }
}
