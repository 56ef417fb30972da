namespace Ads;

/// <summary>
/// The advertising layer the game talks to: an interstitial made for an ad unit, loaded with a
/// request and shown. A network raises the interstitial's events on the main thread; they may
/// come inside <see cref="IInterstitialAd.LoadAd"/> or on a later frame.
/// </summary>
public interface IAdNetwork
{
    IInterstitialAd CreateInterstitial(string adUnitId);
}

public interface IInterstitialAd
{
    /// <summary>The requested interstitial is ready to show.</summary>
    event EventHandler<EventArgs>? OnAdLoaded;
    /// <summary>A load failed; the arguments carry the network's message.</summary>
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    /// <summary>The player closed a shown interstitial.</summary>
    event EventHandler<EventArgs>? OnAdClosed;

    string AdUnitId { get; }
    void LoadAd(AdRequest request);
    /// <summary>Puts the loaded interstitial on screen; without one loaded it does nothing.</summary>
    void Show();
}

public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>
/// What a load asks the network for. The game adds nothing but, after the player refused
/// personalised advertising, the non-personalised mark: the extra "npa" = "1".
/// </summary>
public sealed class AdRequest
{
    public const string NonPersonalizedKey = "npa";
    public const string NonPersonalizedValue = "1";

    readonly Dictionary<string, string> _extras;

    AdRequest(Dictionary<string, string> extras) => _extras = extras;

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public bool IsNonPersonalized =>
        _extras.TryGetValue(NonPersonalizedKey, out var v) && v == NonPersonalizedValue;

    public sealed class Builder
    {
        readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        /// <summary>Asks for advertisements that are not chosen from the player's interests.</summary>
        public Builder NonPersonalized() => AddExtra(NonPersonalizedKey, NonPersonalizedValue);

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}
