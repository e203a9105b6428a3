/*
 * Sends the state machine on each target object back through ChangeState to the state its
 * PreviousState holds, using the context the action was run with.
 */
namespace Korvane.VUK;

/// <summary>Returns the state machine on each target object to the state it left last.</summary>
[VUKCategory("VUK/States")]
[VUKDescription("Returns the state machines on its targets to their previous state.")]
public class ChangeToPreviousStateAction : VUKInstantAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (target is { type: VUKTargetType.Named } && string.IsNullOrEmpty(target.named))
            results.Add(ValidationResult.Warning(this, "target", "Named target is empty!"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        target?.WithTargets(context, obj =>
        {
            var machine = obj.GetComponent<StateMachine>();
            // One pattern covers both an object without a machine and a machine without a previous
            // state; either is skipped silently.
            if (machine?.PreviousState is { } previous) machine.ChangeState(previous, context);
        });
    }
}
