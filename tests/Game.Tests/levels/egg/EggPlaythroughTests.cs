using Game.Tests.Support;
using Levels.LvlEgg;

namespace Game.Tests.LvlEgg;

/// <summary>The level played through its controls only, as a player would: watch the egg about to drop, tap its ramp.</summary>
public class EggPlaythroughTests
{
    [Fact]
    public void Catching_three_eggs_then_missing_one_ends_on_the_menu_with_three_on_the_counter()
    {
        using var scope = new HostScope(GameHost.Create());
        var host = scope.Host;
        var op = GameBoot.Start("Levels/Egg/Egg");
        Assert.True(host.RunUntil(() => op.isDone));
        host.Step();
        var manager = LevelEggManager.Instance!;
        var guard = manager.security!;

        const int catches = 3;
        bool over = host.RunUntil(() =>
        {
            if (manager.fail!.activeSelf) return true;
            var next = NextToDrop(manager);
            if (next == PosType.Null) return false;
            var want = manager.counter < catches ? next : Other(next);
            if (guard.Type != want) host.TapObject(GameObject.Find("Canvas/Controls/" + EggScene.ControlName(want))!);
            return false;
        }, 60f);

        Assert.True(over, "no egg was ever missed");
        Assert.NotEqual(PosType.Null, guard.Type);
        Assert.Equal((uint)catches, manager.counter);
        Assert.Equal("3", manager.t_counter!.text);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/MainMenu/MainMenu", 4f));
    }

    /// <summary>The ramp whose egg sits on the last step and drops at the next tick; Null when none does.</summary>
    static PosType NextToDrop(LevelEggManager m)
    {
        foreach (var r in m.Platforms)
            if (r.states[r.capacity].isActive) return r.type;
        return PosType.Null;
    }

    static PosType Other(PosType t) => t == PosType.TopLeft ? PosType.BotRight : PosType.TopLeft;
}
