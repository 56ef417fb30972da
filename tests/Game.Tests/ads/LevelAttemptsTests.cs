using Ads;
using Game.Tests.Support;

namespace Game.Tests.Ads;

/// <summary>The level scenes themselves take part in the attempt count.</summary>
public class LevelAttemptsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(LvlManager.EggLevel)]
    public void Every_level_scene_brings_a_counter_with_its_number(int level)
    {
        using var scope = new HostScope(GameHost.Create());
        var path = level == LvlManager.EggLevel ? LvlManager.EggPath : LvlManager.LevelPath(level);
        scope.Host.Finish(GameBoot.Start(path));
        Assert.NotNull(AdsHelper.Instance);
        Assert.Equal(level, AdsHelper.CurrentLevel);
    }

    [Fact]
    public void Retrying_a_level_twice_freezes_it_behind_the_card_until_the_player_closes_it()
    {
        using var scope = new HostScope(GameHost.Create());
        ServicesConfig.Current = new ServicesConfig { interstitials = true, adUnitId = "unit", interstitialLoadSeconds = 0.2f };
        var host = scope.Host;
        host.Finish(GameBoot.Start(LvlManager.LevelPath(1)));
        host.RunSeconds(1f);

        host.Finish(LvlManager.LoadLevel(1)); // retry 1: no card
        host.RunSeconds(1f);
        Assert.Null(GameObject.Find("Interstitial"));
        Assert.Equal(1f, Time.timeScale);

        host.Finish(LvlManager.LoadLevel(1)); // retry 2: the first card
        Assert.True(host.RunUntil(() => GameObject.Find("Interstitial/Card/Close") != null, 3f));
        Assert.Equal(0f, Time.timeScale);
        host.RunSeconds(1f);
        Assert.Equal(0f, Time.timeScale); // frozen for as long as the card is up

        host.TapObject(GameObject.Find("Interstitial/Card/Close")!);
        host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.Find("Interstitial"));
        Assert.Equal(LvlManager.LevelPath(1), SceneManager.GetActiveScene().path);
    }

    [Theory]
    [InlineData("while it loads", 6f)]   // still loading the card asked for at start when the level needs it
    [InlineData("while it is up", 0.2f)]
    public void Esc_and_the_hud_cannot_resume_the_level_behind_the_card_and_esc_closes_the_card_itself(string when, float loadSeconds)
    {
        using var scope = new HostScope(GameHost.Create());
        ServicesConfig.Current = new ServicesConfig { interstitials = true, adUnitId = "unit", interstitialLoadSeconds = loadSeconds };
        var host = scope.Host;
        host.Finish(GameBoot.Start(LvlManager.LevelPath(1)));
        host.RunSeconds(1f);
        host.Finish(LvlManager.LoadLevel(1));
        host.RunSeconds(1f);
        host.Finish(LvlManager.LoadLevel(1)); // retry 2: the card is asked for and the level frozen
        var hud = Levels.Lvl1.Level1Manager.Instance!.buttonsController!;
        var look = hud.pause!.currentcontroller;
        Assert.Equal(0f, Time.timeScale);
        if (when == "while it is up") Assert.True(host.RunUntil(() => GameObject.Find("Interstitial/Card/Close") != null, 3f));

        host.TypeKey(KeyCode.Escape);
        host.TapObject(hud.pause.gameObject);
        host.TapObject(hud.retry!.gameObject);
        if (when == "while it loads")
        {
            Assert.Null(GameObject.Find("Interstitial"));
            Assert.Equal(0f, Time.timeScale);
            Assert.True(host.RunUntil(() => GameObject.Find("Interstitial/Card/Close") != null, loadSeconds));
            host.TypeKey(KeyCode.Escape);
        }
        host.Step();

        // Esc closed the card, and only the card: the level runs on from where it stood, unpaused.
        Assert.Null(GameObject.Find("Interstitial"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hud.pause_panel.isShown);
        Assert.Equal(look, hud.pause.currentcontroller);
        Assert.Same(hud, Levels.Lvl1.Level1Manager.Instance!.buttonsController);
        host.RunSeconds(1.5f);
        Assert.Same(hud, Levels.Lvl1.Level1Manager.Instance!.buttonsController); // the tapped retry did not reload
        Assert.Equal(1f, Time.timeScale);

        host.TypeKey(KeyCode.Escape); // with the card gone Esc pauses as before
        Assert.Equal(0f, Time.timeScale);
        Assert.True(hud.pause_panel.isShown);
    }

    [Fact]
    public void Behind_the_card_the_levels_own_keys_and_taps_do_nothing_and_after_it_they_play_again()
    {
        using var scope = new HostScope(GameHost.Create());
        ServicesConfig.Current = new ServicesConfig { interstitials = true, adUnitId = "unit", interstitialLoadSeconds = 0.2f };
        var host = scope.Host;
        host.Finish(GameBoot.Start(LvlManager.EggPath));
        host.RunSeconds(1f);
        host.Finish(LvlManager.LoadEggLevel());
        host.RunSeconds(1f);
        host.Finish(LvlManager.LoadEggLevel()); // retry 2: the card
        Assert.True(host.RunUntil(() => GameObject.Find("Interstitial/Card/Close") != null, 3f));
        host.Step(3);
        var guard = Levels.LvlEgg.LevelEggManager.Instance!.security!;
        var at = guard.Type;
        Assert.NotEqual(Levels.LvlEgg.PosType.Null, at);

        // The egg level's keys for every ramp, and taps where the ramps are: none reaches the guard.
        foreach (var key in new[] { KeyCode.Q, KeyCode.A, KeyCode.P, KeyCode.L, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow })
        {
            host.TypeKey(key);
            Assert.Equal(at, guard.Type);
        }
        Time.timeScale = 1f; // even were the game not frozen, the card holds the keys
        host.TypeKey(KeyCode.P);
        Assert.Equal(at, guard.Type);
        Time.timeScale = 0f;

        host.TapObject(GameObject.Find("Interstitial/Card/Close")!);
        host.Step();
        Assert.Null(GameObject.Find("Interstitial"));
        var other = at == Levels.LvlEgg.PosType.TopRight ? KeyCode.L : KeyCode.P;
        host.TypeKey(other);
        Assert.NotEqual(at, guard.Type);
    }
}
