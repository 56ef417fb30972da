/*
 * Checks the ad wrapper's states and callbacks against a network whose events the test raises by
 * hand. Rig boots one wrapper and steps a frame, so a test begins with one load running and
 * unanswered. The state goes from StartLoad to EndLoad when the ad is loaded, to StartShow when it
 * is shown, and back to StartLoad once it is closed; a failed load leads to Waiting. Rig.Show
 * requests an ad and records the callbacks in Calls, in the order they arrive.
 */
using Ads;
using Game.Tests.Support;
using Load;

namespace Game.Tests.Ads;

public class GoogleAdsTests
{
    /// <summary>A fresh engine with settings, a hand-driven network and one wrapper that has run its first frame.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HostScope Scope;
        public readonly FakeAdNetwork Network = new();
        public readonly GoogleAds Ads;
        public readonly List<string> Calls = new();

        /// <summary>
        /// Consent is set before the wrapper exists because the step at the end sends the first
        /// request, which already has to follow it.
        /// </summary>
        public Rig(bool personalized = true)
        {
            Scope = new HostScope(GameHost.Create());
            Settings.Load();
            Settings.player.gdpr.personalized = personalized;
            GoogleAds.Network = Network;
            Ads = GoogleAds.CreateWrapper();
            Host.Step();
        }

        public HeadlessHost Host => Scope.Host;

        /// <summary>
        /// The prefix keeps an error apart from a success in the one shared list.
        /// </summary>
        public void Show() => GoogleAds.ShowAd(() => Calls.Add("success"), m => Calls.Add("error: " + m));

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void The_first_run_starts_one_load_for_the_configured_ad_unit_and_a_loaded_event_makes_it_ready()
    {
        using var rig = new Rig();
        Assert.Single(rig.Network.Created);
        Assert.Equal("museum-night-desktop-interstitial", rig.Network.Last.AdUnitId);
        Assert.Single(rig.Network.Last.Requests);
        Assert.Equal(AdLoadState.StartLoad, GoogleAds.GetState());

        rig.Network.Last.Loaded();
        Assert.Equal(AdLoadState.EndLoad, rig.Ads.State);
    }

    /// <summary>
    /// No frame runs between the request and the checks, so the ad must be shown before ShowAd
    /// returns. The callback list stays empty because success is reported on closing, not on
    /// showing.
    /// </summary>
    [Fact]
    public void A_request_while_one_is_loaded_shows_it_inside_the_call()
    {
        using var rig = new Rig();
        rig.Network.Last.Loaded();

        rig.Show();

        Assert.Equal(AdLoadState.StartShow, rig.Ads.State);
        Assert.Equal(1, rig.Network.Last.Shows);
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_request_with_nothing_loaded_loads_and_shows_when_the_network_answers_even_while_the_game_is_frozen()
    {
        using var rig = new Rig();
        // Failing the start-up load puts the wrapper in Waiting, so the request below has to
        // create a second ad.
        rig.Network.Last.Failed("no fill");
        Assert.Equal(AdLoadState.Waiting, rig.Ads.State);

        Time.timeScale = 0f;
        rig.Show();
        Assert.Equal(2, rig.Network.Created.Count);
        Assert.Equal(AdLoadState.StartLoad, rig.Ads.State);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(0, rig.Network.Last.Shows);

        rig.Network.Last.Loaded();
        // Time is still frozen, so the wait for the loaded ad cannot depend on scaled time; 0.12
        // seconds is the longest delay allowed here.
        rig.Host.RunSeconds(0.12f);
        Assert.Equal(1, rig.Network.Last.Shows);
        Assert.Equal(AdLoadState.StartShow, rig.Ads.State);
    }

    [Fact]
    public void A_request_while_one_is_on_screen_is_refused_and_the_first_request_keeps_its_callbacks()
    {
        using var rig = new Rig();
        rig.Network.Last.Loaded();
        rig.Show();
        var second = new List<string>();

        // The refusal goes to the new request's own error callback. The callbacks kept for the ad
        // on screen are not replaced, so closing it still reports success to the first request.
        GoogleAds.ShowAd(() => second.Add("success"), m => second.Add(m));

        Assert.Equal(new[] { "Already show!" }, second);
        rig.Network.Last.Closed();
        Assert.Equal(new[] { "success" }, rig.Calls);
        Assert.Equal(new[] { "Already show!" }, second);
    }

    [Fact]
    public void A_failed_load_after_a_request_reports_once_and_shows_nothing()
    {
        using var rig = new Rig();
        // The start-up load is still running, so the request waits for that load and creates no
        // second ad.
        rig.Show();
        rig.Network.Last.Failed("network down");
        rig.Host.RunSeconds(0.5f);

        Assert.Equal(new[] { "error: RewardedVideo ad failed to load with error: network down" }, rig.Calls);
        Assert.Equal(0, rig.Network.Last.Shows);
        Assert.Equal(AdLoadState.Waiting, rig.Ads.State);
        // Nothing loads again until the next request.
        Assert.Single(rig.Network.Created);
        // The wrapper passes the message to the callback and does not log it; logging is left to
        // the caller.
        Assert.False(rig.Host.LogContains("network down"));
    }

    [Fact]
    public void Closing_calls_the_success_callback_then_starts_the_next_load_whose_failure_reaches_the_same_request()
    {
        using var rig = new Rig();
        rig.Network.Last.Loaded();
        rig.Show();
        var shown = rig.Network.Last;

        shown.Closed();

        Assert.Equal(new[] { "success" }, rig.Calls);
        Assert.Equal(2, rig.Network.Created.Count);
        Assert.NotSame(shown, rig.Network.Last);
        Assert.Equal(AdLoadState.StartLoad, rig.Ads.State);

        // The callbacks outlive the request.
        rig.Network.Last.Failed("later");
        Assert.Equal(new[] { "success", "error: RewardedVideo ad failed to load with error: later" }, rig.Calls);
    }

    [Fact]
    public void A_second_wrapper_object_is_destroyed_and_the_first_stays_in_charge()
    {
        using var rig = new Rig();
        var second = new GameObject("AnotherWrapper").AddComponent<GoogleAds>();
        // The extra object is gone after two frames without having started a load of its own,
        // hence the single ad below. Calling CreateWrapper again returns the living wrapper.
        rig.Host.Step(2);

        Assert.False(second);
        Assert.Null(GameObject.Find("AnotherWrapper"));
        Assert.Same(rig.Ads, GoogleAds.Instance);
        Assert.Single(rig.Network.Created);
        Assert.Same(rig.Ads, GoogleAds.CreateWrapper());
    }

    [Fact]
    public void The_wrapper_survives_scene_loads()
    {
        using var rig = new Rig();
        SceneRegistry.Register("Test/Empty", () => new GameObject("marker"));
        rig.Host.LoadScene("Test/Empty");
        // An engine object converts to false once destroyed, so this checks that the wrapper is
        // alive and not merely that the reference is set.
        Assert.True(rig.Ads);
        Assert.Same(rig.Ads, GoogleAds.Instance);
    }

    /// <summary>
    /// The mark is the inverse of the stored consent: personalized false gives a marked request.
    /// Two ads are checked, the start-up load and the reload that closing sets off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Every_request_follows_the_stored_consent_including_the_reload_after_a_close(bool personalized, bool marked)
    {
        using var rig = new Rig(personalized);
        rig.Network.Last.Loaded();
        rig.Show();
        rig.Network.Last.Closed();

        Assert.Equal(2, rig.Network.Created.Count);
        foreach (var ad in rig.Network.Created)
        {
            var request = Assert.Single(ad.Requests);
            Assert.Equal(marked, request.IsNonPersonalized);
            // Nothing but the mark: no keywords, no targeting.
            Assert.Equal(marked ? 1 : 0, request.Extras.Count);
        }
    }

    [Fact]
    public void A_refusal_given_after_start_marks_the_next_load()
    {
        using var rig = new Rig(personalized: true);
        // Consent is read when a request is built: the load made after this is marked, while the
        // first request keeps what it was given.
        Settings.player.gdpr.personalized = false;
        rig.Network.Last.Failed("x");
        rig.Show();
        Assert.True(rig.Network.Last.Requests[0].IsNonPersonalized);
        Assert.False(rig.Network.Created[0].Requests[0].IsNonPersonalized);
    }

    /// <summary>
    /// No wrapper is created here. The error callback must run inside the call, since a caller that
    /// froze the game would otherwise wait for an answer that does not come.
    /// </summary>
    [Fact]
    public void Asking_with_no_wrapper_alive_answers_the_error_callback_so_the_game_can_go_on()
    {
        using var scope = new HostScope(GameHost.Create());
        var calls = new List<string>();
        GoogleAds.ShowAd(() => calls.Add("success"), m => calls.Add(m));
        Assert.Single(calls);
        Assert.NotEqual("success", calls[0]);
        Assert.Equal(AdLoadState.Waiting, AdsController.GetState());
    }
}
