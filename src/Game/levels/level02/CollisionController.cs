using Components.Sound;
using Engine.Animation;

namespace Levels.Lvl2;

/// <summary>
/// The vase of the losing clip: when it touches anything it breaks (sound and its own clip), and
/// the end of that clip hands over to the manager's result.
/// </summary>
public sealed class CollisionController : Behaviour
{
    public const string BreakSound = "VaseBroken";

    public Action? act;
    bool _broken;

    protected override void Start()
    {
        var manager = Level2Manager.Instance;
        if (manager) act = manager!.ShowAnimateResult;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_broken) return;
        _broken = true;
        SoundManager_Base.Instance?.Play(BreakSound);
        GetComponent<ClipAnimation>()?.Play();
    }

    /// <summary>For the scene to call when the break is over.</summary>
    public void OnEnd() => act?.Invoke();
}
