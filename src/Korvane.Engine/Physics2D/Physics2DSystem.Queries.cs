/*
 * Answers geometric questions about the 2D world: what a ray, circle or point meets, and how large
 * a collider is. The ray, circle and point searches clear the caller's list, leave it empty for
 * unusable input or when no world exists, and sync first so that moved transforms count. Circle
 * and point searches gather candidates by bounding box in a shared list and then test the exact
 * shapes. Results hold each collider once, in a fixed order. TouchesCircle, ContainsPoint and
 * GetBounds look at one collider's present fixtures and do not sync.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Korvane.Engine;

public sealed partial class Physics2DSystem
{
    /// <summary>
    /// Scratch list that QueryBox refills, so a search must finish walking it before another one
    /// starts.
    /// </summary>
    private readonly List<Fixture> queryFixtures = new();

    /// <summary>
    /// A fixture can outlive its collider's registration, since removal may wait for the end of the
    /// step or the next sync. Each candidate is therefore checked again here.
    /// </summary>
    private bool Keeps(Collider2D c, in ContactFilter2D filter) =>
        c.registered && !c.IsDestroyed && c.body is not null && filter.Keeps(c, QueriesHitTriggers);

    /// <summary>
    /// Collects candidates only: the library compares bounding boxes, so callers must still test
    /// the shapes themselves.
    /// </summary>
    private void QueryBox(Vector2 min, Vector2 max)
    {
        queryFixtures.Clear();
        var box = new AABB(min.ToA(), max.ToA());
        World.QueryAABB(f =>
        {
            // Returning true keeps the search going; false would end it at this fixture.
            queryFixtures.Add(f);
            return true;
        }, ref box);
    }

    /// <summary>
    /// Every collider along the ray, nearest first. A ray that starts inside a collider does not report
    /// it; a zero direction reports the colliders that contain the origin, at distance 0.
    /// </summary>
    internal void Raycast(Vector2 origin, Vector2 direction, float distance, in ContactFilter2D filter, List<RaycastHit2D> into)
    {
        into.Clear();
        // NaN must be refused here, because the zero-direction branch below never looks at the
        // distance.
        if (world is null || !AetherMath.IsFinite(origin) || !AetherMath.IsFinite(direction) || float.IsNaN(distance)) return;
        SyncIfNeeded();
        var length = direction.Length();
        if (length < 1e-12f)
        {
            var inside = new List<Collider2D>();
            OverlapPoint(origin, filter, inside);
            foreach (var c in inside) into.Add(new RaycastHit2D { Collider = c, Point = origin, Distance = 0f, Fraction = 0f });
            return;
        }
        if (!(distance > 0f)) return;
        var dir = direction / length;
        // The library needs a finite end point, so an endless ray is cut at 100000 units.
        var reach = float.IsPositiveInfinity(distance) ? 1e5f : distance;
        var end = origin + dir * reach;
        var nearest = new Dictionary<Collider2D, RaycastHit2D>();
        // A lambda cannot capture an in parameter, hence the copy.
        var f2 = filter;
        World.RayCast((fixture, point, normal, fraction) =>
        {
            // To the library, -1 means ignore this fixture and 1 means carry on with the ray at
            // full length. Hits arrive in no useful order, so the nearest one per collider is
            // picked by hand.
            if (fixture.Tag is not Collider2D c || !Keeps(c, f2)) return -1f;
            // With a reach of 20, a fraction of 0.25 gives distance 5; a later hit on the same
            // collider at 8 is then dropped.
            var d = fraction * reach;
            if (nearest.TryGetValue(c, out var known) && known.Distance <= d) return 1f;
            // An endless ray has no length to take a fraction of, so its Fraction is 0 while
            // Distance stays real.
            nearest[c] = new RaycastHit2D
            {
                Collider = c,
                Point = point.ToN(),
                Normal = normal.ToN(),
                Distance = d,
                Fraction = float.IsPositiveInfinity(distance) ? 0f : fraction,
            };
            return 1f;
        }, origin.ToA(), end.ToA());
        // A collider split into pieces can be hit on one piece while the ray starts in another, so
        // the origin is tested against all its fixtures.
        foreach (var (c, hit) in nearest)
            if (!ContainsPoint(c, origin)) into.Add(hit);
        // Equal distances fall back to InstanceId, since neither the dictionary nor List.Sort
        // promises an order for ties.
        into.Sort(static (x, y) =>
        {
            var byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider!.InstanceId.CompareTo(y.Collider!.InstanceId);
        });
    }

    /// <summary>Colliders whose shape overlaps the circle, in creation order.</summary>
    internal void OverlapCircle(Vector2 center, float radius, in ContactFilter2D filter, List<Collider2D> into)
    {
        into.Clear();
        // The negated comparison refuses NaN as well as negative radii.
        if (world is null || !AetherMath.IsFinite(center) || !(radius >= 0f) || float.IsInfinity(radius)) return;
        SyncIfNeeded();
        if (radius == 0f)
        {
            OverlapPoint(center, filter, into);
            return;
        }
        QueryBox(center - new Vector2(radius), center + new Vector2(radius));
        var circle = new CircleShape(radius, 1f);
        var xf = new ATransform(center.ToA(), 0f);
        var seen = new HashSet<Collider2D>();
        foreach (var f in queryFixtures)
        {
            // Only colliders already hit are in the set: a miss on one fixture must not rule out
            // the collider's others.
            if (f.Tag is not Collider2D c || seen.Contains(c) || !Keeps(c, filter)) continue;
            f.Body.GetTransform(out var xb);
            var hit = false;
            for (var i = 0; i < f.Shape.ChildCount && !hit; i++)
                hit = ACollision.TestOverlap(circle, 0, f.Shape, i, ref xf, ref xb);
            if (hit && seen.Add(c)) into.Add(c);
        }
        into.Sort(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));
    }

    internal void OverlapPoint(Vector2 point, in ContactFilter2D filter, List<Collider2D> into)
    {
        into.Clear();
        if (world is null || !AetherMath.IsFinite(point)) return;
        SyncIfNeeded();
        // The tiny box only finds candidates; TestPoint makes the decision.
        QueryBox(point - new Vector2(1e-4f), point + new Vector2(1e-4f));
        var p = point.ToA();
        foreach (var f in queryFixtures)
        {
            if (f.Tag is not Collider2D c || into.Contains(c) || !Keeps(c, filter)) continue;
            if (f.TestPoint(ref p)) into.Add(c);
        }
        into.Sort(static (x, y) => x.InstanceId.CompareTo(y.InstanceId));
    }

    /// <summary>Whether a circle of <paramref name="radius"/> around <paramref name="point"/> touches one of the collider's shapes.</summary>
    internal bool TouchesCircle(Collider2D c, Vector2 point, float radius)
    {
        if (!AetherMath.IsFinite(point) || !(radius >= 0f) || float.IsInfinity(radius)) return false;
        // Testing the point first also settles a radius of 0, for which no circle is built.
        if (ContainsPoint(c, point)) return true;
        if (radius == 0f) return false;
        var circle = new CircleShape(radius, 1f);
        var xf = new ATransform(point.ToA(), 0f);
        foreach (var f in c.fixtures)
        {
            f.Body.GetTransform(out var xb);
            for (var i = 0; i < f.Shape.ChildCount; i++)
                if (ACollision.TestOverlap(circle, 0, f.Shape, i, ref xf, ref xb)) return true;
        }
        return false;
    }

    internal bool ContainsPoint(Collider2D c, Vector2 point)
    {
        var p = point.ToA();
        foreach (var f in c.fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The box around the shapes' corners and circles, without the library's contact skin.</summary>
    internal Bounds GetBounds(Collider2D c)
    {
        var z = c.Transform.Position.Z;
        // Without shapes the result is an empty box at the object's position.
        if (c.body is null || c.fixtures.Count == 0)
        {
            var p = c.Transform.Position;
            return new Bounds(p, Vector3.Zero);
        }
        c.body.B.GetTransform(out var xf);
        // Starting inside out lets the first point set both ends: (1, 2) and (3, 0) give min (1,
        // 0) and max (3, 2).
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var f in c.fixtures)
        {
            switch (f.Shape)
            {
                // The radius needs no scaling here, because a body's transform holds only position
                // and rotation.
                case CircleShape circle:
                    var center = ATransform.Multiply(circle.Position, ref xf).ToN();
                    min = Vector2.Min(min, center - new Vector2(circle.Radius));
                    max = Vector2.Max(max, center + new Vector2(circle.Radius));
                    break;
                case PolygonShape polygon:
                    foreach (var v in polygon.Vertices)
                    {
                        var w = ATransform.Multiply(v, ref xf).ToN();
                        min = Vector2.Min(min, w);
                        max = Vector2.Max(max, w);
                    }
                    break;
            }
        }
        return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
    }
}
