using Engine.Animation;
using Game.Tests.Support;
using Levels.HeadBand;

namespace Game.Tests.Story;

public class SplashTests
{
    [Fact]
    public void The_sound_and_the_text_count_from_the_animation_and_the_menu_waits_a_second_after_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(null);
        Assert.True(scope.Host.RunUntil(() => op.isDone));
        var band = GameObject.Find("HeadBand")!.GetComponent<HeadBand>()!;
        var front = band.front!;
        var text = band.text!;
        var splash = band.animation!;
        float? started = null, completed = null;
        string? startedName = null;
        splash.state.Start += e =>
        {
            started ??= Time.time;
            startedName ??= e.Animation.Name;
        };
        splash.state.Complete += e => completed ??= Time.time;
        float sceneStart = Time.time;

        var probe = new StoryProbe(scope.Host)
            .Watch("cover gone", () => front && !front.activeSelf)
            .Watch("animation", () => started.HasValue)
            .Sound("Hand")
            .Watch("text", () => text && text.activeSelf)
            .Watch("complete", () => completed.HasValue)
            .Scene("Levels/MainMenu/MainMenu");
        probe.Run(9f);

        Assert.InRange(probe["cover gone"] - sceneStart, 0.98f, 1.05f);
        Assert.Equal("animation", startedName);
        probe.Gap("cover gone", "animation", 0f);
        // Counted from the animation's start, which comes a second after the scene's.
        probe.Gap("animation", "Hand", 1.7f);
        probe.Gap("animation", "text", 1.8f);
        Assert.True(probe["text"] > probe["Hand"]);
        // The menu is held back for a second after the end, however fast it loads.
        float wait = probe["Levels/MainMenu/MainMenu"] - probe["complete"];
        Assert.InRange(wait, 1f, 1f + 2.5f / 60f);
        var managers = GameObject.FindGameObjectsWithTag("BaseManager");
        Assert.Single(managers);
        Assert.Equal("MainManager", managers[0].name);
    }

    [Fact]
    public void The_fade_starts_when_the_animation_completes_and_the_splash_loads_the_menu_once()
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(null);
        Assert.True(scope.Host.RunUntil(() => op.isDone));
        var band = GameObject.Find("HeadBand")!.GetComponent<HeadBand>()!;
        var shader = SceneKit.Shader(GameObject.Find("Canvas")!.GetComponent<Engine.UI.Canvas>()!);
        bool completed = false;
        band.animation!.state.Complete += e => completed = true;
        Assert.True(scope.Host.RunUntil(() => completed, 8f));

        scope.Host.RunSeconds(0.3f);
        Assert.InRange(shader.color.a, 0.45f, 0.7f);
        Assert.Equal("Levels/HeadBand/HeadBand", SceneManager.GetActiveScene().path);
        scope.Host.RunSeconds(3f);
        Assert.Equal("Levels/MainMenu/MainMenu", SceneManager.GetActiveScene().path);
        Assert.Equal(1, scope.Host.Log.Count(l => l.Contains("Scene activated: Levels/MainMenu/MainMenu")));
    }
}
