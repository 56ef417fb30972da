using Components.Sound;
using Engine.Animation;

namespace MainMenu.Objects;

/// <summary>A potted plant that, every <see cref="pause"/> seconds after its last move, either wiggles with a rustle or stays still.</summary>
public sealed class MainMenu_Plant : Behaviour
{
    public const string Move = "wii";
    public const string Still = "statick";

    public enum PlantState
    {
        Static = 0,
        Move = 1,
    }

    public float pause = 2f;
    public SkeletonAnimation? plant;

    protected override void Start()
    {
        plant = GetComponent<SkeletonAnimation>();
        if (plant) plant!.state.Complete += _ => Invoke(nameof(IRandomiseState), pause);
    }

    void IRandomiseState()
    {
        if (!plant) return;
        if ((PlantState)Random.Range(0, 2) == PlantState.Move)
        {
            plant!.state.Play(0, Move, false);
            if (gameObject.activeInHierarchy) SoundManager_Base.Instance?.Play("plant");
        }
        else plant!.state.Play(0, Still, false);
    }
}
