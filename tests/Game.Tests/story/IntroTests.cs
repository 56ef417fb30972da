/*
 * Plays the intro scene on a headless host and checks its camera path, the timing of its sounds
 * and shots, the loading of level 1, the requests for artwork and the logging of touches. Load
 * starts the scene and returns its CameraControl after one more frame. From there a test steps the
 * host, either through a StoryProbe that notes when named events happen or directly. Level 1
 * replaces the intro at the end, so conditions that may run that far test an object before using
 * it.
 */
using Engine.Rendering;
using Game.Tests.Support;
using Levels.Intro;

namespace Game.Tests.Story;

public class IntroTests
{
    const string Lvl1 = "Levels/Lvl1/Lvl1";

    /// <summary>
    /// Needs a live HostScope, and whatever must be in place before the scene starts, such as the
    /// frame rate, has to be set before this call.
    /// </summary>
    static CameraControl Load(HeadlessHost host)
    {
        var op = GameBoot.Start(LvlManager.IntroPath);
        Assert.True(host.RunUntil(() => op.isDone));
        host.Step(); // Start: the camera takes its place
        return CameraControl.Instance!;
    }

    [Fact]
    public void With_the_defaults_the_camera_sounds_and_shots_follow_the_timeline_into_level_1()
    {
        // The reference screen: no widening.
        using var scope = new HostScope(GameHost.Create(width: 2436, height: 1125));
        // Taken before the scene loads, so the check on "Sleep" counts the loading time as well.
        var t0 = Time.time;
        var control = Load(scope.Host);
        var cam = control.GetComponent<Camera>()!;
        var (hall, office) = (control.bcgs[0]!, control.bcgs[1]!);
        var (bubble, monitor) = (control.go_incresed[0]!, control.go_incresed[1]!);
        Assert.Equal(new Vector3(-1823f, 0f, -10f), cam.transform.position);

        StoryProbe probe = null!;
        bool probeHas(string name) => probe.At.ContainsKey(name);
        // Some conditions wait for an earlier event because they could be met too soon. The slide
        // from -1823 to 1823 runs past 188, so "at chair" counts only after "far right"; the
        // monitor is also off before the thief shot, so "overlays off" waits for that shot.
        probe = new StoryProbe(scope.Host)
            .Sound("Sleep").Sound("Scissors").Sound("CameraBack").Sound("Chair").Sound("SecurityArgue").Sound("ThiefEyes")
            .Watch("start", () => true)
            .Watch("slide", () => cam && cam.transform.position.X > -1823f)
            .Watch("far right", () => cam && cam.transform.position.X >= 1823f)
            .Watch("Sleep stopped", () => probeHas("Sleep") && SoundIdle("Sleep"))
            .Watch("chair clip", () => control && control.chair!.IsPlaying(CameraControl.ChairClip))
            .Watch("at chair", () => cam && probeHas("far right") && cam.transform.position.X == 188f)
            .Watch("close-up", () => cam && cam.orthographicSize == 500f)
            .Watch("thief shot", () => monitor && monitor.activeSelf)
            .Watch("overlays off", () => probeHas("thief shot") && monitor && !monitor.activeSelf && !bubble.activeSelf)
            .Watch("black", () => cam && cam.backgroundColor == Color.black)
            .Watch("office shown", () => office && office.activeSelf && !hall.activeSelf)
            .Watch("office gone", () => probeHas("office shown") && office && !office.activeSelf)
            .Scene(Lvl1);
        probe.Run(20f);

        Assert.InRange(probe["Sleep"] - t0, 0f, 0.2f);
        probe.Gap("start", "slide", 2f, 3f / 60f);
        probe.Gap("slide", "Scissors", 0.7f);
        probe.Gap("slide", "far right", 2f);
        probe.Gap("far right", "CameraBack", 0f);
        probe.Gap("far right", "Sleep stopped", 0f);
        probe.Gap("far right", "chair clip", 0f);
        probe.Gap("far right", "at chair", 0.5f);
        // The camera arrives half a second after the far right, and the sound follows one frame
        // (1/60 s) later.
        probe.Gap("far right", "Chair", 0.5f + 1f / 60f);
        // The chair clip calls the close-up; from there on everything counts from that moment S.
        Assert.True(probe["close-up"] > probe["Chair"]);
        probe.Gap("close-up", "SecurityArgue", 0f);
        probe.Gap("close-up", "office shown", 0f);
        probe.Gap("close-up", "thief shot", 2f + 1f / 60f);
        probe.Gap("thief shot", "ThiefEyes", 0.2f);
        probe.Gap("thief shot", "overlays off", 2f + 1f / 60f);
        // The thief's last animation ends before the schedule would.
        Assert.InRange(probe["black"] - probe["close-up"], 4f, 6f + 3f / 60f);
        probe.Gap("black", "office gone", 0f);
        // A second of waiting, then the half-second fade before level 1 may show.
        Assert.InRange(probe[Lvl1] - probe["black"], 1.5f, 1.6f);
    }

    /// <summary>
    /// With no sound manager the comparison is null == false, which is false, so a missing manager
    /// does not pass for a stopped sound.
    /// </summary>
    static bool SoundIdle(string key) => global::Components.Sound.SoundManager_Base.Instance?.IsPlaying(key) == false;

    [Theory]
    [InlineData(2436, 1125, -1823f, 1823f)]
    [InlineData(2736, 1125, -1973f, 1973f)] // 300 units wider
    [InlineData(1920, 1080, -2041f, 2041f)] // 2000 wide: narrower also widens, by the difference
    public void The_camera_path_widens_by_half_the_width_difference_on_each_side(int width, int height, float start, float end)
    {
        using var scope = new HostScope(GameHost.Create(width: width, height: height));
        var control = Load(scope.Host);
        // The view is measured at a height of 1125 units against a width of 2436. At that height
        // 1920 by 1080 is 2000 wide, the difference is 436, and half of it moves -1823 to -2041.
        Assert.Equal(start, control.transform.position.X, 0.01f);
        Assert.True(scope.Host.RunUntil(() => control.transform.position.X >= end - 0.01f, 5f));
        Assert.Equal(end, control.transform.position.X, 0.01f);
        Assert.Equal(-10f, control.transform.position.Z);
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(-1, 60)]
    [InlineData(60, 60)]
    [InlineData(120, 120)]
    public void A_target_frame_rate_below_60_is_raised_to_60(int before, int after)
    {
        using var scope = new HostScope(GameHost.Create());
        Application.targetFrameRate = before;
        Load(scope.Host);
        Assert.Equal(after, Application.targetFrameRate);
    }

    [Fact]
    public void Reaching_the_end_from_the_thief_and_from_the_schedule_loads_level_1_once()
    {
        using var scope = new HostScope(GameHost.Create());
        var control = Load(scope.Host);
        bool thiefDone = false;
        control.thief_end!.state.Complete += e => thiefDone = true;
        Assert.True(scope.Host.RunUntil(() => thiefDone, 14f));

        // The thief's last animation ended the intro first; the schedule is still to come.
        var load = control.async;
        Assert.NotNull(load);
        // End is still pending, so it will run with a load already under way.
        Assert.True(control.IsInvoking("End"));
        Assert.True(scope.Host.RunUntil(() => !control || !control.IsInvoking("End"), 1f));
        // The same operation means the scheduled call started no load of its own. If the scene is
        // already gone there is nothing to compare, and the log count below decides.
        if (control) Assert.Same(load, control.async);

        scope.Host.RunSeconds(4f);
        Assert.Equal(Lvl1, SceneManager.GetActiveScene().path);
        Assert.Equal(1, scope.Host.Log.Count(l => l.Contains("Scene activated: " + Lvl1)));
        Assert.Null(CameraControl.Instance);
    }

    [Fact]
    public void The_close_ups_pictures_are_asked_for_ahead_of_their_cuts_and_the_hall_let_go_after_it()
    {
        using var scope = new HostScope(GameHost.Create(width: 1920, height: 1080));
        using var window = new WindowArt();
        var control = Load(scope.Host);
        var (hall, office, monitor) = (control.bcgs[0]!, control.bcgs[1]!, control.go_incresed[1]!);
        string[] Art()
        {
            var found = new List<(Sprite Sprite, float, bool)>();
            SceneArt.Collect(found, 1920, 1080);
            return [.. found.Select(f => System.IO.Path.GetFileName(f.Sprite.path))];
        }
        // The hall's pictures come with the scene, the close-ups' not yet.
        Assert.Contains("wall.svg", Art());
        Assert.DoesNotContain("office.svg", Art());
        Assert.DoesNotContain("monitor_closeup.svg", Art());

        // PixelsPerUnit is the scale a picture is asked for at. An orthographic size is half the
        // view's height, so a 1080 pixel high screen at size 500 gives 1080 / 1000 = 1.08.
        var asks = new List<(string Art, float PixelsPerUnit, float At)>();
        var done = new List<(GameObject Root, float At)>();
        float? officeAt = null, monitorAt = null;
        // The condition doubles as a hook for each step: it takes the new requests, stamps them
        // with the time and clears the lists so that none is noted twice. It ends the run once the
        // monitor is let go.
        Assert.True(scope.Host.RunUntil(() =>
        {
            window.Take();
            foreach (var (s, ppu) in window.Wanted) asks.Add((System.IO.Path.GetFileName(s.path), ppu, Time.time));
            foreach (var root in window.Done) done.Add((root, Time.time));
            window.Wanted.Clear();
            window.Done.Clear();
            // ??= keeps the first time the object was seen active; later frames do not move it.
            if (office && office.activeSelf) officeAt ??= Time.time;
            if (monitor && monitor.activeSelf) monitorAt ??= Time.time;
            return done.Any(d => d.Root == monitor);
        }, 14f));

        // Each close-up's art is asked for well ahead of its cut, the hall let go as the office comes.
        var (_, officePpu, officeAsked) = asks.Single(a => a.Art == "office.svg");
        Assert.InRange(officeAt!.Value - officeAsked, 1.5f, 2.5f);
        Assert.InRange(monitorAt!.Value - asks.Single(a => a.Art == "monitor_closeup.svg").At, 1.5f, 2.5f);
        Assert.Equal([hall, monitor], done.Select(d => d.Root));
        Assert.InRange(done[0].At - officeAt.Value, -0.05f, 0.05f);
        // At the close-up's scale, as the office is drawn once it shows.
        Assert.Equal(1080f / (2f * CameraControl.CloseUpSize), officePpu, 3);
        Assert.Contains("office.svg", Art());
        Assert.Contains("monitor_closeup.svg", Art());
    }

    [Fact]
    public void Double_taps_and_several_fingers_are_only_noted_in_the_log()
    {
        using var scope = new HostScope(GameHost.Create());
        Load(scope.Host);
        scope.Host.RunSeconds(0.6f); // the fade in holds taps while it runs
        var centre = new Vector2(960f, 540f);
        scope.Host.DoubleTap(centre);
        scope.Host.Step(2);
        Assert.True(scope.Host.LogContains("2_tap_windows"));
        // A double tap and a two-finger touch have log notes of their own, and the first must not
        // cause the second.
        Assert.False(scope.Host.LogContains("2_tap_no_wind"));

        // Two fingers held for a while are one note, not one per frame; the next two-finger touch is another.
        for (int gesture = 1; gesture <= 2; gesture++)
        {
            scope.Host.Press(centre, 0);
            scope.Host.Press(centre + new Vector2(200f, 0f), 1);
            // Thirty steps with both fingers down would give thirty notes if each frame wrote one;
            // the count has to equal the number of gestures so far.
            scope.Host.Step(30);
            // The fingers lift one after the other, and the one left down must not add a note.
            scope.Host.Release(1);
            scope.Host.Step(5);
            scope.Host.Release(0);
            scope.Host.Step(2);
            Assert.Equal(gesture, scope.Host.Log.Count(l => l.Contains("2_tap_no_wind")));
        }
        Assert.Equal(LvlManager.IntroPath, SceneManager.GetActiveScene().path);
    }
}
