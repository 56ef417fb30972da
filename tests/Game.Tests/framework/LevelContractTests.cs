/*
 * Plays a small fixture level through real taps and stepped time, checking what a level manager
 * promises: pause, help, the idle hint, the sleeping guard, results, leaving and the countdown.
 * Each test takes a host from Host, then calls Open, which builds the scene, runs the configure
 * action on the manager and waits out the opening fade. After that the test drives the HUD buttons
 * or the manager and reads state back from the HUD, the manager and the static Time, Settings and
 * SceneManager. Since those are static, a test must create its host before it touches them.
 */
using Engine.UI;
using Levels.Common;
using Levels.Interfaces;
using Levels.Panels;
using Load;
using static Game.Tests.Framework.LevelFixture;

namespace Game.Tests.Framework;

public class LevelContractTests
{
    [Fact]
    public void The_manager_publishes_itself_and_sets_up_the_level_in_its_initial_light()
    {
        using var scope = Host();
        // The lambda runs while the scene is being built, so the manager already has its initial
        // status when its own start-up code reads it.
        var s = Open(scope.Host, l => l.initial = ColorStatus.White);
        Assert.Same(s.Level, FixtureLevel.Instance);
        Assert.Equal(ColorStatus.White, s.Level!.Status);
        Assert.Equal(0, s.Level.num_help);
        // FixtureLevel lists IStandStill, so its scaleHelp is the clip on the help button itself;
        // a level that does not list it keeps null there.
        Assert.Same(Pulse(s), s.Level.scaleHelp);
    }

    [Fact]
    public void Pause_pressed_twice_pauses_then_resumes()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var raised = new List<(bool, PauseType)>();
        // Recording the events in a list checks their order and also that no further event is
        // raised.
        s.Level!.OnPause += (p, t) => raised.Add((p, t));

        scope.Host.TapButton(s.Hud.pause);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(s.Level.isPaused);
        Assert.True(s.Hud.pause_panel.isShown);

        scope.Host.TapButton(s.Hud.pause);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Hud.pause_panel.isShown);
        Assert.Equal(new[] { (true, PauseType.PauseBtn), (false, PauseType.PauseBtn) }, raised);
    }

    [Fact]
    public void While_paused_the_help_button_is_hidden_and_a_tap_where_it_stood_opens_nothing()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        // The point is read while the button is still visible, so the later tap aims at a place on
        // the screen and not at a hidden object.
        var helpPoint = scope.Host.ScreenPointOf(s.Hud.help!.gameObject);
        scope.Host.TapButton(s.Hud.pause);

        Assert.False(s.Hud.help!.gameObject.activeInHierarchy);
        scope.Host.Tap(helpPoint);
        Assert.True(s.Hud.help_panel.isEmpty);
        Assert.Equal(0, s.Level!.n_HelpShown);
        // The tap must not resume the level either.
        Assert.True(s.Level.isPaused);
    }

    [Fact]
    public void Help_opens_over_a_frozen_level_and_counts_each_opening()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        // Each round opens help and closes it again, so four taps give a count of 2: closing is
        // not counted.
        for (int i = 0; i < 2; i++)
        {
            scope.Host.TapButton(s.Hud.help);
            Assert.True(s.Level!.isPaused);
            Assert.True(s.Hud.help_panel.isShown);
            scope.Host.TapButton(s.Hud.help);
            Assert.False(s.Level.isPaused);
        }
        Assert.Equal(2, s.Level!.n_HelpShown);
    }

    /// <summary>Runs until the help button pulses; the seconds from <paramref name="since"/>, or null when it never did.</summary>
    static float? PulseAfter(HeadlessHost host, FixtureScene s, float since, float maxSeconds = 12f) =>
        host.RunUntil(() => s.Level!.Pulsing, maxSeconds) ? Time.time - since : null;

    /// <summary>
    /// The hint is checked about every four seconds and needs four idle seconds. A touch 0.1 s
    /// after a check is 3.9 s old at the next one, which is too early, and 7.9 s old at the one
    /// after, which fires. Hence the range of 4 to 8 s, plus 1/30 s for frames. The three values
    /// place the touch at different points of that cycle.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.9f)]
    [InlineData(3.6f)]
    public void Without_input_the_help_button_pulses_between_four_and_eight_seconds_after_the_last_touch(float touchAfter)
    {
        using var scope = Host();
        var s = Open(scope.Host);
        scope.Host.RunSeconds(touchAfter);
        scope.Host.TapEmpty();
        float touched = s.Level!.t_input;
        // A value of 0 would mean the tap was not seen, and the time below would then be measured
        // from the set-up.
        Assert.True(touched > 0f);

        var after = PulseAfter(scope.Host, s, touched);
        Assert.NotNull(after);
        Assert.InRange(after!.Value, 4f, 8f + 1f / 30f);
        // It swells the button.
        scope.Host.RunSeconds(0.3f);
        Assert.True(s.Hud.help!.transform.localScale.X > 1.05f);
    }

    [Fact]
    public void A_touch_stops_the_pulse_at_once_between_checks_and_the_next_check_starts_it_again()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        // Only the fact that it pulses matters here, so the returned seconds are not checked.
        Assert.NotNull(PulseAfter(scope.Host, s, 0f));
        scope.Host.RunSeconds(0.2f);

        // The pointer is held down, not tapped, so the pulse has to stop on the press and not on
        // the release.
        scope.Host.Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.25f));
        scope.Host.Step();
        Assert.False(s.Level!.Pulsing);
        // Stopping in mid-swell must also put the scale back, or the button would stay enlarged.
        Assert.Equal(Vector3.One, s.Hud.help!.transform.localScale);
        scope.Host.Release();
        float touched = s.Level.t_input;

        var after = PulseAfter(scope.Host, s, touched);
        Assert.InRange(after!.Value, 4f, 8f + 1f / 30f);
    }

    /// <summary>
    /// Counts physics steps, so the test can tell which frames ran one and which did not.
    /// </summary>
    sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_counts_at_the_next_step()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        Assert.NotNull(PulseAfter(scope.Host, s, 0f));
        var counter = new GameObject("Steps").AddComponent<StepCounter>();
        // Short frames until one has just run a step: the next short frame runs none.
        int seen = counter.steps;
        while (counter.steps == seen) scope.Host.Step(1, 0.004f);
        seen = counter.steps;

        // The press goes straight into the input feed, which leaves the test in control of the
        // length of the frame that first sees it.
        InputFeed.PointerDown(0, new Vector2(Screen.width * 0.5f, Screen.height * 0.25f));
        scope.Host.Step(1, 0.004f);
        // Confirms the premise: this frame ran no physics step, so the pulse is rightly still
        // playing.
        Assert.Equal(seen, counter.steps);
        Assert.True(s.Level!.Pulsing);

        // Added to the short frame before it, 0.02 s is enough to bring on the next physics step,
        // where the held press is noticed.
        scope.Host.Step(1, 0.02f);
        Assert.False(s.Level.Pulsing);
        // The touch is stamped with the time of the step that noticed it, not with the earlier
        // frame of the press.
        Assert.Equal(Time.time, s.Level.t_input, 3);
        scope.Host.Release();
    }

    [Fact]
    public void The_hint_stays_quiet_until_armed_and_in_levels_without_it()
    {
        using var scope = Host();
        var s = Open(scope.Host, l => l.armOnStart = false);
        // Twelve seconds cover several checks, so silence here comes from the unset flag and not
        // from too short a wait.
        Assert.Null(PulseAfter(scope.Host, s, 0f, 12f));
        s.Level!.invokeStandstill = true;
        // t_input is still 0 from the set-up, so the very next check fires.
        Assert.InRange(PulseAfter(scope.Host, s, Time.time, 4.1f)!.Value, 0f, 4.05f);

        // PlainLevel sets invokeStandstill in StartLevel but does not list IStandStill, which
        // shows that the flag alone does not bring the hint.
        var plain = Open(scope.Host, plain: true).Plain!;
        scope.Host.RunSeconds(12f);
        Assert.Null(plain.scaleHelp);
        Assert.False(plain.buttonsController!.help!.GetComponent<Engine.Animation.ClipAnimation>()!.isPlaying);
    }

    [Theory]
    [InlineData(HelpClickExtras.None, true)]
    [InlineData(HelpClickExtras.StopsPulse | HelpClickExtras.DisarmsHint, false)]
    public void A_level_whose_help_disarms_the_hint_pulses_no_more_after_help(HelpClickExtras extras, bool pulsesAgain)
    {
        using var scope = Host();
        var s = Open(scope.Host, l => l.helpExtras = extras);
        // The first tap opens help and the second closes it, so the level runs again while the
        // test waits for a pulse.
        scope.Host.TapButton(s.Hud.help);
        scope.Host.TapButton(s.Hud.help);
        Assert.Equal(pulsesAgain, s.Level!.invokeStandstill);
        // The flag is checked above and its effect here, counted from the tap that closed help.
        Assert.Equal(pulsesAgain, PulseAfter(scope.Host, s, s.Level.t_input) is not null);
    }

    /// <summary>
    /// A sleepAfter of 0 means the guard never falls asleep, however long the level is idle.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(0f, false)]
    public void Where_the_level_asks_the_guard_falls_asleep_after_six_idle_seconds(float sleepAfter, bool sleeps)
    {
        using var scope = Host();
        var s = Open(scope.Host, l => l.sleepAfter = sleepAfter);
        scope.Host.TapEmpty();
        float touched = s.Level!.t_input;

        bool asleep = scope.Host.RunUntil(() => GuardAnimation(s) == LevelManagerBase<FixtureLevel>.AsleepAnimation, 12f);
        Assert.Equal(sleeps, asleep);
        Assert.Equal(sleeps, IsSounding("Sleep"));
        if (!sleeps) return;
        // Sleep is decided at the same four-second checks: a guard idle for 5.9 s at one check is
        // put to sleep at the next, at 9.9 s. That gives 6 + 4 = 10 s at most, plus frame slack.
        Assert.InRange(Time.time - touched, 6f, 10f + 1f / 30f);
        // The sleep check comes with the pulse check: past 6 s both happen.
        Assert.True(s.Level.Pulsing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_touch_wakes_the_sleeping_guard_and_silences_him_where_the_level_says(bool wakingStopsSleep)
    {
        using var scope = Host();
        var s = Open(scope.Host, l =>
        {
            l.sleepAfter = 6f;
            l.wakingStopsSleep = wakingStopsSleep;
        });
        Assert.True(scope.Host.RunUntil(() => GuardAnimation(s) == "static 2", 12f));
        scope.Host.Step();

        scope.Host.TapEmpty();
        // The waking animation must be in place as soon as the tap returns, and it must loop, or
        // the guard would freeze at its end.
        Assert.Equal("statick", GuardAnimation(s));
        Assert.True(s.Guard.Skel!.AnimationState.GetCurrent(0)!.Loop);
        // Where wakingStopsSleep is false the sound plays on although the guard is awake.
        Assert.Equal(!wakingStopsSleep, IsSounding("Sleep"));
    }

    /// <summary>
    /// A win moves lastLevel from 3 to 4 and loads level 4; a loss leaves it at 3 and loads level 3
    /// again.
    /// </summary>
    [Theory]
    [InlineData(true, "Levels/Lvl4/Lvl4", 4)]
    [InlineData(false, "Levels/Lvl3/Lvl3", 3)]
    public void The_result_stands_a_second_then_the_screen_fades_and_the_next_or_same_level_loads(bool won, string next, int lastLevel)
    {
        using var scope = Host(lastLevel: 3);
        var s = Open(scope.Host);
        var shade = SceneKit.Shader(s.Canvas);

        s.Level!.level_complete = won;
        float shownAt = Time.time;
        s.Level.ShowResult();
        Assert.True((won ? s.Hud.WinPanel : s.Hud.LosePanel)[0].isShown);
        Assert.True(IsSounding(won ? "Win" : "Lose"));

        // At 0.95 s the result is still standing, so the fade has not begun. At 1.25 s a
        // half-second fade from 1 s is about half done, near 0.5; the wide range allows for frame
        // rounding.
        scope.Host.RunSeconds(0.95f);
        Assert.Equal(0f, shade.color.a);
        scope.Host.RunSeconds(0.3f);
        Assert.InRange(shade.color.a, 0.2f, 0.8f);

        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path != ScenePath, 3f));
        Assert.Equal(next, SceneManager.GetActiveScene().path);
        // One second of standing and half a second of fading make 1.5 s; the other 0.1 s is slack
        // for frames and loading.
        Assert.InRange(Time.time - shownAt, 1.5f, 1.6f);
        Assert.Equal(lastLevel, Settings.player.lastLevel);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The text key is built from the level number and the outcome, and an empty outcome falls back
    /// to win or lose. Level 7 lost with "pit" gives result_lvl7_pit, while level 7 won with no
    /// outcome gives result_lvl7_win. The num value picks the entry in WinPanel or LosePanel,
    /// whichever fits the result.
    /// </summary>
    [Theory]
    [InlineData(3, true, "", 0, "result_lvl3_win", "Got it!")]
    [InlineData(3, false, "", 0, "result_lvl3_lose", "Missed!")]
    [InlineData(7, false, "pit", 1, "result_lvl7_pit", "Into the pit!")]
    [InlineData(7, true, "", 1, "result_lvl7_win", "Lock open!")]
    public void The_result_card_says_what_happened_on_the_panel_the_level_asks_for(int level, bool won, string outcome, int num,
        string stem, string title)
    {
        using var scope = Host(lastLevel: level);
        var s = Open(scope.Host, l => l.number = (short)level);
        s.Level!.level_complete = won;
        s.Level.outcome = outcome;
        s.Level.ShowResult(num);

        var panel = (won ? s.Hud.WinPanel : s.Hud.LosePanel)[num];
        Assert.True(panel.isShown);
        var card = panel.panel!.GetComponent<ResultCard>()!;
        Assert.Equal(new ResultText(stem + "_title", stem + "_text"), card.Says);
        // The title is compared with literal words, so a missing or changed string fails here; the
        // body text is only compared with its own lookup.
        Assert.Equal(title, card.title!.GetComponent<Text>()!.text);
        Assert.Equal(Language.LanguageManager.GetString(stem + "_text"), card.text!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Way { Retry, Home }

    /// <summary>
    /// Retry follows the result, the same level after a loss and the next after a win, while Home
    /// goes to the menu even after a win.
    /// </summary>
    [Theory]
    [InlineData(Way.Retry, false, "Levels/Lvl3/Lvl3")]
    [InlineData(Way.Retry, true, "Levels/Lvl4/Lvl4")]
    [InlineData(Way.Home, true, "Levels/MainMenu/MainMenu")]
    public void Retry_and_home_leave_through_the_fade_at_any_time(Way way, bool won, string expected)
    {
        using var scope = Host(lastLevel: 3);
        var s = Open(scope.Host);
        s.Level!.level_complete = won;
        scope.Host.TapButton(way == Way.Retry ? s.Hud.retry : s.Hud.home);
        // A second press during the fade does not start another one.
        scope.Host.TapButton(way == Way.Retry ? s.Hud.retry : s.Hud.home);

        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path != ScenePath, 2f));
        Assert.Equal(expected, SceneManager.GetActiveScene().path);
    }

    /// <summary>
    /// The two rows fail in different ways: the first names a panel that does not exist, the second
    /// asks for index 1 when only one panel is listed. The log names the path in the first case and
    /// the array slot in the second.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Tests/Panels/NoSuchWin" }, 0, "Tests/Panels/NoSuchWin")]
    [InlineData(new[] { "Levels/Panels/Win/0" }, 1, "WinPanel[1]")]
    public void A_result_panel_that_cannot_be_shown_sends_the_player_to_the_main_menu(string[] winPanels, int index, string named)
    {
        using var scope = Host(strict: false, lastLevel: 3);
        var s = Open(scope.Host, winPanels: winPanels);
        s.Level!.level_complete = true;
        s.Level.ShowResult(index);

        // The message has to match the logged text character for character.
        Assert.Contains($"Высока вероятность, что ресуср по имени {named} не был найден и предварительно загружен!", scope.Host.Log);
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path != ScenePath, 3f));
        Assert.Equal("Levels/MainMenu/MainMenu", SceneManager.GetActiveScene().path);
        // Although level_complete is true, the win does not advance lastLevel when its panel
        // cannot be shown.
        Assert.Equal(3, Settings.player.lastLevel);
    }

    [Fact]
    public void Leaving_a_paused_level_without_a_fade_restores_the_time_scale()
    {
        using var scope = Host();
        // Without a shade the manager has no fade to wait for, so leaving takes a different path
        // from the other tests.
        var s = Open(scope.Host, withShade: false);
        scope.Host.TapButton(s.Hud.pause);
        Assert.Equal(0f, Time.timeScale);

        // A clip event or the level's own rules may leave while paused.
        s.Level!.LoadMainMenu();
        // The scale is back before the menu has loaded; otherwise the next scene would start
        // frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/MainMenu/MainMenu", 2f));
    }

    [Fact]
    public void A_manager_destroyed_with_its_scene_restores_the_time_scale_and_silences_the_level()
    {
        using var scope = Host();
        var s = Open(scope.Host, l => l.sleepAfter = 6f);
        // The sound has to be playing first, or the silence checked at the end would prove
        // nothing.
        Assert.True(scope.Host.RunUntil(() => IsSounding("Sleep"), 12f));
        scope.Host.TapButton(s.Hud.pause);
        Assert.Equal(0f, Time.timeScale);
        var sound = global::Components.Sound.SoundManager_Base.Instance!;
        // Fetched before the manager is destroyed, so its tracks can still be inspected
        // afterwards.
        var level = sound.currentManager!;

        Object.Destroy(s.Level!.gameObject);
        // Destroy only takes effect as the frame runs, so a step is needed before the clean-up can
        // be seen.
        scope.Host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(level.trackLists, c => c.source is { } src && src.isPlaying);
    }

    [Fact]
    public void The_countdown_shows_runs_on_the_manager_and_hides_at_its_end()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var go = new GameObject("Timer", s.Canvas.transform);
        // The timer starts hidden, so its becoming active below is the work of TimerStart.
        go.SetActive(false);
        var timer = go.AddComponent<Timer>();
        timer.max_time = 1f;
        // The second image slot is left null, and the countdown must run without it.
        timer.timer = new Image?[] { go.AddComponent<Image>(), null };
        s.Level!.timer = timer;

        s.Level.TimerStart();
        Assert.True(go.activeSelf);
        scope.Host.RunSeconds(1.1f);
        Assert.False(go.activeSelf);
        // The end reaches the level through its OnTimerEnd override, and only once.
        Assert.Equal(1, s.Level.timerEnds);
    }
}
