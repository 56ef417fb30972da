/*
 * Maps level 7's path to a callback that builds its scene.
 */
using Game;

namespace Levels.Lvl7;

/// <summary>Registers level 7's scene.</summary>
public static class Level7Content
{
    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(7), () => Level7Scene.Build());
}
