/*
 * Plays level 12 in a headless host through its three stages: a pre-level, where a light switch
 * must be tapped before a pit can be dragged under the chandelier, then a drop scene, then a
 * reverse scene that ends in the win. Play boots the scene and supplies the waits and gestures for
 * the first stage, to be used in the order UntilGuardArrived, SwitchLightOn, UntilPitFree,
 * DragPit. The later stages run without input, so the test only watches them. The manager is a
 * static Instance, reset when a Play is disposed.
 */
using Components.Sound;
using Game.Tests.Framework;
using Game.Tests.Support;
using Levels.Common;
using Levels.Interfaces;
using Levels.Lvl12;
using Levels.Panels;
using Levels.Lvl12.DropScene;
using Levels.Lvl12.Prelevel;
using Levels.Lvl12.ReverseScene;

namespace Game.Tests.Level12;

/// <summary>Level 12 played through the real scene, by input only, in strict content mode.</summary>
public class Level12PlaythroughTests
{
    const string Lvl12 = "Levels/Lvl12/Lvl12";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        public Level12Manager M => Level12Manager.Instance!;
        /// <summary>
        /// Usable only during the first stage, as is Pit below: the pre-level is destroyed soon
        /// after the drop scene appears.
        /// </summary>
        public PreLevelController Pre => M.prelevel_controller!;
        public PitController Pit => Pre.pitController!;

        public Play(int lastLevel = 12)
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl12);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Load.Settings.player.lastLevel = lastLevel;
        }

        public void UntilGuardArrived() =>
            Assert.True(Host.RunUntil(() => M.invokeStandstill, 6f), "the guard never arrived");

        /// <summary>
        /// Either switch will do, and the light must react to the tap itself, with no further
        /// waiting. The pit becomes free only later, so UntilPitFree has to follow.
        /// </summary>
        public void SwitchLightOn(int i = 0)
        {
            Host.Tap(Host.ScreenPointOf(Pre.lighton_controllers[i]!.gameObject));
            Assert.True(Pre.lightOn, "the light switch did not react");
        }

        public void UntilPitFree() => Assert.True(Host.RunUntil(() => Pit.move_enable, 3f), "the pit never became free");

        /// <summary>Drags the pit by its middle through screen offsets (in pixels) from where it is.</summary>
        public void DragPit(params float[] dx)
        {
            var from = Host.ScreenPointOf(Pit.gameObject);
            // Holds the finger's position between offsets, so that each one starts where the last
            // ended.
            var at = from;
            InputFeed.PointerDown(0, at);
            Host.Step();
            foreach (var d in dx)
            {
                // Each offset is split into six equal moves with a frame after each, so the game
                // sees a moving finger and not a jump. An offset of 200 gives moves of about 33
                // pixels.
                for (int s = 1; s <= 6; s++)
                {
                    InputFeed.PointerMove(0, at + new Vector2(d * s / 6f, 0f));
                    Host.Step();
                }
                at += new Vector2(d, 0f);
            }
            // The finger is lifted only after the last offset, so all offsets of one call form a
            // single gesture.
            InputFeed.PointerUp(0);
            Host.Step();
        }

        /// <summary>
        /// The signed distance still to go, positive while the chandelier is to the right. It
        /// shrinks as the pit moves, so measure it again before a drag that has to reach the
        /// target.
        /// </summary>
        public float PixelsToChandelier() =>
            Host.WorldToScreen(Pit.chandelier!.position).X - Host.WorldToScreen(Pit.transform.position).X;

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public void Dispose()
        {
            Scope.Dispose();
            Level12Manager.ResetStatics();
        }
    }

    [Fact]
    public void Light_then_pit_under_the_chandelier_runs_all_three_stages_wins_and_loads_level_13()
    {
        using var p = new Play();
        Assert.Equal(Lvl12, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing(Level12Manager.Music));
        Assert.False(p.M.invokeStandstill);
        p.UntilGuardArrived();
        Assert.True(p.Host.RunUntil(() => p.M.walkThroughAdvice!.go_wtAdvice, 2f), "no advice");

        // Before the light, the pit does not move.
        float x0 = p.Pit.transform.position.X;
        p.DragPit(200f);
        Assert.Equal(x0, p.Pit.transform.position.X);

        p.SwitchLightOn(1);
        // Using one switch removes both; a destroyed object tests as false.
        Assert.All(p.Pre.lighton_controllers, b => Assert.False(b));
        Assert.Equal(1, p.M.num_help);
        p.Host.Step(2);
        Assert.False(p.M.walkThroughAdvice!.go_wtAdvice, "the advice was not cut short");
        Assert.True(p.Pre.light!.activeSelf);
        p.Host.RunSeconds(1.2f);
        // The light alone does not free the pit: more than 1.2 seconds after the tap it is still
        // held.
        Assert.False(p.Pit.move_enable, "the pit moved before the thief was found");
        p.UntilPitFree();
        // Unlike the activeSelf check above, this tests the object itself, so the light must have
        // been destroyed and not just switched off.
        Assert.False(p.Pre.light);

        // A short drag leaves the pit on the way; a drag past the target snaps it under the chandelier.
        float gap = p.PixelsToChandelier();
        p.DragPit(gap * 0.4f);
        Assert.True(p.Pit.move_enable);
        Assert.True(p.Pit.transform.position.X < p.Pit.chandelier!.position.X);
        // The gap is measured afresh, now about 0.6 of the first one, and 150 pixels are added to
        // overshoot. The pit must still stop exactly at the chandelier.
        p.DragPit(p.PixelsToChandelier() + 150f);
        Assert.Equal(p.Pit.chandelier!.position.X, p.Pit.transform.position.X, 3);
        Assert.False(p.Pit.move_enable);
        Assert.False(p.M.invokeStandstill);
        // The finger went on moving past the target, yet the placing must happen only once.
        Assert.Equal(1, p.Pit.placedCount);
        Assert.True(p.M.main_anim!.IsPlaying(Level12Manager.DropClip));

        // The drop scene takes over and removes the pre-level.
        Assert.True(p.Host.RunUntil(() => p.M.dropscene_controller, 4f), "no drop scene");
        var drop = p.M.dropscene_controller!;
        Assert.Same(p.M.prelevel_controller!.canvas ?? drop.canvas, drop.canvas);
        Assert.True(p.Host.RunUntil(() => !p.M.prelevel_controller, 1f), "the pre-level stayed");
        Assert.True(p.Host.RunUntil(() => drop.thief!.gameObject.activeSelf, 4f), "the thief never fell");
        int falls = 0;
        // Complete fires at the end of each pass of a looping animation, so this counts falls. It
        // is attached as soon as the thief becomes active, before he can finish a first pass.
        drop.thief!.AnimationState.Complete += e => { if (e.Animation.Name == "letit_vniz") falls++; };
        Assert.True(p.Host.RunUntil(() => drop.ReverseSceneReq is not null, 30f), "the reverse scene was never requested");
        Assert.Equal(4, falls);
        Assert.Equal("money_love", drop.thief!.AnimationState.GetCurrent(0)!.Animation.Name);

        // The reverse scene: the HUD turns white at once; the monster's rise wins.
        Assert.True(p.Host.RunUntil(() => p.M.reversescene_controller, 20f), "no reverse scene");
        var rev = p.M.reversescene_controller!;
        Assert.Equal("reversescene", rev.gameObject.name);
        Assert.Equal(ColorStatus.White, p.M.Status);
        // The reverse scene must be started a single time, and its appearance alone is not yet a
        // win.
        Assert.Equal(1, drop.reverseStarts);
        Assert.False(p.M.level_complete);
        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => p.M.main_anim!.IsPlaying(Level12Manager.ReverseClip), 10f), "the landing clip never played");
        // Track 0 is empty until the monster gets an animation, so a current entry marks the start
        // of its rise. The win panel must not be there yet.
        Assert.True(p.Host.RunUntil(() => rev.diamond_monster!.AnimationState.GetCurrent(0) is not null, 5f), "no monster");
        Assert.False(win.isShown);
        Assert.True(p.Host.RunUntil(() => win.isShown, 10f), "no win panel");
        Assert.Equal(ResultText.Of(12, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.True(p.Playing("Win"));
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl13/Lvl13", 5f));
        // Recorded: the last level of the list wraps the progress round to the first.
        int expected = Load.Settings.player.levelActive.Count <= 12 ? 1 : 13;
        // With twelve entries in levelActive the expected value is 1, and with thirteen or more it
        // is 13. The scene loaded next is Lvl13 in both cases.
        Assert.Equal(expected, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Retry_before_the_end_reloads_level_12_without_recording_it()
    {
        using var p = new Play();
        p.UntilGuardArrived();
        p.SwitchLightOn(0);
        p.UntilPitFree();
        var first = p.M;
        p.Host.TapButton(p.M.buttonsController!.retry);
        // A missing Instance would also differ from the old one, so the second condition waits
        // until a live manager exists.
        Assert.True(p.Host.RunUntil(() => Level12Manager.Instance != first && Level12Manager.Instance, 5f), "level 12 did not reload");
        Assert.Equal(Lvl12, SceneManager.GetActiveScene().path);
        Assert.Equal(12, Load.Settings.player.lastLevel);
    }

    /// <summary>Drags in screen pixels, as parts of the gap to the chandelier, each a separate gesture.</summary>
    [Theory]
    [InlineData(new[] { -0.5f }, 0f)]          // to the left: nothing
    [InlineData(new[] { 0.5f, -0.3f }, 0.5f)]   // right then back: the rightmost point stays
    [InlineData(new[] { 0.3f }, 0.3f)]          // short: stays on the way...
    [InlineData(new[] { 0.3f, 0.3f }, 0.6f)]    // ...and a second drag carries on from there
    public void The_pit_only_goes_right_and_stays_where_a_short_drag_leaves_it(float[] parts, float expectedPart)
    {
        using var p = new Play();
        p.UntilGuardArrived();
        p.SwitchLightOn(0);
        p.UntilPitFree();
        // Measured once before any drag, so all parts refer to the same full distance, even when
        // the second drag starts further on.
        float gap = p.PixelsToChandelier();
        var start = p.Host.WorldToScreen(p.Pit.transform.position).X;
        var first = p.M.main_anim!.IsPlaying(Level12Manager.DropClip);
        // A pair with a negative second part is dragged in one hold, so the finger turns back
        // while still down. In the other rows it is lifted after each part.
        if (parts.Length == 2 && parts[1] < 0f) p.DragPit(parts[0] * gap, parts[1] * gap);
        else foreach (var part in parts) p.DragPit(part * gap);
        float moved = p.Host.WorldToScreen(p.Pit.transform.position).X - start;
        // For 0.5 then -0.3 the finger ends at 0.2 of the gap, but the pit must stay at 0.5. Three
        // pixels either way allow for rounding.
        Assert.InRange(moved, expectedPart * gap - 3f, expectedPart * gap + 3f);
        Assert.True(p.Pit.move_enable);
        // None of the rows reaches the chandelier, so the pit must stay free and the drop clip
        // must not start.
        Assert.Equal(0, p.Pit.placedCount);
        Assert.False(first || p.M.main_anim!.IsPlaying(Level12Manager.DropClip));
    }

    [Fact]
    public void One_light_switch_works_once_and_the_help_then_opens_on_the_second_page()
    {
        using var p = new Play();
        p.UntilGuardArrived();
        // Taken before the light goes on, because the switch object no longer exists afterwards.
        var other = p.Host.ScreenPointOf(p.Pre.lighton_controllers[1]!.gameObject);
        p.SwitchLightOn(0);
        p.Host.Step(2);
        // The other switch is gone with the first: tapping where it was changes nothing.
        p.Host.Tap(other);
        // A second switch that still worked could have raised this to 2.
        Assert.Equal(1, p.M.num_help);
        Assert.True(p.Playing("THiefSurprise"));
        Assert.Equal("surprise_chandelier_12 lvl", LevelManagerBase<Level12Manager>.CurrentAnimation(p.Pre.thief));

        p.Host.TapButton(p.M.buttonsController!.help);
        var help = p.M.buttonsController!.help_panel.panel!.GetComponentInChildren<HelpController>(true)!;
        Assert.True(p.M.isPaused);
        // With num_help at 1, the help must open on the entry with index 1, which is the second
        // page.
        Assert.Same(help.datas[1].sprite, help.Sprite!.sprite);
    }

    [Fact]
    public void Left_idle_the_guard_sleeps_and_any_touch_wakes_him_and_stops_the_snore()
    {
        using var p = new Play();
        p.UntilGuardArrived();
        var guard = p.Pre.security!;
        // Nothing is fed during this wait, since a touch would wake the guard and delay his sleep.
        Assert.True(p.Host.RunUntil(() => LevelManagerBase<Level12Manager>.CurrentAnimation(guard) == "static 2", 14f),
            "the guard never fell asleep");
        Assert.True(p.Playing("Sleep"));
        Assert.True(p.M.scaleHelp!.isPlaying, "no help pulse");
        p.Host.Tap(p.Host.WorldToScreen(new Vector3(-300f, 300f, 0f)));
        // Two frames let the touch take effect on the sound, the guard's animation and the help
        // pulse before they are checked.
        p.Host.Step(2);
        Assert.False(p.Playing("Sleep"));
        Assert.Equal("statick", LevelManagerBase<Level12Manager>.CurrentAnimation(guard));
        Assert.False(p.M.scaleHelp!.isPlaying);
    }
}
