/*
 * Holds a capsule's local dimensions and marks the shape dirty whenever one is set. BuildSpec
 * scales them into a radius and the half-length of the straight part, then turns the capsule from
 * the y axis onto the chosen one.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is its full length, caps included, along
/// the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    public int Direction
    {
        get => direction;
        set { direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override ShapeSpec BuildSpec(Transform anchor)
    {
        RelativePose(anchor, center, out var offset, out var rotation, out var scale);
        // Clamped again because a serialized value can reach the field without passing through the
        // setter.
        var axis = Math.Clamp(direction, 0, 2);
        var along = axis switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The cross-section must stay round, so the larger of the two sideways scales wins: along
        // y, scale (2, 1, 3) turns radius 0.5 into 1.5.
        var across = axis switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var r = Positive(radius * across);
        // Half the height less one cap: height 2 and radius 0.5 leave 0.5. A height below the
        // diameter gives 0, which is a sphere.
        var half = MathF.Max(0f, Math.Abs(height * along) * 0.5f - r);
        // The right-hand rotation applies first, so the axis turn happens in the collider's own
        // space.
        return new ShapeSpec(ShapeKind.Capsule, Vector3.Zero, r, half, offset, rotation * AxisRotation(axis));
    }

    /// <summary>Turns the shape's own y axis onto the chosen local axis.</summary>
    internal static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
