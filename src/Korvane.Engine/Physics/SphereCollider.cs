using System.Numerics;

namespace Korvane.Engine;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;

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

    internal override ShapeSpec BuildSpec(Transform anchor)
    {
        RelativePose(anchor, center, out var offset, out var rotation, out var scale);
        var r = Positive(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        return new ShapeSpec(ShapeKind.Sphere, Vector3.Zero, r, 0f, offset, rotation);
    }
}
