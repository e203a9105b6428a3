/*
 * Holds a box's local centre and size; each setter marks the shape dirty, and BuildSpec turns the
 * values into scaled half-extents with an offset and rotation relative to the anchor.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A box, <see cref="Size"/> long on each local axis, around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 center;
    [SerializeField] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override ShapeSpec BuildSpec(Transform anchor)
    {
        RelativePose(anchor, center, out var offset, out var rotation, out var scale);
        var half = size * scale * 0.5f;
        // The Size setter accepts zero and negative values, so each half-extent passes through
        // Positive here.
        half = new Vector3(Positive(half.X), Positive(half.Y), Positive(half.Z));
        return new ShapeSpec(ShapeKind.Box, half, 0f, 0f, offset, rotation);
    }
}
