using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Queries and settings of the 3D world. Queries see the world as the transforms are now (moved
/// transforms are synced first), hit trigger colliders unless told otherwise, use every layer but
/// "Ignore Raycast" by default, never hit a collider that the ray starts inside, and return overlaps
/// in a fixed order (creation order of the colliders).
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static PhysicsSystem System => PhysicsSystem.Instance;

    /// <summary>The world's gravity, (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>Raised after each contact or trigger report has been delivered to the components.</summary>
    public static event Action<PhysicsMessage>? MessageSent
    {
        add => System.MessageSent += value;
        remove => System.MessageSent -= value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && !System.LayersCollide(layer1, layer2);

    /// <summary>Applies moved transforms and changed colliders to the world now (queries do this themselves).</summary>
    public static void SyncTransforms() => System.SyncIfNeeded();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        System.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return hits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many it wrote.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = new List<RaycastHit>();
        System.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        var n = Math.Min(results.Length, hits.Count);
        hits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Every collider whose shape overlaps the sphere (a box that merely comes near is not reported), in a fixed order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        System.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = new List<Collider>();
        System.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, found);
        var n = Math.Min(results.Length, found.Count);
        found.CopyTo(0, results, 0, n);
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        System.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, found);
        return found.Count > 0;
    }

    /// <summary>Sweeps a sphere along the ray; the first collider it would touch.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
}
