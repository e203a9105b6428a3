using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// A trigger that is on while the number of its child triggers that are on meets its requirement. It reports
/// only changes of that verdict, with the targets of the child firing that caused the change.
/// </summary>
[VUKAllowSubObjects(typeof(VUKTrigger))]
[VUKDescription("Fires ON while the required number of its child triggers are on, and OFF when that stops.")]
public class TriggerList : VUKTrigger
{
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    /// <summary>The number of active child triggers when listening started; the total of the requirement.</summary>
    [NonSerializedField] public int triggerCount;

    private readonly TriggerCallback childCallback;

    public TriggerList()
    {
        childCallback = CheckTrigger;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (FilterChildren<VUKTrigger>().Count == 0)
            results.Add(ValidationResult.Warning(this, "", "No child triggers have been added. This is probably not what you want."));
        return results;
    }

    /// <summary>Starts every active child; the result resolves once all of them have stopped listening.</summary>
    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;

        var children = FilterChildren<VUKTrigger>();
        triggerCount = children.Count;
        var childListens = new List<object?>(children.Count);
        foreach (var child in children) childListens.Add(child.StartListening(context, childCallback));
        if (checkOnStart && children.Count > 0) DoCheck(new List<GameObject>(), true);
        return new DeferredList(childListens);
    }

    public override void StopListening()
    {
        // The children are told even when the list itself is idle; an idle child ignores it.
        foreach (var child in FilterChildren<VUKTrigger>()) child.StopListening();
        base.StopListening();
    }

    public void CheckTrigger(VUKTrigger trigger, bool state, List<GameObject>? targets) =>
        DoCheck(targets ?? new List<GameObject>(), false);

    public void DoCheck(List<GameObject> targets, bool isStart)
    {
        var count = 0;
        foreach (var child in FilterChildren<VUKTrigger>())
            if (child.Triggered) count++;
        if (EvaluationUtilities.Evaluate(evaluationRequirement, count, triggerCount))
        {
            if (!triggered) Fire(true, targets);
        }
        else if (triggered || isStart)
        {
            Fire(false, targets);
        }
    }
}
