namespace Game;

/// <summary>
/// The one entry that registers every scene builder and resource of the game. Each area adds its
/// registrations here; calling it again re-registers the same builders, which is harmless.
/// </summary>
public static class GameContent
{
    public static void RegisterAll()
    {
        StartupScenes.Register();
    }

    /// <summary>
    /// Puts the game's statics back as before start-up (they outlive scenes on purpose). Tests call
    /// it with <c>Runtime.Reset</c>; each area that keeps statics adds its reset here.
    /// </summary>
    public static void ResetStatics()
    {
        Load.Settings.Unload();
        Components.Sound.SoundManager_Base.ResetStatic();
        Language.LanguageManager.ResetStatics();
        Language.LanguageComponent.ResetStatics();
        ScreenSize.ResetStatics();
        Components.OnColorChange.Sprite_OnColorChange.ComponentTypePair.Clear();
    }
}
