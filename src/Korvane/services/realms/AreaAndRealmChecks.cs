using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Realms;

/// <summary>The authoring check of the realm and area components: the identifier field must not be an empty constant.</summary>
internal static class AreaAndRealmChecks
{
    public static List<ValidationResult> Validate(VUKComponent component, List<ValidationResult> results, StringValue? id, string field)
    {
        results.AddRange(component.ValidateField(field));
        if (id is not null && !id.IsReference && string.IsNullOrEmpty(id.value))
            results.Add(ValidationResult.Error(component, field, field + " must not be empty."));
        return results;
    }
}
