using System.Collections;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Bundles;

/// <summary>
/// Loads a scene of a loaded asset bundle, by name or by its number in the bundle's scene list, reporting
/// progress while it loads and letting it activate while <see cref="allowActivation"/> holds. A bundle that
/// is not loaded ends the action without loading anything.
/// </summary>
[VUKCategory("Bundles")]
[VUKDescription("Loads a scene from a loaded asset bundle, by name or number, with progress.")]
public class LoadSceneFromAssetBundle : VUKYieldAction
{
    public AssetBundleNameValue bundle = new();
    public StringValue sceneNameOrIndex = new();
    public LoadSceneMode mode;
    public BoolValue allowActivation = new(true);
    public ValueReference loadProgress = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("bundle"));
        results.AddRange(ValidateField("sceneNameOrIndex"));
        results.AddRange(ValidateField("allowActivation"));
        results.AddRange(ValidateField("loadProgress"));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var service = BundleActions.Service(this);
        if (service is null) yield break;
        var name = bundle?.GetValue(context) ?? "";
        if (!service.HaveBundle(name)) yield break;
        var loaded = service.GetBundle(name);
        var text = sceneNameOrIndex?.GetValue(context) ?? "";
        var sceneName = text;
        if (SceneActionSteps.TryParseIndex(text, out var index))
        {
            var paths = loaded.GetAllScenePaths();
            sceneName = index >= 0 && index < paths.Length ? Path.GetFileNameWithoutExtension(paths[index]) : "";
        }
        var operation = sceneName.Length == 0 || loaded.FindScenePath(sceneName) is null ? null : SceneManager.LoadSceneAsync(sceneName, mode);
        if (operation is null)
        {
            EngineLog.Error("Could not load scene: '" + text + "'. Check the Validation to make sure the scene name or index is valid.", GameObject);
            yield break;
        }
        yield return SceneActionSteps.Follow(operation, context, allowActivation, loadProgress);
    }
}
