/*
 * Ties one body of the 2D library to its anchor transform, its optional rigidbody and its
 * colliders; the constructor stores the wrapper in the body's Tag, so code holding only the
 * library body can get back here.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvane.Engine;

/// <summary>One body of the 2D world: a 2D rigidbody's, or a static collider's own.</summary>
internal sealed class Body2D
{
    public Body2D(Body b, Transform anchor, Rigidbody2D? rigidbody)
    {
        B = b;
        Anchor = anchor;
        Rigidbody = rigidbody;
        b.Tag = this;
    }

    public Body B { get; }
    public Transform Anchor { get; }
    public Rigidbody2D? Rigidbody { get; }
    public List<Collider2D> Colliders { get; } = new();

    public int AnchorVersion = -1;
    public Vector2 VelocityBeforeStep;

    /// <summary>
    /// No rigidbody counts as static; a rigidbody that is neither static nor dynamic makes both
    /// tests false.
    /// </summary>
    public bool IsStatic => Rigidbody is null || Rigidbody.BodyType == RigidbodyType2D.Static;
    public bool IsDynamic => Rigidbody is { BodyType: RigidbodyType2D.Dynamic };
}
