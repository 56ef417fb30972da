/*
 * Plays level 7 from start to finish in a headless host: the guard walks a corridor of timed
 * traps, jumps a pit and opens a stone lock. Play turns intentions such as WalkTo, WaitPhase and
 * Jump into pointer or key events. RunTheCorridor chains them into one route that ends at the lock
 * or in the pit. Control starts when lvl_started becomes true and is lost when it turns false, by
 * a trap or by the lock, so UntilControl comes first and the waits also watch that flag. The
 * remaining tests cover losing and retrying, the idle hint, pausing, focus and the keyboard.
 */
using Components.Sound;
using Engine.Animation;
using Game.Tests.Support;
using Levels.Lvl7;
using Levels.Lvl7.Obstacle;
using Levels.Lvl7.Obstacle.Stone;
using Levels.Lvl7.Security;
using Levels.Panels;

namespace Game.Tests.Level07;

/// <summary>Level 7 played through the real scene, by input only, in strict content mode.</summary>
public class Level7PlaythroughTests
{
    const string Lvl7 = "Levels/Lvl7/Lvl7";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        public Level7Manager M => Level7Manager.Instance!;
        public SecurityController Guard => M.security!;
        /// <summary>
        /// Read from the container, which carries the guard along the corridor.
        /// </summary>
        public float X => Guard.container!.localPosition.X;
        /// <summary>A spot of open floor under the guard's feet, clear of the HUD.</summary>
        public readonly Vector2 Finger = new(300, 120);

        /// <summary>Steers with the arrow keys and space instead of the mouse.</summary>
        public bool Keyboard;

        public Play(int lastLevel = 7)
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl7);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Load.Settings.player.lastLevel = lastLevel;
        }

        public void UntilControl()
        {
            // lvl_started turns true when the opening, and the advice if it is shown, are over.
            // Input sent before that would not steer the guard.
            Assert.True(Host.RunUntil(() => M.lvl_started, 20f), "the player never got the guard");
            Host.Step(2);
        }

        /// <summary>Holds the finger until the guard has walked to <paramref name="x"/>, then lifts it.</summary>
        public void WalkTo(float x, bool expectStop = false)
        {
            if (Keyboard) InputFeed.KeyDown(KeyCode.RightArrow);
            else InputFeed.PointerDown(0, Finger);
            // Also ends when the run does, so a guard caught on the way fails at once with the
            // trap list below instead of using up the 30 seconds. He stops at or slightly beyond
            // x, not exactly on it.
            Assert.True(Host.RunUntil(() => X >= x || !M.lvl_started, 30f), $"the guard never reached {x}");
            if (Keyboard) InputFeed.KeyUp(KeyCode.RightArrow);
            else InputFeed.PointerUp(0);
            // Long enough that the next press is not the second tap of a double tap.
            Host.RunSeconds(0.4f);
            // A caller that wants him caught or stopped passes expectStop; otherwise losing
            // control on the way is a failure.
            if (!expectStop) Assert.True(M.lvl_started, $"the run ended at {X} walking to {x}: traps {string.Join(",", M.collisionControllers.Select(c => c && c!.b_isCollided))}");
        }

        /// <summary>Waits until the obstacle's loop is at <paramref name="phase"/> seconds.</summary>
        public void WaitPhase(int obstacle, float phase, float loop)
        {
            // Held in a local so that the whole wait watches one manager, even if the level
            // reloads meanwhile.
            var m = M;
            var a = m.obstacleControllers[obstacle]!.animator!;
            // The animator of a distant obstacle is off and its time would stand still, so he has
            // to be near before this is called.
            Assert.True(a.enabled, $"obstacle {obstacle} is asleep");
            // The remainder gives the place within the loop: with a loop of 4 s, a state time of
            // 8.03 is 0.03, which matches phase 0.02. One loop and a spare second is enough to
            // meet the phase once.
            Assert.True(Host.RunUntil(() => Math.Abs(a.stateTime % loop - phase) < 0.05f || !m.lvl_started, loop + 1f), $"phase of {obstacle}: {a.stateTime}");
            Assert.True(m.lvl_started, $"died waiting at {X} for {obstacle}: traps {string.Join(",", m.collisionControllers.Select(c => c && c!.b_isCollided))} {m.obstacleControllers[2]?.transform.Find("Move1")?.localPosition} {m.obstacleControllers[2]?.transform.Find("Move2")?.localPosition}");
        }

        public void Jump()
        {
            if (Keyboard) Host.TypeKey(KeyCode.Space);
            else Host.DoubleTap(Finger);
            // The lock has to be on at once; without this check the wait below would pass even if
            // no jump had begun.
            Assert.True(Guard.input_control!.jump_lock);
            Assert.True(Host.RunUntil(() => !Guard.input_control.jump_lock, 3f), "the guard never landed");
            Host.Step(2);
        }

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);
        /// <summary>
        /// Entry 5 of the obstacles is the stone lock, hence the cast.
        /// </summary>
        public StoneController Lock => (StoneController)M.obstacleControllers[5]!;
        /// <summary>
        /// The UID tells which stone it is in the order to be pressed, wherever it was dealt.
        /// </summary>
        public StoneButtonsController Stone(int uid) => Lock.buttonControllers.First(b => b!.UID == uid)!;

        public void Dispose() => Scope.Dispose();
    }

    const float Cycle = Level7Scene.Cycle;
    /// <summary>
    /// The stalactites' loop runs 0.8 s longer than the others, so their phase has to be taken with
    /// this length.
    /// </summary>
    const float StalactiteLoop = Level7Scene.Cycle + 0.8f;

    /// <summary>Walks the corridor past every trap up to the stone lock (or, asked to, straight into the pit).</summary>
    static void RunTheCorridor(Play p, bool intoThePit = false)
    {
        // The pattern for a trap: stop short of it, wait for a good moment in its loop, then walk
        // past in one go. The distances belong together with the phases, so changing one may get
        // him caught.
        p.WalkTo(Level7Scene.AnubisX - 320f);
        // Just after the loop begins. From this same spot, setting off 0.3 s before Rest gets him
        // caught, as the Anubis test shows.
        p.WaitPhase(0, 0.02f, Cycle);
        p.WalkTo(Level7Scene.AnubisX + 200f);

        p.WalkTo(Level7Scene.BoulderX - 220f);
        p.WaitPhase(1, 0.02f, Cycle);
        p.WalkTo(Level7Scene.BoulderX + 200f);

        p.WalkTo(Level7Scene.StalactitesX - 320f);
        // This trap is crossed in two parts, with a stop 250 past its start, and both parts set
        // off at the same phase.
        p.WaitPhase(2, Level7Scene.Rest + 1.35f, StalactiteLoop);
        p.WalkTo(Level7Scene.StalactitesX + 250f);
        p.WaitPhase(2, Level7Scene.Rest + 1.35f, StalactiteLoop);
        p.WalkTo(Level7Scene.StalactitesX + 720f);

        p.WalkTo(Level7Scene.SpikesX - 260f);
        p.WaitPhase(3, 0.02f, Cycle);
        p.WalkTo(Level7Scene.SpikesX + 200f);

        p.WalkTo(Level7Scene.PitX - 300f);
        if (intoThePit)
        {
            // He does not jump, so the run ends in the pit before the target is reached.
            p.WalkTo(Level7Scene.PitX + 200f, expectStop: true);
            return;
        }
        // Taken right before the jump, which must carry him exactly BaseJump.X further, give or
        // take 1.
        float before = p.X;
        p.Jump();
        Assert.Equal(before + p.Guard.input_control!.BaseJump.X, p.X, 1f);

        p.WalkTo(Level7Scene.CatX - 260f);
        p.WaitPhase(4, 0.02f, Cycle);
        // The target lies 50 beyond the place where the lock stops him, so that the lock ends this
        // walk and not the lifted finger.
        p.WalkTo(Level7Scene.LockStopX + 50f, expectStop: true);
        Assert.True(p.M.lvl_started == false, "the lock did not stop the guard");
        Assert.Equal(1, p.M.num_help);
    }

    [Fact]
    public void The_guard_runs_the_corridor_taps_the_stones_in_order_wins_and_loads_level_8()
    {
        using var p = new Play();
        Assert.Equal(Lvl7, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_7_13"));
        Assert.True(p.M.main_animation!.IsPlaying(Level7Manager.StartClip));
        Assert.True(p.Host.RunUntil(() => p.Playing("switch"), 5f), "the thief never pulled the lever");
        p.UntilControl();
        // The flag is static and off once the advice has been shown, which lets a retry skip it.
        Assert.False(Level7Manager.ActivateWalkThroughAdvice);
        Assert.False(p.M.thief_anim);
        Assert.True(p.M.obstacleControllers[0]!.animator!.enabled);
        Assert.True(p.M.obstacleControllers[1]!.animator!.enabled);
        // Only the near obstacles are awake at the start; number 4 is still far off.
        Assert.False(p.M.obstacleControllers[4]!.animator!.enabled);

        RunTheCorridor(p);
        Assert.True(p.Host.RunUntil(() => p.M.timer!.gameObject.activeSelf, 3f), "no countdown at the lock");
        for (int uid = 1; uid <= 4; uid++)
        {
            var stone = p.Stone(uid);
            p.Host.TapObject(stone.gameObject);
            // The pressed stone loses its collider at once, so the next tap cannot hit it.
            Assert.False(stone.GetComponent<BoxCollider2D>()!.enabled);
            p.Host.TapObject(stone.gameObject); // a second tap on the same stone counts for nothing
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, p.Lock.UIDs_order);
        p.Host.RunSeconds(1f);
        Assert.False(p.M.level_complete); // judged only when the countdown ends

        var win = p.M.buttonsController!.WinPanel[0];
        // Nothing more is pressed, so the wait must outlast what is left of the countdown.
        Assert.True(p.Host.RunUntil(() => win.isShown, 15f), "no win panel");
        Assert.Equal(ResultText.Of(7, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.True(p.Host.LogContains("Pressed buttons ammount: 4"));
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl8/Lvl8", 5f));
        Assert.Equal(8, Load.Settings.player.lastLevel);
        Assert.True(Engine.Input.multiTouchEnabled);
    }

    /// <summary>
    /// Two ways to fail the lock: the right order with the fourth stone missing, and all four with
    /// the first two exchanged.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 2, 1, 3, 4 })]
    public void Wrong_or_too_few_stones_drop_the_stone_trap_show_lose_panel_2_and_reload(int[] order)
    {
        using var p = new Play();
        p.UntilControl();
        RunTheCorridor(p);
        Assert.True(p.Host.RunUntil(() => p.M.timer!.gameObject.activeSelf, 3f));
        foreach (int uid in order) p.Host.TapObject(p.Stone(uid).gameObject);

        var lose = p.M.buttonsController!.LosePanel[Level7Manager.StoneFailWindow];
        // The stones are judged when the countdown ends, so this wait covers the countdown as
        // well.
        Assert.True(p.Host.RunUntil(() => p.M.security!.animation!.IsPlaying(Level7Manager.StoneKill), 15f), "no stone kill");
        Assert.True(p.Host.RunUntil(() => lose.isShown, 5f), "no lose panel 2");
        Assert.Equal(ResultText.Of(7, "lock"), lose.Says());
        Assert.False(p.M.level_complete);
        // The reload leads to the same scene path, so only a new Instance shows that it happened.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level7Manager.Instance != first, 5f), "level 7 did not reload");
        Assert.Equal(Lvl7, SceneManager.GetActiveScene().path);
        Assert.Equal(7, Load.Settings.player.lastLevel);
        // The retry skips the advice: control comes right after the opening.
        Assert.True(p.Host.RunUntil(() => p.M.lvl_started, 6.5f), "the retry showed the advice again");
    }

    [Fact]
    public void Walking_into_the_staff_plays_the_anubis_kill_and_its_lose_panel_once_and_the_retry_starts_clean()
    {
        using var p = new Play();
        p.UntilControl();
        p.WalkTo(Level7Scene.AnubisX - 320f);
        // Sets off 0.3 s before Rest, too late to get by. Compare the crossing at 0.02 in
        // RunTheCorridor.
        p.WaitPhase(0, Level7Scene.Rest - 0.3f, Cycle);
        p.WalkTo(Level7Scene.AnubisX + 200f, expectStop: true);
        var trap = p.M.collisionControllers[0]!;
        Assert.True(trap.b_isCollided);
        Assert.False(p.M.lvl_started);
        Assert.True(p.Guard.animation!.IsPlaying(Level7Manager.AnubisKill));
        Assert.True(p.Playing("Kill_Anubis"));
        // The trap is frozen at the moment of contact while the kill animation plays on the guard.
        Assert.Equal(0f, trap.animator!.speed);
        // The trap itself names its lose panel through FailWindow.
        var lose = p.M.buttonsController!.LosePanel[trap.FailWindow];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 3f));
        Assert.Equal(ResultText.Of(7, "anubis"), lose.Says());

        // The retry has no advice: control comes at the end of the opening, which then is over
        // and leaves the thief, gone with it, alone.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level7Manager.Instance != first, 5f), "level 7 did not reload");
        p.UntilControl();
        Assert.False(p.M.main_animation!.IsPlaying(Level7Manager.StartClip));
        p.Host.RunSeconds(1f);
        // The log would hold this text if an animation went on looking for an object that is gone,
        // here the thief.
        Assert.DoesNotContain(p.Host.Log, l => l.Contains("no object at"));
    }

    [Fact]
    public void Walking_into_the_spike_pit_shows_lose_panel_1_saying_it_was_the_pit()
    {
        using var p = new Play();
        p.UntilControl();
        RunTheCorridor(p, intoThePit: true);
        // The two arrays are numbered differently: 5 is the pit among the collision controllers,
        // but the stone lock among the obstacles.
        Assert.True(p.M.collisionControllers[5]!.b_isCollided);
        var lose = p.M.buttonsController!.LosePanel[1];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 3f), "no lose panel 1");
        // The panel's text, and not just its number, has to name the pit as the cause.
        Assert.Equal(ResultText.Of(7, "pit"), lose.Says());
    }

    [Fact]
    public void Holding_the_finger_walks_lifting_stops_and_held_input_keeps_the_idle_hint_away()
    {
        using var p = new Play();
        p.UntilControl();
        float x0 = p.X;
        p.Host.Tap(p.Finger);
        // A short tap may carry him up to two steps, but no further.
        Assert.InRange(p.X, x0, x0 + 2 * Levels.Lvl7.Security.Input.BaseStep);
        // Keeps the press that follows from being taken as the second tap of a double tap.
        p.Host.RunSeconds(0.4f);

        InputFeed.PointerDown(0, p.Finger);
        p.Host.Step(20);
        Assert.True(p.Guard.moving, $"x {p.X} touches {Engine.Input.touchCount} enabled {p.Guard.input_control!.enabled} started {p.M.lvl_started} lock {p.Guard.input_control.jump_lock} phase {(Engine.Input.touchCount > 0 ? Engine.Input.GetTouch(0).phase.ToString() : "")}");
        Assert.True(p.Playing("SecRun"), string.Join("\n", p.Host.Log.TakeLast(10)));
        // Twenty host steps should give about twenty walking steps; 15 to 25 leaves room for the
        // start.
        Assert.InRange(p.X - x0, 15 * Levels.Lvl7.Security.Input.BaseStep, 25 * Levels.Lvl7.Security.Input.BaseStep);
        // Every step of a held finger counts as input, not only the press.
        p.Host.RunSeconds(3f);
        // After three seconds of holding, the last input must lie at most 0.05 s back. If only the
        // press were recorded, the gap would be about three seconds.
        Assert.InRange(Time.time - p.M.t_input, 0f, 0.05f);
        InputFeed.PointerUp(0);
        p.Host.Step(2);
        Assert.False(p.Guard.moving);
        Assert.False(p.Playing("SecRun"));

        // Long enough without input for the guard to fall asleep, which shows in both animation
        // and sound.
        p.Host.RunSeconds(13f);
        Assert.Equal("static 2", Levels.Common.LevelManagerBase<Level7Manager>.CurrentAnimation(p.M.security_anim));
        Assert.True(p.Playing("Sleep"));
        p.Host.Tap(p.Finger);
        p.Host.Step(2);
        // One tap has to end the sleep and its sound.
        Assert.NotEqual("static 2", Levels.Common.LevelManagerBase<Level7Manager>.CurrentAnimation(p.M.security_anim));
        Assert.False(p.Playing("Sleep"));
    }

    [Fact]
    public void Pause_turns_the_guards_input_off_and_resuming_turns_it_back_on()
    {
        using var p = new Play();
        p.UntilControl();
        var pause = p.M.buttonsController!.pause!.gameObject;
        p.Host.TapObject(pause);
        Assert.True(p.M.isPaused);
        Assert.False(p.Guard.input_control!.enabled);
        p.Host.TapObject(pause);
        Assert.False(p.M.isPaused);
        // The walk below then proves that the input really works again, beyond the flag being set.
        Assert.True(p.Guard.input_control.enabled);
        float x0 = p.X;
        p.WalkTo(x0 + 100f);
        Assert.True(p.X >= x0 + 100f);
    }

    // ------------------------------------------------------------------ on the desktop

    public static TheoryData<string, bool> Gestures => new()
    {
        // what the player does while standing, whether the guard jumps
        { "walk, let go, press again 0.2 s later", false },
        { "walk, let go, press again at once", false },
        { "double click", true },
        { "space", true },
        { "up arrow", true },
    };

    /// <summary>
    /// Runs one gesture per case and checks the jump lock at the end. The two walking cases differ
    /// only in the pause between release and new press, and neither may count as a double tap,
    /// because the first press was held for 0.6 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_resumed_walk_never_jumps_a_double_click_or_the_jump_key_does(string gesture, bool jumps)
    {
        using var p = new Play();
        p.UntilControl();
        var input = p.Guard.input_control!;
        switch (gesture)
        {
            case "double click":
                p.Host.DoubleTap(p.Finger);
                break;
            case "space":
                p.Host.TypeKey(KeyCode.Space);
                break;
            case "up arrow":
                p.Host.TypeKey(KeyCode.UpArrow);
                break;
            default:
                InputFeed.PointerDown(0, p.Finger);
                p.Host.RunSeconds(0.6f);
                InputFeed.PointerUp(0);
                // Either 0.2 s or a single frame of 1/60 s, chosen by the text of the gesture, so
                // renaming a case can change its timing.
                p.Host.RunSeconds(gesture.Contains("0.2 s") ? 0.2f : 1 / 60f);
                float stopped = p.X;
                InputFeed.PointerDown(0, p.Finger);
                p.Host.Step(10);
                // Resumed: he walks on from where he stopped.
                Assert.False(input.jump_lock);
                // Ten steps have passed; more than five steps of ground is enough to show that he
                // walks again.
                Assert.True(p.X > stopped + 5 * Levels.Lvl7.Security.Input.BaseStep, "the walk did not resume");
                InputFeed.PointerUp(0);
                p.Host.Step();
                break;
        }
        Assert.Equal(jumps, input.jump_lock);
        // Waits for the landing too, so a jump that never ends is also caught.
        if (jumps) Assert.True(p.Host.RunUntil(() => !input.jump_lock, 3f), "the guard never landed");
    }

    [Fact]
    public void Losing_focus_mid_walk_stops_him_pauses_and_turns_his_input_off_until_resumed()
    {
        using var p = new Play();
        p.UntilControl();
        InputFeed.KeyDown(KeyCode.RightArrow);
        p.Host.Step(10);
        Assert.True(p.Guard.moving);
        // Focus is taken away while the arrow key is still down, and the test never sends a key-up
        // for it.
        InputFeed.Focus(false);
        p.Host.Step(2);
        Assert.True(p.M.isPaused);
        Assert.False(p.Guard.input_control!.enabled);
        float x = p.X;
        InputFeed.Focus(true);
        // Getting the focus back does not resume the game by itself; Escape does.
        p.Host.TypeKey(KeyCode.Escape);
        Assert.False(p.M.isPaused);
        Assert.True(p.Guard.input_control.enabled);
        // The key held when the window went away was let go: he stays where he stopped.
        p.Host.Step(10);
        // Compared exactly: a key still seen as held would have moved him during these ten steps.
        Assert.Equal(x, p.X);
    }

    [Fact]
    public void With_the_keyboard_alone_the_guard_runs_the_corridor_and_the_number_keys_open_the_lock()
    {
        // The initializer sets Keyboard after the constructor has loaded the scene but before the
        // first walk, which is when it is first read.
        using var p = new Play { Keyboard = true };
        p.UntilControl();
        RunTheCorridor(p);
        Assert.True(p.Host.RunUntil(() => p.M.timer!.gameObject.activeSelf, 3f), "no countdown at the lock");
        p.Host.TypeKey(KeyCode.Alpha1);
        // The keypad digit must do the same as the one in the top row, so both kinds are used
        // here.
        p.Host.TypeKey(KeyCode.Keypad2);
        p.Host.TypeKey(KeyCode.Alpha2);   // a stone already pressed counts for nothing
        p.Host.TypeKey(KeyCode.Alpha3);
        p.Host.TypeKey(KeyCode.Alpha4);
        // The repeated 2 left no trace: four entries, in order.
        Assert.Equal(new[] { 1, 2, 3, 4 }, p.Lock.UIDs_order);
        Assert.True(p.Host.RunUntil(() => p.M.buttonsController!.WinPanel[0].isShown, 15f), "no win panel");
        Assert.True(p.M.level_complete);
    }
}
