using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Looks every frame for a loaded scene of the given name: ON when it appears, OFF when it goes. With
/// <see cref="VUKTrigger.negate"/> it fires in every frame.
/// </summary>
[VUKCategory("VUK/Scenes")]
[VUKDescription("Fires when a scene of the given name is loaded or unloaded.")]
public class SceneLoadedTrigger : VUKTrigger
{
    public StringValue sceneName = new();

    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("sceneName"));
        ObjectState.ValidateSceneName(this, sceneName, results);
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (!IsListening) cachedContext = context;
        return base.StartListening(context, callback);
    }

    public override void StopListening()
    {
        base.StopListening();
        cachedContext = null;
    }

    protected override void Update()
    {
        var context = cachedContext;
        if (!IsListening || context is null) return;
        if (ObjectState.IsSceneLoaded(sceneName?.GetValue(context)))
        {
            if (!triggered || negate) Fire(true, new List<GameObject>());
        }
        else if (triggered || negate)
        {
            Fire(false, new List<GameObject>());
        }
    }
}
