/*
 * Passes a delegate under level 8's path; Level8Scene.Build runs when it is invoked.
 */
using Game;

namespace Levels.Lvl8;

/// <summary>Registers level 8's scene.</summary>
public static class Level8Content
{
    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(8), () => Level8Scene.Build());
}
