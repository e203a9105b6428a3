/*
 * Resets the path of the navigation agent on each target, keeping no record to restore. Objects
 * without an agent are skipped, as is the whole action when the target is null.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Clears the path of each target's navigation agent, so it stops following it.</summary>
[VUKCategory("Physics")]
[VUKDescription("Clears the navigation path of the target objects' navigation agents.")]
public class ClearNavigationDestinationAction : VUKInstantAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        // Reuses the physics setters' message so the wording stays the same across these actions.
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", PhysicsSetterAction.NoTarget));
        return results;
    }

    public override void DoAction(VUKContext context) =>
        target?.WithTargets(context, obj => obj.GetComponent<NavMeshAgent>()?.ResetPath());
}
