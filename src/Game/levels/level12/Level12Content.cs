using Game;

namespace Levels.Lvl12;

/// <summary>Registers level 12's scene and the two stages it loads while it plays.</summary>
public static class Level12Content
{
    public static void Register()
    {
        SceneRegistry.Register(LvlManager.LevelPath(12), () => Level12Scene.Build());
        Level12Stages.Register();
    }
}
