/*
 * Covers the movement helpers: blending and Bezier functions, normalised move points, the square
 * Near test, the ObjSlider coroutine and named poses applied with SetTransform. The arithmetic
 * tests are plain calls with worked numbers. The slider and pose tests need a HostScope first,
 * because they work on game objects, and the slider advances only while the host steps frames.
 * They read Time, which the host drives, and one of them changes the global time scale for a
 * while.
 */
using Additional;
using AdditionalMath;
using Game.Tests.Support;

namespace Game.Tests.Components;

public class MotionHelperTests
{
    /// <summary>
    /// The result is left + (right - left) * ratio with the ratio held to 0..1. From 1 to 0 at 0.25
    /// that gives 0.75, and a ratio of 2 stops at 0. The borders may be in falling order or equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.25f, 0.75f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 2f, 0f)]
    [InlineData(1f, 0f, -3f, 1f)]
    [InlineData(0.4f, 0.4f, 0.3f, 0.4f)]
    public void Interpolate_is_clamped_to_the_range_between_the_borders(float left, float right, float ratio, float expected) =>
        Assert.Equal(expected, left.Interpolate(right, ratio), 5);

    /// <summary>
    /// The receiver is the ratio and the arguments are the borders. It may leave 0..1: -1 between 4
    /// and 2 gives 4 + (-1) * (2 - 4) = 6.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 8f, 2f)]
    [InlineData(2f, 0f, 8f, 16f)]
    [InlineData(-1f, 4f, 2f, 6f)]
    public void Lerp_is_not_clamped(float ct, float start, float end, float expected) =>
        Assert.Equal(expected, ct.Lerp(start, end), 5);

    /// <summary>
    /// Neighbouring points are blended until one is left. For 0, 10, 0 at 0.25 the first round
    /// gives 2.5 and 7.5, the second 3.75. A single point is its own result whatever the ratio,
    /// even 12.
    /// </summary>
    public static TheoryData<float[], float, float> FloatCurves => new()
    {
        { new[] { 0f, 10f }, 0.5f, 5f },
        { new[] { 0f, 10f, 0f }, 0.5f, 5f },
        { new[] { 7f }, 0.3f, 7f },
        { new[] { 7f }, 12f, 7f },
        { new[] { 0f, 10f, 0f }, 0.25f, 3.75f },
        { new[] { 0f, 0f, 10f, 10f }, 0.5f, 5f },
        { new[] { 2f, 4f }, 0f, 2f },
        { new[] { 2f, 4f }, 1f, 4f },
    };

    [Theory]
    [MemberData(nameof(FloatCurves))]
    public void Bezier_evaluates_by_repeated_pairwise_blending(float[] points, float t, float expected)
    {
        var copy = (float[])points.Clone();
        Assert.Equal(expected, Curves.Bezier(points, t), 4);
        Assert.Equal(copy, points); // the caller's points are left alone
    }

    [Fact]
    public void Vector_curves_work_per_component_and_a_long_list_is_fine()
    {
        // The first round gives (5, 10) and (15, 10), the second their middle, (10, 10).
        var v2 = Curves.Bezier(new List<Vector2> { new(0, 0), new(10, 20), new(20, 0) }, 0.5f);
        Assert.Equal(new Vector2(10, 10), v2);
        var v3 = Curves.Bezier(new[] { new Vector3(0, 0, 0), new Vector3(10, -10, 4) }, 0.25f);
        Assert.Equal(new Vector3(2.5f, -2.5f, 1f), v3);

        // Two hundred points rule out shortcuts that work for short lists: binomial coefficients
        // of this degree exceed the float range, and a recursion that branches twice per point
        // would not finish.
        var many = Enumerable.Repeat(3f, 200).ToList();
        Assert.Equal(3f, Curves.Bezier(many, 0.7f), 4);
        Assert.Equal(new Vector2(5, 5), Curves.LineBezierPoint(new Vector2(0, 10), new Vector2(10, 0), 0.5f));
    }

    [Fact]
    public void Move_points_normalise_the_position_and_append_the_time_ratio()
    {
        // The arguments run start, end, current, total time, elapsed time. Here (20 - 10) / (50 -
        // 10) = 0.25 and 2 / 4 = 0.5.
        Assert.Equal(new Vector2(0.25f, 0.5f), Curves.CreateMovePoint(10f, 50f, 20f, 4f, 2f));
        Assert.Equal(new Vector3(0.5f, 0.75f, 0.1f),
            Curves.CreateMovePoint(new Vector2(0, 0), new Vector2(10, 4), new Vector2(5, 3), 10f, 1f));
        // The quaternion is only a holder for four numbers, three position ratios and the time
        // ratio in W; it is no rotation.
        var q = Curves.CreateMovePoint(new Vector3(0, 0, 0), new Vector3(2, 4, 8), new Vector3(1, 1, 2), 2f, 2f);
        Assert.Equal(new Quaternion(0.5f, 0.25f, 0.25f, 1f), q);
        Assert.Equal(new Vector3(0.5f, 0f, 1f),
            CoordinateSystem.ResizeCoordinate(new Vector3(0, 0, 0), new Vector3(4, 4, 4), new Vector3(2, 0, 4)));
    }

    /// <summary>
    /// Each axis is compared with the radius on its own, bound included. The corner (1, 1) is 1.41
    /// away and still near, while a single axis at 1.01 or 1.5 is enough to fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, true)]
    [InlineData(0f, 0f, 1.01f, 0f, 1f, false)]
    [InlineData(0f, 0f, -1f, -1f, 1f, true)]
    [InlineData(5f, 5f, 5f, 6.5f, 1f, false)]
    [InlineData(5f, 5f, 4.2f, 5.9f, 1f, true)]
    public void Near_is_a_square_with_its_edges(float vx, float vy, float px, float py, float rad, bool expected)
    {
        Assert.Equal(expected, new Vector2(vx, vy).Near(new Vector2(px, py), rad));
        // Depth is ignored in the 3D form.
        Assert.Equal(expected, new Vector3(vx, vy, 100f).Near(new Vector3(px, py, -40f), rad));
    }

    /// <summary>
    /// Reversed flips the sign of both parts, Include respects letter case, and IsEmpty counts a
    /// space as content.
    /// </summary>
    [Fact]
    public void Small_helpers()
    {
        Assert.Equal(new Vector2Int(-2, 3), new Vector2Int(2, -3).Reversed());
        Assert.True("museum night".Include("um n"));
        Assert.False("museum".Include("M"));
        Assert.True("".IsEmpty());
        Assert.False(" ".IsEmpty());
    }

    [Fact]
    public void Slide_to_the_current_position_keeps_still_and_calls_back_after_the_time()
    {
        using var scope = new HostScope(GameHost.Create());
        var go = new GameObject("box");
        go.transform.localPosition = new Vector3(3, 4, 0);
        var slider = go.AddComponent<ObjSlider>();
        float? calledAt = null;
        float started = Time.time;
        // Start and end are equal, so the move has no distance to cover; it must still last its
        // two seconds before the callback instead of finishing at once.
        slider.StartCoroutine(slider.Slide_Point(new Vector3(3, 4, 0), 2f, () => calledAt = Time.time));

        // The limit of 5 seconds ends the loop if the callback never comes, and the check after it
        // then fails instead of hanging.
        while (calledAt is null && Time.time < 5f)
        {
            scope.Host.Step();
            Assert.Equal(new Vector3(3, 4, 0), go.transform.localPosition);
        }
        Assert.NotNull(calledAt);
        // The end is reached in the first frame at 2 s; the callback comes one frame later.
        Assert.InRange(calledAt!.Value - started, 2f + 0.5f / 60f, 2f + 2.5f / 60f);
    }

    [Fact]
    public void Slide_moves_linearly_sets_the_end_exactly_and_halts_while_paused()
    {
        using var scope = new HostScope(GameHost.Create());
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var go = new GameObject("box", parent.transform);
        var slider = go.AddComponent<ObjSlider>();
        int calls = 0;
        int? endSetFrame = null, callFrame = null;
        var end = new Vector3(0, 90, 0);
        slider.StartCoroutine(slider.Slide_Point(end, 1.5f, () => { calls++; callFrame = Time.frameCount; }));

        scope.Host.RunSeconds(0.5f);
        var p = go.transform.localPosition;
        // A third of 90 is 30. At 60 frames a second the box moves one unit a frame, so the range
        // allows two frames of difference.
        Assert.InRange(p.Y, 28f, 32f); // about a third of the way, in local space
        Assert.Equal(0f, p.X, 3);

        Time.timeScale = 0;
        // Three seconds are longer than the one second the slide has left, so a slide that ignored
        // the time scale would finish here.
        scope.Host.RunSeconds(3f);
        Assert.Equal(p, go.transform.localPosition);
        Assert.Equal(0, calls);
        // The slide needs running time again, or the loop below would only end at its frame limit.
        Time.timeScale = 1;

        while (calls == 0 && Time.frameCount < 1000)
        {
            scope.Host.Step();
            // Notes the first frame in which the end is reached exactly, so that the callback can
            // be shown to come one frame later.
            if (endSetFrame is null && go.transform.localPosition == end) endSetFrame = Time.frameCount;
        }
        Assert.Equal(1, calls);
        Assert.Equal(end, go.transform.localPosition);
        Assert.Equal(endSetFrame + 1, callFrame);
        Assert.Equal(new Vector3(100, 90, 0), go.transform.position);
    }

    [Fact]
    public void A_slider_moves_the_transform_given_to_it()
    {
        using var scope = new HostScope(GameHost.Create());
        var holder = new GameObject("holder");
        var target = new GameObject("target");
        var slider = holder.AddComponent<ObjSlider>();
        // Instantiate hands the slider another transform to move. The holder it is attached to
        // must stay where it is.
        slider.Instantiate(target.transform);
        bool done = false;
        slider.StartCoroutine(slider.Slide_Point(new Vector3(10, 0, 0), 0.2f, () => done = true));
        scope.Host.RunUntil(() => done, 2f);
        Assert.Equal(new Vector3(10, 0, 0), target.transform.localPosition);
        Assert.Equal(Vector3.Zero, holder.transform.localPosition);
    }

    [Fact]
    public void Poses_are_applied_by_name_in_local_or_world_terms()
    {
        using var scope = new HostScope(GameHost.Create());
        var room = new GameObject("room");
        room.transform.position = new Vector3(50, 0, 0);
        var thief = new GameObject("thief");
        thief.transform.position = new Vector3(1, 2, 3);
        // Two poses share the name "hide" and differ in place, angle, scale and parent, so the
        // assertions show that the first in the list wins.
        var poses = new List<TransformData>
        {
            new("hide", TransformData.Type.Local, new Vector3(5, 6, 0), new Vector3(0, 0, 30), new Vector3(2, 2, 1), room.transform),
            new("hide", TransformData.Type.Local, new Vector3(-1, -1, 0), Vector3.Zero, Vector3.One),
            new("run", TransformData.Type.World, new Vector3(70, 10, 0), new Vector3(0, 0, 90), new Vector3(-1, 1, 1)),
        };

        poses.SetTransform("nothing", thief.transform);
        Assert.Equal(new Vector3(1, 2, 3), thief.transform.position);
        Assert.Null(thief.transform.parent);

        poses.SetTransform("hide", thief.transform);
        Assert.Same(room.transform, thief.transform.parent);
        Assert.Equal(new Vector3(5, 6, 0), thief.transform.localPosition);
        Assert.Equal(new Vector3(55, 6, 0), thief.transform.position);
        Assert.Equal(30f, thief.transform.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), thief.transform.localScale);

        // A world pose sets the position regardless of the parent. The thief remains a child of
        // the room at x = 50 and still ends at world x = 70; the scale is applied as local scale.
        poses.SetTransform("run", thief.transform);
        Assert.Same(room.transform, thief.transform.parent); // no parent in the pose: stays attached
        Assert.Equal(70f, thief.transform.position.X, 3);
        Assert.Equal(10f, thief.transform.position.Y, 3);
        Assert.Equal(90f, thief.transform.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(-1, 1, 1), thief.transform.localScale);
    }
}
