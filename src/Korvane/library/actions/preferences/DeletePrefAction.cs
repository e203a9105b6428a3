/*
 * Removes a single preference entry, whose key is read when the action runs.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Preferences")]
[VUKDescription("Deletes one entry of the player's preferences.")]
public class DeletePrefAction : VUKInstantAction
{
    public StringValue prefName = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("prefName"));
        PreferenceKeys.AddNameCheck(this, prefName, results);
        return results;
    }

    /// <summary>
    /// A name that reads as null becomes the empty key, so DeleteKey is not handed null.
    /// </summary>
    public override void DoAction(VUKContext context) => Preferences.DeleteKey(PreferenceKeys.Read(prefName, context));
}
