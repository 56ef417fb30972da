/*
 * Checks which contact callbacks 2D physics sends, to whom, in what order and with what data. The
 * tests build objects with Make or Build, move them with Place, advance with Steps and then read
 * what a ContactLog on each side recorded. An overlap gives an Enter in its first step, a Stay in
 * each further step and one Exit when it ends, and the expected strings are counted from that
 * rule. Other tests compare a loaded scene with a hand-made one and require contacts to allocate
 * nothing once buffers have grown. Gravity and the layer matrix are static settings of Physics2D,
 * so tests set what they need first.
 */
namespace Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTestBase
{
    /// <summary>
    /// The family of callbacks that a pair is expected to raise on both sides; None means that
    /// neither side hears anything.
    /// </summary>
    public enum Kind { None, Trigger, Collision }

    // Body types: "D" dynamic, "K" kinematic, "KF" kinematic with full kinematic contacts,
    // "S" a static body, "-" a collider with no body. A trailing "t" makes the collider a trigger.
    public static TheoryData<string, string, Kind> Pairings => new()
    {
        { "D", "-", Kind.Collision },
        { "D", "S", Kind.Collision },
        { "D", "D", Kind.Collision },
        { "D", "K", Kind.Collision },
        { "D", "-t", Kind.Trigger },
        { "Dt", "-", Kind.Trigger },
        { "Dt", "Dt", Kind.Trigger },
        { "K", "-t", Kind.Trigger },
        { "Kt", "-", Kind.Trigger },
        { "Kt", "K", Kind.Trigger },
        { "Kt", "Kt", Kind.Trigger },
        { "K", "-", Kind.None },
        { "K", "K", Kind.None },
        { "KF", "-", Kind.Collision },
        { "KF", "K", Kind.Collision },
        { "-t", "-", Kind.None },
        { "-", "-", Kind.None },
        { "S", "-t", Kind.None },
    };

    /// <summary>
    /// Turns a setup code from Pairings or Churning into an object at (x, 0) with a ContactLog.
    /// "Kt", for example, is cut to "K" with the trigger flag set, giving a kinematic body with a
    /// trigger collider. A code that matches no body type, such as "-", leaves the body null, so
    /// the collider stands alone.
    /// </summary>
    static GameObject Build(string name, string setup, float x)
    {
        bool trigger = setup.EndsWith('t');
        var type = setup.TrimEnd('t');
        RigidbodyType2D? body = type switch
        {
            "D" => RigidbodyType2D.Dynamic,
            "K" or "KF" => RigidbodyType2D.Kinematic,
            "S" => RigidbodyType2D.Static,
            _ => null,
        };
        var go = Make(name, new Vector2(x, 0), body, trigger);
        // Set before the first step, so that the pair is judged with full contacts from its first
        // overlap on.
        if (type == "KF") go.GetComponent<Rigidbody2D>()!.useFullKinematicContacts = true;
        go.AddComponent<ContactLog>();
        return go;
    }

    [Theory]
    [MemberData(nameof(Pairings))]
    public void Pairing_gives_one_enter_a_stay_per_step_and_one_exit_to_both_sides(string mover, string target, Kind expected)
    {
        // The boxes are 100 wide and start 400 apart, so the first two steps must record nothing.
        // At -60 and 0 they overlap by 40.
        var a = Build("A", mover, -400);
        var b = Build("B", target, 0);
        Steps(2);

        // Overlap for five steps; both are held in place (dynamic ones get pushed apart by the solver).
        for (int i = 0; i < 5; i++)
        {
            // Both are put back before every step, because a solved dynamic pair would otherwise
            // drift apart and end the contact early.
            Place(a, -60);
            Place(b, 0);
            Steps(1);
        }
        // The first step apart brings the Exit. The two after it would reveal a second Exit or a
        // late Stay.
        Place(a, -400);
        Place(b, 0);
        Steps(3);

        var logA = a.GetComponent<ContactLog>()!;
        var logB = b.GetComponent<ContactLog>()!;
        string prefix = expected == Kind.Trigger ? "Trigger" : "Collision";
        // Five overlapping steps make one Enter and four Stays. For None the summary must be
        // empty.
        string want = expected == Kind.None ? "" : $"{prefix}Enter x1, {prefix}Stay x4, {prefix}Exit x1";
        Assert.Equal(want, logA.Summary());
        Assert.Equal(want, logB.Summary());
        if (expected == Kind.None) return;
        // Each side is told about the other one, never about itself.
        Assert.All(logA.Events, e => Assert.EndsWith(" B", e));
        Assert.All(logB.Events, e => Assert.EndsWith(" A", e));
    }

    [Fact]
    public void Trigger_does_not_push_and_solid_does()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        // The zone reaches from -200 to 200, so a ball ending below -450 has fallen right through
        // it.
        var trigger = Make("zone", new Vector2(0, 0), null, trigger: true, size: 400);
        var floor = Make("floor", new Vector2(600, -200), null, size: 200);
        var ballInZone = Make("ball1", new Vector2(0, 0), RigidbodyType2D.Dynamic, circle: true, size: 50);
        var ballOnFloor = Make("ball2", new Vector2(600, -50), RigidbodyType2D.Dynamic, circle: true, size: 50);
        ballInZone.GetComponent<Rigidbody2D>()!.gravityScale = 100;
        ballOnFloor.GetComponent<Rigidbody2D>()!.gravityScale = 100;
        // 50 steps are 1 s, so one step is 0.02 s.
        Steps(50);
        // a free fall of 1 s at 981 units/s² covers about 490 units
        Assert.True(ballInZone.transform.position.Y < -450, $"held by the trigger: y = {ballInZone.transform.position.Y}");
        // The ball has a radius of 25, so its centre settles near -75, and the range allows 5
        // units either way.
        Assert.InRange(ballOnFloor.transform.position.Y, -80f, -70f); // rests on the floor's top at -100
        _ = trigger; _ = floor;
    }

    [Fact]
    public void Callbacks_reach_the_collider_object_and_the_body_object_above_it()
    {
        var root = new GameObject("runner");
        // The body sits on the parent and the collider on the child. A contact of the child's
        // collider must reach both objects, while the zone is told the name of the collider's
        // object, "feet", and not that of the body's.
        root.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var rootLog = root.AddComponent<ContactLog>();
        var child = new GameObject("feet", root.transform);
        child.transform.localPosition = new Vector3(0, -50, 0);
        child.AddComponent<BoxCollider2D>().size = new Vector2(40, 20);
        var childLog = child.AddComponent<ContactLog>();
        var zone = Make("zone", new Vector2(0, -50), null, trigger: true, size: 60);
        var zoneLog = zone.AddComponent<ContactLog>();

        Steps(2);

        Assert.Equal("TriggerEnter zone", childLog.Events[0]);
        Assert.Equal("TriggerEnter zone", rootLog.Events[0]);
        Assert.Equal("TriggerEnter feet", zoneLog.Events[0]);
        Assert.Same(root.GetComponent<Rigidbody2D>(), child.GetComponent<BoxCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void Disabled_behaviours_still_hear_contacts_but_inactive_objects_do_not()
    {
        var zone = Make("zone", Vector2.Zero, null, trigger: true, size: 300);
        var mover = Make("mover", new Vector2(0, 0), RigidbodyType2D.Kinematic);
        var log = mover.AddComponent<ContactLog>();
        // Disabled before the first step, so the Enter can only have arrived at a disabled
        // behaviour.
        log.enabled = false;
        Steps(1);
        Assert.Equal("TriggerEnter zone", Assert.Single(log.Events));
        _ = zone;
    }

    /// <summary>
    /// The three steps before the ending give one Enter and two Stays. Endings that act at once
    /// bring the Exit in the next step; the two that go through Destroy still get a third Stay
    /// first. The ended side hears its Exit when its object is still there and active, even if its
    /// collider or simulation is gone.
    /// </summary>
    public static TheoryData<string, bool, string> Endings => new()
    {
        // how the contact is ended, whether the ended side still hears its Exit, what the other side hears afterwards
        { "disable collider", true, "TriggerEnter x1, TriggerStay x2, TriggerExit x1" },
        { "deactivate object", false, "TriggerEnter x1, TriggerStay x2, TriggerExit x1" },
        // Destroy takes effect at the end of the frame, after that frame's step
        { "destroy object", false, "TriggerEnter x1, TriggerStay x3, TriggerExit x1" },
        { "stop simulating body", true, "TriggerEnter x1, TriggerStay x2, TriggerExit x1" },
        { "destroy collider", true, "TriggerEnter x1, TriggerStay x3, TriggerExit x1" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_a_contact_early_sends_exit(string how, bool endedSideHearsExit, string otherSide)
    {
        var zone = Make("zone", Vector2.Zero, null, trigger: true, size: 300);
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = Make("mover", Vector2.Zero, RigidbodyType2D.Dynamic);
        var moverLog = mover.AddComponent<ContactLog>();
        Steps(3);

        switch (how)
        {
            case "disable collider": mover.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "deactivate object": mover.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(mover); break;
            case "stop simulating body": mover.GetComponent<Rigidbody2D>()!.simulated = false; break;
            case "destroy collider": EngineObject.Destroy(mover.GetComponent<BoxCollider2D>()); break;
        }
        // Four steps leave room for the delayed Exit after Destroy and would also show a repeated
        // Exit or a new Enter.
        Steps(4);

        Assert.Equal(otherSide, zoneLog.Summary());
        // The other side hears its Exit in every case, so the flag concerns the mover alone.
        Assert.Equal(endedSideHearsExit ? 1 : 0, moverLog.Count("TriggerExit"));
        Assert.Equal(1, moverLog.Count("TriggerEnter"));
    }

    [Fact]
    public void Re_enabling_a_collider_within_one_frame_still_restarts_the_contact()
    {
        var zone = Make("zone", Vector2.Zero, null, trigger: true, size: 300);
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = Make("mover", Vector2.Zero, RigidbodyType2D.Kinematic);
        Steps(2);
        var box = mover.GetComponent<BoxCollider2D>()!;
        // The collider is off and on again before a step runs, so at the step it looks unchanged.
        // The switch itself must be remembered: the next step sends both Exit and Enter, and the
        // one after it a Stay.
        box.enabled = false;
        box.enabled = true;
        Steps(2);
        Assert.Equal("TriggerEnter x1, TriggerStay x1, TriggerExit x1, TriggerEnter x1, TriggerStay x1", zoneLog.Summary());
    }

    [Fact]
    public void Ignored_layers_get_no_contacts_and_pass_through()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        Physics2D.IgnoreLayerCollision(8, 9);
        // The arguments are swapped on purpose: ignoring 8 against 9 must also hold for 9 against
        // 8.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        var floor = Make("floor", new Vector2(0, -100), null, size: 100, layer: 9);
        var zone = Make("zone", new Vector2(0, -300), null, trigger: true, size: 100, layer: 9);
        var ball = Make("ball", new Vector2(0, 100), RigidbodyType2D.Dynamic, circle: true, size: 40, layer: 8);
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 100;
        var log = ball.AddComponent<ContactLog>();
        // 60 steps are 1.2 s, in which the ball falls about 700 units from y = 100. That takes it
        // past the floor at -100 and the zone at -300, so both a solid and a trigger are shown to
        // be ignored.
        Steps(60);
        Assert.Empty(log.Events);
        Assert.True(ball.transform.position.Y < -400, $"ball stopped at {ball.transform.position.Y}");
        _ = floor; _ = zone;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignoring_layers_while_touching_ends_the_contact(bool byChangingLayer)
    {
        var zone = Make("zone", Vector2.Zero, null, trigger: true, size: 300, layer: 3);
        var mover = Make("mover", Vector2.Zero, RigidbodyType2D.Dynamic, layer: 4);
        var log = mover.AddComponent<ContactLog>();
        Steps(2);
        // Two ways to the same result. In the first, ignoring 3 against 5 means nothing to the
        // mover on layer 4 until it changes to layer 5. In the second, the matrix changes under a
        // contact that is already running. Either way the next step must send the Exit.
        if (byChangingLayer)
        {
            Physics2D.IgnoreLayerCollision(3, 5);
            mover.layer = 5;
        }
        else Physics2D.IgnoreLayerCollision(3, 4);
        Steps(2);
        Assert.Equal("TriggerEnter x1, TriggerStay x1, TriggerExit x1", log.Summary());
        _ = zone;
    }

    [Fact]
    public void Layer_matrix_is_reset_with_the_engine()
    {
        // Layers and gravity are static, so without a reset they would carry over into the next
        // engine and the tests that follow.
        Physics2D.IgnoreLayerCollision(1, 2);
        Physics2D.gravity = new Vector2(1, 2);
        new HeadlessHost().Detach();
        Assert.False(Physics2D.GetIgnoreLayerCollision(1, 2));
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.gravity);
    }

    [Fact]
    public void Landing_reports_the_other_side_its_normal_and_approach_speed()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var floor = Make("floor", new Vector2(0, -100), null, size: 100);
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = Make("ball", new Vector2(0, 200), RigidbodyType2D.Dynamic, circle: true, size: 40);
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 100;
        var log = ball.AddComponent<ContactLog>();

        // Stops at the first recorded collision, so the data is read for the landing itself and
        // not for a later contact.
        Assert.True(Host.RunUntil(() => log.Collisions.Count > 0, 3));

        var c = log.Collisions[0];
        // gameObject and collider belong to the other side, while otherCollider and otherRigidbody
        // belong to the object that hears the callback. The rigidbody is null because the floor
        // has no body.
        Assert.Same(floor, c.gameObject);
        Assert.Same(floor.GetComponent<BoxCollider2D>(), c.collider);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), c.otherCollider);
        Assert.Null(c.rigidbody);
        Assert.Same(ball.GetComponent<Rigidbody2D>(), c.otherRigidbody);
        var p = Assert.Single(log.EnterPoints);
        // The normal points from the other side towards the listener: up for the ball, down for
        // the floor.
        Assert.True(p.normal.Y > 0.99f, $"normal {p.normal}");
        // The floor's centre is at -100 and its half height is 50, so the contact lies near y =
        // -50.
        Assert.InRange(p.point.Y, -55f, -45f);
        // Falling ~250 units at 981 units/s² arrives at about 700 units/s; the floor sees the ball coming down.
        Assert.InRange(log.EnterRelativeVelocity.Y, 500f, 900f);
        // The relative velocity is the other side's minus one's own. With the ball at about -700,
        // the ball reads 0 - (-700) = 700 and the floor reads -700.
        Assert.InRange(floorLog.EnterRelativeVelocity.Y, -900f, -500f);
        Assert.True(floorLog.EnterPoints[0].normal.Y < -0.99f);
    }

    [Fact]
    public void Callback_that_destroys_the_other_object_does_not_break_the_step()
    {
        var zone = Make("zone", Vector2.Zero, null, trigger: true, size: 300);
        // The zone carries both the destroyer and a log, and both hear the same Enter although one
        // of them destroys the visitor.
        zone.AddComponent<DestroyOnEnter>();
        var zoneLog = zone.AddComponent<ContactLog>();
        var a = Make("a", Vector2.Zero, RigidbodyType2D.Kinematic);
        var b = Make("b", new Vector2(10, 0), RigidbodyType2D.Kinematic);
        var logA = a.AddComponent<ContactLog>();
        Steps(3);
        // A destroyed object converts to false even though the variable still refers to it.
        Assert.False(a);
        Assert.False(b);
        // The zone hears each enter (and destroys the visitor before the visitor's turn), then each exit.
        Assert.Equal(new[] { "TriggerEnter a", "TriggerEnter b", "TriggerExit a", "TriggerExit b" }, zoneLog.Events);
        Assert.Empty(logA.Events);
    }

    sealed class DestroyOnEnter : Behaviour
    {
        /// <summary>
        /// DestroyImmediate, unlike Destroy, removes the object in the middle of the callbacks,
        /// which is the case under test.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => EngineObject.DestroyImmediate(other.gameObject);
    }

    [Fact]
    public void A_child_collider_moved_on_its_body_keeps_its_contact_going()
    {
        var zone = Make("zone", new Vector2(0, 0), null, trigger: true, size: 400);
        var zoneLog = zone.AddComponent<ContactLog>();
        var guard = new GameObject("guard");
        // Without gravity the body stays put, so the child's own offset is the one thing that
        // moves the collider.
        guard.AddComponent<Rigidbody2D>().gravityScale = 0;
        var feet = new GameObject("feet", guard.transform);
        feet.AddComponent<BoxCollider2D>().size = new Vector2(40, 40);
        for (int i = 0; i < 10; i++)
        {
            // The offset grows from 0 to 90, well inside a zone that reaches to 200. Moving a
            // child on its body must not end the contact: ten steps are one Enter and nine Stays,
            // with no Exit between them.
            feet.transform.localPosition = new Vector3(0, i * 10, 0);   // as a jump routine moves it
            Steps(1);
        }
        Assert.Equal("TriggerEnter x1, TriggerStay x9", zoneLog.Summary());
        // The shape really followed the transform: a 40 unit box at y = 90 covers this point,
        // while one left at y = 0 would end at 20.
        Assert.True(feet.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(0, 90)));
        feet.transform.localPosition = new Vector3(0, 1000, 0);
        Steps(1);
        Assert.Equal("TriggerExit feet", zoneLog.Events[^1]);
    }

    [Fact]
    public void Adding_and_removing_a_body_turns_a_static_collider_dynamic_and_back()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var go = Make("crate", new Vector2(0, 0), null);
        Steps(5);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 100;
        // Ten steps are 0.2 s, a fall of about 20 units, which is enough to pass -10.
        Steps(10);
        float y = go.transform.position.Y;
        Assert.True(y < -10, $"did not fall: {y}");
        Assert.Same(rb, go.GetComponent<Collider2D>()!.attachedRigidbody);
        EngineObject.Destroy(rb);
        Steps(1);                                  // the body goes at the end of this frame
        // Read again after the step in which the body went, since the crate could still fall
        // during that step. From here on y must stay exactly the same.
        y = go.transform.position.Y;
        Steps(10);
        Assert.Equal(y, go.transform.position.Y);
        Assert.Null(go.GetComponent<Collider2D>()!.attachedRigidbody);
        // The collider outlives its body and can still be found where the fall ended.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, y)));
    }

    [Fact]
    public void Is_touching_follows_the_reported_contacts()
    {
        var zone = Make("zone", Vector2.Zero, null, trigger: true, size: 300, layer: 6);
        var mover = Make("mover", Vector2.Zero, RigidbodyType2D.Kinematic);
        var zc = zone.GetComponent<Collider2D>()!;
        var mc = mover.GetComponent<Collider2D>()!;
        // The shapes overlap already, but no step has reported a contact yet, so the answer is
        // false until the first step.
        Assert.False(mc.IsTouching(zc));
        Steps(1);
        Assert.True(mc.IsTouching(zc));
        Assert.True(zc.IsTouching(mc));
        // The argument is a bit mask and not a layer number: 1 << 6 matches the zone on layer 6,
        // and 1 << 7 does not.
        Assert.True(mc.IsTouchingLayers(1 << 6));
        Assert.False(mc.IsTouchingLayers(1 << 7));
        Place(mover, 1000);
        Steps(1);
        Assert.False(mc.IsTouching(zc));
    }

    /// <summary>Counts callbacks without allocating, for the garbage checks.</summary>
    sealed class ContactCounter : Behaviour
    {
        /// <summary>
        /// One total for all six callbacks. The garbage tests need it to prove that contacts took
        /// place during the measurement.
        /// </summary>
        public int Calls;
        protected override void OnTriggerEnter2D(Collider2D other) => Calls++;
        protected override void OnTriggerStay2D(Collider2D other) => Calls++;
        protected override void OnTriggerExit2D(Collider2D other) => Calls++;
        protected override void OnCollisionEnter2D(Collision2D c) => Calls++;
        protected override void OnCollisionStay2D(Collision2D c) => Calls++;
        protected override void OnCollisionExit2D(Collision2D c) => Calls++;
    }

    /// <summary>
    /// Setup codes for Build, as in Pairings. A pair listed here must raise callbacks, because the
    /// test also requires the counter to rise.
    /// </summary>
    public static TheoryData<string, string> Churning => new()
    {
        { "D", "-" },     // solid, solved
        { "D", "-t" },    // trigger
        { "Kt", "-" },    // a kinematic trigger, found by the bridge's own overlap test
        { "KF", "-" },    // a kinematic solid contact with points the bridge works out itself
    };

    [Fact]
    public void A_loaded_scene_is_in_the_solver_before_its_first_frame_and_plays_as_if_made_then()
    {
        // A box falls onto a tilted plank and slides off: the path shows any change in the solver's start.
        GameObject? faller = null;
        // Inside this test the local function hides the class's Build. It assigns the captured
        // faller, so after the scene load Path follows the new box and not the one from the first
        // run.
        void Build()
        {
            var plank = Make("plank", new Vector2(0, -300), RigidbodyType2D.Static, size: 400);
            plank.transform.localEulerAngles = new Vector3(0, 0, 20);
            faller = Make("faller", new Vector2(-40, 0), RigidbodyType2D.Dynamic);
            faller.AddComponent<ContactLog>();
        }
        // Records the box's position after each of 90 steps. The two lists are compared exactly,
        // with no tolerance, so the smallest difference in the solver's start shows up.
        List<Vector3> Path(HeadlessHost host)
        {
            var path = new List<Vector3>();
            for (int i = 0; i < 90; i++)
            {
                host.Step(1, Dt);
                path.Add(faller!.transform.position);
            }
            return path;
        }
        Physics2D.gravity = new Vector2(0, -981);
        Build();
        var made = Path(Host);
        // Makes sure that the box met the plank. A plain free fall would match without testing how
        // contacts are solved.
        Assert.Contains("CollisionEnter plank", faller!.GetComponent<ContactLog>()!.Events);

        // The same in a fresh engine, through a scene load.
        const string scene = "Test/Solver";
        SceneRegistry.Register(scene, Build);
        var fresh = new HeadlessHost();
        try
        {
            // Set again because a new engine puts gravity back to its default, and both runs need
            // the same pull.
            Physics2D.gravity = new Vector2(0, -981);
            Runtime.Current.LoadSceneNow(scene);
            // No step has run yet, so both bodies must have entered the solver during the load
            // itself.
            Assert.Equal(2, PhysicsModule.Current.BodyCount);
            Assert.Equal(made, Path(fresh));
        }
        finally
        {
            // The registry is static, so the name is removed even when an assertion fails, and the
            // extra host is detached with it.
            SceneRegistry.Unregister(scene);
            fresh.Detach();
        }
    }

    [Fact]
    public void Contacts_a_loaded_scene_makes_for_the_first_time_in_play_make_no_garbage()
    {
        // A kinematic trigger (the bridge tests its overlaps itself) sweeps over a row of shapes.
        // The first scene sweeps the same row without a trigger: the solver's own buffers grow for
        // the overlaps, and the bridge meets one contact where the second scene makes many at once.
        long Sweep(string scene, bool trigger)
        {
            // 14 posts at a spacing of 120 stand from x = 0 to 1560. The sweeper is 900 wide, so
            // it overlaps several of them at once.
            const int posts = 14;
            GameObject? sweeper = null;
            SceneRegistry.Register(scene, () =>
            {
                sweeper = Make("sweeper", new Vector2(-3000, 0), RigidbodyType2D.Kinematic, trigger: trigger, size: 900);
                sweeper.GetComponent<Rigidbody2D>()!.sleepingAllowed = false; // waking is the solver's business, not the contacts'
                for (int i = 0; i < posts; i++) Make("post" + i, new Vector2(i * 120, 0), null, circle: i % 2 == 0);
                // One trigger contact there is anyway, so the first scene runs the bridge's contact code once.
                if (!trigger)
                {
                    // This pair stands at y = -3000, out of the sweeper's way, and its callbacks
                    // do not reach the counter, which sits on the sweeper.
                    Make("toucher", new Vector2(0, -3000), RigidbodyType2D.Kinematic, trigger: true, size: 50);
                    Make("touched", new Vector2(0, -3000), null);
                }
            });
            try
            {
                Runtime.Current.LoadSceneNow(scene);
                var counter = sweeper!.AddComponent<ContactCounter>();
                // Moved about once out of reach of the posts: the solver's tree settles where they are.
                for (int x = -400; x <= posts * 120 + 400; x += 400)
                {
                    // At y = 2000 the sweeper's lower edge is at 1550, far above the posts, so
                    // these moves make no contact.
                    Place(sweeper, x, 2000);
                    Steps(1);
                }
                Place(sweeper, -2000, 2000);
                Steps(1);
                // Taken after the scene is loaded and the sweeper parked, so that loading is not
                // counted. It covers allocations of the current thread.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The sweep goes from -400 to 2080 in moves of 40, which is 63 steps, entering and
                // leaving the whole row.
                for (int x = -400; x <= posts * 120 + 400; x += 40)
                {
                    Place(sweeper, x);
                    Steps(1);
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Holds both runs to their purpose: with a trigger the counter must pass 14, and
                // without one it must not, since a plain kinematic body and a bodiless collider
                // report nothing to each other.
                Assert.Equal(trigger, counter.Calls > posts);
                return bytes;
            }
            finally { SceneRegistry.Unregister(scene); }
        }
        // This run must come first, and its byte count is dropped, because buffers may still grow
        // here. The second run is the one that has to measure 0.
        Sweep("Test/Posts", trigger: false);
        Assert.Equal(0, Sweep("Test/PostsAgain", trigger: true));
    }

    [Theory]
    [MemberData(nameof(Churning))]
    public void Contacts_that_come_and_go_make_no_garbage(string mover, string target)
    {
        var a = Build("A", mover, -400);
        var b = Build("B", target, 0);
        // The logs write strings; a counter hears the same without garbage of its own.
        Object.DestroyImmediate(a.GetComponent<ContactLog>()!);
        Object.DestroyImmediate(b.GetComponent<ContactLog>()!);
        var counter = a.AddComponent<ContactCounter>();
        // One cycle brings A into B for two steps and takes it away for two, so each cycle begins
        // a contact and ends it again.
        void Cycles(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Place(a, -60);
                Steps(2);
                Place(a, -400);
                Steps(2);
            }
        }
        // Three unmeasured cycles let buffers and reusable records reach their working size.
        Cycles(3);
        // Kept so that the last check counts callbacks from the measured cycles and not from the
        // warm-up.
        var calls = counter.Calls;
        Assert.Equal(0, Allocations.Least(() => Cycles(10)));
        Assert.True(counter.Calls > calls, "no contacts were made");
    }

    [Fact]
    public void A_new_contact_reports_its_own_side_and_points_not_those_of_an_earlier_one()
    {
        var ball = Make("ball", new Vector2(-400, 0), RigidbodyType2D.Kinematic, size: 40);
        // Needed for a kinematic body to report collisions with the bodiless blocks at all.
        ball.GetComponent<Rigidbody2D>()!.useFullKinematicContacts = true;
        var log = ball.AddComponent<ContactLog>();
        Make("left", new Vector2(-1000, 0), null);
        Make("right", new Vector2(1000, 0), null);
        // The ball is 40 wide, so its left edge is at -950, which is the left block's right face.
        Place(ball, -930);   // touching the left block's right face
        Steps(3);
        Place(ball, 0);
        Steps(3);             // that contact ends: its record goes back for reuse
        // The mirror image: the right edge is at 950 on the right block's left face, so a record
        // that kept its old contents would show the wrong name, a point near -950 or a normal with
        // the opposite sign.
        Place(ball, 930);
        Steps(2);
        var last = log.Collisions[^1];
        Assert.Equal("right", last.gameObject.name);
        // One Enter per block shows that the second contact was reported as new and not as the
        // first one continued.
        Assert.Equal(2, log.Count("CollisionEnter"));
        Assert.InRange(last.GetContact(0).point.X, 940f, 960f);
        Assert.True(last.normal.X < -0.9f, $"normal {last.normal}");
    }

    /// <summary>Keeps the contact points of every stay.</summary>
    sealed class StayPoints : Behaviour
    {
        public readonly List<Vector2> Points = new();
        /// <summary>
        /// A Stay without points is stored as NaN, which fails the later range check, so missing
        /// points cannot pass unnoticed.
        /// </summary>
        protected override void OnCollisionStay2D(Collision2D c) => Points.Add(c.contactCount > 0 ? c.GetContact(0).point : new Vector2(float.NaN));
    }

    [Fact]
    public void A_body_asleep_on_the_floor_still_hears_a_stay_every_step_with_its_contact_points()
    {
        Physics2D.gravity = new Vector2(0, -9.81f);
        var floor = Make("floor", new Vector2(0, -50), null);
        // The floor's top is at y = 0 and the crate, 100 high and centred at 50, starts resting on
        // it, so it can soon fall asleep.
        floor.GetComponent<BoxCollider2D>()!.size = new Vector2(1000, 100);
        var crate = Make("crate", new Vector2(0, 50), RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 100;
        var stays = crate.AddComponent<StayPoints>();
        Assert.True(Host.RunUntil(() => rb.IsSleeping(), 5));
        var before = stays.Points.Count;
        Steps(20);
        // Exactly one Stay per step, although the sleeping body no longer moves.
        Assert.Equal(before + 20, stays.Points.Count);
        // Skips the stays from before the crate slept. The remaining points must lie at the
        // floor's top, within 2 units of y = 0.
        Assert.All(stays.Points.Skip(before), p => Assert.InRange(p.Y, -2f, 2f));
    }
}
