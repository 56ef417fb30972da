/*
 * Checks point and ray queries, collider bounds, the building of collider shapes and the delivery
 * of taps. Many tests query straight after changing a transform, size or flag, without a step
 * between, because queries must reflect the scene as game code left it. Tests about shape faults
 * and zero scale do call Steps, then look at shapeCount and the host's log. The tap test runs on a
 * host of its own with a chosen screen size.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// Each inside point tests the doubled size: the box spans 0 to 200 in X, so 190 hits, while
    /// unscaled it would end at 150. The circle's outside point is 106 from the centre, beyond the
    /// radius of 100 but within its bounding square.
    /// </summary>
    [Theory]
    // shape, point inside, point outside (object at (100, 50), scaled x2 by its parent)
    [InlineData("box", 190f, 140f, 210f, 50f)]        // 100 x 100 box becomes 200 x 200
    [InlineData("circle", 100f, 149f, 180f, 120f)]    // radius 50 becomes 100
    [InlineData("capsule", 100f, 140f, 160f, 50f)]    // 50 x 100 becomes 100 x 200
    [InlineData("polygon", 120f, 60f, 80f, 60f)]      // a triangle right of its origin
    public void Colliders_follow_the_lossy_scale_of_their_transform(string shape, float inX, float inY, float outX, float outY)
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 1);
        var go = new GameObject("shape", parent.transform);
        // Sets the world position after parenting, so the parent's scale enlarges the shape but
        // does not shift its origin.
        go.transform.position = new Vector3(100, 50, 0);
        Collider2D c = shape switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "circle" => go.AddComponent<CircleCollider2D>(),
            "capsule" => go.AddComponent<CapsuleCollider2D>(),
            _ => go.AddComponent<PolygonCollider2D>(),
        };
        if (c is PolygonCollider2D poly) poly.points = new[] { new Vector2(0, -20), new Vector2(40, 0), new Vector2(0, 20) };

        Assert.True(c.OverlapPoint(new Vector2(inX, inY)), "inside point missed");
        Assert.False(c.OverlapPoint(new Vector2(outX, outY)), "outside point hit");
        // The global query must agree with the collider's own test and return that same component.
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(inX, inY)));
    }

    [Fact]
    public void Concave_polygons_are_split_and_keep_their_notch()
    {
        var go = new GameObject("L");
        var poly = go.AddComponent<PolygonCollider2D>();
        // an L: the top-right quarter is missing
        poly.points = new[] { new Vector2(0, 0), new Vector2(200, 0), new Vector2(200, 100), new Vector2(100, 100), new Vector2(100, 200), new Vector2(0, 200) };
        Assert.True(poly.OverlapPoint(new Vector2(150, 50)));
        Assert.True(poly.OverlapPoint(new Vector2(50, 150)));
        // This point lies in the missing quarter, so filling the outline to its bounding box would
        // wrongly report a hit.
        Assert.False(poly.OverlapPoint(new Vector2(150, 150)));
        // A single convex shape cannot have a notch, so at least two pieces are needed.
        Assert.True(poly.shapeCount >= 2);
    }

    [Fact]
    public void Queries_see_colliders_moved_by_game_code_before_any_step()
    {
        var go = Make("static", Vector2.Zero, null);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        Place(go, 500, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(500, 0)));
        // Resizing must count at once too: 2000 wide around 500 reaches from -500 to 1500, which
        // covers -400.
        go.GetComponent<BoxCollider2D>()!.size = new Vector2(2000, 100);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-400, 0)));
    }

    [Fact]
    public void Overlap_point_all_lists_each_collider_once_and_honours_masks_and_triggers()
    {
        var results = new List<Collider2D>();
        var a = Make("a", Vector2.Zero, null, layer: 1);
        var b = Make("b", Vector2.Zero, RigidbodyType2D.Dynamic, layer: 2, circle: true);
        var capsule = new GameObject("capsule") { layer = 3 };
        capsule.AddComponent<CapsuleCollider2D>().size = new Vector2(50, 300);   // three solver shapes
        var zone = Make("zone", Vector2.Zero, null, trigger: true, layer: 4);

        Assert.Equal(4, Physics2D.OverlapPointAll(Vector2.Zero, results));
        // Names are sorted before comparing, so the test does not depend on the order of the
        // results.
        Assert.Equal(new[] { "a", "b", "capsule", "zone" }, results.Select(c => c.name).OrderBy(n => n));
        // The mask has one bit per layer; bits 1 and 3 pick a and the capsule.
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero, results, (1 << 1) | (1 << 3)));
        Physics2D.queriesHitTriggers = false;
        // With triggers left out only the zone drops away, leaving three.
        Assert.Equal(3, Physics2D.OverlapPointAll(Vector2.Zero, results));
        Assert.Equal(0, Physics2D.OverlapPointAll(new Vector2(900, 900), results));
        _ = a; _ = b; _ = zone;
    }

    [Fact]
    public void Disabled_colliders_and_unsimulated_bodies_are_not_found()
    {
        var a = Make("a", Vector2.Zero, null);
        var b = Make("b", new Vector2(300, 0), RigidbodyType2D.Dynamic);
        a.GetComponent<BoxCollider2D>()!.enabled = false;
        b.GetComponent<Rigidbody2D>()!.simulated = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(300, 0)));
        b.GetComponent<Rigidbody2D>()!.simulated = true;
        // Found again without a step, so switching simulation on takes effect for queries at once.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(300, 0)));
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_on_the_mask()
    {
        Make("near", new Vector2(300, 0), null, layer: 5);
        Make("far", new Vector2(600, 0), null, layer: 6);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(hit);
        Assert.Equal("near", hit.collider!.name);
        // The box at 300 has a half width of 50, so its near face is at 250 and the normal points
        // back towards the ray's origin.
        Assert.Equal(250f, hit.distance, 0.5f);
        Assert.Equal(250f, hit.point.X, 0.5f);
        Assert.Equal(-1f, hit.normal.X, 0.01f);

        // The mask skips the nearer box, so the ray reaches the one behind it.
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1000, 1 << 6).collider!.name);
        // A length of 200 ends short of the face at 250, and the next ray points away from both
        // boxes.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 200));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        var inside = Physics2D.Raycast(new Vector2(300, 0), Vector2.UnitX);
        Assert.Equal("near", inside.collider!.name);
        // A ray that starts inside a collider reports that collider at distance zero.
        Assert.Equal(0f, inside.distance);
    }

    [Fact]
    public void Bounds_cover_the_scaled_shape_in_world_units()
    {
        var go = Make("box", new Vector2(100, 200), null, size: 100);
        go.transform.localScale = new Vector3(3, 1, 1);
        var b = go.GetComponent<Collider2D>()!.bounds;
        Assert.Equal(100f, b.center.X, 1f);
        Assert.Equal(200f, b.center.Y, 1f);
        // Bounds may exceed the scaled shape by up to 3 units but must not be smaller than it.
        Assert.InRange(b.size.X, 300f, 303f);
        Assert.InRange(b.size.Y, 100f, 103f);
    }

    [Fact]
    public void Bad_shapes_fail_a_strict_run_and_otherwise_log_one_line_and_are_left_out()
    {
        new GameObject("thin").AddComponent<BoxCollider2D>().size = new Vector2(100, 0);
        // The fault shows when the step runs, not when the size is assigned.
        var e = Assert.Throws<MissingContentException>(() => Steps(1));
        Assert.Equal(("collider shape", "BoxCollider2D on 'thin'"), (e.Kind, e.ContentName));

        Content.Strict = false;
        var go = new GameObject("flat");
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0, 100);
        var poly = go.AddComponent<PolygonCollider2D>();
        // Two points enclose no area, so no polygon can be made from them.
        poly.points = new[] { new Vector2(0, 0), new Vector2(10, 0) };
        Steps(3);
        Assert.Equal(0, box.shapeCount);
        Assert.Equal(0, poly.shapeCount);
        // Three steps have run, so a single line per collider shows that the fault is not reported
        // again at each step. The filter by name keeps the thin box from the first half out of the
        // count.
        Assert.Single(Host.Log, l => l.Contains("BoxCollider2D on 'flat'"));
        Assert.Single(Host.Log, l => l.Contains("PolygonCollider2D on 'flat'"));
    }

    [Fact]
    public void An_object_scaled_to_nothing_has_no_shape_until_it_grows_and_that_is_no_fault()
    {
        var go = new GameObject("growing");
        go.transform.localScale = Vector3.Zero;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(170, 170);
        Steps(2);
        Assert.Equal(0, box.shapeCount);
        go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        Steps(1);
        Assert.Equal(1, box.shapeCount);
        // 170 at half scale is 85 wide, so the box reaches 42.5 from its centre and just covers
        // (40, 40).
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(40, 40)));
        // Zero scale is an ordinary state, as in a grow-in animation, so unlike a zero size it
        // must leave no log line.
        Assert.Empty(Host.Log);
    }

    sealed class Tappable : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void Taps_reach_objects_through_their_colliders()
    {
        var host = new HeadlessHost(2436, 1125);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The item reaches 100 units to each side of the world origin, so the first tap lands on
        // its collider.
        var item = Make("item", new Vector2(0, 0), null, size: 200);
        var tappable = item.AddComponent<Tappable>();
        host.Tap(new Vector2(1218, 562.5f));           // the middle of the screen is world (0, 0)
        host.Tap(new Vector2(100, 100));                // far from the item
        // Exactly one click shows both that the first tap arrived and that the second did not.
        Assert.Equal(1, tappable.Clicks);
        // This host was made here, and the inherited Dispose detaches only the base class's own.
        host.Detach();
    }
}
