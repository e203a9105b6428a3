using System.Numerics;

namespace Korvane.Engine;

/// <summary>One point of a 2D contact in world space; the normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider)
    {
        Point = point;
        Normal = normal;
        Collider = collider;
        OtherCollider = otherCollider;
    }

    public Vector2 Point { get; }
    public Vector2 Normal { get; }

    /// <summary>The other party's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; }
}
