/*
 * Reads one configuration asset through GetAtIndex; the source list is only read, so the element
 * stays in it.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of configuration assets into a variable.")]
public class GetScriptableObjectAtIndexAction : GetAtIndex<ConfigurationAsset, ScriptableObjectValue, ScriptableObjectListValue>
{
    public GetScriptableObjectAtIndexAction()
    {
    }
}
