using System.Numerics;

namespace Korvane.Engine;

/// <summary>A collider that a <see cref="CharacterController"/> touched while it moved. A snapshot.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
        GameObject = collider.GameObject;
        Transform = collider.Transform;
        Rigidbody = collider.AttachedRigidbody;
    }

    public CharacterController Controller { get; }
    public Collider Collider { get; }
    public GameObject GameObject { get; }
    public Transform Transform { get; }
    public Rigidbody? Rigidbody { get; }

    /// <summary>The point of contact on the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 Normal { get; }

    /// <summary>Direction of the move that made the contact (unit length).</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far the controller travelled during the move.</summary>
    public float MoveLength { get; }
}
