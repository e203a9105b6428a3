using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Fires ON while enough of the target objects are seen by a camera and OFF when too few are.</summary>
[VUKCategory("VUK/Objects")]
[VUKDescription("Fires when the target objects become visible or invisible.")]
public class IsVisibleTrigger : ObjectStateTrigger
{
    protected override string EventName => "IsVisible";

    protected override bool Counts(GameObject obj) => ObjectState.IsVisible(obj);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "Target is unspecified, nothing wll happen."));
        return results;
    }
}
