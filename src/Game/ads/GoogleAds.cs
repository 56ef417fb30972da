using System.Collections;
using Load;

namespace Ads;

/// <summary>
/// The one persistent wrapper over the advertising network: keeps one interstitial loaded and
/// shows it on request. The network's events only move <see cref="_state"/> and call the stored
/// callbacks; the show routine watches the state.
/// </summary>
public sealed class GoogleAds : Behaviour
{
    public const string ObjectName = "GoogleAds";
    public const string FailedToLoadPrefix = "RewardedVideo ad failed to load with error: ";
    public const string AlreadyShowing = "Already show!";

    static GoogleAds? _instance;
    static IAdNetwork? _network;

    /// <summary>The network in use: the desktop's own unless a test or a platform sets another.</summary>
    public static IAdNetwork Network
    {
        get => _network ??= new DesktopAdNetwork(Game.ServicesConfig.Current);
        set => _network = value;
    }

    AdLoadState _state = AdLoadState.Waiting;
    IInterstitialAd? _interstitialAd;
    Action? _onSuccess;
    Action<string>? _onError;

    public AdLoadState State => _state;

    /// <summary>The live wrapper, or null.</summary>
    public static GoogleAds? Instance => _instance ? _instance : null;

    /// <summary>The wrapper's own persistent object; a second call while one lives makes nothing.</summary>
    public static GoogleAds CreateWrapper()
    {
        if (Instance is { } live) return live;
        return new GameObject(ObjectName).AddComponent<GoogleAds>();
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        InitInterstitialVideo();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void ShowAd(Action? onSuccess = null, Action<string>? onError = null)
    {
        var live = Instance;
        if (live is null)
        {
            // Nothing can show it; the caller must not stay frozen behind a missing advertisement.
            Debug.Log("An interstitial was asked for, but no advertising wrapper is alive.");
            onError?.Invoke("no advertising wrapper");
            return;
        }
        live.TryToShowVideo(onSuccess, onError);
    }

    public static AdLoadState GetState() => Instance?._state ?? AdLoadState.Waiting;

    void TryToShowVideo(Action? onSuccess, Action<string>? onError)
    {
        if (_state == AdLoadState.StartShow)
        {
            onError?.Invoke(AlreadyShowing);
            return;
        }
        _onSuccess = onSuccess;
        _onError = onError;
        StartCoroutine(ShowVideo());
    }

    // The caller has usually frozen the game, so the poll counts real time.
    static readonly WaitForSecondsRealtime Poll = new(0.1f);

    IEnumerator ShowVideo()
    {
        if (_state == AdLoadState.Waiting) InitInterstitialVideo();
        while (_state == AdLoadState.StartLoad) yield return Poll;
        if (_state == AdLoadState.EndLoad)
        {
            _state = AdLoadState.StartShow;
            _interstitialAd?.Show();
        }
    }

    void InitInterstitialVideo()
    {
        if (_state != AdLoadState.Waiting) return;
        if (_interstitialAd is { } old)
        {
            // Replaced: whatever the old one still says is not about the new load.
            old.OnAdLoaded -= HandleRewardedAdLoaded;
            old.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
            old.OnAdClosed -= HandleRewardedAdClosed;
        }
        var ad = Network.CreateInterstitial(AdsConst.GOOGLE_ADS_ID);
        _interstitialAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdClosed += HandleRewardedAdClosed;

        var request = new AdRequest.Builder();
        // Unknown consent counts as a refusal.
        bool personalized = Settings.IsLoaded && Settings.player.gdpr.personalized;
        if (!personalized) request.NonPersonalized();
        _state = AdLoadState.StartLoad;
        ad.LoadAd(request.Build());
    }

    void HandleRewardedAdLoaded(object? sender, EventArgs args) => _state = AdLoadState.EndLoad;

    void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        var message = FailedToLoadPrefix + args.Message;
        _onError?.Invoke(message);
        _state = AdLoadState.Waiting;
    }

    void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        _onSuccess?.Invoke();
        _state = AdLoadState.Waiting;
        InitInterstitialVideo();
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _network = null;
    }
}
