using Engine;
using Game;

namespace Levels.Lvl13;

/// <summary>Registers level 13's scene, its result panels and the monster's hand.</summary>
public static class Level13Content
{
    public static void Register()
    {
        Level13Scene.Panels.Register();
        ResourceRegistry.RegisterTemplate(Level13Scene.HandPath, MonsterHandRig.Build);
        SceneRegistry.Register(LvlManager.LevelPath(13), () => Level13Scene.Build());
    }
}
