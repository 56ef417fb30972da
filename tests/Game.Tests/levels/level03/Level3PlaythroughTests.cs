/*
 * Plays level 3 from its loaded scene to a win, a loss, a win by a second swing and the guard's
 * idle sleep. The nested Play class owns the host and turns intentions into input: LightOn makes
 * the lamp draggable, DragLamp starts a swing if the drag is long enough, and Tap tries to catch
 * the detector returned by Lit. The order matters, because drags are ignored until the light is
 * on. The outcome appears after the swing has died out, so the tests run frames until a state is
 * reached and then check it.
 */
using Components.Sound;
using Game.Tests.Support;
using Levels.Common;
using Levels.Lvl3;
using Levels.Panels;

namespace Game.Tests.Level03;

/// <summary>Level 3 played through the real scene, by input only, in strict content mode.</summary>
public class Level3PlaythroughTests
{
    const string Lvl3 = "Levels/Lvl3/Lvl3";

    /// <summary>
    /// Owns the host for one test and must be disposed with it. M and Lamp look up the current
    /// instance at each use, so after a reload they give the new scene's objects; a test that needs
    /// the old manager keeps its own reference.
    /// </summary>
    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        public Level3Manager M => Level3Manager.Instance!;
        public LampShaker Lamp => LampShaker.Instance!;

        public Play()
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl3);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            // Set after loading so that the later checks mean something: a win must raise it to 4
            // and a loss must leave it at 3.
            Load.Settings.player.lastLevel = 3;
        }

        /// <summary>Waits for the switch, turns the light on and waits until the lamp can be dragged.</summary>
        public void LightOn()
        {
            // A tap before the switch is interactable would be lost, and a drag before the lamp is
            // enabled would do nothing, hence a wait on both sides of the tap.
            Assert.True(Host.RunUntil(() => M.switcher!.interactable, 10f), "the switch never became usable");
            Host.TapObject(M.switcher!.gameObject);
            Assert.True(Host.RunUntil(() => Lamp.enable, 3f), "the lamp never became draggable");
        }

        /// <summary>Drags the lamp's shade sideways by <paramref name="dx"/> screen pixels and lets go.</summary>
        public void DragLamp(float dx)
        {
            // The grab point hangs 480 units below the thread's fixing point in world space and is
            // converted to the screen, because the drag distance is given in pixels.
            var from = Host.WorldToScreen(Level3Scene.ThreadAt + new Vector3(0, -480, 0));
            Host.Drag(from, from + new Vector2(dx, 0), 12);
            Host.Step(2);
        }

        /// <summary>
        /// A detector counts as lit while its button is interactable. The result is null when none
        /// is, as before the first swing.
        /// </summary>
        public DetectActivator? Lit() => M.findDetecters.FirstOrDefault(d => d!.current!.interactable);

        public void Tap(DetectActivator d) => Host.Tap(Host.ScreenPointOf(d.gameObject));

        /// <summary>The lamp points well inside the detector's window.</summary>
        public static bool Inside(DetectActivator d, float margin)
        {
            // The margin narrows the window at both ends, so the lamp is still inside when the tap
            // is handled although it keeps swinging. A window from 14 to 36 with a margin of 4
            // accepts angles between 18 and 32.
            float a = LampShaker.GetAngle;
            return a > d.r_border + margin && a < d.l_border - margin;
        }

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);
        public string Guard => LevelManagerBase<Level3Manager>.CurrentAnimation(M.security);

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void Catching_the_lit_detector_during_the_swing_wins_and_level_4_loads()
    {
        using var p = new Play();
        Assert.Equal(Lvl3, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        Assert.Equal("run", p.Guard);

        // Before the light is on the lamp does not move.
        p.DragLamp(300);
        // The same kind of drag starts a swing later on, so what blocks it here is the missing
        // light and not its length.
        Assert.False(LampShaker.isShaked);
        Assert.Equal(0f, LampShaker.GetAngle);

        p.LightOn();
        Assert.Equal(1, p.M.num_help);
        Assert.True(p.M.light!.gameObject.activeSelf);
        Assert.False(p.M.thief!.gameObject.activeInHierarchy, "the thief did not hide");
        Assert.False(p.M.switcher!.interactable, "the switch can be pressed again");

        // A short drag tilts the lamp but starts no swing; nothing is lit.
        p.DragLamp(20);
        Assert.False(LampShaker.isShaked);
        Assert.Null(p.Lit());

        p.DragLamp(390); // far enough for the outer detectors on both sides
        Assert.True(LampShaker.isShaked);
        Assert.Equal(2, p.M.num_help);
        Assert.True(p.Playing(LampShaker.ShakeSound));
        var lit = p.Lit();
        Assert.NotNull(lit);
        Assert.False(p.M.level_complete);

        // A tap while the lamp is outside the window does nothing.
        Assert.True(p.Host.RunUntil(() => !lit!.isCatched && LampShaker.GetAngle is > 3f and < 357f, 5f));
        p.Tap(lit!);
        Assert.True(lit.current!.interactable);
        Assert.False(p.M.level_complete);

        Assert.True(p.Host.RunUntil(() => Play.Inside(lit, 4f), 8f), "the lamp never pointed at the lit detector");
        p.Tap(lit);
        Assert.False(lit.current!.interactable);
        // The win is decided at the moment of the catch, but the escape and the panel wait until
        // the swing has ended.
        Assert.True(p.M.level_complete);
        Assert.True(p.Playing("ThiefCaught"));
        Assert.NotNull(p.Lit()); // the next one lights, but need not be caught

        Assert.True(p.Host.RunUntil(() => !LampShaker.isShaked, 20f), "the swing never died out");
        Assert.Equal(0f, LampShaker.GetAngle);
        Assert.True(p.Host.RunUntil(() => p.M.go_Escape[0]!.activeSelf, 1f), "no escape");
        // The two escape objects are alternatives, and a win shows the first one alone.
        Assert.False(p.M.go_Escape[1]!.activeSelf);
        Assert.True(p.Playing("ThiefEnd"));

        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 10f), "no win panel");
        Assert.Equal(ResultText.Of(3, "win"), win.Says());
        Assert.Equal(3u, p.M.by_tick);
        Assert.True(p.M.light.gameObject.activeSelf);
        Assert.True(p.Playing("Win"));
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl4/Lvl4", 5f));
        Assert.Equal(4, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void A_swing_with_no_catch_turns_the_light_off_saddens_the_guard_and_reloads()
    {
        using var p = new Play();
        p.LightOn();
        p.DragLamp(-600); // beyond the radius: a quarter turn to the left
        Assert.True(LampShaker.isShaked);
        // A_0 holds the start of the swing in radians, negative to the left. A drag longer than
        // the radius is cut to a quarter turn, so it is minus half of pi.
        Assert.Equal(-MathF.PI / 2f, p.Lamp.A_0, 3);

        // Taps on unlit detectors do nothing.
        var lit = p.Lit()!;
        foreach (var d in p.M.findDetecters)
            if (d != lit) p.Tap(d!);
        Assert.False(p.M.level_complete);

        // With no catch, the end of the swing leads to the dark room and the sad guard first; the
        // lose panel comes after that.
        Assert.True(p.Host.RunUntil(() => p.Guard == "sad", 30f), "the guard was never sad");
        Assert.False(p.M.light!.gameObject.activeSelf);
        Assert.False(p.M.go_Escape[0]!.activeSelf);
        Assert.True(p.Playing("SecSad"));
        Assert.False(p.M.level_complete);

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 5f), "no lose panel");
        Assert.Equal(ResultText.Of(3, "lose"), lose.Says());
        Assert.True(p.Playing("Lose"));
        // Kept because p.M will return the new manager after the reload, and comparing it with
        // itself would never show a change.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level3Manager.Instance != first, 5f), "level 3 did not reload");
        Assert.Equal(Lvl3, SceneManager.GetActiveScene().path);
        Assert.Equal(3, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void A_second_swing_before_the_result_wins_because_a_detector_was_lit_before()
    {
        using var p = new Play();
        p.LightOn();
        p.DragLamp(200);
        Assert.True(p.Host.RunUntil(() => !LampShaker.isShaked, 20f));
        Assert.False(p.M.level_complete);
        // This drag has to come right after the first swing stops, before the level settles on a
        // loss.
        p.DragLamp(-200);
        Assert.True(LampShaker.isShaked);
        // No detector was tapped in either swing. Starting the second one is enough, because the
        // first has already marked a detector as activated.
        Assert.True(p.M.level_complete);
        // One mark from each of the two swings.
        Assert.Equal(2, p.M.detectersActivated.Count(a => a));

        Assert.True(p.Host.RunUntil(() => p.M.buttonsController!.WinPanel[0].isShown, 30f), "no win panel");
        Assert.NotEqual("sad", p.Guard);
    }

    [Fact]
    public void Left_alone_after_the_advice_the_guard_dozes_off_and_a_click_wakes_him()
    {
        using var p = new Play();
        // The idle countdown starts from this flag, so the next wait is measured from the end of
        // the advice and not from the start of the level.
        Assert.True(p.Host.RunUntil(() => p.M.invokeStandstill, 10f), "the advice never armed the idle hint");
        Assert.True(p.Host.RunUntil(() => p.Guard == "static 2", 12f), "the guard never fell asleep");
        Assert.True(p.Playing("Sleep"));
        Assert.True(p.M.scaleHelp!.isPlaying);

        // A spot away from the lamp and the switch will do: the click itself wakes the guard and
        // stops both the snoring and the help button's pulsing.
        p.Host.Tap(p.Host.WorldToScreen(new Vector3(300, -450, 0)));
        p.Host.Step(2);
        Assert.Equal("statick", p.Guard);
        Assert.False(p.Playing("Sleep"));
        Assert.False(p.M.scaleHelp.isPlaying);
    }
}
