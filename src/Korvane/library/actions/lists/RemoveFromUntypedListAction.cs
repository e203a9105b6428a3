/*
 * Closes RemoveFromList over nullable object, so one list may mix elements of different types.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of values.")]
public class RemoveFromUntypedListAction : RemoveFromList<object?, UntypedValue, UntypedListValue>
{
    public RemoveFromUntypedListAction()
    {
    }
}
