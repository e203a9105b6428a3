using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>What the load and unload actions share: reading a scene number and following an operation to its end.</summary>
internal static class SceneActionSteps
{
    public const string NoSceneAtIndex = "No scene exists at this build index. Check to make sure the scene is added in the Build Settings.";

    public static bool TryParseIndex(string? text, out int index) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out index);

    /// <summary>The literal text of a value that is not a reference, or null.</summary>
    public static string? Literal(StringValue? value) => value is null || value.IsReference ? null : value.value;

    /// <summary>
    /// Holds the operation back first, then, until it is done, reports its progress and passes on the
    /// activation permission at every end of frame; ends one frame after it is done.
    /// </summary>
    public static IEnumerator Follow(AsyncOperation operation, VUKContext context, BoolValue? allowActivation, ValueReference? loadProgress)
    {
        operation.AllowSceneActivation = false;
        while (true)
        {
            if (operation.IsDone)
            {
                yield return null;
                yield break;
            }
            loadProgress?.SetValue(context, operation.Progress);
            operation.AllowSceneActivation = allowActivation?.GetValue(context) ?? true;
            yield return new WaitForEndOfFrame();
        }
    }

    public static List<ValidationResult> IndexCheck(VUKAction action, StringValue? sceneNameOrIndex)
    {
        var results = new List<ValidationResult>();
        if (TryParseIndex(Literal(sceneNameOrIndex), out var index) && SceneManager.GetSceneNameByBuildIndex(index) is null)
            results.Add(ValidationResult.Error(action, "sceneNameOrIndex", NoSceneAtIndex));
        return results;
    }
}
