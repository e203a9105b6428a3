using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Fires ON while enough of the target objects are enabled and OFF when too few are.</summary>
[VUKCategory("VUK/Objects")]
[VUKDescription("Fires when the target objects are enabled or disabled.")]
public class IsEnabledTrigger : ObjectStateTrigger
{
    protected override string EventName => "IsEnabled";

    // The object's own flag, whatever its parents.
    protected override bool Counts(GameObject obj) => obj.ActiveSelf;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }
}
