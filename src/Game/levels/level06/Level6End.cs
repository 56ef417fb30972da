using Game;

namespace Levels.Lvl6;

/// <summary>An end card the scene can call: shows the panel over the backdrop, then restarts the level.</summary>
public sealed class Level6End : Behaviour
{
    public GameObject? bcg;
    public GameObject? panel;

    public void OnEnded()
    {
        if (panel) panel!.SetActive(true);
        if (bcg) bcg!.SetActive(false);
        Invoke(nameof(Restart), 3f);
    }

    void Restart() => LvlManager.LoadLevel(6);
}
