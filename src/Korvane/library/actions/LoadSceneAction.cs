using System.Collections;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Loads a scene by name, by number in the scene list, or relative to the active one ("current", "next",
/// "previous"), reporting progress while it loads; a multiplayer server hands the change to its service instead.
/// </summary>
[VUKCategory("Scene")]
[VUKDescription("Loads a scene by name or number, or the current, next or previous one, with progress.")]
public class LoadSceneAction : VUKYieldAction
{
    public StringValue sceneNameOrIndex = new();
    public LoadSceneMode mode;
    public BoolValue allowActivation = new(true);
    public ValueReference loadProgress = new();

    public override bool IsInstant => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("sceneNameOrIndex"));
        results.AddRange(ValidateField("allowActivation"));
        results.AddRange(ValidateField("loadProgress"));
        results.AddRange(SceneActionSteps.IndexCheck(this, sceneNameOrIndex));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var text = sceneNameOrIndex?.GetValue(context) ?? "";
        var service = SpawnAction.MultiplayerService();
        var index = -1;
        var active = SceneManager.ActiveScene.BuildIndex;
        if (text.Contains("current", StringComparison.Ordinal)) index = active;
        else if (text.Contains("next", StringComparison.Ordinal)) index = active + 1;
        else if (text.Contains("previous", StringComparison.Ordinal)) index = active - 1;
        var parsed = SceneActionSteps.TryParseIndex(text, out var number);

        if (service is { IsServer: true })
        {
            var name = index >= 0 ? SceneManager.GetSceneNameByBuildIndex(index)
                : parsed ? SceneManager.GetSceneNameByBuildIndex(number)
                : text;
            if (name is null)
            {
                // A number outside the list has no name to hand on; the clients must not be sent nowhere.
                LogNotFound(text);
                yield break;
            }
            service.ChangeScene(name, mode, LocalPhysicsMode.None);
            yield return null;
            yield break;
        }

        var operation = index >= 0 ? SceneManager.LoadSceneAsync(index, mode)
            : parsed ? SceneManager.LoadSceneAsync(number, mode)
            : SceneManager.LoadSceneAsync(text, mode);
        if (operation is null)
        {
            LogNotFound(text);
            yield break;
        }
        yield return SceneActionSteps.Follow(operation, context, allowActivation, loadProgress);
    }

    private void LogNotFound(string text) =>
        EngineLog.Error("Could not load scene: '" + text + "'. Check the Validation to make sure the scene name or index is valid.", GameObject);
}
