using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Reads a preference entry into an existing float, integer or text variable, by the variable's kind; a
/// missing entry reads as 0 or the empty text. No variable is created.
/// </summary>
[VUKCategory("Preferences")]
[VUKDescription("Reads a value from the player's preferences into a variable.")]
public class GetPrefAction : VUKInstantAction
{
    public StringValue prefName = new();
    public ValueReference storeIn = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("prefName"));
        results.AddRange(ValidateField("storeIn"));
        PreferenceKeys.AddNameCheck(this, prefName, results);
        if (PreferenceKeys.NamesNothing(storeIn))
            results.Add(ValidationResult.Error(this, "storeIn", "No store in value set, so this will not work."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var variable = storeIn?.GetValue(context);
        if (variable is null) return;
        if (variable is IVUKValue<float>) variable.SetGenericValue(context, Preferences.GetFloat(PreferenceKeys.Read(prefName, context)));
        if (variable is IVUKValue<int>) variable.SetGenericValue(context, Preferences.GetInt(PreferenceKeys.Read(prefName, context)));
        if (variable is IVUKValue<string?>) variable.SetGenericValue(context, Preferences.GetString(PreferenceKeys.Read(prefName, context)));
    }
}
