/*
 * Maps scene paths to the static methods that build them: Register hands SceneRegistry a builder
 * for the splash, main menu, intro and the two room scenes, and calls the level classes to
 * register their own.
 */
namespace Game;

/// <summary>The builder of every destination: one line per scene path.</summary>
public static class StartupScenes
{
    public static void Register()
    {
        // The Build methods are passed as method groups, not called, so these lines only record
        // which builder belongs to a path; nothing is built here.
        SceneRegistry.Register(GameBoot.FirstScenePath, Game.Story.HeadBandScene.Build);
        SceneRegistry.Register(LvlManager.MainMenuPath, MainMenu.MainMenuScene.Build);
        SceneRegistry.Register(LvlManager.IntroPath, Game.Story.IntroScene.Build);
        Levels.Lvl2.Level2Content.Register();
        Levels.Lvl3.Level3Content.Register();
        Levels.Lvl4.Level4Content.Register();
        Levels.Lvl5.Level5Content.Register();
        Levels.Lvl6.Level6Content.Register();
        Levels.Lvl7.Level7Content.Register();
        Levels.Lvl8.Level8Content.Register();
        Levels.Lvl9.Level9Scene.Register();
        Levels.Lvl10.Level10Content.Register();
        Levels.Lvl11.Level11Content.Register();
        Levels.Lvl12.Level12Content.Register();
        Levels.Lvl13.Level13Content.Register();
        Levels.LvlEgg.EggScene.Register();
        SceneRegistry.Register(LvlManager.BlackRoomPath, Game.Story.RoomScenes.BuildBlack);
        SceneRegistry.Register(LvlManager.WhiteRoomPath, Game.Story.RoomScenes.BuildWhite);
    }
}
