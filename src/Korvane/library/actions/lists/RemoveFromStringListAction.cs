/*
 * Closes RemoveFromList over string; the base class validates, removes and announces the change.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of texts.")]
public class RemoveFromStringListAction : RemoveFromList<string, StringValue, StringListValue>
{
    public RemoveFromStringListAction()
    {
    }
}
