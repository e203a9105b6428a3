namespace Korvane.Engine;

/// <summary>
/// Messages from the physics worlds, the character controller and the pointer. They reach every live
/// behaviour of an object that is active in the hierarchy, enabled or not, so a disabled script can
/// react to a contact by enabling itself. They are delivered on the main thread after the physics step
/// (pointer messages in the input phase).
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>The optional per-step messages this behaviour's class overrides, or -1 before anyone asked.</summary>
    internal int messageOverrides = -1;

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Sent to the controller's object for each collider it touched during a <see cref="CharacterController.Move"/>.</summary>
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    /// <summary>The pointer was pressed while over this object's collider.</summary>
    protected internal virtual void OnMouseDown() { }

    /// <summary>A press that began over this object's collider was released, wherever the pointer is.</summary>
    protected internal virtual void OnMouseUp() { }

    /// <summary>A press was released over the same collider it began on.</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    protected internal virtual void OnMouseEnter() { }
    protected internal virtual void OnMouseExit() { }

    /// <summary>Every frame while the pointer is over the collider.</summary>
    protected internal virtual void OnMouseOver() { }

    /// <summary>Every frame while a press that began over the collider is held.</summary>
    protected internal virtual void OnMouseDrag() { }
}
