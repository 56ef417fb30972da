using System.Collections;
using Components.Sound;
using Engine.Animation;
using Game;
using Other.Shade;

namespace Levels.HeadBand;

/// <summary>
/// The splash: keeps the global managers alive, lifts the cover after a second, plays the splash
/// animation with its sound and text line, then fades and hands over to the main menu.
/// </summary>
public sealed class HeadBand : Behaviour
{
    public const string AnimationName = "animation";
    public const string ManagerName = "MainManager";
    public const float CoverTime = 1f;
    public const float SoundDelay = 1.7f;
    public const float TextDelay = 1.8f;
    public const float MenuHold = 1f;

    public GameObject? front;
    public GameObject? text;
    public SkeletonAnimation? animation;
    public SmoothShading? shadeController;

    bool _leaving;

    protected override void Start()
    {
        if (animation)
        {
            animation!.state.Start += OnAnimationStart;
            animation.state.Complete += OnAnimationComplete;
        }
        Invoke(nameof(IDeacctivate), CoverTime);
        var manager = GameObject.Find(ManagerName);
        if (manager) Object.DontDestroyOnLoad(manager!);
    }

    void IDeacctivate()
    {
        if (front) front!.SetActive(false);
        if (animation) animation!.state.SetAnimation(0, AnimationName, false);
    }

    void OnAnimationStart(TrackEntry entry)
    {
        SoundManager_Base.Instance?.Play("Hand", SoundDelay);
        Invoke(nameof(IActivate), TextDelay);
    }

    void IActivate()
    {
        if (text) text!.SetActive(true);
    }

    void OnAnimationComplete(TrackEntry entry)
    {
        // The splash plays once; a second notice must not start a second load.
        if (_leaving) return;
        _leaving = true;
        if (shadeController) shadeController!.Shade(1);
        StartCoroutine(LoadMainMenu());
    }

    IEnumerator LoadMainMenu()
    {
        var load = LvlManager.LoadMainMenu();
        load.allowSceneActivation = false;
        yield return new WaitForSeconds(MenuHold);
        load.allowSceneActivation = true;
    }

    protected override void OnDestroy()
    {
        if (animation)
        {
            animation!.state.Start -= OnAnimationStart;
            animation.state.Complete -= OnAnimationComplete;
        }
    }
}
