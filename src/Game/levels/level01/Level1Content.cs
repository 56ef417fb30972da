/*
 * Maps level 1's path to a delegate, so registering itself builds nothing here.
 */
using Game;

namespace Levels.Lvl1;

/// <summary>Registers level 1's scene.</summary>
public static class Level1Content
{
    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(1), () => Level1Scene.Build());
}
