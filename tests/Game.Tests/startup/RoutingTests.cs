/*
 * Tests which scene each LvlManager operation loads. BareScenes registers a builder for every
 * destination that merely notes its path, so a test can run the returned operation on the host and
 * see what was built. The player settings lastLevel and doorChoosen steer some routes and are set
 * before the call. Further tests cover delayed activation and the forming of level paths.
 */
using Game.Tests.Support;
using Levels.Interfaces;
using Load;

namespace Game.Tests.Startup;

public class RoutingTests
{
    static readonly string[] Destinations =
    {
        "Levels/Intro/Intro", "Levels/Egg/Egg", "Levels/MainMenu/MainMenu",
        "Levels/BlackRoom/BlackRoom", "Levels/WhiteRoom/WhiteRoom",
        "Levels/Lvl1/Lvl1", "Levels/Lvl2/Lvl2", "Levels/Lvl3/Lvl3", "Levels/Lvl4/Lvl4", "Levels/Lvl5/Lvl5",
        "Levels/Lvl6/Lvl6", "Levels/Lvl7/Lvl7", "Levels/Lvl8/Lvl8", "Levels/Lvl9/Lvl9", "Levels/Lvl10/Lvl10",
        "Levels/Lvl11/Lvl11", "Levels/Lvl12/Lvl12", "Levels/Lvl13/Lvl13",
    };

    /// <summary>Bare scenes under every destination, so the test sees the router alone.</summary>
    static HostScope BareScenes(List<string> built)
    {
        var scope = new HostScope(GameHost.Create());
        // Each builder captures its own path, and adds it when the scene is built, not when it is
        // registered.
        foreach (var path in Destinations) SceneRegistry.Register(path, () => { built.Add(path); new GameObject("marker"); });
        Settings.Load();
        return scope;
    }

    /// <summary>
    /// Level 14 is routed to the Egg scene. LoadIntro shows the intro only in the row with
    /// lastLevel 1; with 2, 7 or 12 it goes to level 1. A door of Null leads to the white room,
    /// like White. Operations without a level number ignore the 0.
    /// </summary>
    [Theory]
    [InlineData("LoadLevel", 1, 1, ColorStatus.Null, "Levels/Lvl1/Lvl1")]
    [InlineData("LoadLevel", 3, 1, ColorStatus.Null, "Levels/Lvl3/Lvl3")]
    [InlineData("LoadLevel", 10, 1, ColorStatus.Null, "Levels/Lvl10/Lvl10")]
    [InlineData("LoadLevel", 13, 1, ColorStatus.Null, "Levels/Lvl13/Lvl13")]
    [InlineData("LoadLevel", 14, 1, ColorStatus.Null, "Levels/Egg/Egg")]
    [InlineData("LoadEggLevel", 0, 1, ColorStatus.Null, "Levels/Egg/Egg")]
    [InlineData("LoadMainMenu", 0, 1, ColorStatus.Null, "Levels/MainMenu/MainMenu")]
    [InlineData("LoadIntro", 0, 1, ColorStatus.Null, "Levels/Intro/Intro")]
    [InlineData("LoadIntro", 0, 2, ColorStatus.Null, "Levels/Lvl1/Lvl1")]
    [InlineData("LoadIntro", 0, 7, ColorStatus.Null, "Levels/Lvl1/Lvl1")]
    [InlineData("LoadIntro", 0, 12, ColorStatus.Null, "Levels/Lvl1/Lvl1")]
    [InlineData("LoadChoosenRoom", 0, 1, ColorStatus.Black, "Levels/BlackRoom/BlackRoom")]
    [InlineData("LoadChoosenRoom", 0, 1, ColorStatus.White, "Levels/WhiteRoom/WhiteRoom")]
    [InlineData("LoadChoosenRoom", 0, 1, ColorStatus.Null, "Levels/WhiteRoom/WhiteRoom")]
    public void Every_destination_loads_its_scene(string operation, int lvl, int lastLevel, ColorStatus door, string expected)
    {
        var built = new List<string>();
        using var scope = BareScenes(built);
        Settings.player.lastLevel = lastLevel;
        Settings.player.doorChoosen = door;

        AsyncOperation op = operation switch
        {
            "LoadLevel" => Game.LvlManager.LoadLevel(lvl),
            "LoadEggLevel" => Game.LvlManager.LoadEggLevel(),
            "LoadMainMenu" => Game.LvlManager.LoadMainMenu(),
            "LoadIntro" => Game.LvlManager.LoadIntro(),
            _ => Game.LvlManager.LoadChoosenRoom(),
        };

        // The router holds nothing back: the caller decides about activation.
        Assert.True(op.allowSceneActivation);
        Assert.Equal(expected, scope.Host.Finish(op));
        // Exactly one entry, so no other scene is built on the way.
        Assert.Equal(new[] { expected }, built);
    }

    [Fact]
    public void A_caller_can_hold_the_activation_and_release_it_later()
    {
        var built = new List<string>();
        using var scope = BareScenes(built);
        var op = Game.LvlManager.LoadMainMenu();
        op.allowSceneActivation = false;

        // Thirty frames give the load ample time; while activation is held the builder must not
        // run and the operation must not report done.
        scope.Host.Step(30);
        Assert.Empty(built);
        Assert.False(op.isDone);

        op.allowSceneActivation = true;
        Assert.Equal("Levels/MainMenu/MainMenu", scope.Host.Finish(op));
    }

    [Fact]
    public void A_level_number_is_formatted_into_both_placeholders_unchecked()
    {
        // Numbers outside the game's levels still give a path: -2 becomes "Levels/Lvl-2/Lvl-2".
        // Only 14 is replaced, so 15 is formatted like the rest. No host is needed, as nothing is
        // loaded.
        Assert.Equal("Levels/Lvl0/Lvl0", Game.LvlManager.LevelPath(0));
        Assert.Equal("Levels/Lvl15/Lvl15", Game.LvlManager.LevelPath(15));
        Assert.Equal("Levels/Lvl-2/Lvl-2", Game.LvlManager.LevelPath(-2));
        Assert.Equal("Levels/Egg/Egg", Game.LvlManager.LevelPath(14));
    }
}
