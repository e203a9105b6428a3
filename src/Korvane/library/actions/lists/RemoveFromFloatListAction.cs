/*
 * Closes RemoveFromList over float; the base class validates, removes and announces the change.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of numbers.")]
public class RemoveFromFloatListAction : RemoveFromList<float, FloatValue, FloatListValue>
{
    public RemoveFromFloatListAction()
    {
    }
}
