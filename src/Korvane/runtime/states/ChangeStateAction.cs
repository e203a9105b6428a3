using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Changes the state machine on each target object to the state of a name.</summary>
[VUKCategory("VUK/States")]
[VUKDescription("Changes the state of the state machines on its targets.")]
public class ChangeStateAction : VUKInstantAction
{
    public VUKTarget target = new();

    public StringValue stateName = new("");

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (target is { type: VUKTargetType.Named } && string.IsNullOrEmpty(target.named))
            results.Add(ValidationResult.Warning(this, "target", "Named target is empty!"));
        if (stateName is null || string.IsNullOrEmpty(stateName.value))
            results.Add(ValidationResult.Warning(this, "stateName", "State name is empty!"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        target?.WithTargets(context, obj =>
        {
            var machine = obj.GetComponent<StateMachine>();
            if (machine is null) return;
            // The machine itself warns about a name it has no state for; the change is not awaited.
            machine.ChangeState(stateName?.GetValue(context), context);
        });
    }
}
