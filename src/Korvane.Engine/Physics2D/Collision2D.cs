using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A snapshot of a 2D contact seen from one side: <see cref="Collider"/>, <see cref="GameObject"/> and
/// <see cref="Rigidbody"/> name the other party, <see cref="OtherCollider"/> this side's collider.
/// It stays valid after the callback.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] contacts;

    internal Collision2D(Collider2D thisCollider, Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        OtherCollider = thisCollider;
        Collider = other;
        GameObject = other.GameObject;
        Transform = other.Transform;
        Rigidbody = other.AttachedRigidbody;
        OtherRigidbody = thisCollider.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public GameObject GameObject { get; }
    public Transform Transform { get; }
    public Rigidbody2D? Rigidbody { get; }
    public Rigidbody2D? OtherRigidbody { get; }

    /// <summary>Velocity of the other side relative to this one when the contact began.</summary>
    public Vector2 RelativeVelocity { get; }

    public int ContactCount => contacts.Length;

    public ContactPoint2D[] Contacts => (ContactPoint2D[])contacts.Clone();

    public ContactPoint2D GetContact(int index) => contacts[index];

    public override string ToString() => "Collision2D with " + GameObject.Name;
}
