/*
 * Checks when the per-level counter brings up an interstitial as scenes are loaded, and which
 * counter survives a scene change. Rig starts the engine, settings and ad wrapper with a
 * hand-driven network, and registers small scenes that add a counter for their level. Tests go
 * through Rig.Load, which loads a scene, reports whether an ad was shown and closes it, checking
 * on the way that the game freezes and resumes. The failure test drives the network itself.
 */
using Ads;
using Game.Tests.Support;
using Load;

namespace Game.Tests.Ads;

public class AdsHelperTests
{
    /// <summary>Scenes "Test/Lvl{n}" holding a counter for level n, "Test/Plain" holding none; a network that loads at once.</summary>
    sealed class Rig : IDisposable
    {
        public readonly HostScope Scope;
        public readonly FakeAdNetwork Network = new() { LoadAtOnce = true };

        /// <summary>
        /// The order matters: creating the host resets the game's statics, and the settings and the
        /// network must be in place before the wrapper starts its first load. The final step runs
        /// that first frame, so an ad is ready before any test scene loads.
        /// </summary>
        public Rig()
        {
            Scope = new HostScope(GameHost.Create());
            Settings.Load();
            GoogleAds.Network = Network;
            GoogleAds.CreateWrapper();
            for (int lvl = 1; lvl <= 3; lvl++)
            {
                // The scene callback runs later, when the loop variable has already reached 4; the
                // copy keeps the level that belongs to this scene.
                int n = lvl;
                SceneRegistry.Register($"Test/Lvl{n}", () => AdsHelper.AddTo(n));
            }
            SceneRegistry.Register("Test/Plain", () => new GameObject("marker"));
            Host.Step();
        }

        public HeadlessHost Host => Scope.Host;

        /// <summary>
        /// Summed over all ads, because closing one makes the wrapper create another.
        /// </summary>
        public int Shows => Network.Created.Sum(a => a.Shows);

        /// <summary>Loads a scene; returns whether it brought an interstitial, which is then closed.</summary>
        public bool Load(string path)
        {
            int before = Shows;
            Host.LoadScene(path);
            bool shown = Shows > before;
            if (shown)
            {
                Assert.Equal(0f, Time.timeScale);
                // Closing is needed before the next load, since the wrapper refuses a request
                // while an ad is still on screen.
                Network.Created.Last(a => a.Shows > 0).Closed();
                Assert.Equal(1f, Time.timeScale);
            }
            else Assert.Equal(1f, Time.timeScale);
            return shown;
        }

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>
    /// A destroyed component converts to false, so the last filter leaves the living counters.
    /// </summary>
    static List<AdsHelper> Counters() =>
        Runtime.Current.AllObjects().Select(o => o.GetComponent<AdsHelper>()).OfType<AdsHelper>().Where(h => h).ToList();

    [Fact]
    public void One_level_played_again_and_again_brings_interstitials_at_retries_2_6_9_11_and_every_load_after()
    {
        using var rig = new Rig();
        var withAd = new List<int>();
        var attempts = new List<int>();
        for (int load = 0; load <= 15; load++)
        {
            if (rig.Load("Test/Lvl1")) withAd.Add(load);
            attempts.Add(AdsHelper.Instance!.currentAttempts);
        }

        // The gaps between ads are 2, 4, 3, 2 and then 1. Load 0 creates the counter and leaves it
        // at 0; load 2 brings the attempts to 2, which shows an ad and sets them back to 0, and
        // the next ad needs four more loads.
        Assert.Equal(new[] { 2, 6, 9, 11, 12, 13, 14, 15 }, withAd);
        Assert.Equal(new[] { 0, 1, 0, 1, 2, 3, 0, 1, 2, 0, 1, 0, 0, 0, 0, 0 }, attempts);
        Assert.Equal(8, AdsHelper.Instance!.showedAdsCount);
    }

    [Fact]
    public void A_second_counter_for_the_same_level_is_destroyed_at_once_and_the_counts_stay_with_the_first()
    {
        using var rig = new Rig();
        rig.Load("Test/Lvl2");
        var first = AdsHelper.Instance;
        rig.Load("Test/Lvl2");

        Assert.Same(first, AdsHelper.Instance);
        Assert.Single(Counters());
        Assert.Equal(1, first!.currentAttempts);
        Assert.Equal(2, AdsHelper.CurrentLevel);
    }

    [Fact]
    public void Scenes_without_a_counter_count_for_the_counter_in_charge_and_going_back_keeps_its_counts()
    {
        using var rig = new Rig();
        rig.Load("Test/Lvl1");
        var first = AdsHelper.Instance;
        // The plain scene raises the count from 0 to 1, so the return to level 1 makes it 2 and
        // brings the ad.
        Assert.False(rig.Load("Test/Plain"));
        Assert.True(rig.Load("Test/Lvl1"));
        Assert.Same(first, AdsHelper.Instance);
    }

    [Fact]
    public void Leaving_for_another_level_counts_once_more_for_the_outgoing_counter_which_then_goes()
    {
        using var rig = new Rig();
        rig.Load("Test/Lvl1");
        rig.Load("Test/Lvl1");
        var outgoing = AdsHelper.Instance!;

        // The outgoing counter's third load reaches its threshold of 2 on the way out.
        Assert.True(rig.Load("Test/Lvl3"));

        Assert.False(outgoing);
        var incoming = AdsHelper.Instance!;
        Assert.Equal(3, incoming.levelNumber);
        Assert.Equal(0, incoming.currentAttempts);
        Assert.Single(Counters());

        // A later visit to level 1 starts a fresh count.
        rig.Load("Test/Lvl1");
        Assert.Equal(0, AdsHelper.Instance!.currentAttempts);
        Assert.Equal(0, AdsHelper.Instance.showedAdsCount);
    }

    [Fact]
    public void A_failed_interstitial_lets_the_game_go_on_at_once()
    {
        using var rig = new Rig();
        rig.Network.LoadAtOnce = false;
        rig.Network.Last.Failed("no fill"); // the start-up load
        rig.Load("Test/Lvl1");
        rig.Load("Test/Lvl1");
        // Called on the host because Rig.Load expects time to run again when no ad was shown,
        // whereas here the game stays frozen until the network answers.
        rig.Host.LoadScene("Test/Lvl1"); // the threshold: frozen while the new load runs

        Assert.Equal(0f, Time.timeScale);
        rig.Network.Last.Failed("no fill");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Host.LogContains("RewardedVideo ad failed to load with error: no fill"));
    }
}
