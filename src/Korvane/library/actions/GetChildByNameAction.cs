/*
 * Takes the first object the target resolves to, looks the name up below its transform, and writes
 * the match to the variable. When any step comes up empty the action ends quietly and the variable
 * keeps its earlier value, so a stale result from a previous run can remain.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Finds a child (or, with a "/" path, a deeper descendant) of an object and stores it in a variable.</summary>
[VUKCategory("GameObject")]
[VUKDescription("Finds a child of the target by name or path and stores it in a variable.")]
public class GetChildByNameAction : VUKInstantAction
{
    public VUKTarget target = new();
    public StringValue childName = new("");
    public ValueReference storeIn = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("childName"));
        results.AddRange(ValidateField("storeIn"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "Must target an object to search its children."));
        // Only a literal name can be judged here; a referenced one gets its value when the action
        // runs.
        if (childName is not null && !childName.IsReference && string.IsNullOrEmpty(childName.value))
            results.Add(ValidationResult.Warning(this, "childName", "Must name a child GameObject to search for."));
        if (storeIn is not null && string.IsNullOrEmpty(storeIn.referenceName))
            results.Add(ValidationResult.Warning(this, "storeIn", "Must name the reference in which to store the search result."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var parent = target?.First(context);
        if (parent is null || childName is null || storeIn is null) return;
        var name = childName.GetValue(context);
        // Repeats the empty check for names that come from a reference.
        if (string.IsNullOrEmpty(name)) return;
        // A plain "Hand" looks for a child, while "Arm/Hand" goes down through Arm.
        var child = parent.Transform.Find(name);
        // The lookup answers the object itself for an empty path segment list; that is no child.
        if (child is null || child == parent.Transform) return;
        storeIn.SetValue<GameObject?>(context, child.GameObject);
    }
}
