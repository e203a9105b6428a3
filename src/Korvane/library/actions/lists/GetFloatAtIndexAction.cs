/*
 * Reads one float through GetAtIndex; index -1 on [1, 2, 3] stores 3.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of numbers into a variable.")]
public class GetFloatAtIndexAction : GetAtIndex<float, FloatValue, FloatListValue>
{
    public GetFloatAtIndexAction()
    {
    }
}
