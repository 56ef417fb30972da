using Game;

namespace Tarvane.Links;

/// <summary>The maker's three links, from the service settings, handed to the desktop's opener.</summary>
public static class ExternalLink
{
    public static string PrivacyUrl => ServicesConfig.Current.privacyPolicyUrl;
    public static string TermsOfUseUrl => ServicesConfig.Current.termsOfUseUrl;
    public static string EmailUrl => ServicesConfig.Current.supportEmail;

    public static void ShowPrivacy() => Show(PrivacyUrl);
    public static void ShowTermsOfUse() => Show(TermsOfUseUrl);
    public static void ShowEmail() => Show(EmailUrl);

    // The opener returns at once; nothing comes back.
    static void Show(string url) => Application.OpenURL(url);
}
