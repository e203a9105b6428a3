/*
 * Takes the toggle group from the last target and looks through its active toggles for one whose
 * object has the wanted name. A missing group makes the check fail, whereas a group without a
 * match makes it succeed with false.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether a switched-on toggle of the toggle group on the last target has the object name <see cref="toggleName"/>.</summary>
[VUKCategory("UI")]
[VUKDescription("Checks which toggle of the target's toggle group is on.")]
public class UIToggleGroupCondition : VUKCondition
{
    public VUKTarget target = new();
    public StringValue toggleName = new();

    public override List<ValidationResult> Validate()
    {
        var results = UIConditions.Validate(this, base.Validate(), target, "target", "toggleName");
        if (toggleName is not null && string.IsNullOrEmpty(toggleName.value))
            results.Add(ValidationResult.Warning(this, "toggleName", "Toggle Name is not set, which will cause this condition to always fail."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var group = UIConditions.Last(target, context)?.GetComponent<ToggleGroup>();
        if (group is null) return Deferred.Fail(new InvalidOperationException("No toggle group found in targets."));
        var name = toggleName?.GetValue(context);
        // The names must match exactly, including case: "easy" does not match an object named
        // "Easy". With no toggle on, Any gives false.
        return Deferred.Succeed(group.ActiveToggles().Any(t => t.GameObject.Name == name));
    }
}
