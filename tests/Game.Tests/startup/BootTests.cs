/*
 * Boots the whole game on a headless host and checks what stands once the main menu is reached:
 * settings written, one tagged manager object carrying sound and language, and menu music playing.
 * A second test covers a start path that is not registered.
 */
using Components.Sound;
using Game.Tests.Support;
using Language;
using Load;

namespace Game.Tests.Startup;

public class BootTests
{
    [Fact]
    public void The_first_scene_creates_the_settings_and_the_managers_then_reaches_the_main_menu()
    {
        // The test keeps hold of the store so that it can see what booting wrote to it.
        var store = new MemoryKeyValueStore();
        using var scope = new HostScope(GameHost.Create(store));
        var op = GameBoot.Start(null);
        // The splash hands over to the menu within five and a half seconds of the start.
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/MainMenu/MainMenu", 5.4f));
        scope.Host.Step(5); // the menu starts its music when it first runs

        Assert.True(op.isDone);
        Assert.Equal("Levels/MainMenu/MainMenu", SceneManager.GetActiveScene().path);
        Assert.Equal(1, store.Values["versionSettings"]);
        var manager = GameObject.FindWithTag("BaseManager");
        Assert.NotNull(manager);
        Assert.Equal("MainManager", manager!.name);
        Assert.NotNull(SoundManager_Base.Instance);
        Assert.Same(manager, SoundManager_Base.Instance!.gameObject);
        Assert.NotNull(manager.GetComponent<LanguageManager>());
        // The text comes back with its {0} unfilled; putting in the level number is left to the
        // caller.
        Assert.Equal("Level {0}", LanguageManager.GetString("menu_continue_level"));
        Assert.True(SoundManager_Base.Instance.IsPlaying("Main"));
        Assert.True(scope.Host.LogContains("Scene activated: Levels/MainMenu/MainMenu"));
    }

    [Fact]
    public void Starting_on_an_unknown_scene_names_the_known_ones()
    {
        using var scope = new HostScope(GameHost.Create());
        // The exception comes from Start itself, before any frame is run.
        var ex = Assert.Throws<GameStartException>(() => GameBoot.Start("Levels/Nowhere"));
        Assert.Contains("Levels/Nowhere", ex.Message);
        Assert.Contains("Levels/Lvl13/Lvl13", ex.Message);
    }
}
