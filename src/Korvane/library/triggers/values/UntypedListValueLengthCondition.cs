/*
 * Supplies the untyped element type for the shared length comparison in ListLengthCondition, which
 * does the counting, validation and target collection.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("VUK/Values")]
[VUKDescription("Holds when the number of values in a list compares with a number as chosen.")]
public class UntypedListValueLengthCondition : ListLengthCondition<object?, UntypedListValue>
{
    public UntypedListValueLengthCondition()
    {
        // The base field starts as null!, so this constructor must give it a list value.
        targetValue = new UntypedListValue(VUKTargetType.Owner);
    }
}
