namespace Game;

/// <summary>
/// The one entry that registers every scene builder and resource of the game. Each area adds its
/// registrations here; calling it again re-registers the same builders, which is harmless.
/// </summary>
public static class GameContent
{
    /// <summary>The scene a normal start opens.</summary>
    public static string FirstScene => GameBoot.FirstScenePath;

    /// <summary>
    /// Registers the game's content and checks what the game cannot start without (the English
    /// string table): a <see cref="GameStartException"/> with a one-line message when it is broken.
    /// </summary>
    public static void RegisterAll()
    {
        StartupScenes.Register();
        Ads.AdsContent.Register();
        MainMenu.MenuContent.Register();
        Game.Objects.CharactersContent.Register();
        FrameContent.Register();
        Game.Components.WalkThroughAdviceContent.Register();
        Input.gamepadPointerSprite = Engine.Rendering.Sprite.Load(Game.Components.WalkThroughAdviceContent.HandArt);
        Levels.Lvl1.Level1Content.Register();
        AdsHelper.CountAttemptsInLevels();
        Language.LanguageContent.CheckTables();
    }

    /// <summary>
    /// Puts the game's statics back as before start-up (they outlive scenes on purpose). Tests call
    /// it with <c>Runtime.Reset</c>; each area that keeps statics adds its reset here.
    /// </summary>
    public static void ResetStatics()
    {
        Load.Settings.Unload();
        global::Components.Sound.SoundManager_Base.ResetStatic();
        Language.LanguageManager.ResetStatics();
        Language.LanguageComponent.ResetStatics();
        ScreenSize.ResetStatics();
        global::Components.OnColorChange.Sprite_OnColorChange.ComponentTypePair.Clear();
        Ads.AdsContent.ResetStatics();
        MainMenu.MenuContent.ResetStatics();
        Game.Objects.Animations.iter_inc_allow = true;
        Levels.Intro.CameraControl.ResetStatics();
        Levels.Lvl1.Level1Manager.ResetStatics();
        Levels.Lvl3.Level3Manager.ResetStatics();
        Levels.Lvl4.Level4Manager.ResetStatics();
        Levels.Lvl8.Level8Manager.ResetStatics();
        Levels.Lvl11.Level11Manager.ResetStatics();
        Levels.Lvl12.Level12Manager.ResetStatics();
        Levels.Lvl9.Level9Manager.ResetStatics();
        Levels.Lvl6.Level6Manager.ResetStatics();
        Levels.Lvl5.Level5Manager.ResetStatics();
        Levels.Lvl7.Level7Manager.ResetStatics();
        Levels.Lvl13.Level13Manager.ResetStatics();
        Additional.SwipeDetector.ResetStatics();
    }
}
