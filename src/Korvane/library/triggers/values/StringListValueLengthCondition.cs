/*
 * Supplies the string element type for the shared length comparison in ListLengthCondition, which
 * does the counting, validation and target collection.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("VUK/Values")]
[VUKDescription("Holds when the number of texts in a list compares with a number as chosen.")]
public class StringListValueLengthCondition : ListLengthCondition<string, StringListValue>
{
    public StringListValueLengthCondition()
    {
        // The base field starts as null!, so this constructor must give it a list value.
        targetValue = new StringListValue(VUKTargetType.Owner);
    }
}
