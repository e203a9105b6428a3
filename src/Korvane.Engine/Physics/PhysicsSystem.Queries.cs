/*
 * Answers ray, overlap, sweep and closest-point queries against the shapes of the world. A world
 * query checks its input, then calls BeginQuery, which syncs the world and stores the layer mask,
 * trigger choice and ignored collider in fields; Accepts applies these to each shape the dynamic
 * tree proposes. The settings stay until the next BeginQuery, and Sweep and CapsuleOverlaps rely
 * on that because they set none themselves. Methods that are handed a ColliderShape use neither
 * filter nor sync and see the body's pose as it stands.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

public sealed partial class PhysicsSystem
{
    // Query settings read by the cached filters; queries run on the main thread one at a time.
    private int queryMask;
    private bool queryTriggers;
    private Collider? queryIgnore;
    /// <summary>
    /// These delegates are built on first use and then kept. They capture only the instance and
    /// read the settings from the fields above, so a query need not allocate new ones.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;
    /// <summary>
    /// Scratch list shared by the queries and cleared before each use; a query must be done with it
    /// before another begins.
    /// </summary>
    private readonly List<IDynamicTreeProxy> queryCandidates = new();

    private bool Accepts(ColliderShape s)
    {
        var c = s.Owner;
        if (!c.registered || c.IsDestroyed || c == queryIgnore) return false;
        // Each layer is one bit: layer 2 is 1 << 2 = 4, so a mask of ~4 rejects it and lets the
        // other layers through.
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        return queryTriggers || !s.IsTrigger;
    }

    private bool ResolveTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// Syncing comes first so the tree reflects moved transforms. Leaving out ignore resets it to
    /// null, so a collider ignored by an earlier controller query does not stay hidden.
    /// </summary>
    private void BeginQuery(int mask, QueryTriggerInteraction triggers, Collider? ignore = null)
    {
        SyncIfNeeded();
        queryMask = mask;
        queryTriggers = ResolveTriggers(triggers);
        queryIgnore = ignore;
    }

    /// <summary>
    /// Scales the direction to length 1, which lets lambda be used as a distance: (0, 0, 5) becomes
    /// (0, 0, 1), and lambda 3 then means 3 units. A direction that normalizes to zero, a
    /// non-finite origin, or a length that is zero, negative or NaN fails; infinite length passes.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = JitterMath.SafeNormalize(direction);
        return unit != Vector3.Zero && JitterMath.IsFinite(origin) && maxDistance > 0f && !float.IsNaN(maxDistance);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // Input is checked before BeginQuery, so a query that cannot hit anything costs no sync
        // and leaves the stored settings alone.
        if (world is null || !ValidRay(origin, direction, maxDistance, out var d)) return false;
        BeginQuery(mask, triggers);
        rayPre ??= proxy => proxy is ColliderShape s && Accepts(s);
        // A ray that starts inside a shape reports it at lambda 0: that shape is not hit.
        rayPost ??= result => result.Lambda > 0f;
        var o = origin.ToJ();
        var dir = d.ToJ();
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An endless ray uses the overload without a length limit.
        if (float.IsPositiveInfinity(maxDistance))
            found = World.DynamicTree.RayCast(o, dir, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = World.DynamicTree.RayCast(o, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit
        {
            Collider = shape.Owner,
            Distance = lambda,
            Point = origin + d * lambda,
            Normal = JitterMath.SafeNormalize(normal.ToV()),
        };
        return true;
    }

    /// <summary>
    /// Tests this one shape only, whatever its layer, trigger state or registration.
    /// </summary>
    internal bool RaycastShape(ColliderShape shape, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var d)) return false;
        // Written as !(lambda > 0f) so that NaN is refused along with 0, the value for a ray that
        // starts inside.
        if (!shape.RayCast(origin.ToJ(), d.ToJ(), out var normal, out var lambda) || !(lambda > 0f) || lambda > maxDistance) return false;
        hit = new RaycastHit
        {
            Collider = shape.Owner,
            Distance = lambda,
            Point = origin + d * lambda,
            Normal = JitterMath.SafeNormalize(normal.ToV()),
        };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first (ties in creation order).</summary>
    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        // Cleared before the checks, so an invalid query leaves an empty list and not the previous
        // results.
        into.Clear();
        if (world is null || !ValidRay(origin, direction, maxDistance, out var d)) return;
        BeginQuery(mask, triggers);
        var o = origin.ToJ();
        var dir = d.ToJ();
        queryCandidates.Clear();
        // The tree query is given no length, so its candidates may lie beyond maxDistance or be
        // missed by the ray itself. The exact cast and the distance check below settle both.
        World.DynamicTree.Query(queryCandidates, o, dir);
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            if (!s.RayCast(o, dir, out var normal, out var lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            into.Add(new RaycastHit
            {
                Collider = s.Owner,
                Distance = lambda,
                Point = origin + d * lambda,
                Normal = JitterMath.SafeNormalize(normal.ToV()),
            });
        }
        // List.Sort is not stable, so equal distances need the InstanceId comparison to come out
        // in a fixed order.
        into.Sort(static (x, y) =>
        {
            var byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
        });
    }

    /// <summary>Colliders whose shape overlaps the sphere, in creation order.</summary>
    internal void OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        into.Clear();
        // Radius 0 is allowed and means a point; negative, NaN and infinite radii find nothing.
        if (world is null || !JitterMath.IsFinite(center) || !(radius >= 0f) || float.IsInfinity(radius)) return;
        BeginQuery(mask, triggers);
        var c = center.ToJ();
        // A center of (1, 2, 3) with radius 0.5 searches from (0.5, 1.5, 2.5) to (1.5, 2.5, 3.5).
        // The corners of this box lie outside the sphere, hence the exact test for each candidate.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        queryCandidates.Clear();
        World.DynamicTree.Query(queryCandidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            var j = s.Body.J;
            bool overlaps;
            // With no extent there is no sphere to overlap, so the center is tested as a point.
            if (radius == 0f)
            {
                overlaps = NarrowPhase.PointTest(s, JMatrix.CreateFromQuaternion(j.Orientation), j.Position, c);
            }
            else
            {
                var identity = JQuaternion.Identity;
                overlaps = NarrowPhase.Overlap(sphere, s, identity, j.Orientation, c, j.Position);
            }
            if (overlaps) into.Add(s.Owner);
        }
        into.Sort(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));
    }

    /// <summary>Sweeps a sphere; the nearest shape it would touch, not counting shapes it starts in.</summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // Unlike OverlapSphere, a sweep refuses radius 0.
        if (world is null || !ValidRay(origin, direction, maxDistance, out var d) || !(radius > 0f) || float.IsInfinity(radius)) return false;
        BeginQuery(mask, triggers);
        return Sweep(SweepShape.Sphere(radius), origin, d, maxDistance, out hit);
    }

    /// <summary>
    /// HalfLength is half of the straight middle part, without the round ends: radius 0.5 and half
    /// length 0.5 make a capsule 2 units tall.
    /// </summary>
    internal readonly record struct SweepShape(bool IsCapsule, float Radius, float HalfLength)
    {
        public static SweepShape Sphere(float radius) => new(false, radius, 0f);
        public static SweepShape Capsule(float radius, float halfLength) => new(true, radius, halfLength);
    }

    /// <summary>The sweep behind sphere casts and the character controller; the query settings are already set.</summary>
    internal bool Sweep(SweepShape shape, Vector3 origin, Vector3 unitDirection, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        sweepPre ??= proxy => proxy is ColliderShape s && Accepts(s);
        // Lambda 0 means the sweep starts in contact with the shape; refusing it here lets the
        // tree go on to shapes further along.
        sweepPost ??= result => result.Lambda > 0f;
        var o = origin.ToJ();
        var dir = unitDirection.ToJ();
        var identity = JQuaternion.Identity;
        // The sweep calls take a length in every case, so an infinite one is replaced by a very
        // large finite number.
        var max = float.IsPositiveInfinity(maxDistance) ? 1e12f : maxDistance;
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        // Lambda is how far the center travels, not how far away the touched point is: a sphere of
        // radius 0.5 moving straight at a wall 3 units away stops at 2.5. The capsule is swept
        // upright, with identity orientation.
        var found = shape.IsCapsule
            ? World.DynamicTree.SweepCastCapsule(shape.Radius, shape.HalfLength, identity, o, dir, max, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : World.DynamicTree.SweepCastSphere(shape.Radius, o, dir, max, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        // The library's normal points from the swept shape to the one it meets; a hit normal faces the sweep.
        hit = new RaycastHit
        {
            Collider = s.Owner,
            Distance = lambda,
            Point = pointB.ToV(),
            Normal = -JitterMath.SafeNormalize(normal.ToV()),
        };
        return true;
    }

    /// <summary>Solid shapes that a capsule at a position overlaps, with the push that separates it from each.</summary>
    internal void CapsuleOverlaps(float radius, float halfLength, Vector3 center, List<(ColliderShape Shape, Vector3 Normal, float Depth, Vector3 Point)> into)
    {
        // Neither syncs nor sets a filter: call BeginControllerQuery first, which is also what
        // leaves triggers out of the result.
        into.Clear();
        var c = center.ToJ();
        // The capsule stands along Y, so only that axis includes the half length: 0.5 and 0.5 give
        // half sizes of (0.5, 1, 0.5).
        var extent = new JVector(radius, radius + halfLength, radius);
        queryCandidates.Clear();
        World.DynamicTree.Query(queryCandidates, new JBoundingBox(c - extent, c + extent));
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            var j = s.Body.J;
            if (!NarrowPhase.MprEpa(capsule, s, identity, j.Orientation, c, j.Position, out var pa, out var pb, out var n, out var depth)) continue;
            // Shapes that merely touch, with depth 0, need no push and are left out.
            if (!(depth > 0f)) continue;
            // n points from the capsule into the shape; the push goes the other way.
            into.Add((s, -JitterMath.SafeNormalize(n.ToV()), depth, ((pa + pb) * 0.5f).ToV()));
        }
    }

    internal Bounds GetBounds(ColliderShape shape)
    {
        var j = shape.Body.J;
        shape.CalculateBoundingBox(j.Orientation, j.Position, out var box);
        return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
    }

    /// <summary>
    /// Gives back the position itself when it is inside the shape, is not finite, or when no
    /// distance can be computed. Otherwise the result is the nearest point on the shape.
    /// </summary>
    internal Vector3 ClosestPoint(ColliderShape shape, Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return position;
        var j = shape.Body.J;
        var p = position.ToJ();
        if (NarrowPhase.PointTest(shape, JMatrix.CreateFromQuaternion(j.Orientation), j.Position, p)) return position;
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.Distance(point, shape, identity, j.Orientation, p, j.Position, out _, out var pb, out _, out _)) return position;
        return pb.ToV();
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> around <paramref name="position"/> touches the shape.</summary>
    internal bool TouchesSphere(ColliderShape shape, Vector3 position, float radius)
    {
        if (!JitterMath.IsFinite(position) || !(radius >= 0f) || float.IsInfinity(radius)) return false;
        var j = shape.Body.J;
        var p = position.ToJ();
        if (NarrowPhase.PointTest(shape, JMatrix.CreateFromQuaternion(j.Orientation), j.Position, p)) return true;
        // A point outside the shape cannot touch it, so radius 0 is settled by the point test.
        if (radius == 0f) return false;
        var point = SupportPrimitives.CreatePoint();
        // Distance answers false when the two overlap, which the point test above has ruled out but for rounding.
        if (!NarrowPhase.Distance(point, shape, JQuaternion.Identity, j.Orientation, p, j.Position, out _, out _, out _, out var distance)) return true;
        // Exact contact counts: a distance of 0.5 with radius 0.5 is a touch.
        return distance <= radius;
    }

    /// <summary>
    /// Changes only the ignored collider; mask and trigger choice stay, and the next BeginQuery
    /// overwrites it.
    /// </summary>
    internal void SetQueryIgnore(Collider? ignore) => queryIgnore = ignore;

    /// <summary>
    /// Prepares the settings for Sweep and CapsuleOverlaps: triggers are skipped even if the global
    /// setting reports them, and the controller's own collider is ignored so that it does not block
    /// itself.
    /// </summary>
    internal void BeginControllerQuery(int mask, Collider self) => BeginQuery(mask, QueryTriggerInteraction.Ignore, self);
}
