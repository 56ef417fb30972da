namespace Levels.Lvl3;

/// <summary>Sits on the light object: the lamp's beam shines exactly while the light is on.</summary>
public sealed class LampBeam : Behaviour
{
    public GameObject? beam;

    protected override void OnEnable()
    {
        if (beam) beam!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (beam) beam!.SetActive(false);
    }
}
