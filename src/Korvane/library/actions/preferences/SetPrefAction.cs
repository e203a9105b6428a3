using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a float, integer or text variable as a preference entry of the same kind; other variables store nothing.</summary>
[VUKCategory("Preferences")]
[VUKDescription("Stores a variable's value in the player's preferences.")]
public class SetPrefAction : VUKInstantAction
{
    public StringValue prefName = new();
    public ValueReference value = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("prefName"));
        results.AddRange(ValidateField("value"));
        PreferenceKeys.AddNameCheck(this, prefName, results);
        if (PreferenceKeys.NamesNothing(value))
            results.Add(ValidationResult.Error(this, "value", "No value is set, so this will not work."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var variable = value?.GetValue(context);
        if (variable is null) return;
        // Each kind is tested on its own: a variable that is more than one kind is stored as each.
        if (variable is IVUKValue<float> number) Preferences.SetFloat(PreferenceKeys.Read(prefName, context), number.GetValue(context));
        if (variable is IVUKValue<int> whole) Preferences.SetInt(PreferenceKeys.Read(prefName, context), whole.GetValue(context));
        if (variable is IVUKValue<string?> text) Preferences.SetString(PreferenceKeys.Read(prefName, context), text.GetValue(context));
    }
}
