/*
 * Unloads a scene in a coroutine: DoAction resolves the text to a scene, requests an asynchronous
 * unload by index or name, and hands the operation to SceneActionSteps.Follow along with the
 * activation and progress fields. Validate looks at the same field beforehand, checking names
 * against the scenes in the build settings.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Unloads a loaded scene by name, by number in the scene list, or the active one ("current"), with progress.</summary>
[VUKCategory("Scene")]
[VUKDescription("Unloads a scene by name or number, or the current one, with progress.")]
public class UnloadSceneAction : VUKYieldAction
{
    public StringValue sceneNameOrIndex = new();
    public BoolValue allowActivation = new(true);
    public ValueReference loadProgress = new();

    public override bool IsInstant => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("sceneNameOrIndex"));
        results.AddRange(ValidateField("allowActivation"));
        results.AddRange(ValidateField("loadProgress"));
        var literal = SceneActionSteps.Literal(sceneNameOrIndex);
        var isIndex = SceneActionSteps.TryParseIndex(literal, out _);
        results.AddRange(SceneActionSteps.IndexCheck(this, sceneNameOrIndex));
        // A literal number is left to IndexCheck above; names and references go through the name
        // lookup.
        if (sceneNameOrIndex is not null && (sceneNameOrIndex.IsReference || !isIndex))
        {
            var text = sceneNameOrIndex.value ?? "";
            var count = SceneManager.SceneCountInBuildSettings;
            var known = false;
            // Entries are compared by bare file name and case-sensitively, so
            // "Scenes/Level1.unity" matches "Level1" but not "level1". The loop ends at the first
            // match.
            for (var i = 0; i < count && !known; i++)
                known = string.Equals(Path.GetFileNameWithoutExtension(SceneManager.GetSceneNameByBuildIndex(i)), text, StringComparison.Ordinal);
            if (!known && !(count > 0 && text.Contains("current", StringComparison.Ordinal)))
                results.Add(ValidationResult.Error(this, "sceneNameOrIndex",
                    "No scene exists by this name. Check to make sure the scene is added in the Build Settings."));
        }
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var text = sceneNameOrIndex?.GetValue(context) ?? "";
        // Replaced before the number test, so the active scene's name takes the same route as a
        // typed one.
        if (text.Contains("current", StringComparison.Ordinal)) text = SceneManager.ActiveScene.Name;
        var operation = SceneActionSteps.TryParseIndex(text, out var index)
            ? SceneManager.UnloadSceneAsync(index)
            : SceneManager.UnloadSceneAsync(text);
        // With no operation there is nothing to follow, so the action logs the text and ends.
        if (operation is null)
        {
            EngineLog.Error("Could not unload scene: '" + text + "'. Check the Validation to make sure the scene name or index is valid.", GameObject);
            yield break;
        }
        yield return SceneActionSteps.Follow(operation, context, allowActivation, loadProgress);
    }
}
