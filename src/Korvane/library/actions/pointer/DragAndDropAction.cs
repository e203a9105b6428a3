using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Makes its targets draggable user-interface elements while it runs. During a drag the element follows
/// the pointer and the start children run at every movement; when the drag ends the start children stop
/// and the stop children run (children named with "stop", or flagged Stop). An element not dropped onto a
/// drop target can go back where it started. Stopping the action removes the drag handlers of its
/// targets, also ones they carried before.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Lets the player drag the target user-interface elements and drop them onto drop targets.")]
public class DragAndDropAction : VUKAction
{
    public VUKTarget target = new();

    /// <summary>While dragged, the element hangs directly under its canvas, above its siblings' layout.</summary>
    public BoolValue clearParentOnDrag = new();

    public BoolValue resetOnUnsuccessfulDrop = new();

    [NonSerializedField] public List<DragHandler>? handlers;
    [NonSerializedField] public List<EventSubscription>? subs;
    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("clearParentOnDrag"));
        results.AddRange(ValidateField("resetOnUnsuccessfulDrop"));
        return results;
    }

    public override bool IsContinuous => true;

    /// <summary>Children that run during a drag: no "stop" in the name, no action-type flags.</summary>
    public List<VUKAction> StartActions =>
        FilterChildren<VUKAction>(a => !NamedStop(a) && a.actionTypes == VUKActionType.None);

    /// <summary>Children that run when a drag ends: flagged exactly Stop, or with "stop" in the name.</summary>
    public List<VUKAction> StopActions =>
        FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.Stop || NamedStop(a));

    private static bool NamedStop(VUKAction action) => action.GameObject.Name.ToLowerInvariant().Contains("stop", StringComparison.Ordinal);

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        cachedContext = context;
        var found = handlers = new List<DragHandler>();
        var held = subs = new List<EventSubscription>();
        target?.WithTargets(context, obj =>
        {
            var handler = obj.GetComponent<DragHandler>() ?? obj.AddComponent<DragHandler>();
            found.Add(handler);
            held.Add(handler.Subscribe(DragHandler.BEGIN_DRAG_EVENT_NAME, OnBeginDrag));
            held.Add(handler.Subscribe(DragHandler.DRAG_EVENT_NAME, OnDrag));
            held.Add(handler.Subscribe(DragHandler.END_DRAG_EVENT_NAME, OnEndDrag));
            held.Add(handler.Subscribe(DragHandler.DROP_EVENT_NAME, OnDrop));
        });
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (handlers is not null)
            foreach (var handler in handlers)
                if (handler.Exists()) Destroy(handler);
        handlers = null;
        if (subs is not null)
            foreach (var subscription in subs) subscription.Unsubscribe();
        subs = null;
        cachedContext = null;
        return base.Stop();
    }

    private static (GameObject obj, DragHandler handler)? Dragged(VUKEvent e) =>
        e.source is GameObject obj && obj.Exists() && obj.GetComponent<DragHandler>() is { } handler ? (obj, handler) : null;

    private void OnBeginDrag(VUKEvent e)
    {
        if (Dragged(e) is not var (obj, handler)) return;
        var transform = obj.Transform;
        handler.startPosition = transform.Position;
        handler.startParent = transform.Parent;
        if (!(clearParentOnDrag?.GetValue(cachedContext ?? new VUKContext(obj)) ?? false)) return;
        var canvas = obj.GetComponentInParent<Canvas>();
        // An element that carries its own canvas would be parented under itself: it stays where it is.
        if (canvas is not null && canvas.GameObject == obj) return;
        transform.SetParent(canvas?.Transform, true);
    }

    private void OnDrag(VUKEvent e)
    {
        if (Dragged(e) is not var (obj, _)) return;
        var pointer = e.data is PointerEventData data ? data.Position : new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        obj.Transform.Position = new Vector3(pointer.X, pointer.Y, 0f);
        if (cachedContext is not null) RunActions(StartActions, cachedContext);
    }

    private void OnDrop(VUKEvent e)
    {
        if (Dragged(e) is not var (obj, handler)) return;
        handler.successfulDrop = true;
        if (obj.Transform.Parent != handler.startParent) return;
        var layout = obj.GetComponentInParent<LayoutGroup>();
        if (layout is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(layout.RectTransform);
    }

    private void OnEndDrag(VUKEvent e)
    {
        if (Dragged(e) is not var (obj, handler)) return;
        var context = cachedContext ?? new VUKContext(obj);
        if (!handler.successfulDrop && (resetOnUnsuccessfulDrop?.GetValue(context) ?? false))
        {
            obj.Transform.SetParent(handler.startParent, true);
            obj.Transform.Position = handler.startPosition;
        }
        handler.successfulDrop = false;
        StopTheseActions(StartActions);
        RunActions(StopActions, context);
    }
}
