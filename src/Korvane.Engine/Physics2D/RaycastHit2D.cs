using System.Numerics;

namespace Korvane.Engine;

/// <summary>What a 2D ray met; <see cref="Collider"/> is null for no hit (the hit then converts to false).</summary>
public struct RaycastHit2D
{
    public Vector2 Point { get; internal set; }
    public Vector2 Normal { get; internal set; }
    public float Distance { get; internal set; }

    /// <summary>The distance as a fraction of the ray's length.</summary>
    public float Fraction { get; internal set; }

    public Collider2D? Collider { get; internal set; }

    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override readonly string ToString() => Collider is null ? "no hit" : Collider.Name + " at " + Point + " (" + Distance + ")";
}
