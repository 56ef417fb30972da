/*
 * Start ties sounds and the menu change to event names, so nothing happens until the
 * AnimationEventer on the same object raises one of these exact strings. Sound is looked up anew
 * at each use, and the call is skipped when it yields null.
 */
using Components.Sound;
using Game;
using Game.Animation;
using Other.Shade;

namespace Levels.Rooms.White;

/// <summary>The bright ending: the room's main clip raises the events, this turns them into sounds and the way home.</summary>
public sealed class WhiteRoom : Behaviour
{
    public AnimationEventer? main_eventer;
    public SmoothShading? shadeController;

    static SoundManager_Base? Sound => SoundManager_Base.Instance;

    protected override void Start()
    {
        main_eventer = GetComponent<AnimationEventer>();
        if (!main_eventer)
        {
            Debug.LogError("WhiteRoom: no AnimationEventer on its object; the room cannot play its events");
            return;
        }
        main_eventer!.AddAction("loadmainmenu", LoadMainMenu);
        main_eventer.AddAction("sound_sleep", () => Sound?.Play("sleep", 0f));
        main_eventer.AddAction("sound_hissing", () => Sound?.Play("hissing"));
        // The two earlier sounds are stopped first, so neither runs on under the surprise.
        main_eventer.AddAction("sound_surprise", () =>
        {
            Sound?.Stop("sleep");
            Sound?.Stop("hissing");
            Sound?.Play("surprise", 0f);
        });
        main_eventer.AddAction("sound_smile", () => Sound?.Play("smile"));
    }

    void LoadMainMenu()
    {
        // With a shade controller the menu load is handed over as its callback; without one it
        // happens at once.
        if (shadeController) shadeController!.Shade(1, () => LvlManager.LoadMainMenu());
        else LvlManager.LoadMainMenu();
    }

    protected override void OnDestroy()
    {
        // The time scale is global and outlives this room, so it is set to 1 for whatever loads
        // next.
        Time.timeScale = 1f;
        Sound?.Stop();
    }
}
