/*
 * Compares the state of the last target's toggle with the wanted one; when that object has no
 * toggle the check fails, whatever the earlier targets carry.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether the toggle on the last target is switched as <see cref="value"/> says.</summary>
[VUKCategory("UI")]
[VUKDescription("Checks whether the target's toggle is on or off.")]
public class UIToggleCondition : VUKCondition
{
    public VUKTarget target = new();
    public BoolValue value = new();

    public override List<ValidationResult> Validate() => UIConditions.Validate(this, base.Validate(), target, "target", "value");

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var toggle = UIConditions.Last(target, context)?.GetComponent<Toggle>();
        if (toggle is null) return Deferred.Fail(new InvalidOperationException("No toggle found in targets."));
        // A null value counts as false, so the condition then holds while the toggle is off.
        return Deferred.Succeed(toggle.IsOn == (value is not null && value.GetValue(context)));
    }
}
