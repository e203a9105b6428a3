using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether the state machine of any target object is in the named state; those objects become the new targets.</summary>
[VUKCategory("VUK/States")]
[VUKDescription("Checks whether the state machines of the target objects are in the named state.")]
public class CurrentStateCondition : VUKCondition
{
    public VUKTarget target = new();
    public StringValue stateName = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("stateName"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        if (string.IsNullOrEmpty(stateName?.value))
            results.Add(ValidationResult.Warning(this, "stateName", "No stateName is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var before = newTargets.Count;
        target?.WithTargets(context, obj =>
        {
            var machine = obj.GetComponent<StateMachine>();
            if (machine is null) return;
            // Without a current state the name is null, which no read text equals.
            var current = machine.CurrentStateName;
            if (current is not null && current == (stateName?.GetValue(context) ?? "")) newTargets.Add(obj);
        });
        return Deferred.Succeed(newTargets.Count > before);
    }
}
