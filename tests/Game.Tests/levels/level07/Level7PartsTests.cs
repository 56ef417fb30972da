/*
 * Checks single pieces of the level 7 corridor inside the loaded scene. Two tests call
 * ChangedPosition or ChangingPosition with a chosen guard position, so an edge case is hit exactly
 * without walking there. The other two look at how the stones were dealt and at a jump made by a
 * double tap. Apart from the dealing test, which must seed Random between creating the host and
 * starting the scene, they share Boot.
 */
using Game.Tests.Support;
using Levels.Lvl7;
using Levels.Lvl7.Obstacle.Stone;

namespace Game.Tests.Level07;

/// <summary>The corridor's pieces in the real scene: dealing the stones, removing obstacles, leapfrogging walls, jumping.</summary>
public class Level7PartsTests
{
    /// <summary>
    /// The caller owns the returned scope and must dispose it. The steps after loading let the
    /// scene settle before a test reads it.
    /// </summary>
    static HostScope Boot()
    {
        var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(Level7Scene.Path);
        Assert.True(scope.Host.RunUntil(() => op.isDone, 5f));
        scope.Host.Step(2);
        return scope;
    }

    /// <summary>
    /// Gives 0 to 3, or -1 for a stone that lies on none of the places; a -1 makes the comparison
    /// with 0, 1, 2, 3 fail.
    /// </summary>
    static int Place(StoneButtonsController b) => Array.IndexOf(Level7Scene.StonePlaces, b.transform.localPosition);

    [Fact]
    public void Every_attempt_deals_the_four_stones_to_the_four_places_in_a_new_order()
    {
        var orders = new HashSet<string>();
        for (int attempt = 0; attempt < 6; attempt++)
        {
            using var scope = new HostScope(GameHost.Create());
            // The seeds run from 100 to 105, so the orders differ between attempts but repeat on
            // each run of the test.
            Random.InitState(100 + attempt);
            var op = GameBoot.Start(Level7Scene.Path);
            Assert.True(scope.Host.RunUntil(() => op.isDone, 5f));
            scope.Host.Step(2);
            var stone = (StoneController)Level7Manager.Instance!.obstacleControllers[5]!;
            var places = stone.buttonControllers.Select(b => Place(b!)).ToArray();
            Assert.Equal(new[] { 0, 1, 2, 3 }, places.Order());
            Assert.All(stone.pos_losed, Assert.True);
            orders.Add(string.Join(",", places));
        }
        // Two different orders among the six attempts are enough, since a fair deal may repeat
        // itself.
        Assert.True(orders.Count > 1, "the stones came out in the same order every time");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    public void An_obstacle_goes_only_when_its_right_edge_is_more_than_half_a_screen_behind(float past, bool gone)
    {
        using var scope = Boot();
        var o = Level7Manager.Instance!.obstacleControllers[0]!;
        float edge = o.t_object!.localPosition.X + o.half_width;
        // With past = 0 the right edge is exactly half a screen behind and the obstacle stays; one
        // unit more removes it.
        o.ChangedPosition(edge + Level7Manager.scr_width / 2f + past);
        scope.Host.Step(2);
        // A destroyed engine object reads as false, so !o is true once the obstacle is gone.
        Assert.Equal(gone, !o);
    }

    [Theory]
    [InlineData(2435f, 0f)]
    [InlineData(2436f, 7308f)]
    [InlineData(5000f, 7308f)]
    public void A_wall_section_leapfrogs_three_widths_once_the_guard_is_a_full_width_past_its_edge(float pos, float moved)
    {
        using var scope = Boot();
        var section = GameObject.Find("Level/Background/Section0")!;
        float x0 = section.transform.position.X;
        section.GetComponent<BcgController>()!.ChangingPosition(pos);
        // A section is 2436 wide, so at 2435 it stays and from 2436 on it moves 3 * 2436 = 7308.
        // The jump is the same at 5000.
        Assert.Equal(x0 + moved, section.transform.position.X);
    }

    [Fact]
    public void A_jump_locks_input_until_landing_moves_the_jump_distance_and_comes_back_to_the_same_height()
    {
        using var scope = Boot();
        var host = scope.Host;
        var m = Level7Manager.Instance!;
        Assert.True(host.RunUntil(() => m.lvl_started, 20f));
        host.Step(2);
        var guard = m.security!;
        var finger = new Vector2(300, 120);
        // The way along the corridor is read from the container, but the height from the guard's
        // own transform.
        float x0 = guard.container!.localPosition.X, y0 = guard.transform.localPosition.Y;

        host.DoubleTap(finger);
        Assert.True(guard.input_control!.jump_lock);
        host.RunSeconds(0.7f);
        float mid = guard.transform.localPosition.Y;
        Assert.True(mid > y0 + 100f, $"not in the air: {mid}");
        // Holding and tapping in the air does nothing.
        InputFeed.PointerDown(0, finger);
        host.RunSeconds(0.2f);
        InputFeed.PointerUp(0);
        host.Step();
        host.DoubleTap(finger);
        Assert.True(host.RunUntil(() => !guard.input_control.jump_lock, 3f), "never landed");
        host.RunSeconds(0.5f);
        // The two attempts to act in mid-air must add nothing, so the distance is that of one
        // jump.
        Assert.Equal(x0 + guard.input_control.BaseJump.X, guard.container.localPosition.X, 1f);
        Assert.Equal(y0, guard.transform.localPosition.Y, 3f);
        Assert.Equal(guard.transform.localPosition.X, guard.collider!.localPosition.X, 1f);
    }
}
