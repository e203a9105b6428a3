/*
 * Judges a frame count by its sign: 0 adds a warning, -3 an error, and 1 or more nothing.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>The checks shared by the actions that wait a number of frames.</summary>
internal static class FrameWaits
{
    public static List<ValidationResult> Validate(VUKComponent component, IntegerValue? framesToWait)
    {
        var results = component.ValidateField("framesToWait");
        // Only a directly set number is judged; with null or a reference, the field check's
        // results are returned unchanged.
        if (framesToWait is not null && !framesToWait.IsReference)
        {
            if (framesToWait.value == 0)
                results.Add(ValidationResult.Warning(component, "framesToWait", "Delay is set to 0, so this will not do anything."));
            else if (framesToWait.value < 0)
                results.Add(ValidationResult.Error(component, "framesToWait", "Delay must be greater than 0."));
        }
        return results;
    }
}
