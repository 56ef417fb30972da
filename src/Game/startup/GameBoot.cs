using System.Collections;
using Components.Sound;
using Language;
using Load;
using Other.Shade;

namespace Game;

/// <summary>
/// Starts the game: registers the content, checks the required string tables, and loads the first
/// scene, or another scene after making the persistent managers that the first scene would have made.
/// </summary>
public static class GameBoot
{
    /// <summary>The first scene: start-up object, persistent managers, then the main menu.</summary>
    public const string FirstScenePath = "Levels/HeadBand/HeadBand";
    public const string ManagerName = "MainManager";

    /// <summary>
    /// Starts on <paramref name="scenePath"/> (the first scene when null), as the executable does. Throws
    /// <see cref="GameStartException"/> with a one-line message when the game cannot start.
    /// </summary>
    public static AsyncOperation Start(string? scenePath = null)
    {
        GameContent.RegisterAll();
        return Launch(scenePath);
    }

    /// <summary>
    /// <see cref="Start"/> once the content is registered: another scene than the first still gets
    /// what the first scene makes (the start-up object and the persistent managers).
    /// </summary>
    public static AsyncOperation Launch(string? scenePath)
    {
        if (string.IsNullOrEmpty(scenePath) || scenePath == FirstScenePath)
            return SceneManager.LoadSceneAsync(FirstScenePath);
        if (!SceneRegistry.Has(scenePath))
            throw new GameStartException($"There is no scene '{scenePath}'. Scenes: {string.Join(", ", SceneRegistry.Paths.Order(StringComparer.Ordinal))}");
        CreateBootObjects(scenePath);
        Debug.Log($"Starting on scene {scenePath}");
        return SceneManager.LoadSceneAsync(scenePath);
    }

    static Task? _warming;
    static bool _codeWarming;

    /// <summary>
    /// Compiles the code ahead once the first scene is built: its build, which needs its own code
    /// at once, would otherwise wait on the same compiler locks.
    /// </summary>
    static void WarmCode(string firstScene)
    {
        if (_codeWarming) return;
        _codeWarming = true;
        void Once(Scene _)
        {
            SceneManager.sceneLoaded -= Once;
            CodeWarmup.Start(firstScene);
        }
        SceneManager.sceneLoaded += Once;
    }

    /// <summary>
    /// Synthesises the music and the menu's and HUD's sounds on a worker thread at start, so that
    /// they are ready when first played. Started once per run; every other sound is made when a
    /// scene that uses it is built (see <see cref="KeepSceneSounds"/>), and a clip played before
    /// it is ready joins the mix as soon as it is.
    /// </summary>
    public static void WarmSounds()
    {
        _warming ??= Task.Run(() =>
        {
            try
            {
                foreach (var key in SoundContent.MusicKeys) SoundLibrary.Synthesize(key);
                foreach (var key in SoundContent.HudKeys) SoundLibrary.Synthesize(key);
                foreach (var key in SoundContent.MenuKeys) SoundLibrary.Synthesize(key);
            }
            catch (Exception ex)
            {
                Debug.LogWarning($"Sounds could not be prepared in advance ({ex.Message}); each is made when first played.");
            }
        });
    }

    /// <summary>
    /// A scene was built: the sounds it took are synthesised in the background now, and those of
    /// the scene before that it does not use are let go (all of them would be some 50 MB).
    /// </summary>
    static void KeepSceneSounds(Scene scene)
    {
        SoundLibrary.ReleaseUnused();
        SoundLibrary.PrepareHandedOut();
    }

    /// <summary>The start-up object (settings, landscape) and the persistent managers, unless they exist.</summary>
    public static void CreateBootObjects(string? scenePath = null)
    {
        WarmCode(scenePath ?? FirstScenePath);
        WarmSounds();
        var boot = new GameObject(nameof(LoadController));
        boot.AddComponent<LoadController>();
        CreatePersistentManagers();
    }

    /// <summary>
    /// The object "MainManager", tagged "BaseManager", with the global sound manager and the
    /// language manager; kept across scenes. Made once: a second call returns the first.
    /// </summary>
    public static GameObject CreatePersistentManagers()
    {
        var existing = GameObject.FindWithTag(SoundManager_Base.Tag);
        if (existing) return existing!;
        SceneManager.sceneLoaded += KeepSceneSounds;
        var go = new GameObject(ManagerName) { tag = SoundManager_Base.Tag };
        // Inactive while its fields are set, so the managers wake with their data.
        go.SetActive(false);
        go.AddComponent<SoundManager_Base>();
        var language = go.AddComponent<LanguageManager>();
        language._languagesContainer = LanguageContent.Containers();
        Object.DontDestroyOnLoad(go);
        go.SetActive(true);
        Ads.GoogleAds.CreateWrapper();
        return go;
    }
}
