/*
 * Evaluates curves of any degree and turns positions into ratios for curve points. The Bezier
 * overloads share one algorithm over a scratch copy of the points, differing only in value type.
 * CreateMovePoint relies on CoordinateSystem for the position ratios and appends the time ratio as
 * the last component of its result.
 */
namespace AdditionalMath;

/// <summary>Bezier curves by De Casteljau and the small normalisations the camera paths use.</summary>
public static class Curves
{
    /// <summary>
    /// Largest point count kept on the stack; longer curves allocate an array on each call.
    /// </summary>
    const int StackLimit = 64;

    /// <summary>
    /// Each pass blends neighbours and leaves one value fewer, until one remains. Points 0, 10, 40
    /// at t = 0.5 become 5, 25 and then 15. t is not clamped, so values outside 0 to 1 extrapolate.
    /// </summary>
    public static float Bezier(IReadOnlyList<float> Points, float t)
    {
        int n = Points.Count;
        if (n == 0) { Debug.LogError("Curves.Bezier: a curve needs at least one point; 0 used."); return 0f; }
        // The blending overwrites its input, so it works on a copy and the caller's list stays
        // unchanged.
        Span<float> p = n <= StackLimit ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++) p[i] = Points[i];
        // Going upward lets the passes run in place: p[i + 1] still holds the previous pass's
        // value when p[i] is replaced.
        for (int len = n; len > 1; len--)
            for (int i = 0; i < len - 1; i++) p[i] = (1 - t) * p[i] + t * p[i + 1];
        return p[0];
    }

    public static Vector2 Bezier(IReadOnlyList<Vector2> Points, float t)
    {
        int n = Points.Count;
        if (n == 0) { Debug.LogError("Curves.Bezier: a curve needs at least one point; zero used."); return Vector2.Zero; }
        Span<Vector2> p = n <= StackLimit ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = Points[i];
        for (int len = n; len > 1; len--)
            for (int i = 0; i < len - 1; i++) p[i] = (1 - t) * p[i] + t * p[i + 1];
        return p[0];
    }

    public static Vector3 Bezier(IReadOnlyList<Vector3> Points, float t)
    {
        int n = Points.Count;
        if (n == 0) { Debug.LogError("Curves.Bezier: a curve needs at least one point; zero used."); return Vector3.Zero; }
        Span<Vector3> p = n <= StackLimit ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) p[i] = Points[i];
        for (int len = n; len > 1; len--)
            for (int i = 0; i < len - 1; i++) p[i] = (1 - t) * p[i] + t * p[i + 1];
        return p[0];
    }

    /// <summary>
    /// Gives the same curve as Bezier with two points, without the copy: P0 at t = 0 and P1 at t =
    /// 1.
    /// </summary>
    public static float LineBezierPoint(float P0, float P1, float t) => P1 * t + (1 - t) * P0;
    public static Vector2 LineBezierPoint(Vector2 P0, Vector2 P1, float t) => P1 * t + (1 - t) * P0;
    public static Vector3 LineBezierPoint(Vector3 P0, Vector3 P1, float t) => P1 * t + (1 - t) * P0;

    /// <summary>Where <paramref name="promPos"/> lies between start and end, followed by the time ratio.</summary>
    public static Vector2 CreateMovePoint(float startPos, float endPos, float promPos, float AnimationTime, float pointTime) =>
        new(CoordinateSystem.ResizeCoordinate(startPos, endPos, promPos), pointTime / AnimationTime);

    /// <summary>
    /// x and y are progress along each axis, z is progress in time. On one axis, start 10, end 30
    /// and position 15 give 0.25.
    /// </summary>
    public static Vector3 CreateMovePoint(Vector2 startPos, Vector2 endPos, Vector2 promPos, float AnimationTime, float pointTime)
    {
        var p = CoordinateSystem.ResizeCoordinate(startPos, endPos, promPos);
        return new Vector3(p.X, p.Y, pointTime / AnimationTime);
    }

    /// <summary>The 3D form packs its four numbers as x, y, z, w.</summary>
    public static Quaternion CreateMovePoint(Vector3 startPos, Vector3 endPos, Vector3 promPos, float AnimationTime, float pointTime)
    {
        var p = CoordinateSystem.ResizeCoordinate(startPos, endPos, promPos);
        // The Quaternion is only a container for four floats here; normalising it or using it as a
        // rotation would lose the ratios.
        return new Quaternion(p.X, p.Y, p.Z, pointTime / AnimationTime);
    }
}

/// <summary>
/// Ratios are not clamped: a point before the start is negative, one past the end exceeds 1. Where
/// start equals end, the float division yields NaN or infinity rather than throwing, and in the
/// vector forms only that component is affected.
/// </summary>
public static class CoordinateSystem
{
    /// <summary>0 at the start, 1 at the end, per component.</summary>
    public static float ResizeCoordinate(float startPoint, float finalPoint, float promPoint) =>
        (promPoint - startPoint) / (finalPoint - startPoint);

    public static Vector2 ResizeCoordinate(Vector2 startPoint, Vector2 finalPoint, Vector2 promPoint) =>
        (promPoint - startPoint) / (finalPoint - startPoint);

    public static Vector3 ResizeCoordinate(Vector3 startPoint, Vector3 finalPoint, Vector3 promPoint) =>
        (promPoint - startPoint) / (finalPoint - startPoint);
}
