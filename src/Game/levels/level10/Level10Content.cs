/*
 * Ties level 10's path to a factory that builds its scene.
 */
using Game;

namespace Levels.Lvl10;

/// <summary>Registers level 10's scene.</summary>
public static class Level10Content
{
    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(10), () => Level10Scene.Build());
}
