/*
 * Supplies the configuration asset element type for the shared length comparison in
 * ListLengthCondition, which does the counting, validation and target collection.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("VUK/Values")]
[VUKDescription("Holds when the number of configuration assets in a list compares with a number as chosen.")]
public class ScriptableObjectListValueLengthCondition : ListLengthCondition<ConfigurationAsset, ScriptableObjectListValue>
{
    public ScriptableObjectListValueLengthCondition()
    {
        // The base field starts as null!, so this constructor must give it a list value.
        targetValue = new ScriptableObjectListValue(VUKTargetType.Owner);
    }
}
