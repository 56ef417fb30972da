/*
 * Small stateless helpers: an integer grid vector and extension methods for floats, vectors,
 * strings and UI rectangles. They work independently of one another, and only the rectangle
 * setters change the object they are called on.
 */
namespace Additional;

/// <summary>An integer grid vector.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static Vector2Int zero => default;
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.x, -a.y);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>
/// The receiver differs between the two methods: Lerp is called on the ratio, Interpolate on the
/// left border.
/// </summary>
public static class floatExtensions
{
    /// <summary>start − (start − end) × ct, not clamped.</summary>
    public static float Lerp(this float ct, float start, float end) => start - (start - end) * ct;

    /// <summary>The value at <paramref name="ratio"/> from left to right, kept between the two borders.</summary>
    public static float Interpolate(this float left_border, float right_border, float ratio)
    {
        float v = left_border + (right_border - left_border) * ratio;
        // The borders may come in falling order, and Math.Clamp throws when its minimum exceeds
        // its maximum, so they are sorted first. From 20 to 10 at ratio 1.5, v is 5 and the result
        // 10.
        float lo = Math.Min(left_border, right_border), hi = Math.Max(left_border, right_border);
        // Math.Clamp would pass NaN through, so the nearer border is chosen here. A NaN ratio
        // fails the comparison and gives the left border.
        if (float.IsNaN(v)) return ratio > 0.5f ? right_border : left_border;
        return Math.Clamp(v, lo, hi);
    }
}

/// <summary>
/// Near tests a square, not a circle: with rad 1 around the origin, (1, 1) counts although it is
/// about 1.41 away.
/// </summary>
public static class Vector2Extansions
{
    /// <summary>Inside the axis-aligned square of half-side <paramref name="rad"/> around <paramref name="v"/>, edges included.</summary>
    public static bool Near(this Vector2 v, Vector2 pos, float rad) =>
        Math.Abs(pos.X - v.X) <= rad && Math.Abs(pos.Y - v.Y) <= rad;

    public static Vector2Int Reversed(this Vector2Int v) => new(-v.x, -v.y);
}

public static class Vector3Extansions
{
    /// <summary>As the 2D form; depth is ignored.</summary>
    public static bool Near(this Vector3 v, Vector3 pos, float rad) =>
        Math.Abs(pos.X - v.X) <= rad && Math.Abs(pos.Y - v.Y) <= rad;
}

public static class Extansions
{
    /// <summary>
    /// Case-sensitive and independent of culture; an empty sub is found in every string.
    /// </summary>
    public static bool Include(this string str, string sub) => str.Contains(sub, StringComparison.Ordinal);
    /// <summary>
    /// Being an extension, it can be called on null, but reading Length then throws.
    /// </summary>
    public static bool IsEmpty(this string str) => str.Length == 0;
}

public static class RectTransformExtensions
{
    public static float GetWidth(this Engine.UI.RectTransform rect) => rect.rect.width;
    public static float GetHeight(this Engine.UI.RectTransform rect) => rect.rect.height;

    public static void SetSize(this Engine.UI.RectTransform rect, Vector2 size)
    {
        rect.SetSizeWithCurrentAnchors(Engine.UI.RectTransform.Axis.Horizontal, size.X);
        rect.SetSizeWithCurrentAnchors(Engine.UI.RectTransform.Axis.Vertical, size.Y);
    }

    /// <summary>
    /// Both anchors get the same point, so no span is left between them.
    /// </summary>
    public static void SetPivotAndAnchors(this Engine.UI.RectTransform rect, Vector2 point)
    {
        rect.pivot = point;
        rect.anchorMin = point;
        rect.anchorMax = point;
    }
}
