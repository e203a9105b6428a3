using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Queries and settings of the 2D world. Results come nearest first (rays) or in creation order
/// (overlaps); triggers are reported unless a filter or <see cref="QueriesHitTriggers"/> says otherwise;
/// the default layer mask is every layer but "Ignore Raycast".
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static Physics2DSystem System => Physics2DSystem.Instance;

    /// <summary>(0, -9.81) by default; each body feels it times its gravity scale.</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && !System.LayersCollide(layer1, layer2);

    public static void SyncTransforms() => System.SyncIfNeeded();

    /// <summary>The nearest hit; converts to false when there is none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit2D>();
        System.Raycast(origin, direction, distance, ContactFilter2D.FromMask(layerMask, minDepth, maxDepth), hits);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>Fills <paramref name="results"/> with the hits the filter keeps, nearest first, and returns how many it wrote.</summary>
    public static int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D contactFilter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = new List<RaycastHit2D>();
        System.Raycast(origin, direction, distance, contactFilter, hits);
        var n = Math.Min(results.Length, hits.Count);
        hits.CopyTo(0, results, 0, n);
        return n;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit2D>();
        System.Raycast(origin, direction, distance, ContactFilter2D.FromMask(layerMask, minDepth, maxDepth), hits);
        return hits.ToArray();
    }

    /// <summary>The first collider (in creation order) overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var found = new List<Collider2D>();
        System.OverlapCircle(point, radius, ContactFilter2D.FromMask(layerMask, minDepth, maxDepth), found);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle that the filter keeps; returns how many it wrote.</summary>
    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D contactFilter, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = new List<Collider2D>();
        System.OverlapCircle(point, radius, contactFilter, found);
        var n = Math.Min(results.Length, found.Count);
        found.CopyTo(0, results, 0, n);
        return n;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var found = new List<Collider2D>();
        System.OverlapCircle(point, radius, ContactFilter2D.FromMask(layerMask, minDepth, maxDepth), found);
        return found.ToArray();
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var found = new List<Collider2D>();
        System.OverlapPoint(point, ContactFilter2D.FromMask(layerMask, minDepth, maxDepth), found);
        return found.Count > 0 ? found[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var found = new List<Collider2D>();
        System.OverlapPoint(point, ContactFilter2D.FromMask(layerMask, minDepth, maxDepth), found);
        return found.ToArray();
    }
}
