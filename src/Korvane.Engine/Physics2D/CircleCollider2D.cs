using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Korvane.Engine;

/// <summary>A circle around the offset; its radius grows with the larger of the x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    internal override void BuildShapes(Func<Vector2, Vector2> toBody, float scale, List<Shape> into)
    {
        into.Add(new CircleShape(Positive(radius * scale), 1f) { Position = toBody(Offset).ToA() });
    }
}
