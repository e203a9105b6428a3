using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A snapshot of a contact as seen from one side: everything here names the other party. It is built
/// for the callback and stays valid afterwards, even when either object is destroyed.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        GameObject = other.GameObject;
        Transform = other.Transform;
        Rigidbody = other.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject { get; }

    public Transform Transform { get; }

    /// <summary>The other side's body; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>This side's collider (the one whose object or body receives the message).</summary>
    public Collider ThisCollider { get; }

    /// <summary>Velocity of the other side relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => contacts.Length;

    /// <summary>A copy of the contact points; empty for an exit.</summary>
    public ContactPoint[] Contacts => (ContactPoint[])contacts.Clone();

    public ContactPoint GetContact(int index) => contacts[index];

    public int GetContacts(ContactPoint[] into)
    {
        var n = Math.Min(into.Length, contacts.Length);
        Array.Copy(contacts, into, n);
        return n;
    }

    public override string ToString() => "Collision with " + GameObject.Name;
}
