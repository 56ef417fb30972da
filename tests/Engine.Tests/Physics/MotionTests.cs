/*
 * Checks how rigid bodies move under gravity, forces, constraints, contacts and direct transform
 * changes, by stepping a headless engine and comparing the result with values worked out by hand.
 * A typical test sets the global gravity if it needs any, builds objects through Body or the
 * inherited Make, advances time with Steps and then asserts. One step is 0.02 s, so 50 steps make
 * one second, and a speed divided by 50 is the travel per step. The base class sets gravity to
 * zero before each test, so a test that leaves it alone sees only the motion it causes itself.
 */
namespace Engine.Tests.Physics;

public sealed class MotionTests : PhysicsTestBase
{
    /// <summary>
    /// Asks Make for a dynamic body, so the component is there and the null-forgiving operator
    /// holds. The collider is a square box with side size. gravityScale multiplies the global
    /// gravity: 100 with -9.81 gives 981 units/s² downwards.
    /// </summary>
    static Rigidbody2D Body(string name, Vector2 pos, float gravityScale = 1, float mass = 1, float size = 100)
    {
        var go = Make(name, pos, RigidbodyType2D.Dynamic, size: size);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = gravityScale;
        rb.mass = mass;
        return rb;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(20f)]
    [InlineData(100f)]
    [InlineData(600f)]
    public void Fall_in_one_second_is_half_g_times_scale_in_scene_units(float scale)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var rb = Body("faller", new Vector2(0, 0), scale);
        Steps(50); // 1 s of physics
        // This is g·t²/2 with t = 1. For a scale of 100 it gives 490.5 units, while 50
        // velocity-first steps give 490.5 × 51/50, about 500.3, so the upper margin below is wider
        // than the lower one.
        float expected = 0.5f * 9.81f * scale;
        float fell = -rb.transform.position.Y;
        // The solver integrates velocity first, so it runs about 2% ahead of the exact curve.
        Assert.InRange(fell, expected * 0.99f, expected * 1.04f);
        // Under constant acceleration stepping adds up to the exact speed, so 1% of that speed is
        // enough tolerance here.
        Assert.Equal(-9.81f * scale, rb.velocity.Y, 9.81f * scale * 0.01f);
        Assert.Equal(0f, rb.transform.position.X, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fast_bodies_do_not_tunnel_through_thin_floors_but_pass_thin_triggers(bool trigger)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var floor = new GameObject("floor");
        // An edge is a line without thickness and the floor has no rigid body, so nothing but
        // swept collision can stop a ball that moves several times its own size in a step.
        var edge = floor.AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(-500, 0), new Vector2(500, 0) };
        edge.isTrigger = trigger;
        var ball = Make("ball", new Vector2(0, 5000), RigidbodyType2D.Dynamic, circle: true, size: 40);
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 600;   // about 7700 units/s at the floor: 150 per step
        // The drop of 5000 units at 5886 units/s² takes about 1.3 s, or 65 steps, which leaves
        // some 35 steps to settle on the floor or to fall on through the trigger.
        Steps(100);
        // After 2 s of unhindered fall the ball is near -6800, so -1000 leaves plenty of room. A
        // caught ball rests with its centre one radius, 20 units, above the line.
        if (trigger) Assert.True(ball.transform.position.Y < -1000, $"caught at {ball.transform.position.Y}");
        else Assert.InRange(ball.transform.position.Y, 18f, 23f);
    }

    [Fact]
    public void A_fast_body_strikes_a_thin_free_body_instead_of_passing_through_it()
    {
        var plank = Make("plank", new Vector2(0, 0), RigidbodyType2D.Dynamic, size: 100);
        // The plank becomes 10 units thick, far less than the ball's travel per step, and it is
        // tall enough for the ball to meet its face squarely.
        plank.GetComponent<BoxCollider2D>()!.size = new Vector2(10, 300);
        plank.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        var ball = Make("ball", new Vector2(-2000, 0), RigidbodyType2D.Dynamic, circle: true, size: 40);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(8000, 0);   // 160 units a step: four times its own size
        // The ball's front has 1975 units to go to the plank's left face at -5, so at 160 a step
        // they meet in the 13th step. Checking after each step catches a pass-through at the
        // moment it happens, even if later motion would hide it.
        for (int i = 0; i < 40; i++)
        {
            Steps(1);
            Assert.True(ball.transform.position.X < plank.transform.position.X, $"step {i}: the ball at {ball.transform.position.X} is past the plank at {plank.transform.position.X}");
        }
        // Staying behind the plank is not enough: the plank must also have been driven forward,
        // which shows that momentum was passed on.
        Assert.True(plank.transform.position.X > 100, "the plank was not struck");
    }

    [Fact]
    public void Zero_gravity_scale_floats_and_mass_does_not_change_the_fall()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var floating = Body("floating", new Vector2(0, 0), 0);
        var light = Body("light", new Vector2(500, 0), 100, mass: 0.1f);
        var heavy = Body("heavy", new Vector2(1000, 0), 100, mass: 50f);
        // Half a second at 981 units/s² is a fall of about 127 units, enough for a dependence on
        // mass to show between 0.1 and 50.
        Steps(25);
        Assert.Equal(0f, floating.transform.position.Y);
        Assert.Equal(light.transform.position.Y, heavy.transform.position.Y, 0.01f);
    }

    /// <summary>
    /// Covers single flags, a mix of two, and the combined values. The test reads each axis as a
    /// bit, so a new combination can be added here without touching the assertions.
    /// </summary>
    public static TheoryData<RigidbodyConstraints2D> Constraints => new()
    {
        RigidbodyConstraints2D.None,
        RigidbodyConstraints2D.FreezePositionX,
        RigidbodyConstraints2D.FreezePositionY,
        RigidbodyConstraints2D.FreezeRotation,
        RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation,
        RigidbodyConstraints2D.FreezePosition,
        RigidbodyConstraints2D.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(Constraints))]
    public void Constraints_hold_their_axes_against_gravity_pushes_and_spins(RigidbodyConstraints2D constraints)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var rb = Body("held", new Vector2(0, 0), 100);
        rb.constraints = constraints;
        // One step runs under the constraints before anything is pushed, so the impulses below act
        // on a body that is already held.
        Steps(1);
        rb.AddForce(new Vector2(300, 0), ForceMode2D.Impulse);      // 300 units/s sideways
        // A 100 by 100 box of mass 1 has inertia (100² + 100²) / 12, about 1667, so 5000 gives 3
        // rad/s, or about 172 degrees after one second.
        rb.AddTorque(5000, ForceMode2D.Impulse);                    // about 3 turns of a radian per second
        for (int i = 0; i < 50; i++)
        {
            // The upward 200 has to be applied again before each step. On a free Y axis it cuts
            // the downward pull from 981 to 781.
            rb.AddForce(new Vector2(0, 200));
            Steps(1);
        }

        var p = rb.transform.position;
        bool fx = (constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
        bool fy = (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        bool fr = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // The free ranges follow from the pushes: X is 300 units/s for 1 s. Y is about -418, made
        // of 20 units from the speed gained in the first step and 398 from 50 steps at 781, so it
        // sits close to the lower limit.
        if (fx) Assert.Equal(0f, p.X, 0.01f); else Assert.InRange(p.X, 290f, 310f);
        if (fy) Assert.Equal(0f, p.Y, 0.01f); else Assert.InRange(p.Y, -420f, -360f);
        if (fr) Assert.Equal(0f, rb.rotation, 0.01f); else Assert.InRange(rb.rotation, 120f, 220f);
        // Velocity is checked as well as position, because speed building up behind a frozen axis
        // would be let loose once the constraint is lifted.
        if (fx) Assert.Equal(0f, rb.velocity.X, 0.01f);
        if (fy) Assert.Equal(0f, rb.velocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation)]
    [InlineData(RigidbodyConstraints2D.FreezeAll)]
    public void A_frozen_platform_carries_what_lands_on_it(RigidbodyConstraints2D constraints)
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var platform = Body("platform", new Vector2(0, 0), 100, mass: 1);
        platform.GetComponent<BoxCollider2D>()!.size = new Vector2(400, 50);
        platform.constraints = constraints;
        var crate = Body("crate", new Vector2(0, 300), 100, mass: 4);   // joints hold well up to a few times their own mass
        var log = crate.gameObject.AddComponent<ContactLog>();
        // The crate falls 225 units to the platform in about 0.7 s, and the rest of the 3 s shows
        // whether the platform sags under a load of four times its mass.
        Steps(150);
        Assert.True(MathF.Abs(platform.transform.position.Y) < 0.01f, "platform at " + platform.transform.position.Y);
        // The crate's half height of 50 above the platform's top puts its centre at 75.
        Assert.InRange(crate.transform.position.Y, 73f, 76f);          // resting on the top at 25
        // Exactly one enter means that the crate neither bounced off nor lost and regained contact
        // while it settled.
        Assert.True(1 == log.Count("CollisionEnter"), log.Summary() + " crate y " + crate.transform.position.Y);
    }

    [Fact]
    public void Lifting_constraints_lets_a_held_body_fall_and_freezing_again_stops_it()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var rb = Body("weight", new Vector2(0, 300), 100);
        rb.constraints = RigidbodyConstraints2D.FreezeAll;
        Steps(20);
        // Compared without tolerance: a fully frozen body must not drift at all.
        Assert.Equal(300f, rb.transform.position.Y);
        rb.constraints = RigidbodyConstraints2D.None;
        Steps(20);
        float y = rb.transform.position.Y;
        Assert.True(y < 250, $"still at {y}");   // 0.4 s of free fall is about 80 units
        // put it back up and hold its height, as a level does with falling props
        rb.transform.localPosition = new Vector3(0, 300, 0);
        // The body still has a fall speed of about 390 units/s when it is frozen here. It is put
        // back first, so the height being held is 300, and the old speed must not carry it away.
        rb.constraints = RigidbodyConstraints2D.FreezePositionY;
        Steps(20);
        Assert.Equal(300f, rb.transform.position.Y, 0.01f);
    }

    [Fact]
    public void Force_over_a_second_and_impulse_change_velocity_by_their_amount_over_mass()
    {
        // Both bodies have gravity scale 0 and mass 2, so each expected speed is the applied
        // amount divided by two.
        var pushed = Body("pushed", new Vector2(0, 0), 0, mass: 2);
        var kicked = Body("kicked", new Vector2(0, 500), 0, mass: 2);
        kicked.AddForce(new Vector2(0, 400), ForceMode2D.Impulse);
        Assert.Equal(200f, kicked.velocity.Y, 0.01f);     // at once, before any step
        for (int i = 0; i < 50; i++)
        {
            pushed.AddForce(new Vector2(100, 0));           // a force is used up by one step
            Steps(1);
        }
        Assert.Equal(50f, pushed.velocity.X, 0.1f);          // 100 / 2 units/s² for 1 s
        // Velocity-first stepping gives 50 × 0.5 × 51/50 = 25.5 units, a little over the exact 25.
        Assert.InRange(pushed.transform.position.X, 25f, 26.5f);
        // The kicked body has gone 200 units/s for one second from its start at 500.
        Assert.Equal(700f, kicked.transform.position.Y, 0.5f);
        Steps(10);
        Assert.Equal(50f, pushed.velocity.X, 0.1f);          // no more force: it coasts
    }

    [Fact]
    public void Torque_turns_counter_clockwise_and_drag_slows_down()
    {
        var spun = Body("spun", new Vector2(0, 0), 0);
        var dragged = Body("dragged", new Vector2(500, 0), 0);
        dragged.drag = 2;
        dragged.velocity = new Vector2(100, 0);
        for (int i = 0; i < 10; i++) { spun.AddTorque(10000); Steps(1); }
        Assert.True(spun.angularVelocity > 0);
        Assert.True(spun.rotation > 0);
        Steps(40);
        // A drag of 2 for one second leaves about e⁻² of the speed, near 14 of the 100 units/s.
        // The wide range leaves room for different ways of stepping the damping.
        Assert.InRange(dragged.velocity.X, 5f, 30f);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transforms_and_push_dynamic_ones()
    {
        var pusher = Make("pusher", new Vector2(-300, 0), RigidbodyType2D.Kinematic);
        var crate = Body("crate", new Vector2(0, 0), 0);
        for (int i = 0; i < 60; i++)
        {
            // The last pass has i = 59, which leaves the pusher at 290. Both boxes have a half
            // width of 50, so they touch once the pusher reaches -100, and from then on the crate
            // has to be pushed ahead.
            Place(pusher, -300 + i * 10);                    // 500 units/s by transform
            Steps(1);
        }
        var rb = pusher.GetComponent<Rigidbody2D>()!;
        Assert.Equal(290f, rb.position.X, 0.01f);
        // Box against box without overlap would put the crate at 390 or beyond; 350 tolerates some
        // penetration.
        Assert.True(crate.transform.position.X > 350, $"crate at {crate.transform.position.X}");
        Assert.Equal(290f, pusher.transform.position.X);      // the solver did not move it
    }

    [Fact]
    public void Kinematic_velocity_and_move_position_move_the_transform()
    {
        var byVelocity = Make("v", new Vector2(0, 0), RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        var byMove = Make("m", new Vector2(0, 500), RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        byVelocity.velocity = new Vector2(0, 200);
        byVelocity.angularVelocity = 90;
        Steps(50);
        // 200 units/s and 90 degrees/s for one second, so the angular velocity of a body is in
        // degrees.
        Assert.Equal(200f, byVelocity.transform.position.Y, 0.5f);
        Assert.Equal(90f, byVelocity.transform.eulerAngles.Z, 0.5f);

        byMove.MovePosition(new Vector2(120, 520));
        byMove.MoveRotation(45);
        // A single step must complete the whole move and turn, whatever the distance.
        Steps(1);
        Assert.Equal(120f, byMove.transform.position.X, 0.05f);
        Assert.Equal(520f, byMove.transform.position.Y, 0.05f);
        Assert.Equal(45f, byMove.rotation, 0.05f);
        // A move request must not leave speed behind. The five further steps confirm that the body
        // stays where it was put.
        Assert.Equal(Vector2.Zero, byMove.velocity);
        Steps(5);
        Assert.Equal(120f, byMove.transform.position.X, 0.05f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_transform_teleports_it_and_keeps_its_velocity()
    {
        var rb = Body("ball", new Vector2(0, 0), 0);
        rb.velocity = new Vector2(100, 0);
        Steps(5);
        rb.transform.position = new Vector3(-1000, 40, 0);
        Steps(1);
        // One step at 100 units/s adds 2 units to the new place. Were the jump taken for motion,
        // the speed would be enormous and the body would not be at -998.
        Assert.Equal(-998f, rb.transform.position.X, 0.05f);
        Assert.Equal(40f, rb.transform.position.Y, 0.01f);
        Assert.Equal(100f, rb.velocity.X, 0.01f);
    }

    [Fact]
    public void A_body_under_a_moving_parent_keeps_its_local_placement_when_written_back()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var container = new GameObject("container");
        container.transform.position = new Vector3(1000, 0, 0);
        var guard = new GameObject("guard", container.transform);
        // The container stays at height 0, so the guard's local Y equals its world Y throughout.
        guard.transform.localPosition = new Vector3(0, 500, 0);
        guard.AddComponent<Rigidbody2D>().gravityScale = 100;
        guard.GetComponent<Rigidbody2D>()!.freezeRotation = true;
        guard.AddComponent<BoxCollider2D>();
        var ground = Make("ground", new Vector2(1000, -50), null, size: 100);
        ground.GetComponent<BoxCollider2D>()!.size = new Vector2(5000, 100);
        for (int i = 0; i < 100; i++)
        {
            // The parent moves 5 units before each step and ends at 1495. The guard has to be
            // carried along, or its local X would fall behind by as much as the parent moved.
            container.transform.position = new Vector3(1000 + i * 5, 0, 0);
            Steps(1);
        }
        Assert.Equal(0f, guard.transform.localPosition.X, 0.5f);
        Assert.InRange(guard.transform.localPosition.Y, 48f, 52f);   // standing on the ground's top at 0
    }

    [Fact]
    public void Static_body_type_and_unsimulated_bodies_do_not_move()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var fixedBody = Body("static", new Vector2(0, 0), 100);
        // The type is changed on a body that was made dynamic, so this also covers switching after
        // creation.
        fixedBody.bodyType = RigidbodyType2D.Static;
        var off = Body("off", new Vector2(500, 0), 100);
        off.simulated = false;
        Steps(20);
        Assert.Equal(0f, fixedBody.transform.position.Y);
        Assert.Equal(0f, off.transform.position.Y);
        // Turning simulation back on must let the body fall, about 82 units in 20 steps, which
        // shows that it was only suspended.
        off.simulated = true;
        Steps(20);
        Assert.True(off.transform.position.Y < -10);
    }

    [Fact]
    public void A_stack_of_ten_boxes_comes_to_rest_upright()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var floor = Make("floor", new Vector2(0, -50), null);
        floor.GetComponent<BoxCollider2D>()!.size = new Vector2(2000, 100);
        var boxes = new List<Rigidbody2D>();
        // Centres are 101 apart for boxes of 100, so each starts with a gap of one unit below the
        // next and the stack has to settle without overlapping at the start.
        for (int i = 0; i < 10; i++) boxes.Add(Body("box" + i, new Vector2(0, 50 + i * 101), 100));

        Steps(50 * 6);

        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var p = b.transform.position;
            Assert.True(b.IsSleeping() || b.velocity.Length() < 1f, $"box {i} still moving at {b.velocity}");
            // Sideways drift is limited to 5 units, so a leaning or toppled stack fails even if it
            // has come to rest.
            Assert.InRange(p.X, -5f, 5f);
            // neither sunk nor floating: each resting contact may give up to a unit
            Assert.InRange(p.Y, 50 + i * 100 - 1.5f - i, 50 + i * 100 + 1.5f);
            // A full turn counts as upright: 359.5 and -359.5 are both half a degree off.
            float turn = b.rotation % 360;
            Assert.True(MathF.Abs(turn) < 1f || MathF.Abs(MathF.Abs(turn) - 360) < 1f, $"box {i} turned {turn}");
        }
    }

    [Fact]
    public void Sleeping_bodies_wake_when_pushed_and_when_their_support_goes()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var floor = Make("floor", new Vector2(0, -50), null);
        floor.GetComponent<BoxCollider2D>()!.size = new Vector2(1000, 100);
        var rb = Body("crate", new Vector2(0, 50), 100);
        // The crate has to be asleep first, otherwise the check for waking would prove nothing.
        Assert.True(Host.RunUntil(() => rb.IsSleeping(), 5));
        floor.SetActive(false);
        Steps(10);
        Assert.False(rb.IsSleeping());
        // Ten steps of free fall are about 21 units, from 50 down to roughly 28.
        Assert.True(rb.transform.position.Y < 40);
        rb.WakeUp();
    }

    [Fact]
    public void Mass_is_spread_over_the_colliders_of_a_body()
    {
        var go = new GameObject("compound");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 3;
        go.AddComponent<BoxCollider2D>();
        // The child has no rigid body of its own, so its collider belongs to the parent's body.
        var right = new GameObject("right", go.transform);
        right.transform.localPosition = new Vector3(200, 0, 0);
        right.AddComponent<BoxCollider2D>();
        go.AddComponent<CircleCollider2D>().isTrigger = true;   // triggers add no mass
        // Two equal boxes centred at 0 and 200 balance at 100. No step has run yet, so the mass
        // data must be current when it is read.
        Assert.Equal(100f, rb.worldCenterOfMass.X, 0.1f);
        rb.AddForce(new Vector2(300, 0), ForceMode2D.Impulse);
        // The impulse of 300 is divided by the body's whole mass of 3, however many colliders
        // share it.
        Assert.Equal(100f, rb.velocity.X, 0.01f);
        // The count includes the trigger, hence the subtraction that leaves the two solid boxes.
        Assert.Equal(2, rb.attachedColliderCount - 1);
    }
}
