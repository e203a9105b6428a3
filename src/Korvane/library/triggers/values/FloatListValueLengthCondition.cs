/*
 * Supplies the element type for the shared length comparison in ListLengthCondition, which does
 * the counting, validation and target collection.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("VUK/Values")]
[VUKDescription("Holds when the number of numbers in a list compares with a number as chosen.")]
public class FloatListValueLengthCondition : ListLengthCondition<float, FloatListValue>
{
    public FloatListValueLengthCondition()
    {
        // The base field starts as null!, so this constructor must give it a list value.
        targetValue = new FloatListValue(VUKTargetType.Owner);
    }
}
