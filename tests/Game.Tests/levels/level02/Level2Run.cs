using Additional;
using Components.Sound;
using Game.Tests.Support;
using Levels.Lvl2;

namespace Game.Tests.Level2;

/// <summary>Level 2 started as the game starts it, played through the mouse on the tablet.</summary>
sealed class Level2Run : IDisposable
{
    public readonly HostScope Scope;
    public HeadlessHost Host => Scope.Host;
    public readonly Level2Manager Manager;

    public Level2Run(int lastLevel = 2)
    {
        Scope = new HostScope(GameHost.Create());
        var op = global::Game.GameBoot.Start(Level2Content.ScenePath);
        Assert.True(Host.RunUntil(() => op.isDone, 5f), "level 2 did not load");
        Load.Settings.player.lastLevel = lastLevel;
        Manager = Level2Manager.Instance!;
        Assert.NotNull(Manager);
    }

    public GameObject Tablet => Manager.Panels[1]!.transform.Find(Level2Manager.TabletChild)!.gameObject;

    /// <summary>Through the opening scene and the advice, until swipes count.</summary>
    public void WaitForPlay() => Assert.True(Host.RunUntil(() => SwipeDetector.isActive, 20f), "play never began");

    public static Vector2 Delta(char way) => way switch
    {
        'U' => new Vector2(0, 220),
        'R' => new Vector2(220, 0),
        'D' => new Vector2(0, -220),
        _ => new Vector2(-220, 0),
    };

    /// <summary>A mouse swipe across the middle of the tablet; returns once the move has played (or the level ended).</summary>
    public void Swipe(char way)
    {
        var centre = Host.ScreenPointOf(Tablet.transform.Find("screen")!.gameObject);
        Host.Swipe(centre - Delta(way) * 0.5f, Delta(way));
        Assert.True(Host.RunUntil(() => SwipeDetector.isActive || Manager.isEnded, 3f), "the move never finished");
    }

    public void Play(string ways)
    {
        foreach (var w in ways) Swipe(w);
    }

    public CellIndex? Where(CellObjects who)
    {
        foreach (var c in Manager.range!.cells)
            if (c.value == who) return c.Index;
        return null;
    }

    public string StepperText => Manager.Stepper!.text;

    public static bool IsSounding(string key) => SoundManager_Base.Instance is { } s && s.IsPlaying(key);

    public void Dispose() => Scope.Dispose();
}
