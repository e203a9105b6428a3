using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Notices a press or release of the primary pointer button on its targets, through their own pointer events
/// and through rays cast from the main camera through the pointer. With a target of type None it reacts to
/// whatever is under the pointer. While ON it casts every frame and turns OFF as soon as the pointer no longer
/// points at a target.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when the pointer presses or releases on a target object.")]
public class PressTrigger : VUKTrigger
{
    private const float RayLength = 100f;
    private const int MaxHits2D = 10;

    /// <summary>The objects that can be pressed; type None means whatever the pointer is over.</summary>
    public VUKTarget target = new();

    public PressTypeValue direction = new();

    /// <summary>The user-interface test that every ON fire must pass.</summary>
    public MouseUIInteractionType uiInteractionType = MouseUIInteractionType.NotOverUI;

    [NonSerializedField] public VUKContext? context;
    [NonSerializedField] public List<EventSubscription>? subscriptions;
    [NonSerializedField] public PressType cachedDirection;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("direction"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;
        this.context = context;
        var held = subscriptions = new List<EventSubscription>();
        cachedDirection = direction?.GetValue(context) ?? PressType.Down;
        target?.WithTargets(context, obj =>
        {
            if (obj.GetComponent<VUKEventManager>() is not { } manager) return;
            held.Add(manager.Subscribe("MouseDown", _ => OnPress(obj)));
            held.Add(manager.Subscribe("MouseUp", _ => OnRelease(obj)));
        });
        var listening = base.StartListening(context, callback);
        if (checkOnStart) Check(WatchedEdge());
        return listening;
    }

    public override void StopListening()
    {
        if (subscriptions is { } held)
        {
            foreach (var subscription in held) subscription.Unsubscribe();
            held.Clear();
        }
        context = null;
        base.StopListening();
    }

    protected override void Update()
    {
        if (!IsListening) return;
        var listening = listenDeferred;
        Check(WatchedEdge());
        if (!ReferenceEquals(listenDeferred, listening) || !triggered) return;
        var held = Input.GetMouseButton(0);
        if (cachedDirection == PressType.Down ? !held : held) Fire(false, new List<GameObject>());
    }

    private bool WatchedEdge() => cachedDirection == PressType.Up ? Input.GetMouseButtonUp(0) : Input.GetMouseButtonDown(0);

    private bool CheckUI() => PointerUI.Passes(uiInteractionType);

    private void OnPress(GameObject pressed)
    {
        if (triggered && cachedDirection == PressType.Up) Fire(false, new List<GameObject> { pressed });
        else if (!triggered && cachedDirection == PressType.Down && CheckUI()) Fire(true, new List<GameObject> { pressed });
    }

    private void OnRelease(GameObject released)
    {
        if (triggered && cachedDirection == PressType.Down) Fire(false, new List<GameObject> { released });
        else if (!triggered && cachedDirection == PressType.Up && CheckUI()) Fire(true, new List<GameObject> { released });
    }

    /// <summary>The ray test; <paramref name="edge"/> tells whether the watched press or release happened in this frame.</summary>
    public void Check(bool edge)
    {
        if (!triggered && !edge) return;
        var context = this.context ?? new VUKContext();
        var anything = (target?.type ?? VUKTargetType.None) == VUKTargetType.None;
        var camera = Camera.Main;
        var pointer = Input.MousePosition;
        // Without a main camera there is nothing to cast from: nothing is under the pointer.
        var hits = camera is null
            ? Array.Empty<RaycastHit>()
            : Physics.RaycastAll(camera.ScreenPointToRay(pointer), RayLength, LayerMask.DefaultRaycastLayers);

        var found = new List<GameObject>();
        if (!anything)
            foreach (var hit in hits)
                target!.WithTargets(context, obj =>
                {
                    if (ReferenceEquals(hit.Collider.GameObject, obj)) found.Add(obj);
                });

        if (found.Count == 0 && camera is not null)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
            var hits2D = new RaycastHit2D[MaxHits2D];
            var count = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero, ContactFilter2D.NoFilter(), hits2D);
            for (var i = 0; i < count; i++)
            {
                if (hits2D[i].Collider is not { } collider) continue;
                if (anything)
                {
                    found.Add(collider.GameObject);
                    continue;
                }
                target!.WithTargets(context, obj =>
                {
                    if (ReferenceEquals(collider.GameObject, obj)) found.Add(obj);
                });
            }
        }

        if (found.Count == 0 && anything && hits.Length > 0)
            foreach (var hit in hits)
                found.Add(hit.Collider.GameObject);

        if (found.Count > 0)
        {
            if (!triggered && edge && CheckUI()) Fire(true, found);
            return;
        }
        if (triggered) Fire(false, found);
    }
}
