/*
 * Stores a box as a centre and half-sizes, and derives its corners and full size on each read.
 * Edits to a corner, and growth to take in a point or another box, go through SetMinMax, which
 * sorts the corners and recomputes both stored values. The containment, overlap, distance and ray
 * queries work from the derived corners and change nothing.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>An axis-aligned box in world space, as colliders and renderers report their extent.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = Vector3.Abs(value) * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        // The other corner stays put unless the new one passes it, in which case they trade roles:
        // on a box from 0 to 2, setting Min to 5 gives 2 to 5.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        Center = (lo + hi) * 0.5f;
        Extents = (hi - lo) * 0.5f;
    }

    /// <summary>Grows the box so that it contains the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>
    /// A default Bounds is a point at the origin, so a box grown from one keeps the origin inside
    /// it.
    /// </summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// The amount is added to the full size: Expand(1) moves each face out by 0.5.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>Inclusive on the faces.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>Touching faces count as intersecting.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var aMin = Min;
        var aMax = Max;
        var bMin = other.Min;
        var bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>
    /// A point inside the box comes back unchanged, which makes SqrDistance 0 there.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>Slab test; the distance along the ray to the entry point (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        var min = Min;
        var max = Max;
        // Starting at 0 rather than minus infinity rejects boxes wholly behind the origin and
        // gives 0 when the ray starts inside.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            // The ray runs parallel to this slab, so dividing by d would give huge, infinite or
            // NaN distances; it can only hit if its origin already lies between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            // A ray with a negative direction meets the max face first. From 5 heading -1 at a
            // slab from 0 to 2, t1 is 5 and t2 is 3, swapped to enter at 3 and leave at 5.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => "Center: " + Center + ", Extents: " + Extents;
}
