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
}
