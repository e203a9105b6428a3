/*
 * Looks up the state machine on each target object and calls Run or Stop on it, as the enable
 * value decides. Validation only adds warnings to the base results and does not keep the action
 * from running.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Runs or stops the state machine on each target object.</summary>
[VUKCategory("VUK/States")]
[VUKDescription("Runs or stops the state machines on its targets.")]
public class EnableStateMachineAction : VUKInstantAction
{
    public VUKTarget target = new();

    /// <summary>True runs the machines, false stops them.</summary>
    public BoolValue enable = new(true);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is { type: VUKTargetType.None })
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        target?.WithTargets(context, obj =>
        {
            var machine = obj.GetComponent<StateMachine>();
            if (machine is null)
            {
                EngineLog.Warning(obj.Name + " does not have a State Machine attatched to it.");
                // Leaves only the callback for this object, not DoAction.
                return;
            }
            // The value is read anew for each machine, and a null enable counts as false, so it
            // stops them.
            if (enable is not null && enable.GetValue(context)) machine.Run();
            else machine.Stop();
        });
    }
}
