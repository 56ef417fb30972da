namespace Ads;

public enum AdLoadState
{
    /// <summary>No interstitial loaded or loading.</summary>
    Waiting = 0,
    /// <summary>A load has been requested.</summary>
    StartLoad = 1,
    /// <summary>An interstitial is loaded and ready.</summary>
    EndLoad = 2,
    /// <summary>The interstitial is on screen.</summary>
    StartShow = 3,
}
