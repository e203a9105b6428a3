/*
 * Reads one int through GetAtIndex; index -4 on [7, 8, 9] wraps to 9.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of whole numbers into a variable.")]
public class GetIntegerAtIndexAction : GetAtIndex<int, IntegerValue, IntegerListValue>
{
    public GetIntegerAtIndexAction()
    {
    }
}
