/*
 * Carries a query's result; Transform, Rigidbody and GameObject are looked up through Collider on
 * each read, so they need an actual hit.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>What a ray or sweep met first.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider Collider { get; internal set; }

    public readonly Transform Transform => Collider.Transform;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public readonly GameObject GameObject => Collider.GameObject;

    /// <summary>
    /// A default value has a null Collider and prints as a miss.
    /// </summary>
    public override readonly string ToString() => Collider is null ? "no hit" : Collider.Name + " at " + Point + " (" + Distance + ")";
}
