/*
 * Plays level 2's tablet puzzle through its opening, a win, a loss and the states between, using
 * simulated mouse and keyboard input. Each test builds its own Level2Run, which boots a host and
 * loads the level, and moves count once WaitForPlay has seen swipes switched on. Moves sent
 * through run.Swipe or run.Play return when swipes are on again or the level has ended, so the
 * assertions after them see a settled board. Tests that look inside a move, or send strokes that
 * must be ignored, go through run.Host directly.
 */
using Additional;
using Engine.Animation;
using Levels.Lvl2;
using Levels.Panels;
using Game.Tests.Support;

namespace Game.Tests.Level2;

public class Level2PlayTests
{
    /// <summary>
    /// One second of panel plus 0.8 of fade, 1.8 in all. Callers add two seconds of slack, so the
    /// next scene must be up within 3.8 seconds of the panel being shown.
    /// </summary>
    const float PanelThenFade = 1f + 0.8f;

    [Fact]
    public void The_opening_runs_with_swipes_off_then_the_tablet_shows_the_pieces_and_six_steps()
    {
        using var run = new Level2Run();
        var m = run.Manager;
        Assert.True(m.Panels[0]!.activeSelf);
        Assert.False(m.Panels[1]!.activeSelf);

        // A swipe during the opening does nothing.
        run.Host.RunSeconds(4f);
        run.Host.Swipe(new Vector2(960, 400), new Vector2(0, 200));
        Assert.False(SwipeDetector.isActive);
        Assert.False(m.invokeStandstill);
        // The limit is counted from here, after the four seconds already run, so the tablet may
        // appear up to about ten seconds into the scene.
        Assert.True(run.Host.RunUntil(() => m.Panels[1]!.activeSelf, 6f));

        Assert.False(m.Panels[0]!.activeSelf);
        Assert.True(m.invokeStandstill);
        Assert.Equal("6", run.StepperText);
        Assert.Equal(Level2Board.SecurityStart, run.Where(CellObjects.Security));
        Assert.Equal(Level2Board.ThiefStart, run.Where(CellObjects.Thief));
        // The characters stand on their cells as the pieces, hidden; their pictures follow them.
        Assert.False(m.security!.gameObject.activeSelf);
        Assert.Equal(run.Tablet.transform, m.thief!.transform.parent);
        Assert.True(Vector3.Distance(m.range!.Cell(Level2Board.ThiefStart)!.transform.position, m.thief.transform.position) < 0.01f);
        // A negative horizontal scale mirrors the skeleton, which is how the facing can be read
        // without looking at the picture.
        Assert.True(m.thief.Skel!.ScaleX < 0, "the thief's piece faces the other way");

        // The early swipe must not have been stored either: once play begins the guard still
        // stands on its starting cell.
        run.WaitForPlay();
        Assert.Equal(Level2Board.SecurityStart, run.Where(CellObjects.Security));
    }

    /// <summary>
    /// Six steps are spent as L, U, U, L, D, D. The blocked L takes the counter from 6 to 5, the
    /// next four moves take it to 1, and the winning move ends the level without taking the last
    /// one.
    /// </summary>
    [Fact]
    public void Winning_on_the_sixth_swipe_keeps_the_counter_at_one_and_moves_on_to_level_three()
    {
        using var run = new Level2Run();
        run.WaitForPlay();

        // The first swipe sends the thief into the long wall: held back, and the step is gone anyway.
        run.Swipe('L');
        Assert.Equal(Level2Board.ThiefStart, run.Where(CellObjects.Thief));
        Assert.Equal("5", run.StepperText);
        Assert.True(run.Host.LogContains("[Thief]: Locked wall on cell [1, 2]"));

        run.Play("UULD");
        Assert.Equal("1", run.StepperText);
        Assert.False(run.Manager.isEnded);
        run.Swipe('D');

        Assert.True(run.Manager.level_complete);
        Assert.Equal(Level2Board.Goal, run.Where(CellObjects.Thief));
        Assert.Equal("1", run.StepperText);
        // Swipes stay off after the win, so run.Swipe can have returned here only because isEnded
        // became true.
        Assert.False(SwipeDetector.isActive);
        Assert.True(run.Host.RunUntil(() => run.Manager.buttonsController!.WinPanel[0].isShown, 1f));
        Assert.Equal(ResultText.Of(2, "win"), run.Manager.buttonsController!.WinPanel[0].Says());
        // isShown is the panel's own flag; activeInHierarchy also fails when a parent is switched
        // off, so both are needed to know that the panel can be seen.
        Assert.True(run.Manager.buttonsController!.WinPanel[0].panel!.activeInHierarchy);
        Assert.True(Level2Run.IsSounding("Win"));

        Assert.True(run.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl3/Lvl3", PanelThenFade + 2f));
        // Level2Run sets lastLevel to 2 once the level has loaded, so a 3 here was written by the
        // win.
        Assert.Equal(3, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Six_swipes_short_of_the_goal_lose_through_the_falling_vase_and_reload_level_two()
    {
        using var run = new Level2Run();
        var m = run.Manager;
        run.WaitForPlay();

        // Right below the goal after four swipes; the last two push the thief into the wall.
        run.Play("UULD");
        Assert.Equal(new CellIndex(2, 3), run.Where(CellObjects.Thief));
        // Four moves have left two steps. Both pushes are blocked but still paid for, so the
        // counter goes 2, 1, 0 and the level ends away from the goal.
        run.Play("RR");

        Assert.False(m.level_complete);
        Assert.True(m.isEnded);
        Assert.Equal("0", run.StepperText);
        // The whole button controller is switched off while the lose clip plays, and its panels
        // with it. It has to be active again by the time the lose panel is checked for visibility
        // below.
        Assert.False(m.buttonsController!.gameObject.activeSelf);
        Assert.True(m.canvasAnim!.IsPlaying(Level2Manager.LoseClip));
        Assert.False(m.buttonsController.LosePanel[0].isShown);

        // The vase falls, breaks on the floor, and only then the lose panel.
        var vase = m.Panels[1]!.transform.Find("Vase")!;
        Assert.True(run.Host.RunUntil(() => vase.Find("debris")!.gameObject.activeSelf, 4f), "the vase never broke");
        Assert.True(Level2Run.IsSounding("VaseBroken"));
        Assert.False(vase.Find("vase")!.gameObject.activeSelf);
        Assert.True(run.Host.RunUntil(() => m.buttonsController.LosePanel[0].isShown, 3f));
        Assert.Equal(ResultText.Of(2, "lose"), m.buttonsController.LosePanel[0].Says());
        // Seen by the player: on the screen, with no HUD button over the broken tablet.
        Assert.True(m.buttonsController.LosePanel[0].panel!.activeInHierarchy);
        Assert.False(m.buttonsController.retry!.gameObject.activeInHierarchy);
        Assert.True(Level2Run.IsSounding("Lose"));

        // Instance would also differ from m if it were empty between the two scenes, so the second
        // operand waits for a live new manager.
        Assert.True(run.Host.RunUntil(() => Level2Manager.Instance != m && Level2Manager.Instance, PanelThenFade + 2f));
        Assert.Equal("Levels/Lvl2/Lvl2", SceneManager.GetActiveScene().path);
        Assert.Equal(2, Load.Settings.player.lastLevel);
        // SwipeDetector's event is static and outlives the scene. A handler left behind by the old
        // manager would keep receiving swipes meant for the new one.
        Assert.Empty(ListenersOf(m));
    }

    [Fact]
    public void A_swipe_that_holds_both_pieces_back_still_plays_and_costs_a_step()
    {
        using var run = new Level2Run();
        var m = run.Manager;
        run.WaitForPlay();
        // One step down brings both pieces to cells where a second D is blocked: the guard at [1,
        // 5] by a wall, the thief at [0, 2] by the edge of what is available.
        run.Swipe('D');
        var guardAt = run.Where(CellObjects.Security);
        var thiefAt = run.Where(CellObjects.Thief);
        Assert.Equal(new CellIndex(1, 5), guardAt);
        Assert.Equal(new CellIndex(0, 2), thiefAt);

        var centre = run.Host.ScreenPointOf(run.Tablet.transform.Find("screen")!.gameObject);
        // Sent through the host because run.Swipe would wait for the move to end, and the sound
        // and the two clips must be seen while it is still playing.
        run.Host.Swipe(centre, Level2Run.Delta('D'));
        Assert.True(Level2Run.IsSounding("Move"));
        Assert.False(SwipeDetector.isActive);
        Assert.Equal("arr", Level2Manager.CurrentAnimation(m.security));
        Assert.Equal("run", Level2Manager.CurrentAnimation(m.thief));
        // A swipe while the move plays is not counted.
        run.Host.Swipe(centre, Level2Run.Delta('L'));
        Assert.True(run.Host.RunUntil(() => SwipeDetector.isActive, 1f));

        Assert.Equal(guardAt, run.Where(CellObjects.Security));
        Assert.Equal(thiefAt, run.Where(CellObjects.Thief));
        // Six less the first D and the blocked D gives 4. Had the L sent during the move counted,
        // this would read 3.
        Assert.Equal("4", run.StepperText);
        Assert.True(run.Host.LogContains("[Security]: Locked wall on cell [1, 5]"));
        Assert.True(run.Host.LogContains("[Thief]: Cell [0, 2] is not available"));
        // Compared without a tolerance: a piece that was held back has to end exactly on its cell,
        // with no drift left from the animation.
        Assert.Equal(m.range!.Cell(thiefAt!.Value)!.transform.position, m.thief!.transform.position);
    }

    [Fact]
    public void Strokes_while_paused_do_not_move_the_pieces()
    {
        using var run = new Level2Run();
        var m = run.Manager;
        run.WaitForPlay();
        run.Host.TapObject(m.buttonsController!.pause!.gameObject);
        Assert.True(m.isPaused);

        var centre = run.Host.ScreenPointOf(run.Tablet.transform.Find("screen")!.gameObject);
        run.Host.Swipe(centre, Level2Run.Delta('U'));
        // From the starting cell a move to the left is blocked by the wall anyway, so the thief's
        // position alone proves little for this key. The counter does, as a blocked move would
        // have cost a step.
        run.Host.TypeKey(KeyCode.LeftArrow);
        Assert.Equal(Level2Board.ThiefStart, run.Where(CellObjects.Thief));
        Assert.Equal("6", run.StepperText);

        run.Host.TapObject(m.buttonsController.pause.gameObject);
        Assert.False(m.isPaused);
        // The first move after resuming takes the counter from 6 to 5, so neither stroke made
        // during the pause was kept for later. The thief goes from [1, 2] to [2, 2], since U
        // raises the first index.
        run.Swipe('U');
        Assert.Equal(new CellIndex(2, 2), run.Where(CellObjects.Thief));
        Assert.Equal("5", run.StepperText);
    }

    [Fact]
    public void The_arrow_keys_play_the_board_too()
    {
        using var run = new Level2Run();
        run.WaitForPlay();
        run.Host.TypeKey(KeyCode.UpArrow);
        Assert.True(run.Host.RunUntil(() => SwipeDetector.isActive, 2f));
        Assert.Equal(new CellIndex(2, 2), run.Where(CellObjects.Thief));
        Assert.Equal("5", run.StepperText);
    }

    [Fact]
    public void A_second_result_call_after_the_end_does_nothing()
    {
        using var run = new Level2Run();
        var m = run.Manager;
        run.WaitForPlay();
        // The same losing route as above, stopped as soon as isEnded is set, while the lose clip
        // is still running and no panel is up.
        run.Play("UULDRR");
        Assert.True(m.isEnded);
        var vase = m.Panels[1]!.transform.Find("Vase")!.GetComponent<CollisionController>()!;
        // Both calls are made by hand ahead of their time. If either were taken as a new result,
        // the panel would appear early or the clip would be cut short.
        vase.OnEnd();
        m.ShowAnimateResult();
        Assert.True(m.canvasAnim!.IsPlaying(Level2Manager.LoseClip));
        Assert.False(m.buttonsController!.LosePanel[0].isShown);
        Assert.False(SwipeDetector.isActive);
    }

    /// <summary>
    /// Returns the swipe handlers bound to the given manager. The event needs at least one
    /// subscriber when this is called, because the field of an event without any is null and the
    /// invocation list could not be read.
    /// </summary>
    static Delegate[] ListenersOf(Level2Manager manager)
    {
        // Code outside the class cannot read an event's subscribers, but a field-like event keeps
        // them in a private static field of the same name, which reflection can reach.
        var field = typeof(SwipeDetector).GetField(nameof(SwipeDetector.OnSwipe4),
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        var handlers = ((Delegate)field.GetValue(null)!).GetInvocationList();
        // The manager that went with its scene must have left.
        return Array.FindAll(handlers, h => ReferenceEquals(h.Target, manager));
    }
}
