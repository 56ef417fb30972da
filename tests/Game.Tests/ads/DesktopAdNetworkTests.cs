/*
 * Checks the desktop ad network, which shows a card built from a resource in place of a real ad,
 * through the same wrapper calls the game makes. Start boots the game objects under an optional
 * configuration and runs one frame, which begins the first load. Tests then let time pass, request
 * an ad and look for the card by its object path. Each test that freezes the game does so itself
 * and relies on a callback to set the time scale back to 1.
 */
using Ads;
using Engine.UI;
using Game.Tests.Support;
using Load;

namespace Game.Tests.Ads;

public class DesktopAdNetworkTests
{
    /// <summary>
    /// The configuration goes in before the boot objects are made, because the frame stepped here
    /// already starts a load with it. Passing null keeps the default one.
    /// </summary>
    static HostScope Start(ServicesConfig? config = null)
    {
        var scope = new HostScope(GameHost.Create());
        if (config is not null) ServicesConfig.Current = config;
        // Settings, the language manager and the wrapper, as a start of the game makes them.
        GameBoot.CreateBootObjects();
        scope.Host.Step();
        return scope;
    }

    /// <summary>
    /// The load time is fixed at 0.5 seconds, which is why tests wait 0.6 before they expect a
    /// result.
    /// </summary>
    static ServicesConfig Config(bool interstitials = true, string adUnit = "unit") =>
        new() { interstitials = interstitials, adUnitId = adUnit, interstitialLoadSeconds = 0.5f };

    [Fact]
    public void The_card_loads_after_a_short_wait_shows_frozen_over_the_game_and_its_close_button_resumes()
    {
        using var scope = Start();
        var host = scope.Host;
        Assert.Equal(AdLoadState.StartLoad, GoogleAds.GetState());
        host.RunSeconds(0.5f);
        Assert.Equal(AdLoadState.StartLoad, GoogleAds.GetState());
        host.RunSeconds(0.4f);
        Assert.Equal(AdLoadState.EndLoad, GoogleAds.GetState());

        var calls = new List<string>();
        Time.timeScale = 0f;
        GoogleAds.ShowAd(() => { calls.Add("closed"); Time.timeScale = 1f; }, m => calls.Add(m));
        host.Step();

        var card = GameObject.Find("Interstitial");
        Assert.NotNull(card);
        Assert.Equal("Try the egg level!", GameObject.Find("Interstitial/Card/Title")!.GetComponent<Text>()!.text);
        // The backdrop takes taps meant for the game behind.
        Assert.Equal("Backdrop", EventSystem.current!.Raycast(new Vector2(100, 100)).gameObject!.name);

        // A second passes with the time scale at 0: the card neither closes nor resumes the game
        // by itself, and its button must still react to a tap while frozen.
        host.RunSeconds(1f);
        Assert.Equal(0f, Time.timeScale);
        host.TapObject(GameObject.Find("Interstitial/Card/Close")!);
        host.Step();

        Assert.Equal(new[] { "closed" }, calls);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.Find("Interstitial"));
        // The next one starts loading at once.
        Assert.Equal(AdLoadState.StartLoad, GoogleAds.GetState());
    }

    [Fact]
    public void The_card_stays_up_across_a_scene_change()
    {
        // The scene is changed while the card is showing, so it must not belong to the scene being
        // unloaded.
        using var scope = Start(Config());
        scope.Host.RunSeconds(0.6f);
        GoogleAds.ShowAd();
        SceneRegistry.Register("Test/Empty", () => new GameObject("marker"));
        scope.Host.LoadScene("Test/Empty");
        Assert.NotNull(GameObject.Find("Interstitial/Card/Close"));
    }

    public static TheoryData<ServicesConfig, bool, string> Failures => new()
    {
        { Config(interstitials: false), true, "interstitials are switched off" },
        { Config(adUnit: ""), true, "no ad unit is set" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Settings_that_forbid_loading_fail_at_once_with_a_clear_message(ServicesConfig config, bool atOnce, string reason)
    {
        using var scope = Start(config);
        string? error = null;
        Time.timeScale = 0f;
        // No frame is stepped before the checks, so the failure has to arrive inside this call. If
        // the success callback ran instead, the text "shown" would fail the prefix check below.
        GoogleAds.ShowAd(() => error = "shown", m => { error = m; Time.timeScale = 1f; });

        Assert.Equal(atOnce, error is not null);
        Assert.StartsWith("RewardedVideo ad failed to load with error: ", error);
        Assert.Contains(reason, error);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(AdLoadState.Waiting, GoogleAds.GetState());
        // Twice the configured load time, enough for a load that had wrongly gone ahead to put up
        // its card.
        scope.Host.RunSeconds(1f);
        Assert.Null(GameObject.Find("Interstitial"));
    }

    [Fact]
    public void A_missing_card_template_fails_the_load_with_its_path()
    {
        using var scope = Start(Config());
        // The load is already running at this point, so the template is missed when the wait ends
        // and not when the load starts. The request made meanwhile gets the error, even though the
        // time scale is 0.
        ResourceRegistry.Unregister(DesktopAdNetwork.CardPath);
        string? error = null;
        Time.timeScale = 0f;
        GoogleAds.ShowAd(null, m => { error = m; Time.timeScale = 1f; });
        scope.Host.RunSeconds(0.6f);

        Assert.Equal("RewardedVideo ad failed to load with error: no interstitial card at the resource 'Ads/Interstitial/EggLevel'", error);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_refusal_marks_the_desktop_requests_too()
    {
        // Set up by hand and not through Start, as the test needs the network object to read its
        // requests. Consent is refused before the wrapper's first frame because that frame sends
        // the request.
        using var scope = new HostScope(GameHost.Create());
        Settings.Load();
        Settings.player.gdpr.personalized = false;
        var network = new DesktopAdNetwork(Config());
        GoogleAds.Network = network;
        GoogleAds.CreateWrapper();
        scope.Host.Step();
        Assert.True(Assert.Single(network.Requests).IsNonPersonalized);
    }
}
