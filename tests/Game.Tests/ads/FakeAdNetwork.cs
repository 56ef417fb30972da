using Ads;

namespace Game.Tests.Ads;

/// <summary>A network the test drives by hand: it records what the wrapper asks and raises the events when told.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    public readonly List<FakeInterstitial> Created = new();

    /// <summary>Answer every load at once with "loaded" (the events then arrive inside the load call).</summary>
    public bool LoadAtOnce;

    public FakeInterstitial Last => Created[^1];

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(this, adUnitId);
        Created.Add(ad);
        return ad;
    }

    public sealed class FakeInterstitial : IInterstitialAd
    {
        readonly FakeAdNetwork _network;

        public FakeInterstitial(FakeAdNetwork network, string adUnitId)
        {
            _network = network;
            AdUnitId = adUnitId;
        }

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdClosed;

        public string AdUnitId { get; }
        public readonly List<AdRequest> Requests = new();
        public int Shows;

        public void LoadAd(AdRequest request)
        {
            Requests.Add(request);
            if (_network.LoadAtOnce) Loaded();
        }

        public void Show() => Shows++;

        public void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
        public void Failed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        public void Closed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
