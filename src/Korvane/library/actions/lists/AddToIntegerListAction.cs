/*
 * Appends an int through AddToList; with ensureUnique on, adding 3 to [3, 5] changes nothing.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of whole numbers.")]
public class AddToIntegerListAction : AddToList<int, IntegerValue, IntegerListValue>
{
    public AddToIntegerListAction()
    {
        value = new IntegerValue(VUKTargetType.Owner);
    }
}
