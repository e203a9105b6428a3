using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>The check the screen trigger and conditions share on their screen name.</summary>
internal static class ScreenNames
{
    public static void Validate(VUKComponent component, StringValue? screenName, List<ValidationResult> results)
    {
        results.AddRange(component.ValidateField("screenName"));
        if (screenName is null || (!screenName.IsReference && string.IsNullOrEmpty(screenName.value)))
            results.Add(ValidationResult.Error(component, "screenName", "Screen Name must not be empty."));
    }
}
