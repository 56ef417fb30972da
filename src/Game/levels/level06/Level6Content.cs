/*
 * Maps level 6's path to a callback that builds its scene.
 */
using Game;

namespace Levels.Lvl6;

/// <summary>Registers level 6's scene.</summary>
public static class Level6Content
{
    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(6), () => Level6Scene.Build());
}
