using Additional;
using Components.Sound;
using Engine.Animation;

namespace Levels.Lvl7;

/// <summary>A trap trigger: the first touch stops the run and asks for its lose panel or its kill.</summary>
public sealed class CollisionController : Behaviour
{
    public event Action<int> onCollide = delegate { };
    public event Action onCollideAction = delegate { };

    public bool FailWindowLoad = true;
    public int FailWindow;
    /// <summary>What the result card says when this trap ends the run (see <c>LevelManagerBase.outcome</c>).</summary>
    public string outcome = "";
    public Animator? animator;
    public bool b_pauseOnTrigger = true;
    public bool b_isCollided;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (b_isCollided) return;
        b_isCollided = true;
        if (Level7Manager.Instance is { } m && m) m.lvl_started = false;
        SoundManager_Base.Instance?.Stop(Security.SecurityController.RunSound);
        if (b_pauseOnTrigger && animator) animator!.Pause();
        onCollideAction();
        if (FailWindowLoad) onCollide(FailWindow);
    }
}
