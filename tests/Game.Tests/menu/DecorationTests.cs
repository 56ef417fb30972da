/*
 * Checks the timing, sounds and tap reactions of the main menu's fly, shadow and plant. A test
 * builds a MenuRig, fetches the component from the main menu panel and steps the host frame by
 * frame, because what matters is when an animation or sound begins. RisingEdges turns such a
 * condition into a list of start times, measured from the moment the hall appeared. The last tests
 * leave for the info panel and return, to see that the schedules stop with the panel and begin
 * once more on return.
 */
using Engine.Animation;
using MainMenu;
using MainMenu.Objects;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

public class DecorationTests
{
    const string Hall = "MainMenuPanels/MainMenu";

    static MainMenu_Fly Fly(MenuRig rig) => rig.MainMenuPanel.transform.Find("Fly")!.GetComponent<MainMenu_Fly>()!;
    static MainMenu_Shadow Shadow(MenuRig rig) => rig.MainMenuPanel.transform.Find("Shadow")!.GetComponent<MainMenu_Shadow>()!;

    /// <summary>Runs the menu and notes the times (since <paramref name="from"/>) at which a condition turns true.</summary>
    static List<float> RisingEdges(MenuRig rig, Func<bool> condition, float seconds, float from)
    {
        var times = new List<float>();
        // Sampled before the first step, so a condition that is already true is not counted until
        // it has gone false and risen again.
        bool was = condition();
        // One step is taken as a sixtieth of a second, so 50 seconds make 3000 steps.
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            bool now = condition();
            if (now && !was) times.Add(Time.time - from);
            was = now;
        }
        return times;
    }

    [Fact]
    public void The_fly_first_flies_five_seconds_after_the_hall_shows_and_then_every_twenty()
    {
        float shown = 0f;
        using var rig = new MenuRig();
        shown = Time.time - 0.6f; // the rig let the fade-in run
        var fly = Fly(rig);
        // Flights are due at about 5, 25 and 45 seconds; the next, at 65, lies beyond the window,
        // hence exactly three.
        var flights = RisingEdges(rig, () => fly.fly_anim!.IsPlaying("MM_fly"), 50f, shown);
        Assert.Equal(3, flights.Count);
        Assert.InRange(flights[0], 4.95f, 5.05f);
        Assert.InRange(flights[1] - flights[0], 19.95f, 20.05f);
        Assert.InRange(flights[2] - flights[1], 19.95f, 20.05f);
    }

    [Fact]
    public void A_tap_swats_the_flying_fly_once()
    {
        using var rig = new MenuRig();
        var fly = Fly(rig);
        Assert.True(rig.Host.RunUntil(() => fly.fly_anim!.IsPlaying("MM_fly"), 6f));
        // Lets the flight get well under way, so the tap lands on a fly that is moving and
        // buzzing.
        rig.Host.RunSeconds(2.5f);
        Assert.True(rig.Sound.IsPlaying("fly"));
        rig.Host.TapObject(fly.gameObject);

        Assert.True(fly.fly_anim!.IsPlaying("MM_fly_destroy"));
        Assert.False(fly.canKill);
        Assert.Single(rig.Host.Log, l => l.Contains("CUCU"));
        // The animation and canKill change with the tap itself, while the buzz is checked one
        // frame later.
        rig.Host.Step();
        Assert.False(rig.Sound.IsPlaying("fly"));

        // The second tap must leave the log at one matching line, since Assert.Single fails on
        // two, and must not break off the destroy animation.
        rig.Host.TapObject(fly.gameObject);
        Assert.Single(rig.Host.Log, l => l.Contains("CUCU"));
        Assert.True(fly.fly_anim.IsPlaying("MM_fly_destroy"));
    }

    [Fact]
    public void The_flight_buzzes_while_it_lasts()
    {
        using var rig = new MenuRig();
        var fly = Fly(rig);
        Assert.True(rig.Host.RunUntil(() => fly.fly_anim!.IsPlaying("MM_fly"), 6f));
        rig.Host.Step();
        Assert.True(rig.Sound.IsPlaying("fly"));
        Assert.True(rig.Host.RunUntil(() => !fly.fly_anim!.isPlaying, 8f));
        rig.Host.Step();
        Assert.False(rig.Sound.IsPlaying("fly"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_shadow_first_runs_three_to_nineteen_seconds_after_the_hall_shows_then_every_five_to_nineteen(int seed)
    {
        using var rig = new MenuRig(seed: seed);
        float shown = Time.time - 0.6f;
        var shadow = Shadow(rig);
        var runs = RisingEdges(rig, () => shadow.shadow_anim!.IsPlaying("MM_shadow_run"), 120f, shown);
        // Six is the fewest the delays allow: with each at its longest, runs start at 19, 38, 57,
        // 76, 95 and 114 seconds, all inside the 120 second window whatever the seed.
        Assert.True(runs.Count >= 6);
        Assert.InRange(runs[0], 3f - 0.05f, 19f + 0.05f);
        // The first run starts on a whole second. The difference is compared at one decimal, so
        // 7.02 gives 0.0 and passes, while 7.3 gives 0.3 and fails.
        Assert.Equal(0f, runs[0] - MathF.Round(runs[0]), 1);
        for (int i = 1; i < runs.Count; i++) Assert.InRange(runs[i] - runs[i - 1], 5f - 0.05f, 19f + 0.05f);
    }

    [Fact]
    public void The_shadow_runs_with_its_footsteps_and_two_whooshes()
    {
        using var rig = new MenuRig();
        var shadow = Shadow(rig);
        var heard = new HashSet<string>();
        Assert.True(rig.Host.RunUntil(() => shadow.shadow_anim!.isPlaying, 20f));
        rig.Host.Step();
        Assert.True(rig.Sound.IsPlaying("run"));
        // The condition also serves as the sampler: it notes the whooshes heard while the run
        // lasts and ends the wait when the animation stops. One check at the end could miss a
        // whoosh that had already finished.
        rig.Host.RunUntil(() =>
        {
            foreach (var key in new[] { "shadow1", "shadow2" })
                if (rig.Sound.IsPlaying(key)) heard.Add(key);
            return !shadow.shadow_anim!.isPlaying;
        }, 5f);
        Assert.Equal(new HashSet<string> { "shadow1", "shadow2" }, heard);
        Assert.False(rig.Sound.IsPlaying("shadow1"));
    }

    [Fact]
    public void The_plant_rustles_only_when_it_wiggles()
    {
        // A fixed seed makes the mix of animations repeatable, which the checks for both names
        // below depend on.
        using var rig = new MenuRig(seed: 7);
        var plant = rig.MainMenuPanel.transform.Find("Plant")!.GetComponent<SkeletonAnimation>()!;
        var started = new List<string>();
        int sounds = 0;
        // Records every animation start from here on, to be weighed against the number of rustles
        // heard.
        plant.state.Start += e => started.Add(e.Animation.Name);
        bool was = false;
        // 3600 steps, one simulated minute.
        for (int i = 0; i < 60 * 60; i++)
        {
            rig.Host.Step();
            bool now = rig.Sound.IsPlaying("plant");
            if (now && !was)
            {
                sounds++;
                Assert.Equal("wii", plant.CurrentAnimationName);
            }
            was = now;
        }
        Assert.Contains("wii", started);
        Assert.Contains("statick", started);
        // Each wiggle must bring its own onset of the sound. Contains above has already shown that
        // at least one occurred, so this cannot pass as zero equal to zero.
        Assert.Equal(started.Count(n => n == "wii"), sounds);
    }

    [Fact]
    public void Another_panel_stops_the_shadow_and_the_fly_and_the_hall_restarts_them()
    {
        using var rig = new MenuRig();
        var fly = Fly(rig);
        var shadow = Shadow(rig);
        Assert.True(rig.Host.RunUntil(() => fly.fly_anim!.IsPlaying("MM_fly"), 6f));

        // Leaves in the middle of a flight, so an animation, a buzz and pending timers all have to
        // be stopped.
        rig.OpenInfo();
        Assert.False(fly.gameObject.activeSelf);
        Assert.False(fly.IsInvoking());
        Assert.False(shadow.IsInvoking());
        Assert.False(shadow.shadow_anim!.gameObject.activeSelf);
        Assert.False(rig.Sound.IsPlaying("fly"));
        // Longer than the twenty second interval, so a timer that survived would have brought the
        // fly back by now.
        rig.Host.RunSeconds(30f);
        Assert.False(fly.gameObject.activeSelf);

        rig.TapAndSettle(MenuRig.Info + "/Return", 0.55f);
        float back = Time.time;
        Assert.True(rig.MainMenuPanel.activeSelf);
        Assert.True(shadow.IsInvoking());
        // Counted from the return: flights at about 5 and 25 seconds fit into 26, so two show that
        // the schedule began afresh instead of resuming.
        var flights = RisingEdges(rig, () => fly.fly_anim!.IsPlaying("MM_fly"), 26f, back);
        Assert.Equal(2, flights.Count);
        Assert.InRange(flights[0], 4.9f, 5.1f);
        Assert.InRange(flights[1] - flights[0], 19.95f, 20.05f);
    }

    [Fact]
    public void A_visit_to_another_panel_before_the_first_flight_leaves_one_schedule_of_flights()
    {
        using var rig = new MenuRig();
        var fly = Fly(rig);
        rig.OpenInfo();
        rig.TapAndSettle(MenuRig.Info + "/Return", 0.55f);
        rig.Host.RunSeconds(0.5f);
        rig.OpenInfo();
        rig.TapAndSettle(MenuRig.Info + "/Return", 0.55f);
        // Every start of a flight, also one that restarts a flight under way.
        var anim = fly.fly_anim!;
        int starts = 0;
        float last = -1f;
        for (int i = 0; i < 46 * 60; i++)
        {
            rig.Host.Step();
            float t = anim.IsPlaying("MM_fly") ? anim.time : -1f;
            // Counts a start when the clip appears (last is -1) or when its time jumps back, as
            // from 2.0 to 0.02. RisingEdges would miss the second kind, because the clip never
            // stops playing in between.
            if (t >= 0f && (last < 0f || t < last)) starts++;
            last = t;
        }
        // One schedule gives flights at about 5, 25 and 45 seconds within the 46; a schedule left
        // over from an earlier visit would add more.
        Assert.Equal(3, starts);
    }
}
