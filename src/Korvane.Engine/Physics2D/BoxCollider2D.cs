/*
 * Builds the rectangle as one polygon in the body's frame, sending each corner through the mapping
 * it is given; changing the size marks the shape dirty.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Korvane.Engine;

/// <summary>A rectangle of <see cref="Size"/> around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(Func<Vector2, Vector2> toBody, float scale, List<Shape> into)
    {
        // Positive drops the sign and keeps a minimum, so a size of (-2, 0) gives half extents (1,
        // 0.0005).
        var h = new Vector2(Positive(size.X), Positive(size.Y)) * 0.5f;
        var o = Offset;
        var vertices = new Vertices
        {
            toBody(o + new Vector2(-h.X, -h.Y)).ToA(),
            toBody(o + new Vector2(h.X, -h.Y)).ToA(),
            toBody(o + new Vector2(h.X, h.Y)).ToA(),
            toBody(o + new Vector2(-h.X, h.Y)).ToA(),
        };
        // A mapping that mirrors reverses the corner order, and the polygon needs it
        // counter-clockwise.
        vertices.ForceCounterClockWise();
        into.Add(new PolygonShape(vertices, 1f));
    }
}
