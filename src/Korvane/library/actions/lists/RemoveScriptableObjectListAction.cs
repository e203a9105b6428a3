/*
 * Closes RemoveFromList over ConfigurationAsset, pairing it with the ScriptableObject value types;
 * the removal itself is inherited.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of configuration assets.")]
public class RemoveScriptableObjectListAction : RemoveFromList<ConfigurationAsset, ScriptableObjectValue, ScriptableObjectListValue>
{
    public RemoveScriptableObjectListAction()
    {
    }
}
