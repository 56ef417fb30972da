namespace Ads;

/// <summary>A plain entry to the wrapper for code that wants an interstitial now.</summary>
public static class AdsController
{
    public static void ShowAd(Action? onSuccess = null, Action<string>? onError = null) => GoogleAds.ShowAd(onSuccess, onError);

    public static AdLoadState GetState() => GoogleAds.GetState();
}
