/*
 * Drives a CollideEventHandler with a simulated visitor and counts how often its registered
 * callbacks run. Stage builds a zone at the origin and a visitor far to its left inside a headless
 * host. A test registers entries with Initialize and then calls WalkThrough, which moves the
 * visitor in, lets physics step and moves it out again. Entries must be registered before the
 * walk, because the counters are read once, after it.
 */
using Game.Components;
using Game.Tests.Support;
using static Game.Components.CollideEventHandler;

namespace Game.Tests.Components;

public class CollideEventHandlerTests
{
    /// <summary>A watched zone and a kinematic visitor that walks into it, stays and leaves.</summary>
    sealed class Stage : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the host exists before the
        /// first GameObject is made.
        /// </summary>
        public readonly HostScope Scope = new(GameHost.Create(register: false));
        public readonly CollideEventHandler Zone;
        public readonly GameObject Visitor;

        public Stage(bool solidZone, int layer = 12, string name = "Thief")
        {
            var zone = new GameObject("Zone");
            var box = zone.AddComponent<BoxCollider2D>();
            // The zone reaches 100 units from the origin and the visitor 25 from its own centre,
            // so they are well apart at x = -600 or 600 and overlap at the origin.
            box.size = new Vector2(200, 200);
            box.isTrigger = !solidZone;
            Zone = zone.AddComponent<CollideEventHandler>();
            Visitor = new GameObject(name) { layer = layer };
            Visitor.transform.position = new Vector3(-600, 0, 0);
            var rb = Visitor.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            // A kinematic body gets no collision messages from a static collider without this
            // flag. The zone has no Rigidbody2D, so the solid-zone rows depend on it.
            rb.useFullKinematicContacts = true;
            Visitor.AddComponent<BoxCollider2D>().size = new Vector2(50, 50);
        }

        /// <summary>Into the zone for <paramref name="steps"/> physics steps, then out again.</summary>
        public void WalkThrough(int steps = 5)
        {
            // Steps outside come first so that the entry is a change of state; the three steps
            // after leaving give the physics time to report the exit.
            Scope.Host.Step(2);
            Visitor.transform.position = Vector3.Zero;
            Scope.Host.Step(steps);
            Visitor.transform.position = new Vector3(600, 0, 0);
            Scope.Host.Step(3);
        }

        public void Dispose() => Scope.Dispose();
    }

    public static TheoryData<EventType, EventMoment, ObjectID, object, bool, int, string, string> Cases => new()
    {
        // kind, moment, recognise by, id, solid zone, visitor layer, visitor name, expected: "1" once, "n" several, "0" never
        { EventType.Trigger, EventMoment.Enter, ObjectID.Layer, 12, false, 12, "Thief", "1" },
        { EventType.Trigger, EventMoment.Enter, ObjectID.Layer, 12, false, 13, "Thief", "0" },
        { EventType.Trigger, EventMoment.Exit, ObjectID.Layer, 12, false, 12, "Thief", "1" },
        { EventType.Trigger, EventMoment.Stay, ObjectID.Layer, 12, false, 12, "Thief", "n" },
        { EventType.Trigger, EventMoment.Enter, ObjectID.Name, "Thief", false, 0, "Thief", "1" },
        { EventType.Trigger, EventMoment.Enter, ObjectID.Name, "Thief", false, 0, "thief", "0" },
        { EventType.Collider, EventMoment.Enter, ObjectID.Layer, 12, false, 12, "Thief", "0" },
        { EventType.Collider, EventMoment.Enter, ObjectID.Layer, 12, true, 12, "Thief", "1" },
        { EventType.Trigger, EventMoment.Enter, ObjectID.Layer, 12, true, 12, "Thief", "0" },
        { EventType.Collider, EventMoment.Exit, ObjectID.Name, "Thief", true, 0, "Thief", "1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_entry_runs_only_for_its_kind_moment_and_object(EventType kind, EventMoment moment, ObjectID by, object id,
        bool solidZone, int layer, string name, string expected)
    {
        using var s = new Stage(solidZone, layer, name);
        int runs = 0;
        s.Zone.Initialize(new EventAttributes(kind, moment, by, id), () => runs++);
        s.WalkThrough();
        switch (expected)
        {
            case "0": Assert.Equal(0, runs); break;
            case "1": Assert.Equal(1, runs); break;
            // Five steps inside give roughly one Stay each; the range leaves room for a step more
            // or less at the borders.
            default: Assert.InRange(runs, 3, 6); break;
        }
    }

    [Fact]
    public void The_short_constructors_and_two_equal_entries_both_run()
    {
        var byLayer = new EventAttributes(12);
        Assert.Equal((EventType.Trigger, EventMoment.Enter, ObjectID.Layer, (object)12), (byLayer._t, byLayer._moment, byLayer._t_id, byLayer.id));
        var byName = new EventAttributes("Thief");
        Assert.Equal((ObjectID.Name, (object)"Thief"), (byName._t_id, byName.id));
        Assert.Equal((object)0, new EventAttributes().id);

        using var s = new Stage(solidZone: false);
        int a = 0, b = 0;
        // Separate counters show that the second equal entry neither replaces the first nor is
        // merged with it.
        s.Zone.Initialize(new EventAttributes(12), () => a++);
        s.Zone.Initialize(new EventAttributes(12), () => b++);
        s.WalkThrough();
        Assert.Equal((1, 1), (a, b));
    }
}
