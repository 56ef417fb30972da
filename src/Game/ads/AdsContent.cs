/*
 * Registers the interstitial card's builder under the path DesktopInterstitial loads it by, and
 * clears the advertising area's statics and the cached service settings together.
 */
namespace Ads;

/// <summary>The advertising area's content and statics.</summary>
public static class AdsContent
{
    public static void Register() => ResourceRegistry.RegisterTemplate(DesktopAdNetwork.CardPath, InterstitialCard.Build);

    public static void ResetStatics()
    {
        GoogleAds.ResetStatics();
        AdsHelper.ResetStatics();
        DesktopAdRunner.ResetStatics();
        InterstitialHold.ResetStatics();
        Game.ServicesConfig.ResetStatics();
    }
}
