using System.Numerics;
using Jitter2.Dynamics;

namespace Korvane.Engine;

/// <summary>One body of the 3D world: a rigidbody's, a character controller's, or a static collider's own.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody j, Transform anchor, Rigidbody? rigidbody, CharacterController? controller)
    {
        J = j;
        Anchor = anchor;
        Rigidbody = rigidbody;
        Controller = controller;
        j.Tag = this;
    }

    public RigidBody J { get; }

    /// <summary>The transform the body follows and, when dynamic, writes back to.</summary>
    public Transform Anchor { get; }

    public Rigidbody? Rigidbody { get; }
    public CharacterController? Controller { get; }
    public List<ColliderShape> Shapes { get; } = new();

    public int AnchorVersion = -1;
    public Vector3 VelocityBeforeStep;

    public bool IsStatic => Rigidbody is null && Controller is null;
    public bool IsDynamic => Rigidbody is { IsKinematic: false };
}
