/*
 * Resolves the scene name against the context at check time and lets ObjectState both validate it
 * and answer whether it is loaded.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether a scene of exactly that name is loaded.</summary>
[VUKCategory("VUK/Scenes")]
[VUKDescription("Checks whether a scene of the given name is loaded.")]
public class SceneLoadedCondition : VUKCondition
{
    public StringValue sceneName = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("sceneName"));
        ObjectState.ValidateSceneName(this, sceneName, results);
        return results;
    }

    /// <summary>
    /// A null sceneName passes null on to the lookup; newTargets is left untouched, so even a
    /// successful check contributes no targets.
    /// </summary>
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(ObjectState.IsSceneLoaded(sceneName?.GetValue(context)));
}
