/*
 * Checks that starting on an unregistered scene path throws, with a message naming that path and a
 * known one.
 */
using Game.Tests.Support;

namespace Game.Tests.Startup;

public class PlaceholderSceneTests
{
    [Fact]
    public void Starting_on_an_unknown_scene_names_the_known_ones()
    {
        using var scope = new HostScope(GameHost.Create());
        var ex = Assert.Throws<GameStartException>(() => GameBoot.Start("Levels/Nowhere"));
        Assert.Contains("Levels/Nowhere", ex.Message);
        Assert.Contains("Levels/Lvl13/Lvl13", ex.Message);
    }
}
