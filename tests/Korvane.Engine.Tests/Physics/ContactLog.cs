/*
 * Turns physics callbacks into text entries that tests can count by exact match, and keeps the
 * Collision and ControllerColliderHit objects for closer checks. The lists are static, so the logs
 * on different objects write to one shared record, and a test must call Clear before it starts.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Records every physics message its object receives, as "object:Message:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public static readonly List<string> Entries = new();
    public static readonly List<Collision> Collisions = new();
    public static readonly List<ControllerColliderHit> ControllerHits = new();

    public Action<Collider>? OnEnterTrigger;

    public static void Clear()
    {
        Entries.Clear();
        Collisions.Clear();
        ControllerHits.Clear();
    }

    public static int Count(string entry) => Entries.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entries.Add(GameObject.Name + ":TriggerEnter:" + other.GameObject.Name);
        // Runs after the entry is added, so the Enter stays recorded even if the hook throws or
        // removes the other collider.
        OnEnterTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Entries.Add(GameObject.Name + ":TriggerExit:" + other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Entries.Add(GameObject.Name + ":CollisionEnter:" + collision.GameObject.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Entries.Add(GameObject.Name + ":CollisionExit:" + collision.GameObject.Name);

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Entries.Add(GameObject.Name + ":ControllerHit:" + hit.GameObject.Name);
        ControllerHits.Add(hit);
    }
}
