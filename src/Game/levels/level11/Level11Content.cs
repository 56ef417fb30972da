/*
 * Links level 11's path to a factory that builds its scene.
 */
using Game;

namespace Levels.Lvl11;

/// <summary>Registers level 11's scene.</summary>
public static class Level11Content
{
    public static void Register() => SceneRegistry.Register(LvlManager.LevelPath(11), () => Level11Scene.Build());
}
