/*
 * Appends a configuration asset through the inherited DoAction, which creates and stores the list
 * when the variable holds none.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of configuration assets.")]
public class AddToScriptableObjectListAction : AddToList<ConfigurationAsset, ScriptableObjectValue, ScriptableObjectListValue>
{
    public AddToScriptableObjectListAction()
    {
        value = new ScriptableObjectValue(VUKTargetType.Owner);
    }
}
