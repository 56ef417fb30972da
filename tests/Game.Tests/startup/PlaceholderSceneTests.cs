using Components.Sound;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Startup;

public class PlaceholderSceneTests
{
    public static TheoryData<string, string, string> Rooms => new()
    {
        { "Levels/Lvl13/Lvl13", "Level 13", "Main_7_13" },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_started_directly_has_the_managers_its_title_its_music_and_a_working_way_back(string path, string title, string music)
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(path);
        scope.Host.RunUntil(() => op.isDone);
        scope.Host.RunSeconds(0.6f); // the fade in

        Assert.Equal(path, SceneManager.GetActiveScene().path);
        Assert.NotNull(GameObject.FindWithTag("BaseManager"));
        Assert.True(Load.Settings.IsLoaded);
        Assert.Equal(title, GameObject.Find("Canvas/Title")!.GetComponent<Text>()!.text);
        Assert.True(SoundManager_Base.Instance!.IsPlaying(music));

        scope.Host.TapObject(GameObject.Find("Canvas/BackToMenu")!);
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/MainMenu/MainMenu", 3f));
        scope.Host.Step(2); // the menu starts its music the frame after it first runs
        Assert.True(SoundManager_Base.Instance!.IsPlaying("Main"));
    }

    [Fact]
    public void Starting_on_an_unknown_scene_names_the_known_ones()
    {
        using var scope = new HostScope(GameHost.Create());
        var ex = Assert.Throws<GameStartException>(() => GameBoot.Start("Levels/Nowhere"));
        Assert.Contains("Levels/Nowhere", ex.Message);
        Assert.Contains("Levels/Lvl13/Lvl13", ex.Message);
    }
}
