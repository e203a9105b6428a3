using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>What the preference actions share: the key as authored, and the "no name" check.</summary>
internal static class PreferenceKeys
{
    /// <summary>The key, read now; a name that reads as no text is the empty key, which the store would refuse as null.</summary>
    public static string Read(StringValue? prefName, VUKContext context) => prefName?.GetValue(context) ?? "";

    public static void AddNameCheck(VUKComponent action, StringValue? prefName, List<ValidationResult> results)
    {
        if (prefName is not null && !prefName.IsReference && string.IsNullOrEmpty(prefName.value))
            results.Add(ValidationResult.Error(action, "prefName", "No name is set, so this will not work."));
    }

    /// <summary>A reference that names nothing: no target, and neither a global nor a local variable.</summary>
    public static bool NamesNothing(ValueReference? reference) =>
        reference is null || (!reference.isGlobal && !reference.isLocal && (reference.target?.type ?? VUKTargetType.None) == VUKTargetType.None);
}
