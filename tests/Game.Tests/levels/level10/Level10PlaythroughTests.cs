/*
 * Drives the crown duel of level 10 in a headless host and checks what a player would see and
 * hear: the bar, the crown's place, the sounds, the result panels and the scene that loads next.
 * Each test builds a Play, which boots the scene, waits for the load and then sets the saved level
 * number. Tests that pull the crown first call UntilDuel, because pulls count only once tapLock is
 * off. An empty bar means the guard has won, a full one the thief. Raw InputFeed events need a
 * host step after them before their effect can be checked.
 */
using Components.Sound;
using Engine.Testing;
using Game.Tests.Support;
using Levels.Lvl10;
using Levels.Panels;

namespace Game.Tests.Level10;

/// <summary>Level 10 played through the real scene, by input only, in strict content mode.</summary>
public class Level10PlaythroughTests
{
    const string Lvl10 = "Levels/Lvl10/Lvl10";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        /// <summary>
        /// Cached by a scene lookup, because Level10Manager.Instance is null in this level. After a
        /// reload it still refers to the destroyed manager until Refind is called.
        /// </summary>
        public Level10Manager M { get; private set; }

        public Play(int lastLevel = 10)
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl10);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            // Set after the scene has loaded, so a later 11 can only come from the win being
            // recorded, and a 10 after a loss shows that nothing was recorded.
            Load.Settings.player.lastLevel = lastLevel;
            M = Find();
        }

        public static Level10Manager Find() => GameObject.Find("LevelManager")!.GetComponent<Level10Manager>()!;

        public void Refind() => M = Find();

        public float Fill => M.fill!.fillAmount;
        /// <summary>
        /// Worked out again at each read, since the crown moves with the bar; a point kept from
        /// earlier would drift away from it.
        /// </summary>
        public Vector2 Crown => Host.ScreenPointOf(M.transform_crown!.gameObject);
        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        /// <summary>Runs through the opening and the advice until pulls count.</summary>
        public void UntilDuel()
        {
            // The time limit turns a duel that never opens into a failed assertion with a message.
            Assert.True(Host.RunUntil(() => !M.tapLock, 15f), "the duel never began");
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void Tapping_fast_empties_the_bar_wins_records_the_level_and_loads_level_11()
    {
        using var p = new Play();
        Assert.Equal(Lvl10, SceneManager.GetActiveScene().path);
        Assert.Null(Level10Manager.Instance);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        Assert.True(p.Playing("Crown"));
        Assert.True(p.Playing("SecRun"));

        // Taps during the opening and the advice pull nothing.
        for (int i = 0; i < 20; i++) p.Host.Tap(p.Crown);
        Assert.True(p.M.tapLock);
        // One pull takes 0.01 off the bar, so twenty that counted would have left it near 0.3.
        Assert.Equal(0.5f, p.Fill);

        p.UntilDuel();
        Assert.True(p.M.invokeStandstill);
        Assert.True(p.Playing("Crown"));
        Assert.False(p.Playing("SecRun"));

        var win = p.M.buttonsController!.WinPanel[0];
        // From 0.5 the bar needs fifty pulls of 0.01, plus some to make up for the thief, so 400
        // is only an upper limit.
        for (int i = 0; i < 400 && !win.isShown; i++) p.Host.Tap(p.Crown);
        Assert.True(win.isShown, "tapping never won");
        Assert.Equal(ResultText.Of(10, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.True(p.M.tapLock);
        Assert.False(p.M.invokeStandstill);
        // The deciding pull does not redraw: the bar and crown keep the last step before empty.
        Assert.InRange(p.Fill, 0.005f, 0.02f);
        // The crown sits at the bar's fraction of the way from security_win to thief_win. A bar of
        // at most 0.02 therefore puts it within 2% of that distance from the guard's end.
        Assert.InRange(p.M.transform_crown!.localPosition.X, p.M.security_win.X, p.M.security_win.X + 0.02f * (p.M.thief_win.X - p.M.security_win.X));

        // The thief's pulling was cancelled with the result.
        float shown = p.Fill;
        // A thief still pulling would add about 0.05 in this half second, so the exact comparison
        // below shows that he has stopped.
        p.Host.RunSeconds(0.5f);
        Assert.Equal(shown, p.Fill);
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl11/Lvl11", 5f));
        Assert.Equal(11, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Left_alone_the_thief_fills_the_bar_in_five_seconds_runs_off_and_the_level_reloads()
    {
        using var p = new Play();
        p.UntilDuel();
        Assert.Equal(0.5f, p.Fill, 3);
        // The thief gains about 0.1 a second: 0.5 plus 0.46 gives 0.96, inside the range below and
        // still short of a decision.
        p.Host.RunSeconds(4.6f);
        Assert.False(p.M.tapLock);
        Assert.InRange(p.Fill, 0.93f, 0.99f);
        // Taken while the thief still exists, so that his removal can be seen later: an engine
        // object tests as false once it is destroyed.
        var thief = p.M.thief!.gameObject;
        Assert.True(p.Host.RunUntil(() => p.M.tapLock, 0.6f), "the bar never filled");
        Assert.False(p.M.level_complete);
        Assert.False(p.Playing("Crown"));
        Assert.True(p.M.main_anim!.IsPlaying(Level10Manager.FailClip));

        // Once decided, taps change nothing.
        float held = p.Fill;
        for (int i = 0; i < 10; i++) p.Host.Tap(p.Crown);
        Assert.Equal(held, p.Fill);

        Assert.True(p.Host.RunUntil(() => p.Playing("ThiefCrown"), 1f), "no grab sound");
        Assert.True(p.Host.RunUntil(() => !thief, 2f), "the standing thief stayed");
        Assert.True(p.M.thief_lose!.gameObject.activeInHierarchy);
        Assert.True(p.Host.RunUntil(() => p.Playing("ThiefAway"), 2f), "no dash sound");
        Assert.True(p.Host.RunUntil(() => Levels.Common.LevelManagerBase<Level10Manager>.CurrentAnimation(p.M.security) == "udivlenie statick", 1f));

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 2f), "no lose panel");
        Assert.Equal(ResultText.Of(10, "lose"), lose.Says());
        Assert.True(p.Playing("Lose"));
        var first = p.M;
        // The path is the same before and after a reload, so the proof is that the old manager
        // gets destroyed.
        Assert.True(p.Host.RunUntil(() => !first, 5f), "level 10 did not reload");
        Assert.Equal(Lvl10, SceneManager.GetActiveScene().path);
        Assert.Equal(10, Load.Settings.player.lastLevel);
        p.Refind();
        Assert.True(p.M.tapLock);
        Assert.Equal(0.5f, p.Fill);
    }

    [Fact]
    public void Three_fingers_in_one_frame_pull_three_times_and_the_crown_follows_the_bar()
    {
        using var p = new Play();
        // The bar starts at 0.5, which puts the crown midway between the two winning positions.
        var halfway = (p.M.security_win + p.M.thief_win) / 2f;
        Assert.Equal(halfway, p.M.transform_crown!.localPosition);
        p.UntilDuel();

        // Pull it well towards the guard first so the thief's ticks cannot decide anything.
        for (int i = 0; i < 20; i++) p.Host.Tap(p.Crown);
        float before = p.Fill;
        var at = p.Crown;
        InputFeed.PointerDown(0, at);
        InputFeed.PointerDown(1, at + new Vector2(80, 0));
        InputFeed.PointerDown(2, at + new Vector2(-80, 0));
        // All three presses are fed before this one step, so they arrive in the same frame. Three
        // pulls make 0.03; a thief's tick of 0.01 in that frame would leave 0.02.
        p.Host.Step();
        // Three pulls, and at most one tick of the thief in that frame.
        Assert.InRange(before - p.Fill, 0.0299f - 0.01f, 0.0301f);

        // Held fingers do not pull again.
        float held = p.Fill;
        p.Host.Step(3);
        // The thief goes on pulling while the fingers rest, so the bar may rise but must not fall.
        Assert.True(p.Fill >= held);
        InputFeed.PointerUp(0); InputFeed.PointerUp(1); InputFeed.PointerUp(2);
        p.Host.Step();

        var expected = Vector3.Lerp(p.M.security_win, p.M.thief_win, p.Fill);
        Assert.True(Vector3.Distance(expected, p.M.transform_crown.localPosition) < 0.01f);
    }

    [Fact]
    public void Once_the_help_panel_opened_the_idle_hint_stays_off_and_pausing_freezes_the_duel()
    {
        using var p = new Play();
        p.UntilDuel();
        var help = p.M.buttonsController!.help!;
        p.Host.TapObject(help.gameObject);
        Assert.True(p.M.isPaused);
        Assert.Equal(1, p.M.n_HelpShown);
        Assert.False(p.M.invokeStandstill);

        // Taps on a paused screen pull nothing, and the thief is frozen too.
        float paused = p.Fill;
        for (int i = 0; i < 5; i++) p.Host.Tap(p.Crown);
        Assert.Equal(paused, p.Fill);

        p.Host.TapObject(help.gameObject);
        Assert.False(p.M.isPaused);
        // Kept alive by taps, then idle well past the threshold: no pulse.
        for (int i = 0; i < 60; i++) p.Host.Tap(p.Crown);
        Assert.False(p.M.invokeStandstill);
        // Sixty pulls come to 0.6, more than the 0.5 at the start, and only the thief's gains in
        // between keep the bar from emptying. The duel must still be open here, or the missing
        // pulse would prove nothing.
        Assert.False(p.M.tapLock);
        p.Host.RunSeconds(1f);
        Assert.False(p.M.scaleHelp!.isPlaying);
    }

    // ------------------------------------------------------------------ on the desktop

    public static TheoryData<string, float, bool> Drumming => new()
    {
        // how, presses per second, whether the guard keeps the crown
        { "both hands on the keys", 14f, true },
        { "one mouse", 6f, false },
        // Held keys do not pull again: only new presses count.
        { "keys held down", 0f, false },
    };

    /// <summary>
    /// The outcome depends on whether pulls outpace the thief's gain of about 0.1 a second.
    /// Fourteen presses take 0.14, a net loss of 0.04 a second, which empties the bar in about 12.5
    /// seconds; six take 0.06, so the bar fills instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drumming))]
    public void On_the_desktop_keyboard_drumming_wins_and_a_mouse_alone_loses(string how, float perSecond, bool wins)
    {
        using var p = new Play();
        p.UntilDuel();
        var win = p.M.buttonsController!.WinPanel[0];
        var lose = p.M.buttonsController.LosePanel[0];
        // Letters, digits and the space bar in turn, as two hands drum them.
        KeyCode[] keys = { KeyCode.F, KeyCode.J, KeyCode.D, KeyCode.K, KeyCode.Space, KeyCode.Alpha4, KeyCode.Keypad7 };
        if (how == "keys held down")
            foreach (var k in keys) InputFeed.KeyDown(k);
        float next = Time.unscaledTime;
        int n = 0;
        var released = new List<(int frame, KeyCode key)>();
        while (!p.M.tapLock && Time.unscaledTime - next < 60f)
        {
            // A rate of zero feeds no presses here, which also keeps the division below from ever
            // seeing zero.
            if (perSecond > 0f && Time.unscaledTime >= next)
            {
                // Moves on by a fixed interval instead of restarting from the current time, so
                // rounding to whole frames does not lower the average rate.
                next += 1f / perSecond;
                if (how == "one mouse") InputFeed.PointerDown(0, p.Crown);
                else
                {
                    var key = keys[n % keys.Length];
                    InputFeed.KeyDown(key);
                    // Keys stay down for two frames and may overlap, as with two hands. With seven
                    // keys at 14 presses a second, each comes round again after half a second,
                    // long since released, so it counts as a new press.
                    released.Add((Time.frameCount + 2, key));
                }
                n++;
            }
            else if (how == "one mouse") InputFeed.PointerUp(0);
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = released.Count - 1; i >= 0; i--)
                if (released[i].frame <= Time.frameCount) { InputFeed.KeyUp(released[i].key); released.RemoveAt(i); }
            p.Host.Step();
        }
        Assert.True(p.M.tapLock, $"{how}: the duel never ended");
        // The lock closes on either result, so level_complete tells who won.
        Assert.Equal(wins, p.M.level_complete);
        Assert.True(p.Host.RunUntil(() => (wins ? win : lose).isShown, 5f), "no result panel");
    }
}
