using System.Numerics;

namespace Engine;

/// <summary>
/// Global settings and queries of the 2D physics: gravity, the layer collision matrix (both reset
/// with the engine), and point and ray queries in world units.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    static PhysicsModule M => PhysicsModule.Current;

    /// <summary>
    /// Acceleration of dynamic bodies in scene units/s², multiplied by each body's gravity scale.
    /// (0, -9.81) by default: scenes pick gravity scales (20, 100, 600...) for their own units.
    /// </summary>
    public static Vector2 gravity
    {
        get => M.gravity;
        set => M.gravity = value;
    }

    /// <summary>Whether point and ray queries see triggers (true by default).</summary>
    public static bool queriesHitTriggers
    {
        get => M.queriesHitTriggers;
        set => M.queriesHitTriggers = value;
    }

    /// <summary>Stops (or restores) contacts between the two layers, triggers included. Symmetric.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => M.SetIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        M.GetMask(layer2);
        return (M.GetMask(layer1) & (1 << layer2)) == 0;
    }

    /// <summary>The layers this layer has contacts with, as a bit mask.</summary>
    public static int GetLayerCollisionMask(int layer) => M.GetMask(layer);

    /// <summary>Sets the layers this layer has contacts with (and the matching column of the matrix).</summary>
    public static void SetLayerCollisionMask(int layer, int mask) => M.SetMask(layer, mask);

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        M.OverlapPoint(point, layerMask, null, out var first);
        return first;
    }

    /// <summary>
    /// Every collider containing the point, each once, into <paramref name="results"/> (cleared first);
    /// returns the count. Order is unspecified: callers that need the topmost sort by their own rule.
    /// </summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        return M.OverlapPoint(point, layerMask, results, out _);
    }

    /// <summary>Every collider containing the point (allocates; prefer the list overload every frame).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        M.OverlapPoint(point, layerMask, list, out _);
        return list.ToArray();
    }

    /// <summary>The first collider along the ray (a ray starting inside a collider hits it at distance 0).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        M.Raycast(origin, direction, distance, layerMask);

    /// <summary>Brings bodies and shapes up to date with transforms moved since the last physics step.</summary>
    public static void SyncTransforms() => M.SyncTransforms();
}
