using Ads;

/// <summary>
/// The attempt counter of a level: counts every scene load while it is in charge and asks for an
/// interstitial when the count reaches the threshold (2, 4, 3, 2, then every load). The counter of
/// the level being played survives scene changes; a new scene of the same level drops its own.
/// Level builders add one with <see cref="AddTo"/>.
/// </summary>
public sealed class AdsHelper : Behaviour
{
    static AdsHelper? instance;
    static int currentLevel = -1;

    public int levelNumber;
    public int currentAttempts = -1;
    public int showedAdsCount;
    public int[] attemptsForAds = { 2, 4, 3, 2 };
    public bool isSubscribedOnLoad;

    /// <summary>The counter in charge, or null.</summary>
    public static AdsHelper? Instance => instance ? instance : null;

    /// <summary>The level number of the counter in charge (-1 before any).</summary>
    public static int CurrentLevel => currentLevel;

    /// <summary>
    /// The counter of a level scene: one line in the level's builder. It sits on its own root object,
    /// since it outlives the scene.
    /// </summary>
    public static AdsHelper AddTo(int levelNumber)
    {
        var go = new GameObject(nameof(AdsHelper));
        go.SetActive(false);
        var helper = go.AddComponent<AdsHelper>();
        helper.levelNumber = levelNumber;
        go.SetActive(true);
        return helper;
    }

    /// <summary>
    /// Every level scene (levels 1 to 13 and the egg level) takes part in the attempt count: its
    /// builder gets a counter with its level number. Runs after the scenes are registered.
    /// </summary>
    public static void CountAttemptsInLevels()
    {
        for (int level = 1; level <= Game.LvlManager.EggLevel; level++)
        {
            var path = level == Game.LvlManager.EggLevel ? Game.LvlManager.EggPath : Game.LvlManager.LevelPath(level);
            if (!SceneRegistry.TryGet(path, out var build)) continue;
            int number = level;
            SceneRegistry.Register(path, () =>
            {
                build();
                AddTo(number);
            });
        }
    }

    protected override void Awake()
    {
        if (!instance) instance = this;
        if (levelNumber == currentLevel && !ReferenceEquals(instance, this))
        {
            // The same level again: the counter in charge keeps counting.
            DestroyImmediate(gameObject);
            return;
        }
        if (!isSubscribedOnLoad)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
            isSubscribedOnLoad = true;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
        currentLevel = levelNumber;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (levelNumber != currentLevel)
        {
            // Another level's counter took charge; this one counts this last load and goes.
            Unsubscribe();
            DestroyImmediate(gameObject);
        }
        currentAttempts++;
        if (showedAdsCount <= 3 && currentAttempts < attemptsForAds[showedAdsCount]) return;
        InterstitialHold.Begin();
        Time.timeScale = 0f;
        GoogleAds.ShowAd(Resume, ResumeAfterError);
        currentAttempts = 0;
        showedAdsCount++;
    }

    static void Resume()
    {
        InterstitialHold.End();
        Time.timeScale = 1f;
    }

    static void ResumeAfterError(string message)
    {
        Debug.Log($"No interstitial this time: {message}");
        InterstitialHold.End();
        Time.timeScale = 1f;
    }

    void Unsubscribe()
    {
        if (!isSubscribedOnLoad) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        isSubscribedOnLoad = false;
    }

    protected override void OnDestroy() => Unsubscribe();

    internal static void ResetStatics()
    {
        instance = null;
        currentLevel = -1;
    }
}
