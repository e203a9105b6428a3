using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON with the dropped object when a dragged user-interface element is dropped onto one of its targets
/// and its child conditions pass for that object; it can re-parent the element under the drop target first.
/// It never fires OFF.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when a dragged element is dropped onto a target.")]
public class DragAndDropTrigger : VUKTrigger
{
    /// <summary>The drop targets.</summary>
    public VUKTarget target = new();

    /// <summary>Re-parent the dropped object under the drop target.</summary>
    public BoolValue setParentOnDrop = new();

    /// <summary>How many of the child conditions must hold for a drop to count.</summary>
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    [NonSerializedField] public List<EventSubscription>? subs;

    private VUKContext? listeningContext;

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("setParentOnDrop"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        listeningContext = context;
        var held = subs = new List<EventSubscription>();
        target?.WithTargets(context, obj =>
        {
            var manager = obj.GetComponent<DropTarget>() ?? obj.AddComponent<DropTarget>();
            held.Add(manager.Subscribe(DragHandler.DROP_EVENT_NAME, OnDrop));
        });
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        if (subs is { } held)
        {
            foreach (var subscription in held) subscription.Unsubscribe();
            held.Clear();
        }
        subs = null;
        listeningContext = null;
        base.StopListening();
    }

    private void OnDrop(VUKEvent e)
    {
        var context = listeningContext;
        // A drop that carries no dragged object has nothing to announce or re-parent.
        if (context is null || e.data is not GameObject dropped || !dropped.Exists()) return;
        var dropTarget = e.source;
        var check = new VUKContext(context, context.owner, new List<GameObject> { dropped });
        var conditions = FilterChildren<VUKCondition>();
        CheckConditions(conditions, check, new List<GameObject>(), evaluationRequirement).AddCallback((passed, _) =>
        {
            // An answer that arrives after listening stopped changes nothing.
            if (passed is not true || !ReferenceEquals(listeningContext, context)) return passed;
            if ((setParentOnDrop?.GetValue(context) ?? false) && dropTarget.Exists())
                dropped.Transform.SetParent(dropTarget!.Transform);
            dropped.GetComponent<DragHandler>()?.FireEvent(DragHandler.DROP_EVENT_NAME, dropTarget);
            Fire(true, new List<GameObject> { dropped });
            return passed;
        });
    }
}
