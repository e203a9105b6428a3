using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps the list of objects in contact with its target objects, as their event managers announce contacts:
/// trigger-collider overlaps, or solid collisions. In trigger mode it fires ON when the list stops being empty
/// and OFF when it empties again; in collision mode every entry announces the whole list again, and every exit
/// that leaves the list empty fires OFF. The list it fires with is its own, and keeps changing with later contacts.
/// </summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Fires while objects touch or overlap its targets, with the objects in contact as new targets.")]
public class CollisionTrigger : VUKTrigger
{
    public const string TriggerEnterEvent = "OnTriggerEnter";
    public const string TriggerExitEvent = "OnTriggerExit";
    public const string CollisionEnterEvent = "OnCollisionEnter";
    public const string CollisionExitEvent = "OnCollisionExit";

    /// <summary>The objects whose contacts are watched, through their event manager.</summary>
    public VUKTarget target = new();

    /// <summary>When its type is not None, only contacts with the objects it resolves to count.</summary>
    public VUKTarget collideTarget = new(VUKTargetType.None);

    /// <summary>Watch trigger-collider overlaps rather than solid collisions.</summary>
    public bool isTrigger;

    /// <summary>Contacts with objects on layers outside the mask are not counted.</summary>
    public LayerMaskValue layerMask = new(-1);

    [NonSerializedField] public VUKContext? context;

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    /// <summary>The objects now in contact, in order of arrival, each once; the very list fired as new targets.</summary>
    [NonSerializedField] public List<GameObject>? colliding;

    private readonly Action<VUKEvent> onTriggered;
    private readonly Action<VUKEvent> onTriggerStopped;
    private readonly Action<VUKEvent> onCollided;
    private readonly Action<VUKEvent> onCollisionStopped;

    public CollisionTrigger()
    {
        onTriggered = OnTriggered;
        onTriggerStopped = OnTriggerStopped;
        onCollided = OnCollided;
        onCollisionStopped = OnCollisionStopped;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("collideTarget"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "Target is set to None, which will cause this trigger to have no effect."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;

        this.context = context;
        var held = subscriptions = new List<EventSubscription>();
        colliding = new List<GameObject>();
        var watched = new List<(GameObject Target, VUKEventManager Manager)>();
        target?.WithTargets(context, obj =>
        {
            var manager = obj.GetComponent<VUKEventManager>();
            if (manager is null) return;
            watched.Add((obj, manager));
            if (isTrigger)
            {
                held.Add(manager.Subscribe(TriggerEnterEvent, onTriggered));
                held.Add(manager.Subscribe(TriggerExitEvent, onTriggerStopped));
            }
            else
            {
                held.Add(manager.Subscribe(CollisionEnterEvent, onCollided));
                held.Add(manager.Subscribe(CollisionExitEvent, onCollisionStopped));
            }
        });

        var listening = base.StartListening(context, callback);
        if (checkOnStart) ReplayCurrentContacts(watched, listening);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        var held = subscriptions;
        // Dropped rather than emptied: the listen result still carries the list of the last firing.
        subscriptions = null;
        context = null;
        colliding = null;
        if (held is not null)
            foreach (var subscription in held) subscription.Unsubscribe();
        base.StopListening();
    }

    /// <summary>A trigger-collider overlap began on a target.</summary>
    public void OnTriggered(VUKEvent evt)
    {
        var list = colliding;
        if (list is null || OverlapObject(evt) is not { } other) return;
        if (!Counts(other, list)) return;
        Track(other, list, add: true);
        if (list.Count > 0 && !triggered) Fire(true, list);
    }

    /// <summary>A trigger-collider overlap ended on a target.</summary>
    public void OnTriggerStopped(VUKEvent evt)
    {
        var list = colliding;
        if (list is null || OverlapObject(evt) is not { } other) return;
        if (!Counts(other, list)) return;
        Track(other, list, add: false);
        if (list.Count == 0 && triggered) Fire(false, list);
    }

    /// <summary>A solid collision began on a target; announces the whole list, also when already on.</summary>
    public void OnCollided(VUKEvent evt)
    {
        var list = colliding;
        if (list is null) return;
        var other = evt?.data switch
        {
            Collision c => c.GameObject,
            Collision2D c => c.GameObject,
            _ => null,
        };
        if (other is null || !Counts(other, list)) return;
        Track(other, list, add: true);
        if (list.Count > 0) Fire(true, list);
    }

    /// <summary>A solid collision ended on a target; an empty list fires OFF, also when already off.</summary>
    public void OnCollisionStopped(VUKEvent evt)
    {
        var list = colliding;
        if (list is null) return;
        var other = evt?.data switch
        {
            Collision c => c.Collider.GameObject,
            Collision2D c => c.Collider.GameObject,
            _ => null,
        };
        if (other is null || !Counts(other, list)) return;
        Track(other, list, add: false);
        if (list.Count == 0) Fire(false, list);
    }

    // The event manager keeps one contact of each kind per target, so at most one is replayed per target.
    private void ReplayCurrentContacts(List<(GameObject Target, VUKEventManager Manager)> watched, Deferred listening)
    {
        foreach (var (obj, manager) in watched)
        {
            // A fire-once trigger, or a listener that stops us, ends the replay.
            if (!ReferenceEquals(listenDeferred, listening)) return;
            if (manager.IsDestroyed) continue;
            if (isTrigger && manager.CurrentTrigger is { } trigger3D)
                OnTriggered(new VUKEvent(obj, TriggerEnterEvent, trigger3D));
            else if (isTrigger && manager.CurrentTrigger2D is { } trigger2D)
                OnTriggered(new VUKEvent(obj, TriggerEnterEvent, trigger2D));
            else if (manager.CurrentCollision is { } collision3D)
                OnCollided(new VUKEvent(obj, CollisionEnterEvent, collision3D));
            else if (manager.CurrentCollision2D is { } collision2D)
                OnCollided(new VUKEvent(obj, CollisionEnterEvent, collision2D));
        }
    }

    private static GameObject? OverlapObject(VUKEvent? evt) => evt?.data switch
    {
        Collider c => c.GameObject,
        Collider2D c => c.GameObject,
        _ => null,
    };

    /// <summary>
    /// Whether a contact with the object is looked at: its layer is in the mask, or it is already in the list
    /// (it may have changed layer while in contact, and must still be able to leave).
    /// </summary>
    private bool Counts(GameObject other, List<GameObject> list)
    {
        if (list.Contains(other)) return true;
        var mask = layerMask is null ? LayerMask.Everything : layerMask.GetValue(context ?? new VUKContext());
        return mask.Contains(other.Layer);
    }

    private void Track(GameObject other, List<GameObject> list, bool add)
    {
        var filter = collideTarget;
        if (filter is not null && filter.type != VUKTargetType.None)
        {
            foreach (var allowed in filter.GetTargets(context))
                if (allowed == other) Apply(other, list, add);
            return;
        }
        Apply(other, list, add);
    }

    private static void Apply(GameObject other, List<GameObject> list, bool add)
    {
        if (add)
        {
            if (!list.Contains(other)) list.Add(other);
        }
        else
        {
            list.Remove(other);
        }
    }
}
