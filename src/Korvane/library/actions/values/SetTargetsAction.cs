using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>An action list whose children run with new targets, resolved against the caller's context; the caller's context is left as it was.</summary>
[VUKCategory("Flow")]
[VUKDescription("Runs its child actions with new targets.")]
public class SetTargetsAction : ActionList
{
    public VUKTarget newTargets = new();

    public SetTargetsAction()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("newTargets"));
        if (newTargets is not null && newTargets.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "newTargets", "No new targets are specified, nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        var retargeted = new VUKContext(context)
        {
            targets = newTargets?.GetTargets(context) ?? new List<GameObject>(),
        };
        return base.Run(retargeted);
    }
}
