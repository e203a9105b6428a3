/*
 * Closes RemoveFromList over int; the base class validates, removes and announces the change.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of whole numbers.")]
public class RemoveFromIntegerListAction : RemoveFromList<int, IntegerValue, IntegerListValue>
{
    public RemoveFromIntegerListAction()
    {
    }
}
