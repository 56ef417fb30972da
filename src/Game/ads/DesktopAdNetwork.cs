/*
 * Shows interstitials built from the game's own card template. CreateInterstitial hands out an
 * object that shares the network's settings and request list. Its LoadAd either fails inside the
 * call or starts a coroutine on DesktopAdRunner, which later raises OnAdLoaded or
 * OnAdFailedToLoad. Show then instantiates the card, whose close callback destroys it and raises
 * OnAdClosed. A load is used up by showing it, so LoadAd must come before each Show.
 */
using System.Collections;
using Game;

namespace Ads;

/// <summary>
/// The desktop's advertising network: our own full-screen card (the resource
/// <see cref="CardPath"/>) instead of a third party's. A load takes a short real-time wait; a
/// switched-off setting or a missing ad unit fails at once, a missing card fails after the wait.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const string CardPath = "Ads/Interstitial/EggLevel";

    readonly ServicesConfig _config;

    public DesktopAdNetwork(ServicesConfig config) => _config = config;

    /// <summary>Every request this network was given, newest last (for the log and for tests).</summary>
    public List<AdRequest> Requests { get; } = new();

    public IInterstitialAd CreateInterstitial(string adUnitId) => new DesktopInterstitial(this, _config, adUnitId);

    internal sealed class DesktopInterstitial : IInterstitialAd
    {
        readonly DesktopAdNetwork _network;
        readonly ServicesConfig _config;
        bool _loading, _loaded;
        GameObject? _card;

        public DesktopInterstitial(DesktopAdNetwork network, ServicesConfig config, string adUnitId)
        {
            _network = network;
            _config = config;
            AdUnitId = adUnitId;
        }

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdClosed;

        public string AdUnitId { get; }

        public void LoadAd(AdRequest request)
        {
            _network.Requests.Add(request);
            if (!_config.interstitials)
            {
                Fail("interstitials are switched off (\"ads.interstitials\" in assets/config/services.json)");
                return;
            }
            if (string.IsNullOrWhiteSpace(AdUnitId))
            {
                Fail("no ad unit is set (\"ads.adUnitId\" in assets/config/services.json)");
                return;
            }
            // A repeated call while loading or loaded raises no event of its own, though its
            // request is already recorded above.
            if (_loading || _loaded) return;
            _loading = true;
            DesktopAdRunner.Get().StartCoroutine(Load());
        }

        IEnumerator Load()
        {
            // Waits in real time because AdsHelper sets the time scale to 0 before asking for an
            // ad. A setting of 0 still yields once, so the result arrives after LoadAd has
            // returned.
            if (_config.interstitialLoadSeconds > 0) yield return new WaitForSecondsRealtime(_config.interstitialLoadSeconds);
            else yield return null;
            // Cleared before the card check, so a load that fails there can be requested again.
            _loading = false;
            if (!ResourceRegistry.Has(CardPath))
            {
                Fail($"no interstitial card at the resource '{CardPath}'");
                yield break;
            }
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        void Fail(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

        public void Show()
        {
            if (!_loaded || _card) return;
            var template = Resources.Load<Template>(CardPath);
            if (template is null) return;
            // Spends the load: another Show does nothing until LoadAd succeeds again.
            _loaded = false;
            var card = Object.Instantiate(template);
            Object.DontDestroyOnLoad(card);
            _card = card;
            if (card.GetComponent<InterstitialCard>() is { } c) c.closed = Close;
        }

        /// <summary>
        /// Drops the card before raising OnAdClosed, because GoogleAds starts its next load inside
        /// that handler.
        /// </summary>
        void Close()
        {
            if (_card) Object.Destroy(_card);
            _card = null;
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }
    }
}

/// <summary>The network's clock: a persistent object whose routines wait in real time.</summary>
public sealed class DesktopAdRunner : Behaviour
{
    static DesktopAdRunner? _live;

    public static DesktopAdRunner Get()
    {
        // A destroyed runner tests false, so a new one replaces it.
        if (_live) return _live!;
        var go = new GameObject("DesktopAds");
        DontDestroyOnLoad(go);
        _live = go.AddComponent<DesktopAdRunner>();
        return _live;
    }

    protected override void OnDestroy()
    {
        // An older runner destroyed late must not clear the reference to its successor.
        if (ReferenceEquals(_live, this)) _live = null;
    }

    internal static void ResetStatics() => _live = null;
}
