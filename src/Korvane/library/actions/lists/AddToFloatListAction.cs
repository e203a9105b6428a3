/*
 * Appends floats through AddToList, whose Validate omits its missing-target warning for value
 * types.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of numbers.")]
public class AddToFloatListAction : AddToList<float, FloatValue, FloatListValue>
{
    public AddToFloatListAction()
    {
        value = new FloatValue(VUKTargetType.Owner);
    }
}
