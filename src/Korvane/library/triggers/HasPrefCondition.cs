/*
 * Resolves a name at each check and asks the preferences whether that key exists, adding nothing
 * to newTargets.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether the persistent preferences hold an entry of that name.</summary>
[VUKCategory("VUK/Environment")]
[VUKDescription("Checks whether the preferences hold an entry of the given name.")]
public class HasPrefCondition : VUKCondition
{
    public StringValue prefName = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("prefName"));
        // A null prefName is treated like an empty literal; a reference passes because its name is
        // only read in DoCheck.
        if ((prefName is null || !prefName.IsReference) && string.IsNullOrEmpty(prefName?.value))
            results.Add(ValidationResult.Error(this, "prefName", "No name is set, so this will not work."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var name = prefName?.GetValue(context);
        // A null or empty name fails the condition before the preferences are asked.
        return Deferred.Succeed(!string.IsNullOrEmpty(name) && Preferences.HasKey(name));
    }
}
