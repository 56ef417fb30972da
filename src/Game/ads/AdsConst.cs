using Game;

namespace Ads;

public static class AdsConst
{
    /// <summary>The interstitial ad unit of the maker's account: the "ads.adUnitId" service setting.</summary>
    public static string GOOGLE_ADS_ID => ServicesConfig.Current.adUnitId;
}
