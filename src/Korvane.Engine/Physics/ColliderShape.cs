/*
 * Describes one convex primitive to the physics library, which reads it through the overridden
 * methods. Geometry is fixed at construction as a centre offset and a rotation in the body's
 * frame, while the body link and the filter flags are set from outside afterwards. Support, ray
 * and mass calculations work in the shape's own axis-aligned frame and then turn the result by the
 * rotation, adding the offset where a position is needed. Bounding boxes and overlap tests also
 * apply the body's orientation and position to reach world space.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// A new kind needs its own branch in each method of ColliderShape: most switches treat an unlisted
/// kind as a capsule, but LocalRayCast would treat it as a box.
/// </summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>What a collider asks the world for: a primitive placed relative to its body.</summary>
internal readonly record struct ShapeSpec(ShapeKind Kind, Vector3 HalfExtents, float Radius, float HalfLength, Vector3 Offset, Quaternion Rotation);

/// <summary>
/// A box, sphere or capsule placed in its body's frame, owned by one collider. The flags read by the
/// broad-phase filter are copied here on the main thread before each step, because the filter may run
/// on worker threads.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private readonly JVector offset;
    private readonly JQuaternion rotation;
    private readonly JVector halfExtents;
    private readonly float radius;
    /// <summary>
    /// Runs from the centre to a cap's centre, not to the tip: a capsule reaches halfLength +
    /// radius along its own Y axis.
    /// </summary>
    private readonly float halfLength;

    public ColliderShape(Collider owner, in ShapeSpec spec)
    {
        Owner = owner;
        Spec = spec;
        Kind = spec.Kind;
        offset = spec.Offset.ToJ();
        // Unit length matters because the conjugate is used as the inverse below, which holds only
        // for unit quaternions.
        rotation = Quaternion.Normalize(spec.Rotation).ToJ();
        halfExtents = spec.HalfExtents.ToJ();
        radius = spec.Radius;
        halfLength = spec.HalfLength;
    }

    public Collider Owner { get; }
    public ShapeSpec Spec { get; }
    public ShapeKind Kind { get; }

    /// <summary>
    /// Null until assigned. Collider.AttachedRigidbody reads through it as soon as a collider holds
    /// this shape, so it must be set by then.
    /// </summary>
    public PhysicsBody Body { get; set; } = null!;

    // Copied for the broad-phase filter.
    public bool IsTrigger;
    public bool IsController;
    public bool IsDynamic;
    public int Layer;

    /// <summary>
    /// Finds the farthest point along a direction by turning the direction into the shape's frame,
    /// picking the point there and turning it back. The direction need not have unit length.
    /// </summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = JVector.ConjugatedTransform(direction, rotation);
        JVector local;
        switch (Kind)
        {
            case ShapeKind.Box:
                // Each sign picks a corner, with zero counted as positive: half extents (1, 2, 3)
                // and direction (0.5, -1, 0) give (1, -2, 3).
                local = new JVector(
                    d.X >= 0 ? halfExtents.X : -halfExtents.X,
                    d.Y >= 0 ? halfExtents.Y : -halfExtents.Y,
                    d.Z >= 0 ? halfExtents.Z : -halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                local = JVector.NormalizeSafe(d, 1e-24f) * radius;
                // A direction too short to normalise leaves zero, which is the centre and not the
                // surface, so an arbitrary surface point stands in.
                if (local.LengthSquared() == 0) local = new JVector(radius, 0, 0);
                break;
            default:
                local = JVector.NormalizeSafe(d, 1e-24f) * radius;
                if (local.LengthSquared() == 0) local = new JVector(radius, 0, 0);
                // A capsule is a sphere swept along Y, so the sphere's point shifts to the nearer
                // end: radius 0.5 and halfLength 1 give (0, 1.5, 0) for straight up.
                local.Y += d.Y >= 0 ? halfLength : -halfLength;
                break;
        }
        result = JVector.Transform(local, rotation) + offset;
    }

    public override void GetCenter(out JVector point) => point = offset;

    /// <summary>
    /// Whether two shapes overlap, answered in closed form for boxes and spheres (touching counts), the pairs
    /// that fill most trigger volumes; false when the pair needs the general test.
    /// </summary>
    public bool TryOverlap(ColliderShape other, in JQuaternion orientationA, in JVector positionA,
        in JQuaternion orientationB, in JVector positionB, out bool overlap)
    {
        // When the method returns false this value is only a placeholder, so callers must check
        // the return value first.
        overlap = false;
        if (Kind is not (ShapeKind.Box or ShapeKind.Sphere) || other.Kind is not (ShapeKind.Box or ShapeKind.Sphere)) return false;
        var centerA = positionA + JVector.Transform(offset, orientationA);
        var centerB = positionB + JVector.Transform(other.offset, orientationB);
        if (Kind == ShapeKind.Sphere && other.Kind == ShapeKind.Sphere)
        {
            // Comparing squares avoids a root: radii 1 and 2 give a reach of 3, so a squared
            // distance of 9 still overlaps.
            var reach = radius + other.radius;
            overlap = (centerB - centerA).LengthSquared() <= reach * reach;
            return true;
        }
        var rotationA = JMatrix.CreateFromQuaternion(orientationA * rotation);
        var rotationB = JMatrix.CreateFromQuaternion(orientationB * other.rotation);
        // BoxSphere takes the box first, so a sphere-box pair passes its arguments swapped.
        overlap = Kind == ShapeKind.Box && other.Kind == ShapeKind.Box
            ? BoxOverlap.BoxBox(centerA, rotationA, halfExtents, centerB, rotationB, other.halfExtents)
            : Kind == ShapeKind.Box
                ? BoxOverlap.BoxSphere(centerA, rotationA, halfExtents, centerB, other.radius)
                : BoxOverlap.BoxSphere(centerB, rotationB, other.halfExtents, centerA, radius);
        return true;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var worldRotation = orientation * rotation;
        var center = position + JVector.Transform(offset, orientation);
        JVector extents;
        switch (Kind)
        {
            case ShapeKind.Box:
                var m = JMatrix.CreateFromQuaternion(worldRotation);
                // Each row's absolute values sum the farthest reach of the turned box on that
                // world axis: half extents (1, 2, 3) turned 90 degrees about Z give (2, 1, 3).
                extents = new JVector(
                    MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M12) * halfExtents.Y + MathF.Abs(m.M13) * halfExtents.Z,
                    MathF.Abs(m.M21) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M23) * halfExtents.Z,
                    MathF.Abs(m.M31) * halfExtents.X + MathF.Abs(m.M32) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                extents = new JVector(radius);
                break;
            default:
                // The box encloses both cap spheres, whose centres lie halfLength along this axis
                // on either side.
                var axis = JVector.Transform(JVector.UnitY, worldRotation);
                extents = new JVector(
                    MathF.Abs(axis.X) * halfLength + radius,
                    MathF.Abs(axis.Y) * halfLength + radius,
                    MathF.Abs(axis.Z) * halfLength + radius);
                break;
        }
        box = new JBoundingBox(center - extents, center + extents);
    }

    /// <summary>Exact for boxes and spheres; a ray that starts inside reports no hit.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (Kind == ShapeKind.Capsule) return base.LocalRayCast(origin, direction, out normal, out lambda);
        // Rotation and translation keep lengths, so lambda found here also holds for the caller's
        // ray. It counts multiples of direction, which may have any length.
        var o = JVector.ConjugatedTransform(origin - offset, rotation);
        var d = JVector.ConjugatedTransform(direction, rotation);
        normal = JVector.Zero;
        lambda = 0;
        if (Kind == ShapeKind.Sphere)
        {
            var a = JVector.Dot(d, d);
            if (a < 1e-24f) return false;
            var b = JVector.Dot(o, d);
            var c = JVector.Dot(o, o) - radius * radius;
            if (c <= 0) return false;
            // Quadratic with a halved middle term. Origin (-5, 0, 0), direction (2, 0, 0) and
            // radius 1 give a = 4, b = -10, c = 24, disc = 4 and t = 2, the near surface at x =
            // -1.
            var disc = b * b - a * c;
            if (disc < 0) return false;
            var t = (-b - MathF.Sqrt(disc)) / a;
            if (t < 0) return false;
            lambda = t;
            normal = JVector.Transform(JVector.Normalize(o + d * t), rotation);
            return true;
        }

        // Intersects the ray's spans between the three pairs of faces: the latest entry and the
        // earliest exit bound the hit, and an entry after the exit is a miss.
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var h = halfExtents[axis];
            // A ray parallel to these faces would divide by almost zero; it can hit only if it
            // already runs between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            // Moving towards positive enters through the negative face, so the normal is -1;
            // swapped times mean the opposite direction and +1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        // No entry axis means the direction was almost zero; a negative entry means the ray starts
        // inside or the box lies behind it.
        if (enterAxis < 0 || tEnter < 0) return false;
        lambda = tEnter;
        var n = JVector.Zero;
        n[enterAxis] = enterSign;
        normal = JVector.Transform(n, rotation);
        return true;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Exact mass properties at unit density, about the body origin (what the library expects).
        float ix, iy, iz;
        switch (Kind)
        {
            case ShapeKind.Box:
                var (a, b, c) = (halfExtents.X, halfExtents.Y, halfExtents.Z);
                // The extents are halves, so volume is 8abc and the usual 1/12 inertia factor
                // becomes 1/3.
                mass = 8f * a * b * c;
                ix = mass / 3f * (b * b + c * c);
                iy = mass / 3f * (a * a + c * c);
                iz = mass / 3f * (a * a + b * b);
                break;
            case ShapeKind.Sphere:
                mass = 4f / 3f * MathF.PI * radius * radius * radius;
                ix = iy = iz = 0.4f * mass * radius * radius;
                break;
            default:
                var r = radius;
                var height = 2f * halfLength;
                var mc = MathF.PI * r * r * height;
                var ms = 4f / 3f * MathF.PI * r * r * r;
                mass = mc + ms;
                iy = mc * r * r * 0.5f + ms * 0.4f * r * r;
                // The caps' mass sits away from the centre, so their term adds the shift by half
                // the height and the 3r/8 centroid distance of a hemisphere.
                ix = iz = mc * (height * height / 12f + r * r / 4f) + ms * (0.4f * r * r + height * height / 4f + 3f * height * r / 8f);
                break;
        }
        // The floors here and on the diagonal below keep mass and inertia positive for a shape
        // with no volume.
        mass = MathF.Max(mass, 1e-9f);
        var rot = Matrix4x4.CreateFromQuaternion(rotation.ToQ());
        var local = new Matrix4x4(MathF.Max(ix, 1e-9f), 0, 0, 0, 0, MathF.Max(iy, 1e-9f), 0, 0, 0, 0, MathF.Max(iz, 1e-9f), 0, 0, 0, 0, 1);
        Matrix4x4.Invert(rot, out var rotInverse);
        // System.Numerics multiplies row vectors, so the inverse stands on the left when turning
        // the tensor into the body's axes.
        var world = rotInverse * local * rot;
        var t = offset.ToV();
        var tt = Vector3.Dot(t, t);
        // Parallel axis theorem, moving the tensor from the shape's centre to the body origin:
        // mass 2 at offset (3, 0, 0) adds 18 to M22 and M33 and nothing to M11.
        inertia = new JSymmetricMatrix(
            world.M11 + mass * (tt - t.X * t.X),
            world.M12 - mass * t.X * t.Y,
            world.M13 - mass * t.X * t.Z,
            world.M22 + mass * (tt - t.Y * t.Y),
            world.M23 - mass * t.Y * t.Z,
            world.M33 + mass * (tt - t.Z * t.Z));
        com = offset;
    }
}
