using System.Numerics;

namespace Korvane.Engine;

/// <summary>One point of a contact, in world space. The normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        Point = point;
        Normal = normal;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        Separation = separation;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }

    /// <summary>Negative while the shapes penetrate.</summary>
    public float Separation { get; }
}
